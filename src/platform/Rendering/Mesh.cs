using System.Numerics;

namespace Kestrin.Chess.Platform;

/// <summary>
/// Triangle geometry in the scene's left-handed frame. A triangle (a, b, c) faces outwards along
/// cross(c - a, b - a): clockwise when seen from its front. At most 65 535 vertices (16-bit indices).
/// </summary>
public sealed class Mesh
{
    public const int MaxVertices = 65535;

    public Mesh(string name, Vector3[] vertices, Vector3[] normals, Vector2[] uv, ushort[] triangles, Color[]? colors = null)
    {
        if (vertices.Length > MaxVertices) throw new ArgumentException($"{name}: more than {MaxVertices} vertices");
        if (normals.Length != vertices.Length || uv.Length != vertices.Length || (colors != null && colors.Length != vertices.Length))
            throw new ArgumentException($"{name}: vertex attribute arrays differ in length");
        if (triangles.Length % 3 != 0) throw new ArgumentException($"{name}: index count is not a multiple of 3");
        foreach (var i in triangles)
            if (i >= vertices.Length) throw new ArgumentException($"{name}: index {i} outside the vertex array");
        Name = name;
        Vertices = vertices;
        Normals = normals;
        UV = uv;
        Triangles = triangles;
        Colors = colors;
        Bounds = ComputeBounds(vertices);
    }

    public string Name { get; }
    public Vector3[] Vertices { get; }
    public Vector3[] Normals { get; }
    public Vector2[] UV { get; }
    /// <summary>Optional per-vertex colours, multiplied with the material colour.</summary>
    public Color[]? Colors { get; }
    public ushort[] Triangles { get; }
    /// <summary>Axis-aligned bounds in the mesh's own space.</summary>
    public (Vector3 Min, Vector3 Max) Bounds { get; private set; }
    public int Version { get; private set; }

    /// <summary>
    /// A coarser mesh of the same shape, for passes where detail cannot show (shadows, reflections, small on
    /// screen); null when this mesh is already simple.
    /// </summary>
    public Mesh? LowDetail { get; set; }

    /// <summary>
    /// A copy with fewer triangles but the same outline and smooth shading, for the main view at the cheaper
    /// quality levels when the object is not seen from close; null when there is none.
    /// </summary>
    public Mesh? MediumDetail { get; set; }

    /// <summary>
    /// The medium copy looks the same as this mesh at every size the room shows it (its savings are in
    /// detail no view comes close enough to see, like a curtain's folds), so the cheaper levels draw it
    /// however large the object is on screen.
    /// </summary>
    public bool MediumDetailAtAnySize { get; set; }

    /// <summary>Call after changing vertex data in place so the renderer uploads it again.</summary>
    public void MarkChanged()
    {
        Bounds = ComputeBounds(Vertices);
        Version++;
    }

    private static (Vector3, Vector3) ComputeBounds(Vector3[] v)
    {
        if (v.Length == 0) return (Vector3.Zero, Vector3.Zero);
        Vector3 min = v[0], max = v[0];
        foreach (var p in v)
        {
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        return (min, max);
    }
}
