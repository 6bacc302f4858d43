/*
 * Exercises the scene tree: path lookup, activation, component hooks, copying, destruction,
 * parenting and camera choice. Most tests build a small tree in a Harness, change it, run frames
 * where timing matters, and then compare names, placements or the hook log kept by Recorder. Some
 * hooks run inside the call that changes the tree, others wait for a frame, so the order of calls
 * in a test is part of what it checks. Frames last 1/60 s unless told otherwise, which is how
 * delays translate into frame counts.
 */
using Kestrin.Chess.Platform;

namespace Kestrin.Chess.Platform.Tests;

/// <summary>Records its hooks in order, into a shared list.</summary>
public sealed class Recorder : Component
{
    /// <summary>
    /// Being an ordinary public field, the list is copied by Instantiate along with its entries, so
    /// a copy's log starts with the template's history.
    /// </summary>
    public List<string> Log = new();
    /// <summary>
    /// Put in front of each entry at the moment it is logged; entries made before the tag is set
    /// stay without it.
    /// </summary>
    public string Tag = "";
    /// <summary>
    /// Lets the copy test see whether a reference is redirected into the copy or left alone.
    /// </summary>
    public SceneObject? Partner;
    /// <summary>
    /// An array, to show that a copy gets its own elements and does not share the template's.
    /// </summary>
    public int[] Numbers = { 1, 2 };

    private void Add(string s) => Log.Add(Tag + s);
    protected internal override void Awake() => Add("Awake");
    protected internal override void OnEnable() => Add("OnEnable");
    protected internal override void Start() => Add("Start");
    protected internal override void Update() => Add("Update");
    protected internal override void LateUpdate() => Add("LateUpdate");
    protected internal override void OnDisable() => Add("OnDisable");
    protected internal override void OnDestroy() => Add("OnDestroy");
}

public class SceneGraphTests
{
    /// <summary>
    /// Builds two roots, Canvas and Camera. Canvas holds AllParent, which holds MainMenu and the
    /// inactive Pause, so the path cases can reach deep, inactive and root objects in one tree.
    /// </summary>
    private static Scene BuildMenu(out Harness h)
    {
        h = new Harness();
        var s = h.Scene;
        var canvas = s.CreateObject("Canvas");
        var all = s.CreateObject("AllParent", canvas);
        var menu = s.CreateObject("MainMenu", all);
        // The arguments are evaluated from the inside out: ButtonsParent is created under the menu
        // first, then Contents, then ContinueBtn.
        s.CreateObject("ContinueBtn", s.CreateObject("Contents", s.CreateObject("ButtonsParent", menu)));
        var pause = s.CreateObject("Pause", all);
        // Switched off before Title is added, so Title is created under a parent that is already
        // inactive.
        pause.SetActive(false);
        s.CreateObject("Title", pause);
        s.CreateObject("Camera");
        return s;
    }

    [Theory]
    [InlineData("Canvas/AllParent/MainMenu", "MainMenu")]
    [InlineData("Canvas/AllParent/MainMenu/ButtonsParent/Contents/ContinueBtn", "ContinueBtn")]
    [InlineData("Canvas/AllParent/Pause/Title", "Title")]     // under an inactive object
    [InlineData("Canvas/AllParent/Pause", "Pause")]           // inactive itself
    [InlineData("/Canvas/AllParent/", "AllParent")]           // leading and trailing slashes
    [InlineData("Camera", "Camera")]
    [InlineData("AllParent", null)]                           // first segment must be a root
    [InlineData("Canvas/MainMenu", null)]
    [InlineData("Canvas/AllParent/MainMenu/Nope", null)]
    [InlineData("", null)]
    public void FindByPath(string path, string? expectedName)
    {
        var s = BuildMenu(out _);
        Assert.Equal(expectedName, s.Find(path)?.Name);
    }

