using System.Numerics;
using Kestrin.Chess.Game.Content.Geometry;
using Kestrin.Chess.Platform;

namespace Kestrin.Chess.Game.Content;

/// <summary>How finely a piece is built: full, or the medium copy drawn in the main view when not seen from close.</summary>
public enum PieceDetail { Full, Medium }

/// <summary>The shapes a piece set is turned in.</summary>
public enum PieceShape
{
    /// <summary>Classic turned Staunton.</summary>
    Staunton,
    /// <summary>A taller, slimmer Regency Staunton with stepped bases.</summary>
    Regency,
    /// <summary>The Staunton features reduced to clean geometric turns.</summary>
    Modern,
}

/// <summary>
/// The pieces as meshes, in each <see cref="PieceShape"/>. Piece origin at the centre of the base, y up, one board
/// square = 1 unit; the knight looks along +z. Piece letters as the rules core writes them: p N B R Q K.
/// </summary>
public static class PieceModels
{
    public const string Letters = "RNBQKp";

    private static ProfilePoint P(float r, float y) => new(r, y);
    private static ProfilePoint S(float r, float y) => new(r, y, true);

    /// <summary>Radius of the base of a piece, used for its shadow.</summary>
    public static float BaseRadius(PieceShape shape, char piece) => piece switch
    {
        'p' => 0.29f, 'R' => 0.32f, 'N' => 0.33f, 'B' => 0.31f, 'Q' => 0.35f, _ => 0.36f,
    } * shape switch
    {
        PieceShape.Regency => 0.95f,
        PieceShape.Modern => 0.92f,
        _ => 1f,
    };

    /// <summary>
    /// A piece's mesh. <see cref="PieceDetail.Medium"/> turns the same profiles with about half the sides and
    /// polygonises the knight's head more coarsely: the outline and the smooth normals stay, for the main view
    /// when the piece is not seen from close.
    /// </summary>
    public static Mesh Build(PieceShape shape, char piece, string name, PieceDetail detail = PieceDetail.Full)
    {
        var mb = new MeshBuilder();
        var sides = new Sides(detail);
        switch (shape)
        {
            case PieceShape.Staunton: Classic(mb, piece, false, sides); break;
            case PieceShape.Regency: Classic(mb, piece, true, sides); break;
            case PieceShape.Modern: Modern(mb, piece, sides); break;
            // A shape without its own builder would silently look like another one.
            default: throw new ArgumentOutOfRangeException(nameof(shape), shape, "no model for this piece shape");
        }
        return mb.ToMesh(name);
    }

    /// <summary>The piece's full mesh with its medium-detail copy attached.</summary>
    public static Mesh BuildWithMediumDetail(PieceShape shape, char piece, string name)
    {
        var mesh = Build(shape, piece, name);
        mesh.MediumDetail = Build(shape, piece, name + "Medium", PieceDetail.Medium);
        return mesh;
    }

    /// <summary>How finely one detail level turns and polygonises.</summary>
    private readonly record struct Sides(PieceDetail Detail)
    {
        private bool Full => Detail == PieceDetail.Full;

        /// <summary>Sides of a surface of revolution turned with <paramref name="full"/> sides at full detail; a multiple of 4 stays one.</summary>
        public int Of(int full) => Full ? full : Math.Max(8, full / 2);

        /// <summary>
        /// Sides of a crown whose rim rises into <paramref name="points"/> points: about half at medium detail,
        /// rounded up to whole sides per point so that every point still has a vertex at its tip.
        /// </summary>
        public int Crown(int full, int points) => Full ? full : points * ((full / 2 + points - 1) / points);

        /// <summary>The cell of a polygonised surface.</summary>
        public float Cell(float full) => Full ? full : full * 1.45f;
    }

    // ------------------------------------------------------------------ turned sets

