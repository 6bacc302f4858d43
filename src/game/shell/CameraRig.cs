/*
 * Moves one camera between anchor objects in the scene and builds its projection. connect and
 * findObjects come first, then placeForMainMenu, which prepares the matrices before the first
 * switch. In the frame tick, cameraInputUpdate turns touches into yaw and pitch for the in-game
 * anchor, and cameraPlacementUpdate eases the camera toward its place under whichever anchor is
 * its parent. Switching modes reparents the camera and blends the projection. The blend sequence
 * and the top view's turn fit both write the shared lens field, so the fit waits until the blend's
 * end time.
 */
using System.Collections;
using System.Numerics;
using Kestrin.Chess.Game.Content;
using Kestrin.Chess.Game.Options;
using Kestrin.Chess.Game.Session;
using Kestrin.Chess.Platform;

namespace Kestrin.Chess.Game.Shell;

/// <summary>The camera rig: five anchors, projection blends, menu sway, orbit, pitch and zoom of the game view.</summary>
public sealed class CameraRig(Component host, BoardFraming framing, GameSound sound) : GamePart(host)
{
    /// <summary>
    /// These three are null until connect runs; cameraInputUpdate, the top view's placement and the
    /// camera button read them without a null test.
    /// </summary>
    private PiecePresentation pieces = null!;
    private GameSession session = null!;
    private GameSettings settings = null!;

    /// <summary>Hands over the parts built after this one.</summary>
    public void connect(PiecePresentation pieces, GameSession session, GameSettings settings)
    {
        this.pieces = pieces;
        this.session = session;
        this.settings = settings;
    }

    /// <summary>
    /// Pitch in degrees. turnTheInGameAnchor clamps to the minimum and maximum in each call, even
    /// while the camera is locked.
    /// </summary>
    public const float CAMERA_Y_DEFAULT = 40f;
    public const float CAMERA_Y_MIN = 20f;
    public const float CAMERA_Y_MAX = 70f;
    public const float CAMERA_DISTANCE_DEFAULT = 19f;
    public const float CAMERA_DISTANCE_MIN = 15f;
    public const float CAMERA_DISTANCE_MAX = 45f;
    public const float orthoSize = 5f;
    public const float near = 5f;
    public const float far = 1000f;
    public const float screenRefWidth = 480f;
    public const float touchDeviderPlatformWise = 15f;

    public SceneObject? cameraObjTransform;
    public Camera? cameraObjCamera;
    public SceneObject? camParentObjMainMenuTransform;
    public SceneObject? camParentObjInGameTransform;
    public SceneObject? camParentObjTopTransform;
    public SceneObject? camParentObjCustomizeTransform;
    public SceneObject? camParentObjBoardCustomizeTransform;
    public SceneObject? thisTransform;

    /// <summary>
    /// The view the game is in, which cameraSwitchMode does not change: placing the camera under
    /// the menu anchor leaves this value as it was. Code that needs the camera's actual place
    /// compares its parent instead.
    /// </summary>
    public CAMERA_MODE cameraMode = CAMERA_MODE.NORMAL;
    /// <summary>
    /// resetCueAndCamDirection copies this back into cameraMode, so it has to be updated whenever a
    /// change of view should last, as onClickCameraBtn does.
    /// </summary>
    public CAMERA_MODE cameraPrevMode = CAMERA_MODE.NORMAL;
    public float camDistance = CAMERA_DISTANCE_DEFAULT;
    public Quaternion camParentRotation = Quaternion.Identity;
    public float camParentRotValueY = 45f;
    public float camParentRotVelY;
    public Vector3 camParentPosVel;
    public bool camCanRotate = true;
    public bool camEasingActive;
    /// <summary>
    /// Velocity that SmoothDamp carries from frame to frame. The anchors share it, so a switch in
    /// mid-glide starts from the present speed.
    /// </summary>
    public Vector3 camLocalPosVel;
    public Vector3 camLocalRotVel;
    /// <summary>
    /// Holds the phase of the menu sway in radians, not a speed. It grows by 0.18 per second, so
    /// one full loop takes about 35 seconds.
    /// </summary>
    public float cameraAnimSpeed;
    public Vector3 camParentMainMenuStartPos;
    public Vector3 camParentMainMenuStartRot;
    public float touchSpeed;
    public Touch touchDataMove;
    public Touch touchDataZoom0;
    public Touch touchDataZoom1;
    /// <summary>
    /// Degrees per frame, not per second: X is added to the yaw target and Y subtracted from the
    /// pitch in each tick until something sets them to zero.
    /// </summary>
    public Vector2 inputValues;
    /// <summary>
    /// X is the yaw and Y the pitch, both in degrees. Yaw eases toward inputToRotTarget, while
    /// pitch is changed here directly and smoothed later through camParentRotValueY.
    /// </summary>
    public Vector2 inputToRotValue = new(0f, CAMERA_Y_DEFAULT);
    public Vector2 inputToRotTarget = new(0f, CAMERA_Y_DEFAULT);
    public Vector2 inputToRotVel;
    public Matrix4x4 ortho;
    public Matrix4x4 perspective;
    public float orthoAspect = 16f / 9f;
    public float screenWidth = 1280f;
    public float screenHeight = 720f;
    public float screenMul = 1280f / screenRefWidth;
    public float sensitivityValue = 1f;
    public bool doNormalCameraBtnAction = true;

