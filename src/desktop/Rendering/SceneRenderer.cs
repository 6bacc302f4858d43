using System.Numerics;
using Kestrin.Chess.Platform;
using Raylib_cs;
using PCamera = Kestrin.Chess.Platform.Camera;
using PColor = Kestrin.Chess.Platform.Color;
using PMaterial = Kestrin.Chess.Platform.Material;
using PMesh = Kestrin.Chess.Platform.Mesh;
using PRenderTexture = Kestrin.Chess.Platform.RenderTexture;
using RColor = Raylib_cs.Color;

namespace Kestrin.Chess.Desktop.Rendering;

/// <summary>
/// Draws the scene graph through each enabled camera: a shadow pass for the key light, then opaque
/// geometry (front to back), lines and transparent geometry (back to front). Cameras rendered by hand
/// (mirrors) come in through <see cref="RenderCamera"/> while another camera is being prepared, so every
/// list used during a pass belongs to its nesting depth. The shadow map and a mirror's picture are kept
/// while what they show is unchanged; both draw coarse meshes, and a mirror only what can appear inside
/// the mirroring surface on screen. Nothing here allocates once the scene's resources are uploaded.
/// </summary>
internal sealed unsafe class SceneRenderer : IRenderBackend, IDisposable
{
    internal struct DrawItem
    {
        public MeshRenderer Renderer;
        public PMesh Mesh;
        public PMaterial Material;
        public Matrix4x4 World;
        public Vector3 Center;
        public float Radius;
        /// <summary>Opaque: <see cref="OcclusionDistance"/>; transparent: the squared distance of the centre.</summary>
        public float Distance;
    }

    /// <summary>A render texture's graphics target and the fingerprint of what it shows.</summary>
    private sealed class Target
    {
        public RenderTexture2D Texture;
        /// <summary>A mirror's picture softened by <see cref="MirrorFilter"/>; Id 0 when the level reads it unsoftened.</summary>
        public RenderTexture2D Softened;
        public ulong Signature;
        /// <summary>A mirror picture's part of the screen (clip-space x and y, min then max) when it was drawn.</summary>
        public MirrorLayout Layout = new(MirrorLayout.WholeScreen, 0, 0);
        /// <summary>The frame the picture was last drawn in; 0 before the first (frames count from 1).</summary>
        public long DrawnInFrame;
        /// <summary>A mirror picture's drawing camera (projection times view) when it was drawn.</summary>
        public Matrix4x4 DrawnScreenClip;

        /// <summary>The picture a mirroring surface reads.</summary>
        public Texture2D Reflection => Softened.Id != 0 ? Softened.Texture : Texture.Texture;

        public void Unload()
        {
            Raylib.UnloadRenderTexture(Texture);
            UnloadSoftened();
        }

        public void UnloadSoftened()
        {
            if (Softened.Id != 0) Raylib.UnloadRenderTexture(Softened);
            Softened = default;
        }
    }

    private sealed class DrawList
    {
        public DrawItem[] Opaque = new DrawItem[256];
        public int OpaqueCount;
        public DrawItem[] Transparent = new DrawItem[64];
        public int TransparentCount;
        public LineRenderer[] Lines = new LineRenderer[16];
        public int LineCount;

        public void Clear()
        {
            Array.Clear(Opaque, 0, OpaqueCount);
            Array.Clear(Transparent, 0, TransparentCount);
            Array.Clear(Lines, 0, LineCount);
            OpaqueCount = TransparentCount = LineCount = 0;
        }
    }

    /// <summary>
    /// The sort key of an opaque item: the distance to the far side of its bounds. For small objects this is
    /// the order of their centres; a large surface around the eye (the floor, a wall) comes after what stands
    /// in front of it instead of before, so the pixels it would have shaded first and then lost are not shaded.
    /// </summary>
    internal static float OcclusionDistance(Vector3 center, float radius, Vector3 eye) => Vector3.Distance(center, eye) + radius;

    /// <summary>Opaque items nearest first, so hidden surfaces fail the depth test before they are shaded.</summary>
    internal static void SortFrontToBack(Span<DrawItem> items)
    {
        for (int i = 1; i < items.Length; i++)
        {
            var item = items[i];
            int j = i - 1;
            while (j >= 0 && items[j].Distance > item.Distance)
            {
                items[j + 1] = items[j];
                j--;
            }
            items[j + 1] = item;
        }
    }

    /// <summary>
    /// Transparent items by render queue, then back to front. An insertion sort: the list is short and
    /// mostly in last frame's order, and the library sort boxes a comparer and makes a delegate each call.
    /// </summary>
    internal static void SortBackToFront(Span<DrawItem> items)
    {
        for (int i = 1; i < items.Length; i++)
        {
            var item = items[i];
            int j = i - 1;
            while (j >= 0 && DrawsAfter(items[j], item))
            {
                items[j + 1] = items[j];
                j--;
            }
            items[j + 1] = item;
        }
    }

    private static bool DrawsAfter(in DrawItem a, in DrawItem b)
    {
        int q = a.Material.RenderQueue.CompareTo(b.Material.RenderQueue);
        return q != 0 ? q > 0 : a.Distance < b.Distance;
    }

    private const int MaxDepth = 4;
    private readonly GpuResources _gpu;
    private readonly DrawList[] _lists = new DrawList[MaxDepth];
    private readonly PCamera[] _cameras = new PCamera[16];
    private readonly Dictionary<PRenderTexture, Target> _targets = new(ReferenceEqualityComparer.Instance);
    private readonly List<PRenderTexture> _deadTargets = new();
    private int _cameraCount;
    private int _depth;

