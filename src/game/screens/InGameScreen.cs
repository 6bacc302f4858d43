using System.Numerics;
using Kestrin.Chess.Game.Online;
using Kestrin.Chess.Game.Records;
using Kestrin.Chess.Game.Shell;
using Kestrin.Chess.Game.Widgets;
using Kestrin.Chess.Platform;
using static Kestrin.Chess.Game.Shell.GameInterface;
using static Kestrin.Chess.Game.Shell.UiKit;

namespace Kestrin.Chess.Game.Screens;

/// <summary>The interface over a game: the two side columns, the status line, the turn fade, the banner, the move list and the online light.</summary>
public sealed class InGameScreen(Navigation navigation) : IGameScreen
{
    public SCREEN screen => SCREEN.InGame;

    public void build(SceneObject all, mainScript ctl)
    {
        var s = Screen(all, SCREEN.InGame);
        // The order of creation is the drawing order: buttons, status and clocks, the turn fade, the banner.
        BuildInGameButtons(s, ctl);
        BuildInGameStatus(s);
        var fade = Stretch(Node(s, "TurnSwitchFade"));
        Image(fade, new Color(0.02f, 0.025f, 0.035f, 0.85f), 0f, false);
        fade.AddComponent<UiGroupOpacity>().BlocksRaycasts = false;

        BuildNotificationBanner(s);
        RecordsInterface.BuildMoveList(s, EdgeMargin + 56f + 16f);
        OnlineScreen.BuildLight(s, ctl);
    }

    private static void BuildInGameButtons(SceneObject s, mainScript ctl)
    {
        float rightColumn = W - EdgeMargin - ColumnWidth;
        var pause = Fly(Node(s, "PauseBtn"), W - EdgeMargin - 56f, EdgeMargin, 56f, 56f, FlyFrom.Right);
        Button(pause, "", Style.Secondary, ctl.pauseGameFunction);
        Image(Box(Node(pause, "Bar1"), 19f, 17f, 7f, 22f), Ivory, 3f);
        Image(Box(Node(pause, "Bar2"), 30f, 17f, 7f, 22f), Ivory, 3f);

        var view = Fly(Node(s, "CameraBtn"), rightColumn + ColumnWidth - 120f, H - EdgeMargin - SmallButtonHeight, 120f, SmallButtonHeight, FlyFrom.Right);
        var vb = Button(view, "VIEW", Style.Secondary, ctl.onClickCameraBtn, Small);
        vb.Pressed += ctl.cameraBtnOnPointerDown;
        vb.Released += ctl.cameraBtnOnPointerUp;

        float half = (ColumnWidth - 12f) / 2f;
        var left = Fly(Node(s, "LeftSideBtnsParent"), EdgeMargin, H - EdgeMargin - SmallButtonHeight, half, SmallButtonHeight, FlyFrom.Left);
        var undoHolder = Stretch(Node(left, "UndoMoveBtn"));
        var undo = Stretch(Node(undoHolder, "Btn"));
        Button(undo, "UNDO", Style.Secondary, ctl.undoMove, Small);

        var hint = Fly(Node(s, "HintBtn"), EdgeMargin + half + 12f, H - EdgeMargin - SmallButtonHeight, half, SmallButtonHeight, FlyFrom.Left);
        Button(hint, "HINT", Style.Secondary, ctl.onClickHint, Small);

        // Shown while the final position is looked at from the end card: back to the card.
        var result = Fly(Node(s, "ResultBtn"), EdgeMargin, H - EdgeMargin - 2 * SmallButtonHeight - 12f, ColumnWidth, SmallButtonHeight, FlyFrom.Left);
        Button(result, "BACK TO RESULT", Style.Primary, ctl.onClickBackToResult, Small);
        result.SetActive(false);

        var score = Fly(Node(s, "GuiScoreDisplay"), EdgeMargin, EdgeMargin, 200f, 50f, FlyFrom.Left);
        Text(score, "0", Heading, Ivory, TextAlign.MiddleLeft, true);
    }

