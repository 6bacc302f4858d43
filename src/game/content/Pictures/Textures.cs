/*
 * Computes surface textures pixel by pixel into RGBA byte arrays and wraps them in Pictures. A
 * generator usually seeds a Noise, turns pixel positions into 0..1 coordinates, mixes two colours
 * by a grain, vein or noise value, and stores the result through C and Put. WoodGrain and
 * MarbleVein supply the patterns both for whole surfaces and for single board squares, which
 * Checkers obtains from a callback. Most generators run their rows in parallel without locks: a
 * row writes only its own bytes, and Noise holds nothing but a read-only seed. Code called from
 * those loops must keep to that.
 */
using System.Numerics;
using Kestrin.Chess.Platform;

namespace Kestrin.Chess.Game.Content.Pictures;

/// <summary>Generated surface pictures: wood, marble, fabric, plaster and the three square patterns.</summary>
public static class Textures
{
    /// <summary>
    /// Drops the alpha; C puts back 1 by default, so the surfaces come out opaque.
    /// </summary>
    private static Vector3 V(Color c) => new(c.R, c.G, c.B);
    /// <summary>
    /// Callers rely on this clamp, since brightness factors and contrast can push a channel outside
    /// 0..1.
    /// </summary>
    private static Color C(Vector3 v, float a = 1f) => new(Math.Clamp(v.X, 0, 1), Math.Clamp(v.Y, 0, 1), Math.Clamp(v.Z, 0, 1), a);
    /// <summary>
    /// The byte casts keep the low eight bits of each shift, so anything above the lower 24 bits is
    /// ignored: 0x769656 gives 0x76, 0x96, 0x56.
    /// </summary>
    public static Color Hex(uint rgb) => Color.FromBytes((byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb);

    /// <summary>Long-grain wood, grain running along v; tiles in both directions.</summary>
    public static float WoodGrain(Noise n, float u, float v, int lines, float warp = 1f)
    {
        // Each noise period equals the factor on its coordinate (4 with u * 4, 2 with v * 2), so
        // the noise meets itself at u = 1 and v = 1. Changing one without the other opens a seam.
        float w = n.Fbm(u * 4, v * 2, 3, 4, 2) * 2f - 1f;
        // Rings are counted across u, while v enters only through noise, so the lines run along v
        // and waver. A whole number of lines leaves the fraction below unchanged from u = 0 to u =
        // 1.
        float ring = u * lines + w * 1.6f * warp + n.Value(u * 16, v * 1, 16, 1) * 0.35f;
        float f = ring - MathF.Floor(ring);
        // The sixth power narrows the sine to a thin line in mid-ring: 1 at f = 0.5 but only 0.125
        // at f = 0.25. It is 0 at both ends, so the jump of f from 1 to 0 does not show.
        float line = MathF.Pow(MathF.Abs(MathF.Sin(f * MathF.PI)), 6f);
        float fleck = n.Value(u * 96, v * 8, 96, 8);
        // The weights add up to 1. High values mean light wood, and the ring lines pull the value
        // down.
        return Math.Clamp(0.65f * (1 - line) + 0.25f * fleck + 0.1f * n.Value(u * 8, v * 24, 8, 24), 0f, 1f);
    }

    /// <summary>Wood with the grain along v, or along u when <paramref name="grainAlongU"/> (the long sides of a frame).</summary>
    public static Picture Wood(string name, int size, Color light, Color dark, int lines, uint seed, float warp = 1f, float contrast = 1f,
        bool grainAlongU = false)
    {
        var n = new Noise(seed);
        var bytes = new byte[size * size * 4];
        Vector3 l = V(light), d = V(dark);
        Parallel.For(0, size, y =>
        {
            for (int x = 0; x < size; x++)
            {
                float u = (float)x / size, v = (float)y / size;
                // Swapping the coordinates turns the grain by a quarter and keeps the tiling, as
                // WoodGrain repeats after 1 in both.
                float g = grainAlongU ? WoodGrain(n, v, u, lines, warp) : WoodGrain(n, u, v, lines, warp);
                // Stretches around the middle and may leave 0..1: contrast 1.5 turns 1 into 1.25.
                // Vector3.Lerp then extrapolates, and C clamps the colour.
                g = 0.5f + (g - 0.5f) * contrast;
                Put(bytes, (y * size + x) * 4, C(Vector3.Lerp(d, l, g)));
            }
        });
        return new Picture(name, size, size, bytes) { Repeat = true };
    }

    /// <summary>Marble: veins along a slanted direction disturbed by turbulence; tiles in both directions.</summary>
    public static float MarbleVein(Noise n, float u, float v, float turbulence = 5f)
    {
        float t = n.Fbm(u * 4, v * 4, 5, 4, 4);
        // u and v have whole factors, so the sine completes full cycles across the picture and the
        // edges meet. The turbulence shifts the phase and bends the veins.
        float s = MathF.Sin(MathF.Tau * (u * 2 + v * 1) + t * turbulence);
        // Veins lie where the sine crosses zero. The power sets their width: at |s| = 0.1 this
        // gives 0.39, while the 24 used for the fine veins gives 0.08.
        float vein = MathF.Pow(1f - MathF.Abs(s), 9f);
        float fine = MathF.Pow(1f - MathF.Abs(MathF.Sin(MathF.Tau * (u * 3 - v * 5) + t * turbulence * 1.7f)), 24f);
        return Math.Clamp(vein + fine * 0.5f, 0, 1);
    }

    public static Picture Marble(string name, int size, Color baseColor, Color veinColor, uint seed, float cloud = 0.12f)
    {
        var n = new Noise(seed);
        var bytes = new byte[size * size * 4];
        Vector3 b = V(baseColor), vc = V(veinColor);
        Parallel.For(0, size, y =>
        {
            for (int x = 0; x < size; x++)
            {
                float u = (float)x / size, v = (float)y / size;
                float vein = MarbleVein(n, u, v);
                // Centred on zero, so clouds lighten as much as they darken: the default 0.12
                // keeps brightness between 0.94 and 1.06.
                float cl = (n.Fbm(u * 8, v * 8, 3, 8, 8) - 0.5f) * cloud;
                // The factor 0.85 lets some base colour through even in the middle of a vein.
                Put(bytes, (y * size + x) * 4, C(Vector3.Lerp(b * (1 + cl), vc, vein * 0.85f)));
            }
        });
        return new Picture(name, size, size, bytes) { Repeat = true };
    }

    /// <summary>Fine noise around a colour (plaster, lacquer, felt).</summary>
    public static Picture Speckle(string name, int size, Color c, float amount, uint seed, float scale = 64f, int octaves = 3)
    {
        var n = new Noise(seed);
        var bytes = new byte[size * size * 4];
        var b = V(c);
        // The noise runs from 0 to scale across the picture, so scale must be a whole number for
        // this truncated period to match and the edges to meet.
        int per = (int)scale;
        Parallel.For(0, size, y =>
        {
            for (int x = 0; x < size; x++)
            {
                float g = n.Fbm((float)x / size * scale, (float)y / size * scale, octaves, per, per) - 0.5f;
                Put(bytes, (y * size + x) * 4, C(b * (1 + g * amount)));
            }
        });
        return new Picture(name, size, size, bytes) { Repeat = true };
    }

    /// <summary>Woven fabric: two thread directions with slight colour noise.</summary>
    public static Picture Fabric(string name, int size, Color c, uint seed, int threads = 128)
    {
        var n = new Noise(seed);
        var bytes = new byte[size * size * 4];
        var b = V(c);
        Parallel.For(0, size, y =>
        {
            for (int x = 0; x < size; x++)
            {
                float u = (float)x / size * threads, v = (float)y / size * threads;
                float wx = 0.5f + 0.5f * MathF.Sin(u * MathF.Tau), wy = 0.5f + 0.5f * MathF.Sin(v * MathF.Tau);
                // Threads alternate like a chessboard, and the parity decides which direction lies
                // on top and gives its shading. An even thread count keeps the alternation going
                // across the picture edge.
                bool over = (((int)u + (int)v) & 1) == 0;
                float weave = over ? wx : wy;
                float g = n.Fbm((float)x / size * 16, (float)y / size * 16, 3, 16, 16) - 0.5f;
                // The weave adds 0 to 0.18 and the noise up to 0.06 either way, so brightness
                // stays between 0.80 and 1.10.
                Put(bytes, (y * size + x) * 4, C(b * (0.86f + 0.18f * weave + g * 0.12f)));
            }
        });
        return new Picture(name, size, size, bytes) { Repeat = true };
    }

    /// <summary>Floor boards: planks of varied tone with joints, grain along v; tiles in both directions.</summary>
    public static Picture Planks(string name, int size, Color light, Color dark, int planks, uint seed)
    {
        var n = new Noise(seed);
        var bytes = new byte[size * size * 4];
        Vector3 l = V(light), d = V(dark);
        Parallel.For(0, size, y =>
        {
            for (int x = 0; x < size; x++)
            {
                float u = (float)x / size * planks;
                int plank = (int)u;
                float fu = u - plank;
                // A fixed shift per plank keeps the end joints of neighbours from lining up in one
                // row. Below, seg reaches 3 at most, so the 7 never reuses a hash that sets a
                // tone.
                float offset = n.Hash(plank, 7) ;
                float v = (float)y / size + offset;
                int seg = (int)MathF.Floor(v * 2);
                float fv = v * 2 - seg;
                // Gives each board one brightness between 0.5 and 1.
                float tone = 0.75f + 0.5f * (n.Hash(plank, seg) - 0.5f);
                // The first coordinate adds up to x / size again, so the grain spans the whole
                // picture, with six rings to a plank.
                float g = WoodGrain(n, fu / planks + plank / (float)planks, (float)y / size, 6 * planks, 0.8f);
                var col = Vector3.Lerp(d, l, g) * tone;
                // Distance to the nearest joint in pixels: a plank is size / planks wide and a
                // board size / 2 long, so joints keep their width whatever the plank count.
                float joint = MathF.Min(MathF.Min(fu, 1 - fu) * size / planks, MathF.Min(fv, 1 - fv) * size / 2);
                // Darkest at the joint itself, 0.55, rising to 0.85 at 1.5 pixels.
                if (joint < 1.5f) col *= 0.55f + 0.3f * joint / 1.5f;
                Put(bytes, (y * size + x) * 4, C(col));
            }
        });
        return new Picture(name, size, size, bytes) { Repeat = true };
    }

    /// <summary>
    /// An 8 x 8 square pattern. Pixel rows run from rank 8 (top row) to rank 1, columns from file a to h, so
    /// the board's texture coordinates put a1 in the bottom-left corner of the picture.
    /// </summary>
    public static Picture Checkers(string name, int size, Func<int, int, float, float, Vector3> square, float grooveDark = 0.55f)
    {
        var bytes = new byte[size * size * 4];
        // size must be at least 8, or sq becomes 0 and the divisions below throw.
        int sq = size / 8;
        Parallel.For(0, size, y =>
        {
            for (int x = 0; x < size; x++)
            {
                // Min keeps leftover pixels in the last file and row when size is not a multiple
                // of 8. At size 1024, y = 0 gives rank 7 and y = 1023 gives rank 0.
                int file = Math.Min(7, x / sq), rank = 7 - Math.Min(7, y / sq);
                // Both are taken at pixel centres. fv grows downwards within the square, although
                // rank grows upwards.
                float fu = (x - file * sq + 0.5f) / sq, fv = ((y % sq) + 0.5f) / sq;
                var c = square(file, rank, fu, fv);
                float edge = MathF.Min(MathF.Min(fu, 1 - fu), MathF.Min(fv, 1 - fv)) * sq;
                // The outermost pixel centre is 0.5 from the edge, giving 0.55 + 0.45 * 0.5 / 1.2
                // = 0.74 with the default; the next, at 1.5, is untouched. Two adjoining squares
                // thus share a groove two pixels wide.
                if (edge < 1.2f) c *= grooveDark + (1 - grooveDark) * edge / 1.2f;
                Put(bytes, (y * size + x) * 4, C(c));
            }
        });
        return new Picture(name, size, size, bytes);
    }

    /// <summary>
    /// Both indexes start at 0, so a1 (0, 0) is dark and h1 (7, 0) is light.
    /// </summary>
    public static bool IsDark(int file, int rank) => ((file + rank) & 1) == 0;

    /// <summary>Maple and walnut squares, the grain turned from square to square.</summary>
    public static Picture CheckersWood(string name, int size)
    {
        var n = new Noise(101);
        Vector3 maple0 = V(Hex(0xE9CFA0)), maple1 = V(Hex(0xC9A46C)), wal0 = V(Hex(0x7A4A2A)), wal1 = V(Hex(0x4A2914));
        return Checkers(name, size, (f, r, u, v) =>
        {
            bool dark = IsDark(f, r);
            // 3f + 5r has the same parity as f + r, so the dark squares are the turned ones, with
            // grain along u, and neighbours always differ.
            bool turn = ((f * 3 + r * 5) & 1) == 0;
            float gu = turn ? v : u, gv = turn ? u : v;
            // Each square reads a patch a quarter of the pattern wide, so 40 lines become ten
            // rings. The offsets give squares different patches, and those reaching past 1 simply
            // wrap.
            float g = WoodGrain(n, gu * 0.25f + f * 0.125f, gv * 0.25f + r * 0.125f, 40, 1.2f);
            return dark ? Vector3.Lerp(wal1, wal0, g) : Vector3.Lerp(maple1, maple0, g);
        });
    }

    /// <summary>Tournament green and buff with a fine printed texture.</summary>
    public static Picture CheckersTournament(string name, int size)
    {
        var n = new Noise(202);
        Vector3 buff = V(Hex(0xEEEED2)), green = V(Hex(0x769656));
        return Checkers(name, size, (f, r, u, v) =>
        {
            // No period is passed, as the board picture is not set to repeat.
            float g = n.Fbm((f + u) * 12, (r + v) * 12, 3) - 0.5f;
            return (IsDark(f, r) ? green : buff) * (1 + g * 0.08f);
        }, 0.8f);
    }

    /// <summary>White and dark grey marble squares.</summary>
    public static Picture CheckersMarble(string name, int size)
    {
        var n = new Noise(303);
        Vector3 white = V(Hex(0xEDEAE4)), whiteVein = V(Hex(0x9C9A9A)), dark = V(Hex(0x3A3D42)), darkVein = V(Hex(0xB8B4AC));
        return Checkers(name, size, (f, r, u, v) =>
        {
            float uu = (f + u) / 8f, vv = (r + v) / 8f;
            // The shift makes dark squares read another part of the vein field, so veins do not
            // run on from a light square into a dark one beside it.
            float vein = MarbleVein(n, uu + (IsDark(f, r) ? 0.37f : 0f), vv);
            float cl = (n.Fbm(uu * 16, vv * 16, 3) - 0.5f) * 0.1f;
            return IsDark(f, r) ? Vector3.Lerp(dark * (1 + cl), darkVein, vein * 0.6f) : Vector3.Lerp(white * (1 + cl), whiteVein, vein * 0.7f);
        }, 0.7f);
    }

    /// <summary>Soft round shadow for the blob under a piece: black with a radial falloff.</summary>
    public static Picture ShadowBlob(string name, int size)
    {
        var bytes = new byte[size * size * 4];
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                // Maps pixel centres to -1..1, which keeps the blob symmetric for odd and even
                // sizes.
                float dx = (x + 0.5f) / size * 2 - 1, dy = (y + 0.5f) / size * 2 - 1;
                float r = MathF.Sqrt(dx * dx + dy * dy);
                float a = Math.Clamp(1 - r, 0, 1);
                // Smoothstep flattens the falloff at both ends, so neither the centre nor the rim
                // shows a crease: r = 0.5 gives 0.5 and r = 0.75 gives 0.16. From r = 1 outwards,
                // corners included, alpha is 0.
                a = a * a * (3 - 2 * a);
                Put(bytes, (y * size + x) * 4, new Color(0, 0, 0, a));
            }
        return new Picture(name, size, size, bytes);
    }

    /// <summary>
    /// i is the byte offset of the pixel, four times its index. Adding 0.5 before the cast rounds
    /// to nearest, so 0.5 becomes 128, the same conversion Raster uses.
    /// </summary>
    public static void Put(byte[] b, int i, Color c)
    {
        b[i] = (byte)Math.Clamp((int)(c.R * 255 + 0.5f), 0, 255);
        b[i + 1] = (byte)Math.Clamp((int)(c.G * 255 + 0.5f), 0, 255);
        b[i + 2] = (byte)Math.Clamp((int)(c.B * 255 + 0.5f), 0, 255);
        b[i + 3] = (byte)Math.Clamp((int)(c.A * 255 + 0.5f), 0, 255);
    }
}
