using System.Numerics;
using Kestrin.Chess.Desktop.Rendering;
using Kestrin.Chess.Platform;

namespace Kestrin.Chess.Desktop.Tests;

/// <summary>Which reflections the mirror pass leaves out: those that lie, on screen, under a flat opaque rectangle over the mirror.</summary>
public class MirrorOccluderTests
{
    // Looking straight down: screen x = world x, screen y = world z, w = 1 (a camera above everything).
    private static readonly Matrix4x4 Down = new(
        1, 0, 0, 0,
        0, 0, 1, 0,
        0, 1, 0, 0,
        0, 0, 0, 1);

    private const int Picture = 200;
    // One picture texel in screen units: the picture spans the screen's 2 units in 200 texels.
    private const float Texel = 2f / Picture;

    private static readonly Vector3[] Up = { Vector3.UnitY, Vector3.UnitY, Vector3.UnitY, Vector3.UnitY };

    private static Mesh Quad(Vector3[] corners, ushort[] triangles, Vector3[]? normals = null) =>
        new("quad", corners, normals ?? Up[..corners.Length], new Vector2[corners.Length], triangles);

    // The board's squares: a level quad from -0.5 to 0.5, split along the diagonal 0-2.
    private static readonly Vector3[] Square = { new(-0.5f, 0, -0.5f), new(0.5f, 0, -0.5f), new(0.5f, 0, 0.5f), new(-0.5f, 0, 0.5f) };
    private static readonly ushort[] Diagonal = { 0, 1, 2, 0, 2, 3 };

    public enum Shape { Quad, SplitAlongASide, CornerOffTheRectangle, Tilted, FacingDown, Triangle }

    [Theory]
    [InlineData(Shape.Quad, true)]
    [InlineData(Shape.SplitAlongASide, false)]
    [InlineData(Shape.CornerOffTheRectangle, false)]
    [InlineData(Shape.Tilted, false)]
    [InlineData(Shape.FacingDown, false)]
    [InlineData(Shape.Triangle, false)]
    public void OnlyALevelQuadCoveringItsBoundsCountsAsARectangle(Shape shape, bool fills)
    {
        var mesh = shape switch
        {
            Shape.Quad => Quad(Square, Diagonal),
            // Two triangles over the same four corners that overlap and leave a quarter open.
            Shape.SplitAlongASide => Quad(Square, new ushort[] { 0, 1, 2, 1, 2, 3 }),
            Shape.CornerOffTheRectangle => Quad(new[] { Square[0], Square[1], new Vector3(0.2f, 0, 0.2f), Square[3] }, Diagonal),
            Shape.Tilted => Quad(new[] { Square[0], Square[1], new Vector3(0.5f, 0.3f, 0.5f), new Vector3(-0.5f, 0.3f, 0.5f) }, Diagonal),
            Shape.FacingDown => Quad(Square, Diagonal, Up.Select(n => -n).ToArray()),
            _ => Quad(new[] { Square[0], Square[1], Square[2] }, new ushort[] { 0, 1, 2 }),
        };
        Assert.Equal(fills, MirrorOccluders.FillsItsRectangle(mesh));
    }

    /// <summary>The board's squares at height 0.1 over a mirror whose top is at 0, seen from above.</summary>
    private static MirrorOccluders OverTheMirror(float eyeHeight = 5f, float squaresHeight = 0.1f)
    {
        var scene = new Scene("test", PlatformServices.CreateHeadless());
        var o = scene.CreateObject("squares", null);
        o.LocalPosition = new Vector3(0, squaresHeight, 0);
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = Quad(Square, Diagonal);
        r.Material = new Material("squares");
        var item = new SceneRenderer.DrawItem { Renderer = r, Mesh = r.Mesh, Material = r.Material, World = o.LocalToWorld };
        var occluders = new MirrorOccluders();
        occluders.Find(new[] { item }, surfaceTop: 0f, new Vector3(0, eyeHeight, 0));
        occluders.Place(Down, Picture, Picture);
        return occluders;
    }

    [Theory]
    // A piece's reflection well inside the squares, one across their edge, one just inside the margin the
    // picture's filtered reads need, one just past it, and one beside the board.
    [InlineData(-0.1f, 0.1f, true)]
    [InlineData(0.3f, 0.6f, false)]
    [InlineData(0.2f, 0.5f - 2f * Texel, false)]
    [InlineData(0.2f, 0.5f - 4f * Texel, true)]
    [InlineData(0.7f, 0.9f, false)]
    public void AReflectionIsHiddenOnlyWhollyInsideTheSquaresOutline(float minX, float maxX, bool hidden)
    {
        var occluders = OverTheMirror();
        Assert.Equal(1, occluders.Count);
        Assert.Equal(hidden, occluders.Hides(Down, Matrix4x4.Identity, new Vector3(minX, -0.4f, -0.1f), new Vector3(maxX, -0.1f, 0.1f), Picture, Picture));
    }

    [Theory]
    // Squares below the eye but not above the mirror, or above the eye (seen from below), hide nothing.
    [InlineData(5f, -0.1f)]
    [InlineData(0.05f, 0.1f)]
    public void SquaresThatCannotCoverTheMirrorAreNotUsed(float eyeHeight, float squaresHeight)
    {
        Assert.Equal(0, OverTheMirror(eyeHeight, squaresHeight).Count);
    }

    [Fact]
    public void AReflectionReachingBehindTheEyeIsKept()
    {
        // w = -z: the box's far corners lie behind the eye.
        var perspective = Down;
        perspective.M44 = 0f;
        perspective.M43 = -1f;
        var occluders = OverTheMirror();
        Assert.False(occluders.Hides(perspective, Matrix4x4.Identity, new Vector3(-0.1f, -0.4f, -0.1f), new Vector3(0.1f, -0.1f, 0.1f), Picture, Picture));
    }
}
