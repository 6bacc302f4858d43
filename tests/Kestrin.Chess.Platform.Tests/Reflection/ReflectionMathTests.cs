using Kestrin.Chess.Platform;

namespace Kestrin.Chess.Platform.Tests.Reflection;

public class ReflectionMathTests
{
    /// <summary>Mirror planes given by a point on them, a normal (normalised by the test) and an offset.</summary>
    public static TheoryData<Vector3, Vector3, float> Planes => new()
    {
        { new Vector3(0f, -0.25f, 0f), Vector3.UnitY, 0.07f },
        { new Vector3(1f, 2f, -3f), new Vector3(0.3f, 1f, -0.2f), 0f },
        { new Vector3(-2f, 0.5f, 4f), new Vector3(-1f, 0.4f, 0.7f), 0.5f },
        { new Vector3(0f, 0f, 5f), -Vector3.UnitZ, 0.1f },
    };

    private static readonly Vector3[] Samples =
    {
        new(0f, 0f, 0f), new(3f, -1f, 2f), new(-4f, 6f, 0.5f), new(10f, 0.2f, -7f), new(0.1f, -9f, 3f),
    };

    private static float Distance(Vector4 plane, Vector3 p) => plane.X * p.X + plane.Y * p.Y + plane.Z * p.Z + plane.W;

    [Theory]
    [MemberData(nameof(Planes))]
    public void ReflectionMatrixMirrorsPointsInThePushedPlane(Vector3 point, Vector3 normal, float offset)
    {
        normal = Vector3.Normalize(normal);
        var plane = ReflectionMath.Plane(point, normal, offset);
        var r = ReflectionMath.ReflectionMatrix(plane);

        // The plane sits offset along the normal from the given point.
        Approx.Equal(0f, Distance(plane, point + normal * offset));
        foreach (var p in Samples)
        {
            Vector3 image = r.MultiplyPoint(p);
            // Same distance on the other side, along the normal; the midpoint lies in the plane.
            Approx.Equal(-Distance(plane, p), Distance(plane, image), 1e-3f);
            Approx.Equal(0f, Vector3.Cross(image - p, normal).Length(), 1e-3f);
            Approx.Equal(0f, Distance(plane, (p + image) * 0.5f), 1e-3f);
            // Mirroring twice gives the point back.
            Approx.Equal(p, r.MultiplyPoint(image), 1e-3f);
        }
        Approx.Equal(-1f, r.GetDeterminant(), 1e-4f);
    }

    [Theory]
    [MemberData(nameof(Planes))]
    public void ReflectionMatrixMirrorsDirections(Vector3 point, Vector3 normal, float offset)
    {
        normal = Vector3.Normalize(normal);
        var r = ReflectionMath.ReflectionMatrix(ReflectionMath.Plane(point, normal, offset));
        Approx.Equal(-normal, r.MultiplyVector(normal));
        // Directions along the plane are kept; the plane's position plays no part for directions.
        var tangent = Vector3.Normalize(Vector3.Cross(normal, new Vector3(0.2f, 0.3f, 0.9f)));
        Approx.Equal(tangent, r.MultiplyVector(tangent));
        var slanted = new Vector3(1f, 2f, 3f);
        Vector3 image = r.MultiplyVector(slanted);
        Approx.Equal(slanted.Length(), image.Length());
        Approx.Equal(-Vector3.Dot(slanted, normal), Vector3.Dot(image, normal));
    }

    [Theory]
    [MemberData(nameof(Planes))]
    public void ClipPlaneInCameraSpaceKeepsSignedDistances(Vector3 point, Vector3 normal, float offset)
    {
        normal = Vector3.Normalize(normal);
        var h = new Harness();
        var camObj = h.Scene.CreateObject("Camera");
        var cam = camObj.AddComponent<Camera>();
        camObj.Position = new Vector3(2f, 7f, -9f);
        camObj.LookAt(point);
        Matrix4x4 view = cam.WorldToCameraMatrix;
        var world = ReflectionMath.Plane(point, normal, offset);

        var kept = ReflectionMath.CameraSpacePlane(view, point, normal, offset, 1f);
        var flipped = ReflectionMath.CameraSpacePlane(view, point, normal, offset, -1f);
        Approx.Equal(1f, new Vector3(kept.X, kept.Y, kept.Z).Length());
        foreach (var p in Samples)
        {
            Vector3 c = view.MultiplyPoint(p);
            Approx.Equal(Distance(world, p), Distance(kept, c), 1e-3f);
            Approx.Equal(-Distance(world, p), Distance(flipped, c), 1e-3f);
        }
    }

