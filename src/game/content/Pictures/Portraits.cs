/*
 * Paints small round pictures by stacking signed-distance shapes on a Raster and turning the
 * canvas into a Picture at the end. Coordinates are written for a 128-unit square, y down, and
 * multiplied by k = size / 128 on the way to pixels. Later fills cover earlier ones, so the order
 * of the drawing calls is the depth order: back hair, body, face, top hair, features, rim. Each
 * call works on its own canvas; the table of looks and the small point and colour helpers are the
 * shared parts, and nothing here changes them.
 */
using System.Numerics;
using Kestrin.Chess.Platform;

namespace Kestrin.Chess.Game.Content.Pictures;

/// <summary>The avatar portraits, the high-score medals and the colour badges.</summary>
public static class Portraits
{
    private static Vector2 P(float x, float y) => new(x, y);
    private static Color H(uint rgb) => Textures.Hex(rgb);

    private enum Hair { Short, Long, Bun, Curly, Ponytail, Side, Receding }

    private sealed record Look(Color Background, Color Skin, Color HairColor, Hair Hair, Color Shirt,
        bool Beard = false, bool Glasses = false, bool Freckles = false, bool Earrings = false, bool Lashes = false);

    // Alice, Jack, Emily, David, Anna, James, Ashley, Will, Jennifer, Adam (number 10 is the generic player).
    private static readonly Look[] Looks =
    {
        new(H(0x7FB3E8), H(0xF6D2B8), H(0xE8C066), Hair.Long, H(0xE5566D), Earrings: true, Lashes: true),
        new(H(0x8FCB8A), H(0xF1C7A5), H(0x6B4226), Hair.Short, H(0x3B6FB6)),
        new(H(0xB49AE0), H(0xF7D7C4), H(0xB5532E), Hair.Bun, H(0x2E9E8F), Freckles: true, Lashes: true),
        new(H(0xF2A65A), H(0xD9A27E), H(0x241C17), Hair.Short, H(0x5B5F97), Beard: true),
        new(H(0x66C2B5), H(0xEBC09E), H(0x3A2418), Hair.Side, H(0xF2C14E), Glasses: true, Lashes: true),
        new(H(0xF4D35E), H(0x8D5A3B), H(0x1E1410), Hair.Curly, H(0xD1495B)),
        new(H(0xF4A6C0), H(0xF3CDB0), H(0x8A5A3A), Hair.Ponytail, H(0x5A7D9A), Lashes: true),
        new(H(0x9BD1F2), H(0xF8D9C2), H(0xD9773A), Hair.Short, H(0x4C9A56), Freckles: true),
        new(H(0xF08A6E), H(0x6E432C), H(0x15100D), Hair.Curly, H(0xF7E07E), Earrings: true, Lashes: true),
        new(H(0xA8B86C), H(0xEDC3A2), H(0xB9B4AE), Hair.Receding, H(0x7A4E8C), Beard: true, Glasses: true),
    };

    /// <summary>
    /// Written by hand, so it must stay one above the length of Looks: indexes 0 to 9 pick a look,
    /// and 10 falls outside the table and gets the silhouette.
    /// </summary>
    public const int AvatarCount = 11;

