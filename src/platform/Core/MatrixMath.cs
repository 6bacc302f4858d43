using System.Numerics;

namespace Kestrin.Chess.Platform;

/// <summary>
/// Builders and helpers for 4x4 matrices in the column-vector layout the whole program uses, the scene, the
/// content builders and the graphics library alike: <c>Mrc</c> is row r, column c, translation in
/// M14/M24/M34, and C# <c>A * B</c> means "B first, then A". The System.Numerics builders
/// (CreateTranslation, Vector3.Transform with a matrix) use the transposed, row-vector layout: a matrix of
/// that kind enters only through <see cref="FromRowVector"/>.
/// </summary>
public static class MatrixMath
{
    public const float Deg2Rad = MathF.PI / 180f;
    public const float Rad2Deg = 180f / MathF.PI;

    /// <summary>Corner <paramref name="i"/> (0-7) of the box <paramref name="min"/>..<paramref name="max"/>: bit 0 picks x, bit 1 y, bit 2 z.</summary>
    public static Vector3 BoxCorner(Vector3 min, Vector3 max, int i) =>
        new((i & 1) == 0 ? min.X : max.X, (i & 2) == 0 ? min.Y : max.Y, (i & 4) == 0 ? min.Z : max.Z);

    /// <summary>Applies the matrix to a point, with the perspective divide.</summary>
    public static Vector3 MultiplyPoint(this Matrix4x4 m, Vector3 p)
    {
        float x = m.M11 * p.X + m.M12 * p.Y + m.M13 * p.Z + m.M14;
        float y = m.M21 * p.X + m.M22 * p.Y + m.M23 * p.Z + m.M24;
        float z = m.M31 * p.X + m.M32 * p.Y + m.M33 * p.Z + m.M34;
        float w = m.M41 * p.X + m.M42 * p.Y + m.M43 * p.Z + m.M44;
        if (w != 0f && w != 1f)
        {
            float inv = 1f / w;
            x *= inv; y *= inv; z *= inv;
        }
        return new Vector3(x, y, z);
    }

    /// <summary>Applies the affine part of the matrix to a point (no perspective divide).</summary>
    public static Vector3 MultiplyPoint3x4(this Matrix4x4 m, Vector3 p) => new(
        m.M11 * p.X + m.M12 * p.Y + m.M13 * p.Z + m.M14,
        m.M21 * p.X + m.M22 * p.Y + m.M23 * p.Z + m.M24,
        m.M31 * p.X + m.M32 * p.Y + m.M33 * p.Z + m.M34);

    /// <summary>Applies the linear part of the matrix to a direction (translation ignored).</summary>
    public static Vector3 MultiplyVector(this Matrix4x4 m, Vector3 v) => new(
        m.M11 * v.X + m.M12 * v.Y + m.M13 * v.Z,
        m.M21 * v.X + m.M22 * v.Y + m.M23 * v.Z,
        m.M31 * v.X + m.M32 * v.Y + m.M33 * v.Z);

    /// <summary>The full product with a 4-component column vector.</summary>
    public static Vector4 Multiply(this Matrix4x4 m, Vector4 v) => new(
        m.M11 * v.X + m.M12 * v.Y + m.M13 * v.Z + m.M14 * v.W,
        m.M21 * v.X + m.M22 * v.Y + m.M23 * v.Z + m.M24 * v.W,
        m.M31 * v.X + m.M32 * v.Y + m.M33 * v.Z + m.M34 * v.W,
        m.M41 * v.X + m.M42 * v.Y + m.M43 * v.Z + m.M44 * v.W);

    public static Vector3 GetTranslation(this Matrix4x4 m) => new(m.M14, m.M24, m.M34);

    /// <summary>Row r (0-based) of the matrix.</summary>
    public static Vector4 GetRow(this Matrix4x4 m, int r) => r switch
    {
        0 => new Vector4(m.M11, m.M12, m.M13, m.M14),
        1 => new Vector4(m.M21, m.M22, m.M23, m.M24),
        2 => new Vector4(m.M31, m.M32, m.M33, m.M34),
        3 => new Vector4(m.M41, m.M42, m.M43, m.M44),
        _ => throw new ArgumentOutOfRangeException(nameof(r)),
    };

