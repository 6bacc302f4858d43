using System.Diagnostics;

namespace Kestrin.Chess.Engine.Bench;

/// <summary>
/// "Expert" given one second a move (no new iteration after half of it): depth reached, time used, speed.
/// Then the same positions searched to a fixed depth from an empty table: the node count is the search's
/// fingerprint (a change meant only to be faster must keep it), the time its speed on a quiet machine.
/// </summary>
internal static class ExpertBench
{
    private const int FixedDepth = 8;

    public static void Run()
    {
        Console.WriteLine($"== Expert at 1 s a move over {Positions.Search.Length} positions ==");
        var engine = new ChessEngine(false);
        var limits = new SearchLimits
        {
            Strength = ChessEngine.StrengthExpert,
            SoftTime = TimeSpan.FromMilliseconds(500),
            HardTime = TimeSpan.FromSeconds(1),
            UseBook = false,
        };
        engine.Analyse(Positions.Search[0], null, limits with { HardTime = TimeSpan.FromMilliseconds(300) });   // warm-up

        long nodes = 0;
        double seconds = 0, longest = 0;
        var depths = new List<int>();
        foreach (string fen in Positions.Search)
        {
            engine.ClearHash();
            var sw = Stopwatch.StartNew();
            var result = engine.Analyse(fen, null, limits);
            sw.Stop();
            nodes += engine.searchNodes;
            seconds += sw.Elapsed.TotalSeconds;
            longest = Math.Max(longest, sw.Elapsed.TotalSeconds);
            depths.Add(result.Last?.Depth ?? 0);
            Console.WriteLine($"  depth {result.Last?.Depth,2} {result.BestMove,-6} {sw.Elapsed.TotalMilliseconds,6:F0} ms {engine.searchNodes,9} nodes  {fen}");
        }
        depths.Sort();
        Console.WriteLine($"mean {seconds / Positions.Search.Length * 1000:F0} ms a move (longest {longest * 1000:F0} ms), " +
            $"median depth {depths[depths.Count / 2]}, {nodes / seconds / 1e6:F2} M nodes/s");
        RunFixedDepth();
    }

    /// <summary>
    /// The fixed-depth search over the set, <paramref name="rounds"/> times in one process: the later rounds
    /// run on fully compiled code, so their spread shows what is noise when two builds are compared.
    /// </summary>
    public static void RunFixedDepth(int rounds = 1)
    {
        for (int round = 0; round < rounds; round++) RunFixedDepthOnce();
    }

    private static void RunFixedDepthOnce()
    {
        var engine = new ChessEngine(false);
        var limits = new SearchLimits { Strength = ChessEngine.StrengthExpert, MaxDepth = FixedDepth, UseBook = false };
        long nodes = 0;
        var sw = Stopwatch.StartNew();
        foreach (string fen in Positions.Search)
        {
            engine.ClearHash();
            engine.Analyse(fen, null, limits);
            nodes += engine.searchNodes;
        }
        sw.Stop();
        Console.WriteLine($"depth {FixedDepth} over the set: {nodes:N0} nodes in {sw.Elapsed.TotalSeconds:F2} s, " +
            $"{nodes / sw.Elapsed.TotalSeconds / 1e6:F2} M nodes/s");
    }
}
