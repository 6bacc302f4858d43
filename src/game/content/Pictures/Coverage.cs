/*
 * Turns closed outlines into square masks of floats and filters those masks, keeping no state
 * between calls. Of scans contours into a mask; Dilate, Shift and Blur each read a mask and return
 * a new array, so they can be chained while the input stays intact. Pixel (x, y) lies at y * size
 * + x, and the filters need the same size the mask was made with.
 */
using System.Numerics;

namespace Kestrin.Chess.Game.Content.Pictures;

/// <summary>Anti-aliased coverage masks (0..1 per pixel) of filled outlines, and the few filters the symbols use.</summary>
public static class Coverage
{
    private const int Sub = 4;

    /// <summary>Coverage of closed contours under the non-zero winding rule (as fonts fill them), 4 x 4 samples a pixel.</summary>
    public static float[] Of(IReadOnlyList<Vector2[]> contours, int size)
    {
        var mask = new float[size * size];
        var crossings = new List<(float X, int Dir)>();
        const float weight = 1f / (Sub * Sub);
        for (int sy = 0; sy < size * Sub; sy++)
        {
            float y = (sy + 0.5f) / Sub;
            crossings.Clear();
            foreach (var c in contours)
                for (int i = 0, j = c.Length - 1; i < c.Length; j = i, i++)
                {
                    var a = c[j]; var b = c[i];
                    // Counting an end exactly on the scanline as below it makes a vertex shared by
                    // two edges count once where the outline passes through, and horizontal edges
                    // drop out before the division by b.Y - a.Y.
                    if ((a.Y > y) == (b.Y > y)) continue;
                    crossings.Add((a.X + (y - a.Y) * (b.X - a.X) / (b.Y - a.Y), b.Y > a.Y ? 1 : -1));
                }
            crossings.Sort((p, q) => p.X.CompareTo(q.X));
            int row = sy / Sub * size, winding = 0;
            for (int k = 0; k + 1 < crossings.Count; k++)
            {
                // The running sum stays non-zero through overlapping contours of the same
                // direction, while a contour turning the other way brings it back to 0 and leaves
                // a hole.
                winding += crossings[k].Dir;
                if (winding == 0) continue;
                // Sub-columns whose centres fall between this crossing and the next are inside.
                int x0 = Math.Max(0, (int)MathF.Ceiling(crossings[k].X * Sub - 0.5f));
                // Crossings at X 1.0 and 2.0 give sub-columns 4 to 7, all in pixel 1; four
                // sub-rows of four samples at 1/16 each add up to 1.
                int x1 = Math.Min(size * Sub - 1, (int)MathF.Floor(crossings[k + 1].X * Sub - 0.5f));
                for (int sx = x0; sx <= x1; sx++) mask[row + sx / Sub] += weight;
            }
        }
        return mask;
    }

    /// <summary>The mask grown by <paramref name="radius"/> pixels (a round maximum filter).</summary>
    public static float[] Dilate(float[] mask, int size, int radius)
    {
        var result = new float[mask.Length];
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float m = 0f;
                for (int dy = -radius; dy <= radius; dy++)
                    for (int dx = -radius; dx <= radius; dx++)
                    {
                        // The extra radius in the limit rounds the disc outwards: radius 1 keeps
                        // the diagonals (2 > 2 is false), radius 2 drops the corners (8 > 6).
                        if (dx * dx + dy * dy > radius * radius + radius) continue;
                        int xx = x + dx, yy = y + dy;
                        if (xx >= 0 && yy >= 0 && xx < size && yy < size) m = MathF.Max(m, mask[yy * size + xx]);
                    }
                result[y * size + x] = m;
            }
        return result;
    }

    public static float[] Shift(float[] mask, int size, int dx, int dy)
    {
        var result = new float[mask.Length];
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                int sx = x - dx, sy = y - dy;
                // Pixels whose source lies outside the mask stay 0, and whatever is shifted past
                // the border is lost.
                if (sx >= 0 && sy >= 0 && sx < size && sy < size) result[y * size + x] = mask[sy * size + sx];
            }
        return result;
    }

    /// <summary>A box blur of the given radius, run twice for a softer edge.</summary>
    public static float[] Blur(float[] mask, int size, int radius)
    {
        var a = mask;
        for (int pass = 0; pass < 2; pass++)
        {
            var h = new float[a.Length];
            var v = new float[a.Length];
            float norm = 1f / (2 * radius + 1);
            for (int y = 0; y < size; y++)
                for (int x = 0; x < size; x++)
                {
                    float sum = 0f;
                    // Repeating the border pixel keeps the window at 2 * radius + 1 samples, so an
                    // even mask does not fade at the edges.
                    for (int d = -radius; d <= radius; d++) sum += a[y * size + Math.Clamp(x + d, 0, size - 1)];
                    h[y * size + x] = sum * norm;
                }
            for (int y = 0; y < size; y++)
                for (int x = 0; x < size; x++)
                {
                    float sum = 0f;
                    for (int d = -radius; d <= radius; d++) sum += h[Math.Clamp(y + d, 0, size - 1) * size + x];
                    v[y * size + x] = sum * norm;
                }
            a = v;
        }
        return a;
    }
}
