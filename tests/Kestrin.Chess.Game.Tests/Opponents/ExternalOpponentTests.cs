using Kestrin.Chess.Engine;
using Kestrin.Chess.Rules;

namespace Kestrin.Chess.Game.Tests.Opponents;

/// <summary>Engine programs started as real child processes: our own front end, and one that fails on purpose.</summary>
public class ExternalOpponentTests
{
    /// <summary>
    /// A handshake may take 20 s, so a slow process start does not fail a test; an answer may come
    /// 2 s after its think time. The expected texts "2.1 s" and "3 s" in Faults include this
    /// margin, so changing it changes them.
    /// </summary>
    static readonly EngineTimeouts quick = new(TimeSpan.FromSeconds(20), TimeSpan.FromSeconds(2));

    /// <summary>The built-in engine standing in, counting how often it was asked.</summary>
    sealed class CountingStandIn : IComputerOpponent
    {
        /// <summary>
        /// The count goes up before the engine is asked, so a request counts even if the inner
        /// engine throws.
        /// </summary>
        readonly BuiltInOpponent inner = new(new ChessEngine(false));
        public int Answers;
        public string Name => inner.Name;
        public OpponentAnswer Answer(MoveRequest request)
        {
            Answers++;
            return inner.Answer(request);
        }
        public void Abort() => inner.Abort();
        public void NewGame() => inner.NewGame();
        public void Dispose() => inner.Dispose();
    }

    /// <summary>Plays a game from the start in which <paramref name="opponent"/> makes every move; answers with their reports.</summary>
    static List<OpponentAnswer> playMoves(IComputerOpponent opponent, int plies, int strength = 1)
    {
        // Each call sets up a new game, but the opponent keeps its state between calls: calling
        // this twice without NewGame does not tell the opponent that a new game began.
        var rules = new ChessManager();
        rules.setStartPosition("");
        var answers = new List<OpponentAnswer>();
        for (int i = 0; i < plies; i++)
        {
            var request = MoveRequest.FromGame(rules, strength, null);
            var answer = opponent.Answer(request);
            Assert.NotNull(answer.Move);
            Assert.True(AnswerCheck.IsLegal(request.Fen, answer.Move!), $"{answer.Move} in {request.Fen}");
            string move = answer.Move!;
            // A fifth letter names the promotion piece: "a7a8n" gives "N". A four-letter move sets
            // "Q", which also clears the choice left by an earlier move. It must be set before
            // doMoveTo.
            rules.c0_from_engine_become = move.Length > 4 ? move[4].ToString().ToUpperInvariant() : "Q";
            rules.doMoveTo(move[..2], move[2..4]);
            // The turn is passed on here, so that the next FromGame asks for the other side's
            // move.
            rules.curMovingSide = rules.curMovingSide == TURN.PLAYER_1 ? TURN.PLAYER_2 : TURN.PLAYER_1;
            answers.Add(answer);
        }
        return answers;
    }

    [Fact]
    public void OurOwnFrontEndPassesTheHandshakeAndAnswersLegalMoves()
    {
        using var engine = UciEngine.TryStart(EnginePrograms.FrontEnd, quick.Handshake, out string error);
        Assert.True(engine != null, error);
        Assert.Equal("Kestrin Chess", engine!.Name);
        // Talks to the engine directly, without a fallback: 100 ms of think time plus the margin.
        // The position is after e2e4, so the reply is checked as a Black move.
        Assert.Equal(UciSearchEnd.Move, engine.Search("position startpos moves e2e4", 100, quick.AnswerMargin, out string move));
        Assert.True(AnswerCheck.IsLegal("rnbqkbnr/pppppppp/8/8/4P3/8/PPPP1PPP/RNBQKBNR b KQkq e3 0 1", move), move);

        var standIn = new CountingStandIn();
        using var opponent = new ExternalOpponent(EnginePrograms.FrontEnd, standIn, quick);
        var answers = playMoves(opponent, 8);
        Assert.All(answers, a => Assert.Null(a.TakeOverReport));
        Assert.Equal(0, standIn.Answers);
        Assert.Equal("Kestrin Chess", opponent.Name);
    }

