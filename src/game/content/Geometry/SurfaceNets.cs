using System.Numerics;

namespace Kestrin.Chess.Game.Content.Geometry;

/// <summary>Signed distance helpers for modelled (not turned) shapes such as the knight's head.</summary>
public static class Sdf
{
    public static float Sphere(Vector3 p, Vector3 c, float r) => Vector3.Distance(p, c) - r;

    public static float Ellipsoid(Vector3 p, Vector3 c, Vector3 r)
    {
        var q = (p - c) / r;
        float k0 = q.Length();
        float k1 = ((p - c) / (r * r)).Length();
        return k1 < 1e-9f ? -MathF.Min(r.X, MathF.Min(r.Y, r.Z)) : k0 * (k0 - 1f) / k1;
    }

    /// <summary>Cone-capped capsule from a (radius ra) to b (radius rb).</summary>
    public static float RoundCone(Vector3 p, Vector3 a, Vector3 b, float ra, float rb)
    {
        var ba = b - a;
        float l2 = ba.LengthSquared();
        float rr = ra - rb, a2 = l2 - rr * rr, il2 = 1f / l2;
        var pa = p - a;
        float y = Vector3.Dot(pa, ba), z = y - l2;
        var xv = pa * l2 - ba * y;
        float x2 = xv.LengthSquared(), y2 = y * y * l2, z2 = z * z * l2;
        float k = MathF.Sign(rr) * rr * rr * x2;
        if (MathF.Sign(z) * a2 * z2 > k) return MathF.Sqrt(x2 + z2) * il2 - rb;
        if (MathF.Sign(y) * a2 * y2 < k) return MathF.Sqrt(x2 + y2) * il2 - ra;
        return (MathF.Sqrt(x2 * a2 * il2) + y * rr) * il2 - ra;
    }

    public static float Capsule(Vector3 p, Vector3 a, Vector3 b, float r)
    {
        var pa = p - a; var ba = b - a;
        float h = Math.Clamp(Vector3.Dot(pa, ba) / ba.LengthSquared(), 0f, 1f);
        return (pa - ba * h).Length() - r;
    }

    public static float Box(Vector3 p, Vector3 c, Vector3 half, float round = 0f)
    {
        var q = Vector3.Abs(p - c) - half + new Vector3(round);
        return Vector3.Max(q, Vector3.Zero).Length() + MathF.Min(MathF.Max(q.X, MathF.Max(q.Y, q.Z)), 0f) - round;
    }

    public static float SmoothUnion(float a, float b, float k)
    {
        float h = Math.Clamp(0.5f + 0.5f * (b - a) / k, 0f, 1f);
        return b + (a - b) * h - k * h * (1f - h);
    }

    public static float SmoothSubtract(float a, float b, float k)
    {
        float h = Math.Clamp(0.5f - 0.5f * (a + b) / k, 0f, 1f);
        return a + (-b - a) * h + k * h * (1f - h);
    }
}

/// <summary>
/// Polygonises the zero surface of a distance function on a regular grid (surface nets: one vertex per cell
/// that the surface crosses, one quad per crossed grid edge). Vertices are pulled onto the surface and get the
/// function's gradient as their normal, so modelled shapes shade smoothly.
/// </summary>
public static class SurfaceNets
{
    public static void Add(MeshBuilder mb, Func<Vector3, float> f, Vector3 min, Vector3 max, float cell,
        Func<Vector3, Vector3, Vector2> uv)
    {
        int nx = (int)MathF.Ceiling((max.X - min.X) / cell) + 1;
        int ny = (int)MathF.Ceiling((max.Y - min.Y) / cell) + 1;
        int nz = (int)MathF.Ceiling((max.Z - min.Z) / cell) + 1;
        var val = new float[nx, ny, nz];
        for (int x = 0; x < nx; x++)
            for (int y = 0; y < ny; y++)
                for (int z = 0; z < nz; z++)
                    val[x, y, z] = f(min + new Vector3(x, y, z) * cell);

        var cellVertex = AddCellVertices(mb, f, val, min, cell, uv);
        AddQuads(mb, val, cellVertex);
    }

    /// <summary>
    /// One vertex per cell with a sign change: the mean of the edge crossings, then projected onto the surface.
    /// Returns each cell's vertex index, -1 where the surface does not cross.
    /// </summary>
    private static int[,,] AddCellVertices(MeshBuilder mb, Func<Vector3, float> f, float[,,] val, Vector3 min, float cell,
        Func<Vector3, Vector3, Vector2> uv)
    {
        int nx = val.GetLength(0), ny = val.GetLength(1), nz = val.GetLength(2);
        var cellVertex = new int[nx, ny, nz];
        for (int x = 0; x < nx; x++) for (int y = 0; y < ny; y++) for (int z = 0; z < nz; z++) cellVertex[x, y, z] = -1;

        float e = cell * 0.05f;
        for (int x = 0; x < nx - 1; x++)
            for (int y = 0; y < ny - 1; y++)
                for (int z = 0; z < nz - 1; z++)
                {
                    if (!MeanCrossing(val, x, y, z, out var mean)) continue;
                    var p = min + (new Vector3(x, y, z) + mean) * cell;
                    for (int it = 0; it < 2; it++)
                    {
                        var g = Gradient(f, p, e) / (2 * e);
                        float gl = g.LengthSquared();
                        if (gl < 1e-8f) break;
                        var step = g * (f(p) / gl);
                        if (step.Length() > cell * 0.5f) step = Vector3.Normalize(step) * cell * 0.5f;
                        p -= step;
                    }
                    var n = Gradient(f, p, e);
                    cellVertex[x, y, z] = mb.AddVertex(p, n, uv(p, n.LengthSquared() > 0 ? Vector3.Normalize(n) : Vector3.UnitY));
                }
        return cellVertex;
    }

