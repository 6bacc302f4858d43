using Kestrin.Chess.Platform;

namespace Kestrin.Chess.Game.Tests.Shell;

/// <summary>
/// A headless game scene with the camera rig, the interface and the controller, driven frame by frame
/// the way the host drives it (fixed 1/60 s steps).
/// </summary>
internal sealed class ShellHarness : IDisposable
{
    public const float Step = 1f / 60f;

    public ShellHarness(Action<PreferenceStore>? seed = null, string? prefsFolder = null, int screenWidth = 1280, int screenHeight = 720)
    {
        Services = PlatformServices.CreateHeadless(prefsFolder, screenWidth, screenHeight);
        seed?.Invoke(Services.Prefs);
        Scene = new Scene("1", Services);
        var cam = Scene.CreateObject("Camera");
        Camera = cam.AddComponent<Camera>();
        AddAnchor("cameraParentMainMenu", new Vector3(0f, 9f, -12f), new Vector3(30f, 0f, 0f));
        AddAnchor("cameraParentInGame", Vector3.Zero, Vector3.Zero);
        AddAnchor("cameraParentTop", new Vector3(0f, 20f, 0f), new Vector3(90f, 0f, 0f));
        AddAnchor("cameraParentCustomize", new Vector3(6f, 6f, -6f), new Vector3(35f, -40f, 0f));
        AddAnchor("cameraParentBoardCustomize", new Vector3(0f, 8f, -6f), new Vector3(50f, 0f, 0f));
        Scene.CreateObject("mainScriptObj");
        Ctl = GameInterface.Build(Scene);
    }

    private void AddAnchor(string name, Vector3 pos, Vector3 euler)
    {
        var o = Scene.CreateObject(name);
        o.Position = pos;
        o.EulerAngles = euler;
    }

    public PlatformServices Services { get; }
    public Scene Scene { get; }
    public Camera Camera { get; }
    public mainScript Ctl { get; }
    public InputState Input => Services.Input;
    public PreferenceStore Prefs => Services.Prefs;

    public void Frame(Action<InputState>? fill = null)
    {
        Services.Input.BeginFrame();
        fill?.Invoke(Services.Input);
        Services.AdvanceFrame(Step);
        Scene.Tick();
    }

    public void Frames(int n)
    {
        for (int i = 0; i < n; i++) Frame();
    }

    /// <summary>
    /// Frames until no transition is moving or pending (at most ten seconds), then one more frame so the
    /// operation a completed fly-out scheduled (a zero-delay timer) has run.
    /// </summary>
    public void Settle()
    {
        for (int i = 0; i < 600; i++)
        {
            Frame();
            if (Scene.Clock.Time > 0.5f && Ctl.screens.atRest)
            {
                Frame();
                return;
            }
        }
        throw new InvalidOperationException("the interface did not come to rest");
    }

    /// <summary>Starts the scene and lets the main menu fly in.</summary>
    public ShellHarness Started()
    {
        Settle();
        return this;
    }

    public void Back() => Frame(i => i.BackReleased = true);

    public void Go(SCREEN screen)
    {
        Ctl.switchScreen(screen);
        Settle();
    }

    public SceneObject Find(string path) => Scene.Find(path) ?? throw new InvalidOperationException("missing " + path);

    /// <summary>Errors the scene caught in hooks and timers (the platform logs them instead of crashing).</summary>
    public IEnumerable<string> Errors() => Services.Log.Lines.Where(l => l.Contains(" failed: ", StringComparison.Ordinal));

    public void Dispose() => Services.Dispose();
}
