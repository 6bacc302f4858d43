using Kestrin.Chess.Platform;

namespace Kestrin.Chess.Platform.Tests;

public class MathTests
{
    // Where the forward (+z) axis of an object ends up for given Euler angles.
    [Theory]
    [InlineData(0, 90, 0, 1, 0, 0)]      // yaw 90 turns +z into +x
    [InlineData(0, -90, 0, -1, 0, 0)]
    [InlineData(0, 180, 0, 0, 0, -1)]
    [InlineData(90, 0, 0, 0, -1, 0)]     // pitch 90 looks down
    [InlineData(-90, 0, 0, 0, 1, 0)]
    [InlineData(0, 0, 90, 0, 0, 1)]      // roll leaves the forward axis alone
    [InlineData(45, 90, 0, 0.70710678, -0.70710678, 0)]
    public void EulerAnglesTurnForward(float x, float y, float z, float fx, float fy, float fz)
    {
        var q = MatrixMath.FromEuler(x, y, z);
        Approx.Equal(new Vector3(fx, fy, fz), Vector3.Transform(Vector3.UnitZ, q));
    }

    [Fact]
    public void RollIsAppliedFirstThenPitchThenYaw()
    {
        // Roll 90 then yaw 90: the right axis (+x) goes to +y by the roll, and yaw leaves +y alone.
        var q = MatrixMath.FromEuler(0, 90, 90);
        Approx.Equal(Vector3.UnitY, Vector3.Transform(Vector3.UnitX, q));
        var composed = MatrixMath.FromEuler(0, 90, 0) * MatrixMath.FromEuler(30, 0, 0) * MatrixMath.FromEuler(0, 0, 20);
        Approx.SameRotation(composed, MatrixMath.FromEuler(30, 90, 20));
    }

    public static TheoryData<float, float, float> EulerCases => new()
    {
        { 0, 0, 0 }, { 10, 20, 30 }, { 350, 45, 0 }, { 0, 180, 0 }, { 60, 300, 10 }, { 85, 200, 359 },
        { 0, 359.5f, 0 }, { 271, 0, 0 }, { 30, 0, 180 },
    };

    [Theory]
    [MemberData(nameof(EulerCases))]
    public void EulerRoundTripReadsBackIn0To360(float x, float y, float z)
    {
        var e = MatrixMath.ToEuler(MatrixMath.FromEuler(x, y, z));
        foreach (var a in new[] { e.X, e.Y, e.Z }) Assert.InRange(a, 0f, 359.9999f);
        // The angles read back may be another triple for the same rotation; the rotation must be the same.
        Approx.SameRotation(MatrixMath.FromEuler(x, y, z), MatrixMath.FromEuler(e));
        if (x < 90 || x > 270) // away from the poles the triple itself comes back
        {
            Approx.Equal(0f, MatrixMath.DeltaAngle(x, e.X), 1e-2f);
            Approx.Equal(0f, MatrixMath.DeltaAngle(y, e.Y), 1e-2f);
            Approx.Equal(0f, MatrixMath.DeltaAngle(z, e.Z), 1e-2f);
        }
    }

    [Theory]
    [InlineData(-90, 270)]
    [InlineData(-0.0, 0)]
    [InlineData(360, 0)]
    [InlineData(725, 5)]
    public void Wrap360(float input, float expected) => Assert.Equal(expected, MatrixMath.Wrap360(input), 4);

    [Fact]
    public void TrsScalesThenRotatesThenMoves()
    {
        var m = MatrixMath.TRS(new Vector3(1, 2, 3), MatrixMath.FromEuler(0, 90, 0), new Vector3(2, 2, 2));
        Approx.Equal(new Vector3(3, 2, 3), m.MultiplyPoint3x4(Vector3.UnitZ)); // z*2 -> +x*2, then moved
        Approx.Equal(new Vector3(2, 0, 0), m.MultiplyVector(Vector3.UnitZ));
        var inv = m.Inverse();
        Approx.Equal(Vector3.UnitZ, inv.MultiplyPoint3x4(new Vector3(3, 2, 3)));
        // Column-vector layout: translation in the last column.
        Assert.Equal(1f, m.M14);
        Assert.Equal(3f, m.M34);
    }

    [Fact]
    public void ProductAppliesRightFactorFirst()
    {
        var t = MatrixMath.Translate(new Vector3(5, 0, 0));
        var s = MatrixMath.Scale(new Vector3(2, 2, 2));
        Approx.Equal(new Vector3(7, 0, 0), (t * s).MultiplyPoint(Vector3.UnitX));
        Approx.Equal(new Vector3(12, 0, 0), (s * t).MultiplyPoint(Vector3.UnitX));
    }

    [Fact]
    public void ATransformBuiltForRowVectorsConvertsToTheSameColumnVectorTransform()
    {
        // Scale, then turn about y, then tilt about z, then move: once with the scene's builders (right factor
        // first), once with System.Numerics' row-vector builders (left factor first).
        var column = MatrixMath.Translate(1, -2, 3) * MatrixMath.RotateZ(0.4f) * MatrixMath.RotateY(1.1f) * MatrixMath.Scale(new Vector3(2, 1, 0.5f));
        var row = Matrix4x4.CreateScale(2, 1, 0.5f) * Matrix4x4.CreateRotationY(1.1f) * Matrix4x4.CreateRotationZ(0.4f) * Matrix4x4.CreateTranslation(1, -2, 3);
        var converted = MatrixMath.FromRowVector(row);
        for (int r = 0; r < 4; r++) Approx.Equal(converted.GetRow(r), column.GetRow(r));

        var p = new Vector3(0.3f, -0.7f, 1.9f);
        Approx.Equal(Vector3.Transform(p, row), column.MultiplyPoint3x4(p));
        Approx.Equal(Vector3.TransformNormal(p, row), column.MultiplyVector(p));
        Approx.Equal(new Vector3(1, -2, 3), column.GetTranslation());
    }

