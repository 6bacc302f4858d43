using Kestrin.Chess.Desktop.Input;
using Kestrin.Chess.Platform;

namespace Kestrin.Chess.Desktop.Host;

/// <summary>What the main loop needs from a window (or from running without one).</summary>
internal interface IFrameBackend : IDisposable
{
    int Width { get; }
    int Height { get; }
    /// <summary>Seconds the last frame took (wall clock).</summary>
    float FrameTime { get; }
    bool CloseRequested { get; }

    /// <summary>Reads the mouse and keyboard into <paramref name="raw"/> when <paramref name="sampleDevices"/>; always checks for a close request.</summary>
    void Poll(RawInput raw, bool sampleDevices);

    /// <summary>Draws the frame; writes it to <paramref name="screenshotPath"/> when given. Returns false when the picture could not be written.</summary>
    bool Render(Scene scene, bool turned180, string? screenshotPath);

    void SetFullScreen(bool fullScreen);
}

/// <summary>Running without a window: the same loop, nothing drawn, no graphics or sound library touched.</summary>
internal sealed class HeadlessBackend : IFrameBackend
{
    public HeadlessBackend(int width, int height)
    {
        Width = width;
        Height = height;
    }

    public int Width { get; }
    public int Height { get; }
    public float FrameTime => 1f / 60f;
    public bool CloseRequested => false;

    public void Poll(RawInput raw, bool sampleDevices) { }

    public bool Render(Scene scene, bool turned180, string? screenshotPath)
    {
        if (screenshotPath != null) Console.Error.WriteLine($"kestrin-chess: no window, no picture for '{screenshotPath}'");
        return true;
    }

    public void SetFullScreen(bool fullScreen) { }

    public void Dispose() { }
}