    /// <summary>The inverse, or the identity when the matrix cannot be inverted (a zero scale).</summary>
    public static Matrix4x4 Inverse(this Matrix4x4 m) => Matrix4x4.Invert(m, out var inv) ? inv : Matrix4x4.Identity;

    /// <summary>The column-vector form of a matrix built for row vectors (the System.Numerics builders).</summary>
    public static Matrix4x4 FromRowVector(Matrix4x4 rowVector) => Matrix4x4.Transpose(rowVector);

    public static Matrix4x4 Translate(float x, float y, float z) => Translate(new Vector3(x, y, z));

    /// <summary>Rotations about one axis by an angle in radians, counter-clockwise looking down the axis towards the origin.</summary>
    public static Matrix4x4 RotateX(float radians) => FromRowVector(Matrix4x4.CreateRotationX(radians));

    public static Matrix4x4 RotateY(float radians) => FromRowVector(Matrix4x4.CreateRotationY(radians));

    public static Matrix4x4 RotateZ(float radians) => FromRowVector(Matrix4x4.CreateRotationZ(radians));

    public static Matrix4x4 Translate(Vector3 t)
    {
        var m = Matrix4x4.Identity;
        m.M14 = t.X; m.M24 = t.Y; m.M34 = t.Z;
        return m;
    }

    public static Matrix4x4 Scale(Vector3 s)
    {
        var m = Matrix4x4.Identity;
        m.M11 = s.X; m.M22 = s.Y; m.M33 = s.Z;
        return m;
    }

    /// <summary>The rotation matrix of a quaternion, column-vector layout.</summary>
    public static Matrix4x4 Rotate(Quaternion q) => FromRowVector(Matrix4x4.CreateFromQuaternion(q));

    /// <summary>Translation * rotation * scale: scale first, then rotate, then move.</summary>
    public static Matrix4x4 TRS(Vector3 position, Quaternion rotation, Vector3 scale)
    {
        var r = Rotate(rotation);
        r.M11 *= scale.X; r.M21 *= scale.X; r.M31 *= scale.X;
        r.M12 *= scale.Y; r.M22 *= scale.Y; r.M32 *= scale.Y;
        r.M13 *= scale.Z; r.M23 *= scale.Z; r.M33 *= scale.Z;
        r.M14 = position.X; r.M24 = position.Y; r.M34 = position.Z;
        return r;
    }

    /// <summary>OpenGL perspective projection (camera looks down -z, depth -1..1).</summary>
    public static Matrix4x4 Perspective(float fovYDegrees, float aspect, float near, float far)
    {
        float f = 1f / MathF.Tan(fovYDegrees * Deg2Rad * 0.5f);
        var m = new Matrix4x4();
        m.M11 = f / aspect;
        m.M22 = f;
        m.M33 = (far + near) / (near - far);
        m.M34 = 2f * far * near / (near - far);
        m.M43 = -1f;
        return m;
    }

    /// <summary>The glOrtho projection.</summary>
    public static Matrix4x4 Ortho(float left, float right, float bottom, float top, float near, float far)
    {
        var m = Matrix4x4.Identity;
        m.M11 = 2f / (right - left);
        m.M22 = 2f / (top - bottom);
        m.M33 = -2f / (far - near);
        m.M14 = -(right + left) / (right - left);
        m.M24 = -(top + bottom) / (top - bottom);
        m.M34 = -(far + near) / (far - near);
        return m;
    }

    /// <summary>
    /// The projection with its near plane replaced by a camera-space clip plane (a, b, c, d: points with
    /// a x + b y + c z + d &gt;= 0 are kept), the oblique frustum used for planar mirrors.
    /// </summary>
    public static Matrix4x4 ObliqueProjection(Matrix4x4 projection, Vector4 cameraSpacePlane)
    {
        var inv = projection.Inverse();
        var corner = new Vector4(MathF.Sign(cameraSpacePlane.X), MathF.Sign(cameraSpacePlane.Y), 1f, 1f);
        var q = inv.Multiply(corner);
        float dot = Vector4.Dot(cameraSpacePlane, q);
        if (MathF.Abs(dot) < 1e-12f) return projection;
        var c = cameraSpacePlane * (2f / dot);
        var m = projection;
        m.M31 = c.X - m.M41;
        m.M32 = c.Y - m.M42;
        m.M33 = c.Z - m.M43;
        m.M34 = c.W - m.M44;
        return m;
    }

