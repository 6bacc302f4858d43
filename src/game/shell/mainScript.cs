/*
 * Builds the parts of the chess game, links them and drives them through the life of the scene.
 * The constructor makes the parts in dependency order and then closes the circular links with
 * connect; Awake takes the screen size and version, and Start loads the stored data, finds the
 * scene's objects and prepares the screens and the session. Update then runs each frame, reading
 * screens.curScreen, session.bGamePaused and session.bGameOver to decide which parts get a turn,
 * and OnDestroy releases what may still be running. The order of the calls matters in all of
 * these.
 */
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
    /// <summary>
    /// The parts are readonly because they keep the references they were handed: a part swapped
    /// later would leave the others talking to the old one.
    /// </summary>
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

    /// <summary>
    /// Only the prefix until Awake runs. Awake assigns the whole text and does not append, so the
    /// prefix cannot double.
    /// </summary>
    public string version = "v";

    /// <summary>Where the log file is, for the About screen ("" when the log is kept in memory only).</summary>
    public string logPlace = "";

    /// <summary>
    /// Builds the parts, each after the parts it is handed; a part that uses one built after it is handed that
    /// one in the wiring step at the end.
    /// </summary>
    public mainScript()
    {
        // The order of these lines is a rule. A part named as an argument before its own line has
        // run is still null, and the compiler does not object, so the failure would show only when
        // the part is used.
        screens = new ScreenRouter(this);
        onlineScreen = new OnlineScreenPanels(this);
        storeLinks = new StoreLinks(this);
        dialogs = new Dialogs(this, screens);
        statistics = new Statistics(this);
        sound = new GameSound(this);
        console = new DevConsole(this, screens);
        focus = new KeyboardFocus(this, screens);
        arrows = new BoardArrows(this);
        highScores = new HighScoresLink(this, screens, statistics);
        turnFade = new TurnSwitchFade(this);
        players = new PlayerSetup(this, dialogs, screens, sound);
        framing = new BoardFraming(this, screens);
        cameraRig = new CameraRig(this, framing, sound);
        customization = new Customization(this, cameraRig, framing, screens);
        settings = new GameSettings(this, cameraRig, customization, screens, sound);
        board = new BoardInput(this, arrows, customization, screens, settings);
        keyboard = new KeyboardMoves(this, board, cameraRig, dialogs, screens);
        pieces = new PiecePresentation(this, board, cameraRig, customization, dialogs, settings, statistics);
        computer = new ComputerTurn(this, dialogs, pieces, settings);
        clocks = new GameClock(this, board, computer, keyboard, pieces, screens, turnFade);
        online = new OnlineMatch(this, board, clocks, computer, dialogs, keyboard, onlineScreen, pieces, screens);
        completion = new MoveCompletion(this, board, clocks, computer, dialogs, highScores, online, pieces, players,
            screens, settings, sound, statistics, turnFade);
        hint = new GameHint(this, arrows, board, completion, dialogs, online, statistics);
        concession = new GameConcession(this, board, completion, computer, dialogs, keyboard, online);
        // Built after the parts it is handed, such as the clocks and the settings. That is why
        // statistics, settings, players and others built earlier receive persistence through
        // connect.
        persistence = new Persistence(this, board, cameraRig, clocks, completion, computer, customization, players,
            settings, statistics);
        records = new GameRecords(this, arrows, clocks, completion, computer, dialogs, online, persistence, screens);
        captured = new CapturedPieces(this, board, completion, computer, customization, dialogs, online, persistence,
            pieces, records, turnFade);
        session = new GameSession(this, board, cameraRig, captured, clocks, completion, computer, dialogs, online,
            persistence, pieces, players, records, screens, sound, turnFade);
        dump = new StateDump(this, board, cameraRig, captured, clocks, completion, computer, console, dialogs,
            persistence, pieces, players, screens, session, sound, statistics);
        gamesScreen = new GamesScreen(this, board, cameraRig, captured, dialogs, pieces, records, screens, session);
        navigation = new Navigation(this, board, cameraRig, clocks, completion, computer, concession, dialogs,
            highScores, online, persistence, pieces, screens, session, settings, sound, statistics);
        // Stands last because it takes gamesScreen, navigation and session; gamesScreen gets it
        // back in the final connect call.
        review = new ReviewScreen(this, arrows, dialogs, gamesScreen, navigation, records, session);

        // Parts that use a part built after them get it here.
        dialogs.connect(cameraRig, navigation, statistics);
        // Statistics and persistence need each other: persistence takes statistics in its
        // constructor, so the link back can only be made here. Without it loadSavedStats would
        // fail on a null field.
        statistics.connect(persistence);
        sound.connect(settings);
        console.connect(persistence);
        focus.connect(gamesScreen);
        arrows.connect(board, cameraRig);
        highScores.connect(navigation, session);
        turnFade.connect(cameraRig, pieces, session);
        players.connect(board, persistence, session);
        framing.connect(customization, gamesScreen, pieces);
        cameraRig.connect(pieces, session, settings);
        customization.connect(captured, pieces);
        settings.connect(persistence, session);
        board.connect(hint, pieces, session);
        keyboard.connect(captured, hint, session);
        pieces.connect(captured, completion, session);
        computer.connect(completion, online, session);
        clocks.connect(completion, online, persistence, session);
        online.connect(completion, navigation, records, session);
        completion.connect(captured, persistence, records, session);
        hint.connect(session);
        concession.connect(navigation, session);
        persistence.connect(captured, records, session);
        records.connect(gamesScreen, session);
        captured.connect(session);
        session.connect(navigation);
        gamesScreen.connect(review);
    }

    /// <summary>Creation: the screen size and the version text.</summary>
    protected override void Awake()
    {
        var app = Scene.Services.App;
        cameraRig.takeScreenSize(app);
        version = "v" + app.Version;
        // With no log file the pattern does not match and logPlace keeps its empty text.
        if (Scene.Services.Log.File is { } file) logPlace = "Log file: " + HomeShortened(file.Path);
    }

    /// <summary>A path under the home folder written from "~", as people read it.</summary>
    private static string HomeShortened(string path)
    {
        // With the home folder "/home/me", the path "/home/me/logs/a.txt" becomes "~/logs/a.txt".
        // The separator is part of the test, so "/home/me2/a.txt" stays whole. The length test
        // leaves out an empty home and a bare "/", since with an empty one any path starting with
        // the separator would match.
        string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return home.Length > 1 && path.StartsWith(home + Path.DirectorySeparatorChar, StringComparison.Ordinal) ? "~" + path[home.Length..] : path;
    }

    /// <summary>
    /// Goes from data to objects to screens: stored values are loaded first, then the parts look up
    /// their objects, then the set-up steps run, and the session starts once the menu system is
    /// ready.
    /// </summary>
    protected override void Start()
    {
        Scene.Clock.TimeScale = 1f;
        // The ratio of the actual screen width to the reference width, so it is 1 when the two are
        // equal.
        cameraRig.screenMul = cameraRig.screenWidth / CameraRig.screenRefWidth;
        // Defaults come before the loading, so that stored players have the last word and are not
        // covered by them.
        players.setDefaultPlayers();

        persistence.loadSavedData();
        highScores.initHighScores();
        // Receives the lookup function itself and not a value, so the online part asks for the
        // variables it wants.
        online.init(Environment.GetEnvironmentVariable);
        // Checked after the loading. A count of 4 leaves the flag as it is; from 5 on the help
        // screen is switched off.
        if (persistence.startupCounter > 4) session.showHelpScreen = false;
        cameraRig.resetPitch();
        console.cheatsInit();

        // Both lookups stand before customizeInit, settingsInit and showAvatars, so these parts
        // have found their objects by the time they are set up.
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
        // Comes last, when the screens, the rules core and the continue button are settled, as
        // opening a game builds on them.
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
        // Unlike the calls above, this one is no lookup of objects but sets up the store buttons.
        storeLinks.showConfiguredButtons();
    }

    /// <summary>
    /// The frame tick: the engine's answer, the screen transition, the back key, nothing more while paused,
    /// then camera input and placement, piece movement and board input.
    /// </summary>
    protected override void Update()
    {
        // The steps from here to the pause test run in a paused game too, so an engine answer, the
        // online match, a hint or a review is still attended to.
        computer.receiveEngineAnswer();
        online.update();
        hint.update();
        review.update();
        settings.followWindowFullscreen();
        computer.opponentChoice.Update();
        screens.updateMenuSystem();
        var input = Scene.Input;
        // On the help screen a release of the pointer anywhere acts as the back button. The test
        // follows updateMenuSystem, so it sees the screen as this frame's transition left it.
        if (input.PointerReleased && screens.curScreen == SCREEN.Help)
            backButtonFunctions();
        keyboard.update(input);
        focus.update(input);
        // Leads to the same operation as the on-screen back button, and stands before the pause
        // test so that the key also works in a paused game.
        if (input.BackReleased)
            backButtonFunctions();
        records.update();
        gamesScreen.update();
        records.handleClipboardKeys(input);
        gamesScreen.handleReplayKeys(input);
        // Below this line a paused game stands still: the clocks get no time, the camera and the
        // pieces do not move, and the board takes no clicks.
        if (session.bGamePaused) return;
        clocks.update(Scene.Clock.DeltaTime);
        // Only the game screen lets the player steer the camera, but the placement after it runs
        // on all screens, so the menu's view is kept up as well.
        if (screens.curScreen == SCREEN.InGame)
            cameraRig.cameraInputUpdate();
        cameraRig.cameraPlacementUpdate();
        arrows.update();
        pieces.pieceMovementUpdate();
        // The board reacts to the press, not the release, and no longer once the game is over.
        if (!session.bGameOver && input.PointerPressed)
            board.onMouseClick();
    }

    /// <summary>The scene ends: an engine program the opponent runs is told to quit.</summary>
    protected override void OnDestroy()
    {
        // Each of these parts may have work going on beyond the frame tick, and no further tick
        // will come to finish it, so each is told to stop here.
        computer.releaseOpponent();
        hint.Dispose();
        online.release();
        review.cancel();
    }

    // ---------------------------------------------------------------- scripted runs

    public string CurrentScreen => screens.curScreen.ToString();

    /// <summary>
    /// The three writers fill the same dictionary, so their keys must differ: a repeated key would
    /// replace the earlier value or throw, depending on how it is written.
    /// </summary>
    public void WriteState(IDictionary<string, object?> state)
    {
        dump.WriteState(state, version);
        records.writeState(state);
        online.writeState(state);
    }

    public IReadOnlyList<string> LegalMovesForAutomation() => dump.LegalMovesForAutomation();

    /// <summary>
    /// Reads the computer part's current value on each call, so a script can poll it.
    /// </summary>
    public bool computerIsThinking => computer.computerIsThinking;
}
