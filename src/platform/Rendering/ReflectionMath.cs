using System.Numerics;

namespace Kestrin.Chess.Platform;

/// <summary>
/// Geometry of a planar mirror in the program's column-vector matrix layout. A plane (x, y, z, w) holds the
/// points p with x·p.x + y·p.y + z·p.z + w = 0; its normal (x, y, z) has unit length and points to the side
/// that is kept.
/// </summary>
public static class ReflectionMath
{
    /// <summary>The plane through <paramref name="point"/> with unit <paramref name="normal"/>, pushed <paramref name="offset"/> along the normal.</summary>
    public static Vector4 Plane(Vector3 point, Vector3 normal, float offset) =>
        new(normal, -Vector3.Dot(normal, point) - offset);

    /// <summary>The matrix that mirrors points and directions in <paramref name="plane"/>.</summary>
    public static Matrix4x4 ReflectionMatrix(Vector4 plane)
    {
        float x = plane.X, y = plane.Y, z = plane.Z, w = plane.W;
        return new Matrix4x4(
            1f - 2f * x * x, -2f * x * y, -2f * x * z, -2f * w * x,
            -2f * x * y, 1f - 2f * y * y, -2f * y * z, -2f * w * y,
            -2f * x * z, -2f * y * z, 1f - 2f * z * z, -2f * w * z,
            0f, 0f, 0f, 1f);
    }

    /// <summary>
    /// The world plane through <paramref name="point"/> + <paramref name="normal"/> × <paramref name="offset"/> expressed in the
    /// space <paramref name="worldToCamera"/> maps to, its normal turned by <paramref name="sideSign"/> (+1 keeps the side
    /// the normal points to). A normal that the matrix collapses gives the zero vector.
    /// </summary>
    public static Vector4 CameraSpacePlane(in Matrix4x4 worldToCamera, Vector3 point, Vector3 normal, float offset, float sideSign)
    {
        Vector3 q = worldToCamera.MultiplyPoint(point + normal * offset);
        Vector3 m = worldToCamera.MultiplyVector(normal);
        float length = m.Length();
        m = length > 0.00001f ? m / length * sideSign : Vector3.Zero;
        return new Vector4(m, -Vector3.Dot(q, m));
    }
}