    // End of the running projection blend, in game time; the top view's turn fit waits for it.
    private float projectionBlendEnd;
    // The camera's own projection (perspective, top view or a blend of them); the board's framing goes on top.
    private Matrix4x4 lens = Matrix4x4.Identity;

    /// <summary>The menu camera and the game camera the message box's yes switches; both set in the scene.</summary>
    public SceneObject? maincamera;
    public SceneObject? gamecamera;

    /// <summary>The window's size, when the platform knows it, sets the aspect of the top view.</summary>
    public void takeScreenSize(IApplication app)
    {
        // A size of zero or less keeps the previous values. The new size reaches the projection
        // when cameraMatrixInit next runs.
        if (app.ScreenWidth <= 0 || app.ScreenHeight <= 0) return;
        screenWidth = app.ScreenWidth;
        screenHeight = app.ScreenHeight;
    }

    public void resetPitch()
    {
        // Value and target are set together; with the target left behind, the yaw would drift back
        // toward it.
        inputToRotValue = new Vector2(0f, CAMERA_Y_DEFAULT);
        inputToRotTarget = new Vector2(0f, CAMERA_Y_DEFAULT);
    }

    /// <summary>
    /// An object that is not found stays null, and the methods that use it skip their work for it.
    /// </summary>
    public void findObjects()
    {
        cameraObjTransform = Scene.Find(ScenePaths.Camera);
        cameraObjCamera = cameraObjTransform?.GetComponent<Camera>();
        camParentObjMainMenuTransform = Scene.Find(ScenePaths.CameraAnchorMainMenu);
        camParentObjInGameTransform = Scene.Find(ScenePaths.CameraAnchorInGame);
        camParentObjTopTransform = Scene.Find(ScenePaths.CameraAnchorTop);
        camParentObjCustomizeTransform = Scene.Find(ScenePaths.CameraAnchorCustomize);
        camParentObjBoardCustomizeTransform = Scene.Find(ScenePaths.CameraAnchorBoardCustomize);
        thisTransform = Owner;
        // One camera renders both the menus and the game here.
        maincamera ??= cameraObjTransform;
        // messageBoxOnYes disables the game camera only if it differs from the main one. When both
        // fall back to the same object, the single camera stays enabled.
        gamecamera ??= cameraObjTransform;
    }

    /// <summary>The camera starts under the main menu's anchor, which sways about where the scene put it.</summary>
    public void placeForMainMenu()
    {
        if (camParentObjMainMenuTransform != null)
        {
            // Recorded before any sway, because the sway is added to this rest pose each frame
            // rather than to the current pose, which would pile up the offsets.
            camParentMainMenuStartPos = camParentObjMainMenuTransform.Position;
            camParentMainMenuStartRot = camParentObjMainMenuTransform.EulerAngles;
        }
        if (cameraObjTransform != null)
        {
            cameraObjTransform.Position = new Vector3(1.6f, 7.1f, -7.5f);
            cameraObjTransform.EulerAngles = new Vector3(0f, 180f, 0f);
        }
        // Must come before the switch, which blends to the perspective matrix computed here.
        cameraMatrixInit();
        cameraSwitchMode(CAMERA_MODE.MAIN_MENU);
    }

