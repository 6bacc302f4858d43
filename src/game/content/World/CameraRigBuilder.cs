using System.Numerics;
using Kestrin.Chess.Platform;
using static Kestrin.Chess.Game.Content.World.SceneKit;

namespace Kestrin.Chess.Game.Content.World;

/// <summary>
/// The scene camera and the five anchors the camera rig moves it between, and the controller's own object
/// (the point the in-game view orbits).
/// </summary>
public static class CameraRigBuilder
{
    public const float FieldOfView = 34f;
    public const float NearClip = 0.3f;
    public const float FarClip = 400f;

    /// <summary>Where the in-game view orbits: the middle of the board, a little above the squares.</summary>
    public static readonly Vector3 BoardFocus = new(0f, 0.35f, 0f);

    public static void Build(Scene scene)
    {
        var camObj = Node(scene, ScenePaths.Camera);
        var cam = camObj.AddComponent<Camera>();
        cam.FieldOfView = FieldOfView;
        cam.NearClip = NearClip;
        cam.FarClip = FarClip;
        cam.ClearFlags = CameraClear.SolidColor;
        cam.BackgroundColor = new Color(0.07f, 0.07f, 0.08f);
        camObj.Position = new Vector3(1.6f, 7.1f, -7.5f);
        camObj.EulerAngles = new Vector3(0, 180, 0);

        // Each menu view leaves the left third of the screen, where the menu panels stand, to the room.
        Anchor(scene, ScenePaths.CameraAnchorMainMenu, new Vector3(-17f, 8f, 19f), new Vector3(14.25f, -5f, -6.5f));
        var inGame = Node(scene, ScenePaths.CameraAnchorInGame, null, BoardFocus);
        inGame.EulerAngles = new Vector3(40, 180, 0);
        // The top view looks straight down with Black's side (-z) at the top of the screen.
        var top = Node(scene, ScenePaths.CameraAnchorTop, null, new Vector3(0, 20f, 0));
        top.EulerAngles = new Vector3(90, 180, 0);
        Anchor(scene, ScenePaths.CameraAnchorCustomize, new Vector3(22f, 16f, 32f), new Vector3(9.75f, 1.75f, 5f));
        Anchor(scene, ScenePaths.CameraAnchorBoardCustomize, new Vector3(7.5f, 11.5f, 17f), new Vector3(-0.25f, -6f, -13.5f));

        Node(scene, ScenePaths.Controller, null, BoardFocus);
    }

    private static void Anchor(Scene scene, string name, Vector3 position, Vector3 lookAt)
    {
        var o = Node(scene, name, null, position);
        o.LookAt(lookAt);
    }
}
