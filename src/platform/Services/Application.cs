namespace Kestrin.Chess.Platform;

public enum ScreenOrientation { LandscapeLeft, LandscapeRight, Portrait, PortraitUpsideDown, AutoRotation }

/// <summary>The application as the game sees it: version, window, quitting, links.</summary>
public interface IApplication
{
    string Version { get; }
    string StoreIdentifier { get; }
    int ScreenWidth { get; }
    int ScreenHeight { get; }
    bool FullScreen { get; set; }
    int TargetFrameRate { get; set; }
    ScreenOrientation Orientation { get; set; }
    bool QuitRequested { get; }
    void Quit();
    /// <summary>Opens an address in the system's browser; empty addresses are ignored.</summary>
    void OpenUrl(string url);
    /// <summary>Changes the window size (or the full-screen resolution).</summary>
    void SetResolution(int width, int height, bool fullScreen);
}

/// <summary>An application without a window: a fixed screen size, links and quitting only recorded.</summary>
public sealed class HeadlessApplication : IApplication
{
    private readonly List<string> _opened = new();

    public HeadlessApplication(int width = 1280, int height = 720, string version = "1.0")
    {
        ScreenWidth = width;
        ScreenHeight = height;
        Version = version;
    }

    public string Version { get; set; }
    public string StoreIdentifier { get; set; } = "com.kestrin.chess";
    public int ScreenWidth { get; set; }
    public int ScreenHeight { get; set; }
    public bool FullScreen { get; set; }
    public int TargetFrameRate { get; set; } = 60;
    public ScreenOrientation Orientation { get; set; } = ScreenOrientation.LandscapeLeft;
    public bool QuitRequested { get; private set; }
    public IReadOnlyList<string> OpenedUrls => _opened;

    public void Quit() => QuitRequested = true;

    public void OpenUrl(string url)
    {
        if (!string.IsNullOrWhiteSpace(url)) _opened.Add(url);
    }

    public void SetResolution(int width, int height, bool fullScreen)
    {
        ScreenWidth = Math.Max(1, width);
        ScreenHeight = Math.Max(1, height);
        FullScreen = fullScreen;
    }
}

/// <summary>Draws a camera on demand (a mirror's reflection pass); installed by the desktop renderer.</summary>
public interface IRenderBackend
{
    void RenderCamera(Camera camera);
}