    /// <summary>
    /// Both roots are called A, and only the second has a C. Find must go on to the next A when the
    /// rest of the path fails under the first; stopping at the first match would return null.
    /// </summary>
    [Fact]
    public void FindTriesEverySiblingWithTheName()
    {
        var h = new Harness();
        var a1 = h.Scene.CreateObject("A");
        h.Scene.CreateObject("B", a1);
        var a2 = h.Scene.CreateObject("A");
        var c = h.Scene.CreateObject("C", a2);
        Assert.Same(c, h.Scene.Find("A/C"));
        Assert.Same(c, h.Scene.FindByName("C"));
        Assert.Same(c, a2.Find("C"));
        Assert.Null(a1.Find("C"));
    }

    /// <summary>
    /// Switching off the root leaves the child's own flag true but makes it inactive in the
    /// hierarchy, and its component gets OnDisable. Switching it back on repeats OnEnable but not
    /// Awake. No frame runs, so Start is absent.
    /// </summary>
    [Fact]
    public void ActivationFollowsTheHierarchy()
    {
        var h = new Harness();
        var root = h.Scene.CreateObject("root");
        var child = h.Scene.CreateObject("child", root);
        var rec = child.AddComponent<Recorder>();
        root.SetActive(false);
        Assert.True(child.ActiveSelf);
        Assert.False(child.ActiveInHierarchy);
        Assert.False(rec.IsLive);
        root.SetActive(true);
        Assert.True(child.ActiveInHierarchy);
        Assert.Equal(new[] { "Awake", "OnEnable", "OnDisable", "OnEnable" }, rec.Log);
    }

    /// <summary>
    /// Awake and OnEnable run inside AddComponent when the object is active. Start waits for the
    /// first frame, runs before that frame's Update, and is not repeated in the second.
    /// </summary>
    [Fact]
    public void HooksRunInFrameOrder()
    {
        var h = new Harness();
        var o = h.Scene.CreateObject("o");
        var r = o.AddComponent<Recorder>();
        Assert.Equal(new[] { "Awake", "OnEnable" }, r.Log);
        h.Frame();
        h.Frame();
        Assert.Equal(new[] { "Awake", "OnEnable", "Start", "Update", "LateUpdate", "Update", "LateUpdate" }, r.Log);
    }

    /// <summary>
    /// Two separate gates: Awake is held back until the object is active, and Start until a frame
    /// finds the component enabled.
    /// </summary>
    [Fact]
    public void AwakeWaitsForAnInactiveObjectAndStartForADisabledComponent()
    {
        var h = new Harness();
        var o = h.Scene.CreateObject("o");
        o.SetActive(false);
        var r = o.AddComponent<Recorder>();
        h.Frame();
        Assert.Empty(r.Log);
        o.SetActive(true);
        // Disabled before any frame has run, so the next frame must skip Start, Update and
        // LateUpdate and leave Start pending.
        r.Enabled = false;
        h.Frame();
        Assert.Equal(new[] { "Awake", "OnEnable", "OnDisable" }, r.Log);
        r.Enabled = true;
        h.Frame();
        Assert.Equal(new[] { "Awake", "OnEnable", "OnDisable", "OnEnable", "Start", "Update", "LateUpdate" }, r.Log);
    }

