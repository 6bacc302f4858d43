/*
 * Checks the camera's anchors, its projection blends, touch steering and resets by running
 * ShellHarness frame by frame. Time passes only with frames, and the counts treat sixty of them as
 * one second. Finger and Pinch build callbacks that add touches to the input of a single frame, so
 * a gesture is a run of Frame calls. The rig keeps the angle asked for by input apart from the
 * angle it eases towards that, which is why some checks follow the gesture at once and others
 * first let frames pass.
 */
using Kestrin.Chess.Platform;
using Kestrin.Chess.Rules;

namespace Kestrin.Chess.Game.Tests.Shell;

public class CameraRigTests
{
    /// <summary>
    /// Compares the sixteen elements one by one with a tolerance, since blended values carry
    /// rounding, and names the element that differs in the failure message.
    /// </summary>
    private static void SameMatrix(Matrix4x4 expected, Matrix4x4 actual, float tol = 1e-4f)
    {
        for (int r = 0; r < 4; r++)
            for (int c = 0; c < 4; c++)
                Assert.True(MathF.Abs(expected[r, c] - actual[r, c]) <= tol, $"M{r}{c}: expected {expected[r, c]}, got {actual[r, c]}");
    }

    [Fact]
    public void The_camera_starts_under_the_main_menu_anchor_with_its_perspective()
    {
        using var h = new ShellHarness().Started();
        Assert.Equal("cameraParentMainMenu", h.Ctl.cameraRig.cameraObjTransform!.Parent!.Name);
        Assert.Equal(CAMERA_MODE.NORMAL, h.Ctl.cameraRig.cameraMode);
        // A perspective matrix has a zero M44 but a non-zero M43, so both being zero would mean
        // that the matrix was never filled in. An orthographic one has an M44 of 1.
        Assert.False(h.Ctl.cameraRig.perspective.M44 == 0f && h.Ctl.cameraRig.perspective.M43 == 0f);
        Assert.Equal(1f, h.Ctl.cameraRig.ortho.M44);
    }

    [Theory]
    [InlineData(CAMERA_MODE.MAIN_MENU, "cameraParentMainMenu")]
    [InlineData(CAMERA_MODE.NORMAL, "cameraParentInGame")]
    [InlineData(CAMERA_MODE.TOP, "cameraParentTop")]
    [InlineData(CAMERA_MODE.CUSTOMIZE, "cameraParentCustomize")]
    [InlineData(CAMERA_MODE.BOARD_CUSTOMIZE, "cameraParentBoardCustomize")]
    public void Each_mode_puts_the_camera_under_its_anchor_without_moving_it(CAMERA_MODE mode, string anchor)
    {
        using var h = new ShellHarness().Started();
        var cam = h.Ctl.cameraRig.cameraObjTransform!;
        // The world position is kept from before the switch, because a change of parent must not
        // make the picture jump; only the local offset is eased away afterwards.
        var before = cam.Position;
        h.Ctl.cameraSwitchMode(mode);
        Assert.Equal(anchor, cam.Parent!.Name);
        Assert.True(Vector3.Distance(before, cam.Position) < 1e-3f);
        // Three seconds are given for the glide. NORMAL is exempt from the check that the camera
        // ends at its anchor's origin.
        h.Frames(60 * 3);
        // Then it glides to its place under the anchor.
        if (mode != CAMERA_MODE.NORMAL) Assert.True(cam.LocalPosition.Length() < 0.05f, cam.LocalPosition.ToString());
    }

