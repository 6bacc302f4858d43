/*
 * Checks the rules judge of a match: which positions it accepts, which moves it refuses, and when
 * and how it ends a game. Tests create a Referee from a FEN, feed it moves in coordinate form
 * through TryPlay or report a fallen flag, and then read End. End stays null while the game goes
 * on; once it is set, further moves are refused.
 */
namespace Kestrin.Chess.Match.Tests;

public class RefereeTests
{
    /// <summary>
    /// Turns a refused FEN into a test failure that shows the referee's reason, so callers can use
    /// the result without a null check.
    /// </summary>
    private static Referee Board(string fen)
    {
        var referee = Referee.TryCreate(fen, out string error);
        Assert.True(referee != null, error);
        return referee!;
    }

    /// <summary>
    /// Plays the moves in order and fails on the first refusal, naming the move. An empty string
    /// plays nothing, which lets a test judge the starting position itself.
    /// </summary>
    private static void Play(Referee referee, string moves)
    {
        foreach (string move in moves.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            Assert.True(referee.TryPlay(move, out string error) != null, $"{move}: {error}");
    }

    /// <summary>
    /// The king cases fail for different reasons: e1d1 stays on the rank the rook attacks, e1c1
    /// lacks the queen-side right, and in the last case castling would cross f1, which the rook on
    /// f8 attacks.
    /// </summary>
    [Theory]
    [InlineData(Referee.StartFen, "e2e5", "not a legal move")]
    [InlineData(Referee.StartFen, "e7e5", "no piece of the side to move")]
    [InlineData(Referee.StartFen, "e3e4", "no piece of the side to move")]
    [InlineData(Referee.StartFen, "e2", "not a move in coordinate form")]
    [InlineData(Referee.StartFen, "e2e4x", "only a pawn reaching the last rank promotes")]
    [InlineData(Referee.StartFen, "i2i4", "not a move in coordinate form")]
    [InlineData("4k3/1P6/8/8/8/8/8/4K3 w - - 0 1", "b7b8", "needs q, r, b or n")]
    [InlineData("4k3/1P6/8/8/8/8/8/4K3 w - - 0 1", "b7b8k", "needs q, r, b or n")]
    [InlineData("4k3/8/8/8/8/8/8/r3K3 w - - 0 1", "e1d1", "not a legal move")]
    [InlineData("4k3/8/8/8/8/8/8/4K2R w K - 0 1", "e1c1", "not a legal move")]
    // The right is written, but a knight stands in the corner: whichever test refuses it, it is refused.
    [InlineData("r3k3/8/8/8/8/8/8/4K2n w Kq - 0 20", "e1g1", "")]
    [InlineData("5r2/4k3/8/8/8/8/8/4K2R w K - 0 1", "e1g1", "not a legal move")]
    public void RefusesIllegalMovesAndChangesNothing(string fen, string move, string reason)
    {
        var referee = Board(fen);
        Assert.Null(referee.TryPlay(move, out string error));
        // An empty reason is contained in every string, so the knight case checks only that the
        // move is refused.
        Assert.Contains(reason, error);
        // Every position here has White to move, so a refused move must leave White to move and
        // the game open.
        Assert.True(referee.WhiteToMove);
        Assert.Null(referee.End);
    }

    /// <summary>
    /// With the half-move clock at 99, a rook move brings it to 100 and draws, a pawn move resets
    /// it and play goes on, and a mating move wins because checkmate comes before the move count.
    /// Bishops on c8 and f1 share a square colour and draw, while d8 and f1 differ and the game
    /// continues. The starting position counts as its own first occurrence, so eight knight moves
    /// make the third and seven do not.
    /// </summary>
    [Theory]
    [InlineData(Referee.StartFen, "f2f3 e7e5 g2g4 d8h4", "0-1", "checkmate")]
    [InlineData("7k/8/6QK/8/8/8/8/8 w - - 0 1", "g6f7", "1/2-1/2", "stalemate")]
    [InlineData("4k3/8/8/8/8/8/3r4/4KB2 w - - 0 1", "e1d2", "1/2-1/2", "insufficient material")]
    [InlineData("4k3/8/8/8/8/8/3n4/4KN2 w - - 0 1", "f1d2", "1/2-1/2", "insufficient material")]
    [InlineData("2b1k3/8/8/8/8/8/5r2/4KB2 w - - 0 1", "e1f2", "1/2-1/2", "insufficient material")]
    [InlineData("3bk3/8/8/8/8/8/5r2/4KB2 w - - 0 1", "e1f2", "", "")]
    [InlineData("4k3/8/8/8/8/8/4P3/4K2R w - - 99 80", "h1h2", "1/2-1/2", "fifty-move rule")]
    [InlineData("4k3/8/8/8/8/8/4P3/4K2R w - - 99 80", "e2e3", "", "")]
    [InlineData("7k/8/6K1/8/8/8/8/R7 w - - 99 80", "a1a8", "1-0", "checkmate")]
    // A position whose clock already stands at the limit is over before a move.
    [InlineData("4k3/8/8/8/8/8/4P3/4K2R w - - 100 80", "", "1/2-1/2", "fifty-move rule")]
    [InlineData("4k3/8/8/8/8/8/4P3/4K2R w - - 150 80", "", "1/2-1/2", "seventy-five-move rule")]
    [InlineData(Referee.StartFen, "g1f3 g8f6 f3g1 f6g8 g1f3 g8f6 f3g1 f6g8", "1/2-1/2", "threefold repetition")]
    [InlineData(Referee.StartFen, "g1f3 g8f6 f3g1 f6g8 g1f3 g8f6 f3g1", "", "")]
    public void JudgesTheEndOfTheGame(string fen, string moves, string result, string reason)
    {
        var referee = Board(fen);
        Play(referee, moves);
        if (result.Length == 0)
        {
            Assert.Null(referee.End);
            return;
        }
        Assert.Equal(new GameEnd(result, reason), referee.End);
        Assert.Null(referee.TryPlay("e1e2", out _));
    }

    [Theory]
    // The side whose flag did not fall can still mate: it wins.
    [InlineData("4k3/8/8/8/8/8/4P3/4K3 b - - 0 1", "1-0", "Black loses on time")]
    [InlineData("4k3/8/8/8/8/8/r7/4K3 w - - 0 1", "0-1", "White loses on time")]
    // A lone king, or a lone bishop against a bare king, cannot mate: the flag fall draws.
    [InlineData("4k3/8/8/8/8/8/4P3/4K3 w - - 0 1", "1/2-1/2", "White's flag fell, but Black cannot mate")]
    [InlineData("4k3/8/8/8/8/8/8/4KB2 b - - 0 1", "1/2-1/2", "Black's flag fell, but White cannot mate")]
    // A lone knight can mate only with the other side's men to block its king.
    [InlineData("4k3/8/8/8/8/8/4P3/4K1n1 w - - 0 1", "0-1", "White loses on time")]
    public void AFlagFallWinsOnlyForASideThatCouldStillMate(string fen, string result, string reason)
    {
        var referee = Board(fen);
        // The flag belongs to the side to move, so the FEN's colour field decides who ran out of
        // time.
        Assert.Equal(new GameEnd(result, reason), referee.FlagFell());
        Assert.Equal(new GameEnd(result, reason), referee.End);
        // Where White is to move, e1d1 would otherwise be legal, so the refusal comes from the
        // recorded end.
        Assert.Null(referee.TryPlay("e1d1", out _));
    }

    [Fact]
    public void RepetitionCountsAnEnPassantSquareOnlyWhenTheCaptureIsPossible()
    {
        // After d2d4 no black pawn can take en passant, so the position equals the one reached later by
        // knight moves alone, and the third occurrence ends the game.
        var referee = Board("4k3/8/8/8/8/8/3P4/1N2K1n1 w - - 0 1");
        // The position after d2d4 returns every four half-moves, so it stands for the third time
        // after the last move. Were d3 counted as an en passant square, the first occurrence would
        // differ and only two would match.
        Play(referee, "d2d4 g1h3 b1c3 h3g1 c3b1 g1h3 b1c3 h3g1 c3b1");
        Assert.Equal(GameEnd.Draw("threefold repetition"), referee.End);
    }

    [Theory]
    [InlineData("rnbqkbnr/pppppppp/8/8/8/8/PPPPPPPP/RNBQKBNR w KQkq -", "")]
    [InlineData("4k3/8/8/8/8/8/8/4K3 b - - 12 40", "")]
    [InlineData("rnbqkbnr/pppppppp/8/8/8/8/PPPPPPPP/RNBQKBNR w", "4 to 6 fields")]
    [InlineData("4k3/8/8/8/8/8/8/8 w - - 0 1", "does not accept")]
    [InlineData("4k3/8/8/8/8/8/8/4K3/KKKK w - - 0 1", "does not accept")]
    [InlineData("4k3/8/8/8/8/8/8/4K3 w - - x 1", "move counters")]
    [InlineData("4k3/8/8/8/8/8/8/4K3 w - - 0 0", "move counters")]
    [InlineData("4k3/8/8/8/8/8/4R3/4K3 b - - 0 1", "")]
    [InlineData("4k3/8/8/8/8/8/4R3/4K3 w - - 0 1", "not to move is in check")]
    public void ReadsOnlyPlayablePositions(string fen, string error)
    {
        // The two move counters may be left out, but if present they must be numbers and the move
        // number at least 1. The rook on e2 checks the black king, which is fine with Black to
        // move and refused with White to move, since the king could then be taken.
        var referee = Referee.TryCreate(fen, out string why);
        if (error.Length == 0) Assert.True(referee != null, why);
        else
        {
            Assert.Null(referee);
            Assert.Contains(error, why);
        }
    }
}
