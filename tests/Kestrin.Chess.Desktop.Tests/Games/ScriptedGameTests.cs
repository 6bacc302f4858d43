/*
 * Plays chess games in the real program by script and checks what the run left behind. A test
 * builds a list of script lines, hands it to a ScriptedGame, which fails the test if the program
 * exits with an error, and afterwards reads the state dumps and pictures those lines wrote into
 * the work folder. Assertions therefore see only moments the script dumped, and the waits between
 * lines decide which moment that is. The shared line arrays walk the menus into a game or out of
 * it; preferences have to be seeded before the run, because they decide which screen the walk ends
 * on.
 */
using System.Text.Json;
using Kestrin.Chess.Platform;

namespace Kestrin.Chess.Desktop.Tests.Games;

/// <summary>Whole games played through the window as a player would, with the mouse on the board and the buttons.</summary>
public class ScriptedGameTests
{
    /// <summary>
    /// Stops short of naming the screen reached, because that depends on the preferences: an
    /// unseeded run lands on Help, one seeded as a returning player goes straight to InGame.
    /// Callers add their own "expect screen" line.
    /// </summary>
    static readonly string[] ToTwoPlayerGame =
    {
        "wait 0.6", "button NEW GAME", "wait 1.2", "button TWO PLAYERS", "wait 1.2",
        "click Canvas/AllParent/EnterName/NamePlayer1", "type Ada", "button START", "wait 1.2",
    };

    /// <summary>
    /// Has to start from a game in progress on the InGame screen, since its first line clicks that
    /// screen's pause button.
    /// </summary>
    static readonly string[] QuitToMenu =
    {
        "click Canvas/AllParent/InGame/PauseBtn", "wait 1.2", "button QUIT TO MENU", "wait 1.0", "button YES", "wait 1.5",
        "expect screen MainMenu",
    };

    [WindowFact]
    public void FoolsMateBetweenTwoPlayersEndsOnTheGameOverScreenAndCountsInTheStatistics()
    {
        // No preferences are seeded here, so the program takes the player for a new one and the
        // script has to close the help screen with escape before the first move.
        using var g = new ScriptedGame();
        var lines = new List<string>(ToTwoPlayerGame) { "expect screen Help", "key escape", "wait 1.2", "expect screen InGame" };
        foreach (var m in new[] { "f2f3", "e7e5", "g2g4" }) lines.AddRange(ScriptedGame.Move(m));
        lines.AddRange(ScriptedGame.Move("d8h4", 1.5f));
        // The state line follows its screenshot directly because View pairs mate.png with
        // mate.json; anything moving between the two would make the picture disagree with the
        // position. Both are taken before the five-second wait that brings the GameOver screen,
        // while the board is still in view.
        lines.AddRange(new[] { "screenshot " + g.File("mate.png"), "state " + g.File("mate.json") });
        lines.AddRange(new[]
        {
            "wait 5", "expect screen GameOver", "screenshot " + g.File("over.png"), "state " + g.File("over.json"),
            "button MAIN MENU", "wait 1.5", "expect screen MainMenu", "button STATISTICS", "wait 1.5", "expect screen Stats",
            "screenshot " + g.File("stats.png"), "state " + g.File("stats.json"),
        });
        g.Play(lines.ToArray());

        var s = g.State("over.json");
        Assert.True(s.GetProperty("bGameOver").GetBoolean());
        Assert.False(s.GetProperty("gameWasDraw").GetBoolean());
        Assert.Equal("PLAYER_2", s.GetProperty("gameWinner").GetString());
        Assert.Equal("f2f3e7e5g2g4d8h4", s.GetProperty("curMovesList").GetString());
        Assert.Equal("Ada", s.GetProperty("playerNames")[0].GetString());
        Assert.Equal(1, s.GetProperty("totalGamesPlayedVsHuman").GetInt32());
        // Ada plays White and Black mates, so the game counts as played but not as won. The
        // queen's mating move is also the single check by the opponent, and the finished game
        // leaves no save behind.
        Assert.Equal(0, s.GetProperty("totalGamesWonVsHuman").GetInt32());
        Assert.Equal(1, s.GetProperty("totalCheckByOpponent").GetInt32());
        Assert.Equal(0, s.GetProperty("sgSavedGameExists").GetInt32());
        var mate = g.View("mate");
        mate.AssertBoardMatchesThePosition();
        mate.AssertPieceShowsItsColour("h4");
        g.View("over").AssertButtonDrawn("MAIN MENU");
        g.View("stats").AssertButtonDrawn("RESET STATS");
    }

    /// <summary>
    /// Usable only after SeedReturningPlayer: it expects InGame right after START, where a new
    /// player would be shown Help. The slider value 4 is what the dumps later report as
    /// chessDifficulty.
    /// </summary>
    static readonly string[] ToHardGame =
    {
        "wait 0.6", "button NEW GAME", "wait 1.2", "button AGAINST THE COMPUTER", "wait 1.2",
        "click Canvas/AllParent/EnterName/NamePlayer1", "type Ada", "call onAILevelSliderValueChange 4", "button START", "wait 1.2",
        "expect screen InGame",
    };