    [Fact]
    public void The_top_view_is_orthographic_after_half_a_second_and_perspective_returns_over_five()
    {
        using var h = new ShellHarness().Started();
        // Six seconds outlast the five second blend to perspective, so the switch to the top view
        // starts from a settled matrix.
        h.Frames(60 * 6);
        h.Ctl.cameraSwitchMode(CAMERA_MODE.TOP);
        // After 27 frames, or 0.45 seconds, the half-second blend is still under way; five more
        // make about 0.53 seconds and it has ended.
        h.Frames(27);
        Assert.NotEqual(h.Ctl.cameraRig.ortho, h.Camera.ProjectionMatrix);
        h.Frames(5);
        SameMatrix(h.Ctl.cameraRig.ortho, h.Camera.ProjectionMatrix);

        h.Ctl.cameraSwitchMode(CAMERA_MODE.NORMAL);
        // Four seconds are short of the five second blend, and 62 more frames bring the total to
        // 302, just over it.
        h.Frames(60 * 4);
        Assert.NotEqual(h.Ctl.cameraRig.perspective, h.Camera.ProjectionMatrix);
        h.Frames(62);
        SameMatrix(h.Ctl.cameraRig.perspective, h.Camera.ProjectionMatrix);
    }

    [Fact]
    public void A_switch_during_a_blend_starts_from_the_partly_blended_matrix()
    {
        using var h = new ShellHarness().Started();
        h.Frames(60 * 6);
        h.Ctl.cameraSwitchMode(CAMERA_MODE.TOP);
        // Fifteen frames are a quarter of a second, half of the blend's time, so the matrix must
        // differ from both ends.
        h.Frames(15);
        var partial = h.Camera.ProjectionMatrix;
        Assert.NotEqual(h.Ctl.cameraRig.perspective, partial);
        Assert.NotEqual(h.Ctl.cameraRig.ortho, partial);

        h.Ctl.cameraSwitchMode(CAMERA_MODE.NORMAL);
        // The first frame covers Step / 5 of the way, about 1/300. A blend restarted from the full
        // orthographic matrix would give clearly different elements.
        h.Frames(1);
        // One frame into a five second blend: still next to where the first blend was stopped.
        var expected = CameraRig.MatrixLerp(partial, h.Ctl.cameraRig.perspective, ShellHarness.Step / 5f);
        SameMatrix(expected, h.Camera.ProjectionMatrix, 1e-3f);
    }

    [Fact]
    public void MatrixLerp_clamps_its_time()
    {
        var a = Matrix4x4.Identity;
        var b = Matrix4x4.CreateScale(3f);
        Assert.Equal(b, CameraRig.MatrixLerp(a, b, 2f));
        Assert.Equal(a, CameraRig.MatrixLerp(a, b, -1f));
        // M11 runs from 1 to 3, so halfway it is 1 + 2 * 0.5 = 2. Without the clamp, the times 2
        // and -1 above would run past the ends to 5 and -1.
        Assert.Equal(2f, CameraRig.MatrixLerp(a, b, 0.5f).M11);
    }

    /// <summary>
    /// Gives a harness on the game screen with the camera reset; the caller owns it and has to
    /// dispose it. The toss counts as done by default because pinch and yaw are ignored before it.
    /// </summary>
    private static ShellHarness InGame(bool tossDone = true)
    {
        var h = new ShellHarness().Started();
        h.Ctl.session.tossDone = tossDone;
        h.Go(SCREEN.InGame);
        h.Ctl.resetCueAndCamDirection(false, true, true);
        return h;
    }

    /// <summary>
    /// The finger id stays 0, so successive frames read as one finger. The tests keep the position
    /// fixed and express the movement through the delta alone.
    /// </summary>
    private static Action<InputState> Finger(TouchPhase phase, Vector2 pos, Vector2 delta)
        => i => i.AddTouch(new Touch { FingerId = 0, Position = pos, DeltaPosition = delta, DeltaTime = ShellHarness.Step, Phase = phase });

    /// <summary>
    /// Places two fingers evenly around a centre point, with deltas that put them the earlier gap
    /// apart one frame before. For 200 to 260 they stand at x 510 and 770 with deltas of -30 and
    /// 30, so they came from 540 and 740.
    /// </summary>
    private static Action<InputState> Pinch(float before, float now)
        => i =>
        {
            var c = new Vector2(640f, 360f);
            i.AddTouch(new Touch { FingerId = 1, Position = c - new Vector2(now / 2f, 0f), DeltaPosition = new Vector2((before - now) / 2f, 0f), DeltaTime = ShellHarness.Step, Phase = TouchPhase.Moved });
            i.AddTouch(new Touch { FingerId = 2, Position = c + new Vector2(now / 2f, 0f), DeltaPosition = new Vector2((now - before) / 2f, 0f), DeltaTime = ShellHarness.Step, Phase = TouchPhase.Moved });
        };

