/*
 * Finds the tables of a TrueType file by their byte offsets and decodes glyphs from the raw bytes
 * on demand. Parse (or LoadFirst, which tries several paths) builds the object; Outline then maps
 * a character to a glyph index, looks up the glyph's byte range and collects its contours,
 * recursing through AddGlyph for composites. Reads past the end of the data throw inside the
 * helpers, and the public methods turn that into null. Nothing is cached, so each Outline call
 * decodes afresh.
 */
using System.Buffers.Binary;
using System.Numerics;

namespace Kestrin.Chess.Game.Content.Pictures;

/// <summary>
/// Reads glyph outlines from a TrueType font file: just enough of the format (head, maxp, cmap format 4,
/// loca, glyf with simple and composite glyphs) to draw a few symbols. Any malformed table makes the
/// lookup fail quietly (null), so callers can fall back to their own drawing.
/// </summary>
public sealed class FontOutlines
{
    /// <summary>
    /// Held by reference, not copied, so the array given to Parse must not be changed while the
    /// font is in use.
    /// </summary>
    private readonly byte[] _data;
    /// <summary>
    /// Absolute positions in _data; the offsets stored inside the tables are added to these.
    /// </summary>
    private readonly int _glyf, _loca, _cmap4;
    private readonly bool _longLoca;

    private FontOutlines(byte[] data, int glyf, int loca, bool longLoca, int cmap4, int unitsPerEm)
    {
        _data = data;
        _glyf = glyf;
        _loca = loca;
        _longLoca = longLoca;
        _cmap4 = cmap4;
        UnitsPerEm = unitsPerEm;
    }

    /// <summary>
    /// Size of the em square in the units of Outline's points, above 0 because Parse rejects other
    /// values; divide by it to get sizes relative to the em.
    /// </summary>
    public int UnitsPerEm { get; }

    /// <summary>
    /// Returns the first font that parses, so the order of the paths is the order of preference. A
    /// missing, unreadable or unusable file just moves on to the next one, and null means none
    /// worked.
    /// </summary>
    public static FontOutlines? LoadFirst(IEnumerable<string> paths)
    {
        foreach (var path in paths)
        {
            try
            {
                if (!File.Exists(path)) continue;
                var font = Parse(File.ReadAllBytes(path));
                if (font != null) return font;
            }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        }
        return null;
    }

    public static FontOutlines? Parse(byte[] data)
    {
        try
        {
            int tables = U16(data, 4);
            int head = -1, loca = -1, glyf = -1, cmap = -1;
            for (int i = 0; i < tables; i++)
            {
                // The table directory starts at byte 12 with 16 bytes per record: tag at 0, offset
                // at 8. Record 2 is therefore at byte 44.
                int rec = 12 + 16 * i;
                string tag = System.Text.Encoding.ASCII.GetString(data, rec, 4);
                int offset = (int)U32(data, rec + 8);
                switch (tag)
                {
                    case "head": head = offset; break;
                    case "loca": loca = offset; break;
                    case "glyf": glyf = offset; break;
                    case "cmap": cmap = offset; break;
                }
            }
            if (head < 0 || loca < 0 || glyf < 0 || cmap < 0) return null;
            int unitsPerEm = U16(data, head + 18);
            // This flag decides how GlyphRange reads loca: 1 means 32-bit offsets, otherwise
            // 16-bit halved ones.
            bool longLoca = S16(data, head + 50) == 1;
            int cmap4 = -1;
            int subtables = U16(data, cmap + 2);
            for (int i = 0; i < subtables && cmap4 < 0; i++)
            {
                int platform = U16(data, cmap + 4 + 8 * i), encoding = U16(data, cmap + 6 + 8 * i);
                int sub = cmap + (int)U32(data, cmap + 8 + 8 * i);
                // Only a format 4 subtable keyed by Unicode will do (Windows platform 3 with
                // encoding 1, or platform 0), since GlyphIndex looks up the char value directly.
                // The first match ends the loop.
                if (U16(data, sub) == 4 && (platform == 3 && encoding == 1 || platform == 0)) cmap4 = sub;
            }
            return cmap4 < 0 || unitsPerEm <= 0 ? null : new FontOutlines(data, glyf, loca, longLoca, cmap4, unitsPerEm);
        }
        catch (IndexOutOfRangeException) { return null; }
        catch (ArgumentException) { return null; }
    }

