/*
 * Times GetNextMove at depths 1 to 4 on each board of Positions.Search, with one engine for all of
 * them. Run first sets up each board to reject any without a legal move, then warms up, then
 * measures. Each board contributes the median of five runs, and the times on a depth's line are
 * computed from those medians.
 */
using System.Diagnostics;

namespace Kestrin.Chess.Engine.Bench;

internal static class SearchBench
{
    public static void Run()
    {
        Console.WriteLine($"== GetNextMove over {Positions.Search.Length} positions outside the book ==");
        var engine = new ChessEngine(true);
        foreach (string fen in Positions.Search)
        {
            engine.SetPosition(fen);
            if (engine.LegalMoves().Count == 0) throw new InvalidOperationException("no legal move in " + fen);
        }

        // Warm-up: every position at every depth, then a pause so the runtime can finish optimising.
        for (int round = 0; round < 2; round++)
        {
            for (int depth = 1; depth <= 4; depth++)
                foreach (string fen in Positions.Search) engine.GetNextMove(fen, null, depth);
        }
        Thread.Sleep(500);

        const int repeats = 5;
        for (int depth = 1; depth <= 4; depth++)
        {
            var perPosition = new List<double>();
            var answers = new List<string>();
            long nodes = 0, mostNodes = 0;
            foreach (string fen in Positions.Search)
            {
                var runs = new double[repeats];
                for (int r = 0; r < repeats; r++)
                {
                    var sw = Stopwatch.StartNew();
                    string? answer = engine.GetNextMove(fen, null, depth);
                    sw.Stop();
                    runs[r] = sw.Elapsed.TotalMilliseconds;
                    if (r == 0) answers.Add(answer ?? "none");
                }
                // Read once per board, after the repeats, so that the node total pairs with the
                // one median time kept per board.
                nodes += engine.searchNodes;
                mostNodes = Math.Max(mostNodes, engine.searchNodes);
                Array.Sort(runs);
                perPosition.Add(runs[repeats / 2]);
            }
            perPosition.Sort();
            // With 24 boards this is index 12, the upper of the two middle values.
            double median = perPosition[perPosition.Count / 2];
            double total = perPosition.Sum();
            // The speed divides by a sum of medians in milliseconds: 2,000,000 nodes over 500 ms
            // print as 4.00 M nodes/s.
            Console.WriteLine($"depth {depth}: median {median,8:F2} ms, mean {perPosition.Average(),8:F2} ms, max {perPosition[^1],8:F2} ms, " +
                $"{nodes / perPosition.Count,8} nodes/position, {nodes / (total / 1000) / 1e6:F2} M nodes/s");
            // The answers and node counts are the same on every run and machine; a change in them means the
            // search itself changed, not just its speed.
            Console.WriteLine($"         {nodes} nodes in all, {mostNodes} at most, answers {string.Join(' ', answers)}");
        }
    }
}
