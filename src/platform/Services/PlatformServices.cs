namespace Kestrin.Chess.Platform;

/// <summary>
/// The application-wide services every scene shares. The host creates one set, then each frame calls
/// <see cref="AdvanceFrame"/> (clocks, audio, finished web requests, scene activation), fills
/// <see cref="Input"/>, and ticks the active scene.
/// </summary>
public sealed class PlatformServices : IDisposable
{
    public PlatformServices(PreferenceStore? prefs = null, IApplication? app = null, IAudioOutput? audio = null,
        DebugLog? log = null, RandomSource? random = null)
    {
        Log = log ?? new DebugLog();
        Prefs = prefs ?? new PreferenceStore(Log);
        App = app ?? new HeadlessApplication();
        Audio = audio ?? new NullAudioOutput();
        Random = random ?? RandomSource.FromClock();
        Http = new WebRequests(Log);
        Loader = new SceneLoader(this);
    }

    /// <summary>Headless services with preferences in <paramref name="prefsFolder"/> (in memory when null).</summary>
    public static PlatformServices CreateHeadless(string? prefsFolder = null, int width = 1280, int height = 720)
    {
        var log = new DebugLog();
        var prefs = prefsFolder == null ? new PreferenceStore(log) : new PreferenceStore(prefsFolder, log);
        return new PlatformServices(prefs, new HeadlessApplication(width, height), new NullAudioOutput(), log);
    }

    public GameClock Clock { get; } = new();
    public InputState Input { get; } = new();
    public PreferenceStore Prefs { get; set; }
    public IAudioOutput Audio { get; set; }
    public WebRequests Http { get; set; }
    public AssetRegistry Assets { get; } = new();
    public IApplication App { get; set; }
    public DebugLog Log { get; }
    public RandomSource Random { get; set; }
    public SceneLoader Loader { get; }
    /// <summary>The system clipboard; the host puts the window's in place of this one of the process.</summary>
    public IClipboard Clipboard { get; set; } = new MemoryClipboard();
    /// <summary>Where games are kept; in memory until the host gives it a folder.</summary>
    public GameArchive Games { get; set; } = new();
    /// <summary>The text of a game file named on the command line, for the game to open once it is up; null for none.</summary>
    public string? GameToOpen { get; set; }
    /// <summary>Pixels per layout unit the player chose for the interface; 0 = as large as the window fits.</summary>
    public float UiScale { get; set; }
    public ITextMeasurer TextMeasurer { get; set; } = new ApproximateTextMeasurer();
    /// <summary>Draws a camera on demand; null when running without a window.</summary>
    public IRenderBackend? Renderer { get; set; }

    /// <summary>The start of a frame: advances the clocks by <paramref name="realDeltaTime"/>, lets the audio keep time, runs the callbacks of finished web requests, activates a loaded scene.</summary>
    public void AdvanceFrame(float realDeltaTime)
    {
        Clock.Advance(realDeltaTime);
        Audio.Update(Clock.RealDeltaTime);
        Http.DeliverCompleted();
        Loader.Update();
    }

    public void Dispose()
    {
        // A host that defers preference writes may stop without its last end-of-frame flush.
        Prefs.Flush();
        Http.Dispose();
        Log.File?.Dispose();
    }
}
