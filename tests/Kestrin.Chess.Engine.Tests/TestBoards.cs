/*
 * Gives the tests a shared set of helpers for building positions and naming moves. At returns a
 * fresh engine without the book, so callers never share a board. The two Generated overloads read
 * the engine's move list for the current ply, and Mirror turns a FEN into its colour-swapped twin.
 */
using Kestrin.Chess.Engine;

namespace Kestrin.Chess.Engine.Tests;

internal static class TestBoards
{
    public static ChessEngine At(string fen)
    {
        var engine = new ChessEngine(false);
        engine.SetPosition(fen);
        return engine;
    }

    /// <summary>
    /// Square 0 is a8: e2 gives 4 + 8 * 6 = 52.
    /// </summary>
    public static int Sq(string name) => (name[0] - 'a') + 8 * ('8' - name[1]);

    /// <summary>The generated moves of the current ply, in list order, as text with their scores.</summary>
    public static List<(string Text, int Score, int Bits)> Generated(ChessEngine engine)
    {
        var list = new List<(string, int, int)>();
        // Reads only what is already in the list, so the caller must have generated this ply's
        // moves first.
        for (int i = engine.moveIndexList[engine.ply]; i < engine.moveIndexList[engine.ply + 1]; i++)
        {
            ValuedMove vm = engine.moveList[i];
            list.Add((vm.move.ToString()!, vm.score, (int)vm.move.bits));
        }
        return list;
    }

    public static Move Generated(ChessEngine engine, string text)
    {
        // Generates the moves itself, unlike the overload above, and throws if the text is not
        // among them.
        engine.GeneratePlyMoves();
        foreach (var m in Enumerable.Range(engine.moveIndexList[engine.ply], engine.moveIndexList[engine.ply + 1] - engine.moveIndexList[engine.ply]))
        {
            Move move = engine.moveList[m].move;
            if (move.ToString() == text) return move;
        }
        throw new InvalidOperationException(text + " is not generated");
    }

    /// <summary>The same position with colours swapped and the board turned top to bottom.</summary>
    public static string Mirror(string fen)
    {
        string[] f = fen.Trim().Split(' ');
        string placement = string.Join('/', f[0].Split('/').Reverse().Select(SwapCase));
        string side = f[1] == "w" ? "b" : "w";
        // Swapping case upsets the order, so the letters are sorted again: Kq becomes kQ, then Qk.
        string castling = f[2] == "-" ? "-" : new string(SwapCase(f[2]).OrderBy(c => "KQkq".IndexOf(c)).ToArray());
        // Ranks are mirrored as 9 minus the rank, so e3 becomes e6.
        string ep = f[3] == "-" ? "-" : f[3][0] + ((char)('9' - f[3][1] + '0')).ToString();
        return $"{placement} {side} {castling} {ep} {f[4]} {f[5]}";
    }

    private static string SwapCase(string s) =>
        new(s.Select(c => char.IsUpper(c) ? char.ToLowerInvariant(c) : char.ToUpperInvariant(c)).ToArray());
}
