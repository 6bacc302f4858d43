/*
 * Lays out the end card of a solo game, with captions for the score and the best score that start
 * as "0" and empty. The PLAY AGAIN and MAIN MENU buttons come from GameOverScreen and the review
 * button from ReviewInterface, so a change there shows here too. back quits to the main menu.
 */
using Kestrin.Chess.Game.Review;
using Kestrin.Chess.Game.Shell;
using Kestrin.Chess.Platform;
using static Kestrin.Chess.Game.Shell.GameInterface;
using static Kestrin.Chess.Game.Shell.UiKit;

namespace Kestrin.Chess.Game.Screens;

/// <summary>The end card of a solo game: the score.</summary>
public sealed class GameOverSoloScreen(Navigation navigation) : IGameScreen
{
    public SCREEN screen => SCREEN.GameOverSolo;

    public void build(SceneObject all, mainScript ctl)
    {
        var s = Screen(all, SCREEN.GameOverSolo);
        ScrimLayer(s);
        var title = Fly(Node(s, "Title"), 0f, 80f, W, 64f, FlyFrom.Top);
        Text(title, "GAME OVER", Title, Ivory, TextAlign.MiddleCenter, true);
        // The shared buttons must fit this width: two of 170 and a gap of 16 take 356 of the 400.
        var bg = Fly(Node(s, "BG"), 440f, 190f, 400f, 360f, FlyFrom.Bottom);
        Image(bg, Panel, Radius, true);
        var group = Stretch(Node(bg, "Group"));
        Label(group, "ScoreLabel", "SCORE", 0f, 40f, 400f, 30f, Small, Muted, TextAlign.MiddleCenter, true);
        Label(group, "ScoreText", "0", 0f, 80f, 400f, 90f, Display, Accent, TextAlign.MiddleCenter, true);
        Label(group, "ScoreBestText", "", 0f, 200f, 400f, 40f, Body, Muted, TextAlign.MiddleCenter);
        // Inside the narrower card, like the two-player one.
        GameOverScreen.EndOfGameButtons(s, bg, ctl, 460f, 170f, 8f);
        ReviewInterface.BuildSoloButton(s, ctl);
    }

    public void back() => navigation.quitToMainMenu();
}
