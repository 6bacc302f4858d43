/*
 * Drives ShadowCasterMemory the way a frame does: Begin with the light box's key and whether the
 * map survived, one Note per caster with its state key and rectangle, then End, which answers
 * None, Region or Whole. Each End is compared with the frame before it, so the tests start from a
 * first frame drawn by Drawn and change one thing at a time. After a Region answer, Dirty holds
 * the rectangle to redraw.
 */
using System.Numerics;
using Kestrin.Chess.Desktop.Rendering;

namespace Kestrin.Chess.Desktop.Tests;

/// <summary>When the kept shadow map is drawn again, and which part of it.</summary>
public class ShadowRedrawTests
{
    /// <summary>
    /// Rectangles are held as min X, min Y, max X, max Y. This one and NextSquare share the edge x
    /// = 0, so together they form one wider rectangle.
    /// </summary>
    private static readonly Vector4 BoardSquare = new(-0.1f, -0.1f, 0f, 0f);
    private static readonly Vector4 NextSquare = new(0f, -0.1f, 0.1f, 0f);
    /// <summary>
    /// Covers all the piece rectangles, so a dirty area that wrongly took in the room would show as
    /// -1 to 1.
    /// </summary>
    private static readonly Vector4 Room = new(-1f, -1f, 1f, 1f);

    /// <summary>A room and two pieces drawn once into the map for box 1.</summary>
    private static (ShadowCasterMemory Memory, object Room, object PieceA, object PieceB) Drawn()
    {
        var memory = new ShadowCasterMemory();
        object room = new(), a = new(), b = new();
        // With no kept map there is nothing to patch, so End must answer Whole.
        memory.Begin(1, mapKept: false);
        memory.Note(room, 10, Room);
        memory.Note(a, 20, BoardSquare);
        memory.Note(b, 30, new Vector4(0.5f, 0.5f, 0.6f, 0.6f));
        Assert.Equal(ShadowRedraw.Whole, memory.End());
        return (memory, room, a, b);
    }

    /// <summary>
    /// Public because a public test method takes it as a parameter.
    /// </summary>
    public enum Change { Nothing, PieceMoves, PieceChangesInPlace, PieceCaptured, PieceAppears, BoxMoves, MapLost }

    [Theory]
    [InlineData(Change.Nothing, "None")]
    [InlineData(Change.PieceMoves, "Region")]
    [InlineData(Change.PieceChangesInPlace, "Region")]
    [InlineData(Change.PieceCaptured, "Region")]
    [InlineData(Change.PieceAppears, "Region")]
    [InlineData(Change.BoxMoves, "Whole")]
    [InlineData(Change.MapLost, "Whole")]
    public void OnlyAChangeRedrawsAndOnlyALightChangeRedrawsEverything(Change change, string expectedName)
    {
        var expected = Enum.Parse<ShadowRedraw>(expectedName);
        var (memory, room, a, b) = Drawn();
        // Another box key means another light view, and a lost map holds nothing; both rule out a
        // partial redraw.
        memory.Begin(change == Change.BoxMoves ? 2UL : 1UL, mapKept: change != Change.MapLost);
        memory.Note(room, 10, Room);
        // A capture is told only by leaving the piece out of the frame. A change in place keeps
        // the rectangle and alters just the key, 20 to 21.
        if (change != Change.PieceCaptured)
            memory.Note(a, change is Change.PieceMoves or Change.PieceChangesInPlace ? 21UL : 20UL, change == Change.PieceMoves ? NextSquare : BoardSquare);
        memory.Note(b, 30, new Vector4(0.5f, 0.5f, 0.6f, 0.6f));
        if (change == Change.PieceAppears) memory.Note(new object(), 40, NextSquare);
        Assert.Equal(expected, memory.End());
    }

    [Fact]
    public void TheRegionCoversWhereAMovedPieceWasAndIsAndNothingElse()
    {
        var (memory, room, a, b) = Drawn();
        memory.Begin(1, mapKept: true);
        memory.Note(room, 10, Room);
        memory.Note(a, 21, NextSquare);
        memory.Note(b, 30, new Vector4(0.5f, 0.5f, 0.6f, 0.6f));
        Assert.Equal(ShadowRedraw.Region, memory.End());
        // The union of the old square (-0.1, -0.1, 0, 0) and the new one (0, -0.1, 0.1, 0):
        // smallest minimums and largest maximums.
        Assert.Equal(new Vector4(-0.1f, -0.1f, 0.1f, 0f), memory.Dirty);

        // The next frame, with the piece standing still, keeps the map; a capture then clears its old place.
        memory.Begin(1, mapKept: true);
        memory.Note(room, 10, Room);
        memory.Note(a, 21, NextSquare);
        memory.Note(b, 30, new Vector4(0.5f, 0.5f, 0.6f, 0.6f));
        Assert.Equal(ShadowRedraw.None, memory.End());

        memory.Begin(1, mapKept: true);
        memory.Note(room, 10, Room);
        memory.Note(a, 21, NextSquare);
        Assert.Equal(ShadowRedraw.Region, memory.End());
        Assert.Equal(new Vector4(0.5f, 0.5f, 0.6f, 0.6f), memory.Dirty);

        // Once gone, it is forgotten: it does not dirty the map again.
        memory.Begin(1, mapKept: true);
        memory.Note(room, 10, Room);
        memory.Note(a, 21, NextSquare);
        Assert.Equal(ShadowRedraw.None, memory.End());
    }

    /// <summary>
    /// Edges belong to the rectangle: a left side at 1 touches the unit square's right side and
    /// counts, while 1.01 does not.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 1f, 1f, true)]      // overlapping
    [InlineData(1f, 0f, 2f, 1f, true)]      // touching along an edge
    [InlineData(1.01f, 0f, 2f, 1f, false)]  // beside
    [InlineData(0f, 1.01f, 1f, 2f, false)]  // above
    [InlineData(0.2f, 0.2f, 0.4f, 0.4f, true)] // inside
    public void RectanglesOverlapWhenTheyShareAPoint(float x0, float y0, float x1, float y1, bool overlaps)
    {
        var unit = new Vector4(0f, 0f, 1f, 1f);
        var other = new Vector4(x0, y0, x1, y1);
        Assert.Equal(overlaps, ShadowCasterMemory.Overlaps(unit, other));
        // Asked both ways round, since the answer must not depend on the order of the arguments.
        Assert.Equal(overlaps, ShadowCasterMemory.Overlaps(other, unit));
    }
}