    /// <summary>
    /// The time in a hang report is think time plus margin: over UCI 0.1 s + 2 s gives 2.1 s, over
    /// XBoard 1 s + 2 s gives 3 s.
    /// </summary>
    public static TheoryData<string, string, int, string, bool> Faults => new()
    {
        // protocol, fault, good answers first, what the report says, whether the built-in engine plays on
        { "uci", "crash", 2, "Faulty Engine stopped (exit code 3: faulty engine: crashing as asked). The built-in engine plays on.", true },
        { "uci", "hang", 1, "Faulty Engine did not answer within 2.1 s. The built-in engine plays on.", true },
        { "uci", "illegal", 0, "Faulty Engine played an illegal move (a1h7). The built-in engine plays this move.", false },
        { "uci", "nomove", 1, "Faulty Engine gave no move. The built-in engine plays this move.", false },
        // control characters, a direction override and a long tail: printable text only, cut short
        { "uci", "junk", 0, "Faulty Engine played an illegal move (??[2J??xxxxxxxxx...). The built-in engine plays this move.", false },
        // XBoard think times are whole seconds ("st"), so a hang is waited for a second and the margin.
        { "xboard", "crash", 2, "Faulty XBoard stopped (exit code 3: faulty engine: crashing as asked). The built-in engine plays on.", true },
        { "xboard", "hang", 1, "Faulty XBoard did not answer within 3 s. The built-in engine plays on.", true },
        { "xboard", "illegal", 0, "Faulty XBoard played an illegal move (a1h7). The built-in engine plays this move.", false },
        { "xboard", "nomove", 1, "Faulty XBoard gave no move. The built-in engine plays this move.", false },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void AFailingEngineIsReportedAndTheBuiltInEngineTakesOverTheMove(string protocol, string fault, int goodAnswers, string report, bool forGood)
    {
        var standIn = new CountingStandIn();
        using var opponent = new ExternalOpponent(EnginePrograms.Faulty(goodAnswers, fault, protocol), standIn, quick);

        // Two moves beyond the good ones: the failing move and the one after it. With crash after
        // 2, answers 0 and 1 are clean, answer 2 carries the report and answer 3 shows what
        // follows.
        var answers = playMoves(opponent, goodAnswers + 2);
        Assert.All(answers.Take(goodAnswers), a => Assert.Null(a.TakeOverReport));
        Assert.Equal(report, answers[goodAnswers].TakeOverReport);
        if (forGood)
        {
            // Reported once; the program is not asked again in this game.
            Assert.Null(answers[goodAnswers + 1].TakeOverReport);
            Assert.Equal(2, standIn.Answers);
        }
        else
        {
            // Still asked, so the next move fails the same way.
            Assert.Equal(report, answers[goodAnswers + 1].TakeOverReport);
        }
    }

    /// <summary>
    /// The program plays one good move per run, so a clean first move followed by a second crash
    /// shows that NewGame led to a fresh process.
    /// </summary>
    [Fact]
    public void AfterACrashTheNextGameStartsTheProgramAgain()
    {
        var standIn = new CountingStandIn();
        using var opponent = new ExternalOpponent(EnginePrograms.Faulty(1, "crash"), standIn, quick);
        Assert.NotNull(playMoves(opponent, 2)[1].TakeOverReport);

        opponent.NewGame();
        var again = playMoves(opponent, 2);
        Assert.Null(again[0].TakeOverReport);
        Assert.NotNull(again[1].TakeOverReport);
        Assert.Equal(2, standIn.Answers);
    }

    /// <summary>
    /// Only a fragment of each report is given, since the text goes on after it with details that
    /// are not compared.
    /// </summary>
    public static TheoryData<EngineCommand, string> Unstartable => new()
    {
        { EnginePrograms.FaultyHandshake("silent"), "could not be started (it speaks neither UCI (it did not answer \"uci\" with \"uciok\" within 3 s)" },
        { EnginePrograms.FaultyHandshake("exit"), "could not be started (it speaks neither UCI (it ended during the handshake (exit code 2))" },
        { new EngineCommand("/nonexistent/kestrin-engine", Array.Empty<string>()), "kestrin-engine could not be started (" },
    };

    [Theory]
    [MemberData(nameof(Unstartable))]
    public void AProgramThatFailsTheHandshakeIsNeverAskedForAMove(EngineCommand command, string reportPart)
    {
        var standIn = new CountingStandIn();
        // The shorter handshake keeps the silent program from holding the test for 20 s, and it is
        // the "within 3 s" in the expected text.
        using var opponent = new ExternalOpponent(command, standIn, quick with { Handshake = TimeSpan.FromSeconds(3) });
        var answers = playMoves(opponent, 2);
        Assert.Contains(reportPart, answers[0].TakeOverReport);
        Assert.EndsWith("The built-in engine plays on.", answers[0].TakeOverReport);
        Assert.Null(answers[1].TakeOverReport);
        Assert.Equal(2, standIn.Answers);
    }

    [Fact]
    public void TheCheckWhenAProgramIsChosenGivesItsNameOrWhyItIsNoEngine()
    {
        // The out text is the engine's name on success and the reason on failure, so passing it as
        // the assert message explains a failed check.
        Assert.True(ExternalOpponent.Check(EnginePrograms.FrontEnd, quick.Handshake, out string name), name);
        Assert.Equal("Kestrin Chess", name);
        Assert.False(ExternalOpponent.Check(EnginePrograms.FaultyHandshake("exit"), quick.Handshake, out string reason));
        Assert.StartsWith("it speaks neither UCI (it ended during the handshake", reason);

        using var faulty = UciEngine.TryStart(EnginePrograms.Faulty(0, "crash"), quick.Handshake, out string error);
        Assert.True(faulty != null, error);
        // The program offers "Skill Level" but is looked up in lower case, so the lookup must not
        // depend on the case the engine used. No search is requested, so the crash is never
        // triggered.
        Assert.Equal(new UciOption("Skill Level", "spin", 0, 20), faulty!.Options["skill level"]);
    }

    [Fact]
    public async Task AnAbortedSearchIsAnsweredByTheProgramWithoutAReport()
    {
        var standIn = new CountingStandIn();
        using var opponent = new ExternalOpponent(EnginePrograms.Faulty(1, "waitstop"), standIn, quick);
        // Uses up the single good answer, so that the next search is the one that waits for a
        // stop.
        playMoves(opponent, 1);

        // This program answers only when told to stop; left alone it would run out of time and be reported.
        var rules = new ChessManager();
        rules.setStartPosition("");
        var request = MoveRequest.FromGame(rules, EngineStrength.Strongest, null);
        // Answer blocks until the move is there, so it runs on another thread while this one calls
        // Abort.
        var answering = Task.Run(() => opponent.Answer(request));
        // A stop sent before the search began is not one; ask until the answer is there.
        while (!answering.IsCompleted)
        {
            opponent.Abort();
            await Task.WhenAny(answering, Task.Delay(100));
        }
        var answer = await answering;
        Assert.Null(answer.TakeOverReport);
        Assert.True(AnswerCheck.IsLegal(request.Fen, answer.Move!));
        // The missing report alone would not show who moved; a zero count proves that the program
        // gave both moves.
        Assert.Equal(0, standIn.Answers);
    }
}
