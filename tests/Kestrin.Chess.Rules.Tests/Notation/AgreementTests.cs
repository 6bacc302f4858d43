/*
 * Checks SanWriter and MoveReader against each other and against the rules. RandomGames.Play hands
 * the callback a position and its legal moves before it picks one, and each move is written, read
 * back from SAN and from coordinates, and has its check mark verified. The callback must leave the
 * position as it found it, because the game goes on from there.
 */
using Kestrin.Chess.Rules.Notation;

namespace Kestrin.Chess.Rules.Tests.Notation;

/// <summary>Over many random games, every legal move is written in SAN and read back to the same move.</summary>
public class AgreementTests
{
    public static TheoryData<int> Seeds => new() { 1, 2, 3, 4, 5, 6, 7, 8 };

    [Theory]
    [MemberData(nameof(Seeds))]
    public void Every_legal_move_is_written_and_read_back_to_itself(int seed)
    {
        int games = 0, moves = 0;
        foreach (string fen in RandomGames.Starts)
        {
            // The counter gives each start its own random sequence: seed 1 uses 97, 98 and so on.
            RandomGames.Play(fen, seed * 97 + games++, 160, visit: (position, legal) =>
            {
                string before = Board.Snapshot(position);
                var written = new HashSet<string>();
                foreach (var move in legal)
                {
                    string san = SanWriter.Write(position, move);
                    Assert.True(written.Add(san), $"{san} written for two moves in {position.getFEN()}");
                    Assert.Equal(move, Read(position, san));
                    Assert.Equal(move, Read(position, move.Coordinate));
                    CheckMarkAgreesWithTheRules(position, move, san);
                    moves++;
                }
                Assert.Equal(before, Board.Snapshot(position));
            });
        }
        // Guards against games that end at once and leave the checks above with nothing to do.
        Assert.True(moves > 1000, $"only {moves} moves were tried");
    }

    private static BoardMove Read(ChessManager position, string text)
    {
        var reading = MoveReader.Read(position, text);
        Assert.True(reading.IsMove, $"{text} in {position.getFEN()}: {reading.Message}");
        return reading.Move;
    }

    private static void CheckMarkAgreesWithTheRules(ChessManager position, BoardMove move, string san)
    {
        var after = Positions.Copy(position);
        Positions.Play(after, move);
        string side = Positions.SideToMove(after);
        string mark = after.isMateToKing(side) ? "#" : after.isCheckToKing(side) ? "+" : "";
        // An empty mark needs its own branch, because EndsWith with an empty string is true for
        // any text.
        Assert.True(mark.Length == 0 ? !san.EndsWith('+') && !san.EndsWith('#') : san.EndsWith(mark),
            $"{san} after {position.getFEN()}");
    }
}