    /// <summary>The rotation for Euler angles in degrees: roll (z) first, then pitch (x), then yaw (y).</summary>
    public static Quaternion FromEuler(Vector3 eulerDegrees) =>
        Quaternion.CreateFromYawPitchRoll(eulerDegrees.Y * Deg2Rad, eulerDegrees.X * Deg2Rad, eulerDegrees.Z * Deg2Rad);

    public static Quaternion FromEuler(float x, float y, float z) => FromEuler(new Vector3(x, y, z));

    /// <summary>Euler angles in degrees of a rotation, each in 0..360, in the order <see cref="FromEuler(Vector3)"/> composes.</summary>
    public static Vector3 ToEuler(Quaternion q)
    {
        q = Quaternion.Normalize(q);
        // Elements of the rotation matrix R = Ry * Rx * Rz that the angles can be read from.
        float xx = q.X * q.X, yy = q.Y * q.Y, zz = q.Z * q.Z;
        float xy = q.X * q.Y, xz = q.X * q.Z, yz = q.Y * q.Z;
        float wx = q.W * q.X, wy = q.W * q.Y, wz = q.W * q.Z;
        float r02 = 2f * (xz + wy);
        float r10 = 2f * (xy + wz);
        float r11 = 1f - 2f * (xx + zz);
        float r12 = 2f * (yz - wx);
        float r20 = 2f * (xz - wy);
        float r22 = 1f - 2f * (xx + yy);
        float r00 = 1f - 2f * (yy + zz);

        float sinX = Math.Clamp(-r12, -1f, 1f);
        float x = MathF.Asin(sinX);
        float y, z;
        if (MathF.Abs(sinX) < 0.99999f)
        {
            y = MathF.Atan2(r02, r22);
            z = MathF.Atan2(r10, r11);
        }
        else
        {
            // Looking straight up or down: yaw and roll turn about the same axis; put it all in yaw.
            y = MathF.Atan2(-r20, r00);
            z = 0f;
        }
        return new Vector3(Wrap360(x * Rad2Deg), Wrap360(y * Rad2Deg), Wrap360(z * Rad2Deg));
    }

    /// <summary>An angle in degrees brought into 0..360 (360 itself becomes 0).</summary>
    public static float Wrap360(float degrees)
    {
        float a = degrees % 360f;
        if (a < 0f) a += 360f;
        if (a >= 360f) a -= 360f;
        if (a == 0f) a = 0f; // no negative zero
        return a;
    }

    /// <summary>The shortest signed difference from a to b in degrees, -180..180.</summary>
    public static float DeltaAngle(float a, float b)
    {
        float d = (b - a) % 360f;
        if (d < 0f) d += 360f;
        if (d > 180f) d -= 360f;
        return d;
    }

    /// <summary>Rotation looking along <paramref name="forward"/> (+z) with +y as close to <paramref name="up"/> as possible.</summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        if (forward.LengthSquared() < 1e-12f) return Quaternion.Identity;
        var f = Vector3.Normalize(forward);
        // Left-handed frame: right = up x forward.
        var r = Vector3.Cross(up, f);
        if (r.LengthSquared() < 1e-12f) r = Vector3.Cross(MathF.Abs(f.Z) < 0.9f ? Vector3.UnitZ : Vector3.UnitX, f);
        r = Vector3.Normalize(r);
        var u = Vector3.Cross(f, r);
        // Columns of the rotation matrix are right, up, forward.
        var m = Matrix4x4.Identity;
        m.M11 = r.X; m.M21 = r.Y; m.M31 = r.Z;
        m.M12 = u.X; m.M22 = u.Y; m.M32 = u.Z;
        m.M13 = f.X; m.M23 = f.Y; m.M33 = f.Z;
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(Matrix4x4.Transpose(m)));
    }

    public static Quaternion LookRotation(Vector3 forward) => LookRotation(forward, Vector3.UnitY);
}
