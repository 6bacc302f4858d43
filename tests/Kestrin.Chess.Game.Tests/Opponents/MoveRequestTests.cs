/*
 * Checks how MoveRequest.FromGame turns a played game into what an engine is sent: the FEN, the
 * move list and the position command. The play helper builds the game through ChessManager, and
 * the expected moves are the same coordinate strings that went in, so the tests cover the way
 * there and back.
 */
using Kestrin.Chess.Rules;

namespace Kestrin.Chess.Game.Tests.Opponents;

public class MoveRequestTests
{
    static ChessManager play(string startFen, params string[] moves)
    {
        var rules = new ChessManager { startFEN = startFen };
        rules.setStartPosition("");
        foreach (string move in moves)
        {
            rules.c0_from_engine_become = move.Length > 4 ? move[4].ToString().ToUpperInvariant() : "Q";
            // Asserted before the move is made, so a mistyped test move is named here instead of
            // giving a wrong game.
            Assert.True(rules.dCanBeMoved(move[..2], move[2..4]), move);
            rules.doMoveTo(move[..2], move[2..4]);
            rules.curMovingSide = rules.curMovingSide == TURN.PLAYER_1 ? TURN.PLAYER_2 : TURN.PLAYER_1;
        }
        return rules;
    }

    [Fact]
    public void TheGamesMovesReachTheEngineInCoordinateFormWithCastlingAndPromotions()
    {
        var castled = play("", "e2e4", "e7e5", "g1f3", "b8c6", "f1c4", "g8f6", "e1g1");
        var request = MoveRequest.FromGame(castled, 3, null);
        Assert.Equal(new[] { "e2e4", "e7e5", "g1f3", "b8c6", "f1c4", "g8f6", "e1g1" }, request.Moves);
        Assert.Equal("position startpos moves e2e4 e7e5 g1f3 b8c6 f1c4 g8f6 e1g1", request.PositionCommand);
        Assert.Equal(castled.getFEN().Trim(), request.Fen);

        // A short ending with the special pawn moves: d4e3 captures en passant, b7b8n and e2e1r
        // promote to a knight and a rook. A default queen would show up in the list.
        const string from = "4k3/1P6/8/8/3p4/8/4P3/4K3 w - - 0 30";
        var promoted = play(from, "e2e4", "d4e3", "b7b8n", "e8f7", "e1d1", "e3e2", "d1c2", "e2e1r");
        var later = MoveRequest.FromGame(promoted, 3, null);
        Assert.Equal(new[] { "e2e4", "d4e3", "b7b8n", "e8f7", "e1d1", "e3e2", "d1c2", "e2e1r" }, later.Moves);
        // A game from another position names its starting FEN, not the current one, because the
        // moves are replayed from there.
        Assert.Equal("position fen " + from + " moves " + string.Join(" ", later.Moves), later.PositionCommand);
    }

    [Fact]
    public void WithoutMovesThePositionAloneIsSent()
    {
        var fresh = play("");
        // Before the first move even the normal starting position goes out as a FEN, not as
        // "startpos".
        Assert.Equal("position fen rnbqkbnr/pppppppp/8/8/8/8/PPPPPPPP/RNBQKBNR w KQkq - 0 1", MoveRequest.FromGame(fresh, 1, null).PositionCommand);
    }
}
