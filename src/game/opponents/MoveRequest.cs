using Kestrin.Chess.Rules;
using Kestrin.Chess.Rules.GameEnd;

namespace Kestrin.Chess.Game.Opponents;

/// <summary>
/// One request for the computer's move: the position now, how the game got there (its first position and
/// the moves since, in coordinate form, so an engine program can see repetitions itself), the strength,
/// and the move that would make a position's third occurrence, which the built-in engine scores as a draw.
/// </summary>
public sealed record MoveRequest(string Fen, string StartFen, IReadOnlyList<string> Moves, int Strength, string? RepetitionCandidate)
{
    /// <summary>A finer step of the strength ladder by name (<see cref="Kestrin.Chess.Engine.StrengthLadder"/>); empty for <see cref="Strength"/> alone.</summary>
    public string LadderStep { get; init; } = "";

    /// <summary>
    /// The request for the rules core's current position; its start FEN is empty for the standard start. The
    /// game's history gives the half-move clocks when there is one: it also holds the right clock for a game
    /// continued from a save whose FEN did not carry it yet.
    /// </summary>
    public static MoveRequest FromGame(ChessManager rules, int strength, string? repetitionCandidate, GameHistory? history = null)
    {
        string fen = rules.getFEN().Trim();
        string start = (rules.startFEN ?? "").Trim();
        if (history != null)
        {
            fen = WithHalfMoveClock(fen, history.HalfMoveClock);
            if (start.Length > 0) start = WithHalfMoveClock(start, history.StartHalfMoveClock);
        }
        return new(fen, start, CoordinateMoves(rules.curMovesList ?? ""), strength, repetitionCandidate);
    }

    /// <summary>The FEN with its fifth field (the half-move clock) set; a FEN without one is left as it is.</summary>
    public static string WithHalfMoveClock(string fen, int halfMoveClock)
    {
        string[] fields = fen.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        if (fields.Length < 5) return fen;
        fields[4] = halfMoveClock.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return string.Join(' ', fields);
    }

    /// <summary>
    /// The rules core's move list (e2e4, e1g1[0] for castling, e7e8[Q] for a promotion) as coordinate moves
    /// (e2e4, e1g1, e7e8q).
    /// </summary>
    public static List<string> CoordinateMoves(string movesList)
    {
        var moves = new List<string>(movesList.Length / 4);
        int at = 0;
        while (at + 4 <= movesList.Length)
        {
            string move = movesList.Substring(at, 4);
            bool marked = at + 6 < movesList.Length && movesList[at + 4] == '[';
            if (marked)
            {
                char marker = movesList[at + 5];
                if (marker != '0') move += char.ToLowerInvariant(marker);
                at += 7;
            }
            else
            {
                at += 4;
            }
            moves.Add(move);
        }
        return moves;
    }

    /// <summary>The UCI "position" command for this request: the game's first position and its moves, or the position alone.</summary>
    public string PositionCommand
    {
        get
        {
            if (Moves.Count == 0) return "position fen " + Fen;
            string start = StartFen.Trim().Length == 0 ? "startpos" : "fen " + StartFen.Trim();
            return "position " + start + " moves " + string.Join(" ", Moves);
        }
    }
}