    /// <summary>Foot, cove and bead shared by every turned piece; ends at radius 0.68 R.</summary>
    private static List<ProfilePoint> Foot(float R, bool regency)
    {
        var p = new List<ProfilePoint> { P(0, 0), S(R, 0), P(R * 1.01f, 0.03f), P(R * 0.985f, 0.058f), S(R * 0.93f, 0.072f) };
        if (regency)
        {
            // A second, narrower step on the foot.
            p.AddRange(new[] { P(R * 0.86f, 0.078f), S(R * 0.84f, 0.1f), P(R * 0.86f, 0.125f), S(R * 0.8f, 0.14f), P(R * 0.72f, 0.15f), P(R * 0.74f, 0.17f), S(R * 0.64f, 0.19f) });
        }
        else
        {
            p.AddRange(new[] { P(R * 0.84f, 0.09f), P(R * 0.8f, 0.112f), P(R * 0.84f, 0.135f), P(R * 0.8f, 0.155f), S(R * 0.68f, 0.17f) });
        }
        return p;
    }

    /// <summary>A collar: a rounded ring of radius r at height y, then a step in to neck radius rn.</summary>
    private static IEnumerable<ProfilePoint> Collar(float rIn, float r, float y, float rn, bool regency)
    {
        yield return S(r * 0.96f, y);
        yield return P(r, y + 0.018f);
        yield return S(r * 0.96f, y + 0.036f);
        if (regency)
        {
            yield return S(rIn, y + 0.046f);
            yield return S(r * 0.86f, y + 0.056f);
            yield return P(r * 0.88f, y + 0.07f);
            yield return S(r * 0.84f, y + 0.084f);
            yield return S(rn, y + 0.092f);
        }
        else yield return S(rn, y + 0.046f);
    }

    /// <summary>Sides of the turned classic pieces; the pawn, the smallest, has fewer.</summary>
    private const int ClassicSegments = 32;
    private const int ClassicPawnSegments = 28;

    private static void Classic(MeshBuilder mb, char piece, bool regency, Sides sd)
    {
        float hs = regency ? 1.07f : 1f;   // taller
        float rs = regency ? 0.93f : 1f;   // slimmer
        switch (piece)
        {
            case 'p': ClassicPawn(mb, hs, rs, regency, sd); break;
            case 'R': ClassicRook(mb, hs, rs, regency, sd); break;
            case 'B': ClassicBishop(mb, hs, rs, regency, sd); break;
            case 'Q':
            case 'K': ClassicQueenOrKing(mb, piece == 'K', hs, rs, regency, sd); break;
            default: ClassicKnight(mb, hs, rs, regency, sd); break;
        }
    }

    private static void ClassicPawn(MeshBuilder mb, float hs, float rs, bool regency, Sides sd)
    {
        var prof = new List<ProfilePoint>();
        float R = 0.29f * rs;
        prof.AddRange(Foot(R, regency));
        float y0 = prof[^1].Y;
        prof.AddRange(new[] { P(0.17f * rs, y0 + 0.03f), P(0.14f * rs, y0 + 0.1f), P(0.118f * rs, y0 + 0.19f), P(0.104f * rs, y0 + 0.27f), P(0.1f * rs, (y0 + 0.32f) * hs) });
        float cy = prof[^1].Y + 0.01f;
        prof.AddRange(Collar(0.1f * rs, 0.165f * rs, cy, 0.085f * rs, regency));
        float neckTop = prof[^1].Y;
        float hr = (regency ? 0.145f : 0.155f) * rs;
        float hc = neckTop + hr * 0.8f;
        foreach (var a in Lathe.Arc(0, hc, hr, hr * (regency ? 1.12f : 1f), -56, 90, 12)) prof.Add(a);
        Lathe.Add(mb, prof, sd.Of(ClassicPawnSegments));
    }