    /// <summary>
    /// The outline of a character as closed polygons in font units (y up), quadratic curves flattened; null
    /// when the font has no glyph for it or the glyph cannot be read.
    /// </summary>
    public List<Vector2[]>? Outline(char c)
    {
        try
        {
            int glyph = GlyphIndex(c);
            // Index 0 is the font's "missing glyph" box, so it counts as not found instead of
            // being drawn.
            if (glyph <= 0) return null;
            var contours = new List<Vector2[]>();
            AddGlyph(glyph, Matrix3x2.Identity, contours, 0);
            // A glyph without contours, such as a space, also gives null, so a returned list has
            // at least one polygon.
            return contours.Count > 0 ? contours : null;
        }
        catch (IndexOutOfRangeException) { return null; }
        catch (ArgumentException) { return null; }
    }

    private int GlyphIndex(char c)
    {
        int t = _cmap4, segX2 = U16(_data, t + 6);
        // Four parallel arrays with one 16-bit entry per segment. The extra 2 skips a padding word
        // between the end codes and the start codes.
        int ends = t + 14, starts = ends + segX2 + 2, deltas = starts + segX2, ranges = deltas + segX2;
        for (int s = 0; s < segX2 / 2; s++)
        {
            int end = U16(_data, ends + 2 * s);
            if (c > end) continue;
            int start = U16(_data, starts + 2 * s);
            // Segments are sorted by end code, so the first one ending at or after c is the only
            // candidate; if it starts later, c lies in a gap.
            if (c < start) return 0;
            int delta = S16(_data, deltas + 2 * s), rangeOffset = U16(_data, ranges + 2 * s);
            // The sum wraps at 16 bits, as the format demands: character 65 with delta -29 gives
            // glyph 36.
            if (rangeOffset == 0) return (c + delta) & 0xFFFF;
            // The range offset counts bytes from its own entry in the ranges array, hence the
            // entry's position in the sum.
            int at = ranges + 2 * s + rangeOffset + 2 * (c - start);
            int g = U16(_data, at);
            return g == 0 ? 0 : (g + delta) & 0xFFFF;
        }
        return 0;
    }

    private (int Start, int End) GlyphRange(int glyph)
    {
        if (_longLoca) return ((int)U32(_data, _loca + 4 * glyph), (int)U32(_data, _loca + 4 * glyph + 4));
        // Short entries hold half the byte offset, so a stored 300 means byte 600. The end is the
        // next glyph's start, and equal values mean an empty glyph.
        return (U16(_data, _loca + 2 * glyph) * 2, U16(_data, _loca + 2 * glyph + 2) * 2);
    }

    private void AddGlyph(int glyph, Matrix3x2 transform, List<Vector2[]> contours, int depth)
    {
        // Ends composites that refer to themselves, directly or in a loop; nesting deeper than
        // this is left out without an error.
        if (depth > 4) return;
        var (start, end) = GlyphRange(glyph);
        if (end <= start) return;
        int g = _glyf + start;
        // A negative contour count marks a composite glyph. Both kinds have a 10-byte header, this
        // count and the bounding box, which the readers skip.
        int count = S16(_data, g);
        if (count >= 0) SimpleGlyph(g, count, transform, contours);
        else CompositeGlyph(g, transform, contours, depth);
    }

    private void SimpleGlyph(int g, int contourCount, Matrix3x2 transform, List<Vector2[]> contours)
    {
        var endPts = new int[contourCount];
        for (int i = 0; i < contourCount; i++) endPts[i] = U16(_data, g + 10 + 2 * i);
        // Each entry is the index of a contour's last point, so the final one plus 1 is the number
        // of points.
        int points = contourCount == 0 ? 0 : endPts[^1] + 1;
        int p = g + 10 + 2 * contourCount;
        p += 2 + U16(_data, p); // skip instructions
        var flags = new byte[points];
        for (int i = 0; i < points;)
        {
            byte f = _data[p++];
            flags[i++] = f;
            // Bit 8 says that the next byte holds how many more times this flag applies; the check
            // on i keeps a bad count inside the array.
            if ((f & 8) != 0)
                for (int r = _data[p++]; r > 0 && i < points; r--) flags[i++] = f;
        }
        var xs = new int[points];
        var ys = new int[points];
        int v = 0;
        for (int i = 0; i < points; i++)
        {
            byte f = flags[i];
            // Coordinates are differences from the previous point. Bit 2 means one byte with its
            // sign in bit 16, so byte 30 with bit 16 clear moves by -30; without bit 2, a set bit
            // 16 means "unchanged" and takes no bytes.
            if ((f & 2) != 0) { int d = _data[p++]; v += (f & 16) != 0 ? d : -d; }
            else if ((f & 16) == 0) { v += S16(_data, p); p += 2; }
            xs[i] = v;
        }
        // The y differences follow after all the x ones and start again from 0, so the two loops
        // cannot be merged.
        v = 0;
        for (int i = 0; i < points; i++)
        {
            byte f = flags[i];
            if ((f & 4) != 0) { int d = _data[p++]; v += (f & 32) != 0 ? d : -d; }
            else if ((f & 32) == 0) { v += S16(_data, p); p += 2; }
            ys[i] = v;
        }
        int first = 0;
        for (int c = 0; c < contourCount; c++)
        {
            int last = endPts[c];
            var poly = Flatten(first, last, xs, ys, flags);
            if (poly.Count >= 3) contours.Add(poly.Select(q => Vector2.Transform(q, transform)).ToArray());
            first = last + 1;
        }
    }