    /// <summary>
    /// The template mixes an inner reference, an outer reference, an inactive child, an array and a
    /// list, so that each copying rule shows up in one result.
    /// </summary>
    [Fact]
    public void InstantiateMakesADeepCopyWithRedirectedReferences()
    {
        var h = new Harness();
        var s = h.Scene;
        var template = s.CreateObject("PrefabKnight");
        template.LocalPosition = new Vector3(1, 2, 3);
        template.Layer = 8;
        var inner = s.CreateObject("innerMesh", template);
        var shadow = s.CreateObject("piecesShadow", template);
        shadow.SetActive(false);
        var outside = s.CreateObject("outside");
        var rec = template.AddComponent<Recorder>();
        rec.Tag = "T";
        rec.Partner = inner;
        var rec2 = inner.AddComponent<Recorder>();
        rec2.Partner = outside;
        // Logs TOnDisable, and makes the copy start inactive, so that its hooks can't run before
        // the log is compared.
        template.SetActive(false);

        var parent = s.CreateObject("PiecesParent");
        // The offset would show up in LocalPosition if the copy kept its world placement instead
        // of its local one.
        parent.LocalPosition = new Vector3(10, 0, 0);
        var copy = s.Instantiate(template, parent);

        Assert.Equal("PrefabKnight", copy.Name);
        Assert.NotSame(template, copy);
        Assert.Same(parent, copy.Parent);
        Assert.False(copy.ActiveSelf);                       // active as the template is
        Assert.Equal(8, copy.Layer);
        Approx.Equal(new Vector3(1, 2, 3), copy.LocalPosition); // local placement kept under the parent
        Assert.Equal(2, copy.ChildCount);
        Assert.False(copy.Find("piecesShadow")!.ActiveSelf);
        var crec = copy.GetComponent<Recorder>()!;
        Assert.NotSame(rec, crec);
        Assert.Equal("T", crec.Tag);
        Assert.Same(copy.Find("innerMesh"), crec.Partner);     // inside the copy: redirected
        Assert.Same(outside, copy.Find("innerMesh")!.GetComponent<Recorder>()!.Partner); // outside: kept
        Assert.NotSame(rec.Numbers, crec.Numbers);
        crec.Numbers[0] = 99;
        Assert.Equal(1, rec.Numbers[0]);
        Assert.NotSame(rec.Log, crec.Log);
        Assert.Equal(rec.Log, crec.Log);                       // list contents copied, no hook of the copy yet
        // The copied log already holds Awake, OnEnable and TOnDisable, so three entries are
        // skipped to see the copy's own. They begin with T because the tag was copied too.
        int before = crec.Log.Count;
        copy.SetActive(true);
        Assert.Equal(new[] { "TAwake", "TOnEnable" }, crec.Log.Skip(before));
    }

    /// <summary>
    /// With no parent given, the copy becomes a root whose local values have to take over the world
    /// placement. Here the 90 degree turn carries (0, 0, 1) to (1, 0, 0), and the parent adds 5,
    /// giving (6, 0, 0).
    /// </summary>
    [Fact]
    public void InstantiateWithoutParentKeepsWorldPlacement()
    {
        var h = new Harness();
        var p = h.Scene.CreateObject("p");
        p.LocalPosition = new Vector3(5, 0, 0);
        p.LocalEulerAngles = new Vector3(0, 90, 0);
        var t = h.Scene.CreateObject("t", p);
        t.LocalPosition = new Vector3(0, 0, 1);
        var c = h.Scene.Instantiate(t);
        Assert.Null(c.Parent);
        Approx.Equal(t.Position, c.Position);
        Approx.SameRotation(t.Rotation, c.Rotation);
    }

    /// <summary>
    /// Destroy only marks the object; removal comes at the end of the next frame, children
    /// included, after that frame's Update has run. The first frame gives each recorder one Update,
    /// hence two in all for the destroyed one.
    /// </summary>
    [Fact]
    public void DestroyRunsAtTheEndOfTheFrameOrAfterTheDelay()
    {
        var h = new Harness();
        var s = h.Scene;
        var a = s.CreateObject("a");
        var ra = a.AddComponent<Recorder>();
        var child = s.CreateObject("child", a);
        var rc = child.AddComponent<Recorder>();
        var b = s.CreateObject("b");
        h.Frame();
        s.Destroy(a);
        Assert.Same(a, s.Find("a"));             // still there during this frame
        // 0.5 s is 30 frames. After 1 + 25 frames 0.433 s have passed and b is still found; ten
        // more bring it to 0.6 s and b is gone. The margins keep float rounding out of the result.
        s.Destroy(b, 0.5f);
        h.Frame();
        Assert.Null(s.Find("a"));
        Assert.True(a.IsDestroyed && child.IsDestroyed);
        Assert.Equal("OnDestroy", ra.Log[^1]);
        Assert.Equal("OnDestroy", rc.Log[^1]);
        Assert.Equal(2, ra.Log.Count(x => x == "Update")); // updated in the frame it was destroyed
        h.Frames(25);
        Assert.NotNull(s.Find("b"));
        h.Frames(10);
        Assert.Null(s.Find("b"));
    }

