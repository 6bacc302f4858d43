using Kestrin.Chess.Game.Opponents;
using Kestrin.Chess.Game.Options;
using Kestrin.Chess.Game.Shell;
using Kestrin.Chess.Game.Widgets;
using Kestrin.Chess.Platform;
using static Kestrin.Chess.Game.Shell.GameInterface;
using static Kestrin.Chess.Game.Shell.UiKit;

namespace Kestrin.Chess.Game.Screens;

/// <summary>The settings on five tabbed pages and the music volume under them; back saves them.</summary>
public sealed class SettingsScreen(Persistence persistence, Navigation navigation) : IGameScreen
{
    public SCREEN screen => SCREEN.Settings;

    public static readonly string[] tabNames = { "SOUND", "DISPLAY", "GAME", "CAMERA", "ENGINE" };

    public void build(SceneObject all, mainScript ctl)
    {
        var s = Screen(all, SCREEN.Settings);
        ScreenTitle(s, "Title", "SETTINGS", 36f);
        var bg = Fly(Node(s, "BG"), 290f, 122f, 700f, 440f, FlyFrom.Bottom);
        Image(bg, Panel, Radius, true);

        TabBar(Box(Node(bg, "TabGroup"), 30f, 22f, 640f, 56f), tabNames, 118f, 12.5f, ctl.switchSettingsGroup);
        Image(Box(Node(bg, "Rule"), 30f, 80f, 640f, 1f), new Color(1f, 1f, 1f, 0.08f));

        var sound = Page(bg, 0);
        SettingsRows.Build(sound, SettingsPlace.Sound, ctl.persistence.preferences);
        Label(sound, "Note", "Clicks, checks, promotions and the winning fanfare. The music has its own volume below; it plays a little softer during a game.",
            0f, 74f, 600f, 90f, Small, Muted, TextAlign.UpperLeft, false, true);

        var display = Page(bg, 1);

        // Four rows fill the page, so the hints that a note below used to give stand in the captions.
        SettingsRows.Build(display, SettingsPlace.Display, ctl.persistence.preferences);

        BuildGamePage(Page(bg, 2), ctl);

        var camera = Page(bg, 3);
        SettingsRows.Build(camera, SettingsPlace.Camera, ctl.persistence.preferences);
        Label(camera, "Note", "A locked camera does not turn when you drag; resuming a game faces your side again.", 0f, 74f, 600f, 60f,
            Small, Muted, TextAlign.UpperLeft, false, true);

        OpponentPage.Build(Page(bg, 4), ctl.computer.opponentChoice);

        // Music volume is one control for the whole screen: a band of its own under the pages, on every tab.
        Image(Box(Node(bg, "MusicBand"), 30f, 316f, 640f, 64f), new Color(1f, 1f, 1f, 0.06f), 12f);
        Label(bg, "MusicLabel", "\u266A  Music volume", 50f, 332f, 200f, 32f, Body, Ivory);
        var music = Box(Node(bg, "MusicSlider"), 260f, 335f, 380f, 26f);
        Slider(music, 0f, 1f, ctl.settings.musicVol, false).ValueChanged += ctl.onMusicSliderValueChange;
        Label(bg, "Note", "Settings are kept when you leave this screen.", 50f, 394f, 600f, 30f, Small, Muted);
        BackButton(s, ctl);
    }

    /// <summary>Room for the tallest page (two toggles and a two-line note) above the music band.</summary>
    private const float PageHeight = 200f;

    private static SceneObject Page(SceneObject bg, int index)
    {
        var page = Box(Node(bg, "Group" + index), 50f, 100f, 600f, PageHeight);
        // Inactive while the fade is set up, so its first start already knows it fades a group.
        page.SetActive(false);
        page.AddComponent<uiTabAnimate>().forGroup = true;
        return page;
    }

    /// <summary>Game aids on two pages side by side: the board markers, then undo and the reset.</summary>
    private static void BuildGamePage(SceneObject page, mainScript ctl)
    {
        var panel = Box(Node(page, "SwitchGroup"), 0f, 0f, 600f, PageHeight);
        var g1 = Box(Node(panel, "Group1"), 0f, 0f, 600f, PageHeight);
        // The page numbers slide with their pages; the arrow above them names the other page.
        Label(g1, "PageNumber", "1 / 2", 400f, 66f, 200f, 24f, Small, Muted, TextAlign.MiddleCenter);
        SettingsRows.Build(g1, SettingsPlace.GameMarkers, ctl.persistence.preferences);
        Label(g1, "Note", "Markers on the board: where the selected piece may go, and the squares of the last move.", 0f, 134f, 380f, 60f,
            Small, Muted, TextAlign.UpperLeft, false, true);
        var g2 = Box(Node(panel, "Group2"), 0f, 0f, 600f, PageHeight);
        Label(g2, "PageNumber", "2 / 2", 400f, 66f, 200f, 24f, Small, Muted, TextAlign.MiddleCenter);
        SettingsRows.Build(g2, SettingsPlace.GameUndo, ctl.persistence.preferences);
        Button(g2, "ResetBtn", "RESET PROGRESS", 0f, 86f, 260f, 52f, Style.Danger, ctl.askResetGame, Small);
        Label(g2, "Note", "Clears statistics, players and settings.", 0f, 150f, 520f, 30f, Small, Muted);

        settingsSwitchGroup? switcher = null;
        var right = Button(panel, "ArrowRight", "UNDO & RESET  \u25B6", 400f, 10f, 200f, 52f, Style.Secondary, () => switcher?.showGroup2(), Small).Owner;
        // A gentle nudge sideways: there is a second page.
        var nudge = right.AddComponent<uiPingPongAnim>();
        nudge.dirX = true;
        nudge.distanceVal = 6f;
        nudge.speedVal = 12f;
        Button(panel, "ArrowLeft", "\u25C0  BOARD MARKERS", 400f, 10f, 200f, 52f, Style.Secondary, () => switcher?.showGroup1(), Small);
        // Added once its pages and arrows exist: it looks them up when it wakes.
        switcher = panel.AddComponent<settingsSwitchGroup>();
    }

    public void back()
    {
        persistence.saveSettings();
        navigation.toPauseOrMainMenu();
    }
}