    /// <summary>
    /// An index outside Looks, negative ones included, does not throw; it takes the silhouette
    /// branch and returns early.
    /// </summary>
    public static Picture Avatar(string name, int index, int size = 128)
    {
        // Blend weighs the old colour by its alpha, so this white never tints what is painted over
        // it. It stays only as the hidden colour of the untouched pixels.
        var r = new Raster(size, size, Color.White.WithAlpha(0));
        float k = size / 128f;
        // Scales a shape from 128 units to pixels. S2.Transform multiplies the distance as well,
        // so the soft edge stays one pixel wide at any size. At size 64, k is 0.5 and pixel 32 is
        // evaluated at unit 64. Stroke widths and gradient limits bypass this helper and need
        // their own factor k.
        Shape2 T(Shape2 s) => k == 1 ? s : S2.Transform(s, Vector2.Zero, 0, k);
        void F(Shape2 s, Color c) => r.Fill(T(s), c);
        var disc = S2.Circle(P(64, 64), 62);
        if (index < 0 || index >= Looks.Length)
        {
            // The generic player: a plain silhouette.
            r.FillGradient(T(disc), H(0xB8C2CC), H(0x8996A3), 0, size);
            F(S2.Intersect(disc, S2.Ellipse(P(64, 124), P(44, 36))), H(0xF2F4F6));
            F(S2.Circle(P(64, 54), 23), H(0xF2F4F6));
            r.Stroke(T(disc), H(0xFFFFFF).WithAlpha(0.7f), 1.5f * k);
            return r.ToPicture(name, mipmaps: false);
        }
        var l = Looks[index];
        var skinShade = Color.Lerp(l.Skin, Color.Black, 0.16f);
        var hairShade = Color.Lerp(l.HairColor, Color.Black, 0.25f);
        r.FillGradient(T(disc), Color.Lerp(l.Background, Color.White, 0.25f), l.Background, 0, size);

        // Behind the head: long hair and the ponytail.
        if (l.Hair is Hair.Long) F(S2.Intersect(disc, S2.Union(S2.Ellipse(P(64, 70), P(37, 46)), S2.Box(P(64, 92), P(35, 20), 12))), hairShade);
        // Needs no clipping to the disc: it reaches x = 107 at most, well inside the rim. Its
        // inner side is hidden later by the face and the hair cap.
        if (l.Hair is Hair.Ponytail) F(S2.Ellipse(P(95, 66), P(12, 26)), hairShade);
        if (l.Hair is Hair.Side) F(S2.Intersect(disc, S2.Ellipse(P(66, 70), P(36, 40))), hairShade);

        // Shoulders, collar, neck.
        F(S2.Intersect(disc, S2.Ellipse(P(64, 132), P(50, 38))), l.Shirt);
        // Goes on before the neck, whose skin then covers the middle and leaves a light V. At y =
        // 106 the collar spans x 59.5 to 68.5 and the skin 62 to 66.
        F(S2.Intersect(disc, S2.Polygon(new[] { P(52, 96), P(76, 96), P(64, 112) })), Color.Lerp(l.Shirt, Color.White, 0.35f));
        F(S2.Box(P(64, 92), P(10, 12), 4), skinShade);
        F(S2.Polygon(new[] { P(54, 98), P(74, 98), P(64, 108) }), skinShade);

        // Ears and face.
        F(S2.Circle(P(38, 62), 6.5f), skinShade);
        // Ears come before the face so that its oval hides their inner halves: this one spans x
        // 83.5 to 96.5 and the face ends at x = 90.
        F(S2.Circle(P(90, 62), 6.5f), skinShade);
        if (l.Earrings) { F(S2.Circle(P(38, 71), 2.6f), H(0xF5C542)); F(S2.Circle(P(90, 71), 2.6f), H(0xF5C542)); }
        var face = S2.Ellipse(P(64, 60), P(26, 31));
        r.FillGradient(T(face), Color.Lerp(l.Skin, Color.White, 0.08f), l.Skin, 30 * k, 90 * k);

        if (l.Beard)
        {
            // The box keeps only the part of the oval below y = 70, so the beard runs from there
            // to y = 94, just past the chin at 91. The small oval cut out next leaves skin around
            // the smile, which is drawn later.
            var beard = S2.Intersect(S2.Ellipse(P(64, 70), P(27, 24)), S2.Box(P(64, 84), P(30, 14)));
            F(S2.Subtract(beard, S2.Ellipse(P(64, 75), P(9, 4))), hairShade);
        }

        // Hair on top.
        switch (l.Hair)
        {
            // The caps below share one method: a box slices the lower part off an oval. Here the
            // oval spans y 24 to 68 and the box ends at 52, so the hair stops above the eyes.
            case Hair.Short:
                F(S2.Intersect(S2.Ellipse(P(64, 46), P(29, 22)), S2.Box(P(64, 36), P(34, 16))), l.HairColor);
                F(S2.Ellipse(P(52, 38), P(16, 9)), l.HairColor);
                break;
            case Hair.Long:
            case Hair.Side:
                // Long and Side share this cap and the slanted fringe; they differ only in the
                // back hair painted before the shoulders.
                F(S2.Intersect(S2.Ellipse(P(64, 48), P(30, 25)), S2.Box(P(64, 36), P(34, 15))), l.HairColor);
                F(S2.Polygon(new[] { P(36, 44), P(70, 30), P(90, 46), P(60, 44) }), l.HairColor);
                break;
            case Hair.Bun:
                // The bun spans y 7 to 33 and goes first, so that the cap, starting at y = 24,
                // overlaps its base.
                F(S2.Circle(P(64, 20), 13), hairShade);
                F(S2.Intersect(S2.Ellipse(P(64, 46), P(29, 22)), S2.Box(P(64, 37), P(34, 14))), l.HairColor);
                break;
            case Hair.Ponytail:
                F(S2.Intersect(S2.Ellipse(P(64, 46), P(29, 22)), S2.Box(P(64, 37), P(34, 14))), l.HairColor);
                F(S2.Circle(P(88, 44), 6), hairShade);
                break;
            case Hair.Curly:
                for (int i = 0; i < 11; i++)
                {
                    // Angles run from 200 to 340 degrees in steps of 14, which with y down is the
                    // upper arc. The curls go from about (39, 42) over the top at (64, 26) to (89,
                    // 42), and the cap after the loop fills the space between them.
                    float a = (200 + i * 14) * MathF.PI / 180f;
                    F(S2.Circle(P(64 + 27 * MathF.Cos(a), 50 + 24 * MathF.Sin(a)), 10), i % 2 == 0 ? l.HairColor : hairShade);
                }
                F(S2.Intersect(S2.Ellipse(P(64, 44), P(26, 18)), S2.Box(P(64, 36), P(30, 12))), l.HairColor);
                break;
            case Hair.Receding:
                // Subtracting the oval, x 46 to 82 and y 24 to 48, opens the crown so that the
                // face painted earlier shows through.
                F(S2.Subtract(S2.Intersect(S2.Ellipse(P(64, 50), P(30, 26)), S2.Box(P(64, 42), P(34, 14))), S2.Ellipse(P(64, 36), P(18, 12))), l.HairColor);
                break;
        }

        // Eyes, brows, nose, smile, cheeks.
        var dark = H(0x2B211C);
        foreach (float ex in new[] { 54f, 74f })
        {
            F(S2.Ellipse(P(ex, 61), P(3.4f, 4.2f)), dark);
            F(S2.Circle(P(ex + 1.2f, 59.5f), 1.2f), Color.White);
            // The sign flips at the centre line x = 64, so lashes point outwards on both sides:
            // 50.5 to 48.5 on the left, 77.5 to 79.5 on the right.
            if (l.Lashes) F(S2.Segment(P(ex + (ex < 64 ? -3.5f : 3.5f), 57.5f), P(ex + (ex < 64 ? -5.5f : 5.5f), 55.5f), 0.9f), dark);
            // With y down, 200 to 340 degrees bulges upwards, giving a brow; the nose below uses
            // 20 to 160 for the opposite curve.
            F(S2.Arc(P(ex, 55), P(5.5f, 3f), 200, 340, 1.3f), hairShade);
        }
        if (l.Glasses)
        {
            var frame = H(0x3A3A46);
            r.Stroke(T(S2.Circle(P(54, 61), 8)), frame, 1.4f * k);
            r.Stroke(T(S2.Circle(P(74, 61), 8)), frame, 1.4f * k);
            // The bridge spans exactly the gap between the lenses: 54 + 8 = 62 and 74 - 8 = 66.
            F(S2.Segment(P(62, 60), P(66, 60), 1.2f), frame);
        }
        F(S2.Arc(P(64, 66), P(3, 3), 20, 160, 1.2f), skinShade);
        // The box keeps the oval below y = 73, which makes an open smile; the narrower white strip
        // of teeth must follow it.
        F(S2.Intersect(S2.Ellipse(P(64, 73), P(10, 7)), S2.Box(P(64, 77), P(12, 4))), H(0xB4473F));
        F(S2.Intersect(S2.Ellipse(P(64, 73), P(8, 4.5f)), S2.Box(P(64, 74), P(10, 1.6f))), Color.White);
        r.Fill(T(S2.Circle(P(46, 72), 5)), H(0xF28B82).WithAlpha(0.35f));
        r.Fill(T(S2.Circle(P(82, 72), 5)), H(0xF28B82).WithAlpha(0.35f));
        if (l.Freckles)
            foreach (var (fx, fy) in new[] { (44f, 68f), (48f, 70f), (45f, 73f), (80f, 68f), (84f, 70f), (83f, 73f) })
                F(S2.Circle(P(fx, fy), 1f), Color.Lerp(l.Skin, H(0x8B4A2B), 0.6f));

        // Drawn last to cover the edges of everything clipped to the disc. Radius 62 plus
        // half-width 1.5 gives 63.5, which still fits the 64-unit half canvas.
        r.Stroke(T(disc), Color.White.WithAlpha(0.8f), 1.5f * k);
        return r.ToPicture(name, mipmaps: false);
    }

