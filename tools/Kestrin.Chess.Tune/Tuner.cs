namespace Kestrin.Chess.Tune;

/// <summary>
/// Fits the evaluation's weights to game results: the expected score of a position is
/// sigmoid(K x evaluation), and the weights minimise the mean squared error between it and the result.
/// K is fitted first, to the starting weights, and then held; the weights follow by gradient descent (Adam).
/// </summary>
internal sealed class Tuner
{
    private const int PhaseScale = 256;

    private readonly TuningSet set;
    private readonly int threads;
    // Middlegame weights at 2 * w, endgame weights at 2 * w + 1.
    public double[] Weights { get; }
    public double K { get; private set; }
    // Where the weights started: the fit is pulled back towards them (L2), so that weights the data says
    // little about stay where they were.
    private readonly double[] start;

    public Tuner(TuningSet set, int[] packed, int threads)
    {
        this.set = set;
        this.threads = Math.Max(1, threads);
        Weights = new double[packed.Length * 2];
        for (int w = 0; w < packed.Length; w++)
        {
            Weights[2 * w] = Engine.ExpertWeights.Middlegame(packed[w]);
            Weights[2 * w + 1] = Engine.ExpertWeights.Endgame(packed[w]);
        }
        start = (double[])Weights.Clone();
    }

    /// <summary>The evaluation of position <paramref name="i"/> from White's side under the current weights.</summary>
    public double Evaluate(int i)
    {
        double mg = 0, eg = 0;
        for (int e = set.Start(i); e < set.End(i); e++)
        {
            int w = set.Weight(e), n = set.TermCount(e);
            mg += Weights[2 * w] * n;
            eg += Weights[2 * w + 1] * n;
        }
        int phase = set.Phase(i);
        return ((mg * phase + eg * (PhaseScale - phase)) / PhaseScale + set.Untuned(i)) / set.Divisor(i);
    }

    private static double Sigmoid(double k, double eval) => 1 / (1 + Math.Exp(-k * eval));

    /// <summary>Mean squared error over the positions <paramref name="from"/> to <paramref name="to"/> - 1 at scale <paramref name="k"/>.</summary>
    public double Error(double k, int from, int to)
    {
        double total = 0;
        object gate = new();
        Parallel.For(0, threads, t =>
        {
            double sum = 0;
            for (int i = from + t; i < to; i += threads)
            {
                double d = set.Result(i) - Sigmoid(k, Evaluate(i));
                sum += d * d;
            }
            lock (gate) total += sum;
        });
        return total / Math.Max(1, to - from);
    }

    /// <summary>Finds the K with the least error for the current weights (golden-section search; the error is unimodal in K).</summary>
    public double FitK(int from, int to)
    {
        double lo = 0.0005, hi = 0.05;
        double ratio = (Math.Sqrt(5) - 1) / 2;
        double a = hi - ratio * (hi - lo), b = lo + ratio * (hi - lo);
        double ea = Error(a, from, to), eb = Error(b, from, to);
        for (int step = 0; step < 40; step++)
        {
            if (ea < eb)
            {
                hi = b;
                b = a;
                eb = ea;
                a = hi - ratio * (hi - lo);
                ea = Error(a, from, to);
            }
            else
            {
                lo = a;
                a = b;
                ea = eb;
                b = lo + ratio * (hi - lo);
                eb = Error(b, from, to);
            }
        }
        K = (lo + hi) / 2;
        return K;
    }

    /// <summary>
    /// Runs <paramref name="epochs"/> full passes of Adam over positions 0 to <paramref name="to"/> - 1 with
    /// step <paramref name="rate"/> (hundredths of a pawn), adding <paramref name="pull"/> x (weight - start)²
    /// per weight to the error; <paramref name="report"/> hears the epoch every so often.
    /// </summary>
    public void Descend(int to, int epochs, double rate, double pull = 0, Action<int>? report = null)
    {
        int n = Weights.Length;
        var m = new double[n];
        var v = new double[n];
        const double beta1 = 0.9, beta2 = 0.999, epsilon = 1e-8;
        var partials = new double[threads][];
        for (int t = 0; t < threads; t++) partials[t] = new double[n];

        for (int epoch = 1; epoch <= epochs; epoch++)
        {
            double[] gradient = Gradient(to, partials);
            // The error's gradient is summed over the positions without its factor 2 / N: the pull's likewise.
            for (int j = 0; j < n; j++) gradient[j] += pull * to * (Weights[j] - start[j]);
            double correction1 = 1 - Math.Pow(beta1, epoch), correction2 = 1 - Math.Pow(beta2, epoch);
            for (int j = 0; j < n; j++)
            {
                m[j] = beta1 * m[j] + (1 - beta1) * gradient[j];
                v[j] = beta2 * v[j] + (1 - beta2) * gradient[j] * gradient[j];
                Weights[j] -= rate * (m[j] / correction1) / (Math.Sqrt(v[j] / correction2) + epsilon);
            }
            if (report != null && (epoch % 100 == 0 || epoch == epochs)) report(epoch);
        }
    }

    /// <summary>The gradient of the error over positions 0 to <paramref name="to"/> - 1, summed over the threads' partial sums.</summary>
    private double[] Gradient(int to, double[][] partials)
    {
        Parallel.For(0, threads, t =>
        {
            double[] g = partials[t];
            Array.Clear(g);
            for (int i = t; i < to; i += threads)
            {
                double s = Sigmoid(K, Evaluate(i));
                // d(error)/d(eval), the factor 2 / N left out: Adam does not depend on the gradient's scale.
                double common = (s - set.Result(i)) * s * (1 - s) * K / set.Divisor(i);
                double mgShare = common * set.Phase(i) / PhaseScale, egShare = common - mgShare;
                for (int e = set.Start(i); e < set.End(i); e++)
                {
                    int w = set.Weight(e), count = set.TermCount(e);
                    g[2 * w] += mgShare * count;
                    g[2 * w + 1] += egShare * count;
                }
            }
        });
        double[] sum = partials[0];
        for (int t = 1; t < threads; t++)
        {
            double[] g = partials[t];
            for (int j = 0; j < sum.Length; j++) sum[j] += g[j];
        }
        return sum;
    }

    /// <summary>The weights rounded and packed as the engine's table holds them.</summary>
    public int[] Packed()
    {
        var packed = new int[Weights.Length / 2];
        for (int w = 0; w < packed.Length; w++)
            packed[w] = Engine.ExpertWeights.S((int)Math.Round(Weights[2 * w]), (int)Math.Round(Weights[2 * w + 1]));
        return packed;
    }
}
