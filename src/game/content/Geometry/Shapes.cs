using System.Numerics;
using Kestrin.Chess.Platform;

namespace Kestrin.Chess.Game.Content.Geometry;

/// <summary>
/// A point of a swept cross-section: D = outward offset from the base rectangle, Y = height, Corner = corner
/// radius of the loop at this point, Sharp = a crease.
/// </summary>
public readonly record struct SectionPoint(float D, float Y, float Corner, bool Sharp = false);

/// <summary>Simple solids built from the lathe and the rounded-rectangle sweep.</summary>
public static class Shapes
{
    /// <summary>
    /// Sweeps <paramref name="section"/> (listed so the outside is on the right when going up the outer wall, as
    /// for the lathe) around the rectangle of half sizes hx, hz. uvScale: texture repeats per unit (world mapping).
    /// </summary>
    public static void RoundedRectSweep(MeshBuilder mb, float hx, float hz, IReadOnlyList<SectionPoint> section,
        int cornerSteps = 4, float uvScale = 0.1f)
    {
        var rows = new List<(SectionPoint P, bool Crease)>();
        for (int i = 0; i < section.Count; i++)
        {
            rows.Add((section[i], false));
            if (section[i].Sharp && i > 0 && i < section.Count - 1) rows.Add((section[i], true));
        }
        int per = cornerSteps + 1, loop = 4 * per;
        var pos = new Vector3[rows.Count, loop + 1];
        var crease = new bool[rows.Count];
        var along = new float[rows.Count, loop + 1];
        for (int i = 0; i < rows.Count; i++)
        {
            var s = rows[i].P;
            crease[i] = rows[i].Crease;
            float ax = MathF.Max(0f, hx + s.D), az = MathF.Max(0f, hz + s.D);
            float rc = Math.Clamp(s.Corner, 0f, MathF.Min(ax, az));
            for (int c = 0; c < 4; c++)
            {
                float sx = c is 0 or 3 ? 1f : -1f, sz = c is 0 or 1 ? 1f : -1f;
                for (int k = 0; k < per; k++)
                {
                    float a = (c * 90f + 90f * k / cornerSteps) * MathF.PI / 180f;
                    pos[i, c * per + k] = new Vector3(sx * (ax - rc) + rc * MathF.Cos(a), s.Y, sz * (az - rc) + rc * MathF.Sin(a));
                }
            }
            pos[i, loop] = pos[i, 0];
            for (int j = 1; j <= loop; j++) along[i, j] = along[i, j - 1] + Vector3.Distance(pos[i, j], pos[i, j - 1]);
        }
        GridSurface.Emit(mb, pos, crease, (i, j, p, n) =>
            MathF.Abs(n.Y) > 0.7f ? new Vector2(p.X * uvScale, p.Z * uvScale) : new Vector2(along[i, j] * uvScale, p.Y * uvScale));
    }

    /// <summary>A solid box from y0 to y1 with rounded vertical corners and edges bevelled by <paramref name="bevel"/>.</summary>
    public static void Box(MeshBuilder mb, float hx, float y0, float y1, float hz, float bevel = 0f, float corner = -1f, float uvScale = 0.1f)
    {
        float inner = -MathF.Min(hx, hz);
        if (corner < 0) corner = bevel;
        var sec = new List<SectionPoint> { new(inner, y0, 0f) };
        if (bevel > 0)
        {
            sec.Add(new(-bevel, y0, MathF.Max(0, corner - bevel), true));
            sec.Add(new(0, y0 + bevel, corner, true));
            sec.Add(new(0, y1 - bevel, corner, true));
            sec.Add(new(-bevel, y1, MathF.Max(0, corner - bevel), true));
        }
        else
        {
            sec.Add(new(0, y0, corner, true));
            sec.Add(new(0, y1, corner, true));
        }
        sec.Add(new(inner, y1, 0f));
        RoundedRectSweep(mb, hx, hz, sec, corner > 0 ? 3 : 1, uvScale);
    }

    /// <summary>Axis-aligned box centred at <paramref name="c"/> with full sizes <paramref name="size"/>.</summary>
    public static void BoxAt(MeshBuilder mb, Vector3 c, Vector3 size, float bevel = 0f, float uvScale = 0.1f)
    {
        var keep = mb.Transform;
        mb.Transform = keep * MatrixMath.Translate(c.X, 0, c.Z);
        Box(mb, size.X / 2, c.Y - size.Y / 2, c.Y + size.Y / 2, size.Z / 2, bevel, -1f, uvScale);
        mb.Transform = keep;
    }

    public static void Cylinder(MeshBuilder mb, float r, float y0, float y1, int segments, float bevel = 0f)
    {
        var p = new List<ProfilePoint> { new(0, y0) };
        if (bevel > 0)
        {
            p.Add(new(r - bevel, y0, true)); p.Add(new(r, y0 + bevel, true));
            p.Add(new(r, y1 - bevel, true)); p.Add(new(r - bevel, y1, true));
        }
        else { p.Add(new(r, y0, true)); p.Add(new(r, y1, true)); }
        p.Add(new(0, y1));
        Lathe.Add(mb, p, segments);
    }

