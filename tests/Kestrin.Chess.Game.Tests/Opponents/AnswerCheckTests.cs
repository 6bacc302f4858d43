/*
 * Checks that AnswerCheck.IsLegal accepts a move in coordinate notation only if it is legal in the
 * given FEN position. The cases cover ordinary moves, promotion, en passant, castling and pins,
 * and malformed moves or positions must give false rather than throw.
 */
namespace Kestrin.Chess.Game.Tests.Opponents;

public class AnswerCheckTests
{
    const string Start = "rnbqkbnr/pppppppp/8/8/8/8/PPPPPPPP/RNBQKBNR w KQkq - 0 1";
    const string BlackToMove = "rnbqkbnr/pppppppp/8/8/4P3/8/PPPP1PPP/RNBQKBNR b KQkq e3 0 1";
    const string Promotion = "8/4P1k1/8/8/8/8/6K1/8 w - - 0 40";
    /// <summary>
    /// The d6 field says Black's pawn has just passed that square, so e5d6 is legal though d6 is
    /// empty.
    /// </summary>
    const string EnPassant = "4k3/8/8/3pP3/8/8/8/4K3 w - d6 0 30";
    const string Castling = "r3k2r/pppppppp/8/8/8/8/PPPPPPPP/R3K2R w KQkq - 0 10";
    /// <summary>
    /// The bishop on e2 shields its king on e1 from the rook on e7; moving to d3 opens the file.
    /// </summary>
    const string Pinned = "4k3/4r3/8/8/8/8/4B3/4K3 w - - 0 30";

    [Theory]
    [InlineData(Start, "e2e4", true)]
    [InlineData(Start, "g1f3", true)]
    [InlineData(Start, "e2e5", false)]
    [InlineData(Start, "e7e5", false)] // the other side's piece
    [InlineData(Start, "e3e4", false)] // no piece there
    [InlineData(Start, "a1h7", false)]
    [InlineData(Start, "e2e4q", false)]
    [InlineData(BlackToMove, "e7e5", true)]
    [InlineData(BlackToMove, "d2d4", false)]
    [InlineData(Promotion, "e7e8q", true)]
    [InlineData(Promotion, "e7e8n", true)]
    [InlineData(Promotion, "e7e8", false)] // a promotion needs its piece
    [InlineData(Promotion, "e7e8k", false)]
    [InlineData(EnPassant, "e5d6", true)]
    [InlineData(Castling, "e1g1", true)]
    [InlineData(Castling, "e1c1", true)]
    [InlineData(Pinned, "e2d3", false)] // leaves the king in check
    [InlineData(Start, "", false)]
    [InlineData(Start, "e2", false)]
    [InlineData(Start, "i2i4", false)]
    [InlineData(Start, "e2e4qq", false)]
    [InlineData("not a fen", "e2e4", false)]
    public void AnAnswerIsPlayedOnlyWhenTheRulesAllowIt(string fen, string move, bool legal)
    {
        Assert.Equal(legal, AnswerCheck.IsLegal(fen, move));
    }
}
