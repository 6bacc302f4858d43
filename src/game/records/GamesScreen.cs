using System.Globalization;
using Kestrin.Chess.Game.Content;
using Kestrin.Chess.Game.Review;
using Kestrin.Chess.Game.Session;
using Kestrin.Chess.Game.Shell;
using Kestrin.Chess.Platform;
using Kestrin.Chess.Rules;
using Kestrin.Chess.Rules.Notation;
using static Kestrin.Chess.Game.Shell.UiKit;

namespace Kestrin.Chess.Game.Records;

/// <summary>One line of the GAMES screen: a stored file and, when it could be read, its game.</summary>
public sealed record StoredGameEntry(string FileName, PgnGame? Game, string Summary);

/// <summary>
/// The GAMES screen: the stored games, newest first, a page at a time (or the games of a file brought in, to
/// choose from), and the replay of one of them on the board, move by move, with the move list following and
/// "play from here". While a replay borrows the board the game in progress is kept aside and put back when
/// the replay closes.
/// </summary>
public sealed class GamesScreen(Component host, BoardInput board, CameraRig cameraRig, CapturedPieces captured,
    Dialogs dialogs, PiecePresentation pieces, GameRecords records, ScreenRouter screens,
    GameSession session) : GamePart(host), IGameScreen
{
    public const int PageRows = 8;

    private ReviewScreen review = null!;

    /// <summary>Hands over the parts built after this one.</summary>
    public void connect(ReviewScreen review)
    {
        this.review = review;
    }

    public SCREEN screen => SCREEN.Games;

    public readonly List<StoredGameEntry> entries = [];
    public int page;
    public ReplayCursor? replay;
    public string replayTitle = "";
    /// <summary>The stored file of the game replayed; "" for a game brought in from elsewhere.</summary>
    public string replayFile = "";

    private ChessManager? _keptGame;
    // The list shows the games of a file brought in rather than the stored ones.
    private bool _choosing;

    /// <summary>Whether the list offers the games of a file brought in.</summary>
    public bool choosing => _choosing;
    private SceneObject? _listPanel, _replayPanel, _emptyNote;
    private readonly SceneObject?[] _rows = new SceneObject?[PageRows];
    private readonly UiText?[] _rowTexts = new UiText?[PageRows];
    private UiText? _pageText, _replayStatus, _replayName;
    private MoveListView? _replayMoves;
    private readonly BackgroundReading<List<StoredGameEntry>> _reading = new();

    /// <summary>The stored games are still being read for their lines.</summary>
    public bool readingEntries => _reading.Busy;

    /// <summary>Once a frame: the list is filled in once the stored games have been read.</summary>
    public void update() => _reading.Update();

    /// <summary>Blocks until the stored games have been read (tests and scripted runs).</summary>
    public void waitForEntries() => _reading.WaitForEnd();

    public void findObjects()
    {
        _listPanel = Scene.Find(ScenePaths.Screen(SCREEN.Games, RecordsInterface.GameListName));
        _replayPanel = Scene.Find(ScenePaths.Screen(SCREEN.Games, RecordsInterface.ReplayName));
        _emptyNote = _listPanel?.Find("Empty");
        _pageText = _listPanel?.Find("Page")?.GetComponent<UiText>();
        for (int i = 0; i < PageRows; i++)
        {
            _rows[i] = _listPanel?.Find("Game" + i.ToString(CultureInfo.InvariantCulture));
            _rowTexts[i] = _rows[i]?.Find("Text")?.GetComponent<UiText>();
        }
        _replayStatus = _replayPanel?.Find("Controls/Status")?.GetComponent<UiText>();
        _replayName = _replayPanel?.Find("Controls/Players")?.GetComponent<UiText>();
        var moves = Scene.Find(ScenePaths.Screen(SCREEN.Games, RecordsInterface.ReplayName + "/" + RecordsInterface.MoveListName));
        _replayMoves = moves == null ? null : RecordsInterface.ViewOf(moves);
        _replayPanel?.SetActive(false);
    }

    // ---------------------------------------------------------------- the list

    /// <summary>The list of games with its page buttons and, for a replay, the move list, the step buttons and the review panel.</summary>
    public void build(SceneObject all, mainScript ctl)
    {
        var s = GameInterface.Screen(all, screen);
        ScreenTitle(s, "Title", "GAMES", 36f);

        var list = Fly(Node(s, RecordsInterface.GameListName), 190f, 120f, 900f, 500f, FlyFrom.Bottom);
        Image(list, Panel, Radius, true);
        Label(list, "Empty", "No games yet. Every game you play is kept here.", 0f, 200f, 900f, 40f, Body, Muted, TextAlign.MiddleCenter);
        for (int i = 0; i < PageRows; i++)
        {
            int row = i;
            Button(list, "Game" + i.ToString(CultureInfo.InvariantCulture), "", 24f, 20f + i * 52f, 852f, 44f, Style.Secondary,
                () => onClickGameRow(row), Small);
        }
        Label(list, "Page", "", 24f, 446f, 400f, 40f, Small, Muted);
        Button(list, "PrevPageBtn", "\u25B2", 756f, 444f, 56f, 44f, Style.Secondary, () => onClickPage(-1), Small);
        Button(list, "NextPageBtn", "\u25BC", 820f, 444f, 56f, 44f, Style.Secondary, () => onClickPage(1), Small);
        // On a pill of its own: the room behind is bright, and grey text on it does not read.
        var hint = Fly(Node(s, "Hint"), W / 2f - 280f, H - 48f - 44f, 560f, 44f, FlyFrom.Bottom);
        Image(hint, Panel with { A = 0.88f }, 22f);
        Text(Stretch(Node(hint, "Text")), "Ctrl+V brings in a FEN position or a PGN game.", Small, Ivory, TextAlign.MiddleCenter);

        var replayPanel = Stretch(Node(s, RecordsInterface.ReplayName));
        RecordsInterface.BuildMoveList(replayPanel, GameInterface.EdgeMargin + 56f + 16f);
        // In the left column, as the clocks are in a game, so the board keeps the middle of the window.
        const float width = GameInterface.ColumnWidth;
        var controls = Fly(Node(replayPanel, "Controls"), GameInterface.EdgeMargin, GameInterface.EdgeMargin, width, RecordsInterface.ControlsHeight, FlyFrom.Left);
        Image(controls, Panel, Radius, true);
        var players = Label(controls, "Players", "", 14f, 10f, width - 28f, 52f, Small, Ivory, TextAlign.MiddleCenter, true);
        players.Wrap = true;
        Label(controls, "Status", "", 14f, 62f, width - 28f, 26f, Small, Muted, TextAlign.MiddleCenter);
        (string Name, string Caption, Action Click)[] buttons =
        [
            ("FirstBtn", "|\u25C0", replayFirst),
            ("PrevBtn", "\u25C0", replayPrevious),
            ("NextBtn", "\u25B6", replayNext),
            ("LastBtn", "\u25B6|", replayLast),
        ];
        const float step = (width - 28f - 3 * 8f) / 4f;
        for (int i = 0; i < buttons.Length; i++)
            Button(controls, buttons[i].Name, buttons[i].Caption, 14f + i * (step + 8f), 96f, step, 44f, Style.Secondary, buttons[i].Click, Body);
        Button(controls, "PlayFromHereBtn", "PLAY FROM HERE", 14f, 150f, width - 28f, 44f, Style.Primary, onClickPlayFromHere, Small);
        ReviewInterface.BuildPanel(replayPanel, ctl);
        BackButton(s, ctl);
    }

    /// <summary>GAMES from the main menu: the stored games, newest first.</summary>
    public void goToGames()
    {
        _choosing = false;
        loadEntries();
        page = 0;
        showList();
        screens.switchScreen(SCREEN.Games);
        screens.gameNameTargetPos = 1f;
    }

    /// <summary>
    /// Reads every stored game for its line; a file that cannot be read is listed as damaged. The files are
    /// read here, where the archive is written, and their games off the frame thread; the list fills in when
    /// they are read.
    /// </summary>
    public void loadEntries()
    {
        entries.Clear();
        var archive = Scene.Services.Games;
        var files = archive.List().Select(f => (f.Name, Text: archive.Read(f.Name))).ToList();
        _reading.Start(() => files.Select(f => Entry(f.Name, f.Text)).ToList(), read =>
        {
            entries.AddRange(read);
            if (replay == null) showList();
        });
    }

    private static StoredGameEntry Entry(string fileName, string? text)
    {
        var reading = PgnReader.Read(text);
        var stored = reading.Ok ? reading.Games[0] : null;
        return new StoredGameEntry(fileName, stored, stored == null ? $"{fileName}: cannot be read" : Summary(stored));
    }

    /// <summary>"2026.12.25  Ann - Kestrin (Easy)  1-0  24 moves".</summary>
    public static string Summary(PgnGame g)
    {
        int moves = (g.Moves.Count + 1) / 2;
        string white = g.Tag("White").Length > 0 ? g.Tag("White") : "?";
        string black = g.Tag("Black").Length > 0 ? g.Tag("Black") : "?";
        return $"{g.Tag("Date")}  {white} - {black}  {g.Result}  {moves} move{(moves == 1 ? "" : "s")}";
    }

    /// <summary>The games of a file brought in, in the list to choose from, each with its players, result, date and opening.</summary>
    public void chooseFrom(IReadOnlyList<PgnGame> games)
    {
        if (replay != null) closeReplay();
        _choosing = true;
        entries.Clear();
        // A file may hold thousands of games: each line is written when its page is first shown.
        foreach (var g in games) entries.Add(new StoredGameEntry("", g, ""));
        page = 0;
        showList();
        if (screens.curScreen != SCREEN.Games) screens.switchScreen(SCREEN.Games);
        screens.gameNameTargetPos = 1f;
    }

    /// <summary>"Anderssen - Kieseritzky  1-0  1851.06.21  23 moves  C33 King's Gambit".</summary>
    public static string ChoiceSummary(PgnGame g)
    {
        int moves = (g.Moves.Count + 1) / 2;
        string white = g.Tag("White").Length > 0 ? g.Tag("White") : "?";
        string black = g.Tag("Black").Length > 0 ? g.Tag("Black") : "?";
        var opening = g.Tag("ECO").Length > 0 ? new OpeningName(g.Tag("ECO"), g.Tag("Opening"), "") : Openings.Standard.OfGame(g, g.Moves.Count);
        string date = g.Tag("Date").Length > 0 ? "  " + g.Tag("Date") : "";
        return $"{white} - {black}  {g.Result}{date}  {moves} move{(moves == 1 ? "" : "s")}" + (opening == null ? "" : $"  {opening.Eco} {opening.Name}");
    }

    public int pageCount => Math.Max(1, (entries.Count + PageRows - 1) / PageRows);

    public void onClickPage(int step)
    {
        page = Math.Clamp(page + step, 0, pageCount - 1);
        showList();
    }

    private void showList()
    {
        _replayPanel?.SetActive(false);
        _listPanel?.SetActive(true);
        _emptyNote?.SetActive(entries.Count == 0 && !readingEntries);
        for (int i = 0; i < PageRows; i++)
        {
            int at = page * PageRows + i;
            _rows[i]?.SetActive(at < entries.Count);
            if (at < entries.Count && entries[at] is { Summary: "", Game: { } g }) entries[at] = entries[at] with { Summary = ChoiceSummary(g) };
            if (at < entries.Count && _rowTexts[i] != null) _rowTexts[i]!.Text = entries[at].Summary;
        }
        if (_pageText != null)
            _pageText.Text = readingEntries ? "Reading the stored games..." : entries.Count == 0 ? "" : $"Page {page + 1} of {pageCount}";
    }

    public void onClickGameRow(int row)
    {
        int at = page * PageRows + row;
        if (at >= entries.Count) return;
        var entry = entries[at];
        if (entry.Game == null)
        {
            dialogs.messageBoxOk($"The game file {entry.FileName} is damaged and cannot be replayed.", null);
            return;
        }
        openReplay(entry.Game, entry.Summary, entry.FileName);
    }

    // ---------------------------------------------------------------- the replay

    /// <summary>Replays the game on the board from its first position.</summary>
    public void openReplay(PgnGame stored, string title, string file = "")
    {
        if (replay == null) borrowBoard();
        else review.onReplayClosed();
        replay = new ReplayCursor(stored);
        replayFile = file;
        replayTitle = title.Length > 0 ? title : Summary(stored);
        if (_replayName != null) _replayName.Text = replayTitle;
        _listPanel?.SetActive(false);
        _replayPanel?.SetActive(true);
        if (screens.curScreen != SCREEN.Games) screens.switchScreen(SCREEN.Games);
        cameraRig.cameraSwitchMode(CAMERA_MODE.NORMAL);
        showReplayPosition();
    }

    public void replayNext() => step(r => r.Next());
    public void replayPrevious() => step(r => r.Previous());
    public void replayFirst() => step(r => r.First());
    public void replayLast() => step(r => r.Last());
    public void replayTo(int ply) => step(r => r.GoTo(ply));

    /// <summary>Shows the replayed position again, after what is shown with it has changed (a review ended).</summary>
    public void refreshReplay()
    {
        if (replay != null) showReplayPosition();
    }

    private void step(Action<ReplayCursor> move)
    {
        if (replay == null) return;
        int before = replay.Ply;
        move(replay);
        if (replay.Ply != before) showReplayPosition();
    }

    /// <summary>Left and Right step through the replay, Home and End go to its first and last position.</summary>
    public void handleReplayKeys(InputState input)
    {
        if (replay == null || screens.curScreen != SCREEN.Games) return;
        if (input.WasKeyPressed(Key.Right)) replayNext();
        if (input.WasKeyPressed(Key.Left)) replayPrevious();
        if (input.WasKeyPressed(Key.Home)) replayFirst();
        if (input.WasKeyPressed(Key.End)) replayLast();
    }

    /// <summary>A new game from the position shown, once the players are chosen.</summary>
    public void onClickPlayFromHere()
    {
        if (replay == null) return;
        string fen = replay.Fen();
        if (!SavedGameCheck.IsPlayablePosition(fen))
        {
            dialogs.messageBoxOk("The game is over in this position; choose an earlier move to play on from.", null);
            return;
        }
        closeReplay();
        records.startFrom(fen);
    }

    /// <summary>The back key: out of a replay to the list, from the list to the main menu.</summary>
    public void back()
    {
        if (replay != null)
        {
            closeReplay();
            if (!_choosing) loadEntries();
            showList();
            return;
        }
        _choosing = false;
        screens.switchScreen(SCREEN.MainMenu);
        screens.gameNameTargetPos = 0f;
    }

    private void showReplayPosition()
    {
        if (replay == null) return;
        var shown = replay.Position();
        putOnBoard(shown);
        var (number, whiteFirst) = replay.Game.FirstMove();
        _replayMoves?.Show(replay.San, number, whiteFirst, replay.Ply, review.marksFor(replay.Game));
        _replayMoves?.ShowOpening(Openings.Standard.OfGame(replay.Game, replay.Ply));
        if (_replayStatus != null) _replayStatus.Text = replayStatus();
        review.onReplayPosition(replay);
    }

    /// <summary>"Start position", or the move shown as the move list numbers it: "12... Nf6  (23 of 40)".</summary>
    private string replayStatus()
    {
        if (replay == null || replay.Ply == 0) return "Start position";
        var (number, whiteFirst) = replay.Game.FirstMove();
        int index = replay.Ply - 1 + (whiteFirst ? 0 : 1);
        string dots = index % 2 == 0 ? "." : "...";
        return $"{number + index / 2}{dots} {replay.San[replay.Ply - 1]}  ({replay.Ply} of {replay.Length})";
    }

    /// <summary>Keeps the game in progress aside and clears the pieces beside the board.</summary>
    private void borrowBoard()
    {
        _keptGame = Positions.Copy(session.rules);
        board.destroyAllIndicators();
        board.hideCheckIndicator();
        pieces.destroyAllOutPieceObjects();
    }

    /// <summary>Puts the game in progress back on the board, with its captured pieces beside it.</summary>
    public void closeReplay()
    {
        if (replay == null) return;
        review.onReplayClosed();
        replay = null;
        replayFile = "";
        if (_keptGame != null) putOnBoard(_keptGame);
        _keptGame = null;
        captured.positionToOutBoard();
        cameraRig.cameraSwitchMode(CAMERA_MODE.MAIN_MENU);
        _replayPanel?.SetActive(false);
    }

    private void putOnBoard(ChessManager position)
    {
        var rules = session.rules;
        var human = rules.humanPlayerSide;
        Positions.CopyInto(position, rules);
        rules.humanPlayerSide = human;
        pieces.destroyAllPieceObjects();
        pieces.positionToBoard(true);
    }
}