    public void cameraMatrixInit()
    {
        if (cameraObjCamera == null) return;
        perspective = cameraObjCamera.ComputeProjection(cameraObjCamera.EffectiveAspect);
        orthoAspect = screenHeight > 0f ? screenWidth / screenHeight : 16f / 9f;
        ortho = orthoOfSize(orthoSize);
        // The null test matters: without it, a camera with no parent would equal a missing top
        // anchor and get the flat projection.
        lens = cameraObjCamera.Owner.Parent == camParentObjTopTransform && camParentObjTopTransform != null ? ortho : perspective;
        applyProjection();
    }

    /// <summary>
    /// size is half the visible height: 5 at 16:9 shows an area 10 high and about 17.8 wide.
    /// </summary>
    private Matrix4x4 orthoOfSize(float size) => MatrixMath.Ortho(-size * orthoAspect, size * orthoAspect, -size, size, near, far);

    private SceneObject? anchorOf(CAMERA_MODE mode) => mode switch
    {
        CAMERA_MODE.MAIN_MENU => camParentObjMainMenuTransform,
        CAMERA_MODE.NORMAL => camParentObjInGameTransform,
        CAMERA_MODE.TOP => camParentObjTopTransform,
        CAMERA_MODE.CUSTOMIZE => camParentObjCustomizeTransform,
        CAMERA_MODE.BOARD_CUSTOMIZE => camParentObjBoardCustomizeTransform,
        _ => null,
    };

    public void cameraSwitchMode(CAMERA_MODE val)
    {
        // Values outside 0 to 4 are ignored, leaving the parent and any running blend untouched.
        if ((int)val < 0 || (int)val > 4) return;
        // Reparenting comes before the blend because applyProjection reads the parent to decide
        // whether the board is being framed. A missing anchor leaves the camera without a parent,
        // and cameraPlacementUpdate then does nothing.
        cameraObjTransform?.SetParent(anchorOf(val), true);
        if (val == CAMERA_MODE.TOP) BlendToMatrix(ortho, 0.5f);
        else BlendToMatrix(perspective, 5f);
    }

    public void BlendToMatrix(Matrix4x4 targetMatrix, float duration)
    {
        // Ends a running blend first, or two sequences would write lens in the same frames.
        StopAllSequences();
        // A blend to the matrix in use changes nothing (the turn switch asks for one); skipping it lets the top
        // view's turn fit act at once.
        if (cameraObjCamera == null || lens == targetMatrix) return;
        projectionBlendEnd = Scene.Clock.Time + duration;
        StartSequence(LerpFromTo(lens, targetMatrix, duration));
    }

    public IEnumerator LerpFromTo(Matrix4x4 src, Matrix4x4 dest, float duration)
    {
        float startTime = Scene.Clock.Time;
        // A duration of zero skips the loop, so the target is applied at once and the division is
        // never reached.
        while (Scene.Clock.Time - startTime < duration)
        {
            lens = MatrixLerp(src, dest, (Scene.Clock.Time - startTime) / duration);
            applyProjection();
            yield return null;
        }
        // The loop stops short of the end, so the exact target is stored here. BlendToMatrix
        // compares matrices for equality and would otherwise not recognise that the target is
        // already in use.
        lens = dest;
        applyProjection();
    }

    /// <summary>
    /// Blends element by element. In a 0.5 second blend, 0.125 seconds gives t = 0.25, a quarter of
    /// the way; times beyond the end are clamped to the target.
    /// </summary>
    public static Matrix4x4 MatrixLerp(Matrix4x4 from, Matrix4x4 to, float time)
    {
        float t = Math.Clamp(time, 0f, 1f);
        return from + (to - from) * t;
    }

    public void setCameraLocalRotSmooth(float timeVal) => smoothCameraLocalAngles(timeVal, false);

    public void setCameraLocalRotTopSmooth180(float timeVal) => smoothCameraLocalAngles(timeVal, true);

