/*
 * Checks how a game is stored, reloaded and refused when its data is damaged. One test plays with
 * a first harness and continues with a second on the same preference folder. The others write the
 * keys in the seed callback, which runs before the scene is built, so what they find right after
 * construction is the result of loading at start-up. ContinueSaved then goes through the menu
 * button, which is shown only when the stored position was accepted.
 */
using Kestrin.Chess.Rules;

namespace Kestrin.Chess.Game.Tests.Session;

public class SavedGameTests
{
    /// <summary>
    /// Used only as a prefix: it stops after the side to move, so castling rights, the en passant
    /// square and the counters do not affect the comparison.
    /// </summary>
    const string AfterE4E5 = "rnbqkbnr/pppp1ppp/8/4p3/4P3/8/PPPP1PPP/RNBQKBNR w";
    const string ContinueBtn = "Canvas/AllParent/MainMenu/ButtonsParent/Contents/ContinueBtn";

    [Fact]
    public void OnlyCompletionsThatLeaveWhiteToMoveAreSavedAndARestartContinuesTheLastOfThem()
    {
        // Both harnesses are told to keep this folder, so the test deletes it itself, even after a
        // failure. The first harness must be disposed before the second opens the same store.
        string folder = Path.Combine(Path.GetTempPath(), "kestrin-restart-" + Guid.NewGuid().ToString("N"));
        try
        {
            playAndLeave(folder);
            continueAfterRestart(folder);
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }

    static void playAndLeave(string folder)
    {
        using (var h = new SessionHarness(prefsFolder: folder, keepPrefs: true))
        {
            h.NewGame(MODE_TYPE.TWO_PLAYER);
            h.Play("e2e4");
            // After e2e4 Black is to move, so nothing is stored yet. Black's reply makes it
            // White's turn and writes the save.
            Assert.Equal(0, h.Prefs.GetInt("sgSavedGameExists", 0));
            h.Play("e7e5");
            Assert.Equal(1, h.Prefs.GetInt("sgSavedGameExists", 0));
            Assert.StartsWith(AfterE4E5, h.Prefs.GetString("sgSavedFEN", ""));
            // The game is left right after a White move: the store still holds the position before it.
            h.Play("g1f3");
            Assert.StartsWith(AfterE4E5, h.Prefs.GetString("sgSavedFEN", ""));
            Assert.Equal((int)MODE_TYPE.TWO_PLAYER, h.Prefs.GetInt("sgModeSavedType", -1));
        }

    }

    static void continueAfterRestart(string folder)
    {
        using (var again = new SessionHarness(prefsFolder: folder, keepPrefs: true))
        {
            // Checked before Continue is clicked: the stored position is already loaded while the
            // main menu is showing.
            Assert.True(again.Scene.Find(ContinueBtn)!.ActiveSelf);
            Assert.StartsWith(AfterE4E5, again.Rules.getFEN());
            again.ContinueSaved();
            Assert.Equal(MODE_TYPE.TWO_PLAYER, again.Ctl.session.modeType);
            Assert.Equal(TURN.PLAYER_1, again.Rules.curMovingSide);
            // The moves made before the save do not come back, only the position and its history
            // do, which is why the undo below changes nothing.
            Assert.Equal("", again.Rules.curMovesList);
            // The positions before the save (start, e4, e5) come back with it, for repetition.
            Assert.Equal(3, again.Ctl.completion.history.Keys.Count);
            Assert.Equal(32, again.PieceObjects);

            // Nothing to take back before the continued position.
            again.Ctl.undoMove();
            Assert.StartsWith(AfterE4E5, again.Rules.getFEN());
            again.Play("g1f3");
            // g1f3 adds one new position to the three restored ones.
            Assert.Equal(4, again.Ctl.completion.history.Keys.Count);
        }
    }

    [Fact]
    public void ContinuingPutsTheSavedCapturesBesideTheBoardAndKeepsCountingFromThem()
    {
        // White has lost a knight and a pawn, Black a bishop.
        using var h = new SessionHarness(p =>
        {
            // The position matches the lists below: White lacks the b1 knight and the h2 pawn,
            // Black the c8 bishop.
            SessionHarness.SeedSavedGame(p, "rn1qkbnr/ppp1pppp/8/3p4/8/8/PPPPPPP1/R1BQKBNR w KQkq - 0 1", MODE_TYPE.TWO_PLAYER);
            // White's count comes first, so "2|1" yields w0, w1 and b0.
            p.SetString("capturedCountArray", "2|1");
            p.SetString("capturedPiecesWhiteArray", textList("N", "p"));
            p.SetString("capturedPiecesBlackArray", textList("B"));
        });
        Assert.NotNull(h.OutPiece("w0"));
        Assert.NotNull(h.OutPiece("w1"));
        Assert.NotNull(h.OutPiece("b0"));
        Assert.Null(h.OutPiece("b1"));
        // Compared exactly, because loading sets the piece down at its place, whereas a piece
        // captured in play flies there and needs the tolerance used below.
        Assert.Equal(h.Ctl.pieces.moveOutPlacesWhiteArray[1], h.OutPiece("w1")!.Position);

        h.ContinueSaved();
        h.Play("e2e4");
        h.Play("d5e4");
        // Counting goes on from the stored 2, so the pawn taken on e4 is entry 2 of the list and
        // stands as w2.
        Assert.Equal(3, h.Ctl.captured.capturedCountArray[0]);
        Assert.Equal("p", h.Ctl.captured.capturedPiecesWhiteArray[2]);
        var third = h.OutPiece("w2");
        Assert.NotNull(third);
        // The flight stops when it is within a thousandth of its way from the out place.
        Assert.True(Vector3.Distance(h.Ctl.pieces.moveOutPlacesWhiteArray[2], third!.Position) < 0.02f, third.Position.ToString());
    }

    /// <summary>
    /// Each row gives a label, used as the failure message, and the stored text. The later rows are
    /// readable but still refused: for example, three full ranks give White 24 pieces, and in the
    /// last two rows the side to move has no legal move, so there is nothing to continue.
    /// </summary>
    public static TheoryData<string, string> CorruptPositions => new()
    {
        { "not a position", "hello world" },
        { "empty text", "" },
        { "seven ranks", "rnbqkbnr/pppppppp/8/8/8/8/PPPPPPPP w KQkq - 0 1" },
        { "a rank of nine squares", "rnbqkbnr/pppppppp/9/8/8/8/PPPPPPPP/RNBQKBNR w KQkq - 0 1" },
        { "unknown piece letter", "rnbqkbnr/pppppppp/8/8/3X4/8/PPPPPPPP/RNBQKBNR w KQkq - 0 1" },
        { "no side to move", "rnbqkbnr/pppppppp/8/8/8/8/PPPPPPPP/RNBQKBNR" },
        { "no white king", "4k3/8/8/8/8/8/8/8 w - - 0 1" },
        { "two black kings", "4k2k/8/8/8/8/8/8/4K3 w - - 0 1" },
        { "white pawn on the last rank", "P3k3/8/8/8/8/8/8/4K3 w - - 0 1" },
        { "black pawn on the first rank", "4k3/8/8/8/8/8/8/p3K3 w - - 0 1" },
        { "more than sixteen white pieces", "rnbqkbnr/pppppppp/8/8/8/PPPPPPPP/PPPPPPPP/RNBQKBNR w KQkq - 0 1" },
        { "the side that moved left in check", "4k2R/8/8/8/8/8/8/4K3 w - - 0 1" },
        { "the side to move is mated", "6k1/8/8/8/8/8/5PPP/r5K1 w - - 0 1" },
        { "the side to move is stalemated", "7k/8/8/8/8/8/5q2/7K w - - 0 1" },
    };

    [Theory]
    [MemberData(nameof(CorruptPositions))]
    public void ADamagedSavedPositionIsNoSavedGameAndTheOtherDataStays(string what, string fen)
    {
        using var h = new SessionHarness(p =>
        {
            SessionHarness.SeedSavedGame(p, fen, MODE_TYPE.TWO_PLAYER);
            p.SetInt("totalDraws", 5);
            p.SetString("playerNames0", "Ada");
        });
        // The seed stored the flag as 1, so false here means that loading checked the position and
        // did not rely on the flag.
        Assert.False(h.Ctl.persistence.sgSavedGameExists, what);
        Assert.False(h.Scene.Find(ContinueBtn)!.ActiveSelf, what);
        // The board falls back to the normal starting position with all 32 pieces.
        Assert.StartsWith("rnbqkbnr/pppppppp/8/8/8/8/PPPPPPPP/RNBQKBNR w", h.Rules.getFEN());
        Assert.Equal(32, h.PieceObjects);
        Assert.Equal(5, h.Ctl.statistics.totalDraws);
        Assert.Equal("Ada", h.Ctl.session.playerNames[0]);
        // The stored text is kept as it was; only the game refuses to continue it.
        Assert.Equal(fen, h.Prefs.GetString("sgSavedFEN", "?"));

        // A refused save must not block play: a new game starts and accepts a move without
        // counting as over.
        h.NewGame(MODE_TYPE.TWO_PLAYER);
        h.Play("e2e4");
        Assert.False(h.Ctl.session.bGameOver);
    }

    [Fact]
    public void ASavedCastlingRightWithoutItsRookIsDroppedWhenTheGameContinues()
    {
        // "K" is stored, but a black knight stands where White's rook belongs.
        using var h = new SessionHarness(p =>
            SessionHarness.SeedSavedGame(p, "r3k3/8/8/8/8/8/8/4K2n w Kq - 0 1", MODE_TYPE.TWO_PLAYER));
        // A castling right that does not fit the board is no reason to refuse the save. Only that
        // right is dropped: "Kq" becomes "q", since Black's king and a8 rook are in place.
        Assert.True(h.Ctl.persistence.sgSavedGameExists);
        h.ContinueSaved();
        Assert.False(h.Rules.dCanBeMoved("e1", "g1"));
        Assert.StartsWith("r3k3/8/8/8/8/8/8/4K2n w q - ", h.Rules.getFEN());
    }

    [Fact]
    public void DamagedCapturedListsPutNothingBesideTheBoard()
    {
        // The position is a sound one. Only the captures are damaged: the counts 40 and -3 do not
        // fit a list of sixteen entries, and "K" and "x" are not pieces that can be captured.
        using var h = new SessionHarness(p =>
        {
            SessionHarness.SeedSavedGame(p, "rn1qkbnr/ppp1pppp/8/3p4/8/8/PPPPPPP1/R1BQKBNR w KQkq - 0 1", MODE_TYPE.TWO_PLAYER);
            p.SetString("capturedCountArray", "40|-3");
            p.SetString("capturedPiecesWhiteArray", textList("K", "x"));
        });
        Assert.Equal(0, h.Scene.Find("PiecesOutParent")!.ChildCount);
        // Either outcome passes, as long as the button agrees with the flag.
        Assert.Equal(h.Ctl.persistence.sgSavedGameExists, h.Scene.Find(ContinueBtn)!.ActiveSelf);
        h.NewGame(MODE_TYPE.TWO_PLAYER);
        h.Play("e2e4");
        h.Play("d7d5");
        h.Play("e4d5");
        // The first capture of the new game takes place 0, so nothing of the damaged counts is
        // carried over.
        Assert.NotNull(h.OutPiece("b0"));
    }

    /// <summary>A stored text list as the game writes it: sixteen entries joined by line breaks.</summary>
    static string textList(params string[] first)
    {
        // Unused entries are empty, so textList("B") is "B" followed by fifteen line breaks.
        var all = new string[16];
        for (int i = 0; i < 16; i++) all[i] = i < first.Length ? first[i] : "";
        return string.Join("\n", all);
    }
}
