using System.Numerics;
using Kestrin.Chess.Desktop.Automation;
using Kestrin.Chess.Desktop.Input;
using Kestrin.Chess.Platform;

namespace Kestrin.Chess.Desktop.Host;

/// <summary>
/// The frame: input sampled (from the devices or the script), clocks advanced, input handed to the
/// scene, the scene ticked, then drawn. Exit codes: 0 normal end, 3 a script line failed.
/// </summary>
internal sealed class GameLoop : IAutomationHost, IPointerRegions
{
    public const int ExitOk = 0;
    public const int ExitScriptFailed = 3;
    public const float FixedStep = 1f / 60f;
    /// <summary>A stall (a dragged window, a slow disk) advances the clocks by at most this much in one frame.</summary>
    public const float MaxStep = 1f / 3f;

    private readonly IFrameBackend _backend;
    private readonly Options _options;
    private readonly PlatformServices _services;
    private readonly IApplication _app;
    private readonly DesktopApplication? _desktopApp;
    private readonly RawInput _raw = new();
    private readonly MappedInput _mapped = new();
    private readonly InputMapper _mapper = new();
    private readonly ScriptRunner? _script;
    private readonly Scene _initialScene;
    private readonly MemoryTrim _memoryTrim = new();
    private string? _pendingScreenshot;
    private bool _quit;
    private bool _screenshotFailed;

    public GameLoop(IFrameBackend backend, Options options, PlatformServices services, Func<PlatformServices, Scene> createScene,
        IReadOnlyList<ScriptCommand>? script)
    {
        _backend = backend;
        _options = options;
        _services = services;
        _app = services.App;
        _desktopApp = _app as DesktopApplication;
        SyncScreenSize();
        // With a fixed step a run must be repeatable: scenes then load within a frame, not beside it.
        services.Loader.Synchronous = options.FixedStep;
        _initialScene = createScene(services);
        if (services.Loader.ActiveScene == null) services.Loader.SetActive(_initialScene);
        if (script != null) _script = new ScriptRunner(script, this);
    }

    public Scene Scene => _services.Loader.ActiveScene ?? _initialScene;
    public int Width => _backend.Width;
    public int Height => _backend.Height;
    public bool Turned180 => _desktopApp?.Turned180 ?? _app.Orientation is ScreenOrientation.LandscapeRight or ScreenOrientation.PortraitUpsideDown;
    public long FramesRun { get; private set; }
    public PlatformServices Services => _services;

    public void RequestScreenshot(string path) => _pendingScreenshot = path;
    public void RequestQuit() => _quit = true;

    /// <summary>Runs until the window closes, the game quits, the frame count is reached or the script ends.</summary>
    public int Run()
    {
        // Saving a game changes several preferences in one frame: write the file once per frame, not per key.
        var prefs = _services.Prefs;
        prefs.DeferWrites = true;
        try
        {
            while (true)
            {
                int? code = Step();
                prefs.Flush();
                if (code.HasValue) return code.Value;
            }
        }
        finally
        {
            // Leaving the mode writes what a frame cut short by an exception left pending.
            prefs.DeferWrites = false;
        }
    }

    /// <summary>One frame; returns an exit code when the run is over.</summary>
    public int? Step()
    {
        _raw.BeginFrame();
        _backend.Poll(_raw, sampleDevices: _script == null);
        if (_backend.CloseRequested) return ExitOk;
        if (_script != null)
        {
            try
            {
                _script.BeforeFrame(_raw);
            }
            catch (ScriptException e)
            {
                Console.Error.WriteLine($"kestrin-chess: {e.Message}");
                return ExitScriptFailed;
            }
        }

        float dt = _options.FixedStep || FramesRun == 0 ? FixedStep : Math.Min(_backend.FrameTime, MaxStep);
        _services.AdvanceFrame(dt);
        SyncScreenSize();
        var scene = Scene;

        _mapper.Map(_raw, dt, Width, Height, Turned180, this, _mapped);
        CopyInput(_mapped, _services.Input);
        if (_mapped.ToggleFullScreen && _desktopApp != null) _desktopApp.FullScreen = !_desktopApp.FullScreen;

        scene.Tick();

        if (_desktopApp is { FullScreenChangePending: true })
        {
            _desktopApp.FullScreenChangePending = false;
            _backend.SetFullScreen(_desktopApp.FullScreen);
        }

        FramesRun++;
        bool last = (_options.Frames > 0 && FramesRun >= _options.Frames) || _quit || _app.QuitRequested
                    || (_script != null && _script.Finished);
        string? shot = _pendingScreenshot;
        _pendingScreenshot = null;
        if (last && shot == null && _options.ScreenshotFile != null) shot = _options.ScreenshotFile;
        if (!_backend.Render(Scene, Turned180, shot)) _screenshotFailed = true;
        _memoryTrim.AfterFrame(Scene);
        if (last) return _screenshotFailed ? 1 : ExitOk;
        return null;
    }

    private void SyncScreenSize()
    {
        if (_app is DesktopApplication d)
        {
            d.ScreenWidth = _backend.Width;
            d.ScreenHeight = _backend.Height;
        }
    }

    private static readonly (DesktopKeys Desk, Key Key)[] KeyMap =
    {
        (DesktopKeys.Escape, Key.Escape), (DesktopKeys.Enter, Key.Enter), (DesktopKeys.Backspace, Key.Backspace),
        (DesktopKeys.Left, Key.Left), (DesktopKeys.Right, Key.Right), (DesktopKeys.Up, Key.Up), (DesktopKeys.Down, Key.Down),
        (DesktopKeys.Plus, Key.Plus), (DesktopKeys.Minus, Key.Minus), (DesktopKeys.F11, Key.F11),
        (DesktopKeys.Home, Key.Home), (DesktopKeys.End, Key.End), (DesktopKeys.Control, Key.LeftControl),
        (DesktopKeys.C, Key.C), (DesktopKeys.V, Key.V),
    };

    private DesktopKeys _prevKeys;

    private void CopyInput(MappedInput m, InputState input)
    {
        input.BeginFrame();
        for (int i = 0; i < m.TouchCount; i++) input.AddTouch(m.Touches[i]);
        input.SetPointer(m.PointerPosition, m.PointerHeld, m.PointerPressed, m.PointerReleased);
        input.BackReleased = m.BackReleased;
        input.Wheel = m.Wheel;
        input.Backspace = m.Backspace;
        input.Enter = m.Enter;
        if (m.TypedCount > 0) input.TypedText = new string(m.Typed, 0, m.TypedCount);
        foreach (var (desk, key) in KeyMap)
        {
            bool down = (m.KeysDown & desk) != 0;
            bool pressed = (m.KeysPressed & desk) != 0;
            bool released = (_prevKeys & desk) != 0 && !down;
            input.SetKey(key, down, pressed, released);
        }
        _prevKeys = m.KeysDown;
    }

    // ---- where a press lands

    public bool IsOverUi(Vector2 screenPoint) => Scene.Ui.RaycastGraphic(screenPoint) != null;

    public bool IsOverBoard(Vector2 screenPoint)
    {
        var scene = Scene;
        var cam = scene.MainCamera;
        if (cam == null) return false;
        var ray = cam.ScreenPointToRay(screenPoint);
        return scene.Physics.Raycast(ray, 1000f, ~0, out var hit) && hit.Object != null
               && hit.Object.Name.StartsWith("Place_", StringComparison.Ordinal);
    }
}
