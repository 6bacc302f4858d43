/*
 * Times Perft on two fixed positions. Measure warms an engine up one ply shallower, takes five
 * timed runs and compares the count with a constant. Run joins both verdicts, which Program turns
 * into the exit code.
 */
using System.Diagnostics;

namespace Kestrin.Chess.Engine.Bench;

internal static class PerftBench
{
    /// <summary>Times both counts; false when a count is not the known one.</summary>
    public static bool Run()
    {
        Console.WriteLine("== perft (legal move sequences counted with Make/TakeBack) ==");
        // Both verdicts go into locals before the &&, so a wrong first count still lets the second
        // position run and print.
        bool startRight = Measure("start", Positions.Start, 5, 4865609);
        bool kiwipeteRight = Measure("kiwipete", Positions.Kiwipete, 4, 4085603);
        return startRight && kiwipeteRight;
    }

    private static bool Measure(string name, string fen, int depth, long expected)
    {
        var engine = new ChessEngine(false);
        engine.SetPosition(fen);
        engine.Perft(depth - 1); // warm-up, lets the JIT settle on optimised code

        var times = new List<double>();
        long nodes = 0;
        for (int run = 0; run < 5; run++)
        {
            var sw = Stopwatch.StartNew();
            nodes = engine.Perft(depth);
            sw.Stop();
            times.Add(sw.Elapsed.TotalSeconds);
        }
        times.Sort();
        // Five sorted times put the median at index 2 and the fastest at index 0.
        double median = times[times.Count / 2];
        string ok = nodes == expected ? "ok" : $"WRONG, expected {expected}";
        Console.WriteLine($"{name,-9} depth {depth}: {nodes} nodes ({ok}), median {median * 1000:F0} ms, {nodes / median / 1e6:F2} M nodes/s (best {nodes / times[0] / 1e6:F2})");
        return nodes == expected;
    }
}
