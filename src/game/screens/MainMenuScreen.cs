/*
 * Lays out the main menu and wires its buttons. build runs top to bottom over one screen node:
 * shade, title, a stacked column of seven buttons, a lower row of two, then the corner items, each
 * group wrapped in a Fly node that sets its place and entry side. Clicks go to ctl or the objects
 * it holds, while back uses the injected dialogs, because ctl is only a parameter of build and is
 * not kept.
 */
using System.Numerics;
using Kestrin.Chess.Game.Shell;
using Kestrin.Chess.Game.Widgets;
using Kestrin.Chess.Platform;
using static Kestrin.Chess.Game.Shell.GameInterface;
using static Kestrin.Chess.Game.Shell.UiKit;

namespace Kestrin.Chess.Game.Screens;

/// <summary>The main menu: the title, the menu column, ABOUT and QUIT, HIGH SCORES and the version; back asks whether to close the game.</summary>
public sealed class MainMenuScreen(Dialogs dialogs) : IGameScreen
{
    public SCREEN screen => SCREEN.MainMenu;

    public void build(SceneObject all, mainScript ctl)
    {
        var s = Screen(all, SCREEN.MainMenu);

        // A soft shade behind the menu column keeps its text readable over the room.
        var shade = Fly(Node(s, "Shade"), 0f, 0f, 620f, H, FlyFrom.Left);
        Image(shade, new Color(0.02f, 0.025f, 0.035f, 0.6f)).Picture = FadeRight;
        // Anchoring to the left edge from bottom to top makes the height follow the parent, so the
        // SizeDelta height of 0 means full height and replaces the H given to Fly.
        RectOf(shade).AnchorMin = new Vector2(0f, 0f);
        RectOf(shade).AnchorMax = new Vector2(0f, 1f);
        RectOf(shade).SizeDelta = new Vector2(620f, 0f);

        var title = Node(s, "GameName");
        Fly(title, 72f, 56f, 560f, 150f, FlyFrom.None);
        var tr = RectOf(title);
        tr.AnchorMin = tr.AnchorMax = new Vector2(0f, 1f);
        // The pivot moves to the top right corner, so the position must name that corner: 72 + 560
        // = 632 across and 56 down. The box itself stays where Fly put it, from 72 to 632.
        tr.Pivot = new Vector2(1f, 1f);
        tr.AnchoredPosition = new Vector2(72f + 560f, -56f);
        title.AddComponent<uiAnimator>().isGameName = true;
        Label(title, "Name", "KESTRIN", 0f, 0f, 560f, 84f, Display, Ivory, TextAlign.MiddleLeft, true);
        Label(title, "Sub", "C H E S S", 4f, 84f, 400f, 36f, Heading, Accent, TextAlign.MiddleLeft, true);

        // Seven buttons of 46 with gaps of 8 end at 602, clear of the lower row at 624.
        var buttons = Fly(Node(s, "ButtonsParent"), 72f, 232f, 340f, 370f, FlyFrom.Left);
        var contents = Stretch(Node(buttons, "Contents"));
        var stack = contents.AddComponent<UiVerticalLayout>();
        // Seven buttons and six gaps take 7 * 46 + 6 * 8 = 370, the height of ButtonsParent. An
        // eighth would end at 656 and run into the lower row.
        stack.Spacing = 8f;
        const float mw = 340f, mh = 46f;
        // A method group such as this one is bound to the object ctl.records holds now, so
        // records, and likewise gamesScreen below, must be set before build runs.
        StackButton(contents, "NewGameBtn", "NEW GAME", mw, mh, Style.Primary, ctl.records.onClickNewGameBtn);
        StackButton(contents, "ContinueBtn", "CONTINUE", mw, mh, Style.Secondary, ctl.onClickContinueBtn);
        StackButton(contents, "GamesBtn", "GAMES", mw, mh, Style.Secondary, ctl.gamesScreen.goToGames);
        StackButton(contents, "RulesBtn", "RULES", mw, mh, Style.Secondary, () => ctl.switchScreen(SCREEN.Rules));
        StackButton(contents, "StatsBtn", "STATISTICS", mw, mh, Style.Secondary, () => ctl.switchScreen(SCREEN.Stats));
        StackButton(contents, "SettingsBtn", "SETTINGS", mw, mh, Style.Secondary, ctl.goToSettings);
        StackButton(contents, "CustomizeBtn", "CUSTOMIZE", mw, mh, Style.Secondary, ctl.goToCustomize);

        var lower = Fly(Node(s, "LowerBtns"), 72f, H - 48f - 48f, 340f, 48f, FlyFrom.Left);
        Button(lower, "AboutBtn", "ABOUT", 0f, 0f, 164f, 48f, Style.Secondary, () => ctl.switchScreen(SCREEN.About), Small);
        // Starts at 164 + 12 = 176 and ends at 340, level with the right edge of the column above.
        Button(lower, "QuitBtn", "QUIT", 176f, 0f, 164f, 48f, Style.Secondary, ctl.askCloseGame, Small);

        var hs = Fly(Node(s, "HighScoresBtn"), W - 48f - 220f, H - 48f - 52f, 220f, 52f, FlyFrom.Right);
        Button(hs, "HIGH SCORES", Style.Secondary, ctl.goToHighScores, Small);
        // Ends flush with the button's right edge (200 + 20 = 220) and rises 8 above its top.
        var badge = Box(Node(hs, "Badge"), 200f, -8f, 20f, 20f);
        Image(badge, Danger, 10f);

        var close = Fly(Node(s, "CloseBtn"), W - 48f - 56f, 40f, 56f, 56f, FlyFrom.Right);
        Button(close, "X", Style.Secondary, ctl.askCloseGame, Heading);

        // On a pill of its own: the corner often shows the bright window.
        var ver = Fly(Node(s, "Version"), W - 48f - 150f, 40f, 150f, 32f, FlyFrom.Right);
        Image(ver, Panel with { A = 0.75f }, 16f);
        Text(ver, "", Small, Ivory, TextAlign.MiddleCenter);
        // Bind takes a delegate, so the version is read when that runs and the text can be created
        // empty.
        Bind(ver, () => ctl.version);
    }

    public void back() => dialogs.askCloseGame();
}
