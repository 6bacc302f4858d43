namespace Kestrin.Chess.Platform;

/// <summary>A background scene load: progress, held activation, completion.</summary>
public sealed class LoadOperation
{
    private float _progress;

    internal LoadOperation(string sceneName) => SceneName = sceneName;

    public string SceneName { get; }
    /// <summary>0..0.9 while building or while activation is held back, 1 once the scene is active.</summary>
    public float Progress => Volatile.Read(ref _progress);
    /// <summary>While false, a finished build waits at 0.9 and the old scene stays.</summary>
    public bool AllowActivation { get; set; } = true;
    public bool IsDone { get; internal set; }
    /// <summary>The scene once built (before activation too).</summary>
    public Scene? Scene { get; internal set; }
    public Exception? Error { get; internal set; }
    internal volatile bool Built;

    internal void SetProgress(float p) => Volatile.Write(ref _progress, p);
}

/// <summary>
/// The scenes of the program by name (and by index in registration order). A builder makes a scene
/// from the services and reports its progress 0..1; LoadAsync runs it on a background thread with no
/// component hooks, and <see cref="Update"/> (on the frame thread) activates it once it is built and
/// allowed to: the old scene is unloaded and the new one's hooks run.
/// </summary>
public sealed class SceneLoader
{
    public delegate Scene SceneBuilder(PlatformServices services, Action<float> progress);

    private readonly PlatformServices _services;
    private readonly List<(string Name, SceneBuilder Builder)> _scenes = new();
    private readonly List<LoadOperation> _loading = new();

    internal SceneLoader(PlatformServices services) => _services = services;

    public Scene? ActiveScene { get; private set; }
    /// <summary>Raised on the frame thread when a scene becomes the active one.</summary>
    public event Action<Scene>? SceneActivated;

    public int SceneCount => _scenes.Count;

    /// <summary>
    /// Background loads build on the calling thread, inside <see cref="LoadAsync(string)"/>: a run with a
    /// fixed frame step then sees the scene after the same number of frames every time.
    /// </summary>
    public bool Synchronous { get; set; }

    public void Register(string name, SceneBuilder builder)
    {
        for (int i = 0; i < _scenes.Count; i++)
            if (_scenes[i].Name == name) { _scenes[i] = (name, builder); return; }
        _scenes.Add((name, builder));
    }

    public string NameOf(int index) => _scenes[index].Name;

    private SceneBuilder BuilderOf(string name)
    {
        foreach (var (n, b) in _scenes) if (n == name) return b;
        throw new ArgumentException($"no scene named '{name}'", nameof(name));
    }

    /// <summary>Builds and activates a scene at once, on the calling thread.</summary>
    public Scene Load(string name)
    {
        var builder = BuilderOf(name);
        Scene.EnterBackgroundBuild();
        Scene scene;
        try { scene = builder(_services, static _ => { }); }
        finally { Scene.LeaveBackgroundBuild(); }
        Activate(scene);
        return scene;
    }

    public Scene Load(int index) => Load(_scenes[index].Name);

    /// <summary>Makes an already built scene the active one (the host's first scene, tests).</summary>
    public void SetActive(Scene scene) => Activate(scene);

    public LoadOperation LoadAsync(string name)
    {
        var builder = BuilderOf(name);
        var op = new LoadOperation(name);
        _loading.Add(op);
        if (Synchronous) Build(op, builder);
        else Task.Run(() => Build(op, builder));
        return op;
    }

    private void Build(LoadOperation op, SceneBuilder builder)
    {
        Scene.EnterBackgroundBuild();
        try
        {
            op.Scene = builder(_services, p => op.SetProgress(0.9f * Math.Clamp(p, 0f, 1f)));
        }
        catch (Exception e)
        {
            op.Error = e;
            _services.Log.Write($"loading scene '{op.SceneName}' failed: {e}");
        }
        finally
        {
            Scene.LeaveBackgroundBuild();
        }
        if (op.Error == null) op.SetProgress(0.9f);
        op.Built = true;
    }

    public LoadOperation LoadAsync(int index) => LoadAsync(_scenes[index].Name);

    /// <summary>Called by the host once a frame: activates loads that are built and allowed to.</summary>
    public void Update()
    {
        for (int i = 0; i < _loading.Count; i++)
        {
            var op = _loading[i];
            if (!op.Built) continue;
            if (op.Error != null)
            {
                op.IsDone = true;
                _loading.RemoveAt(i--);
                continue;
            }
            if (!op.AllowActivation) continue;
            _loading.RemoveAt(i--);
            Activate(op.Scene!);
            op.SetProgress(1f);
            op.IsDone = true;
        }
    }

    private void Activate(Scene scene)
    {
        var old = ActiveScene;
        ActiveScene = scene;
        if (old != null && old != scene) old.Unload();
        scene.Activate();
        SceneActivated?.Invoke(scene);
    }
}
