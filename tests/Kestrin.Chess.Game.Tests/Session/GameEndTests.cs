/*
 * Brings games to their end on the board and checks what follows: the winner or draw, the
 * announcement, the game-over title and the stored counters. Most tests seed a saved position one
 * move from the end, continue it and play that move, which avoids playing a whole game. The result
 * is set as soon as the move has been played, while the game-over screen comes later and has to be
 * waited for. The counters live in Prefs, so they are read back by key.
 */
using Kestrin.Chess.Rules;

namespace Kestrin.Chess.Game.Tests.Session;

public class GameEndTests
{
    /// <summary>
    /// The black king on g8 is shut in by its own pawns, so a rook check along the eighth rank is
    /// mate.
    /// </summary>
    const string MateInOne = "6k1/5ppp/8/8/8/8/8/R5K1 w - - 0 1";   // Ra1-a8 mates
    /// <summary>
    /// From g6 the queen covers g7, g8 and h7 without attacking h8, so Black is not in check but
    /// cannot move.
    /// </summary>
    const string StalemateInOne = "7k/8/8/6Q1/8/8/8/K7 w - - 0 1";  // Qg5-g6 stalemates

    [Fact]
    public void FoolsMateBetweenTwoPlayersEndsOnTheGameOverScreen()
    {
        using var h = new SessionHarness();
        h.NewGame(MODE_TYPE.TWO_PLAYER);
        foreach (var m in new[] { "f2f3", "e7e5", "g2g4", "d8h4" }) h.Play(m);

        Assert.True(h.Ctl.session.bGameOver);
        Assert.False(h.Ctl.completion.gameWasDraw);
        Assert.Equal(TURN.PLAYER_2, h.Ctl.completion.gameWinner);
        Assert.Equal("Checkmate. Black wins.", h.Ctl.dialogs.notificationComp!.notifText);
        // The card comes within two seconds of the mating move's landing, and the board stays sharp behind it.
        h.Until(() => h.Ctl.screens.curScreen == SCREEN.GameOver, 2f, "the game-over screen");
        Assert.Equal("CHECKMATE - BLACK WINS 0-1", gameOverTitle(h));
        Assert.False(h.Ctl.dialogs.gameViewBlurred);

        // VIEW BOARD shows the final position with its result; the back key returns to the card.
        h.Ctl.onClickViewBoard();
        h.Settle();
        Assert.Equal(SCREEN.InGame, h.Ctl.screens.curScreen);
        Assert.Equal("Checkmate. Black wins.", h.Ctl.dialogs.notificationComp!.notifText);
        Assert.True(h.Scene.Find("Canvas/AllParent/InGame/ResultBtn")!.ActiveSelf);
        Assert.False(h.Scene.Find("Canvas/AllParent/InGame/HintBtn")!.ActiveSelf);
        // One frame with the back input released stands for pressing the key; Settle then lets the
        // screen change finish.
        h.Frame(i => i.BackReleased = true);
        h.Settle();
        Assert.Equal(SCREEN.GameOver, h.Ctl.screens.curScreen);
        Assert.False(h.Scene.Find("Canvas/AllParent/InGame/ResultBtn")!.ActiveSelf);
        Assert.Equal(1, h.Prefs.GetInt("totalGamesPlayedVsHuman", 0));
        // The won counter follows player 1, so Black's win leaves it at 0 although a game was
        // played.
        Assert.Equal(0, h.Prefs.GetInt("totalGamesWonVsHuman", 0));
        // Player 1 is White, so the check to White's king is a check by the opponent.
        Assert.Equal(1, h.Prefs.GetInt("totalCheckByOpponent", 0));
        Assert.Equal(0, h.Prefs.GetInt("totalCheckToOpponent", 0));
        // The default is 1, so reading 0 proves that the flag was written and not merely absent.
        Assert.Equal(0, h.Prefs.GetInt("sgSavedGameExists", 1));
    }

    /// <summary>
    /// Solo games raise neither the played nor the won counters, yet their draws and checks still
    /// count. In the first row the mate by a1a8 gives one game played and one won against the
    /// computer, and one check to the opponent, because a mating move is also a check.
    /// </summary>
    public static TheoryData<MODE_TYPE, string, string, int[]> CounterCases => new()
    {
        // expected: playedCpu, wonCpu, playedHuman, wonHuman, draws, checkTo, checkBy
        { MODE_TYPE.SINGLE_PLAYER, MateInOne, "a1a8", new[] { 1, 1, 0, 0, 0, 1, 0 } },
        { MODE_TYPE.TWO_PLAYER, MateInOne, "a1a8", new[] { 0, 0, 1, 1, 0, 1, 0 } },
        { MODE_TYPE.SOLO, MateInOne, "a1a8", new[] { 0, 0, 0, 0, 0, 1, 0 } },
        { MODE_TYPE.SINGLE_PLAYER, StalemateInOne, "g5g6", new[] { 1, 0, 0, 0, 1, 0, 0 } },
        { MODE_TYPE.TWO_PLAYER, StalemateInOne, "g5g6", new[] { 0, 0, 1, 0, 1, 0, 0 } },
        { MODE_TYPE.SOLO, StalemateInOne, "g5g6", new[] { 0, 0, 0, 0, 1, 0, 0 } },
    };

