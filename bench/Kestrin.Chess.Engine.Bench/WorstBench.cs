using System.Diagnostics;

namespace Kestrin.Chess.Engine.Bench;

/// <summary>
/// The longest answer at each level over the benchmark positions and the crowded boards, where the capture
/// search has the most to resolve. A request still running after the watchdog's time is aborted and shown as such.
/// </summary>
internal static class WorstBench
{
    private static readonly TimeSpan Watchdog = TimeSpan.FromSeconds(60);

    public static void Run()
    {
        Console.WriteLine($"== longest answer per level (requests aborted after {Watchdog.TotalSeconds:F0} s) ==");
        var engine = new ChessEngine(false);
        foreach (string fen in Positions.Search) engine.GetNextMove(fen, null, 3);   // warm-up
        foreach (var (name, fens) in new[] { ("bench", Positions.Search), ("crowded", Positions.Crowded) })
        {
            for (int depth = 1; depth <= 4; depth++)
            {
                double worst = 0;
                string worstFen = "";
                string? worstAnswer = null;
                foreach (string fen in fens)
                {
                    using var watchdog = new Timer(_ => engine.AbortMove(), null, Watchdog, Timeout.InfiniteTimeSpan);
                    var sw = Stopwatch.StartNew();
                    string? answer = engine.GetNextMove(fen, null, depth);
                    double ms = sw.Elapsed.TotalMilliseconds;
                    if (ms > worst) (worst, worstFen, worstAnswer) = (ms, fen, answer);
                }
                string aborted = worst >= Watchdog.TotalMilliseconds ? " (aborted)" : "";
                Console.WriteLine($"{name,-8} depth {depth}: {worst,9:F1} ms{aborted}, answer {worstAnswer ?? "none"}, {worstFen}");
            }
        }
    }
}
