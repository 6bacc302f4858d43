using System.Globalization;
using System.Text;
using Kestrin.Chess.Engine;

namespace Kestrin.Chess.BookBuilder;

/// <summary>One position of the book with its candidate moves in the order they were first played.</summary>
internal sealed class BookEntry(int key, string position, int depth, string reachedBy)
{
    public int Key { get; } = key;

    /// <summary>The first four FEN fields: placement, side, castling, en passant.</summary>
    public string Position { get; } = position;

    /// <summary>Fewest half-moves from the start position by which a line reached it.</summary>
    public int Depth { get; set; } = depth;

    /// <summary>The moves of the first line that reached it, for the comments of the generated source.</summary>
    public string ReachedBy { get; } = reachedBy;

    public List<Move> Moves { get; } = [];
}

/// <summary>
/// Plays opening lines through the engine's own board and collects the book: the key of every position is
/// the engine's <see cref="ChessEngine.GetHashCode"/> of the position set up from its FEN, exactly what a
/// request computes from the game's FEN.
/// </summary>
internal sealed class BookCompiler
{
    public const string StartFen = "rnbqkbnr/pppppppp/8/8/8/8/PPPPPPPP/RNBQKBNR w KQkq - 0 1 ";

    /// <summary>Entries are stored up to seven half-moves deep, so a line has at most eight moves.</summary>
    public const int MaxLineMoves = 8;

    /// <summary>The book's move counts are stored as 1..9 candidates per position.</summary>
    public const int MaxCandidates = 9;

    private readonly ChessEngine engine = new();
    private readonly Dictionary<int, BookEntry> entries = [];

    public List<string> Problems { get; } = [];
    public int LinesRead { get; private set; }
    public int RejectedMoves { get; private set; }

    public IReadOnlyCollection<BookEntry> Entries => entries.Values;

    /// <summary>Reads the lines text: one line of coordinate moves per row, "#" starts a comment.</summary>
    public void AddLines(TextReader reader, string sourceName)
    {
        int rowNumber = 0;
        while (reader.ReadLine() is { } row)
        {
            rowNumber++;
            int hash = row.IndexOf('#');
            string text = hash >= 0 ? row[..hash] : row;
            string[] moves = text.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            if (moves.Length == 0) continue;
            LinesRead++;
            AddLine(moves, $"{sourceName}:{rowNumber}");
        }
    }

    /// <summary>Plays one line from the start position; stops at the first move that is not legal.</summary>
    public void AddLine(IReadOnlyList<string> moves, string where)
    {
        string fen = StartFen;
        int count = moves.Count;
        if (count > MaxLineMoves)
        {
            Problems.Add($"{where}: only the first {MaxLineMoves} moves are used, {count - MaxLineMoves} ignored");
            count = MaxLineMoves;
        }

        for (int ply = 0; ply < count; ply++)
            if (!AddBookMove(moves, ply, where, ref fen)) return;
    }

    /// <summary>Records the line's move at <paramref name="ply"/> in the position of <paramref name="fen"/>
    /// and moves <paramref name="fen"/> on; false, with the problem noted, when the rest of the line is skipped.</summary>
    private bool AddBookMove(IReadOnlyList<string> moves, int ply, string where, ref string fen)
    {
        string text = moves[ply];
        engine.SetPosition(fen);
        int key = engine.GetHashCode();
        string position = PositionOf(fen);

        // Book moves carry no promotion, and TryFindLegalMove wants the letter for one, so a pawn
        // step onto the last rank is rejected here too.
        if (!engine.TryFindLegalMove(text, out Move move))
        {
            RejectedMoves++;
            Problems.Add($"{where}: move {ply + 1} \"{text}\" is not legal in {position}; rest of the line skipped");
            return false;
        }

        if (key <= 0)
        {
            Problems.Add($"{where}: position {position} has the key {key}; the book needs positive keys");
            return false;
        }

        BookEntry? entry = EntryFor(key, position, ply, moves, where);
        if (entry == null) return false;
        if (!entry.Moves.Contains(move)) entry.Moves.Add(move);
        return MakeThroughFen(move, text, ply, where, ref fen);
    }

    /// <summary>The entry of the position, new or met before at some depth; null when its key is another position's.</summary>
    private BookEntry? EntryFor(int key, string position, int ply, IReadOnlyList<string> moves, string where)
    {
        if (entries.TryGetValue(key, out BookEntry? entry))
        {
            if (entry.Position != position)
            {
                Problems.Add($"{where}: key {key} of {position} is also the key of {entry.Position}; line skipped from here");
                return null;
            }
            entry.Depth = Math.Min(entry.Depth, ply);
            return entry;
        }
        entry = new BookEntry(key, position, ply, string.Join(' ', moves.Take(ply)));
        entries.Add(key, entry);
        return entry;
    }

    /// <summary>Makes the move and sets <paramref name="fen"/> to the position after it.</summary>
    private bool MakeThroughFen(Move move, string text, int ply, string where, ref string fen)
    {
        if (!engine.Make(move))
        {
            // TryFindLegalMove has just made and taken back the same move; this cannot refuse it.
            Problems.Add($"{where}: move {ply + 1} \"{text}\" was refused by Make");
            return false;
        }

        // The next position goes through FEN text, as in a game: the en passant square after a double
        // step is written (as the rules core writes it) and read back, so it is part of the key.
        int keyAfterMake = engine.GetHashCode();
        fen = engine.ToFEN(1 + (ply + 1) / 2) + " ";
        engine.SetPosition(fen);
        if (engine.GetHashCode() != keyAfterMake)
        {
            Problems.Add($"{where}: after move {ply + 1} the key of the board differs from the key of its FEN {fen}");
            return false;
        }
        return true;
    }

