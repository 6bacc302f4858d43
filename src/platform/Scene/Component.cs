using System.Collections;
using System.Reflection;

namespace Kestrin.Chess.Platform;

/// <summary>
/// Base of everything attached to a scene object. The hooks run on the frame thread: Awake once when the
/// object is first active, OnEnable/OnDisable whenever the component starts or stops being live (enabled
/// and its object active in the hierarchy), Start before the first Update, then Update and LateUpdate once
/// a frame, OnDestroy when it is destroyed.
/// </summary>
public abstract class Component
{
    private bool _enabled = true;
    private bool _awoken;
    private bool _enableInvoked;
    internal bool Started;
    internal bool InTickList;
    internal bool PendingStart;

    protected Component()
    {
        InstanceId = InstanceIds.Next();
        var info = ComponentTypeInfo.Get(GetType());
        HasUpdate = info.HasUpdate;
        HasLateUpdate = info.HasLateUpdate;
    }

    internal readonly bool HasUpdate;
    internal readonly bool HasLateUpdate;

    public SceneObject Owner { get; private set; } = null!;
    public Scene Scene => Owner.Scene;
    public int InstanceId { get; }
    public bool IsDestroyed { get; internal set; }

    /// <summary>A disabled component gets no Update and no LateUpdate; its timers and sequences wait.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (Owner != null) RefreshLifecycle();
        }
    }

    /// <summary>Enabled, not destroyed, and on an object that is active in the hierarchy.</summary>
    public bool IsLive => _enabled && !IsDestroyed && Owner != null && Owner.ActiveInHierarchy;

    internal bool IsAwake => _awoken;

    internal void Attach(SceneObject owner) => Owner = owner;

    internal void RefreshLifecycle()
    {
        if (Owner == null || Owner.Scene.LifecycleSuspended) return;
        if (!IsDestroyed && Owner.ActiveInHierarchy && !_awoken)
        {
            _awoken = true;
            Awake();
        }
        if (IsLive)
        {
            if (_enableInvoked) return;
            _enableInvoked = true;
            Scene.OnComponentLive(this);
            OnEnable();
        }
        else if (_enableInvoked)
        {
            _enableInvoked = false;
            OnDisable();
        }
    }

    internal void RunDestroy()
    {
        if (IsDestroyed) return;
        if (_enableInvoked)
        {
            _enableInvoked = false;
            OnDisable();
        }
        IsDestroyed = true;
        if (_awoken) OnDestroy();
        Scene.Timers.CancelAll(this);
        Scene.Sequences.StopAll(this);
        Scene.Unregister(this);
    }

    // ---------------------------------------------------------------- hooks

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }

    /// <summary>Called by the renderer before it draws this object's renderer with <paramref name="camera"/>, once per camera and frame.</summary>
    public virtual void OnWillRenderObject(Camera camera) { }

    /// <summary>
    /// Copies the settings of <paramref name="source"/> (same type) into this new copy, for Instantiate.
    /// The default copies every field declared below <see cref="Component"/>; arrays are copied so the
    /// copies do not share them. References to objects and components inside the copied tree are
    /// redirected to the copies afterwards.
    /// </summary>
    public virtual void CloneFrom(Component source)
    {
        var fields = ComponentTypeInfo.Get(GetType()).Fields;
        for (int i = 0; i < fields.Length; i++)
        {
            var f = fields[i];
            f.SetValue(this, CopyValue(f.GetValue(source)));
        }
    }

    /// <summary>Arrays, lists and dictionaries are copied (one level) so a copy never shares them with its template.</summary>
    private static object? CopyValue(object? v)
    {
        if (v is Array a) return a.Clone();
        if (v == null) return null;
        var t = v.GetType();
        if (t.IsGenericType)
        {
            var g = t.GetGenericTypeDefinition();
            var args = t.GetGenericArguments();
            Type? source = null;
            if (g == typeof(List<>) || g == typeof(HashSet<>) || g == typeof(Queue<>))
                source = typeof(IEnumerable<>).MakeGenericType(args);
            else if (g == typeof(Dictionary<,>))
                source = typeof(IDictionary<,>).MakeGenericType(args);
            var ctor = source == null ? null : t.GetConstructor(new[] { source });
            if (ctor != null) return ctor.Invoke(new[] { v });
        }
        return v;
    }

    // ---------------------------------------------------------------- timers

    /// <summary>Calls the parameterless operation <paramref name="operation"/> of this component after <paramref name="delay"/> seconds of game time.</summary>
    public void Invoke(string operation, float delay) => Scene.Timers.Add(this, operation, delay, -1f);

    /// <summary>
    /// Calls <paramref name="call"/> once after <paramref name="delay"/> seconds of game time, as a timer of this
    /// component named <paramref name="name"/>: it waits while the component is inactive and ends with its other timers.
    /// </summary>
    public void Invoke(string name, Action call, float delay) => Scene.Timers.Add(this, name, call, delay);

    /// <summary>Calls <paramref name="operation"/> after <paramref name="delay"/>, then every <paramref name="rate"/> seconds of game time.</summary>
    public void InvokeRepeating(string operation, float delay, float rate) => Scene.Timers.Add(this, operation, delay, MathF.Max(0f, rate));

    public void CancelInvoke(string operation) => Scene.Timers.Cancel(this, operation);

    /// <summary>Cancels every timer of this component.</summary>
    public void CancelInvoke() => Scene.Timers.CancelAll(this);

    public bool IsInvoking(string operation) => Scene.Timers.IsPending(this, operation);

    public bool IsInvoking() => Scene.Timers.IsPending(this, null);

    // ---------------------------------------------------------------- sequences

    /// <summary>
    /// Starts a sequence: the iterator runs at once up to its first yield, then one step per frame after
    /// Update. Yield null for the next frame, <see cref="WaitFor.Seconds"/> or <see cref="WaitFor.RealSeconds"/>
    /// to wait, or another iterator to run it to its end first.
    /// </summary>
    public SequenceHandle StartSequence(IEnumerator sequence) => Scene.Sequences.Start(this, sequence);

    public void StopSequence(SequenceHandle? handle) => Scene.Sequences.Stop(handle);

    public void StopAllSequences() => Scene.Sequences.StopAll(this);

    // ---------------------------------------------------------------- shortcuts

    public T? GetComponent<T>() where T : class => Owner.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => Owner.GetComponentInChildren<T>(includeInactive);
    public PlatformServices Services => Scene.Services;

    public override string ToString() => $"{GetType().Name} on {Owner?.Name}";
}

/// <summary>What the platform learns once per component type by reflection.</summary>
internal sealed class ComponentTypeInfo
{
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, ComponentTypeInfo> Cache = new();

    public readonly bool HasUpdate;
    public readonly bool HasLateUpdate;
    public readonly FieldInfo[] Fields;

    private ComponentTypeInfo(Type t)
    {
        HasUpdate = Overrides(t, nameof(Component.Update));
        HasLateUpdate = Overrides(t, nameof(Component.LateUpdate));
        var list = new List<FieldInfo>();
        for (var ty = t; ty != null && ty != typeof(Component); ty = ty.BaseType)
            foreach (var f in ty.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                list.Add(f);
        Fields = list.ToArray();
    }

    public static ComponentTypeInfo Get(Type t) => Cache.GetOrAdd(t, static ty => new ComponentTypeInfo(ty));

    private static bool Overrides(Type t, string name)
    {
        var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        return m != null && m.DeclaringType != typeof(Component);
    }
}
