/*
 * Covers the board with an overlay while the view changes to the other player.
 * startTurnSwitchFadeEffect starts the repeating fade-in step, which at full opacity resets the
 * camera and schedules the fade-out step, which finally switches the overlay off. Both steps share
 * turnSwitchFadeAlphaVal, and the overlay's active flag is what isFading reports. connect must run
 * before a fade starts, and findObjects supplies the overlay.
 */
using Kestrin.Chess.Game.Content;
using Kestrin.Chess.Game.Shell;
using Kestrin.Chess.Platform;

namespace Kestrin.Chess.Game.Session;

/// <summary>The fade that hides the camera turning to the other player in a two-player game.</summary>
public sealed class TurnSwitchFade(Component host) : GamePart(host)
{
    private CameraRig cameraRig = null!;
    private PiecePresentation pieces = null!;
    private GameSession session = null!;

    /// <summary>Hands over the parts built after this one.</summary>
    public void connect(CameraRig cameraRig, PiecePresentation pieces, GameSession session)
    {
        this.cameraRig = cameraRig;
        this.pieces = pieces;
        this.session = session;
    }

    public SceneObject? turnSwitchFadeObj;
    public UiGroupOpacity? turnSwitchFadeCanvasGrp;
    public float turnSwitchFadeAlphaVal;

    /// <summary>The fade is on screen: the side to move does not see the board yet.</summary>
    public bool isFading => turnSwitchFadeObj is { ActiveSelf: true };

    public void findObjects()
    {
        turnSwitchFadeObj = Scene.Find(ScenePaths.TurnSwitchFade);
        turnSwitchFadeCanvasGrp = turnSwitchFadeObj?.GetComponent<UiGroupOpacity>();
    }

    // ---------------------------------------------------------------- two-player turn fade

    public void startTurnSwitchFadeEffect()
    {
        // The top view needs no overlay: the pieces are turned instead, by 180 degrees when
        // PLAYER_2 is to move. The rules object must already hold the new side to move when this
        // is called.
        if (cameraRig.cameraMode == CAMERA_MODE.TOP)
        {
            pieces.rotate2dPiecesForTurnSwitch(session.rules.curMovingSide == TURN.PLAYER_2 ? 180 : 0);
            cameraRig.resetCueAndCamDirection(false, false, false);
            return;
        }
        // Without an overlay the camera is still reset, just at once.
        if (turnSwitchFadeObj == null || turnSwitchFadeCanvasGrp == null)
        {
            cameraRig.resetCueAndCamDirection(false, false, false);
            return;
        }
        // Opacity goes to zero before the object is switched on, so the overlay does not appear
        // with a value left from an earlier fade.
        turnSwitchFadeAlphaVal = 0f;
        turnSwitchFadeCanvasGrp.Alpha = 0f;
        turnSwitchFadeObj.SetActive(true);
        // A start during a running fade must stop both steps first, or one would raise the shared
        // opacity while the other lowers it.
        CancelInvoke(nameof(mainScript.turnSwitchFadeOutInvoke));
        CancelInvoke(nameof(mainScript.turnSwitchFadeInInvoke));
        InvokeRepeating(nameof(mainScript.turnSwitchFadeInInvoke), 0f, 0.01f);
    }

    public void turnSwitchFadeInInvoke()
    {
        // With a DeltaTime of 0.02 each call adds 0.024, so the 42nd call passes 1 and the value
        // is cut back to 1.
        turnSwitchFadeAlphaVal += Scene.Clock.DeltaTime * 1.2f;
        if (turnSwitchFadeAlphaVal >= 1f)
        {
            cameraRig.resetCueAndCamDirection(false, false, false);
            turnSwitchFadeAlphaVal = 1f;
            CancelInvoke(nameof(mainScript.turnSwitchFadeInInvoke));
            // The 0.2 second delay holds the overlay opaque after the camera reset before it
            // starts to clear.
            InvokeRepeating(nameof(mainScript.turnSwitchFadeOutInvoke), 0.2f, 0.01f);
        }
        if (turnSwitchFadeCanvasGrp != null) turnSwitchFadeCanvasGrp.Alpha = turnSwitchFadeAlphaVal;
    }

    public void turnSwitchFadeOutInvoke()
    {
        turnSwitchFadeAlphaVal -= Scene.Clock.DeltaTime * 1.2f;
        if (turnSwitchFadeAlphaVal <= 0f)
        {
            // The last step can go below zero, so the value is set to 0 before it is written to
            // the overlay.
            turnSwitchFadeAlphaVal = 0f;
            turnSwitchFadeObj?.SetActive(false);
            CancelInvoke(nameof(mainScript.turnSwitchFadeOutInvoke));
        }
        if (turnSwitchFadeCanvasGrp != null) turnSwitchFadeCanvasGrp.Alpha = turnSwitchFadeAlphaVal;
    }

    public void hideTurnSwitchFade()
    {
        // Reaches the end state of a finished fade-out in one go; the null tests let it run in a
        // scene without the overlay.
        turnSwitchFadeAlphaVal = 0f;
        if (turnSwitchFadeCanvasGrp != null) turnSwitchFadeCanvasGrp.Alpha = 0f;
        turnSwitchFadeObj?.SetActive(false);
    }
}