    [Fact]
    public void Pinch_zoom_stays_within_its_limits_and_apart_brings_the_camera_closer()
    {
        using var h = InGame();
        h.Frame(Pinch(200f, 260f));
        Assert.True(h.Ctl.cameraRig.camDistance < CameraRig.CAMERA_DISTANCE_DEFAULT);
        // Each frame claims the same large spread again, which pushes far past the limit; exact
        // equality then shows that the distance is clamped and does not merely come close.
        for (int i = 0; i < 50; i++) h.Frame(Pinch(100f, 900f));
        Assert.Equal(CameraRig.CAMERA_DISTANCE_MIN, h.Ctl.cameraRig.camDistance);
        for (int i = 0; i < 50; i++) h.Frame(Pinch(900f, 100f));
        Assert.Equal(CameraRig.CAMERA_DISTANCE_MAX, h.Ctl.cameraRig.camDistance);
    }

    [Fact]
    public void A_drag_turns_the_view_and_the_pitch_stays_within_its_limits()
    {
        using var h = InGame();
        float yaw0 = h.Ctl.cameraRig.inputToRotValue.X;
        var p = new Vector2(400f, 300f);
        h.Frame(Finger(TouchPhase.Began, p, Vector2.Zero));
        for (int i = 0; i < 10; i++) h.Frame(Finger(TouchPhase.Moved, p, new Vector2(20f, 0f)));
        Assert.True(h.Ctl.cameraRig.inputToRotTarget.X > yaw0 + 5f);

        // The finger goes down anew so that the vertical drag starts as a gesture of its own.
        h.Frame(Finger(TouchPhase.Began, p, Vector2.Zero));
        for (int i = 0; i < 60; i++) h.Frame(Finger(TouchPhase.Moved, p, new Vector2(0f, 40f)));
        Assert.Equal(CameraRig.CAMERA_Y_MIN, h.Ctl.cameraRig.inputToRotValue.Y);
        // A positive vertical delta lowers the pitch and a negative one raises it. This run has
        // twice as many frames because it must cross the whole range from the minimum.
        for (int i = 0; i < 120; i++) h.Frame(Finger(TouchPhase.Moved, p, new Vector2(0f, -40f)));
        Assert.Equal(CameraRig.CAMERA_Y_MAX, h.Ctl.cameraRig.inputToRotValue.Y);
        h.Frames(60);
        // The camera's own pitch follows the input value with a delay, so it gets another second
        // and half a degree of slack.
        Assert.InRange(h.Ctl.cameraRig.camParentRotValueY, CameraRig.CAMERA_Y_MAX - 0.5f, CameraRig.CAMERA_Y_MAX + 0.01f);
    }

    [Fact]
    public void Before_the_toss_neither_pinch_nor_yaw_acts_but_the_pitch_still_settles()
    {
        using var h = InGame(tossDone: false);
        float yaw = h.Ctl.cameraRig.inputToRotValue.X;
        // The pitch is pushed off its place so that there is something to settle; it must come
        // back to about 40 although the toss is still open.
        h.Ctl.cameraRig.camParentRotValueY = 60f;
        var p = new Vector2(400f, 300f);
        h.Frame(Finger(TouchPhase.Began, p, Vector2.Zero));
        for (int i = 0; i < 10; i++) h.Frame(Finger(TouchPhase.Moved, p, new Vector2(30f, 0f)));
        for (int i = 0; i < 10; i++) h.Frame(Pinch(100f, 600f));
        h.Frames(60);
        Assert.Equal(yaw, h.Ctl.cameraRig.inputToRotValue.X);
        Assert.Equal(CameraRig.CAMERA_DISTANCE_DEFAULT, h.Ctl.cameraRig.camDistance);
        Assert.InRange(h.Ctl.cameraRig.camParentRotValueY, 39.5f, 40.5f);
    }

