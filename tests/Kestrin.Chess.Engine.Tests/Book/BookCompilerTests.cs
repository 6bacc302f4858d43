/*
 * Checks that the opening book compiler turns text lines of moves into position entries with
 * ordered candidate moves, and that it reports lines it cannot hold. Compile feeds lines in and
 * validates them; CandidatesAfter then replays a line on a separate engine and uses the resulting
 * position's hash to find its entry. The last test compares the generated source with the book
 * file in the repository.
 */
using Kestrin.Chess.BookBuilder;
using Xunit;

namespace Kestrin.Chess.Engine.Tests.Book;

public class BookCompilerTests
{
    private static BookCompiler Compile(string lines)
    {
        var compiler = new BookCompiler();
        compiler.AddLines(new StringReader(lines), "lines.txt");
        compiler.Validate();
        return compiler;
    }

    private static string[] CandidatesAfter(BookCompiler compiler, string line)
    {
        var engine = new ChessEngine(false);
        string fen = BookCompiler.StartFen;
        int ply = 0;
        foreach (string text in line.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            // Each step reloads the position from FEN, so the final hash belongs to a position as
            // read from text, not one reached by Make. The move number follows from the
            // half-moves: 1 + 1 / 2 is 1, 1 + 2 / 2 is 2.
            engine.SetPosition(fen);
            Assert.True(engine.TryFindLegalMove(text, out Move move));
            engine.Make(move);
            ply++;
            fen = engine.ToFEN(1 + ply / 2) + " ";
        }
        engine.SetPosition(fen);
        int key = engine.GetHashCode();
        // Throws if two entries share a key, so it also verifies that positions were merged. A
        // position without an entry gives an empty array.
        BookEntry? entry = compiler.Entries.SingleOrDefault(e => e.Key == key);
        return entry == null ? [] : [.. entry.Moves.Select(m => m.ToString()!)];
    }

    [Fact]
    public void CandidatesKeepTheOrderOfFirstAppearanceAndTranspositionsMerge()
    {
        var compiler = Compile("""
            # comment line
            e2e4 e7e5 g1f3   # trailing comment
            d2d4 g8f6 c2c4 e7e6
            e2e4 c7c5
            e2e4 e7e5 f1c4
            c2c4 e7e6 d2d4 g8f6 b1c3
            d2d4 d7d5
            """);

        Assert.False(compiler.HasErrors, string.Join("\n", compiler.Problems));
        // The line holding only a comment is not counted, while a comment after moves is cut off
        // and its line still counts.
        Assert.Equal(6, compiler.LinesRead);
        Assert.Equal(["e2e4", "d2d4", "c2c4"], CandidatesAfter(compiler, ""));
        Assert.Equal(["e7e5", "c7c5"], CandidatesAfter(compiler, "e2e4"));
        Assert.Equal(["g1f3", "f1c4"], CandidatesAfter(compiler, "e2e4 e7e5"));
        Assert.Equal(["g8f6", "d7d5"], CandidatesAfter(compiler, "d2d4"));
        // Both move orders reach one position, whose only candidate comes from the second line.
        Assert.Equal(["b1c3"], CandidatesAfter(compiler, "d2d4 g8f6 c2c4 e7e6"));
        // The position after the last move of a line is not an entry.
        Assert.Empty(CandidatesAfter(compiler, "e2e4 e7e5 g1f3"));
    }

    /// <summary>
    /// The first case has nine legal half-moves, so its length alone is at fault. Problems start
    /// with the source name and line number.
    /// </summary>
    [Theory]
    [InlineData("e2e4 e7e5 e1e2 e8e7 e2e3 e7e6 e3f3 e6f6 f3e2", "only the first 8 moves")]
    [InlineData("e2e4 e7e5 e4e5", "\"e4e5\" is not legal")]
    [InlineData("e2e4 e2e4", "\"e2e4\" is not legal")]
    [InlineData("e2e4 banana", "\"banana\" is not legal")]
    public void RejectsWhatTheBookCannotHold(string line, string problem)
    {
        var compiler = Compile(line);
        Assert.True(compiler.HasErrors);
        Assert.Contains(compiler.Problems, p => p.Contains(problem) && p.StartsWith("lines.txt:1"));
        // The moves before the faulty one are kept.
        Assert.Equal(["e2e4"], CandidatesAfter(compiler, ""));
    }

    [Fact]
    public void PositionWithMoreThanNineCandidatesIsReported()
    {
        // Ten different replies to e2e4, one per line, all land in the same entry and exceed its
        // limit of nine by one.
        string[] replies = ["a7a6", "b7b6", "c7c6", "d7d6", "e7e6", "f7f6", "g7g6", "h7h6", "a7a5", "b7b5"];
        var compiler = Compile(string.Join('\n', replies.Select(r => "e2e4 " + r)));
        Assert.Contains(compiler.Problems, p => p.Contains("has 10 candidates"));
    }

    [Fact]
    public void CommittedBookIsWhatTheCommittedLinesGive()
    {
        // Climbs from the test output folder to the one holding the solution. If none does, the
        // path becomes null and Path.Combine throws, so the loop cannot run forever.
        string root = AppContext.BaseDirectory;
        while (!File.Exists(Path.Combine(root, "Kestrin.Chess.sln"))) root = Path.GetDirectoryName(root)!;
        var compiler = new BookCompiler();
        using (var reader = new StreamReader(Path.Combine(root, "tools", "BookBuilder", "openings.txt")))
            compiler.AddLines(reader, "openings.txt");
        compiler.Validate();

        Assert.Empty(compiler.Problems);
        string generated = compiler.GenerateSource("tools/BookBuilder/openings.txt");
        string committed = File.ReadAllText(Path.Combine(root, "src", "engine", "Book", "OpeningBook.g.cs"));
        // The comparison is exact, line endings included, so any edit to the lines or the
        // generator requires regenerating the book.
        Assert.True(generated == committed, "OpeningBook.g.cs is out of date: dotnet run --project tools/BookBuilder");
    }
}
