using System.Numerics;

namespace Kestrin.Chess.Platform;

/// <summary>
/// A node of the scene tree: a name, an active flag, a layer, a local placement (position, rotation, scale
/// relative to the parent) and the components attached to it.
/// </summary>
public sealed class SceneObject
{
    private readonly List<SceneObject> _children = new();
    private readonly List<Component> _components = new();
    private SceneObject? _parent;
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private bool _activeSelf = true;
    private bool _activeInHierarchy;
    private int _layer;

    // World placement cached until this object or an ancestor moves. Invariant: a dirty object has only
    // dirty descendants, so marking can stop at the first object that is dirty already.
    private bool _worldDirty = true;
    private Matrix4x4 _localToWorld = Matrix4x4.Identity;
    private Quaternion _worldRotation = Quaternion.Identity;

    internal SceneObject(Scene scene, string name)
    {
        Scene = scene;
        Name = name;
        InstanceId = InstanceIds.Next();
    }

    public Scene Scene { get; }
    public string Name { get; set; }
    public int InstanceId { get; }
    /// <summary>Not listed by tools that show the scene tree (helper objects made at run time).</summary>
    public bool HideInHierarchy { get; set; }
    public bool IsDestroyed { get; internal set; }
    internal bool DestroyPending { get; set; }

    /// <summary>Layer 0..31; ray tests and camera culling masks select objects by layer bit.</summary>
    public int Layer
    {
        get => _layer;
        set
        {
            if (value < 0 || value > 31) throw new ArgumentOutOfRangeException(nameof(value), "layer must be 0..31");
            _layer = value;
        }
    }

    // ---------------------------------------------------------------- activation

    public bool ActiveSelf => _activeSelf;
    public bool ActiveInHierarchy => _activeInHierarchy;

    public void SetActive(bool active)
    {
        if (_activeSelf == active || IsDestroyed) return;
        _activeSelf = active;
        RefreshActivation();
    }

    /// <summary>Recomputes the active state of this subtree and runs the enable/disable hooks that follow.</summary>
    internal void RefreshActivation()
    {
        bool now = _activeSelf && !IsDestroyed && (_parent == null ? true : _parent._activeInHierarchy);
        _activeInHierarchy = now;
        for (int i = 0; i < _components.Count; i++) _components[i].RefreshLifecycle();
        for (int i = 0; i < _children.Count; i++) _children[i].RefreshActivation();
    }

    // ---------------------------------------------------------------- hierarchy

    public SceneObject? Parent => _parent;
    public IReadOnlyList<SceneObject> Children => _children;
    public int ChildCount => _children.Count;
    public SceneObject GetChild(int index) => _children[index];
    internal List<SceneObject> ChildList => _children;
    internal void InitParent(SceneObject parent) => _parent = parent;
    internal void InitActiveSelf(bool active) => _activeSelf = active;

    /// <summary>The topmost ancestor (this object when it has no parent).</summary>
    public SceneObject Root
    {
        get
        {
            var o = this;
            while (o._parent != null) o = o._parent;
            return o;
        }
    }

    public bool IsChildOf(SceneObject ancestor)
    {
        for (var o = this; o != null; o = o._parent)
            if (o == ancestor) return true;
        return false;
    }

    public int GetSiblingIndex() => _parent != null ? _parent._children.IndexOf(this) : Scene.RootList.IndexOf(this);

    /// <summary>Moves this object within its siblings; later siblings draw on top in the interface.</summary>
    public void SetSiblingIndex(int index)
    {
        var list = _parent != null ? _parent._children : Scene.RootList;
        int cur = list.IndexOf(this);
        if (cur < 0) return;
        list.RemoveAt(cur);
        list.Insert(Math.Clamp(index, 0, list.Count), this);
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);
    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>
    /// Finds a descendant by a path of names relative to this object ("BG/Group/0"); inactive objects are
    /// found too. Empty segments (a leading, trailing or doubled '/') are skipped.
    /// </summary>
    public SceneObject? Find(string relativePath) => FindPath(this, relativePath.AsSpan());

