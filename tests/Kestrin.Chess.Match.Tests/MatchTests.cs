namespace Kestrin.Chess.Match.Tests;

/// <summary>
/// Whole matches between small scripted engines: each is a shell script speaking just enough UCI, and
/// answers its "go" commands with the moves it was given, one after another.
/// </summary>
public class MatchTests
{
    // Answers each go after the delay (seconds) with its next move; "die" ends the program instead.
    private const string Script = """
        delay=$1; shift
        while read -r line; do
          case "$line" in
            uci) echo "id name scripted"; echo uciok ;;
            isready) echo readyok ;;
            go*)
              if [ "$1" = die ]; then exit 3; fi
              sleep "$delay"
              echo "info depth 3 score cp -25 nodes 10 pv $1"
              echo "bestmove $1"; shift ;;
            quit) exit 0 ;;
          esac
        done
        """;

    private static EngineSpec Scripted(string name, double delay, params string[] moves) =>
        new(name, "/bin/sh", ["-c", Script, name, delay.ToString(System.Globalization.CultureInfo.InvariantCulture), .. moves], []);

    private static readonly TimeControl Clock = new(TimeSpan.FromSeconds(2), TimeSpan.Zero, null, TimeSpan.Zero);

    private static (MatchScore Score, string Pgn, string Log) Run(EngineSpec first, EngineSpec second, int games,
        TimeControl? clock = null, int concurrency = 1, string fen = Referee.StartFen)
    {
        string pgn = Path.GetTempFileName();
        try
        {
            var openings = Openings.Parse([fen], []);
            var log = new StringWriter();
            var settings = new MatchSettings(first, second, clock ?? Clock, openings, games, concurrency, pgn);
            var score = new MatchRunner(settings, log).Run();
            return (score, File.ReadAllText(pgn), log.ToString());
        }
        finally
        {
            File.Delete(pgn);
        }
    }

    [Fact]
    public void PlaysBothColoursAndJudgesEveryMove()
    {
        // One process each for both games. Game 1: the fool's mate, Black mates. Game 2, colours swapped:
        // "black", now White, answers with a Black move.
        var (score, pgn, log) = Run(Scripted("white", 0, "f2f3", "g2g4"), Scripted("black", 0, "e7e5", "d8h4", "e7e5"), 2);

        Assert.Contains("game 1 of 2 (opening line 1): white - black 0-1, checkmate", log);
        Assert.Contains("game 2 of 2 (opening line 1): black - white 0-1, White's engine played an illegal move, e7e5", log);
        Assert.Equal((1, 1, 0), (score.Wins, score.Losses, score.Draws));

        Assert.Contains("[White \"white\"]\n[Black \"black\"]\n[Result \"0-1\"]", pgn);
        Assert.Contains("1. f3 {-0.25/3 ", pgn);
        Assert.Contains("2. g4 {-0.25/3 ", pgn);
        Assert.Contains(" Qh4# {", pgn);
        Assert.Contains("; checkmate} 0-1", pgn);
        Assert.Contains("[Termination \"rules infraction\"]", pgn);
    }

    [Fact]
    public void AnEngineThatOverrunsItsClockLosesOnTime()
    {
        // One second a game; the slow engine takes 0.6 s a move, so its second move comes too late.
        var clock = new TimeControl(TimeSpan.FromSeconds(1), TimeSpan.Zero, null, TimeSpan.Zero);
        var (score, pgn, log) = Run(Scripted("slow", 0.6, "e2e4", "d2d4", "c2c4"), Scripted("quick", 0, "e7e5", "d7d5", "c7c5"), 1, clock);

        Assert.Contains("slow - quick 0-1, White loses on time", log);
        Assert.Equal((1, 0), (score.FirstTimeLosses, score.SecondTimeLosses));
        Assert.Contains("[Termination \"time forfeit\"]", pgn);
        Assert.Contains("1. e4 ", pgn);
        Assert.DoesNotContain("2. d4", pgn);
    }

    [Fact]
    public void AFlagFallAgainstALoneKingIsADrawAndNoLossOnTime()
    {
        // Black has its king alone and cannot mate, so White's late second move draws.
        var clock = new TimeControl(TimeSpan.FromSeconds(1), TimeSpan.Zero, null, TimeSpan.Zero);
        var (score, pgn, log) = Run(Scripted("slow", 0.6, "e2e4", "e4e5"), Scripted("quick", 0, "e8d8", "d8c8"), 1, clock,
            fen: "4k3/8/8/8/8/8/4P3/4K3 w - - 0 1");

        Assert.Contains("slow - quick 1/2-1/2, White's flag fell, but Black cannot mate", log);
        Assert.Equal((0, 0, 1), (score.Wins, score.Losses, score.Draws));
        Assert.Equal((0, 0), (score.FirstTimeLosses, score.SecondTimeLosses));
        Assert.Contains("[Result \"1/2-1/2\"]", pgn);
        Assert.Contains("[Termination \"time forfeit\"]", pgn);
        Assert.Contains("1. e4 {-0.25/3 ", pgn);
        // The reason may be wrapped onto the next line.
        Assert.Contains("; White's flag fell, but Black cannot mate} 1/2-1/2", pgn.Replace('\n', ' '));
    }

    [Fact]
    public void AFixedMoveTimeIsKeptWithItsMargin()
    {
        var clock = new TimeControl(TimeSpan.Zero, TimeSpan.Zero, TimeSpan.FromMilliseconds(300), TimeSpan.FromMilliseconds(200));
        var (score, _, log) = Run(Scripted("steady", 0, "e2e4", "d2d4"), Scripted("slow", 1, "e7e5"), 1, clock);
        Assert.Contains("steady - slow 1-0, Black loses on time", log);
        Assert.Equal((0, 1), (score.FirstTimeLosses, score.SecondTimeLosses));
    }

    [Fact]
    public void AnEngineThatDiesLosesAndIsStartedAfreshForTheNextGame()
    {
        // "fragile" dies on its second go. Started afresh for game 2, it begins its script again and, now
        // Black, answers with a White move; a dead process would have stopped working at once instead.
        // A long clock: on a busy machine the death must not be taken for a flag fall.
        var roomy = Clock with { Base = TimeSpan.FromSeconds(30) };
        var (score, _, log) = Run(Scripted("fragile", 0, "e2e4", "die"), Scripted("sturdy", 0, "e7e5", "e2e4"), 2, roomy);
        Assert.Contains("fragile - sturdy 0-1, White's engine stopped working", log);
        Assert.Contains("sturdy - fragile 1-0, Black's engine played an illegal move, e2e4", log);
        Assert.Equal((0, 2), (score.Wins, score.Losses));
    }

    [Fact]
    public void AProgramThatCannotStartLosesEveryGameWithoutAMove()
    {
        var missing = new EngineSpec("missing", "/no/such/engine", [], []);
        var (score, pgn, log) = Run(missing, Scripted("present", 0, "e7e5"), 2, concurrency: 2);
        Assert.Equal((0, 2, 0), (score.Wins, score.Losses, score.Draws));
        Assert.Contains("missing: could not start /no/such/engine", log);
        Assert.Equal("", pgn);
    }
}