    private LitPrograms _programs = null!;
    private readonly Shader _depthShader;
    private readonly MirrorFilter _mirrorFilter = new();
    private Raylib_cs.Material _litMaterial;
    private Raylib_cs.Material _depthMaterial;
    private ShadowMap? _shadow;
    private readonly ShadowCasterMemory _casterMemory = new();
    private readonly ShadowReach _shadowReach = new();
    private readonly MirrorOccluders _occluders = new();
    // The drawing camera's projection times view while a mirroring surface it draws is prepared.
    private Matrix4x4 _mirrorScreenClip;
    private (Vector3 Min, Vector3 Max) _mirrorSurface;
    // The pass being collected leaves out what the occluders hide (a mirror pass with a known screen rectangle).
    private bool _hideOccluded;
    private Matrix4x4 _collectClip;
    private int _pictureWidth, _pictureHeight;
    private QualityProfile _quality;
    private PassCounters _counters;
    private RenderPass _pass;
    // The screen rectangle (clip x and y, -1..1) of the mirroring surface whose reflection is being drawn.
    private Vector4 _mirrorRect;
    private bool _mirrorRectSet;


    private Scene? _scene;
    private bool _pixelLights = true;
    private bool _shadowsThisPass;
    private long _frame;
    private Vector4 _screen;

    public SceneRenderer(GpuResources gpu, QualityProfile quality, bool shadows = true)
    {
        _shadowsWanted = shadows;
        _gpu = gpu;
        for (int i = 0; i < MaxDepth; i++) _lists[i] = new DrawList();
        _depthShader = Raylib.LoadShaderFromMemory(ShaderSources.DepthVertex, ShaderSources.DepthFragment);
        _litMaterial = Raylib.LoadMaterialDefault();
        _depthMaterial = Raylib.LoadMaterialDefault();
        _depthMaterial.Shader = _depthShader;
        ApplyQuality(quality);
    }

    private readonly bool _shadowsWanted;

    public bool ShadowsAvailable => _shadow != null;
    public QualityProfile Quality => _quality;
    /// <summary>What the last frame drew, per pass.</summary>
    public PassCounters LastFrame { get; private set; }

    /// <summary>Switches to another level's costs; the window's multisampling stays as it was opened.</summary>
    public void ApplyQuality(QualityProfile quality)
    {
        if (_programs == null || quality.ShadowTaps != _quality.ShadowTaps || quality.MirrorTaps != _quality.MirrorTaps)
        {
            _programs?.Dispose();
            _programs = new LitPrograms(quality);
        }
        _quality = quality;
        _gpu.BlendMipLevels = quality.BlendMipLevels;
        int size = _shadowsWanted ? quality.ShadowMapSize : 0;
        if (_shadow != null && _shadow.Size == size) return;
        _shadow?.Dispose();
        _shadow = null;
        if (size <= 0) return;
        var sm = new ShadowMap(size);
        if (sm.Valid) _shadow = sm;
        else sm.Dispose();
    }

    /// <summary>Renders every enabled camera of the scene: cameras with a target texture first, then the screen.</summary>
    public void RenderFrame(Scene scene, int width, int height, bool turned180)
    {
        _scene = scene;
        _counters = default;
        _frame++;
        CollectCameras(scene);
        PCamera? main = scene.MainCamera;
        RenderShadowMap(scene, main);
        _turned = turned180;
        _screenWidth = width;
        _screenHeight = height;
        bool any = false;
        for (int i = 0; i < _cameraCount; i++)
            if (_cameras[i].TargetTexture != null) RenderCamera(_cameras[i]);
        for (int i = 0; i < _cameraCount; i++)
        {
            if (_cameras[i].TargetTexture != null) continue;
            RenderCamera(_cameras[i]);
            any = true;
        }
        if (!any) Raylib.ClearBackground(new RColor(18, 18, 22, 255));
        Array.Clear(_cameras, 0, _cameraCount);
        _cameraCount = 0;
        ReleaseDeadTargets();
        LastFrame = _counters;
    }

    /// <summary>A frame whose picture is kept from an earlier one (behind the blur): nothing is drawn.</summary>
    public void KeepFrame()
    {
        LastFrame = default;
        ReleaseDeadTargets();
    }

    private bool _turned;
    private int _screenWidth, _screenHeight;

    private void CollectCameras(Scene scene)
    {
        var cams = scene.Cameras;
        for (int i = 0; i < cams.Count && _cameraCount < _cameras.Length; i++)
            if (cams[i].IsLive) _cameras[_cameraCount++] = cams[i];
        // Few cameras: insertion sort by depth keeps this allocation-free and stable.
        for (int i = 1; i < _cameraCount; i++)
        {
            var c = _cameras[i];
            int j = i - 1;
            while (j >= 0 && _cameras[j].Depth > c.Depth)
            {
                _cameras[j + 1] = _cameras[j];
                j--;
            }
            _cameras[j + 1] = c;
        }
    }

    /// <summary>
    /// Renders one camera now, into its target texture or the screen. Mirrors call this for their hidden
    /// cameras from inside <c>OnWillRenderObject</c>; a third level of nesting is refused.
    /// </summary>
    public void RenderCamera(PCamera camera)
    {
        _scene ??= camera.Scene;
        if (_depth >= MaxDepth) return;
        var list = _lists[_depth];
        _depth++;
        try
        {
            RenderCameraCore(camera, list);
        }
        finally
        {
            list.Clear();
            _depth--;
        }
    }

