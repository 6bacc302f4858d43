/*
 * Opens a text console after repeated clicks and answers typed commands in its output field.
 * cheatsInit finds the two fields by path and resets the state; connect must come before the
 * console is opened or "debug" is run, since both read the saved FEN.
 */
using Kestrin.Chess.Game.Content;
using Kestrin.Chess.Game.Shell;
using Kestrin.Chess.Platform;

namespace Kestrin.Chess.Game.Options;

/// <summary>The hidden console behind the version text of the About screen.</summary>
public sealed class DevConsole(Component host, ScreenRouter screens) : GamePart(host)
{
    private Persistence persistence = null!;

    /// <summary>Hands over the parts built after this one.</summary>
    public void connect(Persistence persistence)
    {
        this.persistence = persistence;
    }

    public int consoleTapCount;
    public bool CHEAT_ENABLED;
    public UiInputField? consoleDebugDataField;
    public UiInputField? consoleInputCmdField;

    public void cheatsInit()
    {
        consoleTapCount = 0;
        CHEAT_ENABLED = false;
        // The path must match the node names given in OptionScreens.BuildConsole; otherwise the
        // field stays null and replies are not shown.
        consoleDebugDataField = Scene.Find(ScenePaths.Screen(SCREEN.Console, "BG/Group/DebugDataField"))?.GetComponent<UiInputField>();
        consoleInputCmdField = Scene.Find(ScenePaths.Screen(SCREEN.Console, "BG/Group/InputCmdField"))?.GetComponent<UiInputField>();
    }

    public void onClickConsoleBtn()
    {
        consoleTapCount++;
        // Clicks 10, 20, 30 and so on pass. Opening does not reset the count, so ten more clicks
        // are needed each time.
        if (consoleTapCount % 10 != 0) return;
        screens.gameNameTargetPos = 1f;
        screens.switchScreen(SCREEN.Console);
        if (consoleDebugDataField != null) consoleDebugDataField.Text = persistence.sgSavedFEN;
    }

    public void onClickConsoleEnter()
    {
        // Case is ignored, but the whole text must match: "FPS" works, while "fps " with a
        // trailing space is unknown. A missing field counts as empty text.
        string cmd = (consoleInputCmdField?.Text ?? "").ToLowerInvariant();
        string reply;
        switch (cmd)
        {
            case "fps":
                Scene.Find(ScenePaths.Fps)?.SetActive(true);
                reply = "FPS Enabled";
                break;
            case "fps false":
                Scene.Find(ScenePaths.Fps)?.SetActive(false);
                reply = "FPS Disabled";
                break;
            case "cheat":
                CHEAT_ENABLED = true;
                reply = "Cheats Enabled";
                break;
            case "debug":
                reply = persistence.sgSavedFEN;
                break;
            default:
                reply = "Unknown Command!";
                break;
        }
        if (consoleDebugDataField != null) consoleDebugDataField.Text = reply;
    }
}
