/*
 * Calls OnWillRenderObject by hand on mirrors in a small headless scene and checks the reflection
 * cameras, the texture and the scene settings that follow. Fixture sets up the scene with two
 * cameras and puts RecordingRenderer in place of the real backend; it draws nothing but notes the
 * camera and scene state at each RenderCamera call. The notes are needed because the mirror
 * switches culling and pixel lights only for the length of the render. The tests therefore compare
 * a recorded Pass with the scene as it stands after the call.
 */
using Kestrin.Chess.Platform;

namespace Kestrin.Chess.Game.Tests.Reflection;

/// <summary>
/// The mirror's bookkeeping, driven as the renderer drives it: the draw callback per camera, with a
/// recording stand-in for the graphics side. The mirrors share one re-entrancy flag, so these cases stay
/// in one class (xunit runs a class's cases one after another).
/// </summary>
public class DiffuseReflectionTests
{
    /// <summary>What the scene looked like at each hand-made render.</summary>
    private sealed record Pass(Camera Camera, Matrix4x4 View, Matrix4x4 Projection, int CullingMask, RenderTexture? Target,
        bool InvertCulling, int PixelLights);

    /// <summary>
    /// Notes the pass first, then runs the hook, then throws if told to, so a render that fails or
    /// leads to further calls is still counted.
    /// </summary>
    private sealed class RecordingRenderer : IRenderBackend
    {
        /// <summary>
        /// In the order of the calls, so the last entry is the latest render.
        /// </summary>
        public readonly List<Pass> Passes = new();
        /// <summary>Runs inside the render, as the renderer reaches the mirrors the camera sees.</summary>
        public Action<Camera>? WhileRendering;
        /// <summary>
        /// Makes the render fail after its pass has been noted, to show what the mirror puts back
        /// when an exception passes through it.
        /// </summary>
        public bool Throw;

        public void RenderCamera(Camera camera)
        {
            var s = camera.Scene;
            // The matrices, mask, flag and light count are copied as they are now. Camera and
            // target are references, so later changes to those objects show through them.
            Passes.Add(new Pass(camera, camera.WorldToCameraMatrix, camera.ProjectionMatrix, camera.CullingMask, camera.TargetTexture,
                s.InvertCulling, s.Lighting.PixelLightCount));
            WhileRendering?.Invoke(camera);
            if (Throw) throw new InvalidOperationException("graphics failure");
        }
    }

    private sealed class Fixture
    {
        public readonly PlatformServices Services = PlatformServices.CreateHeadless();
        public readonly RecordingRenderer Renderer = new();
        public readonly Scene Scene;
        public readonly Camera Main, Second;

        public Fixture()
        {
            // Put in place before the scene and its mirrors exist, so no render can reach another
            // backend.
            Services.Renderer = Renderer;
            Scene = new Scene("mirrors", Services);
            Main = AddCamera("Camera", new Vector3(0f, 8f, -10f));
            // Half a unit off the vertical through the origin, so the view direction isn't
            // parallel to the world's up axis, which would leave the camera's roll undefined.
            Second = AddCamera("TopCamera", new Vector3(0.5f, 14f, 0f));
        }

        public Camera AddCamera(string name, Vector3 position)
        {
            var o = Scene.CreateObject(name);
            var c = o.AddComponent<Camera>();
            // The position comes first because LookAt takes its direction from where the object
            // stands.
            o.Position = position;
            o.LookAt(Vector3.Zero);
            return c;
        }

        /// <summary>A table top at height <paramref name="y"/> with the given materials.</summary>
        public DiffuseReflection AddMirror(string name, float y, params Material[] materials)
        {
            var o = Scene.CreateObject(name);
            o.Position = new Vector3(0f, y, 0f);
            // The renderer and its materials are in place before the mirror is added, as the
            // mirror hands its texture to those materials. Without further arguments the list is
            // empty.
            var r = o.AddComponent<MeshRenderer>();
            r.Materials = materials;
            return o.AddComponent<DiffuseReflection>();
        }

