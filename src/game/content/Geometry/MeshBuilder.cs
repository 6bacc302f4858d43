using System.Numerics;
using Kestrin.Chess.Platform;

namespace Kestrin.Chess.Game.Content.Geometry;

/// <summary>
/// Collects vertices and triangles for one mesh. Every helper emits triangles (a, b, c) whose outward side
/// is cross(c - a, b - a), the winding the renderer treats as front-facing.
/// </summary>
public sealed class MeshBuilder
{
    private readonly List<Vector3> _pos = new();
    private readonly List<Vector3> _nrm = new();
    private readonly List<Vector2> _uv = new();
    private readonly List<Color> _col = new();
    private readonly List<ushort> _tri = new();
    private bool _hasColors;

    public int VertexCount => _pos.Count;
    public int TriangleCount => _tri.Count / 3;

    /// <summary>
    /// Transform applied to positions as they are added, in the scene's column-vector form (built with
    /// <see cref="MatrixMath"/>: <c>keep * MatrixMath.Translate(c)</c> moves by c, then applies what was
    /// there). Normals get its inverse transpose.
    /// </summary>
    public Matrix4x4 Transform
    {
        get => _transform;
        set
        {
            _transform = value;
            _normalMatrix = Matrix4x4.Invert(value, out var inv) ? Matrix4x4.Transpose(inv) : value;
        }
    }
    private Matrix4x4 _transform = Matrix4x4.Identity, _normalMatrix = Matrix4x4.Identity;

    /// <summary>Vertex colour given to vertices added from now on (white unless set).</summary>
    public Color VertexColor
    {
        get => _vertexColor;
        set { _vertexColor = value; if (value != Color.White) _hasColors = true; }
    }
    private Color _vertexColor = Color.White;

    public int AddVertex(Vector3 p, Vector3 n, Vector2 uv)
    {
        if (_pos.Count >= Mesh.MaxVertices) throw new InvalidOperationException("mesh exceeds the 16-bit vertex limit");
        if (!_transform.IsIdentity)
        {
            p = _transform.MultiplyPoint3x4(p);
            n = _normalMatrix.MultiplyVector(n);
        }
        float len = n.Length();
        _pos.Add(p);
        _nrm.Add(len > 1e-12f ? n / len : Vector3.UnitY);
        _uv.Add(uv);
        _col.Add(_vertexColor);
        return _pos.Count - 1;
    }

    public void AddTriangle(int a, int b, int c)
    {
        _tri.Add((ushort)a);
        _tri.Add((ushort)b);
        _tri.Add((ushort)c);
    }

    /// <summary>Quad p0 p1 p2 p3 as two triangles; faces along cross(p3 - p0, p1 - p0).</summary>
    public void AddQuadIndices(int i0, int i1, int i2, int i3)
    {
        AddTriangle(i0, i1, i2);
        AddTriangle(i0, i2, i3);
    }

    /// <summary>A flat quad given by its corners, facing <paramref name="normal"/> whatever their order.</summary>
    public void AddFlatQuad(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, Vector3 normal,
        Vector2 uv0, Vector2 uv1, Vector2 uv2, Vector2 uv3)
    {
        int i0 = AddVertex(p0, normal, uv0), i1 = AddVertex(p1, normal, uv1);
        int i2 = AddVertex(p2, normal, uv2), i3 = AddVertex(p3, normal, uv3);
        if (Vector3.Dot(Vector3.Cross(p3 - p0, p1 - p0), normal) >= 0) AddQuadIndices(i0, i1, i2, i3);
        else AddQuadIndices(i0, i3, i2, i1);
    }

    /// <summary>Adds a triangle, flipping its order so that it faces <paramref name="outward"/>.</summary>
    public void AddTriangleFacing(int a, int b, int c, Vector3 outward)
    {
        var pa = _pos[a]; var pb = _pos[b]; var pc = _pos[c];
        if (Vector3.Dot(Vector3.Cross(pc - pa, pb - pa), outward) >= 0) AddTriangle(a, b, c);
        else AddTriangle(a, c, b);
    }

    public Vector3 PositionOf(int i) => _pos[i];

    public Vector3 NormalOf(int i) => _nrm[i];

    public void SetUv(int i, Vector2 uv) => _uv[i] = uv;

    public void Append(MeshBuilder other)
    {
        int baseIndex = _pos.Count;
        for (int i = 0; i < other._pos.Count; i++)
        {
            VertexColor = other._col[i];
            AddVertex(other._pos[i], other._nrm[i], other._uv[i]);
        }
        VertexColor = Color.White;
        foreach (var t in other._tri) _tri.Add((ushort)(t + baseIndex));
    }

    public Mesh ToMesh(string name) => new(name, _pos.ToArray(), _nrm.ToArray(), _uv.ToArray(), _tri.ToArray(),
        _hasColors ? _col.ToArray() : null);
}
