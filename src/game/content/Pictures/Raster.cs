using System.Numerics;
using Kestrin.Chess.Platform;

namespace Kestrin.Chess.Game.Content.Pictures;

/// <summary>
/// A 2D shape as a signed distance in pixels (negative inside). Shapes combine with min/max, so outlines of
/// unions come out clean and every edge is anti-aliased by its distance.
/// </summary>
public delegate float Shape2(Vector2 p);

public static class S2
{
    public static Shape2 Circle(Vector2 c, float r) => p => Vector2.Distance(p, c) - r;

    public static Shape2 Ellipse(Vector2 c, Vector2 r) => p =>
    {
        var q = (p - c) / r;
        float k0 = q.Length(), k1 = ((p - c) / (r * r)).Length();
        return k1 < 1e-6f ? -MathF.Min(r.X, r.Y) : k0 * (k0 - 1f) / k1;
    };

    public static Shape2 Box(Vector2 c, Vector2 half, float round = 0f) => p =>
    {
        var q = Vector2.Abs(p - c) - half + new Vector2(round);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - round;
    };

    public static Shape2 Segment(Vector2 a, Vector2 b, float r) => p =>
    {
        var pa = p - a; var ba = b - a;
        float h = Math.Clamp(Vector2.Dot(pa, ba) / MathF.Max(1e-6f, ba.LengthSquared()), 0f, 1f);
        return (pa - ba * h).Length() - r;
    };

    /// <summary>A stroked polyline of constant half-width r.</summary>
    public static Shape2 Polyline(IReadOnlyList<Vector2> pts, float r)
    {
        var pa = pts.ToArray();
        return p =>
        {
            float d = float.MaxValue;
            for (int i = 0; i + 1 < pa.Length; i++)
            {
                var ab = pa[i + 1] - pa[i]; var ap = p - pa[i];
                float h = Math.Clamp(Vector2.Dot(ap, ab) / MathF.Max(1e-6f, ab.LengthSquared()), 0f, 1f);
                d = MathF.Min(d, (ap - ab * h).Length());
            }
            return d - r;
        };
    }

    /// <summary>Filled polygon (any winding, even-odd inside test).</summary>
    public static Shape2 Polygon(IReadOnlyList<Vector2> pts)
    {
        var v = pts.ToArray();
        return p =>
        {
            float d = Vector2.DistanceSquared(p, v[0]);
            bool inside = false;
            for (int i = 0, j = v.Length - 1; i < v.Length; j = i, i++)
            {
                var e = v[j] - v[i]; var w = p - v[i];
                var b = w - e * Math.Clamp(Vector2.Dot(w, e) / MathF.Max(1e-9f, e.LengthSquared()), 0f, 1f);
                d = MathF.Min(d, b.LengthSquared());
                bool c1 = p.Y >= v[i].Y, c2 = p.Y < v[j].Y, c3 = e.X * w.Y > e.Y * w.X;
                if ((c1 && c2 && c3) || (!c1 && !c2 && !c3)) inside = !inside;
            }
            return (inside ? -1f : 1f) * MathF.Sqrt(d);
        };
    }

    /// <summary>Arc of a circle (centre c, radius r, from a0 to a1 degrees, y down), stroked with half-width w.</summary>
    public static Shape2 Arc(Vector2 c, Vector2 r, float a0, float a1, float w, int steps = 24)
    {
        var pts = new List<Vector2>();
        for (int k = 0; k <= steps; k++)
        {
            float a = (a0 + (a1 - a0) * k / steps) * MathF.PI / 180f;
            pts.Add(c + new Vector2(MathF.Cos(a) * r.X, MathF.Sin(a) * r.Y));
        }
        return Polyline(pts, w);
    }

    public static Shape2 Union(params Shape2[] s) => p =>
    {
        float d = float.MaxValue;
        foreach (var f in s) d = MathF.Min(d, f(p));
        return d;
    };

    public static Shape2 Subtract(Shape2 a, Shape2 b) => p => MathF.Max(a(p), -b(p));
    public static Shape2 Intersect(Shape2 a, Shape2 b) => p => MathF.Max(a(p), b(p));
    public static Shape2 Offset(Shape2 a, float by) => p => a(p) - by;
    public static Shape2 Transform(Shape2 a, Vector2 move, float angleDeg = 0f, float scale = 1f)
    {
        float c = MathF.Cos(-angleDeg * MathF.PI / 180f), s = MathF.Sin(-angleDeg * MathF.PI / 180f);
        return p =>
        {
            var q = (p - move) / scale;
            return a(new Vector2(q.X * c - q.Y * s, q.X * s + q.Y * c)) * scale;
        };
    }
}

