namespace Kestrin.Chess.Platform;

/// <summary>How the renderer shades a material.</summary>
public enum ShadingModel
{
    /// <summary>Lit by the key light and the ambient light, with specular highlights and shadows.</summary>
    Lit,
    /// <summary>Colour and texture only (markers, effects, flat symbols).</summary>
    Unlit,
    /// <summary>Lit, and blends the "_ReflectionTex" texture in by the fragment's screen position.</summary>
    ReflectiveSurface,
}

/// <summary>
/// Surface description shared by every renderer that uses it. Textures beyond the main one are set by
/// property name ("_ReflectionTex"); only the properties a material was created with exist.
/// </summary>
public sealed class Material
{
    /// <summary>The texture property a mirror fills with its reflection and a reflective surface blends in.</summary>
    public const string ReflectionTextureProperty = "_ReflectionTex";

    /// <summary>The float property: how much of the reflection a reflective surface shows (0..1).</summary>
    public const string ReflectionStrengthProperty = "_ReflectionStrength";

    private readonly Dictionary<string, object?> _textures = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);

    public Material(string name, ShadingModel shading = ShadingModel.Lit, params string[] textureProperties)
    {
        Name = name;
        Shading = shading;
        foreach (var p in textureProperties) _textures[p] = null;
    }

    public string Name { get; }
    public ShadingModel Shading { get; set; }
    public Color Color { get; set; } = Color.White;
    public Picture? MainTexture { get; set; }
    /// <summary>Repeats of the main texture across the mesh's UV range.</summary>
    public System.Numerics.Vector2 TextureScale { get; set; } = System.Numerics.Vector2.One;
    /// <summary>0 = matte, 1 = mirror-like highlight.</summary>
    public float Smoothness { get; set; } = 0.3f;
    public float Specular { get; set; } = 0.25f;
    /// <summary>
    /// The body's edges, where it turns away from the viewer: below 0 darkened, an outline that keeps a light
    /// piece apart from a light square; above 0 lit, a rim light for a dark piece on a dark square.
    /// </summary>
    public float Contour { get; set; }
    /// <summary>Blended by alpha and drawn after opaque geometry, back to front.</summary>
    public bool Transparent { get; set; }
    /// <summary>Drawn without writing depth (markers lying on the board).</summary>
    public bool DepthWrite { get; set; } = true;
    public bool DoubleSided { get; set; }
    /// <summary>Larger values draw later among transparent materials.</summary>
    public int RenderQueue { get; set; }

    public bool HasProperty(string name) => _textures.ContainsKey(name) || _floats.ContainsKey(name);

    /// <summary>Sets a texture property the material has; returns false and changes nothing otherwise.</summary>
    public bool SetTexture(string name, object? texture)
    {
        if (!_textures.ContainsKey(name)) return false;
        _textures[name] = texture;
        return true;
    }

    public object? GetTexture(string name) => _textures.TryGetValue(name, out var t) ? t : null;

    public void SetFloat(string name, float value) => _floats[name] = value;

    public float GetFloat(string name, float fallback = 0f) => _floats.TryGetValue(name, out var v) ? v : fallback;

    /// <summary>A copy with the same settings, for objects that change their own colour or opacity.</summary>
    public Material Clone(string? name = null)
    {
        var m = new Material(name ?? Name, Shading)
        {
            Color = Color, MainTexture = MainTexture, TextureScale = TextureScale, Smoothness = Smoothness,
            Specular = Specular, Contour = Contour, Transparent = Transparent, DepthWrite = DepthWrite, DoubleSided = DoubleSided,
            RenderQueue = RenderQueue,
        };
        foreach (var (k, v) in _textures) m._textures[k] = v;
        foreach (var (k, v) in _floats) m._floats[k] = v;
        return m;
    }
}
