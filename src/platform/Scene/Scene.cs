using System.Collections;

namespace Kestrin.Chess.Platform;

/// <summary>
/// One loaded scene: the tree of objects, its timers, sequences, interface event system and ray tests.
/// The host advances the clocks and fills the input, then calls <see cref="Tick"/> once a frame, then renders.
/// </summary>
public sealed class Scene
{
    private readonly List<SceneObject> _roots = new();
    private readonly List<Component> _components = new();
    private readonly List<Component> _tickList = new();
    private List<Component> _pendingStart = new();
    private List<Component> _startBatch = new();
    private readonly List<SceneObject> _pendingDestroy = new();
    private readonly List<(SceneObject Obj, double Due)> _delayedDestroy = new();
    private readonly List<Camera> _cameras = new();
    private readonly List<UiCanvas> _canvases = new();
    private bool _tickListDirty;
    private int _suspend;

    [ThreadStatic] private static int t_buildDepth;

    public Scene(string name, PlatformServices services)
    {
        Name = name;
        Services = services;
        Timers = new TimerQueue(this);
        Sequences = new SequenceRunner(this);
        Physics = new PhysicsWorld(this);
        Ui = new UiSystem(this);
        // A scene built by the loader on its background thread runs no hooks until it is activated.
        if (t_buildDepth > 0) _suspend = 1;
    }

    public string Name { get; }
    public PlatformServices Services { get; }
    public GameClock Clock => Services.Clock;
    public InputState Input => Services.Input;
    public TimerQueue Timers { get; }
    public SequenceRunner Sequences { get; }
    public PhysicsWorld Physics { get; }
    public UiSystem Ui { get; }
    public LightingSettings Lighting { get; } = new();
    /// <summary>When set the renderer culls front faces instead of back faces (drawing a mirrored view).</summary>
    public bool InvertCulling { get; set; }
    public bool IsUnloaded { get; private set; }

    public IReadOnlyList<SceneObject> Roots => _roots;
    internal List<SceneObject> RootList => _roots;
    public IReadOnlyList<Camera> Cameras => _cameras;
    public IReadOnlyList<UiCanvas> Canvases => _canvases;

    /// <summary>True while hooks are held back (a background build, or the middle of a copy).</summary>
    public bool LifecycleSuspended => _suspend > 0;

    internal static void EnterBackgroundBuild() => t_buildDepth++;
    internal static void LeaveBackgroundBuild() => t_buildDepth--;

    /// <summary>Runs the hooks held back during a background build (Awake, OnEnable) on the calling thread.</summary>
    public void Activate()
    {
        if (_suspend == 0) return;
        _suspend = 0;
        for (int i = 0; i < _roots.Count; i++) _roots[i].RefreshActivation();
    }

    // ---------------------------------------------------------------- objects

    public SceneObject CreateObject(string name, SceneObject? parent = null)
    {
        var o = new SceneObject(this, name);
        if (parent != null)
        {
            if (parent.Scene != this) throw new ArgumentException("parent belongs to another scene", nameof(parent));
            parent.ChildList.Add(o);
            SetParentField(o, parent);
        }
        else _roots.Add(o);
        o.RefreshActivation();
        return o;
    }

    private static void SetParentField(SceneObject o, SceneObject parent) => o.InitParent(parent);

    /// <summary>
    /// Finds an object by path, "Canvas/AllParent/MainMenu": the first segment names a root object. Inactive
    /// objects are found too. Returns null when nothing matches.
    /// </summary>
    public SceneObject? Find(string path)
    {
        var span = path.AsSpan();
        while (span.Length > 0 && span[0] == '/') span = span[1..];
        if (span.Length == 0) return null;
        int slash = span.IndexOf('/');
        var first = slash < 0 ? span : span[..slash];
        var rest = slash < 0 ? ReadOnlySpan<char>.Empty : span[(slash + 1)..];
        for (int i = 0; i < _roots.Count; i++)
        {
            var r = _roots[i];
            if (r.IsDestroyed || !first.SequenceEqual(r.Name.AsSpan())) continue;
            var f = SceneObject.FindPath(r, rest);
            if (f != null) return f;
        }
        return null;
    }

    /// <summary>The first object with this name anywhere in the scene (depth first from the roots), inactive ones included.</summary>
    public SceneObject? FindByName(string name)
    {
        for (int i = 0; i < _roots.Count; i++)
        {
            var f = _roots[i].FindInDescendants(name);
            if (f != null) return f;
        }
        return null;
    }

    /// <summary>The first component of type T in the scene (classes or interfaces), inactive objects included.</summary>
    public T? FindComponent<T>() where T : class
    {
        for (int i = 0; i < _components.Count; i++)
            if (_components[i] is T t && !_components[i].IsDestroyed) return t;
        return null;
    }

