using Xunit;

namespace Kestrin.Chess.Engine.Tests;

public class AttackTests
{
    private static readonly int[] Knight = [-21, -19, -12, -8, 8, 12, 19, 21];
    private static readonly int[] Bishop = [-11, -9, 9, 11];
    private static readonly int[] Rook = [-10, -1, 1, 10];
    private static readonly int[] All = [-11, -10, -9, -1, 1, 9, 10, 11];

    private static int Frame(int s) => 21 + 10 * (s >> 3) + (s & 7);

    private static int FromFrame(int f)
    {
        int row = f / 10 - 2, col = f % 10 - 1;
        return row is >= 0 and < 8 && col is >= 0 and < 8 ? row * 8 + col : -1;
    }

    /// <summary>The attack test by its definition: every piece of the side walks its own moves.</summary>
    private static bool AttacksByScan(ChessEngine e, int square, int side)
    {
        for (int i = 0; i < 64; i++)
        {
            if (e.color[i] != side) continue;
            int p = e.piece[i];
            if (p == ChessEngine.PAWN)
            {
                if (side == ChessEngine.LIGHT)
                {
                    if ((i & 7) != 0 && i - 9 == square) return true;
                    if ((i & 7) != 7 && i - 7 == square) return true;
                }
                else
                {
                    if ((i & 7) != 0 && i + 7 == square) return true;
                    if ((i & 7) != 7 && i + 9 == square) return true;
                }
                continue;
            }
            int[] steps = p switch { ChessEngine.KNIGHT => Knight, ChessEngine.BISHOP => Bishop, ChessEngine.ROOK => Rook, _ => All };
            bool slides = p is ChessEngine.BISHOP or ChessEngine.ROOK or ChessEngine.QUEEN;
            foreach (int step in steps)
            {
                int f = Frame(i);
                while (true)
                {
                    f += step;
                    int n = FromFrame(f);
                    if (n == -1) break;
                    if (n == square) return true;
                    if (e.color[n] != ChessEngine.EMPTY || !slides) break;
                }
            }
        }
        return false;
    }

    [Fact]
    public void AttackTestMatchesThePieceByPieceDefinitionOverRandomGames()
    {
        var random = new Random(7);
        var engine = new ChessEngine(false);
        int checkedPositions = 0;
        for (int game = 0; game < 20; game++)
        {
            string fen = PerftTests.Start;
            for (int halfMove = 0; halfMove < 200; halfMove++)
            {
                engine.SetPosition(fen);
                for (int s = 0; s < 64; s++)
                {
                    for (int side = 0; side < 2; side++)
                        Assert.True(AttacksByScan(engine, s, side) == engine.Attacks(s, side), $"{fen}: square {s} side {side}");
                }
                checkedPositions++;
                var legal = engine.LegalMoves();
                if (legal.Count == 0) break;
                engine.Make(legal[random.Next(legal.Count)]);
                fen = engine.ToFEN(1);
            }
        }
        Assert.True(checkedPositions > 1000);
    }

    /// <summary>The check test by its definition: the first king of the side, counting from a8, or none.</summary>
    private static bool InCheckByScan(ChessEngine e, int side)
    {
        for (int i = 0; i < 64; i++)
        {
            if (e.piece[i] == ChessEngine.KING && e.color[i] == side) return AttacksByScan(e, i, 1 - side);
        }
        return true;
    }

    [Theory]
    [InlineData(PerftTests.Kiwipete, 3)]
    [InlineData("4k3/8/8/8/8/8/7K/r3K3 w - - 0 1", 3)]       // two white kings, e1 attacked: the first one counts
    [InlineData("8/8/8/8/8/8/8/k3K3 w Q - 0 1", 2)]          // castling moves the black king off a1 as the rook
    [InlineData("8/8/8/3kP3/8/8/8/4K3 w - d6 0 1", 2)]       // en passant removes the black king behind d6
    [InlineData("4k3/8/8/8/8/8/8/8 w - - 0 1", 1)]           // White has no king
    [InlineData("4k3/8/8/8/8/8/4R3/4K3 w - - 0 1", 2)]       // the rook can take the black king
    public void CheckTestFollowsTheFirstKingThroughEveryMove(string fen, int depth)
    {
        var engine = new ChessEngine(false);
        engine.SetPosition(fen);
        Walk(engine, depth, fen);

        static void Walk(ChessEngine e, int depth, string fen)
        {
            for (int side = 0; side < 2; side++)
                Assert.True(InCheckByScan(e, side) == e.InCheck(side), $"{fen}: side {side} at ply {e.ply}");
            if (depth == 0) return;
            e.GeneratePlyMoves();
            int first = e.moveIndexList[e.ply], end = e.moveIndexList[e.ply + 1];
            for (int i = first; i < end; i++)
            {
                // Moves refused by Make are taken back; the board can still differ afterwards in these
                // odd positions (a king taken for the rook), so check after every move either way.
                bool made = e.Make(e.moveList[i].move);
                if (made)
                {
                    Walk(e, depth - 1, fen);
                    e.TakeBack();
                }
                for (int side = 0; side < 2; side++)
                    Assert.True(InCheckByScan(e, side) == e.InCheck(side), $"{fen}: side {side} after {e.moveList[i].move}");
            }
        }
    }
}
