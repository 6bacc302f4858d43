/*
 * Draws piece symbols and board edge labels into pictures. PieceSymbol with a font takes the chess
 * glyph through FontOutlines and Coverage and layers the masks pixel by pixel; without a usable
 * glyph it hands over to the overload that fills the shapes from PieceShape. Labels take another
 * path: Strokes gives the lines of one character, Text places and joins them, and BoardLabels
 * fills a 4 x 4 atlas that LabelUv addresses. The cell order in those last two must stay the same.
 */
using System.Numerics;
using Kestrin.Chess.Platform;

namespace Kestrin.Chess.Game.Content.Pictures;

/// <summary>
/// The flat piece symbols of the top view and the letters and digits of the board edge, drawn from shapes
/// (no font needed).
/// </summary>
public static class Glyphs
{
    private static Vector2 P(float x, float y) => new(x, y);

    /// <summary>Outline of a piece symbol on a 128 x 128 grid (y down), plus its inner detail strokes.</summary>
    public static (Shape2 Body, Shape2? Detail) PieceShape(char piece)
    {
        // The foot shared by all the pieces. The shapes other than the knight are laid out around
        // x = 64.
        var baseBar = S2.Box(P(64, 106), P(36, 7), 5);
        switch (piece)
        {
            // The pawn is matched in lower case only, while the other pieces use capitals; a
            // letter without a case of its own, 'N' included, is drawn as the knight.
            case 'p':
                return (S2.Union(baseBar,
                    S2.Polygon(new[] { P(50, 64), P(78, 64), P(86, 100), P(42, 100) }),
                    S2.Box(P(64, 62), P(19, 4.5f), 3),
                    S2.Circle(P(64, 40), 16)), null);
            // The two notches cut at x = 51 and 77 leave three battlements on the tower's head.
            case 'R':
                return (S2.Union(baseBar,
                    S2.Polygon(new[] { P(46, 100), P(82, 100), P(78, 54), P(50, 54) }),
                    S2.Box(P(64, 54), P(23, 4.5f), 2),
                    S2.Subtract(S2.Box(P(64, 36), P(27, 13), 2),
                        S2.Union(S2.Box(P(51, 24), P(5, 8)), S2.Box(P(77, 24), P(5, 8))))),
                    S2.Union(S2.Segment(P(50, 88), P(78, 88), 1.6f), S2.Segment(P(49, 72), P(79, 72), 1.6f)));
            case 'B':
                {
                    var mitre = S2.Union(S2.Ellipse(P(64, 52), P(19, 23)),
                        S2.Polygon(new[] { P(52, 36), P(76, 36), P(64, 20) }));
                    return (S2.Union(baseBar,
                        S2.Polygon(new[] { P(48, 100), P(80, 100), P(71, 76), P(57, 76) }),
                        S2.Box(P(64, 76), P(21, 4.5f), 3),
                        mitre, S2.Circle(P(64, 17), 7)),
                        S2.Union(S2.Segment(P(58, 40), P(72, 56), 2.2f), S2.Segment(P(56, 62), P(72, 62), 1.6f)));
                }
            case 'Q':
                {
                    // The outline rises to four tips with valleys between them; the four circles
                    // of the body sit 2 units above those tips, so move them together.
                    var crown = S2.Polygon(new[] { P(44, 72), P(84, 72), P(96, 32), P(80, 54), P(72, 26), P(64, 50), P(56, 26), P(48, 54), P(32, 32) });
                    return (S2.Union(baseBar,
                        S2.Polygon(new[] { P(42, 100), P(86, 100), P(78, 70), P(50, 70) }),
                        S2.Box(P(64, 72), P(24, 5), 3), crown,
                        S2.Circle(P(32, 30), 6), S2.Circle(P(56, 24), 6), S2.Circle(P(72, 24), 6), S2.Circle(P(96, 30), 6)),
                        S2.Union(S2.Segment(P(48, 88), P(80, 88), 1.6f), S2.Segment(P(46, 62), P(82, 62), 1.6f)));
                }
            case 'K':
                {
                    var crown = S2.Union(S2.Polygon(new[] { P(44, 72), P(84, 72), P(94, 48), P(80, 38), P(64, 48), P(48, 38), P(34, 48) }),
                        S2.Ellipse(P(64, 46), P(10, 10)));
                    var cross = S2.Union(S2.Box(P(64, 23), P(4.5f, 14), 1.5f), S2.Box(P(64, 20), P(12, 4.5f), 1.5f));
                    return (S2.Union(baseBar,
                        S2.Polygon(new[] { P(42, 100), P(86, 100), P(78, 70), P(50, 70) }),
                        S2.Box(P(64, 72), P(24, 5), 3), crown, cross),
                        S2.Union(S2.Segment(P(48, 88), P(80, 88), 1.6f), S2.Segment(P(46, 60), P(82, 60), 1.6f)));
                }
            default: // knight, facing left as in printed diagrams
                {
                    var head = S2.Polygon(new[]
                    {
                        P(42, 100), P(90, 100), P(94, 78), P(90, 58), P(84, 42), P(74, 28), P(64, 22), P(62, 10), P(55, 20),
                        P(48, 16), P(46, 27), P(34, 38), P(22, 56), P(20, 64), P(26, 72), P(36, 70), P(46, 62), P(56, 62),
                        P(50, 76), P(42, 88),
                    });
                    // The head is one polygon; the eye, the mouth and the mane line are separate
                    // strokes, so that they can be filled in the line colour on top of it.
                    return (S2.Union(baseBar, head),
                        S2.Union(S2.Circle(P(50, 38), 3.5f), S2.Segment(P(24, 64), P(30, 62), 1.4f),
                            S2.Arc(P(64, 66), P(22, 38), -75, 5, 1.8f)));
                }
        }
    }