    private void smoothCameraLocalAngles(float timeVal, bool rollTo180)
    {
        if (cameraObjTransform == null) return;
        float dt = Scene.Clock.DeltaTime;
        Vector3 a = cameraObjTransform.LocalEulerAngles;
        float vx = camLocalRotVel.X, vy = camLocalRotVel.Y, vz = camLocalRotVel.Z;
        // The goal of 0.00001 lies below the 0.0001 threshold, so an angle that has settled is no
        // longer stepped. An axis skipped this way keeps its stored velocity.
        if (a.X > 0.0001f) a.X = SmoothDamp.StepAngle(a.X, 0.00001f, ref vx, timeVal, dt);
        if (a.Y > 0.0001f) a.Y = SmoothDamp.StepAngle(a.Y, 0.00001f, ref vy, timeVal, dt);
        // No threshold here, since the roll usually starts at zero and has to leave it to reach
        // 180.
        if (rollTo180) a.Z = SmoothDamp.StepAngle(a.Z, 180f, ref vz, timeVal, dt);
        else if (a.Z > 0.0001f) a.Z = SmoothDamp.StepAngle(a.Z, 0.00001f, ref vz, timeVal, dt);
        camLocalRotVel = new Vector3(vx, vy, vz);
        cameraObjTransform.LocalEulerAngles = a;
    }

    /// <summary>
    /// Camera input of the frame tick: a one-finger drag orbits and pitches, two fingers zoom. On the desktop
    /// the host turns right drags, left drags off the board, the arrow keys, the wheel and +/- into these.
    /// </summary>
    public void cameraInputUpdate()
    {
        var touches = Scene.Input.Touches;
        // Any other number of touches adds no new input, but the easing and the anchor's turn
        // below still run. Zoom is left out in the top view, whose placement does not use
        // camDistance.
        if (touches.Count == 1) oneFingerInput(touches[0]);
        else if (touches.Count == 2 && session.tossDone && cameraMode != CAMERA_MODE.TOP) pinchInput(touches[0], touches[1]);
        if (camEasingActive)
        {
            // The glide after a flick shrinks by 4.9 percent per call, regardless of frame time. A
            // release at 2 degrees per frame adds about 39 degrees more before it dies out.
            inputValues.X *= 0.951f;
            if (MathF.Abs(inputValues.X) < 0.0001f)
            {
                inputValues.X = 0f;
                camEasingActive = false;
            }
        }
        turnTheInGameAnchor();
    }

    private void oneFingerInput(in Touch touch)
    {
        touchDataMove = touch;
        switch (touchDataMove.Phase)
        {
            case TouchPhase.Began:
                // A new touch stops a glide that is still running.
                inputValues = Vector2.Zero;
                camEasingActive = false;
                // The host only reports drags that are meant for the camera (right button, or a left
                // drag that began off the board and the interface), so every new drag may turn the view.
                camCanRotate = true;
                break;
            case TouchPhase.Moved:
                if (camCanRotate) dragToInput(touchDataMove);
                break;
            case TouchPhase.Ended:
                // Only a release faster than half a degree per frame glides on. Pitch gets no
                // glide, so Y is cleared either way.
                if (MathF.Abs(inputValues.X) > 0.5f) camEasingActive = true;
                else inputValues.X = 0f;
                inputValues.Y = 0f;
                break;
            default:
                // A finger that rests must clear the input, or its last movement would be added
                // again each frame.
                inputValues = Vector2.Zero;
                break;
        }
    }

    private void pinchInput(in Touch first, in Touch second)
    {
        touchDataZoom0 = first;
        touchDataZoom1 = second;
        // Subtracting each finger's movement gives its previous position, hence the earlier gap
        // between the two.
        float before = Vector2.Distance(touchDataZoom0.Position - touchDataZoom0.DeltaPosition,
            touchDataZoom1.Position - touchDataZoom1.DeltaPosition);
        float now = Vector2.Distance(touchDataZoom0.Position, touchDataZoom1.Position);
        // Spreading the fingers gives a negative delta and brings the camera closer. With
        // screenMul at 1280 / 480, a gap 16 pixels wider gives 16 / 2.667 / 15 * 5 = 2, so
        // distance 19 becomes 17.
        zoomBy((before - now) / screenMul / touchDeviderPlatformWise * 5f);
    }

