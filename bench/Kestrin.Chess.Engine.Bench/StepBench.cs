/*
 * Prepares one engine per search position and times single engine steps on them. Run passes each
 * step to Time as a delegate that returns how many calls it stands for, and Time divides the
 * elapsed time by the sum of those. The same engines serve each measurement in turn, so a step has
 * to leave the board as it found it.
 */
using System.Diagnostics;

namespace Kestrin.Chess.Engine.Bench;

/// <summary>Cost of each step the search and perft repeat, per call, averaged over the benchmark positions.</summary>
internal static class StepBench
{
    private const int Rounds = 20000;

    public static void Run()
    {
        Console.WriteLine("== step costs (ns per call, mean over the search positions) ==");
        var engines = Positions.Search.Select(f =>
        {
            var e = new ChessEngine(false);
            e.SetPosition(f);
            return e;
        }).ToArray();

        Time("GeneratePlyMoves", engines, e => { e.GeneratePlyMoves(); return 1; });
        Time("GeneratePlyMoves (captures)", engines, e => { e.GeneratePlyMoves(capturesOnly: true); return 1; });
        // & binds tighter than |, so this uses the result yet returns 1, for one call.
        Time("Evaluate", engines, e => e.Evaluate() & 0 | 1);
        Time("ExpertEvaluate", engines, e => e.ExpertEvaluate() & 0 | 1);
        Time("InCheck", engines, e => e.InCheck(e.side) ? 1 : 1);
        // Move generation is inside the timed step, so its cost is spread over the moves. Moves
        // that Make refuses count too, without a TakeBack.
        Time("Make+TakeBack (per move)", engines, e =>
        {
            e.GeneratePlyMoves();
            int count = 0;
            for (int i = e.moveIndexList[0]; i < e.moveIndexList[1]; i++)
            {
                if (e.Make(e.moveList[i].move)) e.TakeBack();
                count++;
            }
            return count;
        });
        Time("GetHashCode", engines, e => e.GetHashCode() & 0 | 1);
    }

    private static void Time(string name, ChessEngine[] engines, Func<ChessEngine, int> step)
    {
        for (int i = 0; i < 2000; i++) foreach (var e in engines) step(e);
        long calls = 0;
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < Rounds; i++)
            foreach (var e in engines) calls += step(e);
        sw.Stop();
        Console.WriteLine($"{name,-26} {sw.Elapsed.TotalMilliseconds * 1e6 / calls,8:F1} ns");
    }
}
