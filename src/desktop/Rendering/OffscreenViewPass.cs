using System.Numerics;
using Kestrin.Chess.Platform;
using Raylib_cs;
using PCamera = Kestrin.Chess.Platform.Camera;
using PRenderTexture = Kestrin.Chess.Platform.RenderTexture;

namespace Kestrin.Chess.Desktop.Rendering;

/// <summary>
/// The 3D view drawn off-screen and then brought to the window in one full-screen draw: the screen cameras
/// draw into a picture of the window's size or a fraction of it (fewer pixels to shade on a software
/// renderer), which is stretched over the window, when asked through a filter that smooths the
/// stair-steps along edges (for a window without multisampling: it finds each edge from the brightness of
/// the four diagonal neighbours and blends along it). At full size the view is instead drawn into the window
/// and filtered from a copy of it, which a software renderer does far more cheaply. The interface is drawn
/// sharp, at full size, on top afterwards. Nothing is allocated per frame except when the window's size or
/// the scale changes.
/// </summary>
internal sealed unsafe class OffscreenViewPass : IDisposable
{
    private const string Fragment = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform vec2 u_texel;
        out vec4 finalColor;

        float luma(vec3 c) { return dot(c, vec3(0.299, 0.587, 0.114)); }

        void main()
        {
            vec3 centre = texture(texture0, fragTexCoord).rgb;
            float m = luma(centre);
            float nw = luma(textureOffset(texture0, fragTexCoord, ivec2(-1, -1)).rgb);
            float ne = luma(textureOffset(texture0, fragTexCoord, ivec2(1, -1)).rgb);
            float sw = luma(textureOffset(texture0, fragTexCoord, ivec2(-1, 1)).rgb);
            float se = luma(textureOffset(texture0, fragTexCoord, ivec2(1, 1)).rgb);
            float lo = min(m, min(min(nw, ne), min(sw, se)));
            float hi = max(m, max(max(nw, ne), max(sw, se)));

            // Along the edge: at right angles to the brightness gradient.
            vec2 along = vec2((sw + se) - (nw + ne), (nw + sw) - (ne + se));
            // Short, strong gradients are stretched to reach along the whole stair-step; faint ones are not.
            float damp = max((nw + ne + sw + se) * 0.0625, 1.0 / 128.0);
            float stretch = 1.0 / (min(abs(along.x), abs(along.y)) + damp);
            along = clamp(along * stretch, vec2(-4.0), vec2(4.0)) * u_texel;

            vec3 near = 0.5 * (texture(texture0, fragTexCoord - along / 6.0).rgb + texture(texture0, fragTexCoord + along / 6.0).rgb);
            vec3 far = 0.5 * near + 0.25 * (texture(texture0, fragTexCoord - along * 0.5).rgb + texture(texture0, fragTexCoord + along * 0.5).rgb);
            // Reaching past the edge into another surface shows as a brightness outside the neighbourhood's.
            float f = luma(far);
            vec3 smoothed = f < lo || f > hi ? near : far;
            // Only contrasty neighbourhoods are edges; the grain of wood and the letters stay as drawn.
            finalColor = vec4(hi - lo < max(0.0625, hi * 0.125) ? centre : smoothed, 1.0);
        }
        """;

    private readonly Shader _shader;
    private readonly int _uTexel;
    private readonly PCamera[] _redirected = new PCamera[16];
    private PRenderTexture? _picture;
    private Texture2D _copy;

    public OffscreenViewPass()
    {
        _shader = Raylib.LoadShaderFromMemory(null, Fragment);
        _uTexel = Raylib.GetShaderLocation(_shader, "u_texel");
    }

    /// <summary>
    /// Draws the scene's cameras with the screen's view drawn at <paramref name="scale"/> of the window's
    /// size on each side, smoothed when <paramref name="smooth"/>.
    /// </summary>
    public void RenderScene(SceneRenderer renderer, Scene scene, int width, int height, bool turned180, float scale, bool smooth)
    {
        int w = Math.Max(1, (int)MathF.Round(width * scale)), h = Math.Max(1, (int)MathF.Round(height * scale));
        if (_picture == null || _picture.Width != w || _picture.Height != h)
        {
            _picture?.Release();
            _picture = new PRenderTexture("__OffscreenView", w, h, 24);
        }
        int count = Redirect(scene);
        try
        {
            renderer.RenderFrame(scene, width, height, turned180);
        }
        finally
        {
            for (int i = 0; i < count; i++) _redirected[i].TargetTexture = null;
            Array.Clear(_redirected, 0, count);
        }
        if (count > 0 && renderer.TryGetTarget(_picture, out var view)) Draw(view.Texture, width, height, turned180, smooth);
    }

    /// <summary>
    /// Draws the scene's cameras straight into the window, then smooths the view's edges from a copy of the
    /// back buffer: on a software renderer drawing the whole view into an off-screen picture costs more than
    /// copying the finished one. False, with nothing drawn, when the driver cannot copy the back buffer.
    /// </summary>
    public bool RenderSmoothedInPlace(SceneRenderer renderer, Scene scene, int width, int height, bool turned180)
    {
        if (!GlDriver.CanCopyFramebuffer) return false;
        if (_copy.Id == 0 || _copy.Width != width || _copy.Height != height)
        {
            if (_copy.Id != 0) Raylib.UnloadTexture(_copy);
            _copy = new Texture2D
            {
                Id = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR8G8B8A8, 1),
                Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8,
            };
            Raylib.SetTextureFilter(_copy, TextureFilter.Bilinear);
            Raylib.SetTextureWrap(_copy, TextureWrap.Clamp);
        }
        if (_copy.Id == 0) return false;
        renderer.RenderFrame(scene, width, height, turned180);
        Rlgl.DrawRenderBatchActive();
        GlDriver.CopyFramebuffer(_copy.Id, width, height);
        // The copy is already turned with the frame; it goes back where it came from.
        Draw(_copy, width, height, false, smooth: true);
        return true;
    }

    /// <summary>Points every live screen camera at the off-screen picture; they draw there in their usual order.</summary>
    private int Redirect(Scene scene)
    {
        var cams = scene.Cameras;
        int count = 0;
        for (int i = 0; i < cams.Count && count < _redirected.Length; i++)
        {
            var c = cams[i];
            if (c.TargetTexture != null || !c.IsLive) continue;
            c.TargetTexture = _picture;
            _redirected[count++] = c;
        }
        return count;
    }

    private void Draw(Texture2D sharp, int width, int height, bool turned180, bool smooth)
    {
        if (smooth)
        {
            Raylib.BeginShaderMode(_shader);
            Raylib.SetShaderValue(_shader, _uTexel, new Vector2(1f / sharp.Width, 1f / sharp.Height), ShaderUniformDataType.Vec2);
        }
        PictureDraws.OverWindow(sharp, width, height, turned180);
        if (smooth) Raylib.EndShaderMode();
    }

    public void Dispose()
    {
        _picture?.Release();
        _picture = null;
        if (_copy.Id != 0) Raylib.UnloadTexture(_copy);
        _copy = default;
        Raylib.UnloadShader(_shader);
    }
}
