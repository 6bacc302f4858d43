using System.Numerics;

namespace Kestrin.Chess.Desktop.Rendering;

/// <summary>
/// Whether an object's box, placed by its world matrix, lies wholly outside one of a pass's planes. Tighter than
/// the bounding sphere for flat and long things (the floor under a mirror's clip plane, a wall beside the
/// mirror's rectangle), which the sphere lets through and the graphics driver then clips triangle by triangle.
/// </summary>
internal static class BoxCulling
{
    /// <param name="planes">World planes, inside where a·p + d ≥ 0.</param>
    /// <param name="world">The object's column-vector world matrix (affine).</param>
    /// <param name="min">The box's least corner in the object's own space.</param>
    /// <param name="max">Its greatest corner.</param>
    public static bool Outside(ReadOnlySpan<Vector4> planes, in Matrix4x4 world, Vector3 min, Vector3 max)
    {
        Vector3 c = (min + max) * 0.5f, e = (max - min) * 0.5f;
        for (int p = 0; p < planes.Length; p++)
        {
            Vector4 pl = planes[p];
            // The plane carried into the object's space: its coefficients times the world matrix.
            float nx = pl.X * world.M11 + pl.Y * world.M21 + pl.Z * world.M31;
            float ny = pl.X * world.M12 + pl.Y * world.M22 + pl.Z * world.M32;
            float nz = pl.X * world.M13 + pl.Y * world.M23 + pl.Z * world.M33;
            float d = pl.X * world.M14 + pl.Y * world.M24 + pl.Z * world.M34 + pl.W;
            float reach = MathF.Abs(nx) * e.X + MathF.Abs(ny) * e.Y + MathF.Abs(nz) * e.Z;
            if (nx * c.X + ny * c.Y + nz * c.Z + d < -reach) return true;
        }
        return false;
    }
}
