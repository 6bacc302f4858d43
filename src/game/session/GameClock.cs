using Kestrin.Chess.Game.Content;
using Kestrin.Chess.Game.Online;
using Kestrin.Chess.Game.Options;
using Kestrin.Chess.Game.Shell;
using Kestrin.Chess.Platform;
using Kestrin.Chess.Rules;
using Kestrin.Chess.Rules.GameEnd;

namespace Kestrin.Chess.Game.Session;

/// <summary>
/// The clocks of a timed game in play: the time control chosen on the set-up screen, the clock of the side to
/// move running while the game is on the board (not while it is paused, announced or a move is still
/// moving, nor while the two-player turn fade hides the board), the increment after each move, the flag, the two
/// clock plates with the players' names (the running one lit, a low clock in the warning colour), and the saved clock.
/// </summary>
public sealed class GameClock(Component host, BoardInput board, ComputerTurn computer, KeyboardMoves keyboard,
    PiecePresentation pieces, ScreenRouter screens, TurnSwitchFade turnFade) : GamePart(host)
{
    private MoveCompletion completion = null!;
    private OnlineMatch online = null!;
    private Persistence persistence = null!;
    private GameSession session = null!;

    /// <summary>Hands over the parts built after this one.</summary>
    public void connect(MoveCompletion completion, OnlineMatch online, Persistence persistence, GameSession session)
    {
        this.completion = completion;
        this.online = online;
        this.persistence = persistence;
        this.session = session;
    }

    public readonly ChessClock clock = new();
    /// <summary>Index into <see cref="TimeControl.Choices"/> of the control for new games; stored by the control's name.</summary>
    public int timeControlIndex;

    /// <summary>Under this many seconds a clock shows tenths and the warning colour.</summary>
    public const double LowTime = 10;

    private SceneObject? panel;
    private readonly UiText?[] labels = new UiText?[2];
    private readonly UiText?[] names = new UiText?[2];
    private readonly UiImage?[] plates = new UiImage?[2];
    private UiText? choiceText;
    // What each label shows, in tenths or whole seconds, so a label is only rewritten when its text changes.
    private readonly long[] shownValue = { -1, -1 };
    private readonly ClockLook[] shownLook = { ClockLook.Unset, ClockLook.Unset };
    // The colour whose clock ran in the last frame; -1 when none did.
    private int runningColour = -1;

    private enum ClockLook { Unset, Idle, Running, RunningLow, IdleLow }

    public TimeControl chosenControl => TimeControl.Choices[timeControlIndex];

    public string timeControlCaption => "TIME  " + chosenControl.Label;

    public void findObjects()
    {
        panel = Scene.Find(ScenePaths.Screen(SCREEN.InGame, "Clocks"));
        for (int p = 0; p < 2; p++)
        {
            var plate = Scene.Find(ScenePaths.Screen(SCREEN.InGame, "Clocks/Player" + (p + 1)));
            labels[p] = plate?.Find("Text")?.GetComponent<UiText>();
            names[p] = plate?.Find("Name")?.GetComponent<UiText>();
            plates[p] = plate?.GetComponent<UiImage>();
        }
        choiceText = Scene.Find(ScenePaths.Screen(SCREEN.EnterName, "OptionsGroup/Group/CommonGroup/TimeControlBtn"))?.GetComponentInChildren<UiText>(true);
        if (choiceText != null) choiceText.Text = timeControlCaption;
        panel?.SetActive(false);
    }

    /// <summary>The set-up screen's button: the next time control, kept for the next games.</summary>
    public void onClickTimeControl()
    {
        timeControlIndex = (timeControlIndex + 1) % TimeControl.Choices.Length;
        persistence.saveNow(PreferenceKeys.TimeControl);
        if (choiceText != null) choiceText.Text = timeControlCaption;
    }

    /// <summary>A new game starts with full clocks of the chosen control; a continued one with the saved clocks.</summary>
    public void startGame(bool isContinue, string savedClock)
    {
        if (online.active) clock.Start(online.control);
        else if (!isContinue || !clock.Restore(savedClock)) clock.Start(isContinue ? TimeControl.Untimed : chosenControl);
        shownValue[0] = shownValue[1] = -1;
        shownLook[0] = shownLook[1] = ClockLook.Unset;
        runningColour = -1;
        panel?.SetActive(clock.IsTimed && session.modeType != MODE_TYPE.SOLO);
        showClocks();
    }

    /// <summary>Once a frame while the game is not paused: runs the clock of the side to move, and a fallen flag ends the game.</summary>
    public void update(float dt)
    {
        if (!clock.IsTimed) return;
        var cm = session.cgManager;
        var screen = screens.curScreen;
        bool onBoard = screen == SCREEN.InGame || screen == SCREEN.PromoteAsk;
        runningColour = -1;
        // The time starts when the board is shown to the side to move: not during the previous move's glide
        // nor while the two-player turn fade hides it.
        if (cm != null && onBoard && session.tossDone && !session.bGameOver && !turnFade.isFading
            && !cm.isMoving && cm.movesToDo.Length == 0 && !pieces.bCurrentlyAnimMoving)
        {
            runningColour = colourOf(cm.curMovingSide);
            clock.Run(runningColour, dt);
            // Online, the service lets the flag fall and says so.
            if (clock.FallenFlag >= 0 && !online.active) flagFell(cm, clock.FallenFlag);
        }
        showClocks();
    }

    /// <summary>The clocks as an online game's service counts them.</summary>
    public void sync(double whiteSeconds, double blackSeconds)
    {
        clock.Set(whiteSeconds, blackSeconds);
        showClocks();
    }

    /// <summary>The side that has just completed its move gets the increment.</summary>
    public void moveMade(TURN moverSide) => clock.MoveMade(colourOf(moverSide));

    private void flagFell(ChessManager cm, int colour)
    {
        computer.abandonComputerTurn();
        board.destroyAllIndicators();
        keyboard.closeField();
        completion.endGame(GameEndJudge.FlagFell(cm, colour == 0 ? 'w' : 'b'));
    }

    /// <summary>Player 1's and player 2's clock with their names; rewritten only when the time shown changes.</summary>
    private void showClocks()
    {
        if (!clock.IsTimed) return;
        for (int p = 0; p < 2; p++)
        {
            var label = labels[p];
            if (label == null) continue;
            int colour = colourOfPlayer(p);
            double left = clock.Remaining(colour);
            showLook(p, left < LowTime, colour == runningColour);
            long value = left < LowTime ? (long)Math.Floor(left * 10) : 1000 + (long)Math.Floor(left);
            if (value == shownValue[p]) continue;
            shownValue[p] = value;
            label.Text = ChessClock.Format(left);
            if (names[p] is { } name) name.Text = PlayerSetup.shortName(session.playerNames[p]);
        }
    }

    /// <summary>The running plate is lit in the accent colour; under ten seconds a clock turns the warning colour.</summary>
    private void showLook(int p, bool low, bool running)
    {
        var look = running ? (low ? ClockLook.RunningLow : ClockLook.Running) : (low ? ClockLook.IdleLow : ClockLook.Idle);
        if (look == shownLook[p]) return;
        shownLook[p] = look;
        if (plates[p] is { } plate) plate.Color = look switch
        {
            ClockLook.Running => UiKit.Accent,
            ClockLook.RunningLow => UiKit.Danger,
            _ => UiKit.Panel,
        };
        var text = look switch
        {
            ClockLook.Running => UiKit.Ink,
            ClockLook.IdleLow => UiKit.Danger,
            _ => UiKit.Ivory,
        };
        if (labels[p] is { } label) label.Color = text;
        if (names[p] is { } name) name.Color = look == ClockLook.Running ? UiKit.Ink : look == ClockLook.RunningLow ? UiKit.Ivory : UiKit.Muted;
    }

    /// <summary>The colour (0 White, 1 Black) whose clock is running now, or -1; for scripted runs.</summary>
    public int runningClock => runningColour;

    /// <summary>The clocks for the pause screen, or "" for an untimed game.</summary>
    public string pauseLine()
    {
        if (!clock.IsTimed) return "";
        return "\n" + ChessClock.Format(clock.Remaining(colourOfPlayer(0))) + "  :  " + ChessClock.Format(clock.Remaining(colourOfPlayer(1)));
    }

    private int colourOfPlayer(int player) => (player == 0) == session.player1PlaysWhite ? 0 : 1;

    private static int colourOf(TURN side) => side == TURN.PLAYER_1 ? 0 : 1;
}