    internal static SceneObject? FindPath(SceneObject start, ReadOnlySpan<char> path)
    {
        while (path.Length > 0 && path[0] == '/') path = path[1..];
        if (path.Length == 0) return start;
        int slash = path.IndexOf('/');
        var name = slash < 0 ? path : path[..slash];
        var rest = slash < 0 ? ReadOnlySpan<char>.Empty : path[(slash + 1)..];
        var children = start._children;
        for (int i = 0; i < children.Count; i++)
        {
            var c = children[i];
            if (c.IsDestroyed || !name.SequenceEqual(c.Name.AsSpan())) continue;
            var found = FindPath(c, rest);
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>The first object named <paramref name="name"/> in this subtree (depth first, this object included).</summary>
    public SceneObject? FindInDescendants(string name)
    {
        if (!IsDestroyed && Name == name) return this;
        for (int i = 0; i < _children.Count; i++)
        {
            var f = _children[i].FindInDescendants(name);
            if (f != null) return f;
        }
        return null;
    }

    /// <summary>
    /// Changes the parent (null = a root of the scene). With <paramref name="worldPositionStays"/> the
    /// object keeps its world position, rotation and scale; otherwise it keeps its local values.
    /// </summary>
    public void SetParent(SceneObject? parent, bool worldPositionStays = true)
    {
        if (parent == _parent || IsDestroyed) return;
        if (parent != null)
        {
            if (parent.Scene != Scene) throw new InvalidOperationException("objects of different scenes cannot be parented");
            if (parent.IsChildOf(this)) throw new InvalidOperationException($"'{parent.Name}' is inside '{Name}'");
        }
        Vector3 worldPos = default, worldScale = default;
        Quaternion worldRot = default;
        if (worldPositionStays)
        {
            worldPos = Position;
            worldRot = Rotation;
            worldScale = LossyScale;
        }
        if (_parent != null) _parent._children.Remove(this);
        else Scene.RootList.Remove(this);
        _parent = parent;
        if (parent != null) parent._children.Add(this);
        else Scene.RootList.Add(this);
        MarkWorldDirty();
        if (worldPositionStays)
        {
            if (parent == null)
            {
                _localPosition = worldPos;
                _localRotation = worldRot;
                _localScale = worldScale;
            }
            else
            {
                _localPosition = parent.WorldToLocal.MultiplyPoint3x4(worldPos);
                _localRotation = Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * worldRot);
                var ps = parent.LossyScale;
                _localScale = new Vector3(SafeDiv(worldScale.X, ps.X), SafeDiv(worldScale.Y, ps.Y), SafeDiv(worldScale.Z, ps.Z));
            }
            MarkWorldDirty();
        }
        RefreshActivation();
    }

    private static float SafeDiv(float a, float b) => MathF.Abs(b) < 1e-12f ? a : a / b;

    // ---------------------------------------------------------------- placement

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set { _localPosition = value; MarkWorldDirty(); }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set { _localRotation = Quaternion.Normalize(value); MarkWorldDirty(); }
    }

    /// <summary>Local rotation as Euler angles in degrees, each read back in 0..360.</summary>
    public Vector3 LocalEulerAngles
    {
        get => MatrixMath.ToEuler(_localRotation);
        set => LocalRotation = MatrixMath.FromEuler(value);
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set { _localScale = value; MarkWorldDirty(); }
    }

    public Vector3 Position
    {
        get => LocalToWorld.GetTranslation();
        set => LocalPosition = _parent == null ? value : _parent.WorldToLocal.MultiplyPoint3x4(value);
    }

    public Quaternion Rotation
    {
        get
        {
            UpdateWorld();
            return _worldRotation;
        }
        set => LocalRotation = _parent == null ? value : Quaternion.Inverse(_parent.Rotation) * value;
    }

    /// <summary>World rotation as Euler angles in degrees, each read back in 0..360.</summary>
    public Vector3 EulerAngles
    {
        get => MatrixMath.ToEuler(Rotation);
        set => Rotation = MatrixMath.FromEuler(value);
    }

