using System.Numerics;
using Raylib_cs;

namespace Kestrin.Chess.Desktop.Rendering;

/// <summary>One compiled variant of the lit shader and its uniform locations.</summary>
internal sealed class LitProgram : IDisposable
{
    public LitProgram(string vertex, string fragment)
    {
        Shader = Raylib.LoadShaderFromMemory(vertex, fragment);
        Color = Raylib.GetShaderLocation(Shader, "u_color");
        Params = Raylib.GetShaderLocation(Shader, "u_params");
        TexScale = Raylib.GetShaderLocation(Shader, "u_texScale");
        LightDir = Raylib.GetShaderLocation(Shader, "u_lightDir");
        LightColor = Raylib.GetShaderLocation(Shader, "u_lightColor");
        Ambient = Raylib.GetShaderLocation(Shader, "u_ambient");
        CamPos = Raylib.GetShaderLocation(Shader, "u_camPos");
        ShadowParams = Raylib.GetShaderLocation(Shader, "u_shadow");
        Screen = Raylib.GetShaderLocation(Shader, "u_screen");
        LightVP = Raylib.GetShaderLocation(Shader, "u_lightVP");
        MirrorPlacement = Raylib.GetShaderLocation(Shader, "u_mirror");
    }

    /// <summary>
    /// The lit shader's per-material parameters: smoothness, and from it the highlight's shininess (2 to 2048)
    /// and the specular strength scaled so that a tighter highlight is also a brighter one.
    /// </summary>
    public static Vector4 SurfaceParams(float smoothness, float specular)
    {
        // Smoothness 0 gives 2, 0.5 gives 64 and 1 gives 2048; the clamp holds other inputs to
        // that range.
        float shininess = MathF.Pow(2f, 10f * Math.Clamp(smoothness, 0f, 1f) + 1f);
        // The first component carries smoothness unclamped. With specular 1, the last is 0.4 at
        // shininess 2 and 2.88 at 64.
        return new Vector4(smoothness, 0f, shininess, specular * (shininess + 8f) / 25f);
    }

    public Shader Shader { get; }
    public int Color { get; }
    public int Params { get; }
    public int TexScale { get; }
    public int LightDir { get; }
    public int LightColor { get; }
    public int Ambient { get; }
    public int CamPos { get; }
    public int ShadowParams { get; }
    public int Screen { get; }
    public int LightVP { get; }
    public int MirrorPlacement { get; }

    public void Dispose() => Raylib.UnloadShader(Shader);
}

/// <summary>
/// The lit shader's variants for one quality level: unlit, lit, lit with shadows, and the mirroring surface
/// with and without shadows, each with and without a picture.
/// </summary>
internal sealed class LitPrograms : IDisposable
{
    private enum Kind { Unlit, Lit, LitShadowed, Reflective, ReflectiveShadowed }

    // Untextured variants first, then textured, each in the order of Kind.
    private readonly LitProgram[] _all;

    public LitPrograms(QualityProfile quality)
    {
        var kinds = Enum.GetValues<Kind>();
        _all = new LitProgram[kinds.Length * 2];
        for (int t = 0; t < 2; t++)
            foreach (var kind in kinds)
            {
                bool textured = t == 1, shadows = kind is Kind.LitShadowed or Kind.ReflectiveShadowed;
                bool reflective = kind is Kind.Reflective or Kind.ReflectiveShadowed;
                _all[t * kinds.Length + (int)kind] = new LitProgram(ShaderSources.LitVertex(textured, shadows),
                    ShaderSources.LitFragment(kind == Kind.Unlit, textured, shadows, quality.ShadowTaps, reflective, quality.MirrorTaps));
            }
    }

    public ReadOnlySpan<LitProgram> All => _all;

    public LitProgram For(bool unlit, bool reflective, bool shadowed, bool textured)
    {
        var kind = unlit ? Kind.Unlit : reflective ? (shadowed ? Kind.ReflectiveShadowed : Kind.Reflective) : (shadowed ? Kind.LitShadowed : Kind.Lit);
        return _all[(textured ? _all.Length / 2 : 0) + (int)kind];
    }

    public void Dispose()
    {
        foreach (var p in _all) p.Dispose();
    }
}