    /// <summary>One contour's on- and off-curve points as a polygon, each quadratic arc cut into a few steps.</summary>
    private static List<Vector2> Flatten(int first, int last, int[] xs, int[] ys, byte[] flags)
    {
        int n = last - first + 1;
        var pts = new List<(Vector2 P, bool On)>(n * 2);
        for (int i = 0; i < n; i++)
        {
            var cur = (new Vector2(xs[first + i], ys[first + i]), (flags[first + i] & 1) != 0);
            // Two off-curve points in a row imply an on-curve point halfway between them. Adding
            // it leaves each off-curve point with an on-curve one on either side, which the arc
            // loop relies on.
            if (pts.Count > 0 && !cur.Item2 && !pts[^1].On) pts.Add(((pts[^1].P + cur.Item1) / 2, true));
            pts.Add(cur);
        }
        if (pts.Count > 1 && !pts[0].On && !pts[^1].On) pts.Add(((pts[^1].P + pts[0].P) / 2, true));
        // Starting from an on-curve point lets the loop wrap round the contour without cutting an
        // arc. A lone off-curve point has none and gives an empty result.
        int startIdx = pts.FindIndex(q => q.On);
        var result = new List<Vector2>();
        if (startIdx < 0) return result;
        int m = pts.Count;
        for (int k = 0; k < m; k++)
        {
            var a = pts[(startIdx + k) % m];
            if (!a.On) continue;
            result.Add(a.P);
            var b = pts[(startIdx + k + 1) % m];
            if (b.On) continue;
            var c2 = pts[(startIdx + k + 2) % m];
            // Adds the inner points at t = 1/6 to 5/6 only; the arc's end point is added when the
            // loop reaches it as a.
            for (int s = 1; s < 6; s++)
            {
                float t = s / 6f;
                result.Add((1 - t) * (1 - t) * a.P + 2 * (1 - t) * t * b.P + t * t * c2.P);
            }
        }
        return result;
    }

    private void CompositeGlyph(int g, Matrix3x2 transform, List<Vector2[]> contours, int depth)
    {
        int p = g + 10;
        while (true)
        {
            int flags = U16(_data, p), glyph = U16(_data, p + 2);
            p += 4;
            float dx, dy;
            // The flags set how many bytes each component takes, so offsets and scale must be read
            // in this order for p to land on the next record.
            if ((flags & 1) != 0) { dx = S16(_data, p); dy = S16(_data, p + 2); p += 4; }
            else { dx = (sbyte)_data[p]; dy = (sbyte)_data[p + 1]; p += 2; }
            float a = 1, b = 0, c = 0, d = 1;
            if ((flags & 8) != 0) { a = d = F2Dot14(p); p += 2; }
            else if ((flags & 0x40) != 0) { a = F2Dot14(p); d = F2Dot14(p + 2); p += 4; }
            else if ((flags & 0x80) != 0) { a = F2Dot14(p); b = F2Dot14(p + 2); c = F2Dot14(p + 4); d = F2Dot14(p + 6); p += 8; }
            var local = new Matrix3x2(a, b, c, d, dx, dy);
            // Matrix3x2 works on row vectors, so the component's own matrix is applied first and
            // the parent's after it.
            AddGlyph(glyph, local * transform, contours, depth + 1);
            if ((flags & 0x20) == 0) break;
        }
    }

    /// <summary>
    /// Signed fixed point with 14 fraction bits: 0x4000 reads as 1 and 0x6000 as 1.5.
    /// </summary>
    private float F2Dot14(int p) => S16(_data, p) / 16384f;
    /// <summary>
    /// Font data is big-endian. AsSpan throws an ArgumentException type for a position outside the
    /// array, which Parse and Outline catch.
    /// </summary>
    private static int U16(byte[] d, int p) => BinaryPrimitives.ReadUInt16BigEndian(d.AsSpan(p, 2));
    private static int S16(byte[] d, int p) => BinaryPrimitives.ReadInt16BigEndian(d.AsSpan(p, 2));
    private static uint U32(byte[] d, int p) => BinaryPrimitives.ReadUInt32BigEndian(d.AsSpan(p, 4));
}