    /// <summary>
    /// The order must match the columns of CounterCases, since the two arrays are compared index by
    /// index.
    /// </summary>
    static readonly string[] counterKeys =
    {
        "totalGamesPlayedVsCPU", "totalGamesWonVsCPU", "totalGamesPlayedVsHuman", "totalGamesWonVsHuman",
        "totalDraws", "totalCheckToOpponent", "totalCheckByOpponent",
    };

    [Theory]
    [MemberData(nameof(CounterCases))]
    public void EachModeRaisesItsOwnCountersAndStoresThemAtOnce(MODE_TYPE mode, string fen, string move, int[] expected)
    {
        // The position is seeded before the session is built, so that ContinueSaved finds it.
        using var h = new SessionHarness(p => SessionHarness.SeedSavedGame(p, fen, mode));
        h.ContinueSaved();
        h.Play(move);
        Assert.True(h.Ctl.session.bGameOver);
        // A counter that did not change is never written, so it reads as its default.
        for (int i = 0; i < counterKeys.Length; i++)
            Assert.True(expected[i] == h.Prefs.GetInt(counterKeys[i], 0), counterKeys[i] + " in " + mode);
        Assert.Equal(0, h.Prefs.GetInt("sgSavedGameExists", 1));
        // Solo play has a game-over screen of its own, so the screen to wait for depends on the
        // mode.
        h.Until(() => h.Ctl.screens.curScreen == (mode == MODE_TYPE.SOLO ? SCREEN.GameOverSolo : SCREEN.GameOver), 10f, "the game-over screen");
    }

    [Fact]
    public void ACounterAtItsLargestValueStaysThere()
    {
        using var h = new SessionHarness(p =>
        {
            SessionHarness.SeedSavedGame(p, MateInOne, MODE_TYPE.SINGLE_PLAYER);
            // Adding one to int.MaxValue would wrap to a negative number, so the counter has to
            // stop there. The second counter, going from 41 to 42, shows that the same game still
            // raises the others.
            p.SetInt("totalGamesPlayedVsCPU", int.MaxValue);
            p.SetInt("totalGamesWonVsCPU", 41);
        });
        h.ContinueSaved();
        h.Play("a1a8");
        Assert.True(h.Ctl.session.bGameOver);
        Assert.Equal(int.MaxValue, h.Prefs.GetInt("totalGamesPlayedVsCPU", 0));
        Assert.Equal(42, h.Prefs.GetInt("totalGamesWonVsCPU", 0));
    }

    [Fact]
    public void OnlyTheThirdOccurrenceOfTheSamePositionDraws()
    {
        // Neither side has castling rights in this FEN, so moving the kings away and back restores
        // exactly the same position. The rooks keep enough material on the board to rule out a
        // different draw.
        using var h = new SessionHarness(p => SessionHarness.SeedSavedGame(p, "4k2r/8/8/8/8/8/8/R3K3 w - - 0 1", MODE_TYPE.TWO_PLAYER));
        h.ContinueSaved();
        // Kd1/ke8 stands once with Black to move, then twice with White to move: the same placement,
        // but only two occurrences of one position.
        foreach (var m in new[] { "e1d1", "e8d8", "d1e1", "d8e7", "e1d1", "e7e8", "d1e1", "e8d8", "e1d1", "d8e8" }) h.Play(m);
        Assert.False(h.Ctl.session.bGameOver);
        // The tenth move brings Kd1/ke8 with White to move for the second time. Its first time was
        // after e7e8; the earlier one, after the opening e1d1, had Black to move and is not
        // counted.
        Assert.Equal(2, h.Ctl.completion.repeatCountTFR);

        // These three moves repeat other positions only for the second time; d8e8 then brings
        // Kd1/ke8 with White to move for the third.
        foreach (var m in new[] { "d1e1", "e8d8", "e1d1" }) h.Play(m);
        Assert.False(h.Ctl.session.bGameOver);
        h.Play("d8e8");
        Assert.True(h.Ctl.session.bGameOver);
        Assert.True(h.Ctl.completion.gameWasDraw);
        Assert.Equal(3, h.Ctl.completion.repeatCountTFR);
        Assert.Equal(1, h.Prefs.GetInt("totalDraws", 0));
        h.Until(() => h.Ctl.screens.curScreen == SCREEN.GameOver, 10f, "the game-over screen");
        Assert.Equal("DRAW BY THREEFOLD REPETITION - 1/2-1/2", gameOverTitle(h));
        Assert.True(h.Scene.Find("Canvas/AllParent/GameOver/BG/Group/DrawText")!.ActiveSelf);
        Assert.False(h.Scene.Find("Canvas/AllParent/GameOver/BG/Group/WinnerParent")!.ActiveSelf);
    }