    private static void ClassicRook(MeshBuilder mb, float hs, float rs, bool regency, Sides sd)
    {
        var prof = new List<ProfilePoint>();
        float R = 0.32f * rs;
        prof.AddRange(Foot(R, regency));
        float y0 = prof[^1].Y;
        float yc = 0.7f * hs;
        prof.AddRange(new[] { P(0.228f * rs, y0 + 0.03f), P(0.21f * rs, y0 + 0.14f), P(0.198f * rs, y0 + 0.3f), P(0.196f * rs, yc - 0.1f), P(0.2f * rs, yc - 0.02f) });
        prof.AddRange(Collar(0.2f * rs, 0.24f * rs, yc, 0.21f * rs, regency));
        float y1 = prof[^1].Y;
        float rim = 0.255f * rs, yTop = y1 + 0.15f;
        prof.AddRange(new[] { P(0.224f * rs, y1 + 0.04f), S(rim, y1 + 0.075f), S(rim, yTop), S(0.17f * rs, yTop), S(0.17f * rs, yTop - 0.04f), P(0, yTop - 0.04f) });
        Lathe.Add(mb, prof, sd.Of(ClassicSegments));
        // Battlements: six merlons standing on the rim.
        int merlons = regency ? 8 : 6;
        for (int m = 0; m < merlons; m++)
        {
            float a0 = MathF.Tau * m / merlons + 0.12f, a1 = MathF.Tau * (m + 0.58f) / merlons + 0.12f;
            AnnularSector(mb, 0.17f * rs, rim, yTop, yTop + 0.1f * hs, a0, a1, 4);
        }
    }

    private static void ClassicBishop(MeshBuilder mb, float hs, float rs, bool regency, Sides sd)
    {
        var prof = new List<ProfilePoint>();
        float R = 0.31f * rs;
        prof.AddRange(Foot(R, regency));
        float y0 = prof[^1].Y;
        float yc = 0.8f * hs;
        prof.AddRange(new[] { P(0.2f * rs, y0 + 0.03f), P(0.165f * rs, y0 + 0.13f), P(0.135f * rs, y0 + 0.28f), P(0.115f * rs, y0 + 0.43f), P(0.104f * rs, yc - 0.06f), P(0.1f * rs, yc - 0.01f) });
        prof.AddRange(Collar(0.1f * rs, 0.17f * rs, yc, 0.12f * rs, regency));
        float y1 = prof[^1].Y;
        prof.AddRange(new[] { P(0.145f * rs, y1 + 0.018f), S(0.085f * rs, y1 + 0.034f) });
        float m0 = prof[^1].Y;
        int mitreFrom = prof.Count;
        float mh = 0.36f * hs, mr = 0.155f * rs;
        // Ovoid mitre narrowing to a point, then the small ball on top.
        for (int k = 1; k <= 12; k++)
        {
            float t = k / 12f;
            float r = mr * MathF.Sin(MathF.PI * MathF.Pow(t, 0.8f) * 0.93f + 0.28f) * (1f - 0.75f * t * t);
            prof.Add(P(MathF.Max(0.028f * rs, r), m0 + mh * t));
        }
        int mitreTo = prof.Count;
        float bc = prof[^1].Y + 0.045f * rs;
        foreach (var a in Lathe.Arc(0, bc, 0.045f * rs, 0.045f * rs, -52, 90, 6)) prof.Add(a);
        // The slit: a groove cut diagonally across the front of the mitre.
        var centre = new Vector3(0, m0 + mh * 0.52f, 0);
        var nrm = Vector3.Normalize(new Vector3(0, 1f, -0.9f));
        float width = 0.026f, depth = 0.05f * rs;
        Lathe.Add(mb, prof, sd.Of(40), (p, theta, i) => i < mitreFrom || i >= mitreTo ? p : Slit(p, centre, nrm, width, depth));
    }