    /// <summary>World scale, exact while no ancestor combines a rotation with an unequal scale.</summary>
    public Vector3 LossyScale => _parent == null ? _localScale : _parent.LossyScale * _localScale;

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public Matrix4x4 LocalToWorld
    {
        get
        {
            UpdateWorld();
            return _localToWorld;
        }
    }

    public Matrix4x4 WorldToLocal => LocalToWorld.Inverse();

    public Vector3 TransformPoint(Vector3 p) => LocalToWorld.MultiplyPoint3x4(p);
    public Vector3 InverseTransformPoint(Vector3 p) => WorldToLocal.MultiplyPoint3x4(p);
    public Vector3 TransformDirection(Vector3 d) => Vector3.Transform(d, Rotation);
    public Vector3 InverseTransformDirection(Vector3 d) => Vector3.Transform(d, Quaternion.Inverse(Rotation));

    /// <summary>Turns the object so its +z points at <paramref name="target"/>.</summary>
    public void LookAt(Vector3 target) => LookAt(target, Vector3.UnitY);

    public void LookAt(Vector3 target, Vector3 up) => Rotation = MatrixMath.LookRotation(target - Position, up);

    /// <summary>Rotates by Euler angles in degrees about the object's own axes.</summary>
    public void Rotate(Vector3 eulerDegrees) => LocalRotation = _localRotation * MatrixMath.FromEuler(eulerDegrees);

    private void MarkWorldDirty()
    {
        if (_worldDirty) return;
        _worldDirty = true;
        for (int i = 0; i < _children.Count; i++) _children[i].MarkWorldDirty();
    }

    private void UpdateWorld()
    {
        if (!_worldDirty) return;
        var local = MatrixMath.TRS(_localPosition, _localRotation, _localScale);
        if (_parent == null)
        {
            _localToWorld = local;
            _worldRotation = _localRotation;
        }
        else
        {
            _localToWorld = _parent.LocalToWorld * local;
            _worldRotation = Quaternion.Normalize(_parent.Rotation * _localRotation);
        }
        _worldDirty = false;
    }

    // ---------------------------------------------------------------- components

    public IReadOnlyList<Component> Components => _components;

    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        AttachComponent(c);
        return c;
    }

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type)) throw new ArgumentException($"{type} is not a component");
        var c = (Component)Activator.CreateInstance(type)!;
        AttachComponent(c);
        return c;
    }

    internal void AttachComponent(Component c, bool runLifecycle = true)
    {
        if (IsDestroyed) throw new InvalidOperationException($"'{Name}' is destroyed");
        c.Attach(this);
        _components.Add(c);
        Scene.Register(c);
        if (runLifecycle) c.RefreshLifecycle();
    }

    internal void DetachComponent(Component c) => _components.Remove(c);

    public T? GetComponent<T>() where T : class
    {
        for (int i = 0; i < _components.Count; i++)
            if (_components[i] is T t && !_components[i].IsDestroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    /// <summary>Adds this object's components of type T to <paramref name="results"/> (not cleared first).</summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        for (int i = 0; i < _components.Count; i++)
            if (_components[i] is T t && !_components[i].IsDestroyed) results.Add(t);
    }

    /// <summary>The first T on this object or a descendant, depth first; inactive ones only when asked.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !_activeInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        for (int i = 0; i < _children.Count; i++)
        {
            var f = _children[i].GetComponentInChildren<T>(includeInactive);
            if (f != null) return f;
        }
        return null;
    }

    /// <summary>Adds every T of this subtree to <paramref name="results"/> (not cleared first), depth first.</summary>
    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !_activeInHierarchy) return;
        GetComponents(results);
        for (int i = 0; i < _children.Count; i++) _children[i].GetComponentsInChildren(results, includeInactive);
    }

    /// <summary>The first T on this object or an ancestor.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var o = this; o != null; o = o._parent)
        {
            var c = o.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    /// <summary>The path of names from the root, for messages ("Canvas/AllParent/MainMenu").</summary>
    public string GetPath() => _parent == null ? Name : _parent.GetPath() + "/" + Name;

    public override string ToString() => $"SceneObject({Name})";
}