    /// <summary>
    /// In the first row the bishop takes the last pawn, leaving king and bishop against king. In
    /// the others the history line gives a half-move clock of 149, and one more quiet move makes
    /// 150, which is seventy-five moves by each side. The last row reaches the same count, but
    /// there the mate takes precedence over the draw.
    /// </summary>
    public static TheoryData<string, string?, string, string, string, bool> AutomaticEnds => new()
    {
        // saved position, saved history line, move, announcement, game-over title, drawn
        { "4k3/8/8/8/8/8/3p4/2B1K3 w - - 0 1", null, "c1d2", "Draw by insufficient material.", "DRAW BY INSUFFICIENT MATERIAL - 1/2-1/2", true },
        // the saved game keeps its half-move clock: one more quiet move reaches the limit ...
        { MateInOne, "149 6k1/5ppp/8/8/8/8/8/R5K1 w - -", "a1a2", "Draw by the seventy-five-move rule.", "DRAW BY THE SEVENTY-FIVE-MOVE RULE - 1/2-1/2", true },
        // ... but a move that mates wins
        { MateInOne, "149 6k1/5ppp/8/8/8/8/8/R5K1 w - -", "a1a8", "Checkmate. White wins.", "CHECKMATE - WHITE WINS 1-0", false },
    };

    [Theory]
    [MemberData(nameof(AutomaticEnds))]
    public void DrawsByTheRulesEndTheGameWithTheirReasonAndCountAsDraws(string fen, string? history, string move, string announcement, string title, bool drawn)
    {
        using var h = new SessionHarness(p =>
        {
            SessionHarness.SeedSavedGame(p, fen, MODE_TYPE.TWO_PLAYER);
            // The history is set only for rows that need a running half-move clock; the FEN in
            // those rows has its clock at 0.
            if (history != null) p.SetString("sgSavedHistory", history);
        });
        h.ContinueSaved();
        h.Play(move);
        Assert.True(h.Ctl.session.bGameOver);
        Assert.Equal(drawn, h.Ctl.completion.gameWasDraw);
        Assert.Equal(announcement, h.Ctl.dialogs.notificationComp!.notifText);
        Assert.Equal(drawn ? 1 : 0, h.Prefs.GetInt("totalDraws", 0));
        // White is player 1 and makes the deciding move, so a row that is not drawn must count as
        // a win.
        Assert.Equal(drawn ? 0 : 1, h.Prefs.GetInt("totalGamesWonVsHuman", 0));
        Assert.Equal(1, h.Prefs.GetInt("totalGamesPlayedVsHuman", 0));
        h.Until(() => h.Ctl.screens.curScreen == SCREEN.GameOver, 10f, "the game-over screen");
        Assert.Equal(title, gameOverTitle(h));
    }

    [Fact]
    public void StalemateIsOnlyTestedForTheSideToMove()
    {
        // After a3-a4 White has no move at all, but it is Black's turn: the game goes on.
        using var h = new SessionHarness(p => SessionHarness.SeedSavedGame(p, "k7/8/8/p7/8/P7/5q2/7K w - - 0 1", MODE_TYPE.TWO_PLAYER));
        h.ContinueSaved();
        h.Play("a3a4");
        // White's pawn on a4 is blocked and the queen on f2 takes every square from the king on
        // h1, so the test for White is true while Black is to move.
        Assert.True(h.Rules.isPateToKing("w"));
        Assert.False(h.Ctl.session.bGameOver);

        // Black's king move changes nothing for White but passes the turn, and only now does the
        // stalemate end the game.
        h.Play("a8b8");
        Assert.True(h.Ctl.session.bGameOver);
        Assert.True(h.Ctl.completion.gameWasDraw);
        h.Until(() => h.Ctl.screens.curScreen == SCREEN.GameOver, 10f, "the game-over screen");
        Assert.Equal("STALEMATE - DRAW 1/2-1/2", gameOverTitle(h));
    }

    static string gameOverTitle(SessionHarness h) =>
        h.Scene.Find("Canvas/AllParent/GameOver/Title")!.GetComponentInChildren<Kestrin.Chess.Platform.UiText>(true)!.Text;
}