    /// <summary>Central differences of <paramref name="f"/> at <paramref name="p"/>, not divided by the step.</summary>
    private static Vector3 Gradient(Func<Vector3, float> f, Vector3 p, float e) => new(
        f(p + new Vector3(e, 0, 0)) - f(p - new Vector3(e, 0, 0)),
        f(p + new Vector3(0, e, 0)) - f(p - new Vector3(0, e, 0)),
        f(p + new Vector3(0, 0, e)) - f(p - new Vector3(0, 0, e)));

    /// <summary>The mean, in cell units, of where the cell's edges cross the surface; false when none does.</summary>
    private static bool MeanCrossing(float[,,] val, int x, int y, int z, out Vector3 mean)
    {
        var sum = Vector3.Zero; int count = 0;
        for (int edge = 0; edge < 12; edge++)
        {
            var (a, b) = Edge(edge);
            float va = val[x + a.x, y + a.y, z + a.z], vb = val[x + b.x, y + b.y, z + b.z];
            if ((va < 0) == (vb < 0)) continue;
            float t = va / (va - vb);
            var pa = new Vector3(a.x, a.y, a.z); var pb = new Vector3(b.x, b.y, b.z);
            sum += pa + (pb - pa) * t;
            count++;
        }
        mean = count == 0 ? Vector3.Zero : sum / count;
        return count > 0;
    }

    /// <summary>One quad per grid edge with a sign change, joining the four cells around it, facing from inside to outside.</summary>
    private static void AddQuads(MeshBuilder mb, float[,,] val, int[,,] cellVertex)
    {
        int nx = val.GetLength(0), ny = val.GetLength(1), nz = val.GetLength(2);
        Span<int> c = stackalloc int[4];
        for (int x = 0; x < nx; x++)
            for (int y = 0; y < ny; y++)
                for (int z = 0; z < nz; z++)
                {
                    float v0 = val[x, y, z];
                    for (int axis = 0; axis < 3; axis++)
                    {
                        int x1 = x + (axis == 0 ? 1 : 0), y1 = y + (axis == 1 ? 1 : 0), z1 = z + (axis == 2 ? 1 : 0);
                        if (x1 >= nx || y1 >= ny || z1 >= nz) continue;
                        float v1 = val[x1, y1, z1];
                        if ((v0 < 0) == (v1 < 0)) continue;
                        if (!CellsAroundEdge(cellVertex, x, y, z, axis, c)) continue;
                        var outward = axis switch { 0 => Vector3.UnitX, 1 => Vector3.UnitY, _ => Vector3.UnitZ } * (v0 < 0 ? 1f : -1f);
                        mb.AddTriangleFacing(c[0], c[1], c[2], outward);
                        mb.AddTriangleFacing(c[0], c[2], c[3], outward);
                    }
                }
    }

    /// <summary>The vertices of the four cells sharing the edge from (x, y, z) along the axis; false when one has none.</summary>
    private static bool CellsAroundEdge(int[,,] cellVertex, int x, int y, int z, int axis, Span<int> c)
    {
        int nx = cellVertex.GetLength(0), ny = cellVertex.GetLength(1), nz = cellVertex.GetLength(2);
        for (int k = 0; k < 4; k++)
        {
            int du = (k == 1 || k == 2) ? 1 : 0, dv = (k >= 2) ? 1 : 0;
            int cx = x, cy = y, cz = z;
            switch (axis)
            {
                case 0: cy -= du; cz -= dv; break;
                case 1: cz -= du; cx -= dv; break;
                default: cx -= du; cy -= dv; break;
            }
            if (cx < 0 || cy < 0 || cz < 0 || cx >= nx - 1 || cy >= ny - 1 || cz >= nz - 1 || cellVertex[cx, cy, cz] < 0) return false;
            c[k] = cellVertex[cx, cy, cz];
        }
        return true;
    }

    private static ((int x, int y, int z), (int x, int y, int z)) Edge(int i) => i switch
    {
        0 => ((0, 0, 0), (1, 0, 0)), 1 => ((0, 1, 0), (1, 1, 0)), 2 => ((0, 0, 1), (1, 0, 1)), 3 => ((0, 1, 1), (1, 1, 1)),
        4 => ((0, 0, 0), (0, 1, 0)), 5 => ((1, 0, 0), (1, 1, 0)), 6 => ((0, 0, 1), (0, 1, 1)), 7 => ((1, 0, 1), (1, 1, 1)),
        8 => ((0, 0, 0), (0, 0, 1)), 9 => ((1, 0, 0), (1, 0, 1)), 10 => ((0, 1, 0), (0, 1, 1)), _ => ((1, 1, 0), (1, 1, 1)),
    };
}