    /// <summary>The queen and the king share the body and the crown cup; only what stands on the cup differs.</summary>
    private static void ClassicQueenOrKing(MeshBuilder mb, bool king, float hs, float rs, bool regency, Sides sd)
    {
        var prof = new List<ProfilePoint>();
        float R = (king ? 0.36f : 0.35f) * rs;
        prof.AddRange(Foot(R, regency));
        float y0 = prof[^1].Y;
        float yc = (king ? 0.93f : 0.9f) * hs;
        float w = king ? 1.04f : 1f;
        prof.AddRange(new[] { P(0.225f * rs * w, y0 + 0.03f), P(0.185f * rs * w, y0 + 0.14f), P(0.15f * rs * w, y0 + 0.3f), P(0.13f * rs * w, y0 + 0.46f), P(0.118f * rs * w, yc - 0.1f), P(0.114f * rs * w, yc - 0.01f) });
        prof.AddRange(Collar(0.114f * rs * w, 0.19f * rs * w, yc, 0.13f * rs * w, regency));
        float y1 = prof[^1].Y;
        prof.AddRange(new[] { P(0.16f * rs * w, y1 + 0.02f), S(0.12f * rs * w, y1 + 0.04f) });
        float c0 = prof[^1].Y;
        // Crown cup flaring out to the rim.
        float rimR = (king ? 0.205f : 0.225f) * rs, cupH = (king ? 0.25f : 0.27f) * hs;
        for (int k = 1; k <= 6; k++)
        {
            float t = k / 6f;
            prof.Add(P(0.12f * rs * w + (rimR - 0.12f * rs * w) * MathF.Pow(t, 1.6f), c0 + cupH * t));
        }
        int rimIndex = prof.Count;
        float rimY = prof[^1].Y;
        prof.Add(S(rimR * 0.96f, rimY + 0.025f));
        int rimTop = prof.Count;
        prof.Add(S(rimR * 0.78f, rimY + 0.025f));
        // Dome inside the rim.
        float domeTop = rimY + (king ? 0.1f : 0.075f);
        foreach (var a in Lathe.Arc(0, rimY + 0.02f, rimR * 0.74f, domeTop - rimY - 0.02f, 0, 90, 6).Skip(1)) prof.Add(a.R < 0.035f ? P(0.035f * rs, a.Y) : a);
        if (king) ClassicKingCross(mb, prof, hs, rs, sd);
        else ClassicCoronet(mb, prof, domeTop, rimIndex, rimTop, rs, regency, sd);
    }

    private static void ClassicKingCross(MeshBuilder mb, List<ProfilePoint> prof, float hs, float rs, Sides sd)
    {
        prof.RemoveAt(prof.Count - 1);
        float ny = prof[^1].Y;
        prof.AddRange(new[] { S(0.045f * rs, ny + 0.005f), S(0.05f * rs, ny + 0.035f), S(0, ny + 0.035f) });
        Lathe.Add(mb, prof, sd.Of(ClassicSegments));
        float cb = ny + 0.035f;
        float ch = 0.27f * hs, cw = 0.075f * rs;
        Shapes.BoxAt(mb, new Vector3(0, cb + ch / 2, 0), new Vector3(cw, ch, cw * 0.9f), 0.012f);
        Shapes.BoxAt(mb, new Vector3(0, cb + ch * 0.64f, 0), new Vector3(0.2f * rs, cw * 0.9f, cw * 0.9f), 0.012f);
    }

    /// <summary>The queen's top: a ball on the dome, and the rim (the profile points at its indices) raised into points.</summary>
    private static void ClassicCoronet(MeshBuilder mb, List<ProfilePoint> prof, float domeTop, int rimIndex, int rimTop, float rs, bool regency, Sides sd)
    {
        float bc = domeTop + 0.045f;
        foreach (var a in Lathe.Arc(0, bc, 0.055f * rs, 0.055f * rs, -50, 90, 6)) prof.Add(a);
        // Coronet: the rim rises into eight points.
        int points = regency ? 10 : 8;
        Lathe.Add(mb, prof, sd.Crown(40, points), (p, theta, i) =>
        {
            if (i != rimIndex - 1 && i != rimIndex && i != rimTop) return p;
            float c = MathF.Max(0f, MathF.Cos(points * theta));
            float lift = (i == rimIndex - 1 ? 0.3f : 1f) * 0.07f * c * c * c;
            return new Vector3(p.X * (1 + lift * 0.4f), p.Y + lift, p.Z * (1 + lift * 0.4f));
        });
    }

    private static void ClassicKnight(MeshBuilder mb, float hs, float rs, bool regency, Sides sd)
    {
        var prof = new List<ProfilePoint>();
        float R = 0.33f * rs;
        prof.AddRange(Foot(R, regency));
        float y0 = prof[^1].Y;
        prof.AddRange(new[] { P(0.235f * rs, y0 + 0.04f), P(0.25f * rs, y0 + 0.1f), S(0.24f * rs, y0 + 0.13f), S(0, y0 + 0.13f) });
        Lathe.Add(mb, prof, sd.Of(ClassicSegments));
        KnightHead(mb, y0 + 0.13f - 0.05f, hs, rs, regency ? 1 : 0, sd);
    }

