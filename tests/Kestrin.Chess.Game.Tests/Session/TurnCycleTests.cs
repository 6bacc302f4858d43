/*
 * Follows the turn from one side to the other in games against the computer: who moves first, when
 * the computer is asked, when its answer is played and when it is dropped. Tests start a game with
 * NewGame, play the person's move with Play and wait with WaitForPerson until the answer is on the
 * board. They then compare the move list and side to move in the rules with the session's own turn
 * and waiting flags. The move list grows by four characters for a plain move, so its length tells
 * how many moves were made.
 */
using Kestrin.Chess.Rules;

namespace Kestrin.Chess.Game.Tests.Session;

public class TurnCycleTests
{
    /// <summary>
    /// An answer of four characters becomes from-to, and a fifth names the promotion piece, written
    /// in upper case for Black as well: a2a1r gives a2-a1=R. An answer too short to hold two
    /// squares gives an empty text.
    /// </summary>
    [Theory]
    [InlineData("e2e4", "e2-e4")]
    [InlineData("e7e8q", "e7-e8=Q")]
    [InlineData("e7e8n", "e7-e8=N")]
    [InlineData("a2a1r", "a2-a1=R")]
    [InlineData("e2e", "")]
    [InlineData("", "")]
    public void TheEnginesAnswerBecomesTheControllersMoveText(string answer, string text)
    {
        Assert.Equal(text, ComputerTurn.toControllerMoveText(answer));
    }

    [Fact]
    public void WithThePersonPlayingBlackTheComputerMovesOnlyOnceTheAnnouncementIsGone()
    {
        using var h = new SessionHarness();
        h.Ctl.session.playerNames[1] = "Will";
        // Player 1 takes Black, so the computer is player 2 with the White pieces and has the
        // first move.
        h.NewGame(MODE_TYPE.SINGLE_PLAYER, player1White: false);
        // The computer carries the name the game's record gives it.
        Assert.Equal("Kestrin (Easy)", h.Ctl.session.playerNames[1]);
        Assert.Equal(TURN.PLAYER_2, h.Ctl.session.currentTurn);
        h.Until(() => h.Ctl.dialogs.notificationComp!.notifText.EndsWith("your turn.", StringComparison.Ordinal), 5f, "the announcement");
        Assert.Equal("Kestrin (Easy), your turn.", h.Ctl.dialogs.notificationComp!.notifText);
        // The banner is still up here: play has not begun, the search has not been started and no
        // move is on the list.
        Assert.False(h.Ctl.session.tossDone);
        Assert.False(h.Ctl.computerIsThinking);
        Assert.Equal("", h.Rules.curMovesList);

        h.Until(() => h.Ctl.session.tossDone, 10f, "the announcement to be hidden");
        h.WaitForPerson();
        // Four characters are one move, the computer's first.
        Assert.Equal(4, h.Rules.curMovesList.Length);
        // The rules name sides by colour, PLAYER_1 for White, while the session names the players.
        // After White's move both agree: Black is to move, and Black is the person, player 1.
        Assert.Equal(TURN.PLAYER_2, h.Rules.curMovingSide);
        Assert.Equal(TURN.PLAYER_1, h.Ctl.session.currentTurn);

        // A second game at another strength names that one.
        h.Ctl.session.chessDifficulty = 4;
        // Strength 4 gives Hard where the default of 1 gave Easy, and the name left by the first
        // game must be replaced.
        h.NewGame(MODE_TYPE.SINGLE_PLAYER, player1White: false);
        Assert.Equal("Kestrin (Hard)", h.Ctl.session.playerNames[1]);
    }

    [Fact]
    public void TheComputersAnswerComesNoSoonerThanASecondAndNotAfterTwoWhenTheSearchIsQuick()
    {
        using var h = new SessionHarness();
        h.NewGame(MODE_TYPE.SINGLE_PLAYER);
        h.Play("e2e4");
        float asked = h.Scene.Clock.Time;
        Assert.Equal("Thinking...", statusText(h));
        // The person's e2e4 already fills four characters, so anything longer includes the reply.
        h.Until(() => h.Rules.curMovesList.Length > 4, 5f, "the computer's move");
        float waited = h.Scene.Clock.Time - asked;
        // The upper end is two seconds and about three frames, as the move is noticed only at a
        // frame's end.
        Assert.InRange(waited, 1.0f, 2.05f);
        h.WaitForPerson();
        Assert.False(h.Scene.Find("Canvas/AllParent/InGame/BlinkingText")!.ActiveSelf);
    }

