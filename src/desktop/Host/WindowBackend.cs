using System.Numerics;
using Kestrin.Chess.Desktop.Input;
using Kestrin.Chess.Desktop.Rendering;
using Kestrin.Chess.Platform;
using Raylib_cs;

namespace Kestrin.Chess.Desktop.Host;

/// <summary>
/// The raylib window: resizable, the scene and interface renderers, device input, screenshots. The quality
/// level comes from the preferences and, for Auto, from the driver's renderer name. Multisampling (High on a
/// graphics card) must be chosen before the window exists, so it is decided from the renderer the last run
/// saw; a change of renderer takes effect on the next start (opening a second window in one run is
/// unreliable). A level that wants smooth edges in a window without multisampling gets the edge filter.
/// </summary>
internal sealed class WindowBackend : IFrameBackend
{
    private readonly GpuResources _gpu;
    private readonly SceneRenderer _scene;
    private readonly UiRenderer _ui;
    private readonly FontCache _fonts;
    private readonly BlurPass _blur;
    private readonly OffscreenViewPass _offscreen;
    private bool _closeRequested;
    private GraphicsQuality _chosen;
    private PreferenceStore? _prefs;
    private readonly bool _software;

    public WindowBackend(int width, int height, bool fixedStep, GraphicsQuality chosen = GraphicsQuality.Auto, string? lastRenderer = null)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        MemoryTrim.KeepLargeBlocksMapped();
        bool multisampling = QualityProfile.For(GraphicsQualitySetting.Expect(chosen, lastRenderer),
            GraphicsQualitySetting.IsSoftwareRenderer(lastRenderer)).Multisampling;
        Open(width, height, fixedStep, multisampling);
        RendererName = GlDriver.RendererName();
        var level = GraphicsQualitySetting.Resolve(chosen, RendererName);
        Multisampling = multisampling;
        _chosen = chosen;
        // Escape is the game's back key, never a way out of the program.
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(640, 360);
        Raylib.SetTargetFPS(fixedStep ? 0 : 60);
        _fonts = FontCache.CreateSystem();
        _fonts.Preload();
        Measurer = new TextMeasurer(_fonts);
        _gpu = new GpuResources();
        _software = GraphicsQualitySetting.IsSoftwareRenderer(RendererName);
        _scene = new SceneRenderer(_gpu, QualityProfile.For(level, _software), shadows: Environment.GetEnvironmentVariable("KESTRIN_SHADOW_MAP") != "0");
        _ui = new UiRenderer(_gpu, _fonts, Measurer);
        _blur = new BlurPass(_gpu);
        _offscreen = new OffscreenViewPass();
    }

    private static void Open(int width, int height, bool fixedStep, bool multisampling)
    {
        var flags = ConfigFlags.ResizableWindow;
        if (multisampling) flags |= ConfigFlags.Msaa4xHint;
        if (!fixedStep) flags |= ConfigFlags.VSyncHint;
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(width, height, "Kestrin Chess");
        if (!Raylib.IsWindowReady()) throw new InvalidOperationException("the window could not be opened (is a display available?)");
    }

    /// <summary>
    /// Makes the window as many times larger as the desktop's scale says (raylib reads it from Xft.dpi on
    /// X11), within the monitor, so a 192-dpi desktop gets a window of the same size on screen as elsewhere.
    /// </summary>
    public void FollowDesktopScale()
    {
        float scale = Raylib.GetWindowScaleDPI().X;
        if (scale < 1.05f || scale > 4f) return;
        int monitor = Raylib.GetCurrentMonitor();
        int width = (int)(Raylib.GetScreenWidth() * scale), height = (int)(Raylib.GetScreenHeight() * scale);
        int maxWidth = Raylib.GetMonitorWidth(monitor), maxHeight = Raylib.GetMonitorHeight(monitor);
        if (maxWidth > 0 && maxHeight > 0)
        {
            float fit = MathF.Min(1f, MathF.Min(maxWidth / (float)width, maxHeight / (float)height));
            width = (int)(width * fit);
            height = (int)(height * fit);
        }
        Raylib.SetWindowSize(width, height);
    }

    /// <summary>The OpenGL renderer string of the window's context, or null when the driver gives none.</summary>
    public string? RendererName { get; }
    public bool Multisampling { get; }
    public GraphicsQuality Level => _scene.Quality.Level;

    /// <summary>Follows the stored quality choice from now on, as the settings change it.</summary>
    public void WatchQuality(PreferenceStore prefs)
    {
        _prefs = prefs;
        GraphicsQualitySetting.RememberRenderer(prefs, RendererName);
        FollowQuality();
    }

    private void FollowQuality()
    {
        if (_prefs == null) return;
        var chosen = GraphicsQualitySetting.Read(_prefs);
        if (chosen == _chosen) return;
        _chosen = chosen;
        _scene.ApplyQuality(QualityProfile.For(GraphicsQualitySetting.Resolve(chosen, RendererName), _software));
    }

    public int Width => Math.Max(1, Raylib.GetRenderWidth());
    public int Height => Math.Max(1, Raylib.GetRenderHeight());
    public float FrameTime => Raylib.GetFrameTime();
    public bool CloseRequested => _closeRequested;
    public ITextMeasurer Measurer { get; }
    public IRenderBackend RenderBackend => _scene;
    /// <summary>
    /// The 3D view's size as a share of the window's on each side (0.25-1); below 1 it is drawn off-screen and
    /// stretched over the window under the full-size interface. Only the frame bench changes it, to measure
    /// what the number of pixels costs: on llvmpipe 0.75 saved about a tenth of the processor time, too
    /// little for the softer picture.
    /// </summary>
    internal float RenderScale { get; set; } = 1f;
    /// <summary>False leaves the interface out of the picture (to measure what it costs).</summary>
    internal bool DrawInterface { get; set; } = true;
    internal SceneRenderer SceneRenderer => _scene;
    internal GpuResources Gpu => _gpu;

    public void Poll(RawInput raw, bool sampleDevices)
    {
        if (Raylib.WindowShouldClose()) _closeRequested = true;
        if (!sampleDevices)
        {
            // Scripted runs ignore the devices, but keep raylib's queues from filling up.
            while (Raylib.GetCharPressed() != 0) { }
            return;
        }
        raw.Mouse = Raylib.GetMousePosition();
        raw.LeftDown = Raylib.IsMouseButtonDown(MouseButton.Left);
        raw.RightDown = Raylib.IsMouseButtonDown(MouseButton.Right);
        raw.Wheel = Raylib.GetMouseWheelMove();
        DesktopKeys down = DesktopKeys.None, pressed = DesktopKeys.None;
        Key(KeyboardKey.Escape, DesktopKeys.Escape, ref down, ref pressed);
        Key(KeyboardKey.Enter, DesktopKeys.Enter, ref down, ref pressed);
        Key(KeyboardKey.KpEnter, DesktopKeys.Enter, ref down, ref pressed);
        Key(KeyboardKey.Backspace, DesktopKeys.Backspace, ref down, ref pressed);
        if (Raylib.IsKeyPressedRepeat(KeyboardKey.Backspace)) pressed |= DesktopKeys.Backspace;
        Key(KeyboardKey.Left, DesktopKeys.Left, ref down, ref pressed);
        Key(KeyboardKey.Right, DesktopKeys.Right, ref down, ref pressed);
        Key(KeyboardKey.Up, DesktopKeys.Up, ref down, ref pressed);
        Key(KeyboardKey.Down, DesktopKeys.Down, ref down, ref pressed);
        Key(KeyboardKey.Equal, DesktopKeys.Plus, ref down, ref pressed);
        Key(KeyboardKey.KpAdd, DesktopKeys.Plus, ref down, ref pressed);
        Key(KeyboardKey.Minus, DesktopKeys.Minus, ref down, ref pressed);
        Key(KeyboardKey.KpSubtract, DesktopKeys.Minus, ref down, ref pressed);
        Key(KeyboardKey.F11, DesktopKeys.F11, ref down, ref pressed);
        Key(KeyboardKey.Home, DesktopKeys.Home, ref down, ref pressed);
        Key(KeyboardKey.End, DesktopKeys.End, ref down, ref pressed);
        Key(KeyboardKey.LeftControl, DesktopKeys.Control, ref down, ref pressed);
        Key(KeyboardKey.RightControl, DesktopKeys.Control, ref down, ref pressed);
        Key(KeyboardKey.C, DesktopKeys.C, ref down, ref pressed);
        Key(KeyboardKey.V, DesktopKeys.V, ref down, ref pressed);
        raw.KeysDown = down;
        raw.KeysPressed = pressed;
        for (int c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
            if (c >= 32 && c < 0x10000) raw.AddTyped((char)c);
    }

    private static void Key(KeyboardKey k, DesktopKeys d, ref DesktopKeys down, ref DesktopKeys pressed)
    {
        if (Raylib.IsKeyDown(k)) down |= d;
        if (Raylib.IsKeyPressed(k)) pressed |= d;
    }

    public bool Render(Scene scene, bool turned180, string? screenshotPath)
    {
        int w = Width, h = Height;
        bool ok = true;
        FollowQuality();
        Raylib.BeginDrawing();
        // The blur needs neither smoothing nor a smaller view: it softens everything anyway.
        bool smooth = _scene.Quality.SmoothEdges && !Multisampling;
        if (BlurPass.BlurredCamera(scene) != null || (!smooth && RenderScale >= 1f))
            _blur.RenderScene(_scene, scene, w, h, turned180);
        else if (RenderScale < 1f || !_offscreen.RenderSmoothedInPlace(_scene, scene, w, h, turned180))
            _offscreen.RenderScene(_scene, scene, w, h, turned180, Math.Clamp(RenderScale, 0.25f, 1f), smooth);
        if (DrawInterface) _ui.Render(scene, w, h, turned180);
        Rlgl.DrawRenderBatchActive();
        if (screenshotPath != null) ok = SaveScreenshot(screenshotPath);
        Raylib.EndDrawing();
        _gpu.EndFrame();
        _fonts.EndFrame();
        return ok;
    }

    /// <summary>Writes the back buffer to exactly the given path (raylib's own screenshot drops the folder).</summary>
    private static bool SaveScreenshot(string path)
    {
        try
        {
            string full = Path.GetFullPath(path);
            string? dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            bool ok = ExportBackBuffer(full);
            if (!ok) Console.Error.WriteLine($"kestrin-chess: could not write the picture '{full}'");
            return ok;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            Console.Error.WriteLine($"kestrin-chess: could not write the picture '{path}': {e.Message}");
            return false;
        }
    }

    /// <summary>
    /// The back buffer at its own size: raylib's LoadImageFromScreen multiplies the size by the desktop's
    /// scale, which on a scaled desktop reads past a buffer that is not scaled.
    /// </summary>
    private static unsafe bool ExportBackBuffer(string path)
    {
        int width = Raylib.GetRenderWidth(), height = Raylib.GetRenderHeight();
        byte* pixels = Rlgl.ReadScreenPixels(width, height);
        try
        {
            var image = new Image { Data = pixels, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            return Raylib.ExportImage(image, path);
        }
        finally
        {
            Raylib.MemFree(pixels);
        }
    }

    public void SetFullScreen(bool fullScreen)
    {
        if (Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode) != fullScreen) Raylib.ToggleBorderlessWindowed();
    }

    public void Dispose()
    {
        _blur.Dispose();
        _offscreen.Dispose();
        _scene.Dispose();
        _gpu.Dispose();
        _fonts.Dispose();
        Raylib.CloseWindow();
    }
}