    /// <summary>
    /// Presses a groove of half-width <paramref name="width"/> into a turned surface along the plane through
    /// <paramref name="centre"/> with normal <paramref name="nrm"/>, on the front (+z) half only: the bishop's slit.
    /// </summary>
    private static Vector3 Slit(Vector3 p, Vector3 centre, Vector3 nrm, float width, float depth)
    {
        var q = p - centre;
        float d = Vector3.Dot(q, nrm);
        if (MathF.Abs(d) > width || q.Z < -0.02f) return p;
        float k = 1f - (d / width) * (d / width);
        var radial = new Vector3(p.X, 0, p.Z);
        float len = radial.Length();
        if (len < 1e-4f) return p;
        return p - radial / len * depth * k * Math.Clamp((q.Z + 0.02f) / 0.06f, 0f, 1f);
    }

    /// <summary>A curved block between two radii and angles (a merlon of the rook).</summary>
    private static void AnnularSector(MeshBuilder mb, float r0, float r1, float y0, float y1, float a0, float a1, int steps)
    {
        Vector3 At(float r, float a, float y) => new(r * MathF.Cos(a), y, r * MathF.Sin(a));
        for (int k = 0; k < steps; k++)
        {
            float t0 = a0 + (a1 - a0) * k / steps, t1 = a0 + (a1 - a0) * (k + 1) / steps, tm = (t0 + t1) / 2;
            var outN = new Vector3(MathF.Cos(tm), 0, MathF.Sin(tm));
            // Outer and inner walls keep smooth normals around; the top is flat.
            int o0 = mb.AddVertex(At(r1, t0, y0), new Vector3(MathF.Cos(t0), 0, MathF.Sin(t0)), new Vector2(t0, 0));
            int o1 = mb.AddVertex(At(r1, t1, y0), new Vector3(MathF.Cos(t1), 0, MathF.Sin(t1)), new Vector2(t1, 0));
            int o2 = mb.AddVertex(At(r1, t1, y1), new Vector3(MathF.Cos(t1), 0, MathF.Sin(t1)), new Vector2(t1, 0.1f));
            int o3 = mb.AddVertex(At(r1, t0, y1), new Vector3(MathF.Cos(t0), 0, MathF.Sin(t0)), new Vector2(t0, 0.1f));
            mb.AddTriangleFacing(o0, o1, o2, outN); mb.AddTriangleFacing(o0, o2, o3, outN);
            int i0 = mb.AddVertex(At(r0, t0, y0), -new Vector3(MathF.Cos(t0), 0, MathF.Sin(t0)), new Vector2(t0, 0));
            int i1 = mb.AddVertex(At(r0, t1, y0), -new Vector3(MathF.Cos(t1), 0, MathF.Sin(t1)), new Vector2(t1, 0));
            int i2 = mb.AddVertex(At(r0, t1, y1), -new Vector3(MathF.Cos(t1), 0, MathF.Sin(t1)), new Vector2(t1, 0.1f));
            int i3 = mb.AddVertex(At(r0, t0, y1), -new Vector3(MathF.Cos(t0), 0, MathF.Sin(t0)), new Vector2(t0, 0.1f));
            mb.AddTriangleFacing(i0, i1, i2, -outN); mb.AddTriangleFacing(i0, i2, i3, -outN);
            mb.AddFlatQuad(At(r0, t0, y1), At(r1, t0, y1), At(r1, t1, y1), At(r0, t1, y1), Vector3.UnitY,
                new Vector2(0, 0), new Vector2(0.1f, 0), new Vector2(0.1f, 0.1f), new Vector2(0, 0.1f));
        }
        foreach (var (a, sign) in new[] { (a0, -1f), (a1, 1f) })
        {
            var n = new Vector3(-MathF.Sin(a), 0, MathF.Cos(a)) * sign;
            mb.AddFlatQuad(At(r0, a, y0), At(r1, a, y0), At(r1, a, y1), At(r0, a, y1), n,
                new Vector2(0, 0), new Vector2(0.1f, 0), new Vector2(0.1f, 0.1f), new Vector2(0, 0.1f));
        }
    }