    /// <summary>
    /// Reads the status line as the player sees it: a hidden line counts as empty, whatever text
    /// its child still holds.
    /// </summary>
    static string statusText(SessionHarness h)
    {
        var status = h.Scene.Find("Canvas/AllParent/InGame/BlinkingText")!;
        return status.ActiveSelf ? status.GetComponentInChildren<Kestrin.Chess.Platform.UiText>(true)!.Text : "";
    }

    [Fact]
    public void ANewGameStartedWhileTheComputerIsToAnswerDropsThatAnswer()
    {
        using var h = new SessionHarness();
        h.NewGame(MODE_TYPE.SINGLE_PLAYER);
        h.Play("e2e4");
        // Confirms that the computer is to answer, without which the new game below would have
        // nothing to drop.
        Assert.False(h.Ctl.session.waitingForMove);

        h.NewGame(MODE_TYPE.SINGLE_PLAYER);
        // Two hundred frames are over three seconds, longer than a quick answer takes, so a
        // leftover one would have been played by now.
        h.Frames(200);
        Assert.Equal("", h.Rules.curMovesList);
        Assert.StartsWith("rnbqkbnr/pppppppp/8/8/8/8/PPPPPPPP/RNBQKBNR w", h.Rules.getFEN());
        Assert.True(h.Ctl.session.waitingForMove);
        // A full set and no more: the pieces of the abandoned game must not stay beside the new
        // ones.
        Assert.Equal(32, h.PieceObjects);
    }

    [Fact]
    public void TheComputerIsAskedAgainWhenTheGameInMemoryIsResumedDuringItsTurn()
    {
        using var h = new SessionHarness();
        h.NewGame(MODE_TYPE.SINGLE_PLAYER);
        h.Play("e2e4");
        // Left for the main menu while the computer thinks: its answer is dropped, and asked for again on return.
        h.Ctl.callbackQuit();
        h.Frame();
        Assert.False(h.Ctl.computer.engAnswerForCallback.Length > 0 || h.Ctl.computerIsThinking, "an answer is still to come");
        h.Ctl.onClickContinueBtn();
        h.Settle();
        Assert.Equal(SCREEN.InGame, h.Ctl.screens.curScreen);
        h.WaitForPerson();
        // Eight characters are e2e4 and one reply, so asking again did not produce a second
        // answer.
        Assert.Equal(8, h.Rules.curMovesList.Length);
        Assert.Equal(TURN.PLAYER_1, h.Rules.curMovingSide);
    }

    [Fact]
    public void AStaleAnswerIsNotPlayedOnceThePersonIsToMove()
    {
        using var h = new SessionHarness();
        h.NewGame(MODE_TYPE.SINGLE_PLAYER);
        h.Play("e2e4");
        h.WaitForPerson();
        string moves = h.Rules.curMovesList;
        // A late timer of an earlier request must not move the person's pieces.
        h.Ctl.computer.engAnswerForCallback = "d2-d4";
        h.Ctl.callbackEngineAnswer();
        Assert.Equal(moves, h.Rules.curMovesList);
    }

    [Fact]
    public void ASoloGameHasThePersonPlayWhiteAndTheComputerAnswerEveryMoveWithoutAFade()
    {
        using var h = new SessionHarness();
        h.Ctl.session.playerNames[1] = "Will";
        // Black is asked for on purpose; a solo game gives the person White all the same and,
        // unlike the single-player mode, leaves player 2's name alone.
        h.NewGame(MODE_TYPE.SOLO, player1White: false);
        Assert.Equal(TURN.PLAYER_1, h.Rules.humanPlayerSide);
        Assert.Equal("Will", h.Ctl.session.playerNames[1]);
        Assert.True(h.Ctl.session.waitingForMove);
        h.Play("e2e4");
        Assert.False(h.Scene.Find("Canvas/AllParent/InGame/TurnSwitchFade")!.ActiveSelf);
        h.WaitForPerson();
        Assert.Equal(8, h.Rules.curMovesList.Length);

        // An undo goes back to the person's move, so the game never waits on a computer that was not asked.
        h.Ctl.undoMove();
        // One undo takes back two moves, the computer's and the person's, so the list goes from
        // eight characters to none.
        Assert.Equal("", h.Rules.curMovesList);
        Assert.True(h.Ctl.session.waitingForMove);
    }
}
