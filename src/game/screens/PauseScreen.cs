/*
 * Builds the pause panel over a scrim: a status text at the top and a stacked list of seven rows
 * under it. Two of the rows are plain nodes that hold a pair of half-width buttons, the rest are
 * single stacked buttons. Button clicks go through ctl or its records object, and back resumes the
 * game through the injected navigation. ReviewInterface adds its own button to the finished
 * screen.
 */
using System.Numerics;
using Kestrin.Chess.Game.Review;
using Kestrin.Chess.Game.Shell;
using Kestrin.Chess.Platform;
using static Kestrin.Chess.Game.Shell.GameInterface;
using static Kestrin.Chess.Game.Shell.UiKit;

namespace Kestrin.Chess.Game.Screens;

/// <summary>The pause screen: the game's state, RESUME and the actions on the game.</summary>
public sealed class PauseScreen(Navigation navigation) : IGameScreen
{
    public SCREEN screen => SCREEN.Pause;

    public void build(SceneObject all, mainScript ctl)
    {
        var s = Screen(all, SCREEN.Pause);
        ScrimLayer(s);
        ScreenTitle(s, "Title", "PAUSED", 70f);
        var bg = Fly(Node(s, "BG"), 440f, 126f, 400f, 590f, FlyFrom.Bottom);
        Image(bg, Panel, Radius, true);
        var info = Label(bg, "PauseStats", "", 30f, 18f, 340f, 92f, Body, Muted, TextAlign.UpperCenter, false, true);
        // The label is created empty; the delegate reads pauseStatsText afresh each time it is
        // run.
        Bind(info.Owner, () => ctl.navigation.pauseStatsText);
        var list = Box(Node(bg, "Buttons"), 40f, 118f, 320f, 460f);
        var stack = list.AddComponent<UiVerticalLayout>();
        // Seven rows of 56 with six gaps of 10 take 452 of the list's 460. An eighth would need
        // 518 and, starting at 118, would pass the panel's 590.
        stack.Spacing = 10f;
        const float pw = 320f, ph = 56f;
        StackButton(list, "ResumeBtn", "RESUME", pw, ph, Style.Primary, ctl.onClickResumeBtn);
        var copy = Node(list, "CopyBtns");
        // The node gets a full row's size by hand because StackButton does not make it. Its two
        // buttons fill it as 155 + 10 + 155 = 320.
        RectOf(copy).SizeDelta = new Vector2(pw, ph);
        Button(copy, "CopyFenBtn", "COPY FEN", 0f, 0f, 155f, ph, Style.Secondary, ctl.records.copyFen, Small);
        Button(copy, "CopyPgnBtn", "COPY PGN", 165f, 0f, 155f, ph, Style.Secondary, ctl.records.copyPgn, Small);
        var concede = Node(list, "ConcedeBtns");
        RectOf(concede).SizeDelta = new Vector2(pw, ph);
        Button(concede, "ResignBtn", "RESIGN", 0f, 0f, 155f, ph, Style.Secondary, ctl.askResign, Small);
        Button(concede, "OfferDrawBtn", "OFFER DRAW", 165f, 0f, 155f, ph, Style.Secondary, ctl.offerDraw, Small);
        StackButton(list, "RestartBtn", "RESTART", pw, ph, Style.Secondary, ctl.askRestartGame);
        StackButton(list, "SettingsBtn", "SETTINGS", pw, ph, Style.Secondary, ctl.goToSettings);
        StackButton(list, "RulesBtn", "RULES", pw, ph, Style.Secondary, () => ctl.switchScreen(SCREEN.Rules));
        StackButton(list, "QuitBtn", "QUIT TO MENU", pw, ph, Style.Danger, ctl.askQuitGame);
        ReviewInterface.BuildPauseButton(s, ctl);
    }

    public void back() => navigation.onClickResumeBtn();
}