    [Theory]
    [InlineData(0.3f, -1f)]
    [InlineData(1000f, 1f)]
    public void PerspectiveMapsNearAndFarToMinusOneAndOne(float distance, float ndcZ)
    {
        var p = MatrixMath.Perspective(60, 16f / 9f, 0.3f, 1000f);
        var v = p.MultiplyPoint(new Vector3(0, 0, -distance)); // camera space looks down -z
        Approx.Equal(ndcZ, v.Z, 1e-3f);
    }

    [Fact]
    public void OrthoIsTheGlOrthoForm()
    {
        var o = MatrixMath.Ortho(-4, 4, -2, 2, 1, 11);
        Approx.Equal(new Vector3(1, 1, -1), o.MultiplyPoint(new Vector3(4, 2, -1)));
        Approx.Equal(new Vector3(-1, -1, 1), o.MultiplyPoint(new Vector3(-4, -2, -11)));
    }

    [Fact]
    public void ObliqueProjectionPutsTheClipPlaneAtNearDepth()
    {
        var p = MatrixMath.Perspective(60, 1.5f, 0.3f, 100f);
        // Camera-space plane y = -1 facing up (points above kept): 0x + 1y + 0z + 1 >= 0.
        var plane = new Vector4(0, 1, 0, 1);
        var o = MatrixMath.ObliqueProjection(p, plane);
        foreach (var z in new[] { -2f, -5f, -20f })
        {
            var onPlane = o.MultiplyPoint(new Vector3(0.3f, -1f, z));
            Approx.Equal(-1f, onPlane.Z, 1e-3f);
            var above = o.MultiplyPoint(new Vector3(0.3f, -0.5f, z));
            Assert.True(above.Z > -1f && above.Z < 1f, $"a point above the plane must stay inside, ndc z {above.Z}");
        }
        // x and y of the projection are untouched.
        Assert.Equal(p.M11, o.M11);
        Assert.Equal(p.M22, o.M22);
    }

    [Theory]
    [InlineData(0f, 10f, 0.3f)]
    [InlineData(10f, -4f, 0.15f)]
    [InlineData(0f, 1f, 0.6f)]
    [InlineData(5f, 5.001f, 0.2f)]
    public void SmoothDampReachesTargetWithoutOvershoot(float start, float target, float smoothTime)
    {
        float v = 0f, x = start;
        bool up = target > start;
        for (int i = 0; i < 600; i++)
        {
            x = SmoothDamp.Step(x, target, ref v, smoothTime, 1f / 60f);
            if (up) Assert.True(x <= target, $"overshot to {x}");
            else Assert.True(x >= target, $"overshot to {x}");
        }
        Approx.Equal(target, x, 1e-3f);
    }

    [Fact]
    public void SmoothDampFollowsTheDefinedStep()
    {
        // One step by the formula: T = 0.5, dt = 0.1, from 0 to 10 at rest.
        float v = 0f;
        float omega = 4f, xk = 0.4f, k = 1f / (1f + xk + 0.48f * xk * xk + 0.235f * xk * xk * xk);
        float change = -10f, temp = omega * change * 0.1f;
        float expected = 10f + (change + temp) * k;
        float got = SmoothDamp.Step(0f, 10f, ref v, 0.5f, 0.1f);
        Approx.Equal(expected, got, 1e-5f);
        Approx.Equal((0f - omega * temp) * k, v, 1e-5f);
        // A zero step changes nothing.
        float v2 = 0f;
        Assert.Equal(3f, SmoothDamp.Step(3f, 8f, ref v2, 0.3f, 0f));
    }

    [Theory]
    [InlineData(350f, 10f, 370f)]   // across 0 the short way up
    [InlineData(10f, 350f, -10f)]   // and down
    [InlineData(0f, 180f, 180f)]
    public void SmoothDampAngleTakesTheShortWay(float from, float to, float expectedEnd)
    {
        float v = 0f, a = from;
        for (int i = 0; i < 600; i++) a = SmoothDamp.StepAngle(a, to, ref v, 0.2f, 1f / 60f);
        Approx.Equal(expectedEnd, a, 1e-2f);
    }

    [Fact]
    public void SmoothDampVectorIsComponentWise()
    {
        var v = Vector3.Zero;
        var p = SmoothDamp.Step(Vector3.Zero, new Vector3(1, -2, 0), ref v, 0.3f, 0.05f);
        float vx = 0f, vy = 0f;
        Approx.Equal(SmoothDamp.Step(0f, 1f, ref vx, 0.3f, 0.05f), p.X, 1e-6f);
        Approx.Equal(SmoothDamp.Step(0f, -2f, ref vy, 0.3f, 0.05f), p.Y, 1e-6f);
        Assert.Equal(0f, p.Z);
    }
}
