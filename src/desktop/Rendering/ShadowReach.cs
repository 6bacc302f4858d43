using System.Numerics;
using Kestrin.Chess.Platform;

namespace Kestrin.Chess.Desktop.Rendering;

/// <summary>
/// Where the key light's shadows can fall: each caster's box as the light sees it (a rectangle across the
/// light and the nearest depth along it). A surface whose box overlaps no caster's rectangle, or lies
/// wholly in front of every caster it overlaps, cannot be shadowed, and is drawn without the shadow lookup
/// (about a quarter of a lit pixel's cost on a software renderer).
/// </summary>
internal sealed class ShadowReach
{
    /// <summary>How far past its box a caster's shadow may read, in shadow-map texels: the filter's widest tap and rounding.</summary>
    private const float MarginTexels = 3f;

    private Vector4[] _rects = new Vector4[128];
    private float[] _nearest = new float[128];
    private int _count;
    private Matrix4x4 _lightClip;
    private float _margin;

    /// <summary>Starts a frame's casters in the light's clip space <paramref name="lightClip"/> (orthographic), for a map of <paramref name="mapSize"/>² texels.</summary>
    public void Begin(in Matrix4x4 lightClip, int mapSize)
    {
        _lightClip = lightClip;
        _margin = MarginTexels * 2f / mapSize;
        _count = 0;
    }

    public void AddCaster(in Matrix4x4 world, Vector3 min, Vector3 max)
    {
        if (_count == _rects.Length)
        {
            Array.Resize(ref _rects, _count * 2);
            Array.Resize(ref _nearest, _count * 2);
        }
        Extent(world, min, max, out var rect, out float near, out _);
        _rects[_count] = rect + new Vector4(-_margin, -_margin, _margin, _margin);
        _nearest[_count] = near;
        _count++;
    }

    /// <summary>Whether any caster can throw a shadow on a surface with local bounds <paramref name="min"/>..<paramref name="max"/> placed by <paramref name="world"/>.</summary>
    public bool Reaches(in Matrix4x4 world, Vector3 min, Vector3 max)
    {
        Extent(world, min, max, out var rect, out _, out float far);
        for (int i = 0; i < _count; i++)
        {
            Vector4 c = _rects[i];
            if (c.X <= rect.Z && rect.X <= c.Z && c.Y <= rect.W && rect.Y <= c.W && _nearest[i] < far) return true;
        }
        return false;
    }

    /// <summary>A box's rectangle (min x, min y, max x, max y) and depth range in the light's clip space.</summary>
    private void Extent(in Matrix4x4 world, Vector3 min, Vector3 max, out Vector4 rect, out float near, out float far)
    {
        Matrix4x4 m = _lightClip * world;
        rect = new Vector4(float.MaxValue, float.MaxValue, float.MinValue, float.MinValue);
        near = float.MaxValue;
        far = float.MinValue;
        for (int i = 0; i < 8; i++)
        {
            var p = m.Multiply(new Vector4(MatrixMath.BoxCorner(min, max, i), 1f));
            rect = new Vector4(MathF.Min(rect.X, p.X), MathF.Min(rect.Y, p.Y), MathF.Max(rect.Z, p.X), MathF.Max(rect.W, p.Y));
            near = MathF.Min(near, p.Z);
            far = MathF.Max(far, p.Z);
        }
    }
}