    /// <summary>
    /// Thirty frames are 0.5 s of frame time, well over the 0.1 s delay, but add nothing to the
    /// game clock at scale 0. Ten frames at scale 1 give about 0.167 s, enough to finish it.
    /// </summary>
    [Fact]
    public void DelayedDestroyWaitsWhileTheGameClockIsStopped()
    {
        var h = new Harness();
        var b = h.Scene.CreateObject("b");
        h.Scene.Destroy(b, 0.1f);
        h.Services.Clock.TimeScale = 0f;
        h.Frames(30);
        Assert.False(b.IsDestroyed);
        h.Services.Clock.TimeScale = 1f;
        h.Frames(10);
        Assert.True(b.IsDestroyed);
    }

    /// <summary>
    /// The uneven parent scale comes with a half turn, which keeps the axes of parent and child
    /// lined up. There the child's local scale is a plain division per axis: (1, 2, 3) by (2, 4,
    /// 0.5) gives (0.5, 0.5, 6). With a slanted turn no per-axis scale could restore the world
    /// shape.
    /// </summary>
    public static TheoryData<Vector3, Vector3, Vector3, Vector3, Vector3, Vector3> ParentCases => new()
    {
        // parent position, parent angles, parent scale, child world position, child world angles, child scale
        { new(0, 0, 0), new(0, 0, 0), new(1, 1, 1), new(1, 2, 3), new(0, 0, 0), new(1, 1, 1) },
        { new(5, 1, -2), new(0, 90, 0), new(1, 1, 1), new(1, 2, 3), new(0, 45, 0), new(1, 1, 1) },
        { new(-3, 0, 4), new(30, 60, 10), new(2, 2, 2), new(0, 1, 0), new(10, 200, 5), new(1, 1, 1) },
        { new(1, 1, 1), new(0, 180, 0), new(2, 4, 0.5f), new(2, 0, 7), new(0, 0, 0), new(1, 2, 3) },
    };

    /// <summary>
    /// By default SetParent recomputes the local values so that the world placement stays.
    /// Rotations are compared as quaternions because different Euler angles can describe the same
    /// turn.
    /// </summary>
    [Theory]
    [MemberData(nameof(ParentCases))]
    public void SetParentKeepsWorldPlacement(Vector3 pp, Vector3 pa, Vector3 ps, Vector3 cp, Vector3 ca, Vector3 cs)
    {
        var h = new Harness();
        var parent = h.Scene.CreateObject("parent");
        parent.LocalPosition = pp;
        parent.LocalEulerAngles = pa;
        parent.LocalScale = ps;
        var child = h.Scene.CreateObject("child");
        child.Position = cp;
        child.EulerAngles = ca;
        child.LocalScale = cs;

        child.SetParent(parent);
        Approx.Equal(cp, child.Position, 1e-3f);
        Approx.SameRotation(MatrixMath.FromEuler(ca), child.Rotation);
        Approx.Equal(cs, child.LossyScale, 1e-3f);

        // As a root again, the child's local values must equal its world values, which shows that
        // the division by the parent's scale is undone.
        child.SetParent(null);
        Approx.Equal(cp, child.LocalPosition, 1e-3f);
        Approx.Equal(cs, child.LocalScale, 1e-3f);
    }

    /// <summary>
    /// The opposite mode: local values are left alone, so the child jumps in the world from 1 to 10
    /// + 1 = 11 on x.
    /// </summary>
    [Fact]
    public void SetParentWithoutWorldStaysKeepsLocalValues()
    {
        var h = new Harness();
        var parent = h.Scene.CreateObject("parent");
        parent.LocalPosition = new Vector3(10, 0, 0);
        var child = h.Scene.CreateObject("child");
        child.LocalPosition = new Vector3(1, 0, 0);
        child.SetParent(parent, worldPositionStays: false);
        Approx.Equal(new Vector3(1, 0, 0), child.LocalPosition);
        Approx.Equal(new Vector3(11, 0, 0), child.Position);
    }

