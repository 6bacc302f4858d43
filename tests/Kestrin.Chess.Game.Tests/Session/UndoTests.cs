/*
 * Checks that undoMove restores the board, the move list, the captured pieces and the offer of a
 * further undo. A test reaches a position with Play, calls undoMove and compares the rules' view
 * with the scene objects, since both have to be put back together. Between two players one undo
 * takes back a single half-move; against the computer it also takes back the computer's reply, so
 * that the person is to move again. Tests that need a special position seed a saved game, and
 * ContinueSaved must load it before the first move.
 */
using Kestrin.Chess.Rules;

namespace Kestrin.Chess.Game.Tests.Session;

public class UndoTests
{
    const string UndoBtn = "Canvas/AllParent/InGame/LeftSideBtnsParent/UndoMoveBtn/Btn";

    static bool undoShown(SessionHarness h) => h.Scene.Find(UndoBtn)!.ActiveSelf;

    [Fact]
    public void TwoPlayersTakeBackAtMostTwoMovesInARowAndGetBothCapturedPiecesBack()
    {
        using var h = new SessionHarness();
        h.NewGame(MODE_TYPE.TWO_PLAYER);
        foreach (var m in new[] { "e2e4", "d7d5", "e4d5", "d8d5" }) h.Play(m);
        // The letter is the colour of the captured piece and the number its place in that colour's
        // list: e4d5 takes a black pawn (b0), then d8d5 takes the white pawn (w0).
        Assert.NotNull(h.OutPiece("b0"));
        Assert.NotNull(h.OutPiece("w0"));
        Assert.Equal(2, h.Ctl.captured.maxUndosAllowed2PlayerMode);
        // Counted before the undos so that the later check of two entries fewer holds whatever
        // number the history starts from.
        int entries = h.Ctl.completion.history.Keys.Count;

        h.Ctl.undoMove();
        h.WaitForPerson();
        Assert.Equal(TURN.PLAYER_2, h.Rules.curMovingSide);
        // Between two players the human side moves along with the side to move, also when a move
        // is taken back.
        Assert.Equal(TURN.PLAYER_2, h.Rules.humanPlayerSide);
        Assert.Null(h.OutPiece("w0"));
        // Moves come back in reverse order: the queen leaves d5 first, so the white pawn it took
        // stands there again, and only the next undo returns the black pawn.
        Assert.Equal("wp", h.Rules.whatAt("d5"));
        Assert.True(undoShown(h));

        h.Ctl.undoMove();
        h.WaitForPerson();
        Assert.Equal(TURN.PLAYER_1, h.Rules.curMovingSide);
        Assert.Null(h.OutPiece("b0"));
        Assert.Equal("bp", h.Rules.whatAt("d5"));
        Assert.Equal("wp", h.Rules.whatAt("e4"));
        Assert.Equal(new[] { 0, 0 }, h.Ctl.captured.capturedCountArray);
        Assert.Equal("", h.Ctl.captured.capturedPiecesWhiteArray[0]);
        Assert.Equal("", h.Ctl.captured.capturedPiecesBlackArray[0]);
        Assert.Equal(entries - 2, h.Ctl.completion.history.Keys.Count);
        Assert.Equal(32, h.PieceObjects);

        // The allowance is used up: the button is gone and a direct call takes nothing back.
        Assert.False(undoShown(h));
        string fen = h.Rules.getFEN();
        h.Ctl.undoMove();
        Assert.Equal(fen, h.Rules.getFEN());

        // A new move gives one take-back again.
        h.Play("e4d5");
        Assert.True(undoShown(h));
        // The allowance went from 2 to 0 with the two undos, and one new move raises it to 1, not
        // straight back to 2.
        Assert.Equal(1, h.Ctl.captured.maxUndosAllowed2PlayerMode);
    }

    [Fact]
    public void EachTwoPlayerUndoFadesAndTurnsTheCameraToTheSideThatMovesAgain()
    {
        using var h = new SessionHarness();
        h.NewGame(MODE_TYPE.TWO_PLAYER);
        h.Play("e2e4");
        // The move starts a fade of its own, which has to end first, or the active overlay seen
        // after the undo could be the earlier one.
        h.Until(() => !h.Scene.Find("Canvas/AllParent/InGame/TurnSwitchFade")!.ActiveSelf, 5f, "the first fade to end");

        h.Ctl.undoMove();
        var fade = h.Scene.Find("Canvas/AllParent/InGame/TurnSwitchFade")!;
        Assert.True(fade.ActiveSelf);
        // Waiting for full cover before waiting for the overlay to clear shows that the fade ran
        // its whole course and was not cut short.
        h.Until(() => h.Ctl.turnFade.turnSwitchFadeAlphaVal >= 1f, 5f, "the overlay to cover the view");
        h.Until(() => !fade.ActiveSelf, 5f, "the overlay to clear");
        Assert.Equal(TURN.PLAYER_1, h.Rules.curMovingSide);
        Assert.Equal(TURN.PLAYER_1, h.Ctl.session.currentTurn);
    }

