using System.Diagnostics;
using Kestrin.Chess.Platform;
using Raylib_cs;

namespace Kestrin.Chess.Desktop.Host;

/// <summary>The application as the game sees it, backed by the raylib window.</summary>
internal sealed class DesktopApplication : IApplication
{
    private readonly bool _forceWindowed;
    private readonly bool _fixedStep;
    private bool _fullScreen;
    private int _targetFps = 60;

    public DesktopApplication(bool forceWindowed, bool fixedStep, string version)
    {
        _forceWindowed = forceWindowed;
        _fixedStep = fixedStep;
        Version = version;
    }

    public string Version { get; }
    public string StoreIdentifier => "com.kestrin.chess";
    /// <summary>The drawable size, refreshed by the host at the start of every frame.</summary>
    public int ScreenWidth { get; set; } = 1280;
    public int ScreenHeight { get; set; } = 720;
    public ScreenOrientation Orientation { get; set; } = ScreenOrientation.LandscapeLeft;
    public bool QuitRequested { get; private set; }
    /// <summary>A full-screen change the host carries out between frames.</summary>
    public bool FullScreenChangePending { get; set; }

    /// <summary>The second landscape side (and upside-down portrait) is drawn turned by half a turn.</summary>
    public bool Turned180 => Orientation is ScreenOrientation.LandscapeRight or ScreenOrientation.PortraitUpsideDown;

    public bool FullScreen
    {
        get => _fullScreen;
        set
        {
            if (_forceWindowed) value = false;
            if (value == _fullScreen) return;
            _fullScreen = value;
            FullScreenChangePending = true;
        }
    }

    public int TargetFrameRate
    {
        get => _targetFps;
        set
        {
            _targetFps = value;
            if (!_fixedStep) Raylib.SetTargetFPS(value > 0 ? value : 0);
        }
    }

    public void Quit() => QuitRequested = true;

    /// <summary>Opens web addresses with the system's opener, passed as one argument (never through a shell).</summary>
    public void OpenUrl(string url)
    {
        if (string.IsNullOrWhiteSpace(url)) return;
        if (!Uri.TryCreate(url.Trim(), UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttps && uri.Scheme != Uri.UriSchemeHttp))
            return;
        try
        {
            ProcessStartInfo psi;
            if (OperatingSystem.IsWindows()) psi = new ProcessStartInfo(uri.AbsoluteUri) { UseShellExecute = true };
            else
            {
                psi = new ProcessStartInfo(OperatingSystem.IsMacOS() ? "open" : "xdg-open") { UseShellExecute = false };
                psi.ArgumentList.Add(uri.AbsoluteUri);
            }
            Process.Start(psi)?.Dispose();
        }
        catch (Exception)
        {
            // No opener on this machine: nothing happens, as with an empty address.
        }
    }

    public void SetResolution(int width, int height, bool fullScreen)
    {
        if (width > 0 && height > 0 && !Raylib.IsWindowFullscreen()) Raylib.SetWindowSize(width, height);
        FullScreen = fullScreen;
    }
}
