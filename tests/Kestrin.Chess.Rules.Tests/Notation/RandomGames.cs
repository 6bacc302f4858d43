using Kestrin.Chess.Rules.Notation;

namespace Kestrin.Chess.Rules.Tests.Notation;

/// <summary>Seeded random games: uniform legal moves until the game ends or the ply limit.</summary>
internal static class RandomGames
{
    /// <summary>Positions with promotions, castling both ways and en passant close at hand.</summary>
    public static readonly string[] Starts =
    [
        "",
        "r3k2r/p1ppqpb1/bn2pnp1/3PN3/1p2P3/2N2Q1p/PPPBBPPP/R3K2R w KQkq - 0 1",
        "r3k2r/Pppp1ppp/1b3nbN/nP6/BBP1P3/q4N2/Pp1P2PP/R2Q1RK1 w kq - 0 1",
        "8/2p5/3p4/KP5r/1R3p1k/8/4P1P1/8 w - - 0 1",
        "n1n5/PPPk4/8/8/8/8/4Kppp/5N1N b - - 0 1",
        "rnbqkbnr/pppp1ppp/8/8/3Pp3/8/PPP1PPPP/RNBQKBNR b KQkq d3 0 3",
    ];

    /// <summary>
    /// Plays one game, calling <paramref name="visit"/> with each position before its move is chosen.
    /// Returns the moves played; <paramref name="position"/>, when given, is the game played on.
    /// </summary>
    public static List<BoardMove> Play(string fen, int seed, int maxPlies, ChessManager? position = null,
        Action<ChessManager, List<BoardMove>>? visit = null)
    {
        var random = new Random(seed);
        position ??= Positions.Start(fen);
        var played = new List<BoardMove>();
        for (int ply = 0; ply < maxPlies; ply++)
        {
            var legal = Positions.LegalMoves(position);
            if (legal.Count == 0) break;
            visit?.Invoke(position, legal);
            var move = legal[random.Next(legal.Count)];
            Positions.Play(position, move);
            played.Add(move);
        }
        return played;
    }
}
