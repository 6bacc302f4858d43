/*
 * Drives ChessEngine and ChessManager through the same random games and compares them before each
 * move. The engine is loaded anew from a FEN every half-move, while the rules core keeps one board
 * for the whole game. A move drawn from the engine's legal list is played on both, and the
 * engine's ToFEN then supplies the FEN of the next round, so a move carried out differently shows
 * up there.
 */
using Kestrin.Chess.Rules;
using Xunit;

namespace Kestrin.Chess.Engine.Tests;

/// <summary>
/// Random games played in the engine and in the rules core side by side: at every position both must
/// accept the same moves, and both must reach the same placement.
/// </summary>
public class RulesAgreementTests
{
    /// <summary>
    /// Square 0 is a8 and 63 is h1: the low three bits give the file, the rest the row from the
    /// top. 52 is 6 * 8 + 4, so e2.
    /// </summary>
    private static string SquareName(int s) => new([(char)('a' + (s & 7)), (char)('8' - (s >> 3))]);

    [Theory]
    [InlineData(1, 12)]
    [InlineData(2, 12)]
    [InlineData(3, 12)]
    public void EngineAndRulesCoreAcceptTheSameMoves(int seed, int games)
    {
        var random = new Random(seed);
        var engine = new ChessEngine(false);
        int positions = 0, castlings = 0, enPassants = 0, promotions = 0;

        for (int game = 0; game < games; game++)
        {
            var rules = new ChessManager();
            rules.setStartPosition("");
            string fen = PerftTests.Start;
            int moveNumber = 1;

            for (int halfMove = 0; halfMove < 300; halfMove++)
            {
                engine.SetPosition(fen);
                var legal = engine.LegalMoves();
                // The key leaves out the promotion piece, so the four promotions of one pawn step
                // become one entry, matching the single yes or no of dCanBeMoved. e2e4 is 52 * 64
                // + 36 = 3364.
                var engineSet = legal.Select(m => (int)m.from * 64 + m.to).ToHashSet();

                var rulesSet = new HashSet<int>();
                for (int from = 0; from < 64; from++)
                {
                    if (engine.color[from] != engine.side) continue;
                    string fromName = SquareName(from);
                    for (int to = 0; to < 64; to++)
                    {
                        if (rules.dCanBeMoved(fromName, SquareName(to))) rulesSet.Add(from * 64 + to);
                    }
                }

                positions++;
                castlings += legal.Count(m => (m.bits & MoveKinds.Castle) != 0);
                enPassants += legal.Count(m => (m.bits & MoveKinds.EnPassant) != 0);
                promotions += legal.Count(m => (m.bits & MoveKinds.Promotion) != 0);
                if (!engineSet.SetEquals(rulesSet))
                {
                    string Names(IEnumerable<int> set) => string.Join(" ", set.Select(k => SquareName(k / 64) + SquareName(k % 64)));
                    Assert.Fail($"{fen}: engine only [{Names(engineSet.Except(rulesSet))}], rules core only [{Names(rulesSet.Except(engineSet))}]");
                }

                // After the first round this fen was written by the engine, so the check covers
                // the move played in the round before.
                string rulesPlacement = rules.getFEN().Split(' ')[0];
                Assert.Equal(fen.Split(' ')[0], rulesPlacement);

                if (legal.Count == 0) break;
                // Kings alone cannot end the game by mate; stop such games early.
                if (Enumerable.Range(0, 64).Count(s => engine.color[s] != ChessEngine.EMPTY) <= 3) break;

                Move move = legal[random.Next(legal.Count)];
                // Promote values 1 to 4 pick N, B, R and Q, so 4 gives "Q".
                rules.c0_from_engine_become = move.promote == 0 ? "" : "NBRQ"[move.promote - 1].ToString();
                rules.doMoveTo(SquareName(move.from), SquareName(move.to));
                // The rules core's side is switched here by hand; the engine takes its side from
                // the next FEN.
                rules.curMovingSide = rules.curMovingSide == TURN.PLAYER_1 ? TURN.PLAYER_2 : TURN.PLAYER_1;

                // Read before Make, while side still names the mover; the full move number rises
                // only after Black's move.
                bool blackMoved = engine.side == ChessEngine.DARK;
                Assert.True(engine.Make(move));
                if (blackMoved) moveNumber++;
                fen = engine.ToFEN(moveNumber);
            }
        }

        // The games must have met the special moves, or the comparison proves little about them.
        Assert.True(positions > 1000, $"only {positions} positions");
        Assert.True(castlings > 0 && enPassants > 0 && promotions > 0, $"castling {castlings}, en passant {enPassants}, promotion {promotions}");
    }
}
