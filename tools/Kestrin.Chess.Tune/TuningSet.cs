using System.Globalization;
using Kestrin.Chess.Engine;

namespace Kestrin.Chess.Tune;

/// <summary>
/// Positions with their game results, each reduced to what the evaluation makes of it: how often every
/// weight counts (White's view, sparse), the phase, the untuned part and the drawish divisor. The evaluation
/// is linear in its weights, so this is all the tuner needs to score a position under any weights.
/// </summary>
internal sealed class TuningSet
{
    public int Count => results.Count;

    // Position i's terms are entries starts[i] to starts[i + 1] - 1 of weights and counts.
    private readonly List<int> starts = [0];
    private readonly List<short> weights = [];
    private readonly List<short> counts = [];
    private readonly List<float> results = [];
    private readonly List<short> phases = [];
    private readonly List<int> untuned = [];
    private readonly List<byte> divisors = [];

    public int Start(int i) => starts[i];
    public int End(int i) => starts[i + 1];
    public short Weight(int entry) => weights[entry];
    public short TermCount(int entry) => counts[entry];
    public double Result(int i) => results[i];
    public int Phase(int i) => phases[i];
    public int Untuned(int i) => untuned[i];
    public int Divisor(int i) => divisors[i];

    /// <summary>Reads "FEN;result" lines (files, or every .txt file of a folder); unreadable lines are counted and skipped.</summary>
    public static TuningSet Load(IEnumerable<string> paths, out int skipped)
    {
        var files = paths.SelectMany<string, string>(p => Directory.Exists(p) ? Directory.GetFiles(p, "*.txt").Order() : [p]).ToList();
        var set = new TuningSet();
        var engine = new ChessEngine(false);
        var termCounts = new int[ExpertWeights.Count];
        skipped = 0;
        foreach (string file in files)
        {
            foreach (string line in File.ReadLines(file))
            {
                if (!set.TryAdd(engine, termCounts, line)) skipped++;
            }
        }
        return set;
    }

    /// <summary>Adds one "FEN;result" line; false when it cannot be read.</summary>
    public bool TryAdd(ChessEngine engine, int[] termCounts, string line)
    {
        int split = line.LastIndexOf(';');
        if (split < 0 || !double.TryParse(line.AsSpan(split + 1), NumberStyles.Float, CultureInfo.InvariantCulture, out double result)
            || result is not (0 or 0.5 or 1))
            return false;
        try
        {
            engine.SetPosition(line[..split]);
        }
        catch (Exception e) when (e is FormatException or IndexOutOfRangeException or ArgumentException or OverflowException)
        {
            return false;
        }
        engine.CountTerms(termCounts, out int phase, out int rest, out int divisor);
        for (int w = 0; w < termCounts.Length; w++)
        {
            if (termCounts[w] == 0) continue;
            weights.Add((short)w);
            counts.Add((short)termCounts[w]);
        }
        starts.Add(weights.Count);
        results.Add((float)result);
        phases.Add((short)phase);
        untuned.Add(rest);
        divisors.Add((byte)divisor);
        return true;
    }
}
