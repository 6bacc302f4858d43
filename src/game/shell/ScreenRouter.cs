using Kestrin.Chess.Game.Content;
using Kestrin.Chess.Platform;

namespace Kestrin.Chess.Game.Shell;

/// <summary>
/// The screen shown and the animated change from one screen to the next: the elements of the current screen
/// fly out, the panels swap, the new screen's elements fly in. It runs on the real-time clock, so menus still
/// move while a paused game has stopped the game clock. The widgets read the phase values each frame. The
/// router holds the screen types and, on a stack, the screens shown; the one on top answers the back key.
/// </summary>
public sealed class ScreenRouter(Component host) : GamePart(host)
{
    public readonly SceneObject?[] screensObjArray = new SceneObject?[Enum.GetValues<SCREEN>().Length];

    /// <summary>The screen types, one for each <see cref="SCREEN"/> value at its index.</summary>
    private IGameScreen[] _screenTypes = [];

    /// <summary>
    /// The screens on the way to the one shown, which is on top. Showing a screen already on the stack goes
    /// back down to it, so the stack holds each screen at most once.
    /// </summary>
    private readonly List<IGameScreen> _shown = new();

    /// <summary>The screen shown, which answers the back key.</summary>
    public IGameScreen top => _shown[^1];

    /// <summary>The screens shown, from the first one to the one on top.</summary>
    public IReadOnlyList<IGameScreen> shownStack => _shown;

    private IGameScreen screenOf(SCREEN screen) => _screenTypes[(int)screen];

    /// <summary>Every screen type, in the order of <see cref="SCREEN"/>.</summary>
    public IReadOnlyList<IGameScreen> allScreens => _screenTypes;

    /// <summary>Takes the screen types, one per <see cref="SCREEN"/> value in its order, before the panels are built.</summary>
    public void useScreens(IGameScreen[] screenTypes)
    {
        var values = Enum.GetValues<SCREEN>();
        for (int i = 0; i < values.Length; i++)
        {
            if (i < screenTypes.Length && screenTypes[i].screen == values[i]) continue;
            string found = i < screenTypes.Length ? "the type of " + screenTypes[i].screen : "nothing";
            throw new ArgumentException($"the screen table has {found} where the type of {values[i]} belongs", nameof(screenTypes));
        }
        if (screenTypes.Length > values.Length) throw new ArgumentException("the screen table has more types than there are screens", nameof(screenTypes));
        _screenTypes = screenTypes;
    }

    public SCREEN curScreen = SCREEN.MainMenu;
    public SCREEN prevScreen = SCREEN.MainMenu;
    /// <summary>The screen the running fly-out leads to; none when the fly-out only runs an action.</summary>
    public SCREEN? screenToGoAfterMenuAnim;
    /// <summary>The controller operation to run when the fly-out completes; "" for none.</summary>
    public string whatToDoAfterMenuAnim = "";

    /// <summary>Phase of the screen elements: 0 in place, 1 flown out.</summary>
    public float btnAnimValue = 1f;
    public float btnAnimTarget;
    public float btnAnimVel;
    public float btnAnimCompleteCheckVal;
    /// <summary>The elements are moving; the widgets place themselves only then.</summary>
    public bool bAnimateGui = true;
    /// <summary>Phase of the game's title on the main menu: 0 in, 1 out.</summary>
    public float gameNamePos = 1f;
    public float gameNameTargetPos;
    public float gameNameVel;

    /// <summary>Real time between the last two frames: the step of every menu animation.</summary>
    public float deltaTimeCustom;
    public float dtTimeAtLastFrame;
    public float dtTimeAtCurrentFrame;

    /// <summary>The interface is at rest: no fly-out or fly-in is moving or pending.</summary>
    public bool atRest => btnAnimValue == btnAnimTarget && screenToGoAfterMenuAnim == null && whatToDoAfterMenuAnim.Length == 0;

