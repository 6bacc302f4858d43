using System.Globalization;

namespace Kestrin.Chess.Rules.GameEnd;

/// <summary>
/// The positions a game has passed through, for repetition, and the half-move clock (half-moves since the
/// last capture or pawn move) after each of them. The first entry is the position the game started from.
/// </summary>
public sealed class GameHistory
{
    private readonly List<string> keys = new(256);
    private readonly List<int> clocks = new(256);

    /// <summary>Half-moves since the last capture or pawn move, as a FEN's fifth field counts them.</summary>
    public int HalfMoveClock => clocks.Count == 0 ? 0 : clocks[^1];

    /// <summary>How many times the current position has stood on the board, itself included.</summary>
    public int Occurrences
    {
        get
        {
            if (keys.Count == 0) return 0;
            string now = keys[^1];
            int count = 0;
            foreach (string key in keys)
                if (string.Equals(key, now, StringComparison.Ordinal)) count++;
            return count;
        }
    }

    /// <summary>The positions so far, the start position first.</summary>
    public IReadOnlyList<string> Keys => keys;

    /// <summary>
    /// Starts from the position the game begins in, with the half-move clock its start FEN gave
    /// (0 for the standard start or a FEN without one).
    /// </summary>
    public void Start(ChessManager position)
    {
        keys.Clear();
        clocks.Clear();
        keys.Add(PositionKey.Of(position));
        clocks.Add(position.halfMoveClock);
    }

    /// <summary>Adds the position reached by the move just made.</summary>
    public void Record(ChessManager position)
    {
        string key = PositionKey.Of(position);
        int clock = keys.Count == 0 || ResetsClock(Placement(keys[^1]), Placement(key)) ? 0 : HalfMoveClock + 1;
        keys.Add(key);
        clocks.Add(clock);
    }

    /// <summary>Forgets the last position, for a move taken back; the start position stays.</summary>
    public void TakeBack()
    {
        if (keys.Count <= 1) return;
        keys.RemoveAt(keys.Count - 1);
        clocks.RemoveAt(clocks.Count - 1);
    }

    /// <summary>The history as lines ("clock key") for the saved game.</summary>
    public string[] Save()
    {
        var lines = new string[keys.Count];
        for (int i = 0; i < keys.Count; i++) lines[i] = clocks[i].ToString(CultureInfo.InvariantCulture) + " " + keys[i];
        return lines;
    }

    /// <summary>
    /// Takes back a saved history if it is whole and ends in <paramref name="position"/>; otherwise starts
    /// afresh from that position and its FEN's clock, so a damaged save costs the history and never the game.
    /// </summary>
    public void Restore(IReadOnlyList<string>? lines, ChessManager position)
    {
        keys.Clear();
        clocks.Clear();
        string now = PositionKey.Of(position);
        foreach (string line in lines ?? [])
        {
            int space = line.IndexOf(' ');
            if (space <= 0 || !int.TryParse(line.AsSpan(0, space), NumberStyles.None, CultureInfo.InvariantCulture, out int clock))
                break;
            keys.Add(line[(space + 1)..]);
            clocks.Add(clock);
        }
        // A position read back from a FEN no longer knows the last move, so its en passant square is not compared.
        if (keys.Count > 0 && WithoutEnPassant(keys[^1]) == WithoutEnPassant(now))
        {
            keys[^1] = now;
            return;
        }
        keys.Clear();
        clocks.Clear();
        keys.Add(now);
        clocks.Add(position.halfMoveClock);
    }

    private static string WithoutEnPassant(string key)
    {
        int space = key.LastIndexOf(' ');
        return space < 0 ? key : key[..space];
    }

    /// <summary>The half-move clock of the position the game started from.</summary>
    public int StartHalfMoveClock => clocks.Count == 0 ? 0 : clocks[0];

    private static string Placement(string key)
    {
        int space = key.IndexOf(' ');
        return space < 0 ? key : key[..space];
    }

    /// <summary>A capture leaves fewer men; a pawn move (promotions included) changes where the pawns stand.</summary>
    private static bool ResetsClock(string before, string after)
    {
        Span<char> a = stackalloc char[64], b = stackalloc char[64];
        Expand(before, a);
        Expand(after, b);
        int menBefore = 0, menAfter = 0;
        for (int i = 0; i < 64; i++)
        {
            if (a[i] != ' ') menBefore++;
            if (b[i] != ' ') menAfter++;
            if ((a[i] is 'P' or 'p' || b[i] is 'P' or 'p') && a[i] != b[i]) return true;
        }
        return menAfter < menBefore;
    }

    private static void Expand(string placement, Span<char> squares)
    {
        squares.Fill(' ');
        int at = 0;
        foreach (char c in placement)
        {
            if (c == '/') continue;
            if (c >= '1' && c <= '8') { at += c - '0'; continue; }
            if (at < 64) squares[at++] = c;
        }
    }
}
