using Kestrin.Chess.Platform;

namespace Kestrin.Chess.Game.Tests.Content;

/// <summary>
/// A screen point on a square, cast back through the camera with the platform's own projection maths, hits
/// that square's place: from the in-game view, the top view and the main-menu view.
/// </summary>
public sealed class BoardRayTests(GeneratedScene generated) : IClassFixture<GeneratedScene>
{
    private const int PlacesMask = 1 << 8;
    private readonly Scene scene = generated.Scene;

    public enum View { InGameWhite, InGameBlack, Top, MainMenu }

    /// <summary>Puts the scene camera where the rig settles it for a view, with that view's projection.</summary>
    private Camera PlaceCamera(View view)
    {
        // Found by its component: an earlier case may have parented it under an anchor.
        var cam = scene.Cameras[0];
        var camObj = cam.Owner;
        cam.ResetProjectionMatrix();
        switch (view)
        {
            case View.InGameWhite:
            case View.InGameBlack:
                {
                    var anchor = scene.Find("cameraParentInGame")!;
                    anchor.Position = scene.Find("mainScriptObj")!.Position;
                    anchor.EulerAngles = new Vector3(40f, view == View.InGameWhite ? 180f : 0f, 0f);
                    camObj.SetParent(anchor, false);
                    camObj.LocalPosition = new Vector3(0f, -0.11f, -19f);
                    camObj.LocalRotation = Quaternion.Identity;
                    break;
                }
            case View.Top:
                camObj.SetParent(scene.Find("cameraParentTop"), false);
                camObj.LocalPosition = Vector3.Zero;
                camObj.LocalRotation = Quaternion.Identity;
                float aspect = 1280f / 720f;
                cam.ProjectionMatrix = MatrixMath.Ortho(-5f * aspect, 5f * aspect, -5f, 5f, 5f, 1000f);
                break;
            default:
                camObj.SetParent(scene.Find("cameraParentMainMenu"), false);
                camObj.LocalPosition = Vector3.Zero;
                camObj.LocalRotation = Quaternion.Identity;
                break;
        }
        return cam;
    }

    private Vector3 SquarePoint(int file, int rank, Vector2 offset)
    {
        var place = scene.Find("BoardPlaces/Place_" + (char)('a' + file) + (char)('1' + rank))!;
        return place.Position + new Vector3(offset.X, 0f, offset.Y);
    }

    public static TheoryData<View> Views() => new() { View.InGameWhite, View.InGameBlack, View.Top, View.MainMenu };

    [Theory]
    [MemberData(nameof(Views))]
    public void A_point_on_each_square_finds_that_square(View view)
    {
        var cam = PlaceCamera(view);
        // The centre and a point near a corner of each square (pieces are tapped anywhere on their square).
        var offsets = new[] { Vector2.Zero, new Vector2(0.36f, -0.33f), new Vector2(-0.34f, 0.35f) };
        var misses = new List<string>();
        for (int file = 0; file < 8; file++)
            for (int rank = 0; rank < 8; rank++)
                foreach (var off in offsets)
                {
                    string name = "Place_" + (char)('a' + file) + (char)('1' + rank);
                    var screen = cam.WorldToScreenPoint(SquarePoint(file, rank, off));
                    Assert.InRange(screen.X, 0f, 1280f);
                    Assert.InRange(screen.Y, 0f, 720f);
                    Assert.True(screen.Z > 0f);
                    var ray = cam.ScreenPointToRay(new Vector2(screen.X, screen.Y));
                    bool hit = scene.Physics.Raycast(ray, 1000f, PlacesMask, out var info);
                    if (!hit || info.Object!.Name != name) misses.Add(name + (hit ? " hit " + info.Object!.Name : " missed"));
                }
        Assert.Empty(misses);
    }

    [Theory]
    [InlineData(View.InGameWhite, true)]
    [InlineData(View.InGameBlack, false)]
    [InlineData(View.Top, true)]
    public void The_player_to_move_sees_their_own_side_at_the_bottom(View view, bool whiteAtBottom)
    {
        var cam = PlaceCamera(view);
        var a1 = cam.WorldToScreenPoint(SquarePoint(0, 0, Vector2.Zero));
        var h1 = cam.WorldToScreenPoint(SquarePoint(7, 0, Vector2.Zero));
        var a8 = cam.WorldToScreenPoint(SquarePoint(0, 7, Vector2.Zero));
        // Screen y grows upwards: rank 1 is nearer the bottom and file a on the left for White.
        Assert.Equal(whiteAtBottom, a1.Y < a8.Y);
        Assert.Equal(whiteAtBottom, a1.X < h1.X);
    }

    [Fact]
    public void The_top_view_looks_straight_down_on_the_whole_board()
    {
        var cam = PlaceCamera(View.Top);
        Assert.True(Vector3.Dot(cam.Owner.Forward, -Vector3.UnitY) > 0.9999f);
        var centre = cam.WorldToScreenPoint(scene.Find("BoardPlaces")!.Position);
        Assert.Equal(640f, centre.X, 1f);
        Assert.Equal(360f, centre.Y, 1f);
    }
}
