/*
 * Checks the chain that tunes the engine's evaluation weights, from packed weight pairs and the
 * written table to self-play, generated lines and opening files. Training data is text of the form
 * "fen;result": TuningSet.TryAdd parses a line with the help of an engine and a count buffer of
 * ExpertWeights.Count entries, and Tuner then scores and fits the collected positions from a
 * starting set of weights. A Tuner is built on a filled set, and in the fit test FitK supplies the
 * scale that Error needs. The tests that touch the disk work in temporary paths and remove them in
 * a finally block.
 */
using System.Text.RegularExpressions;
using Kestrin.Chess.Match;
using Kestrin.Chess.Tune;
using Xunit;
using static Kestrin.Chess.Engine.Tests.TestBoards;

namespace Kestrin.Chess.Engine.Tests;

public partial class TuneTests
{
    /// <summary>
    /// Two weights share one int, so arithmetic on the sum must not let a negative half spill into
    /// the other. With mg -5 and eg 3 the sum holds -5 * 3 - 2 = -17 and 3 * 3 + 5 = 14, and both
    /// must come back exactly.
    /// </summary>
    [Theory]
    [InlineData(-5, 3)]
    [InlineData(7, -12)]
    [InlineData(-900, -1)]
    [InlineData(0, -10000)]
    public void PackedPairsAddAndBlendAsTheirHalves(int mg, int eg)
    {
        int sum = ExpertWeights.S(mg, eg) * 3 + ExpertWeights.S(-2, 5);
        Assert.Equal(3 * mg - 2, ExpertWeights.Middlegame(sum));
        Assert.Equal(3 * eg + 5, ExpertWeights.Endgame(sum));
        // Blend at 256 must give the middlegame half alone and at 0 the endgame half alone, with
        // no rounding loss at either end.
        Assert.Equal(mg, ChessEngine.Blend(ExpertWeights.S(mg, eg), 256));
        Assert.Equal(eg, ChessEngine.Blend(ExpertWeights.S(mg, eg), 0));
    }

    /// <summary>
    /// Matches an entry as the table writer prints it, with exactly one space after the comma;
    /// group 1 is the middlegame half and group 2 the endgame half.
    /// </summary>
    [GeneratedRegex(@"S\((-?\d+), (-?\d+)\)")]
    private static partial Regex Entry();

    [Fact]
    public void WrittenTableReadsBackAsTheWeightsInOrder()
    {
        // The endgame half falls by one per entry, from 500 down, so no two entries are equal and
        // a lost, repeated or reordered one shows. The middlegame half cycles from -18 to 18 to
        // bring in both signs.
        int[] packed = ExpertWeights.Table.Select((_, i) => ExpertWeights.S(i % 37 - 18, 500 - i)).ToArray();
        var entries = Entry().Matches(TableWriter.Write(packed))
            .Select(m => ExpertWeights.S(int.Parse(m.Groups[1].Value), int.Parse(m.Groups[2].Value))).ToArray();
        Assert.Equal(packed, entries);
    }

    [Fact]
    public void TheEngineTableHasEveryWeightOfTheLayout()
    {
        // Count sizes the buffers passed to TryAdd, so the table and the sum of the group lengths
        // must both equal it; a weight added to one place alone fails here.
        Assert.Equal(ExpertWeights.Count, ExpertWeights.Table.Length);
        Assert.Equal(ExpertWeights.Count, ExpertWeights.Groups.Sum(g => g.Length));
    }