    [WindowFact]
    public void TheComputerAtHardAnswersInTheWindowAndTheGameIsLeftForTheMenu()
    {
        using var g = new ScriptedGame();
        g.SeedReturningPlayer();
        var lines = new List<string>(ToHardGame);
        // The arguments come out as 3, 20 and 37, one line for each move of the person.
        for (int i = 0; i < 3; i++) lines.Add("play-legal " + (3 + i * 17));
        // The person's third move glides, then the computer thinks.
        lines.AddRange(new[] { "wait 1.5", "screenshot " + g.File("thinking.png"), "state " + g.File("thinking.json"), "wait 3" });
        lines.Add("state " + g.File("answered.json"));
        lines.AddRange(QuitToMenu);
        lines.Add("state " + g.File("menu.json"));
        g.Play(lines.ToArray());

        // This dump must fall after the person's third move and before the computer's answer, so
        // PLAYER_2 is still to move. The next one, three seconds later, must hold the answer:
        // three moves each, six in all, with PLAYER_1 to move again.
        var thinking = g.State("thinking.json");
        Assert.Equal(4, thinking.GetProperty("chessDifficulty").GetInt32());
        Assert.Equal("Kestrin (Hard)", thinking.GetProperty("playerNames")[1].GetString());
        Assert.Equal("PLAYER_2", thinking.GetProperty("curMovingSide").GetString());
        var answered = g.State("answered.json");
        Assert.Equal(6, moveCount(answered.GetProperty("curMovesList").GetString()!));
        Assert.Equal("PLAYER_1", answered.GetProperty("curMovingSide").GetString());
        // An unfinished game is kept as a save, which is what lets the menu offer to continue it
        // after quitting.
        Assert.Equal(1, answered.GetProperty("sgSavedGameExists").GetInt32());
        Assert.True(g.State("menu.json").GetProperty("continueAvailable").GetBoolean());
        g.View("thinking").AssertBoardMatchesThePosition();
    }

    [Fact]
    public void AGameAgainstTheComputerAtHardIsPlayedToItsEndThenLeftForTheMenu()
    {
        using var g = new ScriptedGame();
        g.SeedReturningPlayer();
        var lines = new List<string>(ToHardGame);
        // Up to thirty moves of the person, each answered by the computer; with the fixed step's seed the
        // computer wins well before that.
        for (int i = 0; i < 30; i++) lines.Add("play-legal " + (7 + i * 13));
        // The wait gives the GameOver screen time to appear before the dump. Any play-legal lines
        // left over once the game has ended must pass without error, or the run's exit code would
        // fail the test.
        lines.AddRange(new[] { "wait 6", "state " + g.File("end.json"), "call callbackQuit", "wait 1.5", "expect screen MainMenu" });
        g.PlayWithoutWindow(lines.ToArray());

        var s = g.State("end.json");
        Assert.Equal(4, s.GetProperty("chessDifficulty").GetInt32());
        Assert.True(s.GetProperty("bGameOver").GetBoolean());
        Assert.Equal("PLAYER_2", s.GetProperty("gameWinner").GetString());
        Assert.False(s.GetProperty("gameWasDraw").GetBoolean());
        Assert.Equal("GameOver", s.GetProperty("curScreen").GetString());
        Assert.Equal(1, s.GetProperty("totalGamesPlayedVsCPU").GetInt32());
        Assert.Equal(0, s.GetProperty("totalGamesWonVsCPU").GetInt32());
        Assert.Equal(0, s.GetProperty("sgSavedGameExists").GetInt32());
    }

    [Fact]
    public void TheSameGameAgainstTheComputerAtHardWithTheSameSeedRepeatsMoveForMove()
    {
        var games = new string[2];
        for (int run = 0; run < games.Length; run++)
        {
            // A new ScriptedGame for each pass, disposed at its end, so both games start from the
            // same freshly seeded preferences and share the seed 7.
            using var g = new ScriptedGame();
            g.SeedReturningPlayer();
            var lines = new List<string>(ToHardGame);
            // Inside the opening book, where the computer picks among several moves, and beyond it.
            for (int i = 0; i < 10; i++) lines.Add("play-legal " + (5 + i * 11));
            // Waits for the computer's search to finish, so that its tenth answer is in the move
            // list before the dump.
            lines.AddRange(new[] { "wait 3", "call waitForComputerSearch", "wait 3", "state " + g.File("end.json") });
            g.PlayWithoutWindowSeeded(7, lines.ToArray());
            games[run] = g.State("end.json").GetProperty("curMovesList").GetString()!;
        }
        // Ten moves by each side. Without this count, two equally short or empty lists would pass
        // the comparison below.
        Assert.Equal(20, moveCount(games[0]));
        Assert.Equal(games[0], games[1]);
    }

