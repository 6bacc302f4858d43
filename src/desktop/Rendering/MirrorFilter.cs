using System.Numerics;
using Raylib_cs;

namespace Kestrin.Chess.Desktop.Rendering;

/// <summary>
/// Softens a mirror's picture once, when it is drawn, so that the mirroring surface reads it with one fetch
/// a pixel instead of four. The picture loses its stair-stepped edges either way; softening it here costs
/// a pass over its texels (about an eighth of the table's pixels at Medium) in the frames it is redrawn, instead of
/// four fetches in every pixel the table covers (half the window in the game view) in every frame.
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
    public void Apply(Texture2D source, RenderTexture2D target) =>
        PictureDraws.Through(_shader, _uOffset, new Vector2(TapOffset / source.Width, TapOffset / source.Height), source, target);

    public void Dispose() => Raylib.UnloadShader(_shader);
}