    [Fact]
    public void AgainstTheComputerOneUndoTakesBackItsRecaptureAndThePersonsCapture()
    {
        // e4xd5 is answered by the queen taking back on d5.
        using var h = new SessionHarness(p => SessionHarness.SeedSavedGame(p, "3qk3/8/8/3p4/4P3/8/8/4K3 w - - 0 1", MODE_TYPE.SINGLE_PLAYER));
        h.ContinueSaved();
        h.Play("e4d5");
        h.WaitForPerson();
        // Spaces are stripped so the comparison covers the moves and not how the list separates
        // them.
        Assert.Equal("e4d5d8d5", h.Rules.curMovesList.Replace(" ", ""));
        Assert.NotNull(h.OutPiece("b0"));
        Assert.NotNull(h.OutPiece("w0"));
        Assert.True(undoShown(h));

        h.Ctl.undoMove();
        Assert.Equal("", h.Rules.curMovesList);
        Assert.StartsWith("3qk3/8/8/3p4/4P3/8/8/4K3 w", h.Rules.getFEN());
        Assert.Equal(0, h.OutPieceObjects);
        Assert.Equal(new[] { 0, 0 }, h.Ctl.captured.capturedCountArray);
        Assert.True(h.Ctl.session.waitingForMove);
        // Nothing is left to take back, since the moves before the saved position are not part of
        // this list.
        Assert.False(undoShown(h));
        Assert.False(h.Ctl.computerIsThinking);
    }

    [Fact]
    public void AnUndoOfTheComputersFirstMoveAsWhiteMakesItMoveAgain()
    {
        using var h = new SessionHarness();
        h.NewGame(MODE_TYPE.SINGLE_PLAYER, player1White: false);
        h.WaitForPerson();
        Assert.Equal(4, h.Rules.curMovesList.Length);
        Assert.True(undoShown(h));

        h.Ctl.undoMove();
        Assert.Equal("", h.Rules.curMovesList);
        // The undo empties the list while White, the computer's side, is to move, so a new request
        // must already be running or answered; otherwise the game would stand still.
        Assert.True(h.Ctl.computerIsThinking || h.Ctl.computer.engAnswerForCallback.Length > 0);
        h.WaitForPerson();
        Assert.Equal(4, h.Rules.curMovesList.Length);
        Assert.Equal(TURN.PLAYER_2, h.Rules.curMovingSide);
    }

    [Fact]
    public void TakingBackAnEnPassantCaptureReturnsThePawnBesideTheTarget()
    {
        using var h = new SessionHarness(p => SessionHarness.SeedSavedGame(p, "4k3/3p4/8/4P3/8/8/8/4K3 w - - 0 1", MODE_TYPE.TWO_PLAYER));
        h.ContinueSaved();
        // The king move only passes the turn, so that Black can make the double step d7d5 that
        // allows e5d6 on the very next move.
        h.Play("e1e2");
        h.Play("d7d5");
        h.Play("e5d6");
        // The captured pawn stood on d5 while the capturing pawn landed on d6, so an undo that put
        // it back on the target square would be wrong.
        Assert.Equal("", h.Rules.whatAt("d5"));
        Assert.NotNull(h.OutPiece("b0"));

        h.Ctl.undoMove();
        Assert.Equal("bp", h.Rules.whatAt("d5"));
        Assert.Equal("wp", h.Rules.whatAt("e5"));
        Assert.NotNull(h.Piece("d5"));
        Assert.Null(h.Piece("d6"));
        Assert.Equal(0, h.Ctl.captured.capturedCountArray[1]);
    }

    [Fact]
    public void AnUndoShowsTheCheckMarkerOnlyWhenTheTakeBackLeavesACheck()
    {
        using var h = new SessionHarness(p => SessionHarness.SeedSavedGame(p, "4k3/8/8/8/8/8/8/R3K3 w - - 0 1", MODE_TYPE.TWO_PLAYER));
        h.ContinueSaved();
        var marker = h.Scene.Find("IndicatorCheckParent")!;
        // From a8 the rook checks the king on e8 along the eighth rank, and e8e7 steps out of that
        // line.
        h.Play("a1a8");
        Assert.True(marker.ActiveSelf);
        h.Play("e8e7");
        Assert.False(marker.ActiveSelf);

        // Taking back the escape uncovers the check; taking back the check removes it.
        h.Ctl.undoMove();
        Assert.True(marker.ActiveSelf);
        h.Ctl.undoMove();
        Assert.False(marker.ActiveSelf);
        Assert.False(h.Rules.isCheckToKing("b"));
    }
}