    public enum MedalKind { Gold, Silver, Bronze }

    public static Picture Medal(string name, MedalKind kind, int size = 128)
    {
        var (light, mid, dark, ribbon) = kind switch
        {
            MedalKind.Gold => (H(0xFFE58A), H(0xF2C230), H(0xA8791B), H(0xD23C3C)),
            MedalKind.Silver => (H(0xFAFAFA), H(0xC9CDD2), H(0x80868E), H(0x2F6FC4)),
            _ => (H(0xF4C08E), H(0xCD7F3F), H(0x7F4A22), H(0x2E9A57)),
        };
        var r = new Raster(size, size, mid.WithAlpha(0));
        float k = size / 128f;
        Shape2 T(Shape2 s) => k == 1 ? s : S2.Transform(s, Vector2.Zero, 0, k);
        var ribbonDark = Color.Lerp(ribbon, Color.Black, 0.3f);
        // The two strips cross, and the lighter one goes second to lie in front. Both end at y =
        // 62, behind the disc, whose top is at y = 40.
        r.Fill(T(S2.Polygon(new[] { P(30, 4), P(52, 4), P(74, 62), P(52, 62) })), ribbonDark);
        r.Fill(T(S2.Polygon(new[] { P(98, 4), P(76, 4), P(54, 62), P(76, 62) })), ribbon);
        var disc = S2.Circle(P(64, 80), 40);
        // Shifted by (2, 3) and painted before the disc, so only a crescent at the lower right
        // stays visible. The feather is in pixels and does not scale with k.
        r.Fill(T(S2.Circle(P(66, 83), 40)), new Color(0, 0, 0, 0.25f), feather: 4);
        r.Fill(T(disc), mid, p =>
        {
            // The paint callback receives pixels, so p / k returns to 128 units. The highlight
            // sits at the upper left; the farthest disc point is about 61 units away, giving 0.88,
            // so the rim stays short of full dark.
            var d = (p / k - P(50, 64)) / 70f;
            return Color.Lerp(light, dark, Math.Clamp(d.Length(), 0, 1));
        });
        r.Stroke(T(S2.Circle(P(64, 80), 31)), dark.WithAlpha(0.8f), 1.6f * k);
        var star = new List<Vector2>();
        for (int i = 0; i < 10; i++)
        {
            // Ten corners, 36 degrees apart, alternate between radius 21 and 9 to make five
            // points. Starting at -90 puts the first tip straight up, at (64, 60).
            float a = (-90 + i * 36) * MathF.PI / 180f, rad = i % 2 == 0 ? 21 : 9;
            star.Add(P(64 + rad * MathF.Cos(a), 81 + rad * MathF.Sin(a)));
        }
        r.Fill(T(S2.Polygon(star)), light, p => Color.Lerp(light, mid, Math.Clamp((p.Y / k - 60) / 42f, 0, 1)));
        r.Stroke(T(S2.Polygon(star)), dark.WithAlpha(0.7f), 0.9f * k);
        return r.ToPicture(name, mipmaps: false);
    }