    // The tuner scores positions from the recorded counts: it must agree with the engine's own evaluation.
    [Theory]
    [InlineData(PerftTests.Kiwipete)]
    [InlineData("r1bq1rk1/pp2ppbp/2np1np1/8/3NP3/2N1BP2/PPPQ2PP/R3KB1R b KQ - 3 9")]
    [InlineData("8/8/8/4k3/8/8/8/KQ6 w - - 0 1")]                                 // lone king: untuned drive
    [InlineData("8/8/4k3/P7/8/8/8/7K b - - 0 1")]                                 // unstoppable passer
    [InlineData("2b1k3/8/8/8/8/5PP1/8/2B1K3 b - - 0 1")]                          // opposite bishops: divided
    public void TunerScoresAPositionAsTheEngineDoes(string fen)
    {
        var set = new TuningSet();
        Assert.True(set.TryAdd(new ChessEngine(false), new int[ExpertWeights.Count], fen + ";0.5"));
        var tuner = new Tuner(set, ExpertWeights.Table, 1);
        var engine = At(fen);
        // ExpertEvaluate scores for the side to move and the tuner for White, so the sign is
        // turned when Black is to move: -30 for Black becomes 30 for White.
        int white = engine.side == ChessEngine.LIGHT ? engine.ExpertEvaluate() : -engine.ExpertEvaluate();
        // The engine's score is a whole number, so the margin leaves room for rounding but not for
        // a term that one of the two misses.
        Assert.InRange(tuner.Evaluate(0), white - 1.5, white + 1.5);
    }

    /// <summary>
    /// The refused cases are an empty line, a missing result, a result above 1, a word as result, a
    /// FEN cut off after the side to move, and text that is no FEN. Refusal means false and an
    /// unchanged set, not an exception.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("4k3/8/8/8/8/8/8/4K3 w - - 0 1")]
    [InlineData("4k3/8/8/8/8/8/8/4K3 w - - 0 1;2")]
    [InlineData("4k3/8/8/8/8/8/8/4K3 w - - 0 1;draw")]
    [InlineData("4k3/8/8/8/8/8/8/4K3 w;1")]
    [InlineData("not a fen;0")]
    public void UnreadableLinesAreRefused(string line)
    {
        var set = new TuningSet();
        Assert.False(set.TryAdd(new ChessEngine(false), new int[ExpertWeights.Count], line));
        Assert.Equal(0, set.Count);
    }

    // White a knight up and winning every game, with the knight's weight zeroed: the fit must bring the
    // error down and the extra knight's worth up.
    [Fact]
    public void FitLowersTheErrorAndMovesWeightsTowardsTheResults()
    {
        // Four positions have an extra white knight and score 1, two are level and score 0.5, and
        // two have an extra black knight and score 0. Both sides are to move within each group, so
        // the results can't be explained by the turn.
        string[] lines =
        [
            "4k3/pppp4/8/8/8/5N2/PPPP4/4K3 w - - 0 1;1",
            "4k3/pppp4/8/8/8/5N2/PPPP4/4K3 b - - 0 1;1",
            "2k5/1pp5/8/8/3N4/8/1PP5/2K5 w - - 0 1;1",
            "6k1/5ppp/8/8/8/2N5/5PPP/6K1 b - - 0 1;1",
            "4k3/pppp4/8/8/8/8/PPPP4/4K3 w - - 0 1;0.5",
            "6k1/5ppp/8/8/8/8/5PPP/6K1 b - - 0 1;0.5",
            "4k3/pppp4/5n2/8/8/8/PPPP4/4K3 w - - 0 1;0",
            "2k5/1pp5/8/3n4/8/8/1PP5/2K5 b - - 0 1;0",
        ];
        var set = new TuningSet();
        var engine = new ChessEngine(false);
        // One buffer serves all the lines, so TryAdd must not let the counts of one position leak
        // into the next.
        var counts = new int[ExpertWeights.Count];
        foreach (string line in lines) Assert.True(set.TryAdd(engine, counts, line));
        // The table is static and read by the engine itself; zeroing the knight in it rather than
        // in a clone would change the evaluation for other tests.
        int[] start = (int[])ExpertWeights.Table.Clone();
        start[ExpertWeights.Material + ChessEngine.KNIGHT] = 0;

        var tuner = new Tuner(set, start, 2);
        // The scale is fitted once, before the descent, and used for both error figures, so a
        // lower error can come from the weights alone.
        double k = tuner.FitK(0, set.Count);
        double before = tuner.Error(k, 0, set.Count), knightUpBefore = tuner.Evaluate(0);
        tuner.Descend(set.Count, 200, 2);
        // The error must drop by more than a fifth, for instance from 0.10 to below 0.08. Position
        // 0 is the first line, with the extra white knight, and must gain more than 50.
        Assert.True(tuner.Error(k, 0, set.Count) < before * 0.8, $"error {before} -> {tuner.Error(k, 0, set.Count)}");
        Assert.True(tuner.Evaluate(0) > knightUpBefore + 50, $"knight up: {knightUpBefore} -> {tuner.Evaluate(0)}");
    }