    // ------------------------------------------------------------------ the knight's head

    /// <summary>
    /// The horse's head and neck as a blend of rounded solids, polygonised. style 0: classic, 1: finer and
    /// taller. The neck rises from <paramref name="y0"/> (inside the base's top) and the head looks along +z.
    /// </summary>
    private static void KnightHead(MeshBuilder mb, float y0, float hs, float rs, int style, Sides sd)
    {
        float sx = style == 1 ? 0.9f : 1f;
        float Y(float y) => y0 + (y - 0.25f) * hs;
        Vector3 V(float x, float y, float z) => new(x * rs, Y(y), z * rs);
        float F(Vector3 p)
        {
            var q = new Vector3(p.X / sx, p.Y, p.Z);
            var lat = new Vector3(q.X / 0.84f, q.Y, q.Z);
            float neck = Sdf.RoundCone(lat, V(0, 0.26f, -0.03f), V(0, 0.8f, -0.06f), 0.2f * rs, 0.135f * rs) * 0.84f;
            float chest = Sdf.Ellipsoid(q, V(0, 0.47f, 0.07f), new Vector3(0.15f * rs, 0.2f * hs, 0.16f * rs));
            var latH = new Vector3(q.X / 0.86f, q.Y, q.Z);
            float skull = Sdf.RoundCone(latH, V(0, 0.92f, -0.03f), V(0, 0.74f, 0.28f), 0.13f * rs, 0.085f * rs) * 0.86f;
            float jaw = Sdf.Ellipsoid(q, V(0, 0.8f, 0.03f), new Vector3(0.105f * rs, 0.115f * hs, 0.125f * rs));
            float muzzle = Sdf.Ellipsoid(q, V(0, 0.725f, 0.28f), new Vector3(0.074f * rs, 0.07f * hs, 0.09f * rs));
            float d = Sdf.SmoothUnion(neck, chest, 0.08f);
            d = Sdf.SmoothUnion(d, skull, 0.07f);
            d = Sdf.SmoothUnion(d, jaw, 0.05f);
            d = Sdf.SmoothUnion(d, muzzle, 0.04f);
            // Mane: a crest along the back of the neck, in locks.
            var a = V(0, 0.96f, -0.09f); var b = V(0, 0.42f, -0.21f);
            var ab = b - a; float t = Math.Clamp(Vector3.Dot(q - a, ab) / ab.LengthSquared(), 0f, 1f);
            float lock_ = 0.9f + 0.1f * MathF.Abs(MathF.Sin(t * MathF.PI * 6.5f));
            var mq = q - (a + ab * t);
            float mane = new Vector3(mq.X / 0.6f, mq.Y, mq.Z).Length() * 0.6f - 0.055f * rs * lock_ * (1f - 0.35f * t);
            d = Sdf.SmoothUnion(d, mane, 0.03f);
            // Ears.
            foreach (float ex in new[] { -0.065f, 0.065f })
                d = Sdf.SmoothUnion(d, Sdf.RoundCone(q, V(ex, 0.95f, -0.02f), V(ex * 1.2f, 1.1f, -0.075f), 0.038f * rs, 0.01f * rs), 0.025f);
            // Eyes, nostrils, mouth.
            foreach (float ex in new[] { -1f, 1f })
            {
                d = Sdf.SmoothSubtract(d, Sdf.Sphere(q, V(ex * 0.112f, 0.865f, 0.06f), 0.028f * rs), 0.012f);
                d = Sdf.SmoothUnion(d, Sdf.Sphere(q, V(ex * 0.096f, 0.865f, 0.062f), 0.021f * rs), 0.006f);
                d = Sdf.SmoothSubtract(d, Sdf.Sphere(q, V(ex * 0.036f, 0.745f, 0.365f), 0.019f * rs), 0.01f);
            }
            d = Sdf.SmoothSubtract(d, Sdf.Box(q, V(0, 0.69f, 0.35f), new Vector3(0.1f, 0.006f, 0.06f * rs)), 0.01f);
            return d;
        }
        var min = new Vector3(-0.24f * rs, y0, -0.34f * rs);
        var max = new Vector3(0.24f * rs, Y(1.14f), 0.42f * rs);
        float height = max.Y;
        SurfaceNets.Add(mb, F, min, max, sd.Cell(0.032f * rs), (p, n) => new Vector2(0.5f + p.Z * 0.9f + p.X * 0.3f, p.Y / height));
    }