    /// <summary>
    /// A flat piece symbol from the solid (black) chess glyph of a font: its outer contours give the
    /// silhouette and its cut-outs the inner lines, drawn dark on White's pieces and light on Black's.
    /// Falls back to the drawn symbol when the font lacks the glyph.
    /// </summary>
    public static Picture PieceSymbol(string name, char piece, bool white, FontOutlines? font, int size = 128)
    {
        // Unicode lists the solid pieces from U+265A as king, queen, rook, bishop, knight, pawn,
        // so 'N' becomes U+265E. Any letter not listed here counts as a pawn.
        int offset = piece switch { 'K' => 0, 'Q' => 1, 'R' => 2, 'B' => 3, 'N' => 4, _ => 5 };
        var solid = font?.Outline((char)(0x265A + offset));
        if (solid == null) return PieceSymbol(name, piece, white, size);

        // Fit the glyph's box into the picture with a margin, y turned downwards.
        var all = solid.SelectMany(c => c).ToArray();
        var min = all.Aggregate(Vector2.Min);
        var max = all.Aggregate(Vector2.Max);
        // The longer side takes 80 % of the picture: at size 128 that is 102.4 pixels, with a
        // margin of 12.8 at either end. One scale for both axes keeps the proportions.
        float scale = size * 0.8f / MathF.Max(max.X - min.X, max.Y - min.Y);
        var mid = (min + max) / 2;
        var fitted = solid.Select(c => c.Select(q => new Vector2(size / 2f + (q.X - mid.X) * scale, size / 2f - (q.Y - mid.Y) * scale)).ToArray()).ToList();
        // Outer contours turn the same way as the largest one; the others are the cut-out lines.
        float outerSign = MathF.Sign(fitted.Select(SignedArea).OrderByDescending(MathF.Abs).First());
        // Leaving out the contours that turn the other way fills the cut-outs, so the shadow and
        // rim masks have no holes.
        var silhouette = Coverage.Of(fitted.Where(c => MathF.Sign(SignedArea(c)) == outerSign).ToList(), size);
        // With all contours in, the opposite windings cancel to 0 and the cut-outs stay open.
        // There the body does not cover the rim mask, and its line colour shows as the inner
        // lines.
        var body = Coverage.Of(fitted, size);
        var rim = Coverage.Dilate(silhouette, size, Math.Max(1, size / 64));
        // Size 128 gives a shift of 2 right and 3 down and a blur radius of 3. The minimum of 1
        // keeps the effect on small pictures, where the division gives 0.
        int shift = Math.Max(1, size / 48);
        var shadow = Coverage.Blur(Coverage.Shift(silhouette, size, shift, shift + shift / 2), size, Math.Max(1, size / 40));

        var fill = white ? Color.FromBytes(247, 243, 233) : Color.FromBytes(40, 37, 35);
        var fillLow = white ? Color.FromBytes(222, 214, 198) : Color.FromBytes(20, 18, 17);
        var line = white ? Color.FromBytes(38, 34, 31) : Color.FromBytes(232, 226, 214);
        var r = new Raster(size, size, line.WithAlpha(0));
        var lineV = new Vector4(line.R, line.G, line.B, 1f);
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                int i = y * size + x;
                // The order matters: shadow lowest, then the line colour, then the body, which
                // hides all of the line colour but the rim and the cut-outs.
                r.Blend(x, y, new Vector4(0, 0, 0, 0.35f), shadow[i]);
                r.Blend(x, y, lineV, rim[i]);
                // Darkens towards the bottom but goes at most 60 % of the way to fillLow; halfway
                // down, the mix is 0.3.
                var f = Color.Lerp(fill, fillLow, y / (float)size * 0.6f);
                r.Blend(x, y, new Vector4(f.R, f.G, f.B, 1f), body[i]);
            }
        return r.ToPicture(name);
    }

    /// <summary>
    /// Shoelace sum over the closed contour; the sign gives its direction of turn and the magnitude
    /// its area. The points (0,0), (1,0), (1,1), (0,1) give 1, and the same points in reverse give
    /// -1.
    /// </summary>
    private static float SignedArea(Vector2[] c)
    {
        float a = 0f;
        for (int i = 0, j = c.Length - 1; i < c.Length; j = i, i++) a += c[j].X * c[i].Y - c[i].X * c[j].Y;
        return a / 2f;
    }

    /// <summary>A flat piece symbol drawn from shapes: light fill with dark lines for White, dark fill with light lines for Black.</summary>
    public static Picture PieceSymbol(string name, char piece, bool white, int size = 128)
    {
        var (body, detail) = PieceShape(piece);
        // PieceShape works on a 128 grid, so each length below is multiplied by k; at size 64 the
        // shadow moves by 1 and 1.5 pixels.
        float k = size / 128f;
        Shape2 Sc(Shape2 s) => k == 1f ? s : S2.Transform(s, Vector2.Zero, 0, k);
        body = Sc(body);
        var fill = white ? Color.FromBytes(247, 243, 233) : Color.FromBytes(40, 37, 35);
        var line = white ? Color.FromBytes(38, 34, 31) : Color.FromBytes(232, 226, 214);
        var r = new Raster(size, size, line.WithAlpha(0));
        // Soft drop shadow so the symbol stands off both square colours.
        var shadow = S2.Transform(body, new Vector2(2f * k, 3f * k));
        r.Fill(p => shadow(p) - 2f * k, new Color(0, 0, 0, 0.35f), feather: 6f * k);
        // Filled before the body and 3.2 grid units larger, so that only a rim of it remains
        // visible around the fill.
        r.Fill(S2.Offset(body, 3.2f * k), line);
        r.Fill(body, fill, p => Color.Lerp(fill, white ? Color.FromBytes(222, 214, 198) : Color.FromBytes(20, 18, 17), Math.Clamp(p.Y / size, 0, 1) * 0.6f));
        // Comes last, since the body fill would cover the inner lines. The pawn has no detail
        // shape.
        if (detail != null) r.Fill(Sc(detail), line);
        return r.ToPicture(name);
    }

    // Stroke font: each glyph is a few strokes in an em box 0..1 (y down, baseline at 1).
    private static IEnumerable<Shape2> Strokes(char c, Func<Vector2, Vector2> m, float w)
    {
        Shape2 L(float x0, float y0, float x1, float y1) => S2.Segment(m(P(x0, y0)), m(P(x1, y1)), w);
        // Arc of an ellipse, in degrees, as 24 straight pieces. With y down, 0 is right, 90 is
        // bottom and 270 is top, so growing angles run clockwise. Angles may pass 360 or run
        // backwards: 200 to 450 goes from the left over the top and the right to the bottom.
        Shape2 A(float cx, float cy, float rx, float ry, float a0, float a1) =>
            S2.Polyline(Enumerable.Range(0, 25).Select(k =>
            {
                float a = (a0 + (a1 - a0) * k / 24f) * MathF.PI / 180f;
                return m(P(cx + rx * MathF.Cos(a), cy + ry * MathF.Sin(a)));
            }).ToList(), w);
        switch (c)
        {
            case 'a': yield return A(0.46f, 0.76f, 0.21f, 0.24f, 0, 360); yield return L(0.67f, 0.5f, 0.67f, 1f); break;
            case 'b': yield return L(0.27f, 0.08f, 0.27f, 1f); yield return A(0.48f, 0.76f, 0.21f, 0.24f, 0, 360); break;
            // Running from 40 to 320 leaves an 80 degree gap on the right, which is the opening of
            // the c.
            case 'c': yield return A(0.5f, 0.76f, 0.23f, 0.24f, 40, 320); break;
            case 'd': yield return A(0.46f, 0.76f, 0.21f, 0.24f, 0, 360); yield return L(0.67f, 0.08f, 0.67f, 1f); break;
            // Runs backwards from the right end of the bar over the top and round to 45, leaving
            // the gap below the bar.
            case 'e': yield return L(0.28f, 0.76f, 0.72f, 0.76f); yield return A(0.5f, 0.76f, 0.23f, 0.24f, 360, 45); break;
            case 'f': yield return L(0.44f, 0.3f, 0.44f, 1f); yield return A(0.64f, 0.3f, 0.2f, 0.22f, 180, 320); yield return L(0.26f, 0.54f, 0.66f, 0.54f); break;
            // The tail reaches 1.22, well below the baseline at 1; BoardLabels lifts this letter
            // to make up for it.
            case 'g': yield return A(0.47f, 0.72f, 0.2f, 0.22f, 0, 360); yield return L(0.67f, 0.5f, 0.67f, 1.06f); yield return A(0.47f, 1.06f, 0.2f, 0.16f, 0, 160); break;
            case 'h': yield return L(0.28f, 0.08f, 0.28f, 1f); yield return A(0.49f, 0.74f, 0.21f, 0.22f, 180, 360); yield return L(0.7f, 0.74f, 0.7f, 1f); break;
            case '1': yield return L(0.3f, 0.26f, 0.54f, 0.06f); yield return L(0.54f, 0.06f, 0.54f, 1f); yield return L(0.32f, 1f, 0.76f, 1f); break;
            case '2': yield return A(0.5f, 0.32f, 0.24f, 0.25f, 195, 380); yield return L(0.72f, 0.43f, 0.26f, 1f); yield return L(0.26f, 1f, 0.76f, 1f); break;
            case '3': yield return A(0.5f, 0.3f, 0.22f, 0.23f, 200, 450); yield return A(0.5f, 0.75f, 0.25f, 0.25f, 270, 520); break;
            case '4': yield return L(0.64f, 1f, 0.64f, 0.06f); yield return L(0.64f, 0.06f, 0.22f, 0.72f); yield return L(0.22f, 0.72f, 0.8f, 0.72f); break;
            case '5': yield return L(0.73f, 0.06f, 0.32f, 0.06f); yield return L(0.32f, 0.06f, 0.28f, 0.48f); yield return A(0.5f, 0.72f, 0.26f, 0.28f, 225, 495); break;
            case '6': yield return A(0.5f, 0.74f, 0.24f, 0.26f, 0, 360); yield return A(0.78f, 0.74f, 0.5f, 0.68f, 180, 252); break;
            case '7': yield return L(0.24f, 0.06f, 0.78f, 0.06f); yield return L(0.78f, 0.06f, 0.42f, 1f); break;
            case '8': yield return A(0.5f, 0.29f, 0.2f, 0.22f, 0, 360); yield return A(0.5f, 0.76f, 0.25f, 0.24f, 0, 360); break;
        }
    }

    /// <summary>A shape for text drawn with the stroke font inside the box (x, y) of the given em height.</summary>
    public static Shape2 Text(string text, Vector2 origin, float em, float weight = 0.09f, float advance = 0.72f)
    {
        var parts = new List<Shape2>();
        for (int i = 0; i < text.Length; i++)
        {
            // A fixed advance for each character: with em 40 and 0.72, letters start 28.8 apart. A
            // character without strokes leaves a blank of the same width.
            var o = origin + new Vector2(i * advance * em, 0);
            // The mapping scales only the points, so the stroke width has to be multiplied by em
            // separately.
            parts.AddRange(Strokes(text[i], p => o + p * em, weight * em));
        }
        // With no strokes at all, a distance that is huge everywhere stands for an empty shape.
        return parts.Count == 0 ? (_ => float.MaxValue) : S2.Union(parts.ToArray());
    }

    /// <summary>
    /// Atlas of the board edge labels: cells 0..7 hold a..h, 8..15 hold 1..8, in a 4 x 4 grid of
    /// <paramref name="cell"/> pixels. White shapes on transparent; the material colour tints them.
    /// </summary>
    public static Picture BoardLabels(string name, int cell = 64)
    {
        var r = new Raster(cell * 4, cell * 4, Color.White.WithAlpha(0));
        // The position in this string is the cell number, and LabelUv computes the same number
        // from the character; change both together.
        const string chars = "abcdefgh12345678";
        for (int i = 0; i < 16; i++)
        {
            int cx = i % 4, cy = i / 4;
            float em = cell * 0.62f;
            // The horizontal terms reduce to cell / 2 - em / 2, putting the em box's middle on the
            // cell's middle; for cell 64, em is 39.68 and the offset 12.16. Cell 6 holds the g,
            // which is raised by 0.06 em because of its tail.
            var o = new Vector2(cx * cell + (cell - em * 0.9f) / 2 - em * 0.05f, cy * cell + (cell - em) / 2 - (i == 6 ? em * 0.06f : 0f));
            // The bounds keep each fill within its own cell.
            r.Fill(Text(chars[i].ToString(), o, em, 0.1f), Color.White, bounds: new RectangleF(cx * cell, cy * cell, cell, cell));
        }
        return r.ToPicture(name);
    }

    /// <summary>
    /// Corners of a label's cell as fractions of the atlas, with v growing downwards by row. '3' is
    /// cell 10, column 2 and row 2, so it spans (0.5, 0.5) to (0.75, 0.75). The character must be a
    /// to h or 1 to 8; nothing checks this, and '9' would give a row below the atlas.
    /// </summary>
    public static (Vector2 Min, Vector2 Max) LabelUv(char c)
    {
        int i = c >= 'a' && c <= 'h' ? c - 'a' : 8 + (c - '1');
        int cx = i % 4, cy = i / 4;
        return (new Vector2(cx / 4f, cy / 4f), new Vector2((cx + 1) / 4f, (cy + 1) / 4f));
    }
}
