/*
 * Lays out the developer console: a large field for output, a command field with its RUN button
 * and a line of known commands. RUN goes to the main script, which has to read the command itself
 * because the click passes no text. build also creates the frame-rate display, which belongs to
 * the scene root and not to this screen.
 */
using Kestrin.Chess.Game.Shell;
using Kestrin.Chess.Game.Widgets;
using Kestrin.Chess.Platform;
using static Kestrin.Chess.Game.Shell.GameInterface;
using static Kestrin.Chess.Game.Shell.UiKit;

namespace Kestrin.Chess.Game.Screens;

/// <summary>The developer console, opened from the version line of the About screen.</summary>
public sealed class ConsoleScreen(ScreenRouter router) : IGameScreen
{
    public SCREEN screen => SCREEN.Console;

    public void build(SceneObject all, mainScript ctl)
    {
        var s = Screen(all, SCREEN.Console);
        ScreenTitle(s, "Title", "CONSOLE");
        var bg = Fly(Node(s, "BG"), 240f, 150f, 800f, 400f, FlyFrom.Bottom);
        Image(bg, Panel, Radius, true);
        var group = Stretch(Node(bg, "Group"));
        InputField(Box(Node(group, "DebugDataField"), 40f, 40f, 720f, 120f), "", 1000);
        InputField(Box(Node(group, "InputCmdField"), 40f, 190f, 520f, 56f), "Command", 64);
        Button(group, "EnterBtn", "RUN", 580f, 190f, 180f, 56f, Style.Primary, ctl.onClickConsoleEnter);
        Label(group, "Help", "fps  \u00B7  fps false  \u00B7  cheat  \u00B7  debug", 40f, 270f, 720f, 30f, Small, Muted, TextAlign.MiddleLeft);
        BackButton(s, ctl);

        // The frame-rate display the console switches on; it sits in a corner over every screen.
        var fpsObj = Box(Node(all, "fps"), 16f, 12f, 220f, 28f);
        Text(fpsObj, "", Small, Accent, TextAlign.MiddleLeft, true);
        fpsObj.AddComponent<fps>();
        // Starts switched off. Its parent is all and not s, so hiding the console screen does not
        // hide it as well.
        fpsObj.SetActive(false);
    }

    public void back() => router.switchScreenWithTitle(SCREEN.About);
}
