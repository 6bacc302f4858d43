using Kestrin.Chess.Game.Records;
using Kestrin.Chess.Game.Shell;
using Kestrin.Chess.Platform;
using static Kestrin.Chess.Game.Shell.UiKit;

namespace Kestrin.Chess.Game.Review;

/// <summary>
/// Builds the review: the REVIEW buttons on the solo end card and on the pause screen (shown once the game is
/// over), and beside the replay on the GAMES screen the review panel: its button, the progress bar with the
/// time left and CANCEL, the evaluation graph (a slider over the picture: a click or a drag goes to that move),
/// each player's figures, the judgement of the move shown and the comments the game itself carries.
/// </summary>
public static class ReviewInterface
{
    public const string PanelName = "Review";
    public const string ReviewButtonName = "ReviewBtn";
    public const float PanelWidth = 270f, GraphWidth = 238f, GraphHeight = 110f;

    /// <summary>REVIEW on the solo end card, under its buttons (the two-player card has it in its row of actions).</summary>
    public static void BuildSoloButton(SceneObject solo, mainScript ctl)
    {
        var button = Fly(Node(solo, ReviewButtonName), W / 2f - 120f, 566f, 240f, 52f, FlyFrom.Bottom);
        Button(button, "REVIEW", Style.Secondary, ctl.reviewFinishedGame, Small);
    }

    /// <summary>REVIEW on the pause screen, shown once the game is over.</summary>
    public static void BuildPauseButton(SceneObject pause, mainScript ctl)
    {
        var button = Fly(Node(pause, ReviewButtonName), 860f, 244f, 200f, 56f, FlyFrom.Right);
        Button(button, "REVIEW", Style.Primary, ctl.reviewFinishedGame, Small);
        button.SetActive(false);
    }

    /// <summary>The review panel beside the replay of the GAMES screen.</summary>
    public static void BuildPanel(SceneObject replay, mainScript ctl)
    {
        // In the left column under the replay's own panel, above BACK.
        var panel = Fly(Node(replay, PanelName), GameInterface.EdgeMargin, GameInterface.EdgeMargin + RecordsInterface.ControlsHeight + 12f,
            PanelWidth, 368f, FlyFrom.Left);
        Image(panel, UiKit.Panel, Radius, true);
        Label(panel, "Title", "ANALYSIS", 16f, 10f, 120f, 32f, Body, Accent, TextAlign.MiddleLeft, true);
        Button(panel, "StartBtn", "REVIEW", 136f, 8f, 118f, 36f, Style.Primary, ctl.reviewReplayedGame, Small);

        var progress = Box(Node(panel, "Progress"), 16f, 50f, GraphWidth, 120f);
        Image(Box(Node(progress, "Bar"), 0f, 0f, GraphWidth, 12f), Inset, 6f);
        var fill = Image(Box(Node(progress, "Fill"), 0f, 0f, GraphWidth, 12f), Accent, 6f);
        fill.Fill = FillMethod.Horizontal;
        fill.FillAmount = 0f;
        Label(progress, "Text", "", 0f, 18f, GraphWidth, 44f, 15f, Muted, TextAlign.MiddleLeft, false, true);
        Button(progress, "CancelBtn", "CANCEL", 0f, 68f, GraphWidth, 44f, Style.Secondary, ctl.cancelReview, Small);

        var graph = Box(Node(panel, "Graph"), 16f, 50f, GraphWidth, GraphHeight);
        Image(graph, Color.White, 6f, true);
        var slider = graph.AddComponent<UiSlider>();
        slider.WholeNumbers = true;
        slider.ValueChanged += value => ctl.review.onGraphPicked((int)value);
        Image(Box(Node(graph, "Marker"), 0f, 0f, 2f, GraphHeight), Accent);

        Label(panel, "Figures", "", 16f, 166f, GraphWidth, 76f, 15f, Ivory, TextAlign.UpperLeft, false, true);
        Label(panel, "Move", "", 16f, 244f, GraphWidth, 74f, 15f, Ivory, TextAlign.UpperLeft, false, true);
        Label(panel, "Comment", "", 16f, 318f, GraphWidth, 46f, 15f, Muted, TextAlign.UpperLeft, false, true);
    }
}