        /// <summary>
        /// Declares the reflection texture property on the material; a material made without it
        /// doesn't receive the texture.
        /// </summary>
        public static Material Reflective(string name) => new(name, ShadingModel.ReflectiveSurface, DiffuseReflection.ReflectionTextureProperty);

        /// <summary>
        /// Finds the cameras by the start of their name, among the root objects only. Destroyed
        /// objects that may still be listed are left out.
        /// </summary>
        public int HiddenCameraObjects()
        {
            int n = 0;
            foreach (var r in Scene.Roots)
                if (!r.IsDestroyed && r.Name.StartsWith("Reflection Camera id", StringComparison.Ordinal)) n++;
            return n;
        }
    }

    [Fact]
    public void EachDrawingCameraGetsItsOwnReflectionCameraReusedOnLaterFrames()
    {
        var f = new Fixture();
        var mirror = f.AddMirror("table", -0.3f, Fixture.Reflective("wood"));
        mirror.OnWillRenderObject(f.Main);
        mirror.OnWillRenderObject(f.Second);
        var forMain = mirror.ReflectionCameraFor(f.Main)!;
        var forSecond = mirror.ReflectionCameraFor(f.Second)!;
        Assert.NotSame(forMain, forSecond);
        // Both cameras share this one texture, while each has its own reflection camera.
        var texture = mirror.ReflectionTexture;

        for (int frame = 0; frame < 3; frame++)
        {
            mirror.OnWillRenderObject(f.Main);
            mirror.OnWillRenderObject(f.Second);
        }
        Assert.Same(forMain, mirror.ReflectionCameraFor(f.Main));
        Assert.Same(forSecond, mirror.ReflectionCameraFor(f.Second));
        Assert.Same(texture, mirror.ReflectionTexture);
        Assert.Equal(2, mirror.ReflectionCameraCount);
        Assert.Equal(2, f.HiddenCameraObjects());
        // One round before the loop and three in it, with two cameras each: 4 * 2 = 8 renders,
        // none skipped and none doubled.
        Assert.Equal(8, f.Renderer.Passes.Count);
        Assert.All(f.Renderer.Passes, p => Assert.True(p.Camera == forMain || p.Camera == forSecond));

        // Hidden, drawn by hand only (never live, so neither the frame pass nor the main camera picks it).
        var obj = forMain.Owner;
        // The name holds the ids of both the mirror and the drawing camera, so each pair can be
        // told apart.
        Assert.Equal($"Reflection Camera id{mirror.InstanceId} for {f.Main.InstanceId}", obj.Name);
        Assert.True(obj.HideInHierarchy);
        Assert.False(forMain.Enabled);
        Assert.NotNull(obj.GetComponent<Skybox>());
        Assert.NotNull(obj.GetComponent<FlareLayer>());
        // The hidden cameras must not take over as the scene's main camera.
        Assert.Same(f.Main, f.Scene.MainCamera);
    }

    [Fact]
    public void TextureIsMadeOnceAtTheSetSizeAndReplacedWhenTheSizeChanges()
    {
        var f = new Fixture();
        var mirror = f.AddMirror("table", 0f, Fixture.Reflective("wood"));
        // Nothing is made until a camera first draws the mirror.
        Assert.Null(mirror.ReflectionTexture);
        mirror.OnWillRenderObject(f.Main);
        var first = mirror.ReflectionTexture!;
        Assert.Equal(($"__PlanarReflection{mirror.InstanceId}", 256, 256, 16, true, false),
            (first.Name, first.Width, first.Height, first.DepthBits, first.IsPowerOfTwo, first.AutoGenerateMips));

        // Setting the size does nothing by itself; the next draw notices the difference, releases
        // the old texture and makes a new one.
        mirror.m_TextureSize = 512;
        mirror.OnWillRenderObject(f.Main);
        var second = mirror.ReflectionTexture!;
        Assert.NotSame(first, second);
        Assert.True(first.IsReleased);
        Assert.False(second.IsReleased);
        Assert.Equal(512, second.Width);
        // The render has to go to the new texture already in the draw that replaced it, as the old
        // one is released.
        Assert.Same(second, f.Renderer.Passes[^1].Target);
        mirror.OnWillRenderObject(f.Main);
        Assert.Same(second, mirror.ReflectionTexture);
    }