/// <summary>A floating-point RGBA canvas (straight alpha), pixel centres at (x + 0.5, y + 0.5), y down.</summary>
public sealed class Raster
{
    public readonly int Width, Height;
    private readonly Vector4[] _px;

    public Raster(int w, int h, Color fill = default)
    {
        Width = w; Height = h;
        _px = new Vector4[w * h];
        if (fill != default) Array.Fill(_px, new Vector4(fill.R, fill.G, fill.B, fill.A));
    }

    public Vector4 this[int x, int y]
    {
        get => _px[y * Width + x];
        set => _px[y * Width + x] = value;
    }

    /// <summary>Composites a colour over the canvas with the given coverage (0..1).</summary>
    public void Blend(int x, int y, Vector4 c, float coverage)
    {
        float a = c.W * coverage;
        if (a <= 0f) return;
        ref var d = ref _px[y * Width + x];
        float outA = a + d.W * (1f - a);
        if (outA <= 1e-6f) { d = Vector4.Zero; return; }
        var rgb = (new Vector3(c.X, c.Y, c.Z) * a + new Vector3(d.X, d.Y, d.Z) * d.W * (1f - a)) / outA;
        d = new Vector4(rgb, outA);
    }

    /// <summary>Fills a shape; <paramref name="paint"/> may vary the colour across the shape.</summary>
    public void Fill(Shape2 shape, Color color, Func<Vector2, Color>? paint = null, float feather = 1f, RectangleF? bounds = null)
    {
        var c = new Vector4(color.R, color.G, color.B, color.A);
        int x0 = 0, y0 = 0, x1 = Width, y1 = Height;
        if (bounds is { } b)
        {
            x0 = Math.Max(0, (int)b.X - 2); y0 = Math.Max(0, (int)b.Y - 2);
            x1 = Math.Min(Width, (int)(b.X + b.Width) + 3); y1 = Math.Min(Height, (int)(b.Y + b.Height) + 3);
        }
        // Work in tiles: a tile whose centre lies farther from the shape than the tile's half diagonal (plus the
        // soft edge) cannot be touched, because every shape's value is at most its true distance.
        const int tile = 8;
        float reach = tile * 0.7072f + feather * 0.5f + 0.5f;
        for (int ty = y0; ty < y1; ty += tile)
            for (int tx = x0; tx < x1; tx += tile)
            {
                float dc = shape(new Vector2(tx + tile * 0.5f, ty + tile * 0.5f));
                if (dc > reach) continue;
                int ex = Math.Min(x1, tx + tile), ey = Math.Min(y1, ty + tile);
                for (int y = ty; y < ey; y++)
                    for (int x = tx; x < ex; x++)
                    {
                        var p = new Vector2(x + 0.5f, y + 0.5f);
                        float cov = dc < -reach ? 1f : Math.Clamp(0.5f - shape(p) / feather, 0f, 1f);
                        if (cov <= 0f) continue;
                        if (paint != null) { var pc = paint(p); c = new Vector4(pc.R, pc.G, pc.B, pc.A); }
                        Blend(x, y, c, cov);
                    }
            }
    }

    /// <summary>Draws the outline band of a shape (|d| within half-width w of its edge).</summary>
    public void Stroke(Shape2 shape, Color color, float w) => Fill(p => MathF.Abs(shape(p)) - w, color);

    /// <summary>Fills with a vertical gradient between two colours.</summary>
    public void FillGradient(Shape2 shape, Color top, Color bottom, float y0, float y1) =>
        Fill(shape, top, p => Color.Lerp(top, bottom, Math.Clamp((p.Y - y0) / MathF.Max(1f, y1 - y0), 0f, 1f)));

    public void Apply(Func<int, int, Vector4, Vector4> f)
    {
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
                _px[y * Width + x] = f(x, y, _px[y * Width + x]);
    }

    public Picture ToPicture(string name, bool mipmaps = true, bool repeat = false)
    {
        var bytes = new byte[Width * Height * 4];
        for (int i = 0; i < _px.Length; i++)
        {
            var v = _px[i];
            bytes[i * 4] = ToByte(v.X); bytes[i * 4 + 1] = ToByte(v.Y); bytes[i * 4 + 2] = ToByte(v.Z); bytes[i * 4 + 3] = ToByte(v.W);
        }
        return new Picture(name, Width, Height, bytes, mipmaps) { Repeat = repeat };
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)(v * 255f + 0.5f), 0, 255);
}

public readonly record struct RectangleF(float X, float Y, float Width, float Height);
