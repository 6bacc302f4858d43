using System.Globalization;
using Kestrin.Chess.Game.Records;
using Kestrin.Chess.Game.Session;
using Kestrin.Chess.Game.Shell;
using Kestrin.Chess.Platform;
using Kestrin.Chess.Rules.GameEnd;
using Kestrin.Chess.Rules.Notation;
using GameClock = Kestrin.Chess.Game.Session.GameClock;

namespace Kestrin.Chess.Game.Online;

/// <summary>
/// A game against a friend through the play service. Hosting makes a game under a friend code, joining
/// takes its other seat; once both are there, the game runs on the board as a game against the computer
/// would, with the friend in the computer's place: the player's moves go to the service at once, the
/// friend's moves arrive from it and are played on the board, the clocks are the service's, and the
/// service ends the game for a fallen flag, a resignation or an agreed draw.
/// </summary>
public sealed class OnlineMatch(Component host, BoardInput board, GameClock clocks, ComputerTurn computer,
    Dialogs dialogs, KeyboardMoves keyboard, OnlineScreenPanels onlineScreen, PiecePresentation pieces,
    ScreenRouter screens) : GamePart(host)
{
    private MoveCompletion completion = null!;
    private Navigation navigation = null!;
    private GameRecords records = null!;
    private GameSession session = null!;

    /// <summary>Hands over the parts built after this one.</summary>
    public void connect(MoveCompletion completion, Navigation navigation, GameRecords records, GameSession session)
    {
        this.completion = completion;
        this.navigation = navigation;
        this.records = records;
        this.session = session;
    }

    /// <summary>The timed choices of the set-up screen; an online game always has a clock.</summary>
    public static readonly TimeControl[] Controls = TimeControl.Choices.Where(c => c.IsTimed).ToArray();

    /// <summary>The control offered first, found by value so that a control added to the list leaves it as it is.</summary>
    private static readonly int DefaultControl = Math.Max(0, Array.IndexOf(Controls, new TimeControl(5, 0)));
    public static readonly string[] Colours = ["random", "white", "black"];

    private OnlineClient? _client;
    private OnlineSeat? _seat;
    private OnlineState? _last;
    private int _sentPly = -1;
    private long _askedDrawAt = -1;

    /// <summary>An online game is on the board (or just ended there).</summary>
    public bool active { get; private set; }
    public int controlIndex = DefaultControl;
    public int colourIndex;
    /// <summary>The friend code of the game being hosted; "" otherwise.</summary>
    public string hostCode { get; private set; } = "";
    /// <summary>What the online screen says under its buttons: waiting, an error, the code's expiry.</summary>
    public string statusText { get; private set; } = "";
    /// <summary>The service's address as set; "" when none is.</summary>
    public string serviceAddress { get; private set; } = "";

    public bool configured => _client != null;
    public OnlineLink link => active && !session.bGameOver ? _client?.Link ?? OnlineLink.Idle : OnlineLink.Idle;
    public TimeControl control { get; private set; } = Controls[DefaultControl];
    // Kept as texts, so the online screen's labels read them each frame without making new ones.
    public string controlCaption { get; private set; } = CaptionOf(DefaultControl, 0).Control;
    public string colourCaption { get; private set; } = CaptionOf(2, 0).Colour;
    /// <summary>The line naming the service on the online screen.</summary>
    public string serviceLine { get; private set; } = "";
    private string opponentColour => _seat?.Colour == "white" ? "black" : "white";
    private string opponentName => session.playerNames[1];

    /// <summary>Start-up: the address beside the high-score server's, in highscores.json or KESTRIN_PLAY_URL.</summary>
    public void init(Func<string, string?> environment)
    {
        var settings = HighScoresSettings.Load(Scene.Services.Prefs.Folder, environment, Scene.Services.Log);
        serviceAddress = settings.PlayUrl;
        serviceLine = "Service: " + serviceAddress;
        _client?.Dispose();
        _client = OnlineClient.BaseOf(serviceAddress) is { } address ? new OnlineClient(address) : null;
        if (_client == null && serviceAddress.Length > 0)
            Scene.Services.Log.Write($"online play: '{serviceAddress}' is not an http address; online play is off");
    }

    /// <summary>Once a frame: answers from the service, then the friend's next move when the board is ready for it.</summary>
    public void update()
    {
        _client?.DeliverCompleted();
        if (!active) return;
        tellLinkChanges();
        playWhatArrived();
    }

    private OnlineLink _toldLink = OnlineLink.Idle;

    /// <summary>A broken link and its return are announced once each; the light shows the rest.</summary>
    private void tellLinkChanges()
    {
        var now = link;
        if (now == _toldLink) return;
        if (now == OnlineLink.Reconnecting && _toldLink == OnlineLink.Connected)
            dialogs.showNotification("Connection lost. Reconnecting...", 3f);
        else if (now == OnlineLink.Connected && _toldLink == OnlineLink.Reconnecting)
            dialogs.showNotification("Connected again.", 2f);
        _toldLink = now;
    }

    // ---------------------------------------------------------------- hosting and joining

    public void open()
    {
        statusText = "";
        screens.switchScreen(SCREEN.Online);
        onlineScreen.showPanel(configured ? OnlinePanel.Choose : OnlinePanel.NoService);
    }

    public void nextControl()
    {
        controlIndex = (controlIndex + 1) % Controls.Length;
        controlCaption = CaptionOf(controlIndex, colourIndex).Control;
    }

    public void nextColour()
    {
        colourIndex = (colourIndex + 1) % Colours.Length;
        colourCaption = CaptionOf(controlIndex, colourIndex).Colour;
    }

    private static (string Control, string Colour) CaptionOf(int control, int colour) =>
        ("TIME  " + Controls[control].Label, "COLOUR  " + Colours[colour].ToUpperInvariant());

    public void host()
    {
        if (_client == null || hostCode.Length > 0) return;
        statusText = "Asking the service for a game...";
        var chosen = Controls[controlIndex];
        string seconds = (chosen.Minutes * 60).ToString(CultureInfo.InvariantCulture) + "+" + chosen.IncrementSeconds.ToString(CultureInfo.InvariantCulture);
        _client.Host(Colours[colourIndex], seconds, session.playerNames[0], (seat, error) =>
        {
            if (seat == null)
            {
                statusText = error;
                return;
            }
            _seat = seat;
            hostCode = seat.Code;
            int minutes = Math.Max(1, (int)Math.Round((seat.CodeExpires - DateTimeOffset.UtcNow).TotalMinutes));
            statusText = $"Tell your friend this code. Waiting for them to join... (it expires in {minutes} minutes)";
            _client.Follow(seat.GameId, arrived);
            onlineScreen.showPanel(OnlinePanel.Hosting);
        });
    }

    public void copyCode()
    {
        if (hostCode.Length == 0) return;
        Scene.Services.Clipboard.SetText(hostCode);
        dialogs.showNotification("Code copied.", 2f);
    }

    public void join(string typed)
    {
        if (_client == null) return;
        string code = typed.Trim();
        if (code.Length == 0)
        {
            statusText = "Type the code your friend gave you.";
            return;
        }
        statusText = "Joining...";
        _client.Join(code, session.playerNames[0], (seat, error) =>
        {
            if (seat == null)
            {
                statusText = error;
                return;
            }
            _seat = seat;
            _client.Follow(seat.GameId, arrived);
        });
    }

    /// <summary>The back key on the online screen: a hosted game nobody joined yet is called off.</summary>
    public void back()
    {
        if (_seat != null && !active && _client != null)
        {
            _client.Act(_seat, "abort", null, (_, _) => { });
            forget();
        }
        statusText = "";
        screens.switchScreen(SCREEN.ModeTypeSelect);
    }

    /// <summary>The board is left: the service keeps the game, whose clock ends it if nobody comes back.</summary>
    public void leave()
    {
        if (!active) return;
        active = false;
        // HINT comes back with the board's buttons for a game off line.
        completion.forgetFinalPosition();
        forget();
    }

    private void forget()
    {
        _client?.StopFollowing();
        _seat = null;
        _last = null;
        hostCode = "";
        _sentPly = -1;
        _askedDrawAt = -1;
        _toldLink = OnlineLink.Idle;
    }

    // ---------------------------------------------------------------- the game

    private void arrived(OnlineState state)
    {
        if (_seat == null || state.GameId != _seat.GameId) return;
        if (_last != null && state.Version < _last.Version) return;
        _last = state;
        if (!active)
        {
            if (state.Over) statusText = state.Reason.Length > 0 ? state.Reason + "." : "The game is over.";
            else if (state.Started) begin(state);
            return;
        }
        clocks.sync(state.WhiteMs / 1000.0, state.BlackMs / 1000.0);
        askAboutDraw(state);
    }

    /// <summary>Both seats are taken: the game starts on the board, the friend in the opponent's place.</summary>
    private void begin(OnlineState state)
    {
        bool white = _seat!.Colour == "white";
        session.modeType = MODE_TYPE.SINGLE_PLAYER;
        session.player1isWhite = white;
        session.playerNames[1] = white ? state.Black : state.White;
        control = ControlOf(state.TimeControl);
        active = true;
        hostCode = "";
        statusText = "";
        // The service's games start from the standard position, whatever was brought in before.
        records.takePendingStartFen();
        session.startNewGame(false);
        records.markOnline("Kestrin Chess online, " + _client!.Base.Authority, state.TimeControl);
        clocks.sync(state.WhiteMs / 1000.0, state.BlackMs / 1000.0);
    }

    /// <summary>The opening announcement: who moves first, in words for the one who is not at this screen.</summary>
    public string tossText(TURN turn) => turn == TURN.PLAYER_1 ? session.playerNames[0] + ", your turn." : opponentName + " moves first.";

    /// <summary>The player's move is complete on the board: it goes to the service with its ply.</summary>
    public void myMoveMade()
    {
        if (!active || _seat == null || _client == null || session.bGameOver) return;
        var moves = Positions.MovesOf(session.rules);
        int ply = moves.Count - 1;
        if (ply < 0 || ply <= _sentPly || (_last != null && ply < _last.Moves.Count)) return;
        _sentPly = ply;
        dialogs.showBlinkingText(opponentName + " to move...");
        _client.Act(_seat, "moves", new { ply, move = moves[ply].Coordinate }, (state, status) =>
        {
            if (state != null) arrived(state);
            if (status == 0) dialogs.showNotification("The move could not be sent; the service does not answer.", 4f);
            else if (status is 409 or 422 && state is { Over: false })
                Scene.Services.Log.Write($"online play: the service refused the move at ply {ply} ({status})");
        });
    }

    /// <summary>The friend's next move, once the pieces stand still; the service's end once every move is on the board.</summary>
    private void playWhatArrived()
    {
        // Not held back by the opening announcement: the player's clock runs on the service meanwhile.
        if (_last == null || session.bGameOver || session.bGamePaused) return;
        var cm = session.rules;
        if (cm.isMoving || cm.movesToDo.Length > 0 || pieces.bCurrentlyAnimMoving) return;
        int local = Positions.MovesOf(cm).Count;
        if (_last.Moves.Count > local && cm.curMovingSide != cm.humanPlayerSide)
        {
            dialogs.hideBlinkingText();
            computer.engAnswerForCallback = ComputerTurn.toControllerMoveText(_last.Moves[local]);
            computer.callbackEngineAnswer();
            return;
        }
        if (_last.Over && _last.Moves.Count <= local) endAsTheServiceSays(_last);
    }

    private void endAsTheServiceSays(OnlineState state)
    {
        dialogs.hideBlinkingText();
        if (state.Result == "*")
        {
            session.bGameOver = true;
            records.recordPosition();
            dialogs.messageBoxOk((state.Reason.Length > 0 ? state.Reason : "The game was called off") + ". Nothing is scored.", navigation.quitToMainMenu);
            return;
        }
        var reason = Enum.TryParse<GameEndReason>(state.Ending, out var r) ? r : GameEndReason.Resignation;
        var verdict = state.Result == "1/2-1/2" ? GameEndVerdict.Draw(reason) : GameEndVerdict.Win(reason, state.Result == "1-0" ? 'w' : 'b');
        board.destroyAllIndicators();
        keyboard.closeField();
        completion.endGame(verdict);
    }

    public void resign()
    {
        if (_seat == null || _client == null) return;
        _client.Act(_seat, "resign", null, (state, _) =>
        {
            if (state != null) arrived(state);
        });
    }

    public void offerDraw()
    {
        if (_seat == null || _client == null) return;
        _client.Act(_seat, "draw", new { action = "offer" }, (state, status) =>
        {
            if (state != null) arrived(state);
            if (status == 200 && state is { Over: false }) dialogs.showNotification("Draw offered to " + opponentName + ".", 2.5f);
        });
    }

    public void answerDraw(bool accept)
    {
        if (_seat == null || _client == null) return;
        _client.Act(_seat, "draw", new { action = accept ? "accept" : "decline" }, (state, _) =>
        {
            if (state != null) arrived(state);
        });
    }

    private void askAboutDraw(OnlineState state)
    {
        if (state.DrawOffer != opponentColour || state.Over || _askedDrawAt == state.Version) return;
        _askedDrawAt = state.Version;
        dialogs.messageBoxCancelYes(opponentName.ToUpperInvariant() + " OFFERS A DRAW. DO YOU ACCEPT?",
            () => answerDraw(false), () => answerDraw(true), ["NO", "YES"]);
    }

    /// <summary>PLAY AGAIN after an online game: back to the online screen for a new one.</summary>
    public void playAgain()
    {
        navigation.quitToMainMenu();
        open();
    }

    /// <summary>"300+2" from the service: 5 minutes and 2 seconds.</summary>
    public static TimeControl ControlOf(string text)
    {
        var parts = text.Split('+');
        int seconds = int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int s) ? s : 300;
        int increment = parts.Length > 1 && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int i) ? i : 0;
        return new TimeControl(Math.Max(1, seconds / 60), increment);
    }

    /// <summary>What scripted runs read: whether a game is online, its link, the code.</summary>
    public void writeState(IDictionary<string, object?> state)
    {
        state["onlineActive"] = active;
        state["onlineLink"] = link.ToString();
        state["onlineCode"] = hostCode;
        state["onlineStatus"] = statusText;
        state["onlineGameId"] = _seat?.GameId ?? "";
    }

    public void release() => _client?.Dispose();
}