    [Theory]
    [InlineData(true, 0)]
    [InlineData(false, 4)]
    public void ReflectionRendersWithCullingInvertedAndPixelLightsAsSet(bool disablePixelLights, int pixelLightsWhileRendering)
    {
        var f = new Fixture();
        // A count other than zero, so that switching the lights off and putting them back can both
        // be seen.
        f.Scene.Lighting.PixelLightCount = 4;
        var mirror = f.AddMirror("table", 0f, Fixture.Reflective("wood"));
        mirror.m_DisablePixelLights = disablePixelLights;
        mirror.OnWillRenderObject(f.Main);

        var pass = Assert.Single(f.Renderer.Passes);
        // Mirroring reverses the winding of the triangles; without the inverted culling the front
        // faces would be dropped and the back faces drawn.
        Assert.True(pass.InvertCulling);
        Assert.Equal(pixelLightsWhileRendering, pass.PixelLights);
        Assert.Same(mirror.ReflectionTexture, pass.Target);
        // The recorded pass had the switched values, the scene now has its own again: culling
        // normal and four lights.
        Assert.False(f.Scene.InvertCulling);
        Assert.Equal(4, f.Scene.Lighting.PixelLightCount);
    }

    /// <summary>
    /// Layer 4 is bit 1 &lt;&lt; 4 = 16. From 16 | 1 | 256 = 273 the mask keeps 257, and a mask of
    /// 16 alone leaves 0, yet the render still takes place.
    /// </summary>
    [Theory]
    [InlineData(~0, ~0 & ~16)]
    [InlineData(16, 0)]
    [InlineData(16 | 1 | 256, 1 | 256)]
    [InlineData(0, 0)]
    public void LayerFourIsNeverReflected(int reflectLayers, int expectedMask)
    {
        var f = new Fixture();
        var mirror = f.AddMirror("table", 0f, Fixture.Reflective("wood"));
        mirror.m_ReflectLayers = reflectLayers;
        mirror.OnWillRenderObject(f.Main);
        Assert.Equal(expectedMask, Assert.Single(f.Renderer.Passes).CullingMask);
    }

    /// <summary>
    /// What the reflection camera sees is the mirror image: its eye is the drawing camera's mirrored, a point
    /// above the surface lands where the drawing camera sees its image under the surface, and the clip
    /// plane cuts away whatever lies under the pushed plane.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0.07f)]
    [InlineData(-0.4f, 20f, 0.07f)]
    [InlineData(0.25f, -15f, 0f)]
    public void ReflectionCameraSeesTheMirroredSceneAboveTheSurfaceOnly(float height, float tilt, float offset)
    {
        var f = new Fixture();
        var mirror = f.AddMirror("table", height, Fixture.Reflective("wood"));
        mirror.m_ClipPlaneOffset = offset;
        // The turn of 30 degrees and the tilt give a normal that isn't simply straight up, so a
        // mirror that used only the height would fail.
        mirror.Owner.EulerAngles = new Vector3(tilt, 30f, 0f);
        mirror.OnWillRenderObject(f.Main);
        var pass = Assert.Single(f.Renderer.Passes);

        Vector3 n = Vector3.Normalize(mirror.Owner.Up);
        // The mirror plane is the surface pushed along its normal by the offset; everything below
        // is measured from this plane.
        Vector3 onPlane = mirror.Owner.Position + n * offset;
        Vector3 eye = f.Main.Owner.Position;
        // Moves the eye through the plane by twice its distance. In the level case with offset
        // 0.07 the eye at height 8 is 7.93 above the plane and lands at 8 - 15.86 = -7.86.
        Vector3 mirroredEye = eye - 2f * Vector3.Dot(eye - onPlane, n) * n;
        // The translation of the inverted view matrix is the camera's place in the world.
        Approx(mirroredEye, pass.View.Inverse().GetTranslation());

        var mirrorClip = pass.Projection * pass.View;
        var drawingClip = f.Main.ViewProjection;
        // Each sample is two steps within the plane and a height above it, at different sides and
        // heights, so agreement at one lucky point isn't enough.
        foreach (var (a, b, up) in new[] { (0.5f, 0.5f, 1.2f), (-2f, 1f, 0.3f), (1.5f, -2.5f, 2f) })
        {
            // Two directions within the plane. The cross product needs a normal that isn't along
            // Z, which holds for the small tilts used here.
            Vector3 along = Vector3.Normalize(Vector3.Cross(n, Vector3.UnitZ));
            Vector3 across = Vector3.Cross(n, along);
            Vector3 above = onPlane + along * a + across * b + n * up;
            // The image lies as far under the plane as the point lies above it, hence twice the
            // height.
            Vector3 image = above - 2f * up * n;
            Vector3 seen = ToNdc(mirrorClip, above);
            Vector3 seenImage = ToNdc(drawingClip, image);
            // Only X and Y are compared. Depth differs between the two cameras, since the
            // reflection's near plane is laid along the mirror.
            Approx(new Vector3(seenImage.X, seenImage.Y, 0f), new Vector3(seen.X, seen.Y, 0f));
            Assert.InRange(seen.Z, -1f, 1f);
            // A point 0.05 under the plane must fall before the near limit of -1, which means it
            // is clipped. Without this, things below the table would show in the reflection.
            Assert.True(ToNdc(mirrorClip, onPlane + along * a + across * b - n * 0.05f).Z < -1f, "something under the mirror plane was drawn");
        }
    }