    [WindowFact]
    public void APawnReachingTheLastRankAsksForItsPieceAndBecomesTheOneChosen()
    {
        using var g = new ScriptedGame();
        // Starts from a saved position instead of playing up to it: a white pawn on a7, one step
        // from promotion, with White to move. The save must be in the preferences before the
        // program starts for CONTINUE to find it.
        g.Seed(p =>
        {
            p.SetInt("startupCounter", 10);
            p.SetInt("toPromoteVal", 4);
            p.SetInt("sgSavedGameExists", 1);
            p.SetString("sgSavedFEN", "4k3/P7/8/8/8/8/8/4K3 w - - 0 1 ");
            p.SetInt("sgModeSavedType", 1);
        });
        g.Play(
            "wait 0.6", "button CONTINUE", "wait 1.5", "expect screen InGame",
            "square a7", "square a8", "wait 1.2", "expect screen PromoteAsk", "screenshot " + g.File("ask.png"),
            "state " + g.File("ask.json"), "button KNIGHT", "wait 1.0", "expect screen InGame", "wait 1.5",
            // A knight alone cannot mate: the card comes, and VIEW BOARD shows the final position sharp.
            "expect fen N3k3/8/8/8/8/8/8/4K3 b", "wait 2", "expect screen GameOver", "button VIEW BOARD", "wait 1.5",
            "expect screen InGame", "screenshot " + g.File("after.png"), "state " + g.File("after.json"));

        var s = g.State("after.json");
        Assert.Equal(1, s.GetProperty("totalPromotion").GetInt32());
        // The chosen piece is written in brackets after the four square characters, a form
        // moveCount has to step over.
        Assert.Equal("a7a8[N]", s.GetProperty("curMovesList").GetString());
        var ask = g.View("ask");
        foreach (var piece in new[] { "QUEEN", "ROOK", "BISHOP", "KNIGHT" }) ask.AssertButtonDrawn(piece);
        var after = g.View("after");
        // Only three pieces remain on the final board, the knight and the two kings, so the number
        // that must be recognised is lowered to one.
        after.AssertBoardMatchesThePosition(minimumPiecesSeen: 1);
        after.AssertPieceShowsItsColour("a8");
    }

    [WindowFact]
    public void AGameLeftAndContinuedAfterARestartHasItsCapturedPiecesBesideTheBoard()
    {
        using var g = new ScriptedGame();
        g.SeedReturningPlayer();
        var first = new List<string>(ToTwoPlayerGame) { "expect screen InGame" };
        foreach (var m in new[] { "e2e4", "d7d5", "e4d5" }) first.AddRange(ScriptedGame.Move(m));
        first.AddRange(ScriptedGame.Move("d8d5", 2.5f));
        first.Add("state " + g.File("left.json"));
        first.AddRange(QuitToMenu);
        first.Add("quit");
        // The first of two runs on the same ScriptedGame. The second call to Play below starts the
        // program again on the same preferences folder, which is how the save survives the
        // restart.
        g.Play(first.ToArray());

        var left = g.State("left.json");
        Assert.Equal(1, left.GetProperty("sgSavedGameExists").GetInt32());
        // One capture by each side: the pawn takes on d5, then the queen takes back.
        Assert.Equal(new[] { 1, 1 }, left.GetProperty("capturedCountArray").EnumerateArray().Select(e => e.GetInt32()));

        const string position = "rnb1kbnr/ppp1pppp/8/3q4/8/8/PPPP1PPP/RNBQKBNR w";
        // The first dump is taken on the menu before CONTINUE is pressed, to show that the save
        // was found at start. The knight's move at the end shows that the continued game can still
        // be played.
        g.Play(
            "wait 0.6", "state " + g.File("restarted.json"), "button CONTINUE", "wait 1.5", "expect screen InGame",
            "expect fen " + position, "wait 3", "screenshot " + g.File("continued.png"), "state " + g.File("continued.json"),
            "square b1", "square c3", "wait 2", "expect fen rnb1kbnr/ppp1pppp/8/3q4/8/2N5/PPPP1PPP/R1BQKBNR b");

        Assert.True(g.State("restarted.json").GetProperty("continueAvailable").GetBoolean());
        var s = g.State("continued.json");
        Assert.Equal("TWO_PLAYER", s.GetProperty("modeType").GetString());
        // Sorted first, so the order in which the program lists the captured pieces does not
        // matter.
        Assert.Equal(new[] { "b0", "w0" }, s.GetProperty("capturedPieceObjects").EnumerateArray().Select(e => e.GetString()).OrderBy(n => n));
        // The four moves from before the restart are not in the list; the continued game starts
        // its move list anew from the saved position.
        Assert.Equal("", s.GetProperty("curMovesList").GetString());
    }

    /// <summary>
    /// Counts single moves, one for each side's turn, in a list written without separators.
    /// "f2f3e7e5" gives 2, "a7a8[N]" gives 1 and an empty list 0; a tail shorter than four
    /// characters is not counted.
    /// </summary>
    static int moveCount(string moves)
    {
        int n = 0;
        for (int i = 0; i + 4 <= moves.Length; n++)
        {
            i += 4;
            // Skips a promotion suffix such as "[N]", three characters, so that the next move is
            // read from its first square.
            if (i < moves.Length && moves[i] == '[') i += 3;
        }
        return n;
    }
}