    public static void Sphere(MeshBuilder mb, Vector3 c, float r, int segments, int rings)
    {
        var keep = mb.Transform;
        mb.Transform = keep * MatrixMath.Translate(c);
        Lathe.Add(mb, Lathe.Arc(0, 0, r, r, -90, 90, rings).ToList(), segments);
        mb.Transform = keep;
    }

    /// <summary>A ring lying in the xz plane around the y axis (tube radius rt, centre radius rc).</summary>
    public static void Torus(MeshBuilder mb, float rc, float rt, int segments, int tubeSteps, float y = 0f)
    {
        // The tube section runs bottom, outside, top, inside so its outside faces away from the tube centre.
        var prof = new List<ProfilePoint>();
        for (int k = 0; k <= tubeSteps; k++)
        {
            float a = -MathF.PI / 2 + MathF.Tau * k / tubeSteps;
            prof.Add(new ProfilePoint(rc + rt * MathF.Cos(a), y + rt * MathF.Sin(a)));
        }
        Lathe.Add(mb, prof, segments);
    }

    /// <summary>Horizontal rectangle facing up (or down), centred at c.</summary>
    public static void FlatQuad(MeshBuilder mb, Vector3 c, float hx, float hz, bool up = true,
        Vector2? uvMin = null, Vector2? uvMax = null)
    {
        var a = uvMin ?? Vector2.Zero; var b = uvMax ?? Vector2.One;
        var n = up ? Vector3.UnitY : -Vector3.UnitY;
        // u grows with -x and v with -z so that a picture reads upright for a viewer on the +z side.
        mb.AddFlatQuad(c + new Vector3(hx, 0, hz), c + new Vector3(-hx, 0, hz), c + new Vector3(-hx, 0, -hz), c + new Vector3(hx, 0, -hz), n,
            new Vector2(a.X, b.Y), new Vector2(b.X, b.Y), new Vector2(b.X, a.Y), new Vector2(a.X, a.Y));
    }

    /// <summary>Vertical rectangle facing <paramref name="normal"/> (horizontal), centred at c, width along the right-hand side.</summary>
    public static void WallQuad(MeshBuilder mb, Vector3 c, float halfWidth, float halfHeight, Vector3 normal, Vector2 uvMin, Vector2 uvMax)
    {
        normal = Vector3.Normalize(normal);
        // Right as seen by a viewer looking against the normal (left-handed: right = cross(up, forward)).
        var forward = -normal;
        var right = Vector3.Cross(Vector3.UnitY, forward);
        var up = Vector3.UnitY * halfHeight;
        var r = right * halfWidth;
        mb.AddFlatQuad(c - r - up, c - r + up, c + r + up, c + r - up, normal,
            new Vector2(uvMin.X, uvMax.Y), new Vector2(uvMin.X, uvMin.Y), new Vector2(uvMax.X, uvMin.Y), new Vector2(uvMax.X, uvMax.Y));
    }

    /// <summary>Flat annulus in the xz plane facing up, for ring markers.</summary>
    public static void FlatRing(MeshBuilder mb, float rIn, float rOut, int segments, float y = 0f)
    {
        int first = mb.VertexCount;
        for (int j = 0; j <= segments; j++)
        {
            float a = MathF.Tau * j / segments;
            float c = MathF.Cos(a), s = MathF.Sin(a);
            mb.AddVertex(new Vector3(rIn * c, y, rIn * s), Vector3.UnitY, new Vector2((float)j / segments, 0));
            mb.AddVertex(new Vector3(rOut * c, y, rOut * s), Vector3.UnitY, new Vector2((float)j / segments, 1));
        }
        for (int j = 0; j < segments; j++)
        {
            int i0 = first + 2 * j;
            mb.AddTriangleFacing(i0, i0 + 1, i0 + 3, Vector3.UnitY);
            mb.AddTriangleFacing(i0, i0 + 3, i0 + 2, Vector3.UnitY);
        }
    }

    /// <summary>Flat disc facing up with UVs mapping the unit square onto it (for round pictures).</summary>
    public static void FlatDisc(MeshBuilder mb, float r, int segments, float y = 0f)
    {
        int centre = mb.AddVertex(new Vector3(0, y, 0), Vector3.UnitY, new Vector2(0.5f, 0.5f));
        for (int j = 0; j <= segments; j++)
        {
            float a = MathF.Tau * j / segments;
            mb.AddVertex(new Vector3(r * MathF.Cos(a), y, r * MathF.Sin(a)), Vector3.UnitY,
                new Vector2(0.5f - 0.5f * MathF.Cos(a), 0.5f - 0.5f * MathF.Sin(a)));
        }
        for (int j = 0; j < segments; j++) mb.AddTriangleFacing(centre, centre + 1 + j, centre + 2 + j, Vector3.UnitY);
    }
}
