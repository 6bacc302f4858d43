namespace Kestrin.Chess.Game.Content.Pictures;

/// <summary>
/// Deterministic value noise that tiles with a given period, so generated textures repeat without seams.
/// Hash-based: the same seed always gives the same pictures on every machine.
/// </summary>
public sealed class Noise
{
    private readonly uint _seed;

    public Noise(uint seed) => _seed = seed * 0x9E3779B1u + 0x7F4A7C15u;

    public float Hash(int x, int y)
    {
        uint h = (uint)x * 0x8DA6B343u ^ (uint)y * 0xD8163841u ^ _seed;
        h ^= h >> 13; h *= 0x5BD1E995u; h ^= h >> 15;
        return (h & 0xFFFFFF) / (float)0x1000000;
    }

    /// <summary>Smooth noise 0..1 at (x, y), repeating every period cells (period 0: no wrap).</summary>
    public float Value(float x, float y, int periodX = 0, int periodY = 0)
    {
        int xi = (int)MathF.Floor(x), yi = (int)MathF.Floor(y);
        float fx = x - xi, fy = y - yi;
        float u = fx * fx * (3 - 2 * fx), v = fy * fy * (3 - 2 * fy);
        int x0 = Wrap(xi, periodX), x1 = Wrap(xi + 1, periodX), y0 = Wrap(yi, periodY), y1 = Wrap(yi + 1, periodY);
        float a = Hash(x0, y0), b = Hash(x1, y0), c = Hash(x0, y1), d = Hash(x1, y1);
        return a + (b - a) * u + (c - a) * v + (a - b - c + d) * u * v;
    }

    /// <summary>Fractal sum of octaves, 0..1; each octave doubles the frequency and the period.</summary>
    public float Fbm(float x, float y, int octaves, int periodX = 0, int periodY = 0, float gain = 0.5f)
    {
        float sum = 0, amp = 1, norm = 0;
        for (int o = 0; o < octaves; o++)
        {
            sum += Value(x, y, periodX, periodY) * amp;
            norm += amp;
            amp *= gain;
            x *= 2; y *= 2;
            periodX *= 2; periodY *= 2;
        }
        return sum / norm;
    }

    private static int Wrap(int v, int p) => p <= 0 ? v : ((v % p) + p) % p;
}