    [Fact]
    public void ReflectionCameraCopiesTheDrawingCamerasModes()
    {
        var f = new Fixture();
        var sky = new Material("sky", ShadingModel.Unlit);
        // Only the second camera has a skybox of its own, so the sky can be checked both with and
        // without one.
        f.Second.Owner.AddComponent<Skybox>().Material = sky;
        f.Second.Orthographic = true;
        f.Second.OrthographicSize = 4.5f;
        f.Second.NearClip = 0.5f;
        f.Second.FarClip = 80f;
        f.Second.FieldOfView = 35f;
        f.Second.BackgroundColor = new Platform.Color(0.1f, 0.2f, 0.3f);
        f.Main.ClearFlags = CameraClear.SolidColor;
        var mirror = f.AddMirror("table", 0f, Fixture.Reflective("wood"));
        // Both cameras draw the same mirror, so settings that leaked from one reflection camera to
        // the other would show.
        mirror.OnWillRenderObject(f.Second);
        mirror.OnWillRenderObject(f.Main);

        var top = mirror.ReflectionCameraFor(f.Second)!;
        // The clear mode of this camera was never set, so Skybox is its default. The field of view
        // is copied too, although an orthographic camera doesn't use it.
        Assert.Equal((CameraClear.Skybox, true, 4.5f, 0.5f, 80f, 35f, f.Second.BackgroundColor, f.Second.EffectiveAspect),
            (top.ClearFlags, top.Orthographic, top.OrthographicSize, top.NearClip, top.FarClip, top.FieldOfView, top.BackgroundColor, top.Aspect));
        var topSky = top.Owner.GetComponent<Skybox>()!;
        Assert.True(topSky.Enabled);
        Assert.Same(sky, topSky.Material);

        var main = mirror.ReflectionCameraFor(f.Main)!;
        Assert.Equal((CameraClear.SolidColor, false), (main.ClearFlags, main.Orthographic));
        // Back to the sky without a skybox of its own: the reflection's sky is switched off.
        f.Main.ClearFlags = CameraClear.Skybox;
        // The modes are copied at each draw and not just when the camera is made, so the
        // reflection camera fetched above now has the change.
        mirror.OnWillRenderObject(f.Main);
        Assert.False(main.Owner.GetComponent<Skybox>()!.Enabled);
    }

