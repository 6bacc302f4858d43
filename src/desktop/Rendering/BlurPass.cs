using System.Numerics;
using Kestrin.Chess.Platform;
using Raylib_cs;
using PCamera = Kestrin.Chess.Platform.Camera;
using PRenderTexture = Kestrin.Chess.Platform.RenderTexture;

namespace Kestrin.Chess.Desktop.Rendering;

/// <summary>
/// The blurred 3D view behind the pause and game-over screens. While a screen camera asks for it, that
/// camera draws into an off-screen picture of the window's size instead of the window; the picture is
/// shrunk to a quarter in two halving steps, blurred there with a separable Gaussian, and stretched back
/// over the window, after which the interface is drawn sharp on top. Behind a pause the view stands still,
/// so while it is unchanged the blurred picture is kept and only stretched over the window again. Nothing
/// is allocated per frame except when the window changes size.
/// </summary>
internal sealed class BlurPass : IDisposable
{
    /// <summary>Horizontal-then-vertical rounds at quarter size; two give a soft, even blur.</summary>
    private const int Rounds = 2;

    private const string BlurFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        // One texel along the blur direction; zero while only shrinking.
        uniform vec2 u_step;
        out vec4 finalColor;
        void main()
        {
            // Nine-tap Gaussian in five bilinear fetches.
            vec2 a = u_step * 1.3846153846;
            vec2 b = u_step * 3.2307692308;
            vec3 c = texture(texture0, fragTexCoord).rgb * 0.2270270270;
            c += (texture(texture0, fragTexCoord + a).rgb + texture(texture0, fragTexCoord - a).rgb) * 0.3162162162;
            c += (texture(texture0, fragTexCoord + b).rgb + texture(texture0, fragTexCoord - b).rgb) * 0.0702702703;
            finalColor = vec4(c, 1.0);
        }
        """;

    private readonly Shader _shader;
    private readonly int _uStep;
    private readonly StillView _still;
    private PRenderTexture? _scene;
    private RenderTexture2D _half, _quarterA, _quarterB;
    private int _width, _height;

    public BlurPass(GpuResources gpu)
    {
        _still = new StillView(gpu);
        _shader = Raylib.LoadShaderFromMemory(null, BlurFragment);
        _uStep = Raylib.GetShaderLocation(_shader, "u_step");
    }

    /// <summary>The first screen camera that wants its view blurred, or null.</summary>
    public static PCamera? BlurredCamera(Scene scene)
    {
        var cams = scene.Cameras;
        for (int i = 0; i < cams.Count; i++)
        {
            var c = cams[i];
            if (c.BlurBehindUi && c.TargetTexture == null && c.IsLive) return c;
        }
        return null;
    }

    /// <summary>Draws the scene's cameras, with the blurred camera's view drawn blurred to the window.</summary>
    public void RenderScene(SceneRenderer renderer, Scene scene, int width, int height, bool turned180)
    {
        var camera = BlurredCamera(scene);
        if (camera == null)
        {
            _still.Forget();
            renderer.RenderFrame(scene, width, height, turned180);
            return;
        }
        EnsureTargets(width, height);
        // The blurred picture covers the whole window, so an unchanged view needs no camera drawn at all.
        if (_still.IsUnchanged(scene, camera, width, height, turned180, renderer.Quality))
        {
            renderer.KeepFrame();
            DrawKept(width, height, turned180);
            return;
        }
        camera.TargetTexture = _scene;
        try
        {
            renderer.RenderFrame(scene, width, height, turned180);
        }
        finally
        {
            camera.TargetTexture = null;
        }
        if (!renderer.TryGetTarget(_scene!, out var sharp))
        {
            _still.Forget();
            return;
        }
        Blur(sharp.Texture);
        DrawKept(width, height, turned180);
    }

    /// <summary>Blurs the sharp view into the quarter-size picture.</summary>
    private void Blur(Texture2D sharp)
    {
        Pass(sharp, _half, Vector2.Zero);
        Pass(_half.Texture, _quarterA, Vector2.Zero);
        Vector2 texel = new(1f / _quarterA.Texture.Width, 1f / _quarterA.Texture.Height);
        for (int i = 0; i < Rounds; i++)
        {
            // Each round reaches a little further so the taps do not line up into a pattern.
            float spread = 1f + i;
            Pass(_quarterA.Texture, _quarterB, new Vector2(texel.X * spread, 0f));
            Pass(_quarterB.Texture, _quarterA, new Vector2(0f, texel.Y * spread));
        }
    }

    /// <summary>Stretches the blurred picture over the window.</summary>
    private void DrawKept(int width, int height, bool turned180) =>
        PictureDraws.OverWindow(_quarterA.Texture, width, height, turned180);

    /// <summary>Draws <paramref name="source"/> over all of <paramref name="target"/> through the blur shader.</summary>
    private void Pass(Texture2D source, RenderTexture2D target, Vector2 step) =>
        PictureDraws.Through(_shader, _uStep, step, source, target);

    private void EnsureTargets(int width, int height)
    {
        if (_scene != null && width == _width && height == _height) return;
        _still.Forget();
        _scene?.Release();
        UnloadSmall();
        _width = width;
        _height = height;
        _scene = new PRenderTexture("__BlurredView", width, height, 24);
        _half = Load(Math.Max(1, width / 2), Math.Max(1, height / 2));
        _quarterA = Load(Math.Max(1, width / 4), Math.Max(1, height / 4));
        _quarterB = Load(Math.Max(1, width / 4), Math.Max(1, height / 4));
    }

    private static RenderTexture2D Load(int w, int h)
    {
        var rt = Raylib.LoadRenderTexture(w, h);
        Raylib.SetTextureFilter(rt.Texture, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(rt.Texture, TextureWrap.Clamp);
        return rt;
    }

    private void UnloadSmall()
    {
        if (_half.Id != 0) Raylib.UnloadRenderTexture(_half);
        if (_quarterA.Id != 0) Raylib.UnloadRenderTexture(_quarterA);
        if (_quarterB.Id != 0) Raylib.UnloadRenderTexture(_quarterB);
        _half = _quarterA = _quarterB = default;
    }

    public void Dispose()
    {
        _scene?.Release();
        _scene = null;
        UnloadSmall();
        Raylib.UnloadShader(_shader);
    }
}