    // ------------------------------------------------------------------ modern set

    private static void Modern(MeshBuilder mb, char piece, Sides sd)
    {
        int seg = sd.Of(32);
        switch (piece)
        {
            case 'p':
                Lathe.Add(mb, new List<ProfilePoint> { P(0, 0), S(0.26f, 0), S(0.26f, 0.06f), S(0.2f, 0.08f), P(0.16f, 0.44f), S(0.08f, 0.47f), S(0, 0.47f) }, seg);
                Shapes.Sphere(mb, new Vector3(0, 0.6f, 0), 0.15f, sd.Of(24), 12);
                break;
            case 'R':
                {
                    Lathe.Add(mb, new List<ProfilePoint> { P(0, 0), S(0.29f, 0), S(0.29f, 0.06f), S(0.23f, 0.09f), S(0.22f, 0.74f), S(0.19f, 0.76f), S(0.19f, 0.8f),
                        S(0.25f, 0.82f), S(0.25f, 0.9f), S(0.15f, 0.9f), S(0.15f, 0.86f), P(0, 0.86f) }, seg);
                    // Four broad merlons: the crenellations reduced to their plainest.
                    for (int m = 0; m < 4; m++)
                    {
                        float a0 = MathF.Tau * m / 4 + 0.3f, a1 = MathF.Tau * (m + 0.62f) / 4 + 0.3f;
                        AnnularSector(mb, 0.15f, 0.25f, 0.9f, 1.0f, a0, a1, 5);
                    }
                    break;
                }
            case 'B':
                ModernBishop(mb, sd);
                break;
            case 'Q':
                ModernQueen(mb, sd);
                break;
            case 'K':
                Lathe.Add(mb, new List<ProfilePoint> { P(0, 0), S(0.32f, 0), S(0.32f, 0.06f), S(0.25f, 0.09f), P(0.13f, 1.2f), S(0.13f, 1.22f),
                    S(0.22f, 1.32f), S(0.22f, 1.35f), P(0, 1.35f) }, seg);
                Shapes.BoxAt(mb, new Vector3(0, 1.52f, 0), new Vector3(0.085f, 0.34f, 0.085f), 0.01f);
                Shapes.BoxAt(mb, new Vector3(0, 1.56f, 0), new Vector3(0.26f, 0.085f, 0.085f), 0.01f);
                break;
            default:
                Lathe.Add(mb, new List<ProfilePoint> { P(0, 0), S(0.3f, 0), S(0.3f, 0.06f), S(0.24f, 0.09f), S(0.24f, 0.2f), S(0, 0.2f) }, seg);
                ModernKnight(mb, sd);
                break;
        }
    }

    private static void ModernBishop(MeshBuilder mb, Sides sd)
    {
        var prof = new List<ProfilePoint> { P(0, 0), S(0.28f, 0), S(0.28f, 0.06f), S(0.22f, 0.09f), P(0.075f, 0.98f), S(0.05f, 1.0f) };
        int mitreFrom = prof.Count;
        // An egg-shaped mitre rising to a point, cut by the diagonal slit.
        for (int k = 1; k <= 12; k++)
        {
            float t = k / 12f;
            float r = 0.125f * MathF.Sin(MathF.PI * MathF.Pow(t, 0.75f) * 0.95f + 0.2f) * (1f - 0.7f * t * t);
            prof.Add(P(MathF.Max(0.022f, r), 1.0f + 0.32f * t));
        }
        int mitreTo = prof.Count;
        prof.Add(S(0, 1.33f));
        var centre = new Vector3(0, 1.17f, 0);
        var nrm = Vector3.Normalize(new Vector3(0, 1f, -0.9f));
        Lathe.Add(mb, prof, sd.Of(40), (p, theta, i) => i < mitreFrom || i >= mitreTo ? p : Slit(p, centre, nrm, 0.022f, 0.045f));
        Shapes.Sphere(mb, new Vector3(0, 1.37f, 0), 0.04f, sd.Of(12), 6);
    }

