using System.Numerics;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Kestrin.Chess.Desktop.Rendering;

/// <summary>
/// Softens a mirror's picture once, when it is drawn, so that the mirroring surface reads it with one fetch
/// a pixel instead of four. The small picture loses its stair-stepped edges either way; softening it here
/// costs a pass over its 256 × 256 texels in the frames it is redrawn, instead of four fetches in every
/// pixel the table covers (half the window in the game view) in every frame.
/// </summary>
internal sealed class MirrorFilter : IDisposable
{
    // Reading the softened picture bilinearly blurs it by about a further texel, so the taps sit a little
    // closer together than the surface's own four (0.57 rather than 0.7 texels): the result is as soft.
    private const string Fragment = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform vec2 u_offset;
        out vec4 finalColor;
        void main()
        {
            vec2 d = u_offset;
            vec3 c = texture(texture0, fragTexCoord + d).rgb + texture(texture0, fragTexCoord - d).rgb
                + texture(texture0, fragTexCoord + vec2(d.x, -d.y)).rgb + texture(texture0, fragTexCoord + vec2(-d.x, d.y)).rgb;
            finalColor = vec4(0.25 * c, 1.0);
        }
        """;

    private const float TapOffset = 0.57f;

    private readonly Shader _shader;
    private readonly int _uOffset;

    public MirrorFilter()
    {
        _shader = Raylib.LoadShaderFromMemory(null, Fragment);
        _uOffset = Raylib.GetShaderLocation(_shader, "u_offset");
    }

    /// <summary>Draws <paramref name="source"/>, softened, over all of <paramref name="target"/> (the same size).</summary>
    public void Apply(Texture2D source, RenderTexture2D target)
    {
        var offset = new Vector2(TapOffset / source.Width, TapOffset / source.Height);
        Raylib.BeginTextureMode(target);
        Raylib.BeginShaderMode(_shader);
        Raylib.SetShaderValue(_shader, _uOffset, offset, ShaderUniformDataType.Vec2);
        // Drawn with the same flip as it is read, so the softened picture keeps the render-texture orientation.
        Raylib.DrawTexturePro(source, new Rectangle(0, 0, source.Width, -source.Height),
            new Rectangle(0, 0, target.Texture.Width, target.Texture.Height), Vector2.Zero, 0f, RColor.White);
        Raylib.EndShaderMode();
        Raylib.EndTextureMode();
    }

    public void Dispose() => Raylib.UnloadShader(_shader);
}
