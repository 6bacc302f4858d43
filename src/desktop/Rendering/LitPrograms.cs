using System.Numerics;
using Raylib_cs;

namespace Kestrin.Chess.Desktop.Rendering;

/// <summary>One compiled variant of the lit shader and its uniform locations.</summary>
internal sealed class LitProgram : IDisposable
{
    public LitProgram(string fragment)
    {
        Shader = Raylib.LoadShaderFromMemory(ShaderSources.LitVertex, fragment);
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
        float shininess = MathF.Pow(2f, 10f * Math.Clamp(smoothness, 0f, 1f) + 1f);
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
/// with and without shadows.
/// </summary>
internal sealed class LitPrograms : IDisposable
{
    private readonly LitProgram[] _all;

    public LitPrograms(QualityProfile quality)
    {
        int taps = quality.ShadowTaps, mirror = quality.MirrorTaps;
        Unlit = new LitProgram(ShaderSources.LitFragment(unlit: true, shadows: false, taps, reflective: false, mirror));
        Lit = new LitProgram(ShaderSources.LitFragment(unlit: false, shadows: false, taps, reflective: false, mirror));
        LitShadowed = new LitProgram(ShaderSources.LitFragment(unlit: false, shadows: true, taps, reflective: false, mirror));
        Reflective = new LitProgram(ShaderSources.LitFragment(unlit: false, shadows: false, taps, reflective: true, mirror));
        ReflectiveShadowed = new LitProgram(ShaderSources.LitFragment(unlit: false, shadows: true, taps, reflective: true, mirror));
        _all = new[] { Unlit, Lit, LitShadowed, Reflective, ReflectiveShadowed };
    }

    public LitProgram Unlit { get; }
    public LitProgram Lit { get; }
    public LitProgram LitShadowed { get; }
    public LitProgram Reflective { get; }
    public LitProgram ReflectiveShadowed { get; }

    public ReadOnlySpan<LitProgram> All => _all;

    public LitProgram For(bool unlit, bool reflective, bool shadowed) =>
        unlit ? Unlit : reflective ? (shadowed ? ReflectiveShadowed : Reflective) : (shadowed ? LitShadowed : Lit);

    public void Dispose()
    {
        foreach (var p in _all) p.Dispose();
    }
}