    public void FindComponents<T>(List<T> results) where T : class
    {
        for (int i = 0; i < _components.Count; i++)
            if (_components[i] is T t && !_components[i].IsDestroyed) results.Add(t);
    }

    /// <summary>The enabled camera on an object named "Camera", else the first enabled camera.</summary>
    public Camera? MainCamera
    {
        get
        {
            Camera? first = null;
            for (int i = 0; i < _cameras.Count; i++)
            {
                var c = _cameras[i];
                if (!c.IsLive) continue;
                if (c.Owner.Name == "Camera") return c;
                first ??= c;
            }
            return first;
        }
    }

    /// <summary>
    /// A deep copy of <paramref name="template"/> with all its components and children. Without a parent the
    /// copy is a root at the template's world placement; with one it keeps the template's local placement
    /// under the new parent. The copy is active when the template is; it keeps the template's name.
    /// References between objects and components inside the template point to the copies.
    /// </summary>
    public SceneObject Instantiate(SceneObject template, SceneObject? parent = null)
    {
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var copies = new List<Component>();
        _suspend++;
        SceneObject copy;
        try
        {
            copy = CopyTree(template, parent, map, copies);
            if (parent == null)
            {
                copy.LocalPosition = template.Position;
                copy.LocalRotation = template.Rotation;
                copy.LocalScale = template.LossyScale;
            }
            foreach (var c in copies) RemapReferences(c, map);
        }
        finally
        {
            _suspend--;
        }
        if (_suspend == 0) copy.RefreshActivation();
        return copy;
    }

    private SceneObject CopyTree(SceneObject src, SceneObject? parent, Dictionary<object, object> map, List<Component> copies)
    {
        var o = CreateObject(src.Name, parent);
        o.Layer = src.Layer;
        o.HideInHierarchy = src.HideInHierarchy;
        o.InitActiveSelf(src.ActiveSelf);
        o.LocalPosition = src.LocalPosition;
        o.LocalRotation = src.LocalRotation;
        o.LocalScale = src.LocalScale;
        map[src] = o;
        foreach (var sc in src.Components)
        {
            if (sc.IsDestroyed) continue;
            var c = (Component)Activator.CreateInstance(sc.GetType(), nonPublic: true)!;
            o.AttachComponent(c, runLifecycle: false);
            c.Enabled = sc.Enabled;
            c.CloneFrom(sc);
            map[sc] = c;
            copies.Add(c);
        }
        foreach (var child in src.Children)
            if (!child.IsDestroyed) CopyTree(child, o, map, copies);
        return o;
    }

    private static void RemapReferences(Component c, Dictionary<object, object> map)
    {
        foreach (var f in ComponentTypeInfo.Get(c.GetType()).Fields)
        {
            var v = f.GetValue(c);
            switch (v)
            {
                case SceneObject or Component:
                    if (map.TryGetValue(v, out var m)) f.SetValue(c, m);
                    break;
                case object[] arr when arr.GetType().GetElementType() is { } et && (et == typeof(SceneObject) || typeof(Component).IsAssignableFrom(et)):
                    for (int i = 0; i < arr.Length; i++)
                        if (arr[i] != null && map.TryGetValue(arr[i], out var me)) arr[i] = me;
                    break;
                case IList list when v.GetType().IsGenericType && v.GetType().GetGenericArguments()[0] is { } lt && (lt == typeof(SceneObject) || typeof(Component).IsAssignableFrom(lt)):
                    for (int i = 0; i < list.Count; i++)
                        if (list[i] != null && map.TryGetValue(list[i]!, out var ml)) list[i] = ml;
                    break;
            }
        }
    }

    /// <summary>Destroys the object and its subtree at the end of this frame, or after <paramref name="delaySeconds"/> of game time.</summary>
    public void Destroy(SceneObject? obj, float delaySeconds = 0f)
    {
        if (obj == null || obj.IsDestroyed || obj.DestroyPending) return;
        if (delaySeconds > 0f)
        {
            _delayedDestroy.Add((obj, Clock.TimeAsDouble + delaySeconds));
            return;
        }
        obj.DestroyPending = true;
        _pendingDestroy.Add(obj);
    }

    /// <summary>Destroys the object and its subtree now: OnDisable and OnDestroy run before this returns.</summary>
    public void DestroyImmediate(SceneObject? obj)
    {
        if (obj == null || obj.IsDestroyed) return;
        DestroyTree(obj);
        var p = obj.Parent;
        if (p != null) p.ChildList.Remove(obj);
        else _roots.Remove(obj);
    }

    /// <summary>Removes one component now.</summary>
    public void DestroyComponent(Component? c)
    {
        if (c == null || c.IsDestroyed) return;
        c.RunDestroy();
        c.Owner.DetachComponent(c);
    }

    private void DestroyTree(SceneObject o)
    {
        for (int i = o.ChildList.Count - 1; i >= 0; i--) DestroyTree(o.ChildList[i]);
        var comps = o.Components;
        for (int i = comps.Count - 1; i >= 0; i--) comps[i].RunDestroy();
        o.IsDestroyed = true;
        o.RefreshActivation();
    }