    [Theory]
    [InlineData("6k1/5ppp/8/8/8/8/5PPP/R5K1 w - - 0 1", 1.0)]      // Ra8 mates
    [InlineData("r5k1/5ppp/8/8/8/8/5PPP/6K1 b - - 0 1", 0.0)]      // Ra1 mates
    [InlineData("7k/5Q2/6K1/8/8/8/8/8 b - - 0 1", 0.5)]            // stalemate
    [InlineData("4k3/8/8/8/8/8/8/2N1K3 w - - 0 1", 0.5)]           // a lone knight cannot mate
    [InlineData("4k3/8/8/8/8/8/8/R3K3 w - - 99 80", 0.5)]          // the fiftieth move without a capture or pawn move
    public void GamesEndWithTheirResult(string fen, double result)
    {
        // No random plies and an opening without moves make the game start from the given FEN
        // itself. The result is White's: 1 for a white win, 0 for a black one, 0.5 for a draw.
        var play = new SelfPlay(new SelfPlayOptions { NodesPerMove = 2000, RandomPlies = 0 });
        Assert.Equal(result, play.Play(new Opening(0, fen, []), new Random(1)).Result);
    }

    [Fact]
    public void GeneratorWritesQuietPositionsWithTheirResult()
    {
        // The GUID keeps runs that overlap from reading or deleting each other's files.
        string dir = Path.Combine(Path.GetTempPath(), "kestrin-tune-" + Guid.NewGuid().ToString("N"));
        try
        {
            var options = new SelfPlayOptions { NodesPerMove = 300, RandomPlies = 2, MaxPlies = 80 };
            Generator.Run(dir, 2, 2, [Openings.Start], options, 7);
            string[] lines = Directory.GetFiles(dir).SelectMany(File.ReadAllLines).ToArray();
            Assert.NotEmpty(lines);
            var set = new TuningSet();
            var counts = new int[ExpertWeights.Count];
            foreach (string line in lines)
            {
                Assert.True(set.TryAdd(new ChessEngine(false), counts, line), line);
                // The text before the semicolon is the FEN, and the text before the first space is
                // the piece placement alone. A position with the side to move in check must not be
                // written, nor the starting array.
                var engine = At(line[..line.IndexOf(';')]);
                Assert.False(engine.InCheck(engine.side), line);
                Assert.NotEqual("rnbqkbnr/pppppppp/8/8/8/8/PPPPPPPP/RNBQKBNR", line[..line.IndexOf(' ')]);
            }
        }
        finally
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
        }
    }

    /// <summary>
    /// Turns an opening into its FEN and its moves joined by spaces, so the comparison goes by text
    /// and not by the identity of the move collection. No moves give an empty second string.
    /// </summary>
    private static string[] Described(Opening opening) => [opening.Fen, string.Join(' ', opening.Moves)];

    [Fact]
    public void OpeningsAreReadAsMovesOrFens()
    {
        string file = Path.GetTempFileName();
        try
        {
            // Five lines yield three openings: the comment and the blank line are skipped, bare
            // moves start from the standard position, and a FEN may stand alone or be followed by
            // "moves".
            File.WriteAllLines(file,
            [
                "# comment",
                "e2e4 e7e5 g1f3",
                "",
                "4k3/8/8/8/8/8/4P3/4K3 w - - 0 1",
                "4k3/8/8/8/8/8/4P3/4K3 w - - 0 1 moves e2e4 e8d7",
            ]);
            var openings = Openings.TryReadFile(file, out string error);
            Assert.True(openings != null, error);
            Assert.Equal(3, openings.Count);
            Assert.Equal([Openings.Start.Fen, "e2e4 e7e5 g1f3"], Described(openings[0]));
            Assert.Equal(["4k3/8/8/8/8/8/4P3/4K3 w - - 0 1", ""], Described(openings[1]));
            Assert.Equal(["4k3/8/8/8/8/8/4P3/4K3 w - - 0 1", "e2e4 e8d7"], Described(openings[2]));
        }
        finally
        {
            File.Delete(file);
        }
    }
}
