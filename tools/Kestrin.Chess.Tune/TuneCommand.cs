using System.Diagnostics;
using Kestrin.Chess.Engine;

namespace Kestrin.Chess.Tune;

/// <summary>
/// Loads the positions, keeps the last part of them (whole games, as the generator writes them) aside to
/// check the fit on, fits K and the weights on the rest and writes the table.
/// </summary>
internal static class TuneCommand
{
    public static void Run(string data, string outFile, int epochs, double rate, double pull, int threads, int holdoutPercent)
    {
        var clock = Stopwatch.StartNew();
        var set = TuningSet.Load([data], out int skipped);
        Console.WriteLine($"{set.Count} positions read ({skipped} lines skipped) in {clock.Elapsed.TotalSeconds:F0} s");
        if (set.Count == 0) throw new FormatException("no positions to tune on");
        int train = set.Count - set.Count * Math.Clamp(holdoutPercent, 0, 90) / 100;

        var tuner = new Tuner(set, ExpertWeights.Table, threads);
        double k = tuner.FitK(0, train);
        Console.WriteLine($"K = {k:F6} (per hundredth of a pawn)");
        Console.WriteLine($"error before: training {tuner.Error(k, 0, train):F6}, held out {tuner.Error(k, train, set.Count):F6}");
        tuner.Descend(train, epochs, rate, pull, epoch => Console.WriteLine(
            $"epoch {epoch}: training {tuner.Error(k, 0, train):F6}, held out {tuner.Error(k, train, set.Count):F6} ({clock.Elapsed.TotalSeconds:F0} s)"));
        Console.WriteLine($"error after: training {tuner.Error(k, 0, train):F6}, held out {tuner.Error(k, train, set.Count):F6}");
        File.WriteAllText(outFile, TableWriter.Write(tuner.Packed()));
        Console.WriteLine($"weights written to {outFile}");
    }
}