    /// <summary>Checks the collected book against the limits of the stored form.</summary>
    public void Validate()
    {
        foreach (BookEntry e in entries.Values.OrderBy(e => e.Key))
        {
            if (e.Moves.Count > MaxCandidates)
                Problems.Add($"position {e.Position} (after {Describe(e)}) has {e.Moves.Count} candidates; at most {MaxCandidates} are stored");
        }
    }

    public bool HasErrors => RejectedMoves > 0 || Problems.Count > 0;

    /// <summary>Writes the two tables as C# source: entries in rising key order, keys as steps.</summary>
    public string GenerateSource(string linesFileName)
    {
        List<BookEntry> sorted = [.. entries.Values.OrderBy(e => e.Key)];
        var sb = new StringBuilder(256 * 1024);
        sb.Append("// <auto-generated>\n");
        sb.Append("// Written by tools/BookBuilder from ").Append(linesFileName).Append("; do not edit by hand.\n");
        sb.Append("// Regenerate: dotnet run --project tools/BookBuilder\n");
        sb.Append("// </auto-generated>\n\n");
        sb.Append("namespace Kestrin.Chess.Engine;\n\n");
        sb.Append("public sealed partial class OBookMem\n{\n");
        sb.Append("    // ").Append(sorted.Count.ToString(CultureInfo.InvariantCulture))
          .Append(" entries of two numbers: key step (the key is the sum of the steps so far), candidate count.\n");
        sb.Append("    internal static readonly int[] ob_idx =\n    [\n");
        int previous = 0;
        foreach (BookEntry e in sorted)
        {
            int step = e.Key - previous;
            previous = e.Key;
            sb.Append("        ").Append(step.ToString(CultureInfo.InvariantCulture)).Append(", ")
              .Append(e.Moves.Count.ToString(CultureInfo.InvariantCulture)).Append(", // ")
              .Append(Describe(e)).Append(": ")
              .Append(string.Join(' ', e.Moves.Select(m => m.ToString()))).Append('\n');
        }
        sb.Append("    ];\n\n");
        int moveCount = sorted.Sum(e => e.Moves.Count);
        sb.Append("    // ").Append(moveCount.ToString(CultureInfo.InvariantCulture))
          .Append(" candidate moves, entry after entry: from * 256 + to, squares a8 = 0 ... h1 = 63.\n");
        sb.Append("    internal static readonly short[] ob_moves =\n    [\n");
        foreach (BookEntry e in sorted)
        {
            sb.Append("       ");
            foreach (Move m in e.Moves)
                sb.Append(' ').Append((m.from * 256 + m.to).ToString(CultureInfo.InvariantCulture)).Append(',');
            sb.Append('\n');
        }
        sb.Append("    ];\n}\n");
        return sb.ToString();
    }

    /// <summary>Figures of the book: positions per depth, candidate count distribution, table sizes.</summary>
    public string Report()
    {
        var sb = new StringBuilder();
        List<BookEntry> sorted = [.. entries.Values.OrderBy(e => e.Key)];
        int moveCount = sorted.Sum(e => e.Moves.Count);
        sb.Append(CultureInfo.InvariantCulture, $"lines read: {LinesRead}, moves rejected: {RejectedMoves}\n");
        sb.Append(CultureInfo.InvariantCulture, $"positions: {sorted.Count}, candidate moves: {moveCount}\n");
        int maxDepth = sorted.Count == 0 ? 0 : sorted.Max(e => e.Depth);
        sb.Append("positions per depth (half-moves from the start):");
        for (int d = 0; d <= maxDepth; d++)
            sb.Append(CultureInfo.InvariantCulture, $" {d}:{sorted.Count(e => e.Depth == d)}");
        sb.Append('\n');
        sb.Append("positions per candidate count:");
        foreach (var g in sorted.GroupBy(e => e.Moves.Count).OrderBy(g => g.Key))
            sb.Append(CultureInfo.InvariantCulture, $" {g.Key}:{g.Count()}");
        sb.Append('\n');
        int smallestStep = int.MaxValue, previous = 0;
        foreach (BookEntry e in sorted)
        {
            smallestStep = Math.Min(smallestStep, e.Key - previous);
            previous = e.Key;
        }
        sb.Append(CultureInfo.InvariantCulture,
            $"tables: ob_idx int[{2 * sorted.Count}] ({8 * sorted.Count} bytes), ob_moves short[{moveCount}] ({2 * moveCount} bytes), together {8 * sorted.Count + 2 * moveCount} bytes\n");
        if (sorted.Count > 0)
            sb.Append(CultureInfo.InvariantCulture, $"keys: {sorted[0].Key} to {sorted[^1].Key}, smallest step {smallestStep}\n");
        return sb.ToString();
    }

    private static string Describe(BookEntry e) => e.ReachedBy.Length == 0 ? "start" : e.ReachedBy;

    private static string PositionOf(string fen)
    {
        string[] fields = fen.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        return string.Join(' ', fields.Take(4));
    }
}
