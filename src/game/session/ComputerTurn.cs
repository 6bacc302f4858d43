using Kestrin.Chess.Engine;
using Kestrin.Chess.Game.Online;
using Kestrin.Chess.Game.Opponents;
using Kestrin.Chess.Game.Options;
using Kestrin.Chess.Game.Shell;
using Kestrin.Chess.Platform;

namespace Kestrin.Chess.Game.Session;

/// <summary>
/// The computer's turn: the request to the opponent (the built-in engine or an engine program), the answer
/// delay and playing the answer.
/// </summary>
public sealed class ComputerTurn(Component host, Dialogs dialogs, PiecePresentation pieces,
    GameSettings settings) : GamePart(host)
{
    private MoveCompletion completion = null!;
    private OnlineMatch online = null!;
    private GameSession session = null!;

    /// <summary>Hands over the parts built after this one.</summary>
    public void connect(MoveCompletion completion, OnlineMatch online, GameSession session)
    {
        this.completion = completion;
        this.online = online;
        this.session = session;
    }

    /// <summary>How long the player is shown that the built-in engine took over from an engine program.</summary>
    public const float TakeOverNoticeSeconds = 6f;

    ChessEngine? engine;

    /// <summary>
    /// The computer opponent, made the first time the scene needs it. Its opening book draws from a generator
    /// seeded from the platform's random source, so a seeded run repeats its choices, and the search's worker
    /// thread never shares a generator with the frame thread.
    /// </summary>
    public ChessEngine chessAI => engine ??= new ChessEngine(false, new Random(Scene.Services.Random.Next(int.MaxValue)));
    OpponentSearch? search;
    OpponentChoice? choice;
    bool engineAnswerDue;
    public string requestStr = "";
    public string? answerStr = "";
    public string engAnswerForCallback = "";
    public string fenBeforeAIMove = "";

    OpponentSearch computerSearch => search ??= new OpponentSearch(builtInOpponent);

    /// <summary>Who answers the computer's moves; the settings switch it, scripted and test runs may too.</summary>
    public OpponentSearch opponentSearch => computerSearch;

    BuiltInOpponent builtInOpponent => builtIn ??= new BuiltInOpponent(chessAI);
    BuiltInOpponent? builtIn;

    /// <summary>The opponent setting of the settings screen.</summary>
    public OpponentChoice opponentChoice => choice ??= new OpponentChoice(computerSearch, builtInOpponent);

    /// <summary>A game starts or continues: an engine program that failed in the last one is asked again.</summary>
    public void startOpponentGame() => computerSearch.NewGame();

    /// <summary>The scene ends: an engine program is told to quit.</summary>
    public void releaseOpponent() => search?.Dispose();

    public void resumeComputerTurnIfStalled()
    {
        var cm = session.rules;
        if (session.modeType == MODE_TYPE.TWO_PLAYER || session.bGameOver) return;
        if (cm.isMoving || pieces.bCurrentlyAnimMoving || cm.movesToDo.Length > 0) return;
        if (cm.curMovingSide == cm.humanPlayerSide) return;
        session.waitingForMove = false;
        sendRequestToAI();
    }

    /// <summary>
    /// Asks the engine for the computer's move. The search runs on a worker thread; the answer delay of 1 to
    /// 2 s is counted from the request, so the computer never answers faster than 1 s, and a search that
    /// takes longer is played as soon as it has ended.
    /// </summary>
    public void sendRequestToAI()
    {
        // Online, the friend answers through the service instead.
        if (online.active)
        {
            online.myMoveMade();
            return;
        }
        // An ended or left game asks nothing; a continued one asks again when it is taken up.
        if (session.bGameOver || session.gameLeft) return;
        var cm = session.rules;
        string opponent = computerSearch.Opponent.Name;
        dialogs.showBlinkingText(opponent == BuiltInOpponent.BuiltInName ? "Thinking..." : opponent + " is thinking...");
        requestStr = cm.getFEN();
        answerStr = "";
        engAnswerForCallback = "";
        if (string.IsNullOrEmpty(requestStr)) return;

        // The move that would make a position's third occurrence, which ends the game drawn, is named to the engine.
        var history = completion.history;
        string? repeating = RepetitionCandidate.Find(requestStr, history.Keys);
        computerSearch.Request(MoveRequest.FromGame(cm, session.chessDifficulty, repeating, history) with { LadderStep = session.ladderStep });
        float delay = Scene.Services.Random.Range(1.0f, 2.0f) * settings.animationSpeed.AnswerDelayFactor();
        Invoke(nameof(mainScript.callbackEngineAnswer), delay);
    }

    /// <summary>The computer's move is being searched.</summary>
    public bool computerIsThinking => computerSearch.Thinking;

    /// <summary>
    /// Blocks until a running search has ended, so its answer is taken in the next frame. For scripted and
    /// test runs that must play the same game however fast the machine is; the game itself never waits.
    /// </summary>
    public void waitForComputerSearch() => computerSearch.WaitForSearchEnd();

    /// <summary>Once a frame on the frame thread: takes the engine's answer when it has arrived.</summary>
    public void receiveEngineAnswer()
    {
        if (computerSearch.TryTakeAnswer(out var answer)) takeEngineAnswer(answer);
        // An answer whose delay ran out during the search is played now, but not into a paused game.
        if (engineAnswerDue && !computerSearch.Thinking && !session.bGamePaused)
        {
            engineAnswerDue = false;
            callbackEngineAnswer();
        }
    }

    void takeEngineAnswer(OpponentAnswer opponentAnswer)
    {
        string? answer = opponentAnswer.Move;
        answerStr = answer;
        if (opponentAnswer.TakeOverReport is string report)
        {
            Scene.Services.Log.Write("opponent: " + report);
            dialogs.showNotification(report, TakeOverNoticeSeconds);
        }
        if (answer != null)
        {
            engAnswerForCallback = toControllerMoveText(answer);
        }
        else
        {
            var log = Scene.Services.Log;
            log.Write("answerStr was null");
            log.Write("");
            log.Write("FEN:  " + fenBeforeAIMove);
        }
        requestStr = "";
    }

    /// <summary>Forgets a pending computer move: the search's answer is thrown away when it comes.</summary>
    public void abandonComputerTurn()
    {
        computerSearch.Abandon();
        engineAnswerDue = false;
        engAnswerForCallback = "";
        requestStr = "";
    }

    /// <summary>e2e4 becomes e2-e4, e7e8q becomes e7-e8=Q.</summary>
    public static string toControllerMoveText(string answer)
    {
        if (answer.Length < 4) return "";
        string text = answer.Substring(0, 2) + "-" + answer.Substring(2, 2);
        if (answer.Length >= 5) text += "=" + char.ToUpperInvariant(answer[4]);
        return text;
    }

    public void callbackEngineAnswer()
    {
        if (computerSearch.Thinking)
        {
            // The delay is over before the search: play the answer the moment it arrives.
            engineAnswerDue = true;
            return;
        }
        var cm = session.rules;
        string text = engAnswerForCallback;
        if (text.Length < 5 || session.bGameOver) return;
        cm.c0_from_engine_become = text.Length > 5 ? text.Substring(6, 1) : "Q";
        string from = text.Substring(0, 2);
        string to = text.Substring(3, 2);
        // A stale answer (the position changed since the request) is rejected here.
        if (cm.isMoving || (cm.curMovingSide == cm.humanPlayerSide && session.modeType != MODE_TYPE.TWO_PLAYER)) return;
        if (!cm.dCanBeMoved(from, to)) return;
        session.noteCapturedPieceOn(to);
        cm.doMoveTo(from, to);
        cm.curMovingSide = GameSession.otherSide(cm.curMovingSide);
        engAnswerForCallback = "";
        pieces.startPieceMovement();
    }
}