    [Fact]
    public void With_the_camera_lock_drags_do_not_turn_the_view()
    {
        using var h = InGame();
        h.Ctl.settings.cameraLockEnabled = true;
        // The target is compared because it is what a horizontal drag changes in the tests without
        // the lock.
        float yaw = h.Ctl.cameraRig.inputToRotTarget.X;
        var p = new Vector2(400f, 300f);
        h.Frame(Finger(TouchPhase.Began, p, Vector2.Zero));
        for (int i = 0; i < 10; i++) h.Frame(Finger(TouchPhase.Moved, p, new Vector2(30f, 0f)));
        Assert.Equal(yaw, h.Ctl.cameraRig.inputToRotTarget.X);
    }

    [Fact]
    public void A_flick_coasts_out_after_the_finger_lifts()
    {
        using var h = InGame();
        var p = new Vector2(400f, 300f);
        h.Frame(Finger(TouchPhase.Began, p, Vector2.Zero));
        for (int i = 0; i < 3; i++) h.Frame(Finger(TouchPhase.Moved, p, new Vector2(60f, 0f)));
        // The finger lifts with a zero delta, so the coasting has to come from the speed of the
        // moves before it.
        h.Frame(Finger(TouchPhase.Ended, p, Vector2.Zero));
        Assert.True(h.Ctl.cameraRig.camEasingActive);
        float target = h.Ctl.cameraRig.inputToRotTarget.X;
        h.Frames(5);
        Assert.True(h.Ctl.cameraRig.inputToRotTarget.X > target);
        // Ten seconds let the coasting die out, and the speed left over must be exactly zero, or
        // the view would keep creeping.
        h.Frames(600);
        Assert.False(h.Ctl.cameraRig.camEasingActive);
        Assert.Equal(0f, h.Ctl.cameraRig.inputValues.X);
    }

    /// <summary>
    /// The human side decides the yaw, 180 for PLAYER_1 and 0 for PLAYER_2, whichever colour player
    /// 1 has. Solo is the exception: it keeps 180 even with PLAYER_2 set.
    /// </summary>
    [Theory]
    [InlineData(MODE_TYPE.SINGLE_PLAYER, true, TURN.PLAYER_1, 180f)]
    [InlineData(MODE_TYPE.SINGLE_PLAYER, false, TURN.PLAYER_2, 0f)]
    [InlineData(MODE_TYPE.TWO_PLAYER, true, TURN.PLAYER_2, 0f)]
    [InlineData(MODE_TYPE.TWO_PLAYER, false, TURN.PLAYER_1, 180f)]
    [InlineData(MODE_TYPE.SOLO, false, TURN.PLAYER_2, 180f)]
    public void A_reset_faces_the_side_the_person_plays(MODE_TYPE mode, bool player1White, TURN human, float yaw)
    {
        using var h = InGame();
        h.Ctl.session.modeType = mode;
        h.Ctl.session.player1isWhite = player1White;
        h.Ctl.session.cgManager!.humanPlayerSide = human;
        // Distance and pitch are moved off their defaults first, since otherwise the checks below
        // would pass even if the reset did nothing.
        h.Ctl.cameraRig.camDistance = 30f;
        h.Ctl.cameraRig.inputToRotValue.Y = 66f;
        h.Ctl.resetCueAndCamDirection(true, true, true);
        Assert.Equal(yaw, h.Ctl.cameraRig.inputToRotValue.X);
        // Value and target must agree after a reset; with a difference between them the view would
        // go on turning by itself.
        Assert.Equal(yaw, h.Ctl.cameraRig.inputToRotTarget.X);
        Assert.Equal(CameraRig.CAMERA_DISTANCE_DEFAULT, h.Ctl.cameraRig.camDistance);
        Assert.Equal(CameraRig.CAMERA_Y_DEFAULT, h.Ctl.cameraRig.inputToRotValue.Y);
        Assert.Equal("cameraParentInGame", h.Ctl.cameraRig.cameraObjTransform!.Parent!.Name);
    }