    /// <summary>
    /// The position is read once before the parent changes, so that a stale stored value would be
    /// caught. The quarter turn about y takes +Z, the forward axis, to +X, and the later scale of 3
    /// stretches the distance from 2 to 6.
    /// </summary>
    [Fact]
    public void WorldPlacementFollowsAParentThatMoves()
    {
        var h = new Harness();
        var parent = h.Scene.CreateObject("parent");
        var child = h.Scene.CreateObject("child", parent);
        child.LocalPosition = new Vector3(0, 0, 2);
        Approx.Equal(new Vector3(0, 0, 2), child.Position);
        parent.LocalEulerAngles = new Vector3(0, 90, 0);
        Approx.Equal(new Vector3(2, 0, 0), child.Position);   // cached world placement refreshed
        Approx.Equal(Vector3.UnitX, child.Forward);
        parent.LocalScale = new Vector3(3, 3, 3);
        Approx.Equal(new Vector3(6, 0, 0), child.Position);
        child.Position = new Vector3(0, 0, 0);
        Approx.Equal(Vector3.Zero, child.LocalPosition);
        // Setting the world angles to zero needs a local turn that cancels the parent's 90
        // degrees. That is -90, which is reported as 270.
        child.EulerAngles = new Vector3(0, 0, 0);
        Approx.Equal(new Vector3(0, 270, 0), child.LocalEulerAngles, 1e-3f);
    }

    /// <summary>
    /// Hanging a parent under its own child would make a loop that walks up or down the tree could
    /// not leave, so the call must throw.
    /// </summary>
    [Fact]
    public void SetParentRefusesCycles()
    {
        var h = new Harness();
        var a = h.Scene.CreateObject("a");
        var b = h.Scene.CreateObject("b", a);
        Assert.Throws<InvalidOperationException>(() => a.SetParent(b));
    }

    [Fact]
    public void ComponentQueriesFillListsAndRespectInactive()
    {
        var h = new Harness();
        var root = h.Scene.CreateObject("root");
        var a = h.Scene.CreateObject("a", root);
        var b = h.Scene.CreateObject("b", root);
        a.AddComponent<Recorder>();
        b.AddComponent<Recorder>();
        b.SetActive(false);
        var list = new List<Recorder>();
        root.GetComponentsInChildren(list);
        Assert.Single(list);
        // Emptied first, so the count of two holds whether the query appends to the list or
        // replaces its contents.
        list.Clear();
        root.GetComponentsInChildren(list, includeInactive: true);
        Assert.Equal(2, list.Count);
        Assert.NotNull(root.GetComponentInChildren<Recorder>());
        a.SetActive(false);
        Assert.Null(root.GetComponentInChildren<Recorder>());
        Assert.NotNull(root.GetComponentInChildren<Recorder>(includeInactive: true));
        // Both recorders are inactive by now, so unlike GetComponentInChildren the scene-wide
        // search includes inactive objects without being asked.
        Assert.NotNull(h.Scene.FindComponent<Recorder>());
    }

    /// <summary>
    /// The other camera is created first, so the switch to the later one shows that the name
    /// decides and not the order. A disabled camera loses its preference, and the choice falls back
    /// to the other.
    /// </summary>
    [Fact]
    public void MainCameraPrefersTheObjectNamedCamera()
    {
        var h = new Harness();
        var other = h.Scene.CreateObject("Other").AddComponent<Camera>();
        Assert.Same(other, h.Scene.MainCamera);
        var main = h.Scene.CreateObject("Camera").AddComponent<Camera>();
        Assert.Same(main, h.Scene.MainCamera);
        main.Enabled = false;
        Assert.Same(other, h.Scene.MainCamera);
    }

    /// <summary>
    /// An exception in one component's Update must not keep the rest of the scene from updating. It
    /// ends up in the log with the hook and the type name.
    /// </summary>
    [Fact]
    public void AFailingComponentIsLoggedAndTheFrameGoesOn()
    {
        var h = new Harness();
        h.Scene.CreateObject("bad").AddComponent<Thrower>();
        var r = h.Scene.CreateObject("good").AddComponent<Recorder>();
        h.Frame();
        Assert.Contains("Update", r.Log);
        Assert.True(h.Services.Log.Contains("Update of Thrower"));
    }

    private sealed class Thrower : Component
    {
        protected internal override void Update() => throw new InvalidOperationException("boom");
    }
}