    /// <summary>The left column: the two clock plates, the blinking status line and the field of a typed move.</summary>
    private static void BuildInGameStatus(SceneObject s)
    {
        // The two clocks with the players' names; shown in timed games only. The running one lights up.
        var clocks = Fly(Node(s, "Clocks"), EdgeMargin, EdgeMargin, ColumnWidth, 2 * 64f + 10f, FlyFrom.Left);
        for (int p = 0; p < 2; p++)
        {
            var slot = Box(Node(clocks, "Player" + (p + 1)), 0f, p * 74f, ColumnWidth, 64f);
            Image(slot, Panel, 16f);
            var name = Text(Box(Node(slot, "Name"), 16f, 6f, ColumnWidth - 32f, 24f), "", Small, Muted, TextAlign.MiddleLeft, true);
            name.RaycastTarget = false;
            name.Wrap = false;
            name.AutoSize = true;
            name.MinFontSize = 12f;
            Text(Box(Node(slot, "Text"), 16f, 28f, ColumnWidth - 32f, 32f), "", Heading, Ivory, TextAlign.MiddleLeft, true).RaycastTarget = false;
        }

        // Wide enough for an engine program's name ("Stockfish 15.1 is thinking..."); a longer one shrinks.
        var status = Fly(Node(s, "BlinkingText"), EdgeMargin, statusTop, ColumnWidth, 48f, FlyFrom.Left);
        Image(status, Panel, 24f);
        var statusText = Text(Box(Node(status, "Text"), 14f, 0f, ColumnWidth - 28f, 48f), "Thinking...", Body, Accent, TextAlign.MiddleCenter, true);
        statusText.Wrap = false;
        statusText.AutoSize = true;
        statusText.MinFontSize = 12f;
        status.AddComponent<blinkingText>();

        // The typed move, below the status line; shown only while a move is being typed.
        var entry = Fly(Node(s, "MoveEntry"), EdgeMargin, statusTop + 48f + 12f, ColumnWidth, 52f, FlyFrom.Left);
        Image(entry, Panel, 26f);
        Text(Box(Node(entry, "Text"), 16f, 0f, ColumnWidth - 32f, 52f), "", Body, Ivory, TextAlign.MiddleCenter, true).RaycastTarget = false;
    }

    private static void BuildNotificationBanner(SceneObject s)
    {
        var parent = Stretch(Node(s, "NotificationParent"));
        var banner = Node(parent, "Notification");
        var br = RectOf(banner);
        br.AnchorMin = br.AnchorMax = new Vector2(0.5f, 1f);
        br.Pivot = new Vector2(0.5f, 0f);
        br.SizeDelta = new Vector2(W - 2f * (EdgeMargin + ColumnWidth + 16f), BannerBand - 12f);
        br.AnchoredPosition = new Vector2(0f, -(BannerBand - 4f));
        Image(banner, Panel, Radius, true);
        var stackLayout = banner.AddComponent<UiVerticalLayout>();
        stackLayout.FitHeight = true;
        // A long message wraps between the two avatar badges instead of under them.
        stackLayout.PaddingLeft = stackLayout.PaddingRight = 64f;
        var text = Node(banner, "Text");
        Text(text, "", Body, Ivory, TextAlign.MiddleCenter, true, true).RaycastTarget = false;
        text.AddComponent<UiLayoutElement>().PreferredHeight = BannerBand - 12f;
        for (int p = 0; p < 2; p++)
        {
            var av = Node(banner, "Avatar" + (p + 1));
            av.AddComponent<UiLayoutElement>().IgnoreLayout = true;
            var ar = RectOf(av);
            ar.AnchorMin = ar.AnchorMax = new Vector2(p == 0 ? 0f : 1f, 0.5f);
            ar.Pivot = new Vector2(0.5f, 0.5f);
            ar.SizeDelta = new Vector2(44f, 44f);
            ar.AnchoredPosition = new Vector2(p == 0 ? 34f : -34f, 0f);
            Image(av, Color.White, 22f);
        }
        banner.AddComponent<notificationScript>();
    }

    /// <summary>Pauses the game; over the final position it leads back to the end card instead.</summary>
    public void back() => navigation.pauseGameFunction();
}