    private static void ModernQueen(MeshBuilder mb, Sides sd)
    {
        var prof = new List<ProfilePoint> { P(0, 0), S(0.31f, 0), S(0.31f, 0.06f), S(0.24f, 0.09f), P(0.12f, 1.12f), S(0.12f, 1.14f), P(0.24f, 1.25f) };
        int rim = prof.Count;
        prof.AddRange(new[] { S(0.26f, 1.29f), S(0.2f, 1.29f), P(0.12f, 1.27f), P(0, 1.27f) });
        // The coronet: the flared rim rises into eight points.
        Lathe.Add(mb, prof, sd.Crown(48, 8), (p, theta, i) =>
        {
            if (i < rim - 1 || i > rim + 1) return p;
            float c = MathF.Max(0f, MathF.Cos(8 * theta));
            return p + new Vector3(0, (i == rim - 1 ? 0.35f : 1f) * 0.09f * c * c * c, 0);
        });
        Shapes.Sphere(mb, new Vector3(0, 1.35f, 0), 0.075f, sd.Of(20), 10);
    }

    /// <summary>A horse's head reduced to planes: neck and head blocks with ears and a cut-in mane.</summary>
    private static void ModernKnight(MeshBuilder mb, Sides sd)
    {
        static Vector3 RotX(Vector3 p, float deg)
        {
            float a = deg * MathF.PI / 180f, c = MathF.Cos(a), s = MathF.Sin(a);
            return new Vector3(p.X, p.Y * c - p.Z * s, p.Y * s + p.Z * c);
        }
        float F(Vector3 p)
        {
            float neck = Sdf.Box(RotX(p - new Vector3(0, 0.45f, -0.02f), 12f), Vector3.Zero, new Vector3(0.12f, 0.28f, 0.17f), 0.04f);
            float head = Sdf.Box(RotX(p - new Vector3(0, 0.8f, 0.1f), -58f), Vector3.Zero, new Vector3(0.1f, 0.1f, 0.23f), 0.045f);
            float d = Sdf.SmoothUnion(neck, head, 0.05f);
            // Mane: a thin fin along the back of the neck.
            float mane = Sdf.Box(RotX(p - new Vector3(0, 0.62f, -0.16f), 20f), Vector3.Zero, new Vector3(0.035f, 0.3f, 0.05f), 0.02f);
            d = MathF.Min(d, mane);
            foreach (float ex in new[] { -0.055f, 0.055f })
                d = MathF.Min(d, Sdf.Box(RotX(p - new Vector3(ex, 1.0f, -0.06f), 16f), Vector3.Zero, new Vector3(0.022f, 0.07f, 0.03f), 0.012f));
            // Eye dimples and a slot for the mouth.
            foreach (float ex in new[] { -1f, 1f }) d = Sdf.SmoothSubtract(d, Sdf.Sphere(p, new Vector3(ex * 0.105f, 0.86f, 0.08f), 0.03f), 0.01f);
            d = MathF.Max(d, -Sdf.Box(RotX(p - new Vector3(0, 0.64f, 0.3f), -58f), Vector3.Zero, new Vector3(0.2f, 0.012f, 0.06f)));
            return MathF.Max(d, 0.16f - p.Y);
        }
        SurfaceNets.Add(mb, F, new Vector3(-0.16f, 0.16f, -0.28f), new Vector3(0.16f, 1.1f, 0.44f), sd.Cell(0.03f),
            (p, n) => new Vector2(0.5f + p.Z, p.Y));
    }
}
