/*
 * Runs the controller for a few frames on a scene from SharedFurnishings, then compares piece
 * positions with the board's places and checks the facing of two knights. Preferences must be
 * seeded before NewGameScene, because that call also fits the controller into the scene.
 */
using Kestrin.Chess.Platform;

namespace Kestrin.Chess.Game.Tests.Content;

/// <summary>The controller started on the generated scene lays out the start position on the board's places.</summary>
public sealed class StartPositionTests
{
    [Fact]
    public void The_start_position_stands_on_its_squares_with_white_knights_facing_black()
    {
        using var services = PlatformServices.CreateHeadless();
        services.Prefs.SetInt("startupCounter", 10);
        var scene = SharedFurnishings.NewGameScene(services);
        // Half a second of game time; each round opens the input frame and advances the clock
        // before the scene ticks.
        for (int i = 0; i < 30; i++)
        {
            services.Input.BeginFrame();
            services.AdvanceFrame(1f / 60f);
            scene.Tick();
        }

        var pieces = scene.Find("PiecesParent")!;
        Assert.Equal(32, pieces.ChildCount);
        float height = scene.Find("BoardPlaces")!.Position.Y;
        foreach (var square in new[] { "a1", "e1", "h1", "b1", "d2", "a8", "e8", "g8", "c7", "h7" })
        {
            var piece = pieces.Find("Piece_" + square);
            Assert.NotNull(piece);
            Assert.True(piece!.ActiveInHierarchy);
            var place = scene.Find("BoardPlaces/Place_" + square)!.Position;
            Assert.Equal(place.X, piece.Position.X, 3);
            Assert.Equal(place.Z, piece.Position.Z, 3);
            Assert.Equal(height, piece.Position.Y, 3);
        }

        // A knight's head looks along its model's +z; each side's knights look towards the other side.
        var whiteKnight = pieces.Find("Piece_b1")!.Find("innerMesh")!;
        var blackKnight = pieces.Find("Piece_g8")!.Find("innerMesh")!;
        var towardsBlack = scene.Find("BoardPlaces/Place_b8")!.Position - scene.Find("BoardPlaces/Place_b1")!.Position;
        // A positive dot product means less than 90 degrees from the direction b1 to b8, a
        // negative one more.
        Assert.True(Vector3.Dot(whiteKnight.Forward, towardsBlack) > 0f);
        Assert.True(Vector3.Dot(blackKnight.Forward, towardsBlack) < 0f);
    }
}
