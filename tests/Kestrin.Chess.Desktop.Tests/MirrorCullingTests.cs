using System.Numerics;
using Kestrin.Chess.Desktop.Rendering;
using Kestrin.Chess.Platform;

namespace Kestrin.Chess.Desktop.Tests;

/// <summary>A mirror's camera draws only what lands inside the mirroring surface's rectangle on screen.</summary>
public class MirrorCullingTests
{
    private static readonly Matrix4x4 Clip =
        MatrixMath.Perspective(60f, 16f / 9f, 0.3f, 100f) * MatrixMath.Translate(0, 0, -10);

    // Clip-space rectangle: the right half of the screen, lower part.
    private static readonly Vector4 Rect = new(0f, -0.8f, 1f, 0.2f);

    [Theory]
    [InlineData(2f, -1f, 0f, true)]     // right of centre, a little low: inside
    [InlineData(-2f, -1f, 0f, false)]   // left half
    [InlineData(2f, 3f, 0f, false)]     // above the rectangle
    [InlineData(2f, -6f, 0f, false)]    // below it
    [InlineData(20f, -1f, -60f, true)]  // far away, still right and low on screen
    public void OnlyPointsInsideTheRectanglePassAllFourPlanes(float x, float y, float z, bool inside)
    {
        Span<Vector4> planes = stackalloc Vector4[4];
        SceneRenderer.ExtractRectPlanes(Clip, Rect, planes);
        var p = new Vector4(x, y, z, 1f);
        var c = Clip.Multiply(p);
        bool expected = c.X / c.W >= Rect.X && c.X / c.W <= Rect.Z && c.Y / c.W >= Rect.Y && c.Y / c.W <= Rect.W;
        Assert.Equal(inside, expected);
        bool passes = true;
        foreach (var pl in planes) passes &= Vector4.Dot(pl, p) >= 0f;
        Assert.Equal(inside, passes);
    }

    [Fact]
    public void TheScreenRectangleOfABoxHoldsItsCornersAndIsRefusedBehindTheEye()
    {
        var scene = new Scene("test", PlatformServices.CreateHeadless());
        var o = scene.CreateObject("top", null);
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = new Mesh("quad",
            new[] { new Vector3(-1, 0, -1), new Vector3(1, 0, -1), new Vector3(1, 0, 1), new Vector3(-1, 0, 1) },
            new[] { Vector3.UnitY, Vector3.UnitY, Vector3.UnitY, Vector3.UnitY },
            new Vector2[4], new ushort[] { 0, 1, 2, 0, 2, 3 });

        o.LocalPosition = new Vector3(1.5f, -2f, 0f);
        Assert.True(SceneRenderer.TryScreenRect(r, Clip, out var rect));
        foreach (var corner in new[] { new Vector3(0.5f, -2f, -1f), new Vector3(2.5f, -2f, 1f) })
        {
            var c = Clip.Multiply(new Vector4(corner, 1f));
            Assert.InRange(c.X / c.W, rect.X - 1e-4f, rect.Z + 1e-4f);
            Assert.InRange(c.Y / c.W, rect.Y - 1e-4f, rect.W + 1e-4f);
        }
        Assert.True(rect.X > 0f && rect.W < 0f, $"{rect}");

        // Reaching behind the eye the rectangle is unbounded: the mirror then culls by its frustum alone.
        o.LocalPosition = new Vector3(0f, 0f, 10f);
        Assert.False(SceneRenderer.TryScreenRect(r, Clip, out _));
    }
}