    [Fact]
    public void MirrorSeenByAReflectionCameraDoesNotRecurse()
    {
        var f = new Fixture();
        var table = f.AddMirror("table", 0f, Fixture.Reflective("wood"));
        var other = f.AddMirror("otherTable", -1f, Fixture.Reflective("gloss"));
        // Both mirrors are in view of the reflection camera: the renderer asks them to prepare.
        f.Renderer.WhileRendering = cam =>
        {
            table.OnWillRenderObject(cam);
            other.OnWillRenderObject(cam);
        };
        table.OnWillRenderObject(f.Main);

        // The hook asked both mirrors during the render and both turned it down; otherwise each
        // render would start another without end.
        var pass = Assert.Single(f.Renderer.Passes);
        Assert.Same(table.ReflectionCameraFor(f.Main), pass.Camera);
        // The other mirror returned before making anything, so no camera or texture was created
        // for a reflection camera.
        Assert.Equal(0, other.ReflectionCameraCount);
        Assert.Null(other.ReflectionTexture);
        Assert.Equal(1, table.ReflectionCameraCount);

        // The flag is down again afterwards: the other mirror reflects for the drawing camera as usual.
        f.Renderer.WhileRendering = null;
        other.OnWillRenderObject(f.Main);
        Assert.Equal(2, f.Renderer.Passes.Count);
        Assert.NotNull(other.ReflectionTexture);
    }

    [Fact]
    public void FailedRenderLeavesNothingSwitched()
    {
        var f = new Fixture();
        f.Scene.Lighting.PixelLightCount = 3;
        var mirror = f.AddMirror("table", 0f, Fixture.Reflective("wood"));
        f.Renderer.Throw = true;
        // The exception reaches the caller; the mirror cleans up but doesn't swallow it.
        Assert.Throws<InvalidOperationException>(() => mirror.OnWillRenderObject(f.Main));
        Assert.False(f.Scene.InvertCulling);
        Assert.Equal(3, f.Scene.Lighting.PixelLightCount);

        f.Renderer.Throw = false;
        mirror.OnWillRenderObject(f.Main);
        // The second pass shows that the shared re-entrancy flag was cleared after the failure
        // too. Had it stayed up, this draw would have returned without rendering.
        Assert.Equal(2, f.Renderer.Passes.Count);
    }

    [Fact]
    public void OnlyMaterialsWithTheReflectionPropertyReceiveTheTexture()
    {
        var f = new Fixture();
        var wood = Fixture.Reflective("wood");
        var plain = new Material("cloth");
        var gloss = Fixture.Reflective("gloss");
        // The plain material stands between two reflective ones, so a loop that stopped at the
        // first one without the property would miss the last.
        var mirror = f.AddMirror("table", 0f, wood, plain, gloss);
        mirror.OnWillRenderObject(f.Main);

        Assert.NotNull(mirror.ReflectionTexture);
        Assert.Same(mirror.ReflectionTexture, wood.GetTexture(DiffuseReflection.ReflectionTextureProperty));
        Assert.Same(mirror.ReflectionTexture, gloss.GetTexture(DiffuseReflection.ReflectionTextureProperty));
        Assert.False(plain.HasProperty(DiffuseReflection.ReflectionTextureProperty));
        Assert.Null(plain.GetTexture(DiffuseReflection.ReflectionTextureProperty));
    }

    /// <summary>
    /// Each text must match a case of the switch below. One without a case would change nothing,
    /// the mirror would draw, and the test would fail.
    /// </summary>
    public static TheoryData<string> Skipped => new() { "component disabled", "object inactive", "renderer disabled", "no materials", "no renderer", "no camera" };

    [Theory]
    [MemberData(nameof(Skipped))]
    public void NothingIsDrawnWhenTheMirrorCannotShow(string why)
    {
        var f = new Fixture();
        var mirror = f.AddMirror("table", 0f, Fixture.Reflective("wood"));
        var renderer = mirror.Owner.GetComponent<MeshRenderer>()!;
        Camera? camera = f.Main;
        switch (why)
        {
            case "component disabled": mirror.Enabled = false; break;
            case "object inactive": mirror.Owner.SetActive(false); break;
            case "renderer disabled": renderer.Enabled = false; break;
            case "no materials": renderer.Materials = Array.Empty<Material>(); break;
            case "no renderer": f.Scene.DestroyComponent(renderer); break;
            case "no camera": camera = null; break;
        }
        // The null camera is passed on purpose, and the mirror has to return without an exception.
        mirror.OnWillRenderObject(camera!);
        Assert.Empty(f.Renderer.Passes);
        // Nothing may be set up either: a mirror that can't show must not take up a texture or
        // cameras.
        Assert.Null(mirror.ReflectionTexture);
        Assert.Equal(0, mirror.ReflectionCameraCount);
    }

