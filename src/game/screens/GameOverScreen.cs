using System.Numerics;
using Kestrin.Chess.Game.Review;
using Kestrin.Chess.Game.Shell;
using Kestrin.Chess.Platform;
using static Kestrin.Chess.Game.Shell.GameInterface;
using static Kestrin.Chess.Game.Shell.UiKit;

namespace Kestrin.Chess.Game.Screens;

/// <summary>The end card of a game between two players or against the computer.</summary>
public sealed class GameOverScreen(Navigation navigation) : IGameScreen
{
    public SCREEN screen => SCREEN.GameOver;

    public void build(SceneObject all, mainScript ctl)
    {
        var s = Screen(all, SCREEN.GameOver);
        ScrimLayer(s);
        var title = Fly(Node(s, "Title"), 40f, 72f, W - 80f, 64f, FlyFrom.Top);
        var titleText = Text(title, "", Title, Ivory, TextAlign.MiddleCenter, true);
        titleText.Wrap = false;
        titleText.AutoSize = true;
        titleText.MinFontSize = 20f;
        // The card reaches down around the two buttons (siblings drawn over it, at their own fixed paths).
        var bg = Fly(Node(s, "BG"), 340f, 160f, 600f, 460f, FlyFrom.Bottom);
        Image(bg, Panel, Radius, true);
        var group = Stretch(Node(bg, "Group"));
        for (int p = 0; p < 2; p++)
        {
            var slot = Node(group, p.ToString(System.Globalization.CultureInfo.InvariantCulture));
            var r = RectOf(slot);
            r.AnchorMin = r.AnchorMax = new Vector2(0.5f, 1f);
            r.Pivot = new Vector2(0.5f, 1f);
            r.SizeDelta = new Vector2(130f, 130f);
            r.AnchoredPosition = new Vector2(p == 0 ? -150f : 150f, -40f);
            Image(slot, Color.White, 65f);
            Label(slot, "Text", "", -60f, 140f, 250f, 36f, Body, Ivory, TextAlign.MiddleCenter, true);
        }
        Label(group, "Versus", "VS", 250f, 80f, 100f, 50f, Heading, Accent, TextAlign.MiddleCenter, true);
        var winner = Node(group, "WinnerParent");
        var wr = RectOf(winner);
        wr.AnchorMin = wr.AnchorMax = new Vector2(0.5f, 1f);
        wr.Pivot = new Vector2(0.5f, 1f);
        wr.SizeDelta = new Vector2(160f, 40f);
        wr.AnchoredPosition = new Vector2(-150f, -230f);
        Image(winner, Accent, 20f);
        Label(winner, "Text", "WINNER", 0f, 0f, 160f, 40f, Small, Ink, TextAlign.MiddleCenter, true);
        var draw = Label(group, "DrawText", "DRAW", 0f, 240f, 600f, 50f, Heading, Accent, TextAlign.MiddleCenter, true);
        draw.Owner.SetActive(false);

        // A row of actions on the finished game.
        const float actionWidth = 176f, actionGap = 12f;
        float actionsLeft = (600f - 3 * actionWidth - 2 * actionGap) / 2f;
        Button(bg, "ViewBoardBtn", "VIEW BOARD", actionsLeft, 300f, actionWidth, 48f, Style.Secondary, ctl.onClickViewBoard, Small);
        Button(bg, "CopyPgnBtn", "COPY PGN", actionsLeft + actionWidth + actionGap, 300f, actionWidth, 48f, Style.Secondary, ctl.records.copyPgn, Small);
        Button(bg, ReviewInterface.ReviewButtonName, "REVIEW", actionsLeft + 2 * (actionWidth + actionGap), 300f, actionWidth, 48f, Style.Secondary, ctl.reviewFinishedGame, Small);

        EndOfGameButtons(s, bg, ctl, 530f, 240f, 12f);
    }

    /// <summary>PLAY AGAIN and MAIN MENU side by side about the centre, sliding in with their card.</summary>
    internal static void EndOfGameButtons(SceneObject s, SceneObject card, mainScript ctl, float y, float width, float halfGap)
    {
        var again = Fly(Node(s, "PlayAgainBtn"), W / 2f + halfGap, y, width, 60f, FlyFrom.Bottom);
        Button(again, "PLAY AGAIN", Style.Primary, ctl.onClickPlayAgainBtn);
        var menu = Fly(Node(s, "MainMenuBtn"), W / 2f - halfGap - width, y, width, 60f, FlyFrom.Bottom);
        Button(menu, "MAIN MENU", Style.Secondary, ctl.quitToMainMenu);
        slideWith(again, card);
        slideWith(menu, card);
    }

    /// <summary>
    /// Slides in with the card it sits on: the slide scales the anchored position, so the pivot moves to the
    /// card's top edge and both travel the same distance instead of the button crossing the card.
    /// </summary>
    private static void slideWith(SceneObject o, SceneObject card)
    {
        var r = RectOf(o);
        float cardY = RectOf(card).AnchoredPosition.Y;
        r.Pivot = new Vector2(r.Pivot.X, r.Pivot.Y + (cardY - r.AnchoredPosition.Y) / r.SizeDelta.Y);
        r.AnchoredPosition = new Vector2(r.AnchoredPosition.X, cardY);
    }

    public void back() => navigation.quitToMainMenu();
}