    /// <summary>Orbit and pitch follow the input, unless the camera is locked or the game has not begun.</summary>
    private void turnTheInGameAnchor()
    {
        float dt = Scene.Clock.DeltaTime;
        if (session.tossDone && cameraMode != CAMERA_MODE.TOP && !settings.cameraLockEnabled)
        {
            inputToRotTarget.X += inputValues.X;
            float vx = inputToRotVel.X;
            inputToRotValue.X = SmoothDamp.StepAngle(inputToRotValue.X, inputToRotTarget.X, ref vx, 0.05f, dt);
            inputToRotVel.X = vx;
            // Pitch changes only on a nearly vertical drag: with X at 1, a Y of 5 tilts the view
            // and a Y of 4 does not. This keeps the tilt steady while orbiting.
            if (MathF.Abs(inputValues.Y) > 4f * MathF.Abs(inputValues.X)) inputToRotValue.Y -= inputValues.Y;
        }
        inputToRotValue.Y = Math.Clamp(inputToRotValue.Y, CAMERA_Y_MIN, CAMERA_Y_MAX);
        // Outside the condition above, so a pitch reset still eases into place while the camera is
        // locked.
        camParentRotValueY = SmoothDamp.StepAngle(camParentRotValueY, inputToRotValue.Y, ref camParentRotVelY, 0.2f, dt);
        camParentRotation = MatrixMath.FromEuler(camParentRotValueY, inputToRotValue.X, 0f);
        if (camParentObjInGameTransform != null) camParentObjInGameTransform.Rotation = camParentRotation;
    }

    private void dragToInput(in Touch t)
    {
        // Speed in pixels per second. With a zero DeltaTime, a moved finger gives infinity, capped
        // to 1000 below, and an unmoved one gives NaN, which leaves the input as it was.
        float speed = t.DeltaPosition.Length() / t.DeltaTime;
        touchSpeed = speed < 1f ? 1f / 120f : MathF.Min(speed, 1000f) / 120f;
        if (float.IsNaN(touchSpeed)) return;
        // Faster drags turn further per pixel. Ten pixels in 1/60 second is 600 per second, so
        // touchSpeed is 5 and the turn is 5 * 10 / 2.667 / 15 = 1.25 degrees. Sensitivity applies
        // after the clamp and can scale the result past 11.
        inputValues.X = sensitivityValue * Math.Clamp(touchSpeed * t.DeltaPosition.X / screenMul / touchDeviderPlatformWise, -11f, 11f);
        inputValues.Y = sensitivityValue * Math.Clamp(touchSpeed * t.DeltaPosition.Y / screenMul / touchDeviderPlatformWise, -11f, 11f);
    }

    private void zoomBy(float delta)
        => camDistance = Math.Clamp(camDistance + delta, CAMERA_DISTANCE_MIN, CAMERA_DISTANCE_MAX);

    /// <summary>Camera placement of the frame tick: the camera glides to its place under its anchor.</summary>
    public void cameraPlacementUpdate()
    {
        var cam = cameraObjTransform;
        if (cam == null) return;
        // The branch follows the actual parent, not cameraMode, which does not cover the menu.
        // Without a parent the projection is left alone too.
        var parent = cam.Parent;
        if (parent == null) return;
        float dt = Scene.Clock.DeltaTime;

        if (parent == camParentObjMainMenuTransform)
        {
            cam.LocalPosition = SmoothDamp.Step(cam.LocalPosition, Vector3.Zero, ref camLocalPosVel, 0.8f, dt);
            setCameraLocalRotSmooth(0.4f);
            if (Scene.Clock.Time > 1.5f)
            {
                float t = cameraAnimSpeed;
                float a = 1.3f * MathF.Sin(t);
                // Equals 0.845 * sin(2t), twice the frequency of a, so the anchor traces a figure
                // eight. Both are zero at t = 0, so the sway starts at the rest pose without a
                // jump.
                float b = 1.3f * MathF.Cos(t) * (1.3f * MathF.Sin(t));
                parent.Position = camParentMainMenuStartPos + new Vector3(a, 0f, 1.8f * b);
                parent.EulerAngles = camParentMainMenuStartRot + new Vector3(a, b, b);
                cameraAnimSpeed += 0.18f * dt;
            }
        }
        else if (parent == camParentObjCustomizeTransform || parent == camParentObjBoardCustomizeTransform)
        {
            cam.LocalPosition = SmoothDamp.Step(cam.LocalPosition, Vector3.Zero, ref camLocalPosVel, 0.3f, dt);
            setCameraLocalRotSmooth(0.3f);
        }
        else if (parent == camParentObjInGameTransform)
        {
            // The camera sits camDistance behind the anchor on its local Z axis, so rotating the
            // anchor orbits the camera. A NaN distance or pitch holds the position, as it would
            // otherwise stay in the smoothed values.
            if (!float.IsNaN(camDistance) && !float.IsNaN(camParentRotValueY))
                cam.LocalPosition = SmoothDamp.Step(cam.LocalPosition, new Vector3(0f, -0.11f, -camDistance), ref camLocalPosVel, 0.3f, dt);
            setCameraLocalRotSmooth(0.3f);
            if (thisTransform != null)
                parent.Position = SmoothDamp.Step(parent.Position, thisTransform.Position, ref camParentPosVel, 0.3f, dt);
        }
        else if (parent == camParentObjTopTransform)
        {
            cam.LocalPosition = SmoothDamp.Step(cam.LocalPosition, Vector3.Zero, ref camLocalPosVel, 0.2f, dt);
            // Roll is stepped first, so that the fit below uses this frame's angle.
            topViewAngles();
            fitTopViewToTurn(cam.LocalEulerAngles.Z);
        }
        applyProjection();
    }

