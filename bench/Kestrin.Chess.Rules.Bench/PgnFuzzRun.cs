using System.Diagnostics;
using Kestrin.Chess.Rules.Tests.Notation;

// The PGN fuzz at length: damaged texts read with a 2 s limit each; exit code 1 on any hang, exception or
// fault (an accepted game that does not replay legally or does not write back the same).
internal static class PgnFuzzRun
{
    public static int Run(string[] args)
    {
        int count = 100_000, seed = 1, workers = 4;
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--seed" && i + 1 < args.Length) seed = int.Parse(args[++i]);
            else if (args[i] == "--workers" && i + 1 < args.Length) workers = int.Parse(args[++i]);
            else if (int.TryParse(args[i], out int n) && n > 0) count = n;
        }
        var clock = Stopwatch.StartNew();
        var report = PgnFuzz.Run(seed, count, TimeSpan.FromSeconds(2), workers);
        Console.WriteLine($"PGN fuzz, {count} texts, seed {seed}, {workers} workers, {clock.Elapsed.TotalSeconds:0.0} s: {report}");
        return report.Wrong == 0 ? 0 : 1;
    }
}
