using Kestrin.Chess.Game.Content;
using Kestrin.Chess.Platform;

namespace Kestrin.Chess.Game.Shell;

/// <summary>Questions in the message box, the in-game banner, the blinking status line and the blur behind menus.</summary>
public sealed class Dialogs(Component host, ScreenRouter screens) : GamePart(host)
{
    private CameraRig cameraRig = null!;
    private Navigation navigation = null!;
    private Statistics statistics = null!;

    /// <summary>Hands over the parts built after this one.</summary>
    public void connect(CameraRig cameraRig, Navigation navigation, Statistics statistics)
    {
        this.cameraRig = cameraRig;
        this.navigation = navigation;
        this.statistics = statistics;
    }

    public messageBoxScript? messageBox;
    public SceneObject? blinkingTextObj;
    public UiText? blinkingTextText;
    public SceneObject? notificationObj;
    public notificationScript? notificationComp;

    // ---- questions ----

    private static readonly string[] noYesCaptions = { "NO", "YES" };

    public void findObjects()
    {
        messageBox = Scene.Find(ScenePaths.Screen(SCREEN.MessageBox, "BG/Text"))?.GetComponent<messageBoxScript>();
        notificationObj = Scene.Find(ScenePaths.Notification);
        notificationComp = notificationObj?.GetComponent<notificationScript>();
        notificationObj?.SetActive(false);
        Scene.Find(ScenePaths.TurnSwitchFade)?.SetActive(false);
        blinkingTextObj = Scene.Find(ScenePaths.Screen(SCREEN.InGame, "BlinkingText"));
        blinkingTextText = blinkingTextObj?.GetComponent<UiText>() ?? blinkingTextObj?.GetComponentInChildren<UiText>(true);
        blinkingTextObj?.SetActive(false);
        Scene.Find(ScenePaths.ScoreDisplay)?.SetActive(false);
    }

    public void hideNotificationBanner()
    {
        notificationComp?.CancelInvoke();
        notificationObj?.SetActive(false);
    }

    public void askCloseGame() => messageBoxCancelYes("ARE YOU SURE YOU WANT TO CLOSE THE GAME?", null, navigation.callbackCloseGame, noYesCaptions);

    public void askQuitGame() => messageBoxCancelYes("ARE YOU SURE YOU WANT TO QUIT THE GAME?", null, navigation.callbackQuit, noYesCaptions);

    public void askRestartGame() => messageBoxCancelYes(
        "ARE YOU SURE YOU WANT TO RESTART THE GAME? GAME PROGRESS WILL BE LOST.", null, navigation.callbackRestart, noYesCaptions);

    public void askResetGame() => messageBoxCancelYes(
        "ALL YOUR PROGRESS AND SETTINGS WILL BE RESET. ARE YOU SURE YOU WANT TO DO THIS?\n(REQUIRES RESTART)", null,
        navigation.callbackResetGame, noYesCaptions);

    public void askResetStats() => messageBoxCancelYes("ARE YOU SURE YOU WANT TO RESET THE STATS?", null, statistics.callbackResetStats, noYesCaptions);

    /// <summary>The timer an answer runs on, one frame after the button: a screen the answer switches to replaces the way back.</summary>
    private const string answerTimer = "messageBoxAnswer";

    /// <summary>Asks a question; the two callbacks answer cancel and yes (null for none).</summary>
    public void messageBoxCancelYes(string msg, Action? callback1, Action? callback2, string[] btnsText)
    {
        if (messageBox == null) return;
        messageBox.msgText = msg;
        messageBox.msgConfirmCallback1 = callback1;
        messageBox.msgConfirmCallback2 = callback2;
        messageBox.msgBtnsText[0] = btnsText.Length > 0 ? btnsText[0] : "";
        messageBox.msgBtnsText[1] = btnsText.Length > 1 ? btnsText[1] : "";
        messageBox.messageType = MESSAGE_TYPE.CANCEL_YES;
        screens.switchScreen(SCREEN.MessageBox);
    }

    public void messageBoxOk(string msg, Action? callback1)
    {
        if (messageBox == null) return;
        messageBox.msgText = msg;
        messageBox.msgConfirmCallback1 = callback1;
        messageBox.messageType = MESSAGE_TYPE.OK;
        screens.switchScreen(SCREEN.MessageBox);
    }

    public void messageBoxOnYes()
    {
        cameraRig.maincamera?.SetActive(true);
        var gameCam = cameraRig.gamecamera?.GetComponent<Camera>();
        if (gameCam != null && cameraRig.gamecamera != cameraRig.maincamera) gameCam.Enabled = false;
        if (messageBox?.msgConfirmCallback2 is { } yes) Invoke(answerTimer, yes, 0f);
        screens.switchToPrevScreen();
    }

    public void messageBoxOnCancel()
    {
        if (messageBox?.msgConfirmCallback1 is { } cancel) Invoke(answerTimer, cancel, 0f);
        screens.switchToPrevScreen();
    }

    // ---- banner, status line, blur ----

    public void showNotification(string msg, float timeout)
    {
        if (notificationComp == null) return;
        notificationComp.notifText = msg;
        notificationComp.timeout = timeout;
        notificationComp.showNotification();
    }

    /// <summary>A short confirmation of an action that shows nothing by itself, over any screen.</summary>
    public void showToast(string msg, float seconds = 2f) => Scene.FindComponent<toastScript>()?.show(msg, seconds);

    /// <summary>The confirmation shown now, "" when none is.</summary>
    public string toastText => Scene.FindComponent<toastScript>()?.shownText ?? "";

    public void showBlinkingText(string val)
    {
        if (blinkingTextText != null && blinkingTextText.Text != val) blinkingTextText.Text = val;
        blinkingTextObj?.SetActive(true);
    }

    public void hideBlinkingText() => blinkingTextObj?.SetActive(false);

    /// <summary>The 3D view is blurred behind the interface.</summary>
    public bool gameViewBlurred => (cameraRig.cameraObjCamera ?? Scene.MainCamera)?.BlurBehindUi == true;

    /// <summary>The status line's text while it is shown, "" otherwise.</summary>
    public string blinkingText => blinkingTextObj is { ActiveSelf: true } && blinkingTextText != null ? blinkingTextText.Text : "";

    /// <summary>Blur behind the interface; the renderer reads the camera's flag.</summary>
    public void blurGameView(bool val)
    {
        var cam = cameraRig.cameraObjCamera ?? Scene.MainCamera;
        if (cam != null) cam.BlurBehindUi = val;
    }
}