    /// <summary>Round badge with a king symbol, showing which colour a player has.</summary>
    public static Picture ColorBadge(string name, bool white, int size = 96)
    {
        var r = new Raster(size, size, Color.White.WithAlpha(0));
        float k = size / 128f;
        var disc = S2.Transform(S2.Circle(P(64, 64), 60), Vector2.Zero, 0, k);
        r.FillGradient(disc, white ? H(0xFFFFFF) : H(0x4A4642), white ? H(0xD9D4CA) : H(0x1E1C1A), 0, size);
        r.Stroke(disc, white ? H(0x8A8378) : H(0xC9C2B5), 2f * k);
        var (body, detail) = Glyphs.PieceShape('K');
        // Transform scales first and moves afterwards, so the move is in pixels and needs k too. A
        // glyph point (64, 64) lands at (64, 60) in 128 units.
        var sym = S2.Transform(body, P(16, 12) * k, 0, 0.75f * k);
        // Growing the symbol by 2.5 units and painting it first leaves an outline once the body
        // covers its middle.
        r.Fill(S2.Offset(sym, 2.5f * k), white ? H(0x2A2623) : H(0xEDE8DE));
        r.Fill(sym, white ? H(0xF7F3E9) : H(0x2A2623));
        // Must use the same transform as the body, or the inner lines would drift off it; a glyph
        // without detail gives null.
        if (detail != null) r.Fill(S2.Transform(detail, P(16, 12) * k, 0, 0.75f * k), white ? H(0x2A2623) : H(0xEDE8DE));
        return r.ToPicture(name, mipmaps: false);
    }
}