    [Fact]
    public void ClipPlaneOfACollapsedNormalIsEmpty()
    {
        var flat = MatrixMath.Scale(new Vector3(1f, 0f, 1f));
        var plane = ReflectionMath.CameraSpacePlane(flat, new Vector3(1f, 2f, 3f), Vector3.UnitY, 0.1f, 1f);
        Assert.Equal(Vector4.Zero, plane);
    }

    public static TheoryData<bool, Vector3> Mirrors => new()
    {
        { false, Vector3.UnitY },
        { false, new Vector3(0.25f, 1f, 0.15f) },
        { true, Vector3.UnitY },
        { true, new Vector3(-0.2f, 1f, 0.1f) },
    };

    /// <summary>
    /// The whole mirror pass for a camera looking down at a table: the oblique projection of the reflection
    /// camera puts its near plane on the mirror, keeps what lies above it within the old depth range, and
    /// leaves the far plane touching the far corner it was built from.
    /// </summary>
    [Theory]
    [MemberData(nameof(Mirrors))]
    public void ObliqueProjectionPutsTheNearPlaneOnTheMirrorAndKeepsTheFarPlane(bool orthographic, Vector3 normal)
    {
        normal = Vector3.Normalize(normal);
        var mirrorPoint = new Vector3(0f, -0.3f, 0f);
        var h = new Harness();
        var camObj = h.Scene.CreateObject("Camera");
        var cam = camObj.AddComponent<Camera>();
        cam.Orthographic = orthographic;
        cam.OrthographicSize = 6f;
        cam.FarClip = 60f;
        camObj.Position = new Vector3(1f, 9f, -11f);
        camObj.LookAt(Vector3.Zero);

        var plane = ReflectionMath.Plane(mirrorPoint, normal, 0f);
        var r = ReflectionMath.ReflectionMatrix(plane);
        Matrix4x4 view = cam.WorldToCameraMatrix * r;
        var clip = ReflectionMath.CameraSpacePlane(view, mirrorPoint, normal, 0f, 1f);
        Matrix4x4 projection = cam.ProjectionMatrix;
        Matrix4x4 oblique = cam.CalculateObliqueMatrix(clip);

        // x, y and w of clip space are untouched: the picture lines up with the drawing camera's.
        for (int row = 0; row < 4; row += row == 1 ? 2 : 1)
            Assert.Equal(projection.GetRow(row), oblique.GetRow(row));

        var tangentA = Vector3.Normalize(Vector3.Cross(normal, Vector3.UnitZ));
        var tangentB = Vector3.Cross(normal, tangentA);
        for (float a = -3f; a <= 3f; a += 1.5f)
        for (float b = -3f; b <= 3f; b += 1.5f)
        {
            Vector3 onMirror = mirrorPoint + tangentA * a + tangentB * b;
            Approx.Equal(-1f, Ndc(oblique, view, onMirror).Z, 1e-3f);
            Vector3 above = Ndc(oblique, view, onMirror + normal * 1.5f);
            Assert.InRange(above.Z, -1f, 1f);
            Assert.True(Ndc(oblique, view, onMirror - normal * 0.2f).Z < -1f, "a point under the mirror must be clipped");
        }

        // Every far corner of the old frustum that lies on the kept side stays within the new far plane,
        // and the farthest of them lies on it: the depth range ends where the old one did.
        Matrix4x4 inverse = projection.Inverse();
        float farthest = float.MinValue;
        foreach (var (sx, sy) in new[] { (-1f, -1f), (-1f, 1f), (1f, -1f), (1f, 1f) })
        {
            Vector3 corner = inverse.MultiplyPoint(new Vector3(sx, sy, 1f));
            if (Distance(clip, corner) < 0f) continue;
            float z = Project(oblique, corner).Z;
            Assert.True(z <= 1f + 1e-3f, $"far corner ({sx}, {sy}) pushed beyond the far plane: ndc z {z}");
            farthest = MathF.Max(farthest, z);
        }
        Approx.Equal(1f, farthest, 1e-3f);
    }

    private static Vector3 Ndc(in Matrix4x4 projection, in Matrix4x4 view, Vector3 world) => Project(projection, view.MultiplyPoint(world));

    private static Vector3 Project(in Matrix4x4 projection, Vector3 cameraSpace)
    {
        var c = projection.Multiply(new Vector4(cameraSpace, 1f));
        Assert.True(c.W > 0f, "the point must be in front of the camera");
        return new Vector3(c.X, c.Y, c.Z) / c.W;
    }
}
