using System.Numerics;

namespace Kestrin.Chess.Game.Content.Geometry;

/// <summary>
/// A surface given as rows of vertex loops (rows follow a profile, columns go round a closed loop). Shared by the
/// lathe and the rounded-rectangle sweep: normals are area-weighted averages of the neighbouring faces, split at
/// creases, so every surface is shaded smoothly except where a crease is asked for.
/// </summary>
public static class GridSurface
{
    /// <param name="pos">[rows, loop + 1]; the last column repeats the first position (the seam carries its own UVs).</param>
    /// <param name="creaseBelow">creaseBelow[i]: row i starts a new smooth run (rows i - 1 and i coincide).</param>
    /// <param name="uv">UV for a vertex, given row, column, position and normal.</param>
    public static void Emit(MeshBuilder mb, Vector3[,] pos, bool[] creaseBelow, Func<int, int, Vector3, Vector3, Vector2> uv,
        Func<int, Vector3?>? rowNormal = null)
    {
        int m = pos.GetLength(0), cols = pos.GetLength(1), n = cols - 1;
        bool Band(int i) => i >= 0 && i < m - 1 && !creaseBelow[i + 1];

        var faceN = new Vector3[m, n];
        for (int i = 0; i < m - 1; i++)
        {
            if (!Band(i)) continue;
            for (int j = 0; j < n; j++)
                faceN[i, j] = Vector3.Cross(pos[i + 1, j] - pos[i, j + 1], pos[i + 1, j + 1] - pos[i, j]);
        }

        var idx = new int[m, cols];
        for (int i = 0; i < m; i++)
        {
            var fixedN = rowNormal?.Invoke(i);
            for (int j = 0; j < cols; j++)
            {
                int jc = j % n, jp = (j - 1 + n) % n;
                var nn = Vector3.Zero;
                if (Band(i)) nn += faceN[i, jc] + faceN[i, jp];
                if (Band(i - 1)) nn += faceN[i - 1, jc] + faceN[i - 1, jp];
                if (fixedN.HasValue) nn = fixedN.Value;
                if (nn.LengthSquared() < 1e-24f) nn = Vector3.UnitY;
                nn = Vector3.Normalize(nn);
                idx[i, j] = mb.AddVertex(pos[i, j], nn, uv(i, j, pos[i, j], nn));
            }
        }

        for (int i = 0; i < m - 1; i++)
        {
            if (!Band(i)) continue;
            for (int j = 0; j < n; j++)
            {
                Tri(mb, pos[i, j], pos[i, j + 1], pos[i + 1, j + 1], idx[i, j], idx[i, j + 1], idx[i + 1, j + 1]);
                Tri(mb, pos[i, j], pos[i + 1, j + 1], pos[i + 1, j], idx[i, j], idx[i + 1, j + 1], idx[i + 1, j]);
            }
        }
    }

    private static void Tri(MeshBuilder mb, Vector3 a, Vector3 b, Vector3 c, int ia, int ib, int ic)
    {
        if (Vector3.Cross(c - a, b - a).LengthSquared() < 1e-14f) return; // collapsed (pole, sharp corner)
        mb.AddTriangle(ia, ib, ic);
    }
}
