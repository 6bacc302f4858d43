using System.Numerics;

namespace Kestrin.Chess.Platform;

/// <summary>Draws a mesh with its material at the object's world placement.</summary>
public sealed class MeshRenderer : Component
{
    private static readonly Material[] NoMaterials = Array.Empty<Material>();

    public Mesh? Mesh { get; set; }

    /// <summary>The materials (one normally: meshes have no sub-meshes). Shared with copies of a template.</summary>
    public Material[] Materials { get; set; } = NoMaterials;

    /// <summary>The first material; setting it replaces the list with this one.</summary>
    public Material? Material
    {
        get => Materials.Length > 0 ? Materials[0] : null;
        set => Materials = value == null ? NoMaterials : new[] { value };
    }

    /// <summary>Same list as <see cref="Materials"/>, under the name mirror code uses.</summary>
    public Material[] SharedMaterials { get => Materials; set => Materials = value; }

    public bool CastShadows { get; set; } = true;
    public bool ReceiveShadows { get; set; } = true;

    /// <summary>World-space bounds of the mesh (a box around the transformed local bounds).</summary>
    public (Vector3 Min, Vector3 Max) WorldBounds
    {
        get
        {
            if (Mesh == null) { var p = Owner.Position; return (p, p); }
            var (min, max) = Mesh.Bounds;
            var m = Owner.LocalToWorld;
            Vector3 wmin = new(float.MaxValue), wmax = new(float.MinValue);
            for (int i = 0; i < 8; i++)
            {
                var c = MatrixMath.BoxCorner(min, max, i);
                var w = m.MultiplyPoint3x4(c);
                wmin = Vector3.Min(wmin, w);
                wmax = Vector3.Max(wmax, w);
            }
            return (wmin, wmax);
        }
    }

    public override void CloneFrom(Component source)
    {
        var s = (MeshRenderer)source;
        Mesh = s.Mesh;
        Materials = s.Materials.Length == 0 ? NoMaterials : (Material[])s.Materials.Clone();
        CastShadows = s.CastShadows;
        ReceiveShadows = s.ReceiveShadows;
    }
}

/// <summary>A polyline of constant width and colour (the check line).</summary>
public sealed class LineRenderer : Component
{
    public Vector3[] Points { get; set; } = Array.Empty<Vector3>();
    /// <summary>Points are world positions; otherwise they are in the object's own space.</summary>
    public bool UseWorldSpace { get; set; } = true;
    public float Width { get; set; } = 0.05f;
    public Color Color { get; set; } = Color.White;
    public Material? Material { get; set; }

    public int PositionCount
    {
        get => Points.Length;
        set { if (value != Points.Length) { var p = Points; Array.Resize(ref p, Math.Max(0, value)); Points = p; } }
    }

    public void SetPosition(int index, Vector3 point) => Points[index] = point;
    public Vector3 GetPosition(int index) => Points[index];

    public override void CloneFrom(Component source)
    {
        var s = (LineRenderer)source;
        Points = (Vector3[])s.Points.Clone();
        UseWorldSpace = s.UseWorldSpace;
        Width = s.Width;
        Color = s.Color;
        Material = s.Material;
    }
}

/// <summary>Sky drawn behind a camera that clears to the skybox.</summary>
public sealed class Skybox : Component
{
    public Material? Material { get; set; }
}

/// <summary>Marks a camera that draws lens flares (kept for completeness; the renderer may ignore it).</summary>
public sealed class FlareLayer : Component { }

/// <summary>Scene-wide light settings: one directional key light plus ambient light.</summary>
public sealed class LightingSettings
{
    /// <summary>Direction the key light shines in (world space, need not be unit length).</summary>
    public Vector3 KeyLightDirection { get; set; } = Vector3.Normalize(new Vector3(-0.4f, -1f, 0.35f));
    public Color KeyLightColor { get; set; } = new(1f, 0.97f, 0.9f);
    public float KeyLightIntensity { get; set; } = 1f;
    public Color AmbientColor { get; set; } = new(0.35f, 0.35f, 0.4f);
    public bool Shadows { get; set; } = true;
    /// <summary>Per-pixel lights allowed; 0 = the cheap path (a mirror's reflection pass sets it).</summary>
    public int PixelLightCount { get; set; } = 4;
    public Color FogColor { get; set; } = Color.Black;
    public float FogDensity { get; set; }
}

/// <summary>
/// An off-screen picture a camera renders into. The desktop creates the graphics resource on first use
/// and keeps it in <see cref="BackendHandle"/>; <see cref="Release"/> frees it.
/// </summary>
public sealed class RenderTexture
{
    /// <summary>Called when a texture is released, so the graphics side can free its resource.</summary>
    public static Action<RenderTexture>? ReleaseHandler { get; set; }

    public RenderTexture(string name, int width, int height, int depthBits = 16)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width));
        Name = name;
        Width = width;
        Height = height;
        DepthBits = depthBits;
    }

    public string Name { get; }
    public int Width { get; }
    public int Height { get; }
    public int DepthBits { get; }
    public bool IsPowerOfTwo { get; set; }
    public bool AutoGenerateMips { get; set; }
    /// <summary>The graphics resource (owned by the desktop renderer).</summary>
    public object? BackendHandle { get; set; }
    public bool IsReleased { get; private set; }
    /// <summary>Frames rendered into this texture so far.</summary>
    public int RenderCount { get; set; }

    public float Aspect => Width / (float)Height;

    public void Release()
    {
        if (IsReleased) return;
        IsReleased = true;
        ReleaseHandler?.Invoke(this);
        BackendHandle = null;
    }
}
