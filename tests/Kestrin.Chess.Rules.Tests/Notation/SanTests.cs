using Kestrin.Chess.Rules.Notation;

namespace Kestrin.Chess.Rules.Tests.Notation;

/// <summary>SAN written for a table of positions that covers each rule, and read back to the same move.</summary>
public class SanTests
{
    public static TheoryData<string, string, string> Cases => new()
    {
        // position, move, SAN
        { "", "g1f3", "Nf3" },
        { "", "e2e4", "e4" },
        { "rnbqkbnr/ppp1pppp/8/3p4/4P3/8/PPPP1PPP/RNBQKBNR w KQkq - 0 2", "e4d5", "exd5" },
        { "rnbqkbnr/ppp1pppp/8/3p4/4P3/8/PPPP1PPP/RNBQKBNR b KQkq - 0 2", "d5e4", "dxe4" },
        { "r1bqkbnr/pppp1ppp/2n5/4p3/3PP3/5N2/PPP2PPP/RNBQKB1R w KQkq - 1 3", "f3e5", "Nxe5" },
        // knights on b8 and f6 can both reach d7: the file tells them apart
        { "rnbqkb1r/ppp2ppp/5n2/3pp3/8/8/PPPPPPPP/RNBQKBNR b KQkq - 0 1", "b8d7", "Nbd7" },
        // rooks on e1 and e3 share the file: the rank tells them apart
        { "k7/8/8/8/8/4R3/8/4R1K1 w - - 0 1", "e1e2", "R1e2" },
        // queens on h4, e4 and h1 can all reach e1: neither file nor rank alone is enough
        { "1k6/8/8/8/4Q2Q/8/8/K6Q w - - 0 1", "h4e1", "Qh4e1" },
        // rooks on a1 and h1 share the rank: the file is enough
        { "4k3/8/8/8/8/8/4K3/R6R w - - 0 1", "a1d1", "Rad1" },
        // the knight on c3 is pinned, so the one on g1 needs no letter
        { "4k3/8/8/b7/8/2N5/8/4K1N1 w - - 0 1", "g1e2", "Ne2" },
        { "r3k2r/8/8/8/8/8/8/R3K2R w KQkq - 0 1", "e1g1", "O-O" },
        { "r3k2r/8/8/8/8/8/8/R3K2R w KQkq - 0 1", "e1c1", "O-O-O" },
        { "r3k2r/8/8/8/8/8/8/R3K2R b KQkq - 0 1", "e8g8", "O-O" },
        { "r3k2r/8/8/8/8/8/8/R3K2R b KQkq - 0 1", "e8c8", "O-O-O" },
        { "8/4P3/8/8/8/8/k7/4K3 w - - 0 1", "e7e8q", "e8=Q" },
        { "8/4P3/8/8/8/8/k7/4K3 w - - 0 1", "e7e8n", "e8=N" },
        { "3r4/4P3/8/8/8/8/k7/4K3 w - - 0 1", "e7d8r", "exd8=R" },
        { "4k3/8/8/8/8/8/p7/4K3 b - - 0 1", "a2a1q", "a1=Q+" },
        // en passant is written as an ordinary pawn capture
        { "rnbqkbnr/ppp1p1pp/8/3pPp2/8/8/PPPP1PPP/RNBQKBNR w KQkq f6 0 3", "e5f6", "exf6" },
        { "4k3/8/8/8/8/8/8/4K2R w K - 0 1", "h1h8", "Rh8+" },
        { "rnbqkbnr/pppp1ppp/8/4p3/6P1/5P2/PPPPP2P/RNBQKBNR b KQkq - 0 2", "d8h4", "Qh4#" },
        // a discovered check counts as check
        { "4k3/8/8/8/4N3/8/8/4R1K1 w - - 0 1", "e4c5", "Nc5+" },
        { "6k1/5ppp/8/8/8/8/8/R5K1 w - - 0 1", "a1a8", "Ra8#" },
        { "7k/8/5KQ1/8/8/8/8/8 w - - 0 1", "g6g7", "Qg7#" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Moves_are_written_in_SAN_and_read_back_to_the_same_move(string fen, string coordinate, string san)
    {
        var position = Positions.Start(fen);
        var move = Coordinate(coordinate);
        string before = position.getFEN();

        Assert.Equal(san, SanWriter.Write(position, move));
        Assert.Equal(move, MoveReader.Read(position, san).Move);
        Assert.Equal(before, position.getFEN());
    }

    private static BoardMove Coordinate(string text) =>
        new(text[..2], text[2..4], text.Length > 4 ? char.ToUpperInvariant(text[4]) : '\0');

    public static TheoryData<string, string, string> TypedCases => new()
    {
        // position, text as typed, the move meant
        { "", "Nf3", "g1f3" },
        { "", "nf3", "g1f3" },
        { "", "Ngf3", "g1f3" },
        { "", "Ng1-f3", "g1f3" },
        { "", "e2e4", "e2e4" },
        { "", "e2-e4", "e2e4" },
        { "", "  e4!? ", "e2e4" },
        { "", "Pe4", "e2e4" },
        { "rnbqkbnr/ppp1pppp/8/3p4/4P3/8/PPPP1PPP/RNBQKBNR w KQkq - 0 2", "ed5", "e4d5" },
        { "rnbqkbnr/ppp1pppp/8/3p4/4P3/8/PPPP1PPP/RNBQKBNR w KQkq - 0 2", "ed", "" },
        { "rnbqkbnr/ppp1p1pp/8/3pPp2/8/8/PPPP1PPP/RNBQKBNR w KQkq f6 0 3", "exf6e.p.", "e5f6" },
        { "r3k2r/8/8/8/8/8/8/R3K2R w KQkq - 0 1", "0-0", "e1g1" },
        { "r3k2r/8/8/8/8/8/8/R3K2R w KQkq - 0 1", "o-o-o", "e1c1" },
        { "r3k2r/8/8/8/8/8/8/R3K2R w KQkq - 0 1", "e1g1", "e1g1" },
        { "r3k2r/8/8/8/8/8/8/R3K2R b KQkq - 0 1", "O-O-O+", "e8c8" },
        { "8/4P3/8/8/8/8/k7/4K3 w - - 0 1", "e8Q", "e7e8q" },
        { "8/4P3/8/8/8/8/k7/4K3 w - - 0 1", "e8=n", "e7e8n" },
        { "8/4P3/8/8/8/8/k7/4K3 w - - 0 1", "e7e8b", "e7e8b" },
        { "3r4/4P3/8/8/8/8/k7/4K3 w - - 0 1", "ed8R", "e7d8r" },
        { "6k1/5ppp/8/8/8/8/8/R5K1 w - - 0 1", "Ra8", "a1a8" },
        // "b" is the b-file; it names a bishop only when no pawn move fits
        { "4k3/8/8/8/8/2p5/1P6/2B1K3 w - - 0 1", "bc3", "b2c3" },
        { "4k3/8/8/8/8/8/8/2B1K3 w - - 0 1", "bd2", "c1d2" },
    };

    [Theory]
    [MemberData(nameof(TypedCases))]
    public void Moves_are_read_as_players_type_them(string fen, string typed, string meant)
    {
        var reading = MoveReader.Read(Positions.Start(fen), typed);
        if (meant.Length == 0)
        {
            Assert.Equal(MoveRefusal.NotAMove, reading.Refusal);
            return;
        }
        Assert.True(reading.IsMove, reading.Message);
        Assert.Equal(meant, reading.Move.Coordinate);
    }

    public static TheoryData<string, string, MoveRefusal, string> RefusedCases => new()
    {
        // position, text, refusal, words the message must hold
        { "", "", MoveRefusal.NotAMove, "is not a move" },
        { "", "hello", MoveRefusal.NotAMove, "\"hello\" is not a move" },
        { "", "i9", MoveRefusal.NotAMove, "is not a move" },
        { "", "Ke9", MoveRefusal.NotAMove, "is not a move" },
        { "", "Nf3=Q", MoveRefusal.NotAMove, "is not a move" },
        { "8/4P3/8/8/8/8/k7/4K3 w - - 0 1", "e8=K", MoveRefusal.NotAMove, "is not a move" },
        { "", "e5", MoveRefusal.Illegal, "e5 is not a legal move here" },
        { "", "Nf6", MoveRefusal.Illegal, "not a legal move" },
        { "", "e7e5", MoveRefusal.Illegal, "not a legal move" },
        { "", "e3e4", MoveRefusal.Illegal, "not a legal move" },
        { "", "O-O", MoveRefusal.Illegal, "not a legal move" },
        { "", "e2e4q", MoveRefusal.Illegal, "not a legal move" },
        // the pinned knight may not move
        { "4k3/8/8/b7/8/2N5/8/4K3 w - - 0 1", "Nd5", MoveRefusal.Illegal, "not a legal move" },
        // castling through an attacked square
        { "r3k2r/8/8/8/8/8/5r2/R3K2R w KQkq - 0 1", "O-O", MoveRefusal.Illegal, "not a legal move" },
        { "rnbqkb1r/ppp2ppp/5n2/3pp3/8/8/PPPPPPPP/RNBQKBNR b KQkq - 0 1", "Nd7", MoveRefusal.Ambiguous, "Nbd7 or Nfd7" },
        { "1k6/8/8/8/4Q2Q/8/8/K6Q w - - 0 1", "Qhe1", MoveRefusal.Ambiguous, "Qh4e1 or Q1e1" },
        { "8/4P3/8/8/8/8/k7/4K3 w - - 0 1", "e8", MoveRefusal.Ambiguous, "which piece" },
        { "8/4P3/8/8/8/8/k7/4K3 w - - 0 1", "e7e8", MoveRefusal.Ambiguous, "which piece" },
    };

    [Theory]
    [MemberData(nameof(RefusedCases))]
    public void Texts_that_name_no_single_legal_move_are_refused_with_the_reason(
        string fen, string text, MoveRefusal refusal, string message)
    {
        var reading = MoveReader.Read(Positions.Start(fen), text);
        Assert.False(reading.IsMove);
        Assert.Equal(refusal, reading.Refusal);
        Assert.Contains(message, reading.Message);
    }
}
