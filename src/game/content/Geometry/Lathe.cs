using System.Numerics;

namespace Kestrin.Chess.Game.Content.Geometry;

/// <summary>One point of a turned profile: radius from the axis and height. Sharp = a crease at this point.</summary>
public readonly record struct ProfilePoint(float R, float Y, bool Sharp = false);

/// <summary>Surfaces of revolution about the y axis, with smooth normals except at sharp profile points.</summary>
public static class Lathe
{
    /// <summary>
    /// Turns <paramref name="profile"/> (listed bottom to top, outside on the right; start and end at radius 0
    /// for a closed solid) around the y axis in <paramref name="segments"/> steps. <paramref name="deform"/> may
    /// move each vertex (position, angle in radians, profile index); normals follow the deformed surface.
    /// </summary>
    public static void Add(MeshBuilder mb, IReadOnlyList<ProfilePoint> profile, int segments,
        Func<Vector3, float, int, Vector3>? deform = null, float uvHeight = 0f, float thetaOffset = 0f)
    {
        var rows = new List<(ProfilePoint P, int Src, bool Crease)>();
        for (int i = 0; i < profile.Count; i++)
        {
            var p = profile[i];
            rows.Add((p, i, false));
            if (p.Sharp && i > 0 && i < profile.Count - 1) rows.Add((p, i, true));
        }
        int m = rows.Count;
        var pos = new Vector3[m, segments + 1];
        var crease = new bool[m];
        float yMin = float.MaxValue, yMax = float.MinValue;
        foreach (var r in rows) { yMin = MathF.Min(yMin, r.P.Y); yMax = MathF.Max(yMax, r.P.Y); }
        float height = uvHeight > 0 ? uvHeight : MathF.Max(1e-3f, yMax - yMin);
        for (int i = 0; i < m; i++)
        {
            crease[i] = rows[i].Crease;
            for (int j = 0; j <= segments; j++)
            {
                float theta = thetaOffset + MathF.Tau * (j % segments) / segments;
                var p = new Vector3(rows[i].P.R * MathF.Cos(theta), rows[i].P.Y, rows[i].P.R * MathF.Sin(theta));
                if (deform != null) p = deform(p, theta, rows[i].Src);
                pos[i, j] = p;
            }
        }
        Func<int, Vector3?>? rowNormal = deform != null ? null : i =>
        {
            if (rows[i].P.R > 1e-6f) return null;
            return rows[i].P.Y > (yMin + yMax) * 0.5f ? Vector3.UnitY : -Vector3.UnitY;
        };
        GridSurface.Emit(mb, pos, crease, (i, j, p, n) => new Vector2((float)j / segments, (rows[i].P.Y - yMin) / height), rowNormal);
    }

    /// <summary>Profile points along an elliptic arc around (cr, cy), from angle a0 to a1 in degrees.</summary>
    public static IEnumerable<ProfilePoint> Arc(float cr, float cy, float radiusR, float radiusY, float a0Deg, float a1Deg, int steps)
    {
        for (int k = 0; k <= steps; k++)
        {
            float a = (a0Deg + (a1Deg - a0Deg) * k / steps) * MathF.PI / 180f;
            yield return new ProfilePoint(MathF.Max(0f, cr + radiusR * MathF.Cos(a)), cy + radiusY * MathF.Sin(a));
        }
    }
}
