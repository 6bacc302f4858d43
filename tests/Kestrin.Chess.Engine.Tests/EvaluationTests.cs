using Xunit;
using static Kestrin.Chess.Engine.Tests.TestBoards;

namespace Kestrin.Chess.Engine.Tests;

public class EvaluationTests
{
    [Theory]
    [InlineData("rnbqkbnr/pppppppp/8/8/8/8/PPPPPPPP/RNBQKBNR w KQkq - 0 1", 0)]
    [InlineData("rnbqkbnr/pppppppp/8/8/8/8/PPPPPPPP/RNBQKBNR b KQkq - 0 1", 0)]
    [InlineData("rnbqkbnr/pppppppp/8/8/4P3/8/PPPP1PPP/RNBQKBNR b KQkq e3 0 1", -48)]
    // King and pawn against king: 100 + (-40 square, -20 isolated, +20 passed) + 30 endgame king, against 30.
    [InlineData("4k3/8/8/8/8/8/4P3/4K3 w - - 0 1", 60)]
    [InlineData("4k3/8/8/8/8/8/4P3/4K3 b - - 0 1", -60)]
    // Black queen and knight (1200): White's king already centralises (30 on e1).
    [InlineData("qn2k3/8/8/8/8/8/8/4K3 w - - 0 1", 30 - (1200 - 30 + 30))]
    // Black rooks and knight (1300): White's king still takes the middlegame term, -30 for three
    // open files scaled by 1300/3100 and truncated to -12; each black rook +15 for its open file.
    [InlineData("rn2k2r/8/8/8/8/8/8/4K3 w - - 0 1", -12 - (1300 + 30 - 30 + 30))]
    public void ScoresKnownPositions(string fen, int expected)
    {
        Assert.Equal(expected, At(fen).Evaluate());
    }

    [Theory]
    [InlineData("rnbqkbnr/pppppppp/8/8/4P3/8/PPPP1PPP/RNBQKBNR b KQkq e3 0 1")]
    [InlineData("r3k2r/p1ppqpb1/bn2pnp1/3PN3/1p2P3/2N2Q1p/PPPBBPPP/R3K2R w KQkq - 0 1")]
    [InlineData("8/2p5/3p4/KP5r/1R3p1k/8/4P1P1/8 w - - 0 1")]
    [InlineData("r1bq1rk1/pp2ppbp/2np1np1/8/3NP3/2N1BP2/PPPQ2PP/R3KB1R w KQ - 3 9")]
    [InlineData("6k1/1R3ppp/8/2p5/2P5/8/r4PPP/6K1 b - - 0 30")]
    [InlineData("2kr4/ppp5/8/8/8/8/5PPP/2R3K1 w - - 0 25")]
    public void ColourMirroredTwinScoresTheSame(string fen)
    {
        Assert.Equal(At(fen).Evaluate(), At(Mirror(fen)).Evaluate());
    }

    [Fact]
    public void OnlyTheFrontPawnOfADoubledPairIsPenalised()
    {
        var doubled = At("4k3/8/8/8/4P3/8/4P3/4K3 w - - 0 1");
        var single = At("4k3/8/8/8/4P3/8/8/4K3 w - - 0 1");
        var rear = At("4k3/8/8/8/8/8/4P3/4K3 w - - 0 1");
        doubled.Evaluate();
        single.Evaluate();
        rear.Evaluate();
        Assert.Equal(single.EvalPawn(Sq("e4"), ChessEngine.LIGHT) - 10, doubled.EvalPawn(Sq("e4"), ChessEngine.LIGHT));
        Assert.Equal(rear.EvalPawn(Sq("e2"), ChessEngine.LIGHT), doubled.EvalPawn(Sq("e2"), ChessEngine.LIGHT));
    }

    [Theory]
    // e3 pawn with d4 and f4 pawns ahead of it on both neighbouring files: backward.
    [InlineData("4k3/8/8/8/3P1P2/4P3/8/4K3 w - - 0 1", "e3", -10 - 8 + 2 * 20)]
    // A d5 pawn in front of e3 on a neighbouring file: not passed.
    [InlineData("4k3/8/8/3p4/3P1P2/4P3/8/4K3 w - - 0 1", "e3", -10 - 8)]
    [InlineData("4k3/8/8/8/8/4P3/8/4K3 w - - 0 1", "e3", -10 - 20 + 2 * 20)]
    public void PawnStructureTerms(string fen, string square, int expected)
    {
        var engine = At(fen);
        engine.Evaluate();
        Assert.Equal(expected, engine.EvalPawn(Sq(square), ChessEngine.LIGHT));
    }

