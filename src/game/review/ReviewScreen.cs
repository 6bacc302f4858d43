using System.Globalization;
using System.Text;
using Kestrin.Chess.Game.Content;
using Kestrin.Chess.Game.Records;
using Kestrin.Chess.Game.Session;
using Kestrin.Chess.Game.Shell;
using Kestrin.Chess.Platform;
using Kestrin.Chess.Rules.Notation;

namespace Kestrin.Chess.Game.Review;

/// <summary>
/// The review of a game in the replay: REVIEW analyses the game in the background while the replay stays in
/// hand, with the progress and the time left, until it ends or is cancelled; then the evaluation graph, the
/// marks in the move list, each player's figures, and for the move shown its judgement and, for a marked move,
/// an arrow of the move played and one of the better move on the board. The findings are written into the
/// game's file. A game that carries its own annotations shows them without a review: its comments and
/// variations at their move, its glyphs as marks, its [%eval] on the graph.
/// </summary>
public sealed class ReviewScreen(Component host, BoardArrows arrows, Dialogs dialogs, GamesScreen gamesScreen,
    Navigation navigation, GameRecords records, GameSession session) : GamePart(host)
{
    public const int PlayedArrow = 1, BetterArrow = 2;

    private SceneObject? _panel, _startButton, _progress, _graph, _marker, _pauseButton;
    private UiImage? _fill, _graphImage;
    private UiText? _progressText, _figures, _moveText, _comment;
    private UiSlider? _slider;

    private GameAnalyser? _analyser;
    private PgnGame? _analysed;
    private string _fileOfAnalysed = "";
    private int _shownDone = -1, _shownSeconds = -1;

    /// <summary>The thinking time for each position of a review.</summary>
    public TimeSpan budget = GameAnalyser.DefaultBudget;

    /// <summary>The finished review of the game in the replay; null while none.</summary>
    public GameReview? result { get; private set; }

    /// <summary>The game <see cref="result"/> judges.</summary>
    public PgnGame? reviewed { get; private set; }

    public bool running => _analyser != null;

    public void findObjects()
    {
        _panel = Scene.Find(ScenePaths.Screen(SCREEN.Games, RecordsInterface.ReplayName + "/" + ReviewInterface.PanelName));
        _startButton = _panel?.Find("StartBtn");
        _progress = _panel?.Find("Progress");
        _fill = _progress?.Find("Fill")?.GetComponent<UiImage>();
        _progressText = _progress?.Find("Text")?.GetComponent<UiText>();
        _graph = _panel?.Find("Graph");
        _graphImage = _graph?.GetComponent<UiImage>();
        _slider = _graph?.GetComponent<UiSlider>();
        _marker = _graph?.Find("Marker");
        _figures = _panel?.Find("Figures")?.GetComponent<UiText>();
        _moveText = _panel?.Find("Move")?.GetComponent<UiText>();
        _comment = _panel?.Find("Comment")?.GetComponent<UiText>();
        _pauseButton = Scene.Find(ScenePaths.Screen(SCREEN.Pause, ReviewInterface.ReviewButtonName));
        _progress?.SetActive(false);
        _graph?.SetActive(false);
    }

    // ---------------------------------------------------------------- starting and stopping

    /// <summary>REVIEW on the end card or the pause screen: the game just finished, in the replay, analysed.</summary>
    public void reviewFinishedGame()
    {
        var recorder = records.recorder;
        if (recorder.Game == null || !session.bGameOver) return;
        var copy = PgnReader.Read(recorder.Text());
        if (!copy.Ok) return;
        if (session.bGamePaused) navigation.pauseUnpauseGame();
        dialogs.blurGameView(false);
        gamesScreen.openReplay(copy.Games[0], "", recorder.FileName);
        start(copy.Games[0], recorder.FileName);
    }

    /// <summary>REVIEW beside the replay: the game replayed, analysed.</summary>
    public void reviewReplayedGame()
    {
        var replay = gamesScreen.replay;
        if (replay != null) start(replay.Game, gamesScreen.replayFile);
    }

    private void start(PgnGame pgn, string file)
    {
        cancel();
        if (pgn.Moves.Count == 0) return;
        result = null;
        reviewed = null;
        _analysed = pgn;
        _fileOfAnalysed = file;
        _analyser = new GameAnalyser(pgn, GameAnalyser.ForTime(budget));
        _analyser.Start();
        _shownDone = _shownSeconds = -1;
        refreshPanel();
    }

    /// <summary>CANCEL, and the replay closing: the analysis stops at once and nothing is kept.</summary>
    public void cancel()
    {
        if (_analyser == null) return;
        // Not waited for: the searches are cut at once, and a worker between two positions stops before the next.
        _analyser.Cancel();
        _analyser = null;
        _analysed = null;
        refreshPanel();
    }

    /// <summary>Blocks until a running review has ended, then shows it as the next frame would.</summary>
    public void waitForReview()
    {
        try { _analyser?.Task?.Wait(); } catch (AggregateException) { }
        update();
    }

    /// <summary>The replay closes: a running review stops, a finished one is let go.</summary>
    public void onReplayClosed()
    {
        cancel();
        result = null;
        reviewed = null;
        arrows.hideAll();
    }

    /// <summary>Once a frame: the pause screen's button, the progress, and the review's end.</summary>
    public void update()
    {
        _pauseButton?.SetActive(session.bGameOver && records.recorder.Game is { Moves.Count: > 0 });
        if (_analyser == null) return;
        var task = _analyser.Task;
        if (task is { IsCompleted: true })
        {
            finish(task.IsCompletedSuccessfully ? task.Result : null);
            return;
        }
        int done = _analyser.Done;
        int seconds = _analyser.Left is TimeSpan left ? (int)Math.Ceiling(left.TotalSeconds) : -1;
        if (done == _shownDone && seconds == _shownSeconds) return;
        _shownDone = done;
        _shownSeconds = seconds;
        if (_fill != null) _fill.FillAmount = done / (float)_analyser.Total;
        if (_progressText != null)
            _progressText.Text = $"Analysing: {done} of {_analyser.Total} positions" + (seconds >= 0 ? $", about {seconds} s left" : "");
    }

    private void finish(GameReview? review)
    {
        var pgn = _analysed;
        string file = _fileOfAnalysed;
        _analyser?.Dispose();
        _analyser = null;
        _analysed = null;
        if (review != null && pgn != null)
        {
            result = review;
            reviewed = pgn;
            save(pgn, review, file);
        }
        refreshPanel();
        gamesScreen.refreshReplay();
    }

    /// <summary>The findings go into the game's file, as annotations other programs read too.</summary>
    private void save(PgnGame pgn, GameReview review, string file)
    {
        if (file.Length == 0) return;
        var copy = PgnReader.Read(PgnWriter.Write(pgn));
        if (!copy.Ok) return;
        var annotated = copy.Games[0];
        ReviewAnnotator.Annotate(annotated, review);
        Scene.Services.Games.Write(file, PgnWriter.Write(annotated));
    }

    // ---------------------------------------------------------------- the replay

    /// <summary>The marks of the move list for the game replayed: the review's, else the game's own glyphs.</summary>
    public IReadOnlyList<string> marksFor(PgnGame pgn) =>
        result != null && reviewed == pgn
            ? result.Moves.Select(m => MoveClassifier.Mark(m.Class)).ToList()
            : ReviewComments.MarksOf(pgn);

    /// <summary>The replay shows another move: the graph's marker, the move's judgement, its arrows, its comment.</summary>
    public void onReplayPosition(ReplayCursor replay)
    {
        refreshPanel();
        var judged = result != null && reviewed == replay.Game && replay.Ply > 0 ? result.Moves[replay.Ply - 1] : null;
        arrows.hide(PlayedArrow);
        arrows.hide(BetterArrow);
        if (judged != null && judged.Class is MoveClass.Inaccuracy or MoveClass.Mistake or MoveClass.Blunder && judged.Best is BoardMove best)
        {
            arrows.showMove(PlayedArrow, judged.Played.Coordinate, judged.Class switch
            {
                MoveClass.Blunder => ArrowColour.Blunder,
                MoveClass.Mistake => ArrowColour.Mistake,
                _ => ArrowColour.Inaccuracy,
            });
            arrows.showMove(BetterArrow, best.Coordinate, ArrowColour.Better);
        }
        if (_moveText != null) _moveText.Text = moveText(replay, judged);
        if (_comment != null) _comment.Text = commentText(replay);
        _slider?.SetValueWithoutNotify(replay.Ply);
        placeMarker(replay);
    }

    /// <summary>A click or a drag on the graph: the replay goes to that move.</summary>
    public void onGraphPicked(int ply) => gamesScreen.replayTo(ply);

    private void refreshPanel()
    {
        var replay = gamesScreen.replay;
        bool runningHere = _analyser != null;
        _progress?.SetActive(runningHere);
        _startButton?.SetActive(!runningHere && replay != null && replay.Length > 0 && !(result != null && reviewed == replay.Game));
        var values = replay == null ? null : result != null && reviewed == replay.Game ? EvalGraph.Of(result) : EvalGraph.Of(replay.Game);
        bool showGraph = !runningHere && values != null;
        if (showGraph && _graphImage != null && replay != null && _graphImage.Picture?.Name != graphName(replay, values!))
        {
            _graphImage.Picture = EvalGraph.Draw(values!, (int)ReviewInterface.GraphWidth, (int)ReviewInterface.GraphHeight, graphName(replay, values!));
            if (_slider != null)
            {
                _slider.Min = 0;
                _slider.Max = replay.Length;
            }
        }
        _graph?.SetActive(showGraph);
        if (_figures != null)
            _figures.Text = result != null && replay != null && reviewed == replay.Game ? figuresText(replay.Game, result) : "";
    }

    /// <summary>One picture per game and source of values: drawn again only when either changes.</summary>
    private string graphName(ReplayCursor replay, List<double?> values) =>
        "evalGraph" + replay.Game.GetHashCode().ToString(CultureInfo.InvariantCulture) + (result != null && reviewed == replay.Game ? "r" : "p") + values.Count;

    private void placeMarker(ReplayCursor replay)
    {
        if (_marker == null) return;
        float x = replay.Length == 0 ? 0 : replay.Ply / (float)replay.Length * (ReviewInterface.GraphWidth - 2f);
        UiKit.RectOf(_marker).AnchoredPosition = new System.Numerics.Vector2(x, 0f);
    }

    private static string figuresText(PgnGame pgn, GameReview review)
    {
        string Line(string side, string name, PlayerFigures f) =>
            $"{(name.Length > 0 && name != "?" ? name : side)} ({side})\n  accuracy {f.Accuracy.ToString("0", CultureInfo.InvariantCulture)} %   {f.Inaccuracies} ?!  {f.Mistakes} ?  {f.Blunders} ??";
        return Line("White", pgn.Tag("White"), review.White) + "\n" + Line("Black", pgn.Tag("Black"), review.Black);
    }

    private static string moveText(ReplayCursor replay, MoveJudgement? judged)
    {
        if (replay.Ply == 0) return "";
        var (number, whiteFirst) = replay.Game.FirstMove();
        string played = ReviewAnnotator.NumberedLine([replay.San[replay.Ply - 1]], number, whiteFirst, replay.Ply - 1);
        if (judged == null)
            return ReviewComments.EvalOf(replay.Game.CommentAt(replay.Ply - 1)) is Evaluation e ? played + "  " + e.DisplayText : played;
        var text = new StringBuilder(played).Append(MoveClassifier.Mark(judged.Class)).Append("  ").Append(judged.EvalAfter.DisplayText)
            .Append('\n').Append(ReviewAnnotator.ClassName(judged.Class));
        if (judged.Class is MoveClass.Inaccuracy or MoveClass.Mistake or MoveClass.Blunder)
            text.Append(". Better: ").Append(judged.BestSan).Append("\nExpected: ")
                .Append(ReviewAnnotator.NumberedLine(judged.BestLine, number, whiteFirst, judged.Ply));
        return text.ToString();
    }

    private static string commentText(ReplayCursor replay)
    {
        if (replay.Ply == 0) return "";
        int ply = replay.Ply - 1;
        var text = new StringBuilder(ReviewComments.TextOf(replay.Game.CommentAt(ply)));
        if (ply < replay.Game.Variations.Count)
            foreach (string line in replay.Game.Variations[ply])
                text.Append(text.Length > 0 ? "\n" : "").Append("( ").Append(line).Append(" )");
        return text.ToString();
    }
}