    [Fact]
    public void Turn_orientation_flips_the_screen_in_a_two_player_game_in_3d()
    {
        using var h = InGame();
        h.Ctl.settings.turnOrientationEnabled = true;
        h.Ctl.session.modeType = MODE_TYPE.TWO_PLAYER;
        h.Ctl.session.cgManager!.humanPlayerSide = TURN.PLAYER_2;
        h.Ctl.resetCueAndCamDirection(false, false, false);
        Assert.Equal(ScreenOrientation.LandscapeRight, h.Services.App.Orientation);
        h.Ctl.session.cgManager.humanPlayerSide = TURN.PLAYER_1;
        h.Ctl.resetCueAndCamDirection(false, false, false);
        Assert.Equal(ScreenOrientation.LandscapeLeft, h.Services.App.Orientation);
        // With the option off, the same PLAYER_2 turn that flipped the screen before leaves it at
        // LandscapeLeft.
        h.Ctl.settings.turnOrientationEnabled = false;
        h.Ctl.session.cgManager.humanPlayerSide = TURN.PLAYER_2;
        h.Ctl.resetCueAndCamDirection(false, false, false);
        Assert.Equal(ScreenOrientation.LandscapeLeft, h.Services.App.Orientation);
    }

    [Fact]
    public void Holding_the_camera_button_resets_the_3d_view_and_swallows_the_click()
    {
        using var h = InGame();
        h.Ctl.cameraRig.camDistance = 33f;
        h.Ctl.cameraBtnOnPointerDown();
        // 65 frames are just over a second and count as a hold, while the ten frames of the next
        // press are a tap. The click comes after the release, so the hold must be remembered until
        // then, and for that one click only.
        h.Frames(65);
        h.Ctl.cameraBtnOnPointerUp();
        h.Ctl.onClickCameraBtn();
        Assert.Equal(CameraRig.CAMERA_DISTANCE_DEFAULT, h.Ctl.cameraRig.camDistance);
        Assert.Equal(CAMERA_MODE.NORMAL, h.Ctl.cameraRig.cameraMode);

        h.Ctl.cameraBtnOnPointerDown();
        h.Frames(10);
        h.Ctl.cameraBtnOnPointerUp();
        h.Ctl.onClickCameraBtn();
        Assert.Equal(CAMERA_MODE.TOP, h.Ctl.cameraRig.cameraMode);
        Assert.Equal(CAMERA_MODE.TOP, h.Ctl.cameraRig.cameraPrevMode);
        Assert.Equal("cameraParentTop", h.Ctl.cameraRig.cameraObjTransform!.Parent!.Name);

        // In the top view the hold does nothing and the click toggles back.
        h.Ctl.cameraBtnOnPointerDown();
        h.Frames(65);
        h.Ctl.cameraBtnOnPointerUp();
        h.Ctl.onClickCameraBtn();
        Assert.Equal(CAMERA_MODE.NORMAL, h.Ctl.cameraRig.cameraMode);
    }

    [Fact]
    public void The_main_menu_sway_keeps_its_phase_across_visits()
    {
        using var h = new ShellHarness().Started();
        h.Frames(120);
        float phase = h.Ctl.cameraRig.cameraAnimSpeed;
        Assert.True(phase > 0f);
        h.Ctl.cameraSwitchMode(CAMERA_MODE.NORMAL);
        h.Frames(60);
        // Despite its name cameraAnimSpeed accumulates like a phase: it stands still outside the
        // main menu. One frame after the return it must exceed the old value, which a restart from
        // zero could not reach after two seconds of sway.
        Assert.Equal(phase, h.Ctl.cameraRig.cameraAnimSpeed);
        h.Ctl.cameraSwitchMode(CAMERA_MODE.MAIN_MENU);
        h.Frames(1);
        Assert.True(h.Ctl.cameraRig.cameraAnimSpeed > phase);
    }
}