    [Theory]
    [InlineData("rnbqkbnr/pppppppp/8/8/8/8/5PPP/6K1 w kq - 0 1", 40)]
    [InlineData("1n2kbn1/pppppppp/8/8/8/8/5PPP/6K1 w - - 0 1", 40 * 900 / 3100)]      // knights, bishop: 900
    [InlineData("rn2k1nr/pppppppp/8/8/8/8/5PPP/6K1 w - - 0 1", 20)]                   // 1600: 40 x 1600 / 3100 = 20.6
    [InlineData("rnbqkbnr/pppppppp/8/8/8/8/5P1P/6K1 w kq - 0 1", 15)]                 // no g2 pawn: -25
    [InlineData("rnbqkbnr/pppppppp/8/8/8/8/6PP/6K1 w kq - 0 1", 28)]                  // no f2 pawn: -25 / 2 = -12
    [InlineData("rnbqkbnr/pppppppp/8/8/8/6P1/5P1P/6K1 w kq - 0 1", 30)]               // g3: moved one square, -10
    [InlineData("rnbqkbnr/ppppppp1/8/8/8/7p/5PP1/6K1 w kq - 0 1", 40 - 25 - 10)]      // h-file: own pawn gone, enemy on h3
    [InlineData("rnbqkbnr/pppppp1p/8/8/6p1/8/5P1P/6K1 w kq - 0 1", 40 - 25 - 5)]      // g-file: own pawn gone, enemy on g4
    [InlineData("rnbqkbnr/ppppp1pp/8/8/8/8/6PP/6K1 w kq - 0 1", 40 + (-25 - 15) / 2)] // f-file open: -40 / 2 = -20
    [InlineData("rnbqkbnr/pppppppp/8/8/8/8/PPP5/1K6 w kq - 0 1", 20)]                 // b1 behind a2, b2, c2
    [InlineData("rnbqkbnr/pppppppp/8/8/8/8/PPPPPPPP/4K3 w kq - 0 1", 0)]              // centre, files closed
    [InlineData("rnbqkbnr/ppp3pp/8/8/8/8/PPP3PP/4K3 w kq - 0 1", 0 - 30)]             // d, e, f open
    public void LightKingShelter(string fen, int expected)
    {
        var engine = At(fen);
        engine.Evaluate();
        int king = Enumerable.Range(0, 64).Single(s => engine.piece[s] == ChessEngine.KING && engine.color[s] == ChessEngine.LIGHT);
        Assert.Equal(expected, engine.EvalKing(king, ChessEngine.LIGHT));
    }

    [Theory]
    [InlineData("rnbqkbnr/pppppppp/8/8/8/8/5PPP/6K1 w kq - 0 1")]
    [InlineData("rnbqkbnr/pppppppp/8/8/8/8/5P1P/6K1 w kq - 0 1")]
    [InlineData("rnbqkbnr/pppppppp/8/8/8/8/6PP/6K1 w kq - 0 1")]
    [InlineData("rnbqkbnr/ppppppp1/8/8/8/7p/5PP1/6K1 w kq - 0 1")]
    [InlineData("rnbqkbnr/ppp3pp/8/8/8/8/PPP3PP/4K3 w kq - 0 1")]
    public void DarkKingShelterMirrorsTheLight(string fen)
    {
        var light = At(fen);
        var dark = At(Mirror(fen));
        light.Evaluate();
        dark.Evaluate();
        int lightKing = Enumerable.Range(0, 64).Single(s => light.piece[s] == ChessEngine.KING && light.color[s] == ChessEngine.LIGHT);
        int darkKing = Enumerable.Range(0, 64).Single(s => dark.piece[s] == ChessEngine.KING && dark.color[s] == ChessEngine.DARK);
        Assert.Equal(light.EvalKing(lightKing, ChessEngine.LIGHT), dark.EvalKing(darkKing, ChessEngine.DARK));
    }

    [Theory]
    [InlineData("a1", 15)]   // open file
    [InlineData("c1", 10)]   // half-open: only the enemy c7 pawn
    [InlineData("b1", 0)]    // own b2 pawn on the file
    [InlineData("a7", 35)]   // open file and the seventh rank
    [InlineData("c6", 10)]
    public void RookFileAndSeventhRankTerms(string rookSquare, int expected)
    {
        // The rook has no square table and touches no other term, so moving it from h1 (own h2 pawn,
        // term 0) shows its own term in the score.
        string baseline = Place("h1");
        string moved = Place(rookSquare);
        Assert.Equal(expected, At(moved).Evaluate() - At(baseline).Evaluate());
        Assert.Equal(expected, At(Mirror(moved)).Evaluate() - At(Mirror(baseline)).Evaluate());

        static string Place(string square)
        {
            var board = new char[64];
            Array.Fill(board, '.');
            board[Sq("e8")] = 'k';
            board[Sq("c7")] = 'p';
            board[Sq("e1")] = 'K';
            board[Sq("b2")] = 'P';
            board[Sq("h2")] = 'P';
            board[Sq(square)] = 'R';
            var rows = new List<string>();
            for (int r = 0; r < 8; r++)
            {
                string row = "";
                int empty = 0;
                for (int c = 0; c < 8; c++)
                {
                    char ch = board[r * 8 + c];
                    if (ch == '.') { empty++; continue; }
                    if (empty > 0) row += empty;
                    empty = 0;
                    row += ch;
                }
                if (empty > 0) row += empty;
                rows.Add(row);
            }
            return string.Join('/', rows) + " w - - 0 1";
        }
    }
}
