using System.Numerics;
using Kestrin.Chess.Desktop.Rendering;
using Kestrin.Chess.Platform;

namespace Kestrin.Chess.Desktop.Tests;

/// <summary>A placed box is culled only when it lies wholly outside a plane.</summary>
public class BoxCullingTests
{
    // Keeps what is above y = 3 (a table top mirror's clip plane).
    private static readonly Vector4[] AboveTable = { new(0, 1, 0, -3) };

    // A floor: 20 x 20, flat, at y = 0.
    private static readonly Vector3 FloorMin = new(-10, -0.01f, -10), FloorMax = new(10, 0.01f, 10);

    [Theory]
    [InlineData(0f, 0f, 0f, 0f, true)]     // the floor: its sphere reaches over the plane, its box does not
    [InlineData(0f, 2.95f, 0f, 0f, true)]  // lifted to just under the plane
    [InlineData(0f, 3.05f, 0f, 0f, false)] // just over it
    [InlineData(0f, 0f, 0f, 90f, false)]   // stood on its edge: it now reaches 10 units up
    [InlineData(0f, -8f, 0f, 90f, true)]   // on its edge but sunk: its top is at y = 2
    public void OnlyABoxWhollyOutsideIsCulled(float x, float y, float z, float tiltDegrees, bool culled)
    {
        var world = MatrixMath.Translate(new Vector3(x, y, z)) * MatrixMath.RotateZ(tiltDegrees * MathF.PI / 180f);
        Assert.Equal(culled, BoxCulling.Outside(AboveTable, world, FloorMin, FloorMax));
    }

    [Fact]
    public void AScaledBoxIsMeasuredAtItsScale()
    {
        var unit = (new Vector3(-0.5f), new Vector3(0.5f));
        // A unit cube at y = 1 scaled 3 times reaches y = 2.5: still under the plane; 5 times reaches 3.5.
        Assert.True(BoxCulling.Outside(AboveTable, MatrixMath.Translate(new Vector3(0, 1, 0)) * MatrixMath.Scale(new Vector3(3)), unit.Item1, unit.Item2));
        Assert.False(BoxCulling.Outside(AboveTable, MatrixMath.Translate(new Vector3(0, 1, 0)) * MatrixMath.Scale(new Vector3(5)), unit.Item1, unit.Item2));
    }
}
