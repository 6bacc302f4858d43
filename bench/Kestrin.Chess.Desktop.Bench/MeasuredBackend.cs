/*
 * Wraps a frame backend and passes its calls on, except Dispose, adding measurement around Render
 * alone. The benchmark loop steps the game through this wrapper and then reads the two Last
 * values; each Render overwrites them, so they must be read before the next frame.
 */
using System.Diagnostics;
using Kestrin.Chess.Desktop.Host;
using Kestrin.Chess.Desktop.Input;
using Kestrin.Chess.Platform;

namespace Kestrin.Chess.Desktop.Bench;

/// <summary>The window with the drawing of each frame timed and its allocations counted apart from the game's.</summary>
internal sealed class MeasuredBackend : IFrameBackend
{
    private readonly IFrameBackend _inner;

    public MeasuredBackend(IFrameBackend inner) => _inner = inner;

    public double LastRenderMs { get; private set; }
    public long LastRenderBytes { get; private set; }

    public int Width => _inner.Width;
    public int Height => _inner.Height;
    public float FrameTime => _inner.FrameTime;
    public bool CloseRequested => _inner.CloseRequested;

    public void Poll(RawInput raw, bool sampleDevices) => _inner.Poll(raw, sampleDevices);

    public bool Render(Scene scene, bool turned180, string? screenshotPath)
    {
        // This counter covers the calling thread only, so allocations made by other threads during
        // the draw are not in the figure.
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        long start = Stopwatch.GetTimestamp();
        bool ok = _inner.Render(scene, turned180, screenshotPath);
        LastRenderMs = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        LastRenderBytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
        return ok;
    }

    public void SetFullScreen(bool fullScreen) => _inner.SetFullScreen(fullScreen);

    // The window belongs to the caller.
    public void Dispose() { }
}