    private void RenderCameraCore(PCamera camera, DrawList list)
    {
        var target = camera.TargetTexture;
        int w = _screenWidth, h = _screenHeight;
        // A camera drawn while another prepares is a mirror's; its picture is only seen inside the mirror.
        bool mirror = _depth > 1 && target != null;
        Target? rt = null;
        MirrorLayout layout = default;
        if (target != null)
        {
            if (mirror)
            {
                // Only the surface's rectangle on screen is drawn, at a size that follows it; without a
                // rectangle (the surface reaches behind the eye) the whole screen at the scene's own size.
                layout = _mirrorRectSet
                    ? MirrorLayout.For(_mirrorRect, _screenWidth, _screenHeight, _quality.MirrorTexelsPerPixel)
                    : new MirrorLayout(MirrorLayout.WholeScreen, target.Width, target.Height);
                rt = GetTarget(target, layout.Width, layout.Height);
                MatchSoftened(rt);
            }
            else
            {
                rt = GetTarget(target, target.Width, target.Height);
            }
            w = rt.Texture.Texture.Width;
            h = rt.Texture.Texture.Height;
        }
        Matrix4x4 projection = camera.ProjectionMatrix;
        if (mirror) projection = layout.Crop() * projection;
        Matrix4x4 view = camera.WorldToCameraMatrix;
        bool turned = target == null && _turned;
        if (turned)
        {
            // A half turn of the picture is a half turn of clip space about the view axis.
            projection = MatrixMath.Scale(new Vector3(-1f, -1f, 1f)) * projection;
        }
        Matrix4x4 clip = projection * view;
        Vector3 eye = view.Inverse().GetTranslation();

        var pass = mirror ? RenderPass.Mirror : RenderPass.Main;
        _hideOccluded = mirror && _mirrorRectSet && _occluders.Count > 0;
        if (_hideOccluded) _occluders.Place(layout.Crop() * _mirrorScreenClip, layout.Width, layout.Height);
        _pictureWidth = w;
        _pictureHeight = h;
        Collect(camera, list, clip, eye, pass);
        _hideOccluded = false;
        ulong fingerprint = mirror ? Fingerprint(list) : 0;
        if (mirror && fingerprint != 0 && KeepsPicture(rt!, fingerprint)) return;
        // The drawing camera this picture is for (preparing this pass's own items may note another).
        Matrix4x4 drawnFor = _mirrorScreenClip;

        // Components may prepare (and render other cameras) before this camera draws them.
        Matrix4x4 screenClip = camera.ProjectionMatrix * view;
        for (int i = 0; i < list.OpaqueCount; i++) Prepare(ref list.Opaque[i], camera, screenClip, list, eye);
        for (int i = 0; i < list.TransparentCount; i++) Prepare(ref list.Transparent[i], camera, screenClip, list, eye);

        _pass = pass;
        if (mirror)
        {
            rt!.Signature = fingerprint;
            rt.DrawnInFrame = _frame;
            rt.DrawnScreenClip = drawnFor;
            rt.Layout = layout;
        }
        if (rt != null) Raylib.BeginTextureMode(rt.Texture);
        Clear(camera, w, h, turned);
        BeginCameraMode(projection, view);
        SetPassUniforms(eye, w, h, turned);
        DrawSorted(list, eye);
        EndCameraMode();
        if (rt != null) Raylib.EndTextureMode();
        if (rt != null && rt.Softened.Id != 0) _mirrorFilter.Apply(rt.Texture.Texture, rt.Softened);
        _pass = RenderPass.Main;
    }

    private void BeginCameraMode(Matrix4x4 projection, Matrix4x4 view)
    {
        Rlgl.DrawRenderBatchActive();
        Raylib.BeginMode3D(new Camera3D { Position = Vector3.UnitZ, Target = Vector3.Zero, Up = Vector3.UnitY, FovY = 60, Projection = CameraProjection.Perspective });
        Rlgl.SetMatrixProjection(projection);
        Rlgl.SetMatrixModelView(view);
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(_scene!.InvertCulling ? 0 : 1);
    }

    /// <summary>Opaque items nearest first (fewer pixels shaded twice), then lines, then transparent ones farthest first.</summary>
    private void DrawSorted(DrawList list, Vector3 eye)
    {
        SortFrontToBack(list.Opaque.AsSpan(0, list.OpaqueCount));
        for (int i = 0; i < list.OpaqueCount; i++) Draw(ref list.Opaque[i]);
        if (list.LineCount > 0) DrawLines(list, eye);
        SortBackToFront(list.Transparent.AsSpan(0, list.TransparentCount));
        for (int i = 0; i < list.TransparentCount; i++) Draw(ref list.Transparent[i]);
    }

