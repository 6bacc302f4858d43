using Kestrin.Chess.Game.Online;
using Kestrin.Chess.Game.Options;
using Kestrin.Chess.Game.Records;
using Kestrin.Chess.Game.Review;
using Kestrin.Chess.Game.Session;
using Kestrin.Chess.Platform;
using GameClock = Kestrin.Chess.Game.Session.GameClock;

namespace Kestrin.Chess.Game.Shell;

/// <summary>
/// The game controller of the game scene. It holds one part per job, runs the start-up in its fixed order and
/// the frame tick in its fixed order, and offers the operations that buttons, timers and scripted runs call by
/// name; each of them hands over to the part that owns it.
/// </summary>
public sealed partial class mainScript : Component, IAutomationTarget
{
    public readonly ScreenRouter screens;
    public readonly Navigation navigation;
    public readonly Dialogs dialogs;
    public readonly CameraRig cameraRig;
    public readonly Persistence persistence;
    public readonly Statistics statistics;
    public readonly GameSettings settings;
    public readonly GameSound sound;
    public readonly Customization customization;
    public readonly PlayerSetup players;
    public readonly DevConsole console;
    public readonly StoreLinks storeLinks;
    public readonly GameSession session;
    public readonly ComputerTurn computer;
    public readonly MoveCompletion completion;
    public readonly BoardInput board;
    public readonly PiecePresentation pieces;
    public readonly TurnSwitchFade turnFade;
    public readonly CapturedPieces captured;
    public readonly HighScoresLink highScores;
    public readonly StateDump dump;
    public readonly GameRecords records;
    public readonly GamesScreen gamesScreen;
    public readonly KeyboardMoves keyboard;
    public readonly GameClock clocks;
    public readonly GameConcession concession;
    public readonly GameHint hint;
    public readonly BoardFraming framing;
    public readonly KeyboardFocus focus;
    public readonly OnlineMatch online;
    public readonly OnlineScreenPanels onlineScreen;
    public readonly BoardArrows arrows;
    public readonly ReviewScreen review;

    public string version = "v";

    /// <summary>Where the log file is, for the About screen ("" when the log is kept in memory only).</summary>
    public string logPlace = "";

    public mainScript()
    {
        screens = new ScreenRouter(this);
        navigation = new Navigation(this);
        dialogs = new Dialogs(this);
        cameraRig = new CameraRig(this);
        persistence = new Persistence(this);
        statistics = new Statistics(this);
        settings = new GameSettings(this);
        sound = new GameSound(this);
        customization = new Customization(this);
        players = new PlayerSetup(this);
        console = new DevConsole(this);
        storeLinks = new StoreLinks(this);
        session = new GameSession(this);
        computer = new ComputerTurn(this);
        completion = new MoveCompletion(this);
        board = new BoardInput(this);
        pieces = new PiecePresentation(this);
        turnFade = new TurnSwitchFade(this);
        captured = new CapturedPieces(this);
        highScores = new HighScoresLink(this);
        dump = new StateDump(this);
        records = new GameRecords(this);
        gamesScreen = new GamesScreen(this);
        keyboard = new KeyboardMoves(this);
        clocks = new GameClock(this);
        concession = new GameConcession(this);
        hint = new GameHint(this);
        framing = new BoardFraming(this);
        focus = new KeyboardFocus(this);
        online = new OnlineMatch(this);
        onlineScreen = new OnlineScreenPanels(this);
        arrows = new BoardArrows(this);
        review = new ReviewScreen(this);
    }

    /// <summary>Creation: the screen size and the version text.</summary>
    protected override void Awake()
    {
        var app = Scene.Services.App;
        cameraRig.takeScreenSize(app);
        version = "v" + app.Version;
        if (Scene.Services.Log.File is { } file) logPlace = "Log file: " + HomeShortened(file.Path);
    }

    /// <summary>A path under the home folder written from "~", as people read it.</summary>
    private static string HomeShortened(string path)
    {
        string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return home.Length > 1 && path.StartsWith(home + Path.DirectorySeparatorChar, StringComparison.Ordinal) ? "~" + path[home.Length..] : path;
    }

    protected override void Start()
    {
        Scene.Clock.TimeScale = 1f;
        cameraRig.screenMul = cameraRig.screenWidth / CameraRig.screenRefWidth;
        players.setDefaultPlayers();

        persistence.loadSavedData();
        highScores.initHighScores();
        online.init(Environment.GetEnvironmentVariable);
        if (persistence.startupCounter > 4) session.showHelpScreen = false;
        cameraRig.resetPitch();
        console.cheatsInit();

        findSceneObjectsAndComponents();
        findUIObjectsAndComponents();

        cameraRig.placeForMainMenu();
        customization.customizeInit();
        settings.settingsInit();
        settings.applyStoredFullscreen();
        players.showAvatars();
        sound.setMenuMusicVol(GameSound.musicVolMultiplierMenu);

        screens.setupMenuSystem();
        session.chessInit();
        // The rules core may still refuse the stored position; the continue button follows its verdict.
        navigation.showContinueButton();
        records.openGivenGame();
    }

    public void findSceneObjectsAndComponents()
    {
        cameraRig.findObjects();
        customization.findObjects();
        arrows.findObjects();
        sound.findSources();
    }

    public void findUIObjectsAndComponents()
    {
        navigation.findObjects();
        settings.findObjects();
        players.findObjects();
        dialogs.findObjects();
        records.findObjects();
        gamesScreen.findObjects();
        review.findObjects();
        keyboard.findObjects();
        clocks.findObjects();
        framing.findObjects();
        focus.findObjects();
        storeLinks.showConfiguredButtons();
    }

    /// <summary>
    /// The frame tick: the engine's answer, the screen transition, the back key, nothing more while paused,
    /// then camera input and placement, piece movement and board input.
    /// </summary>
    protected override void Update()
    {
        computer.receiveEngineAnswer();
        online.update();
        hint.update();
        review.update();
        settings.followWindowFullscreen();
        computer.opponentChoice.Update();
        screens.updateMenuSystem();
        var input = Scene.Input;
        if (input.PointerReleased && screens.curScreen == SCREEN.Help)
            backButtonFunctions();
        keyboard.update(input);
        focus.update(input);
        if (input.BackReleased)
            backButtonFunctions();
        records.update();
        gamesScreen.update();
        records.handleClipboardKeys(input);
        gamesScreen.handleReplayKeys(input);
        if (session.bGamePaused) return;
        clocks.update(Scene.Clock.DeltaTime);
        if (screens.curScreen == SCREEN.InGame)
            cameraRig.cameraInputUpdate();
        cameraRig.cameraPlacementUpdate();
        arrows.update();
        pieces.pieceMovementUpdate();
        if (!session.bGameOver && input.PointerPressed)
            board.onMouseClick();
    }

    /// <summary>The scene ends: an engine program the opponent runs is told to quit.</summary>
    protected override void OnDestroy()
    {
        computer.releaseOpponent();
        hint.Dispose();
        online.release();
        review.cancel();
    }

    // ---------------------------------------------------------------- scripted runs

    public string CurrentScreen => screens.curScreen.ToString();

    public void WriteState(IDictionary<string, object?> state)
    {
        dump.WriteState(state);
        records.writeState(state);
        online.writeState(state);
    }

    public IReadOnlyList<string> LegalMovesForAutomation() => dump.LegalMovesForAutomation();

    public bool computerIsThinking => computer.computerIsThinking;
}