    /// <summary>Destroys every object of the scene (the loader calls it when another scene takes over).</summary>
    public void Unload()
    {
        for (int i = _roots.Count - 1; i >= 0; i--) DestroyImmediate(_roots[i]);
        IsUnloaded = true;
    }

    // ---------------------------------------------------------------- components

    internal void Register(Component c)
    {
        _components.Add(c);
        if (c is Camera cam) _cameras.Add(cam);
        else if (c is UiCanvas canvas) _canvases.Add(canvas);
        else if (c is BoxCollider box) Physics.Add(box);
    }

    internal void Unregister(Component c)
    {
        _components.Remove(c);
        if (c is Camera cam) _cameras.Remove(cam);
        else if (c is UiCanvas canvas) _canvases.Remove(canvas);
        else if (c is BoxCollider box) Physics.Remove(box);
        _tickListDirty = true;
    }

    internal void OnComponentLive(Component c)
    {
        if (!c.Started && !c.PendingStart)
        {
            c.PendingStart = true;
            _pendingStart.Add(c);
        }
        if ((c.HasUpdate || c.HasLateUpdate) && !c.InTickList)
        {
            c.InTickList = true;
            _tickList.Add(c);
        }
    }

    // ---------------------------------------------------------------- the frame

    /// <summary>
    /// One frame: Start of newly live components, due timers, interface events, Update, sequences,
    /// LateUpdate, then the destroys of this frame. Call after advancing the clock and filling the input.
    /// </summary>
    public void Tick()
    {
        if (IsUnloaded) return;
        if (_suspend > 0) Activate();
        RunStarts();
        Timers.RunDue();
        Ui.Dispatch();
        int n = _tickList.Count;
        for (int i = 0; i < n; i++)
        {
            var c = _tickList[i];
            if (!c.HasUpdate || !c.Started || !c.IsLive) continue;
            try { c.Update(); }
            catch (Exception e) { Report(c, "Update", e); }
        }
        Sequences.StepAll();
        n = _tickList.Count;
        for (int i = 0; i < n; i++)
        {
            var c = _tickList[i];
            if (!c.HasLateUpdate || !c.Started || !c.IsLive) continue;
            try { c.LateUpdate(); }
            catch (Exception e) { Report(c, "LateUpdate", e); }
        }
        RunDestroys();
        CompactTickList();
    }

    private void RunStarts()
    {
        // Starts may enable further components; those start in this pass too.
        for (int guard = 0; guard < 16 && _pendingStart.Count > 0; guard++)
        {
            (_startBatch, _pendingStart) = (_pendingStart, _startBatch);
            for (int i = 0; i < _startBatch.Count; i++)
            {
                var c = _startBatch[i];
                if (c.IsDestroyed || c.Started) { c.PendingStart = false; continue; }
                if (!c.IsLive)
                {
                    _pendingStart.Add(c); // starts when it is live again
                    continue;
                }
                c.PendingStart = false;
                c.Started = true;
                try { c.Start(); }
                catch (Exception e) { Report(c, "Start", e); }
            }
            _startBatch.Clear();
            if (AllWaiting()) break;
        }
    }

    private bool AllWaiting()
    {
        for (int i = 0; i < _pendingStart.Count; i++)
            if (_pendingStart[i].IsLive && !_pendingStart[i].Started) return false;
        return true;
    }

    private void RunDestroys()
    {
        if (_delayedDestroy.Count > 0)
        {
            double now = Clock.TimeAsDouble;
            for (int i = _delayedDestroy.Count - 1; i >= 0; i--)
            {
                var (o, due) = _delayedDestroy[i];
                if (due > now && !o.IsDestroyed) continue;
                _delayedDestroy.RemoveAt(i);
                if (!o.IsDestroyed && !o.DestroyPending)
                {
                    o.DestroyPending = true;
                    _pendingDestroy.Add(o);
                }
            }
        }
        for (int i = 0; i < _pendingDestroy.Count; i++) DestroyImmediate(_pendingDestroy[i]);
        _pendingDestroy.Clear();
    }

    private void CompactTickList()
    {
        if (!_tickListDirty) return;
        _tickListDirty = false;
        int w = 0;
        for (int r = 0; r < _tickList.Count; r++)
        {
            var c = _tickList[r];
            if (c.IsDestroyed) c.InTickList = false;
            else _tickList[w++] = c;
        }
        if (w < _tickList.Count) _tickList.RemoveRange(w, _tickList.Count - w);
    }

    private void Report(Component c, string hook, Exception e) =>
        Services.Log.Write($"{hook} of {c.GetType().Name} on '{c.Owner.Name}' failed: {e}");

    public override string ToString() => $"Scene({Name})";
}
