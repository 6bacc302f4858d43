using Kestrin.Chess.Rules.GameEnd;

namespace Kestrin.Chess.Rules.Tests.GameEnd;

/// <summary>Games played move by move from a position, judged after the last move as the game judges them.</summary>
public class GameEndTests
{
    private static (ChessManager Position, GameHistory History) Play(string fen, string moves)
    {
        var position = Board.New(fen);
        var history = new GameHistory();
        history.Start(position);
        foreach (string move in moves.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            position.Play(move);
            history.Record(position);
        }
        return (position, history);
    }

    private const string Start = "";

    public static TheoryData<string, string, GameEndReason, char> Sequences => new()
    {
        // start position, moves, reason after the last move, winner
        { Start, "f2f3 e7e5 g2g4 d8h4", GameEndReason.Checkmate, 'b' },
        { "k7/8/1K6/8/8/8/8/2Q5 w - - 0 1", "c1c7", GameEndReason.Stalemate, '\0' },
        // the start position counts: it stands for the third time after the eighth half-move
        { Start, "g1f3 g8f6 f3g1 f6g8 g1f3 g8f6 f3g1 f6g8", GameEndReason.ThreefoldRepetition, '\0' },
        { Start, "g1f3 g8f6 f3g1 f6g8 g1f3 g8f6 f3g1", GameEndReason.None, '\0' },
        // the same placement with the other side to move is another position
        { "7k/8/8/8/8/8/8/R6K w - - 0 1", "a1a2 h8g8 a2a1 g8h8 a1a3 h8g8 a3a2 g8h8 a2a1", GameEndReason.None, '\0' },
        // rook moves give up castling rights, so the first position differs from its later repeats
        { "r3k3/8/8/8/8/8/8/4K2R w Kq - 0 1", "h1h2 a8a7 h2h1 a7a8 h1h2 a8a7 h2h1 a7a8", GameEndReason.None, '\0' },
        { "r3k3/8/8/8/8/8/8/4K2R w Kq - 0 1", "h1h2 a8a7 h2h1 a7a8 h1h2 a8a7 h2h1 a7a8 h1h2 a8a7 h2h1 a7a8",
          GameEndReason.ThreefoldRepetition, '\0' },
        // an en passant square that no pawn can use does not make the position differ ...
        { "4k3/4p3/8/8/8/8/8/4K3 b - - 0 1", "e7e5 e1d1 e8d8 d1e1 d8e8 e1d1 e8d8 d1e1 d8e8", GameEndReason.ThreefoldRepetition, '\0' },
        // ... but one that the pawn on e5 could take on does
        { "4k3/3p4/8/4P3/8/8/8/4K3 b - - 0 1", "d7d5 e1d1 e8d8 d1e1 d8e8 e1d1 e8d8 d1e1 d8e8", GameEndReason.None, '\0' },
        // mate comes before the move limit
        { "7k/8/6K1/8/8/8/8/R7 w - - 149 80", "a1a8", GameEndReason.Checkmate, 'w' },
        { "7k/8/6K1/8/8/8/8/R7 w - - 149 80", "a1a2", GameEndReason.SeventyFiveMoves, '\0' },
        // a capture and a pawn move start the count again
        { "4k3/8/8/8/8/8/p7/R3K3 w - - 149 100", "a1a2", GameEndReason.None, '\0' },
        { "4k3/4p3/8/8/8/8/8/R3K3 b - - 149 100", "e7e6", GameEndReason.None, '\0' },
        { "4k3/4p3/8/8/8/8/8/R3K3 b - - 148 100", "e8d8 a1a2", GameEndReason.SeventyFiveMoves, '\0' },
        // taking the last pawn leaves bishop against king
        { "4k3/8/8/8/8/8/3p4/2B1K3 w - - 0 1", "c1d2", GameEndReason.InsufficientMaterial, '\0' },
        { "4k3/8/8/8/8/8/3p4/2Q1K3 w - - 0 1", "c1d2", GameEndReason.None, '\0' },
    };

    [Theory]
    [MemberData(nameof(Sequences))]
    public void Judges_the_position_after_the_last_move(string fen, string moves, GameEndReason reason, char winner)
    {
        var (position, history) = Play(fen, moves);
        var verdict = GameEndJudge.Judge(position, history);
        Assert.Equal(reason, verdict.Reason);
        Assert.Equal(winner, verdict.Winner);
    }

    [Theory]
    [InlineData("4k3/8/8/8/8/8/p7/R3K3 w - - 120 100", "a1a2", 0)]
    [InlineData("4k3/8/8/8/8/8/p7/R3K3 w - - 120 100", "a1b1", 121)]
    [InlineData("4k3/4p3/8/8/8/8/8/R3K3 b - - 40 100", "e7e5 a1a2", 1)]
    [InlineData("4k3/1P6/8/8/8/8/8/4K3 w - - 7 60", "b7b8q", 0)]
    [InlineData(Start, "g1f3 g8f6 f3g1", 3)]
    public void Half_move_clock_counts_from_the_start_fen_and_resets_on_captures_and_pawn_moves(string fen, string moves, int clock)
    {
        Assert.Equal(clock, Play(fen, moves).History.HalfMoveClock);
    }

    [Fact]
    public void Taking_a_move_back_forgets_its_position_and_its_clock()
    {
        var (position, history) = Play(Start, "g1f3 g8f6 f3g1 f6g8 g1f3 g8f6 f3g1 f6g8");
        history.TakeBack();
        position.takeBack();
        Assert.Equal(2, history.Occurrences);
        Assert.Equal(7, history.HalfMoveClock);
        Assert.Equal(GameEndReason.None, GameEndJudge.Judge(position, history).Reason);
    }

    [Fact]
    public void A_saved_history_comes_back_only_when_it_ends_in_the_position()
    {
        var (position, history) = Play(Start, "g1f3 g8f6 f3g1 f6g8 g1f3 g8f6 f3g1");
        var restored = new GameHistory();
        restored.Restore(history.Save(), position);
        Assert.Equal(history.Keys, restored.Keys);
        Assert.Equal(7, restored.HalfMoveClock);

        position.Play("f6g8");
        restored.Record(position);
        Assert.Equal(GameEndReason.ThreefoldRepetition, GameEndJudge.Judge(position, restored).Reason);

        // a save of another game, or a damaged one, gives a fresh history from the position, whose own
        // clock (eight knight moves) still counts
        foreach (string[]? damaged in new[] { Play(Start, "e2e4").History.Save(), ["x y"], null })
        {
            restored.Restore(damaged, position);
            Assert.Single(restored.Keys);
            Assert.Equal(8, restored.HalfMoveClock);
        }
    }
}