    /// <summary>
    /// While the top view turns with the side to move, the square board's screen height grows up to its
    /// diagonal: the orthographic size grows with it so no corner leaves the screen, and is back to the
    /// usual size once the board is square to the screen again.
    /// </summary>
    private void fitTopViewToTurn(float rollDegrees)
    {
        if (cameraObjCamera == null || Scene.Clock.Time < projectionBlendEnd) return;
        float roll = rollDegrees * MathF.PI / 180f;
        // Height of a turned unit square: 1 at 0 or 180 degrees, 1.366 at 30 and 1.414 at 45,
        // where the size grows from 5 to 7.07.
        float fit = MathF.Abs(MathF.Cos(roll)) + MathF.Abs(MathF.Sin(roll));
        // The margin absorbs rounding near a square angle. Returning the stored ortho itself lets
        // BlendToMatrix see that it is already in use.
        lens = fit > 1.0001f ? orthoOfSize(orthoSize * fit) : ortho;
    }

    /// <summary>The camera's projection: its lens, framed so the interface leaves the board clear (see <see cref="BoardFraming"/>).</summary>
    private void applyProjection()
    {
        if (cameraObjCamera == null) return;
        var parent = cameraObjTransform?.Parent;
        bool onBoard = parent != null && (parent == camParentObjInGameTransform || parent == camParentObjTopTransform);
        // Must run before framing.Matrix is read. The product goes to the camera only and lens
        // stays unframed, so framing does not build up from frame to frame.
        framing.update(cameraObjCamera, lens, onBoard);
        cameraObjCamera.ProjectionMatrix = framing.Matrix * lens;
    }

    /// <summary>
    /// False while there is no cgManager.
    /// </summary>
    private bool humanIsSecondSide => session.cgManager != null && session.cgManager.humanPlayerSide == TURN.PLAYER_2;

    private void topViewAngles()
    {
        switch (session.modeType)
        {
            case MODE_TYPE.SINGLE_PLAYER:
                if (humanIsSecondSide) setCameraLocalRotTopSmooth180(0.2f);
                else setCameraLocalRotSmooth(0.2f);
                break;
            case MODE_TYPE.TWO_PLAYER:
                // With turn orientation on, the roll goes to zero whichever side is to move.
                if (cameraMode != CAMERA_MODE.TOP || settings.turnOrientationEnabled) setCameraLocalRotSmooth(0.2f);
                else if (!pieces.bCurrentlyAnimMoving)
                {
                    // Reached only when no piece is moving, so the board does not turn under a
                    // piece in motion.
                    if (humanIsSecondSide) setCameraLocalRotTopSmooth180(0.25f);
                    else setCameraLocalRotSmooth(0.25f);
                }
                break;
            default:
                setCameraLocalRotSmooth(0.2f);
                break;
        }
    }

