using System.Numerics;
using Kestrin.Chess.Desktop.Rendering;

namespace Kestrin.Chess.Desktop.Tests;

/// <summary>Which surfaces are drawn with the shadow lookup: only those a caster's shadow can fall on.</summary>
public class ShadowReachTests
{
    // A light straight overhead: light x = world x, light y = world z, depth grows downwards (1 at y = -1).
    private static readonly Matrix4x4 Overhead = new(
        1, 0, 0, 0,
        0, 0, 1, 0,
        0, -1, 0, 0,
        0, 0, 0, 1);

    private const int MapSize = 2000;
    // A shadow-map texel in light units; the reach keeps three texels round each caster for the filter's taps.
    private const float Texel = 2f / MapSize;

    /// <summary>A caster: the box from (-0.1, 0.2, -0.1) to (0.1, 0.4, 0.1), a piece standing over the origin.</summary>
    private static ShadowReach WithPiece()
    {
        var reach = new ShadowReach();
        reach.Begin(Overhead, MapSize);
        reach.AddCaster(Matrix4x4.Identity, new Vector3(-0.1f, 0.2f, -0.1f), new Vector3(0.1f, 0.4f, 0.1f));
        return reach;
    }

    [Theory]
    // The surface under the piece, one that reaches under it, one beside it, one just inside and just
    // outside the filter's margin, and one wholly above the piece (nearer the light).
    [InlineData(-0.5f, 0f, 0.5f, true)]
    [InlineData(0.05f, 0f, 0.5f, true)]
    [InlineData(0.3f, 0f, 0.6f, false)]
    [InlineData(0.1f + 2f * Texel, 0f, 0.6f, true)]
    [InlineData(0.1f + 4f * Texel, 0f, 0.6f, false)]
    [InlineData(-0.5f, 0.5f, 0.5f, false)]
    public void AShadowReachesOnlyWhatLiesBehindACasterAsTheLightSeesIt(float minX, float y, float maxX, bool reached)
    {
        var reach = WithPiece();
        Assert.Equal(reached, reach.Reaches(Matrix4x4.Identity, new Vector3(minX, y, -0.5f), new Vector3(maxX, y, 0.5f)));
    }

    [Fact]
    public void TheSurfacesPlacementCountsAndAFrameStartsWithoutCasters()
    {
        var reach = WithPiece();
        var floor = (Min: new Vector3(-0.5f, 0f, -0.5f), Max: new Vector3(0.5f, 0f, 0.5f));
        // The same surface moved away from under the piece is out of reach.
        Assert.False(reach.Reaches(MovedAlongX(2f), floor.Min, floor.Max));
        Assert.True(reach.Reaches(Matrix4x4.Identity, floor.Min, floor.Max));
        reach.Begin(Overhead, MapSize);
        Assert.False(reach.Reaches(Matrix4x4.Identity, floor.Min, floor.Max));
    }

    /// <summary>A move along x in the program's column-vector layout.</summary>
    private static Matrix4x4 MovedAlongX(float x)
    {
        var m = Matrix4x4.Identity;
        m.M14 = x;
        return m;
    }
}