    public void setupMenuSystem()
    {
        curScreen = SCREEN.MainMenu;
        prevScreen = SCREEN.MainMenu;
        _shown.Clear();
        _shown.Add(screenOf(curScreen));
        for (int i = 0; i < screensObjArray.Length; i++)
        {
            screensObjArray[i] = Scene.Find(ScenePaths.Screen((SCREEN)i));
            screensObjArray[i]?.SetActive(false);
        }
        panelOf(curScreen)?.SetActive(true);
    }

    private SceneObject? panelOf(SCREEN screen) => screensObjArray[(int)screen];

    public void updateMenuSystem()
    {
        float now = Scene.Clock.RealTime;
        deltaTimeCustom = now - dtTimeAtLastFrame;
        dtTimeAtLastFrame = now;
        dtTimeAtCurrentFrame = now;

        if (Scene.Clock.Time <= 0.5f) return;

        if (curScreen != SCREEN.InGame)
            gameNamePos = SmoothDamp.Step(gameNamePos, gameNameTargetPos, ref gameNameVel, 0.15f, deltaTimeCustom);

        float threshold = btnAnimTarget == 1f ? 0.05f : 0.003f;
        btnAnimCompleteCheckVal = threshold;
        if (MathF.Abs(btnAnimValue - btnAnimTarget) >= threshold)
        {
            bAnimateGui = true;
            btnAnimValue = SmoothDamp.Step(btnAnimValue, btnAnimTarget, ref btnAnimVel, 0.15f, deltaTimeCustom);
            return;
        }
        if (btnAnimValue == btnAnimTarget) return;
        completeFlyOut();
    }

    private void completeFlyOut()
    {
        bAnimateGui = false;
        btnAnimValue = btnAnimTarget;
        btnAnimVel = 0f;
        if (whatToDoAfterMenuAnim.Length > 0) Invoke(whatToDoAfterMenuAnim, 0f);
        if (screenToGoAfterMenuAnim is SCREEN target)
        {
            top.leave();
            panelOf(curScreen)?.SetActive(false);
            btnAnimTarget = 0f;
            curScreen = target;
            showOnStack(screenOf(target));
            panelOf(curScreen)?.SetActive(true);
            top.enter();
        }
        whatToDoAfterMenuAnim = "";
        screenToGoAfterMenuAnim = null;
    }

    private void showOnStack(IGameScreen screen)
    {
        int below = _shown.IndexOf(screen);
        if (below >= 0) _shown.RemoveRange(below + 1, _shown.Count - below - 1);
        else _shown.Add(screen);
    }

    private void startFlyOut()
    {
        if (btnAnimValue == 1f) btnAnimValue = 0f;
        btnAnimTarget = 1f;
    }

    public void switchScreen(SCREEN targetScreen)
    {
        // A value outside the screen table would leave no panel shown; such a request is ignored.
        if (!Enum.IsDefined(targetScreen))
        {
            Scene.Services.Log.Write("switchScreen: unknown screen " + (int)targetScreen);
            return;
        }
        startFlyOut();
        screenToGoAfterMenuAnim = targetScreen;
        prevScreen = curScreen;
    }

    /// <summary>To <paramref name="screen"/> with the game's title coming back in, as the ways back to the menus do.</summary>
    public void switchScreenWithTitle(SCREEN screen)
    {
        switchScreen(screen);
        gameNameIn();
    }

    public void switchToPrevScreen()
    {
        startFlyOut();
        screenToGoAfterMenuAnim = prevScreen;
    }

    /// <summary>Flies the current screen out and runs <paramref name="action"/>, a controller operation, when it is out.</summary>
    public void doThisAfterAnim(string action)
    {
        startFlyOut();
        whatToDoAfterMenuAnim = action;
    }

    public void gameNameIn() => gameNameTargetPos = 0f;

    public void gameNameOut() => gameNameTargetPos = 1f;
}
