using System.Numerics;
using Kestrin.Chess.Platform;

namespace Kestrin.Chess.Game.Content.Geometry;

/// <summary>
/// Coarse copies of meshes by vertex clustering: the mesh's box is cut into cells, every vertex of a cell
/// moves to the cell's mean position, and triangles that lose a corner that way disappear. Within a cell,
/// vertices keep apart by the direction their normal mostly points, so the edges of boxes stay sharp; all
/// of them share the cell's position, so the coarse surface has no cracks.
/// </summary>
public static class MeshSimplifier
{
    /// <summary>Meshes with fewer triangles than this are drawn as they are everywhere.</summary>
    public const int MinTriangles = 300;

    /// <summary>Cells along the longest side of a mesh's box.</summary>
    public const int CellsAlongLongestSide = 24;

    /// <summary>The smallest cell, in board squares: short pieces (pawns, rooks) are simplified as much as tall ones.</summary>
    public const float MinCell = 0.05f;

    /// <summary>
    /// The largest cell, in board squares: big meshes (walls, the window, shelves) keep their detail, which
    /// shows wherever they are seen; the cap leaves them too little to save, so they get no coarse copy.
    /// </summary>
    public const float MaxCell = 0.06f;

    /// <summary>Gives <paramref name="mesh"/> a coarse copy when that saves enough triangles to matter.</summary>
    public static void AttachLowDetail(Mesh mesh)
    {
        if (mesh.LowDetail != null || mesh.Triangles.Length / 3 < MinTriangles) return;
        var (min, max) = mesh.Bounds;
        Vector3 size = max - min;
        float longest = MathF.Max(size.X, MathF.Max(size.Y, size.Z));
        float cell = Math.Clamp(longest / CellsAlongLongestSide, MinCell, MaxCell);
        var coarse = Simplify(mesh, Math.Max(1, (int)MathF.Ceiling(longest / cell)));
        // A copy that keeps most of the triangles is not worth a second upload.
        if (coarse.Triangles.Length * 4 < mesh.Triangles.Length * 3) mesh.LowDetail = coarse;
    }

    public static Mesh Simplify(Mesh mesh, int cellsAlongLongestSide)
    {
        var (min, max) = mesh.Bounds;
        Vector3 size = max - min;
        float cell = MathF.Max(size.X, MathF.Max(size.Y, size.Z)) / Math.Max(1, cellsAlongLongestSide);
        if (cell <= 0f) return mesh;

        var src = mesh.Vertices;
        var cellOf = GroupIntoCells(src, min, cell, out var cellSum, out var cellCount);
        var outputOf = GroupByDirection(mesh.Normals, cellOf, out var members);
        int n = members.Count;
        var pos = new Vector3[n];
        var nrm = new Vector3[n];
        var uv = new Vector2[n];
        var col = mesh.Colors != null ? new Vector4[n] : null;
        for (int i = 0; i < src.Length; i++)
        {
            int o = outputOf[i];
            int c = cellOf[i];
            pos[o] = cellSum[c] / cellCount[c];
            nrm[o] += mesh.Normals[i];
            uv[o] += mesh.UV[i] / members[o];
            if (col != null)
            {
                var k = mesh.Colors![i];
                col[o] += new Vector4(k.R, k.G, k.B, k.A) / members[o];
            }
        }
        for (int o = 0; o < n; o++)
        {
            float len = nrm[o].Length();
            nrm[o] = len > 1e-12f ? nrm[o] / len : Vector3.UnitY;
        }

        var tris = MergedTriangles(mesh.Triangles, cellOf, outputOf);
        Color[]? colors = col == null ? null : Array.ConvertAll(col, v => new Color(v.X, v.Y, v.Z, v.W));
        return new Mesh(mesh.Name + "#low", pos, nrm, uv, tris, colors);
    }

    /// <summary>Each vertex's grid cell, with the sum and the count of the positions in every cell.</summary>
    private static int[] GroupIntoCells(Vector3[] src, Vector3 min, float cell, out List<Vector3> cellSum, out List<int> cellCount)
    {
        var cellOf = new int[src.Length];
        var cells = new Dictionary<(int, int, int), int>();
        cellSum = new List<Vector3>();
        cellCount = new List<int>();
        for (int i = 0; i < src.Length; i++)
        {
            Vector3 q = (src[i] - min) / cell;
            var key = ((int)q.X, (int)q.Y, (int)q.Z);
            if (!cells.TryGetValue(key, out int c))
            {
                c = cellSum.Count;
                cells[key] = c;
                cellSum.Add(Vector3.Zero);
                cellCount.Add(0);
            }
            cellOf[i] = c;
            cellSum[c] += src[i];
            cellCount[c]++;
        }
        return cellOf;
    }

    /// <summary>
    /// Each vertex's output vertex: one per (cell, normal direction), so creases stay sharp. Also the
    /// number of members of every output vertex, by which their attributes are averaged.
    /// </summary>
    private static int[] GroupByDirection(Vector3[] normals, int[] cellOf, out List<int> members)
    {
        var outputOf = new int[cellOf.Length];
        var outputs = new Dictionary<(int, int), int>();
        members = new List<int>();
        for (int i = 0; i < cellOf.Length; i++)
        {
            var key = (cellOf[i], DirectionClass(normals[i]));
            if (!outputs.TryGetValue(key, out int o))
            {
                o = members.Count;
                outputs[key] = o;
                members.Add(0);
            }
            outputOf[i] = o;
            members[o]++;
        }
        return outputOf;
    }

    /// <summary>The triangles that still span three cells, on the output vertices, each kept once.</summary>
    private static ushort[] MergedTriangles(ushort[] t, int[] cellOf, int[] outputOf)
    {
        var tris = new List<ushort>(t.Length / 2);
        var seen = new HashSet<(int, int, int)>();
        for (int i = 0; i < t.Length; i += 3)
        {
            int a = t[i], b = t[i + 1], c = t[i + 2];
            if (cellOf[a] == cellOf[b] || cellOf[b] == cellOf[c] || cellOf[a] == cellOf[c]) continue;
            int oa = outputOf[a], ob = outputOf[b], oc = outputOf[c];
            if (!seen.Add(Canonical(oa, ob, oc))) continue;
            tris.Add((ushort)oa);
            tris.Add((ushort)ob);
            tris.Add((ushort)oc);
        }
        return tris.ToArray();
    }

    /// <summary>Which of the six axis directions a normal is closest to.</summary>
    private static int DirectionClass(Vector3 n)
    {
        Vector3 a = Vector3.Abs(n);
        if (a.X >= a.Y && a.X >= a.Z) return n.X >= 0 ? 0 : 1;
        if (a.Y >= a.Z) return n.Y >= 0 ? 2 : 3;
        return n.Z >= 0 ? 4 : 5;
    }

    /// <summary>The same triangle whatever corner it starts from (the winding is kept).</summary>
    private static (int, int, int) Canonical(int a, int b, int c)
    {
        if (a <= b && a <= c) return (a, b, c);
        if (b <= a && b <= c) return (b, c, a);
        return (c, a, b);
    }
}