    private static void EndCameraMode()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(1);
        Raylib.EndMode3D();
    }

    /// <summary>
    /// Lets the item's components prepare for this camera. A mirroring surface first notes where it lies on
    /// screen, so that its reflection camera draws only what shows there.
    /// </summary>
    private void Prepare(ref DrawItem item, PCamera camera, in Matrix4x4 screenClip, DrawList list, Vector3 eye)
    {
        bool isMirror = item.Material.Shading == ShadingModel.ReflectiveSurface;
        if (isMirror)
        {
            _mirrorRectSet = TryScreenRect(item.Renderer, screenClip, out _mirrorRect);
            _mirrorScreenClip = screenClip;
            _mirrorSurface = item.Renderer.WorldBounds;
            _occluders.Find(list.Opaque.AsSpan(0, list.OpaqueCount), _mirrorSurface.Max.Y, eye);
        }
        NotifyWillRender(item.Renderer.Owner, camera);
        if (isMirror) _mirrorRectSet = false;
    }

    /// <summary>
    /// The clip-space x and y extent (min x, min y, max x, max y) of a renderer's box; false when the box
    /// reaches behind the eye, where the extent is unbounded.
    /// </summary>
    internal static bool TryScreenRect(MeshRenderer renderer, in Matrix4x4 clip, out Vector4 rect)
    {
        var (min, max) = renderer.WorldBounds;
        rect = new Vector4(float.MaxValue, float.MaxValue, float.MinValue, float.MinValue);
        for (int i = 0; i < 8; i++)
        {
            var c = new Vector4(MatrixMath.BoxCorner(min, max, i), 1f);
            Vector4 p = clip.Multiply(c);
            if (p.W <= 1e-4f) return false;
            float x = p.X / p.W, y = p.Y / p.W;
            rect = new Vector4(MathF.Min(rect.X, x), MathF.Min(rect.Y, y), MathF.Max(rect.Z, x), MathF.Max(rect.W, y));
        }
        rect = Vector4.Clamp(rect, new Vector4(-1f), new Vector4(1f));
        return true;
    }

    /// <summary>How far, in window pixels, a reflection drawn for one view may have moved on screen before it is drawn again.</summary>
    internal const float MaxReflectionDrift = 1f;

    /// <summary>
    /// Whether a mirror keeps its picture this frame: what it shows is unchanged and the view has moved the
    /// reflection by less than <see cref="MaxReflectionDrift"/> since (a swaying camera, faintly blended in, does
    /// not need a new picture every frame); or the picture was drawn less than the level's interval ago.
    /// </summary>
    private bool KeepsPicture(Target rt, ulong fingerprint)
    {
        if (rt.DrawnInFrame > 0 && _frame - rt.DrawnInFrame < _quality.MirrorInterval) return true;
        return rt.Signature == fingerprint
            && ScreenDrift(rt.DrawnScreenClip, _mirrorScreenClip, _mirrorSurface.Min, _mirrorSurface.Max, _screenWidth, _screenHeight) < MaxReflectionDrift;
    }

    /// <summary>
    /// The most any corner of a box moves on screen, in pixels of a <paramref name="width"/> × <paramref name="height"/>
    /// window, between two cameras; unbounded when the box reaches behind either eye. What a mirroring surface
    /// reflects lies behind it, so moves on screen no more than the surface itself.
    /// </summary>
    internal static float ScreenDrift(in Matrix4x4 before, in Matrix4x4 after, Vector3 min, Vector3 max, int width, int height)
    {
        float drift = 0f;
        for (int i = 0; i < 8; i++)
        {
            var c = new Vector4(MatrixMath.BoxCorner(min, max, i), 1f);
            Vector4 a = before.Multiply(c), b = after.Multiply(c);
            if (a.W <= 1e-4f || b.W <= 1e-4f) return float.MaxValue;
            float dx = (b.X / b.W - a.X / a.W) * 0.5f * width, dy = (b.Y / b.W - a.Y / a.W) * 0.5f * height;
            drift = MathF.Max(drift, MathF.Max(MathF.Abs(dx), MathF.Abs(dy)));
        }
        return drift;
    }

    /// <summary>What a mirror pass would draw, whatever the view: the light, and every item's mesh, placement and material.</summary>
    private ulong Fingerprint(DrawList list)
    {
        var sig = new PassSignature();
        sig.Add(_scene!.Lighting.KeyLightDirection.X);
        sig.Add(_scene.Lighting.KeyLightDirection.Y);
        sig.Add(_scene.Lighting.KeyLightDirection.Z);
        AddItems(ref sig, list.Opaque.AsSpan(0, list.OpaqueCount));
        AddItems(ref sig, list.Transparent.AsSpan(0, list.TransparentCount));
        sig.Add(list.LineCount);
        return sig.Value;
    }

    private static void AddItems(ref PassSignature sig, ReadOnlySpan<DrawItem> items)
    {
        foreach (ref readonly var it in items)
        {
            sig.AddIdentity(it.Mesh);
            sig.Add(it.Mesh.Version);
            sig.Add(it.World);
            var mat = it.Material;
            sig.AddIdentity(mat);
            sig.Add(new Vector4(mat.Color.R, mat.Color.G, mat.Color.B, mat.Color.A));
            sig.AddIdentity(mat.MainTexture);
            sig.Add(mat.MainTexture?.Version ?? 0);
        }
    }

    private static void NotifyWillRender(SceneObject owner, PCamera camera)
    {
        var comps = owner.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.Enabled) c.OnWillRenderObject(camera);
        }
    }

    private void Clear(PCamera camera, int w, int h, bool turned)
    {
        PColor bg = camera.BackgroundColor;
        switch (camera.ClearFlags)
        {
            case CameraClear.Skybox:
            {
                // A soft vertical gradient from the background colour: lighter overhead, darker below.
                RColor top = ToColor(new PColor(Math.Min(1, bg.R * 1.25f + 0.05f), Math.Min(1, bg.G * 1.25f + 0.05f), Math.Min(1, bg.B * 1.25f + 0.06f)));
                RColor bottom = ToColor(new PColor(bg.R * 0.55f, bg.G * 0.55f, bg.B * 0.6f));
                Raylib.ClearBackground(bottom);
                Raylib.DrawRectangleGradientV(0, 0, w, h, turned ? bottom : top, turned ? top : bottom);
                break;
            }
            case CameraClear.SolidColor:
                Raylib.ClearBackground(ToColor(bg));
                break;
            case CameraClear.DepthOnly:
            case CameraClear.Nothing:
            default:
                break;
        }
    }

    // ------------------------------------------------------------------ collection

    private void Collect(PCamera camera, DrawList list, Matrix4x4 clip, Vector3 eye, RenderPass pass)
    {
        // A mirror's camera shares the screen position of every point with the camera it mirrors, and its
        // projection is cropped to the surface's rectangle on screen: its frustum bounds what the reflection shows.
        Span<Vector4> planes = stackalloc Vector4[6];
        ExtractPlanes(clip, planes);
        _detail = new DetailChoice(clip, pass == RenderPass.Mirror ? float.MaxValue : _quality.LowDetailBelow,
            pass == RenderPass.Mirror ? 0f : _quality.MediumDetailBelow);
        _collectClip = clip;
        int mask = camera.CullingMask;
        var roots = _scene!.Roots;
        for (int i = 0; i < roots.Count; i++) Collect(roots[i], list, mask, planes, eye);
    }

    private DetailChoice _detail;

    private void Collect(SceneObject o, DrawList list, int mask, ReadOnlySpan<Vector4> planes, Vector3 eye)
    {
        if (!o.ActiveInHierarchy) return;
        var comps = o.Components;
        bool layerOk = (mask & (1 << o.Layer)) != 0;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c is UiCanvas) return;
            if (!layerOk || !c.Enabled) continue;
            if (c is MeshRenderer mr) AddRenderer(mr, list, planes, eye);
            else if (c is LineRenderer lr && lr.Points is { Length: > 1 })
            {
                if (list.LineCount == list.Lines.Length) Array.Resize(ref list.Lines, list.Lines.Length * 2);
                list.Lines[list.LineCount++] = lr;
            }
        }
        var ch = o.Children;
        for (int i = 0; i < ch.Count; i++) Collect(ch[i], list, mask, planes, eye);
    }

    private void AddRenderer(MeshRenderer mr, DrawList list, ReadOnlySpan<Vector4> planes, Vector3 eye)
    {
        var mesh = mr.Mesh;
        var mat = mr.Material;
        if (mesh == null || mat == null || mesh.Triangles.Length == 0) return;
        // Out of view is not unused: the camera will come round again.
        _gpu.KeepAliveWithCopies(mesh, mat.MainTexture);
        Matrix4x4 world = mr.Owner.LocalToWorld;
        var (min, max) = mesh.Bounds;
        Vector3 center = world.MultiplyPoint3x4((min + max) * 0.5f);
        float radius = ((max - min) * 0.5f).Length() * MaxScale(world);
        for (int p = 0; p < planes.Length; p++)
        {
            Vector4 pl = planes[p];
            if (pl.X * center.X + pl.Y * center.Y + pl.Z * center.Z + pl.W < -radius) return;
        }
        if (BoxCulling.Outside(planes, world, min, max)) return;
        if (_hideOccluded && !mat.Transparent && _occluders.Hides(_collectClip, world, min, max, _pictureWidth, _pictureHeight))
        {
            _counters.HiddenReflections++;
            return;
        }
        mesh = _detail.Pick(mesh, center, radius);
        var item = new DrawItem
        {
            Renderer = mr, Mesh = mesh, Material = mat, World = world, Center = center, Radius = radius,
            Distance = mat.Transparent ? Vector3.DistanceSquared(center, eye) : OcclusionDistance(center, radius, eye),
        };
        if (mat.Transparent)
        {
            if (list.TransparentCount == list.Transparent.Length) Array.Resize(ref list.Transparent, list.Transparent.Length * 2);
            list.Transparent[list.TransparentCount++] = item;
        }
        else
        {
            if (list.OpaqueCount == list.Opaque.Length) Array.Resize(ref list.Opaque, list.Opaque.Length * 2);
            list.Opaque[list.OpaqueCount++] = item;
        }
    }

    internal static float MaxScale(in Matrix4x4 m)
    {
        float sx = new Vector3(m.M11, m.M21, m.M31).LengthSquared();
        float sy = new Vector3(m.M12, m.M22, m.M32).LengthSquared();
        float sz = new Vector3(m.M13, m.M23, m.M33).LengthSquared();
        return MathF.Sqrt(MathF.Max(sx, MathF.Max(sy, sz)));
    }

    /// <summary>The six planes of the clip matrix's frustum, normalised, inside where a·p + d ≥ 0.</summary>
    internal static void ExtractPlanes(in Matrix4x4 m, Span<Vector4> planes)
    {
        var r0 = new Vector4(m.M11, m.M12, m.M13, m.M14);
        var r1 = new Vector4(m.M21, m.M22, m.M23, m.M24);
        var r2 = new Vector4(m.M31, m.M32, m.M33, m.M34);
        var r3 = new Vector4(m.M41, m.M42, m.M43, m.M44);
        planes[0] = r3 + r0;
        planes[1] = r3 - r0;
        planes[2] = r3 + r1;
        planes[3] = r3 - r1;
        planes[4] = r3 + r2;
        planes[5] = r3 - r2;
        for (int i = 0; i < 6; i++)
        {
            float len = new Vector3(planes[i].X, planes[i].Y, planes[i].Z).Length();
            if (len > 1e-12f) planes[i] /= len;
        }
    }

    // ------------------------------------------------------------------ drawing

    /// <summary>From the light's clip space (-1..1) to the shadow map's texture coordinates and depth (0..1).</summary>
    private static readonly Matrix4x4 ShadowTextureSpace = new(
        0.5f, 0, 0, 0.5f,
        0, 0.5f, 0, 0.5f,
        0, 0, 0.5f, 0.5f,
        0, 0, 0, 1);

    private void SetPassUniforms(Vector3 eye, int w, int h, bool turned)
    {
        var light = _scene!.Lighting;
        Vector3 dir = light.KeyLightDirection;
        if (dir.LengthSquared() < 1e-8f) dir = new Vector3(0.3f, -1f, 0.4f);
        dir = Vector3.Normalize(dir);
        PColor lc = light.KeyLightColor;
        PColor amb = light.AmbientColor;
        bool pixelLights = light.PixelLightCount > 0;
        _pixelLights = pixelLights;
        bool shadows = _shadow != null && _shadow.Ready && pixelLights;
        _shadowsThisPass = shadows;
        Vector3 lightColor = new Vector3(lc.R, lc.G, lc.B) * (light.KeyLightIntensity * (pixelLights ? 1f : 0.85f));
        var shadowParams = new Vector4(0, _shadow != null ? 1f / _shadow.Size : 0, 0.0008f, 0);
        foreach (var program in _programs.All)
        {
            var sh = program.Shader;
            Raylib.SetShaderValue(sh, program.LightDir, dir, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(sh, program.LightColor, lightColor, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(sh, program.Ambient, new Vector3(amb.R, amb.G, amb.B), ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(sh, program.CamPos, eye, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(sh, program.ShadowParams, shadowParams, ShaderUniformDataType.Vec4);
            if (_shadow != null) Raylib.SetShaderValueMatrix(sh, program.LightVP, ShadowTextureSpace * _shadow.ViewProjection);
        }
        _screen = new Vector4(w, h, turned ? 1 : 0, 0);
        _litMaterial.Maps[(int)MaterialMapIndex.Normal].Texture = shadows ? _shadow!.DepthTexture : _gpu.White;
    }

    private void Draw(ref DrawItem item)
    {
        var mat = item.Material;
        var gpuMesh = _gpu.GetMesh(item.Mesh);
        var tex = _gpu.GetTexture(mat.MainTexture);
        PColor c = mat.Color;
        bool shadowed = _shadowsThisPass && item.Renderer.ReceiveShadows && mat.Shading != ShadingModel.Unlit && ShadowReaches(item);
        if (shadowed) _counters.ShadowedDraws++;
        var program = _programs.For(mat.Shading == ShadingModel.Unlit, mat.Shading == ShadingModel.ReflectiveSurface, shadowed, mat.MainTexture != null);
        var sh = program.Shader;
        _litMaterial.Shader = sh;
        Texture2D reflection = _gpu.White;
        float strength = 0f;
        if (mat.Shading == ShadingModel.ReflectiveSurface && mat.GetTexture(PMaterial.ReflectionTextureProperty) is PRenderTexture rtex && _targets.TryGetValue(rtex, out var rrt))
        {
            reflection = rrt.Reflection;
            strength = mat.GetFloat(PMaterial.ReflectionStrengthProperty, 0.3f);
            Raylib.SetShaderValue(sh, program.MirrorPlacement, rrt.Layout.WindowToPicture((int)_screen.X, (int)_screen.Y, _screen.Z > 0.5f), ShaderUniformDataType.Vec4);
        }
        _litMaterial.Maps[(int)MaterialMapIndex.Albedo].Texture = tex;
        _litMaterial.Maps[(int)MaterialMapIndex.Metalness].Texture = reflection;
        Raylib.SetShaderValue(sh, program.Color, new Vector4(c.R, c.G, c.B, c.A), ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(sh, program.Params, LitProgram.SurfaceParams(mat.Smoothness, _pixelLights ? mat.Specular : 0f, mat.Contour), ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(sh, program.TexScale, mat.TextureScale, ShaderUniformDataType.Vec2);
        var screen = _screen;
        screen.W = strength;
        Raylib.SetShaderValue(sh, program.Screen, screen, ShaderUniformDataType.Vec4);

        bool cullOff = mat.DoubleSided;
        if (cullOff) Rlgl.DisableBackfaceCulling();
        if (!mat.DepthWrite) Rlgl.DisableDepthMask();
        Raylib.DrawMesh(gpuMesh, _litMaterial, item.World);
        _counters.Add(_pass, item.Mesh.Triangles.Length / 3);
        if (!mat.DepthWrite) Rlgl.EnableDepthMask();
        if (cullOff) Rlgl.EnableBackfaceCulling();
    }

    /// <summary>Whether a caster's shadow can fall on the item (its full mesh's box: a coarser copy lies within it).</summary>
    private bool ShadowReaches(in DrawItem item)
    {
        var (min, max) = item.Renderer.Mesh!.Bounds;
        return _shadowReach.Reaches(item.World, min, max);
    }

    /// <summary>Lines as flat quads facing the eye, drawn through raylib's batch with the default shader.</summary>
    private void DrawLines(DrawList list, Vector3 eye)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
        Rlgl.Begin(DrawMode.Quads);
        for (int li = 0; li < list.LineCount; li++)
        {
            var lr = list.Lines[li];
            var pts = lr.Points;
            Matrix4x4 world = lr.UseWorldSpace ? Matrix4x4.Identity : lr.Owner.LocalToWorld;
            float half = lr.Width * 0.5f;
            RColor col = ToColor(lr.Color);
            Rlgl.Color4ub(col.R, col.G, col.B, col.A);
            for (int i = 0; i + 1 < pts.Length; i++)
            {
                Vector3 a = world.MultiplyPoint3x4(pts[i]);
                Vector3 b = world.MultiplyPoint3x4(pts[i + 1]);
                Vector3 d = b - a;
                if (d.LengthSquared() < 1e-12f) continue;
                Vector3 side = Vector3.Cross(d, eye - (a + b) * 0.5f);
                if (side.LengthSquared() < 1e-12f) continue;
                side = Vector3.Normalize(side) * half;
                // Extend each segment by half a width so joints close.
                Vector3 ext = Vector3.Normalize(d) * half;
                Vector3 a0 = a - ext, b0 = b + ext;
                Rlgl.Vertex3f(a0.X - side.X, a0.Y - side.Y, a0.Z - side.Z);
                Rlgl.Vertex3f(b0.X - side.X, b0.Y - side.Y, b0.Z - side.Z);
                Rlgl.Vertex3f(b0.X + side.X, b0.Y + side.Y, b0.Z + side.Z);
                Rlgl.Vertex3f(a0.X + side.X, a0.Y + side.Y, a0.Z + side.Z);
            }
        }
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetTexture(0);
        Rlgl.EnableBackfaceCulling();
        _counters.Add(_pass, 0);
    }

    // ------------------------------------------------------------------ shadows

    /// <summary>Least and greatest half side of the square the shadow map covers, in world units.</summary>
    public const float ShadowRadius = 11f, ShadowRadiusMax = 24f;
    /// <summary>The step in which the shadow square follows what the camera looks at, in world units.</summary>
    private const float ShadowBoxStep = 1f;
    /// <summary>Half side of the shadow square per unit of distance from the camera to what it looks at.</summary>
    private const float ShadowRadiusPerDistance = 0.55f;

    private void RenderShadowMap(Scene scene, PCamera? main)
    {
        if (_shadow == null) return;
        bool wasReady = _shadow.Ready;
        _shadow.Ready = false;
        var light = scene.Lighting;
        if (!light.Shadows || main == null) return;
        Vector3 dir = light.KeyLightDirection;
        if (dir.LengthSquared() < 1e-8f) return;
        dir = Vector3.Normalize(dir);

        var list = _lists[0];
        list.Clear();
        var roots = scene.Roots;
        for (int i = 0; i < roots.Count; i++) CollectCasters(roots[i], list);
        if (list.OpaqueCount == 0) return;

        LightBox(main, dir, out Matrix4x4 view, out Matrix4x4 proj);
        Matrix4x4 vp = proj * view;
        _shadow.ViewProjection = vp;
        _shadowReach.Begin(vp, _shadow.Size);

        // Only what lies in the light's box casts. The map is kept while the box stays put; when casters move,
        // come or go, only the rectangle they cover before and after is drawn again.
        int inside = KeepCastersInside(list, vp, wasReady);
        var redraw = _casterMemory.End();
        if (redraw == ShadowRedraw.Whole) DrawShadowCasters(list, inside, view, proj, null);
        else if (redraw == ShadowRedraw.Region) DrawShadowCasters(list, inside, view, proj, _casterMemory.Dirty);
        list.Clear();
        _shadow.Ready = true;
    }

    /// <summary>
    /// The light's view and projection: a square box that follows what the main camera looks at (where its
    /// view meets the floor plane), snapped so edges do not shimmer while the camera sways.
    /// </summary>
    private void LightBox(PCamera main, Vector3 dir, out Matrix4x4 view, out Matrix4x4 proj)
    {
        Vector3 camPos = main.Owner.Position;
        Vector3 fwd = main.Owner.Forward;
        Vector3 focus = camPos + fwd * 14f;
        if (fwd.Y < -0.05f)
        {
            float t = -camPos.Y / fwd.Y;
            if (t > 0 && t < 60f) focus = camPos + fwd * t;
        }
        // A far view (the room around a table) needs a wider square than the close game view, or the shadows
        // of the table and the furniture end at its edge. Whole units, so a swaying camera keeps one size.
        float radius = Math.Clamp(MathF.Ceiling(Vector3.Distance(camPos, focus) * ShadowRadiusPerDistance), ShadowRadius, ShadowRadiusMax);
        Vector3 up = MathF.Abs(dir.Y) > 0.95f ? Vector3.UnitZ : Vector3.UnitY;
        Vector3 right = Vector3.Normalize(Vector3.Cross(up, dir));
        Vector3 lup = Vector3.Cross(dir, right);
        // The box moves in whole units, so a swaying camera leaves it (and the kept map) where it is, and
        // then by whole shadow texels so edges do not shimmer when it does move.
        float texel = 2f * radius / _shadow!.Size;
        float fr = MathF.Round(MathF.Round(Vector3.Dot(focus, right) / ShadowBoxStep) * ShadowBoxStep / texel) * texel;
        float fu = MathF.Round(MathF.Round(Vector3.Dot(focus, lup) / ShadowBoxStep) * ShadowBoxStep / texel) * texel;
        float fd = MathF.Round(Vector3.Dot(focus, dir) / ShadowBoxStep) * ShadowBoxStep;
        focus = right * fr + lup * fu + dir * fd;
        Vector3 eye = focus - dir * (radius * 3f);
        view = Raymath.MatrixLookAt(eye, focus, lup);
        proj = Raymath.MatrixOrtho(-radius, radius, -radius, radius, 0.1f, radius * 6f);
    }

    /// <summary>
    /// Moves the casters inside the light's box to the front of the list and returns their count, noting each
    /// one's state and place in the caster memory. <paramref name="mapKept"/>: the map still holds last frame's.
    /// </summary>
    private int KeepCastersInside(DrawList list, in Matrix4x4 vp, bool mapKept)
    {
        Span<Vector4> planes = stackalloc Vector4[6];
        ExtractPlanes(vp, planes);
        var box = new PassSignature();
        box.Add(vp);
        _casterMemory.Begin(box.Value, mapKept);
        int inside = 0;
        for (int i = 0; i < list.OpaqueCount; i++)
        {
            ref var it = ref list.Opaque[i];
            if (!InsideSides(planes, it.Center, it.Radius)) continue;
            list.Opaque[inside++] = it;
            var (min, max) = it.Mesh.Bounds;
            _shadowReach.AddCaster(it.World, min, max);
            var sig = new PassSignature();
            sig.AddIdentity(it.Mesh);
            sig.Add(it.Mesh.Version);
            sig.Add(it.World);
            _casterMemory.Note(it.Renderer, sig.Value, LightRect(vp, it.Center, it.Radius));
        }
        return inside;
    }

    /// <summary>A bounding sphere's rectangle in the light's clip space (its projection is orthographic).</summary>
    private static Vector4 LightRect(in Matrix4x4 vp, Vector3 center, float radius)
    {
        Vector4 c = vp.Multiply(new Vector4(center, 1f));
        float rx = radius * new Vector3(vp.M11, vp.M12, vp.M13).Length();
        float ry = radius * new Vector3(vp.M21, vp.M22, vp.M23).Length();
        return new Vector4(c.X - rx, c.Y - ry, c.X + rx, c.Y + ry);
    }

    /// <summary>Draws the casters into the map: all of it, or only the casters over <paramref name="region"/>, clipped to it.</summary>
    private void DrawShadowCasters(DrawList list, int count, Matrix4x4 view, Matrix4x4 proj, Vector4? region)
    {
        Raylib.BeginTextureMode(_shadow!.Target);
        Rlgl.DrawRenderBatchActive();
        Vector4 clipRegion = default;
        if (region is Vector4 r)
        {
            // Whole texels around the rectangle, with a texel to spare on each side for rounding.
            int size = _shadow.Size;
            int x0 = Math.Clamp((int)MathF.Floor((r.X * 0.5f + 0.5f) * size) - 1, 0, size);
            int y0 = Math.Clamp((int)MathF.Floor((r.Y * 0.5f + 0.5f) * size) - 1, 0, size);
            int x1 = Math.Clamp((int)MathF.Ceiling((r.Z * 0.5f + 0.5f) * size) + 1, 0, size);
            int y1 = Math.Clamp((int)MathF.Ceiling((r.W * 0.5f + 0.5f) * size) + 1, 0, size);
            if (x1 <= x0 || y1 <= y0)
            {
                Raylib.EndTextureMode();
                return;
            }
            Rlgl.EnableScissorTest();
            Rlgl.Scissor(x0, y0, x1 - x0, y1 - y0);
            clipRegion = new Vector4(x0, y0, x1, y1) * (2f / size) - Vector4.One;
        }
        Rlgl.EnableDepthMask();
        Rlgl.ClearScreenBuffers();
        Raylib.BeginMode3D(new Camera3D { Position = Vector3.UnitZ, Target = Vector3.Zero, Up = Vector3.UnitY, FovY = 60, Projection = CameraProjection.Perspective });
        Rlgl.SetMatrixProjection(proj);
        Rlgl.SetMatrixModelView(view);
        // The light's view is not mirrored like a camera's, so its winding is reversed; both sides are
        // drawn, which also lets open meshes (cloth, planes) cast.
        Rlgl.DisableBackfaceCulling();
        Matrix4x4 vp = proj * view;
        for (int i = 0; i < count; i++)
        {
            ref var it = ref list.Opaque[i];
            if (region != null && !ShadowCasterMemory.Overlaps(LightRect(vp, it.Center, it.Radius), clipRegion)) continue;
            var mesh = it.Mesh.LowDetail ?? it.Mesh;
            Raylib.DrawMesh(_gpu.GetMesh(mesh), _depthMaterial, it.World);
            _counters.Add(RenderPass.Shadow, mesh.Triangles.Length / 3);
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        if (region != null) Rlgl.DisableScissorTest();
        Raylib.EndMode3D();
        Raylib.EndTextureMode();
    }

    /// <summary>Whether a sphere reaches inside the four side planes of the light's box (its depth is not limited).</summary>
    private static bool InsideSides(ReadOnlySpan<Vector4> planes, Vector3 c, float r)
    {
        for (int p = 0; p < 4; p++)
        {
            Vector4 pl = planes[p];
            if (pl.X * c.X + pl.Y * c.Y + pl.Z * c.Z + pl.W < -r) return false;
        }
        return true;
    }

    private static void CollectCasters(SceneObject o, DrawList list)
    {
        if (!o.ActiveInHierarchy) return;
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c is UiCanvas) return;
            if (c is MeshRenderer { Enabled: true, CastShadows: true } mr && mr.Mesh != null && mr.Material is { Transparent: false } mat
                && mat.Shading != ShadingModel.Unlit)
            {
                var world = mr.Owner.LocalToWorld;
                var (min, max) = mr.Mesh.Bounds;
                if (list.OpaqueCount == list.Opaque.Length) Array.Resize(ref list.Opaque, list.Opaque.Length * 2);
                list.Opaque[list.OpaqueCount++] = new DrawItem
                {
                    Renderer = mr, Mesh = mr.Mesh, Material = mat, World = world,
                    Center = world.MultiplyPoint3x4((min + max) * 0.5f),
                    Radius = ((max - min) * 0.5f).Length() * MaxScale(world),
                };
            }
        }
        var ch = o.Children;
        for (int i = 0; i < ch.Count; i++) CollectCasters(ch[i], list);
    }

    // ------------------------------------------------------------------ render textures and state

    /// <summary>The graphics target of a render texture, <paramref name="w"/> × <paramref name="h"/> texels.</summary>
    private Target GetTarget(PRenderTexture t, int w, int h)
    {
        if (_targets.TryGetValue(t, out var target))
        {
            if (target.Texture.Texture.Width == w && target.Texture.Texture.Height == h) return target;
            target.Unload();
        }
        else
        {
            target = new Target();
            _targets[t] = target;
        }
        target.Texture = Raylib.LoadRenderTexture(w, h);
        target.Signature = 0;
        target.DrawnInFrame = 0;
        Raylib.SetTextureFilter(target.Texture.Texture, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(target.Texture.Texture, TextureWrap.Clamp);
        return target;
    }

    /// <summary>
    /// Gives a mirror's target the softened copy its level reads, of the picture's size, or takes it away. A
    /// new copy holds nothing yet, so the picture is drawn again even if what it shows is unchanged.
    /// </summary>
    private void MatchSoftened(Target target)
    {
        var picture = target.Texture.Texture;
        if (!_quality.MirrorSoftened)
        {
            target.UnloadSoftened();
            return;
        }
        if (target.Softened.Id != 0 && target.Softened.Texture.Width == picture.Width && target.Softened.Texture.Height == picture.Height) return;
        target.UnloadSoftened();
        target.Softened = Raylib.LoadRenderTexture(picture.Width, picture.Height);
        Raylib.SetTextureFilter(target.Softened.Texture, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(target.Softened.Texture, TextureWrap.Clamp);
        target.Signature = 0;
        target.DrawnInFrame = 0;
    }

    /// <summary>Bytes of the render targets (colour and depth, softened copies) and the shadow map.</summary>
    public long RenderTargetBytes()
    {
        long bytes = _shadow != null ? 2L * _shadow.Size * _shadow.Size : 0;
        foreach (var t in _targets.Values)
        {
            var tex = t.Texture.Texture;
            bytes += 8L * tex.Width * tex.Height;
            if (t.Softened.Id != 0) bytes += 8L * t.Softened.Texture.Width * t.Softened.Texture.Height;
        }
        return bytes;
    }

    /// <summary>The graphics target of a render texture a camera has drawn into (the blur reads it).</summary>
    internal bool TryGetTarget(PRenderTexture t, out RenderTexture2D rt)
    {
        bool found = _targets.TryGetValue(t, out var target);
        rt = found ? target!.Texture : default;
        return found;
    }

    private void ReleaseDeadTargets()
    {
        foreach (var (t, rt) in _targets)
            if (t.IsReleased) _deadTargets.Add(t);
        if (_deadTargets.Count == 0) return;
        foreach (var t in _deadTargets)
        {
            _targets[t].Unload();
            _targets.Remove(t);
        }
        _deadTargets.Clear();
    }

    internal static RColor ToColor(PColor c) => new(
        (byte)Math.Clamp((int)(c.R * 255f + 0.5f), 0, 255), (byte)Math.Clamp((int)(c.G * 255f + 0.5f), 0, 255),
        (byte)Math.Clamp((int)(c.B * 255f + 0.5f), 0, 255), (byte)Math.Clamp((int)(c.A * 255f + 0.5f), 0, 255));

    public void Dispose()
    {
        foreach (var t in _targets.Values) t.Unload();
        _targets.Clear();
        _shadow?.Dispose();
        _programs.Dispose();
        _mirrorFilter.Dispose();
        Raylib.UnloadShader(_depthShader);
    }
}