    public void resetCueAndCamDirection(bool withAnim, bool alsoResetZoom, bool alsoRotY)
    {
        if (withAnim) cameraObjTransform?.SetParent(null, true);
        if (alsoResetZoom) camDistance = CAMERA_DISTANCE_DEFAULT;
        if (alsoRotY)
        {
            inputToRotValue.Y = CAMERA_Y_DEFAULT;
            inputToRotTarget.Y = CAMERA_Y_DEFAULT;
        }
        inputValues.X = 0f;
        // The view starts at 180 degrees and flips to 0 in a two-player game when humanPlayerSide
        // is PLAYER_2, or in a single-player game when player 1 is not white.
        float yaw = 180f;
        if (session.modeType == MODE_TYPE.TWO_PLAYER && humanIsSecondSide) yaw = 0f;
        if (session.modeType == MODE_TYPE.SINGLE_PLAYER && !session.player1isWhite) yaw = 0f;
        inputToRotTarget.X = yaw;
        // Target and value both take the new yaw, so the view snaps round. Pitch still eases,
        // because the rotation below uses the smoothed camParentRotValueY.
        inputToRotValue.X = yaw;

        if (settings.turnOrientationEnabled)
        {
            var app = Scene.Services.App;
            bool right = session.modeType == MODE_TYPE.TWO_PLAYER && cameraMode != CAMERA_MODE.TOP && yaw == 0f;
            app.Orientation = right ? ScreenOrientation.LandscapeRight : ScreenOrientation.LandscapeLeft;
        }

        camParentRotation = MatrixMath.FromEuler(camParentRotValueY, yaw, 0f);
        if (camParentObjInGameTransform != null) camParentObjInGameTransform.Rotation = camParentRotation;
        cameraMode = cameraPrevMode;
        cameraSwitchMode(cameraMode);
    }

    /// <summary>Turns the board view half round, to see it from the other side; the top view follows the turn instead.</summary>
    public void turnToOtherSide()
    {
        if (cameraMode != CAMERA_MODE.NORMAL) return;
        // Only the target moves. turnTheInGameAnchor eases toward it once the toss is done and the
        // camera is not locked.
        inputToRotTarget.X += 180f;
    }

    public void CameraRotgameplay()
    {
        if (cameraObjTransform != null) cameraObjTransform.EulerAngles = new Vector3(8f, 0f, 0f);
    }

    public void cameraBtnOnPointerDown()
    {
        doNormalCameraBtnAction = true;
        // Clears an earlier timer so one press has one pending hold. The timer is found by name,
        // so press and release must use the same one.
        CancelInvoke(nameof(mainScript.cameraBtnHoldTimerInvoke));
        Invoke(nameof(mainScript.cameraBtnHoldTimerInvoke), 1f);
    }

    public void cameraBtnOnPointerUp() => CancelInvoke(nameof(mainScript.cameraBtnHoldTimerInvoke));

    public void cameraBtnHoldTimerInvoke()
    {
        // A hold in the top view does nothing and leaves the flag true, so releasing the button
        // still switches back to the normal view.
        if (cameraMode == CAMERA_MODE.TOP) return;
        doNormalCameraBtnAction = false;
        resetCueAndCamDirection(true, true, true);
        sound.playButtonClickSound();
    }

    public void onClickCameraBtn()
    {
        // After a completed hold, the click that follows is swallowed; the next press sets the
        // flag again.
        if (!doNormalCameraBtnAction) return;
        if (cameraMode == CAMERA_MODE.TOP)
        {
            cameraMode = CAMERA_MODE.NORMAL;
            cameraSwitchMode(CAMERA_MODE.NORMAL);
            pieces.activate_2d_3d("3d");
        }
        else if (cameraMode == CAMERA_MODE.NORMAL)
        {
            cameraMode = CAMERA_MODE.TOP;
            cameraSwitchMode(CAMERA_MODE.TOP);
            pieces.activate_2d_3d("2d");
            // Turns the flat pieces to match the roll topViewAngles gives the camera for the
            // second side.
            pieces.rotate2dPiecesForTurnSwitch(humanIsSecondSide ? 180 : 0);
        }
        cameraPrevMode = cameraMode;
        sound.playButtonClickSound();
    }
}
