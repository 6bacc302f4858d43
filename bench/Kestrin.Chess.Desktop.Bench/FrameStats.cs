/*
 * Collects times, allocations and draw counters of one scenario's measured frames and turns them
 * into two lines of text. The bench loop calls Add for each frame that counts, then reads Summary
 * and Passes once the run is over. Times and bytes are kept per frame because the percentile and
 * maximum need single values, while the pass counters are only summed. Count is at once the next
 * free slot, the number of filled slots and the divisor of the means.
 */
using System.Globalization;
using Kestrin.Chess.Desktop.Rendering;

namespace Kestrin.Chess.Desktop.Bench;

/// <summary>Per-frame times and allocations of one scenario, and their summary line.</summary>
internal sealed class FrameStats
{
    /// <summary>
    /// The four arrays run in parallel: one index is the same frame in each, and only the first
    /// Count entries are filled.
    /// </summary>
    private readonly double[] _ms;
    private readonly long[] _bytes;
    private readonly long[] _renderBytes;
    private readonly double[] _renderMs;
    private long _hiddenReflections, _shadowedDraws, _mainDraws, _mainTris, _mirrorDraws, _mirrorTris, _shadowDraws, _shadowTris;
    private int _mirrorFrames, _shadowFrames;

    /// <summary>
    /// The capacity is a hard limit, since the arrays do not grow and an Add beyond it throws.
    /// </summary>
    public FrameStats(int capacity)
    {
        _ms = new double[capacity];
        _bytes = new long[capacity];
        _renderBytes = new long[capacity];
        _renderMs = new double[capacity];
    }

    public int Count { get; private set; }

    public void Add(double ms, long bytes, double renderMs, long renderBytes, in PassCounters passes)
    {
        _mainDraws += passes.MainDraws;
        _shadowedDraws += passes.ShadowedDraws;
        _hiddenReflections += passes.HiddenReflections;
        _mainTris += passes.MainTriangles;
        _mirrorDraws += passes.MirrorDraws;
        _mirrorTris += passes.MirrorTriangles;
        _shadowDraws += passes.ShadowDraws;
        _shadowTris += passes.ShadowTriangles;
        if (passes.MirrorDraws > 0) _mirrorFrames++;
        if (passes.ShadowDraws > 0) _shadowFrames++;
        _ms[Count] = ms;
        _bytes[Count] = bytes;
        _renderMs[Count] = renderMs;
        _renderBytes[Count] = renderBytes;
        Count++;
    }

    public string Summary()
    {
        if (Count == 0) return "no frames measured";
        // Sorts a copy, so the stored times stay in step with the other arrays.
        var ms = _ms.AsSpan(0, Count).ToArray();
        Array.Sort(ms);
        double mean = ms.Average();
        // Nearest rank: 600 frames give index 593, leaving six slower ones; below 100 frames this
        // is the maximum.
        double p99 = ms[Math.Min(Count - 1, (int)Math.Ceiling(Count * 0.99) - 1)];
        double max = ms[^1];
        var bytes = _bytes.AsSpan(0, Count);
        long total = 0, most = 0, render = 0;
        int allocating = 0;
        for (int i = 0; i < Count; i++)
        {
            total += bytes[i];
            most = Math.Max(most, bytes[i]);
            render += _renderBytes[i];
            if (bytes[i] > 0) allocating++;
        }
        double renderMean = _renderMs.AsSpan(0, Count).ToArray().Average();
        return string.Create(CultureInfo.InvariantCulture,
            $"frames {Count}: mean {mean:0.00} ms ({1000 / mean:0} fps), p99 {p99:0.00} ms, max {max:0.00} ms; drawing {renderMean:0.00} ms; " +
            $"allocated {total / (double)Count:0.0} B/frame (max {most} B, {allocating} frames allocating; drawing {render / (double)Count:0.0} B/frame)");
    }

    /// <summary>Mean draw calls and triangles per frame in each pass, and how often the kept passes were drawn.</summary>
    public string Passes()
    {
        // Without this return the whole-number percentages below would divide by zero.
        if (Count == 0) return "";
        // A double, so the means keep their fractions; the percentages divide integers and round
        // down, 2 of 3 frames giving 66.
        double n = Count;
        return string.Create(CultureInfo.InvariantCulture,
            $"per frame: main {_mainDraws / n:0} draws {_mainTris / n / 1000:0.0}k triangles; " +
            $"mirror {_mirrorDraws / n:0} draws {_mirrorTris / n / 1000:0.0}k triangles (drawn in {_mirrorFrames * 100 / Count}% of frames); " +
            $"shadow {_shadowDraws / n:0} draws {_shadowTris / n / 1000:0.0}k triangles (drawn in {_shadowFrames * 100 / Count}% of frames); " +
            $"{_shadowedDraws / n:0} draws read the shadow map; {_hiddenReflections / n:0.0} reflections hidden under the board");
    }
}