    [Fact]
    public void DisablingDestroysEverythingAndTheNextDrawRecreatesIt()
    {
        var f = new Fixture();
        var mirror = f.AddMirror("table", 0f, Fixture.Reflective("wood"));
        mirror.OnWillRenderObject(f.Main);
        mirror.OnWillRenderObject(f.Second);
        // The texture and camera objects are held here because the mirror forgets them when it is
        // disabled, and their release has to be checked afterwards.
        var texture = mirror.ReflectionTexture!;
        var cameraObjects = new[] { mirror.ReflectionCameraFor(f.Main)!.Owner, mirror.ReflectionCameraFor(f.Second)!.Owner };

        mirror.Enabled = false;
        Assert.True(texture.IsReleased);
        Assert.Null(mirror.ReflectionTexture);
        Assert.All(cameraObjects, o => Assert.True(o.IsDestroyed));
        Assert.Equal(0, mirror.ReflectionCameraCount);
        Assert.Equal(0, f.HiddenCameraObjects());

        mirror.Enabled = true;
        // Enabling alone creates nothing; the next draw does.
        Assert.Null(mirror.ReflectionTexture);
        mirror.OnWillRenderObject(f.Main);
        Assert.NotNull(mirror.ReflectionTexture);
        Assert.NotSame(texture, mirror.ReflectionTexture);
        Assert.NotSame(cameraObjects[0], mirror.ReflectionCameraFor(f.Main)!.Owner);
        // Only the main camera has drawn since, so there is one hidden camera and not the two from
        // before.
        Assert.Equal(1, f.HiddenCameraObjects());
    }

    [Fact]
    public void CopyOfAMirrorTakesTheSettingsButNotTheTextureOrCameras()
    {
        var f = new Fixture();
        var mirror = f.AddMirror("table", 0f, Fixture.Reflective("wood"));
        mirror.m_TextureSize = 128;
        mirror.m_ClipPlaneOffset = 0.02f;
        mirror.m_ReflectLayers = 1 | 2;
        mirror.m_DisablePixelLights = false;
        // The original draws before it is copied, so it has a texture and a camera that the copy
        // could wrongly share.
        mirror.OnWillRenderObject(f.Main);

        var copy = f.Scene.Instantiate(mirror.Owner).GetComponent<DiffuseReflection>()!;
        // The layers 1 | 2 read back as 3, and every setting was given its own value so the copy
        // can't pass by having the defaults.
        Assert.Equal((128, 0.02f, 3, false), (copy.m_TextureSize, copy.m_ClipPlaneOffset, copy.m_ReflectLayers, copy.m_DisablePixelLights));
        Assert.Null(copy.ReflectionTexture);
        Assert.Equal(0, copy.ReflectionCameraCount);
        // Disabling a mirror releases the texture it holds, so a shared one would now be lost to
        // the original.
        copy.Enabled = false;
        Assert.False(mirror.ReflectionTexture!.IsReleased);
    }

    /// <summary>
    /// Takes a world point through the matrix and divides by W. W must be positive: dividing by a
    /// negative W would flip a point behind the camera and could bring it into the visible range.
    /// </summary>
    private static Vector3 ToNdc(in Matrix4x4 clip, Vector3 world)
    {
        var c = clip.Multiply(new Vector4(world, 1f));
        Assert.True(c.W > 0f, "point behind the camera");
        return new Vector3(c.X, c.Y, c.Z) / c.W;
    }

    /// <summary>
    /// Limits the distance between the two points, not each coordinate, which allows for the
    /// rounding in the matrix work.
    /// </summary>
    private static void Approx(Vector3 expected, Vector3 actual, float tol = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tol, $"expected {expected}, got {actual}");
}
