/*
 * Checks how lines of an openings file become playable openings and how each one is turned into a
 * UCI position command. Openings.Parse returns the openings it accepts and adds a message to the
 * caller's list for a line it refuses, so tests look at both.
 */
namespace Kestrin.Chess.Match.Tests;

public class OpeningsTests
{
    [Fact]
    public void ReadsMovesFensAndFensWithMoves()
    {
        var errors = new List<string>();
        var openings = Openings.Parse(
        [
            "# a comment",
            "",
            "e2e4 c7c5",
            "startpos moves d2d4 d7d5",
            "4k3/8/8/8/8/8/4P3/4K3 w - - 0 30",
            "4k3/8/8/8/8/8/4P3/4K3 w - - moves e2e4 e8d7",
        ], errors);

        Assert.Empty(errors);
        Assert.Equal([3, 4, 5, 6], openings.Select(o => o.Line));
        Assert.Equal("position startpos moves e2e4 c7c5 g1f3", openings[0].PositionCommand(["g1f3"]));
        Assert.Equal("position startpos moves d2d4 d7d5", openings[1].PositionCommand([]));
        Assert.Equal("position fen 4k3/8/8/8/8/8/4P3/4K3 w - - 0 30", openings[2].PositionCommand([]));
        // A FEN without move counters is completed with "0 1", and the moves of the game follow
        // the opening's own.
        Assert.Equal("position fen 4k3/8/8/8/8/8/4P3/4K3 w - - 0 1 moves e2e4 e8d7 e1e2", openings[3].PositionCommand(["e1e2"]));
    }

    [Theory]
    [InlineData("e2e4 e2e4", "line 1: e2e4: no piece of the side to move on e2")]
    [InlineData("e2e4 e7e5 x", "line 1: x: not a move in coordinate form")]
    [InlineData("4k3/8/8/8/8/8/8/8 w - - 0 1", "line 1: the rules core does not accept this position")]
    [InlineData("f2f3 e7e5 g2g4 d8h4", "line 1: the game is already over: checkmate")]
    public void NamesTheLineThatCannotBePlayed(string line, string error)
    {
        var errors = new List<string>();
        Assert.Empty(Openings.Parse([line], errors));
        // The mating line is legal to its last move, yet refused because it leaves nothing to
        // play.
        Assert.Equal([error], errors);
    }

    [Theory]
    [InlineData("openings.txt")]
    [InlineData("openings-wide.txt")]
    public void ShippedOpeningsAreAllPlayable(string file)
    {
        var errors = new List<string>();
        var openings = Openings.Parse(File.ReadLines(Path.Combine(AppContext.BaseDirectory, file)), errors);
        Assert.Empty(errors);
        Assert.NotEmpty(openings);
        // Compares the move lists alone, so two openings with the same moves fail here even if
        // they start from different positions.
        Assert.Equal(openings.Count, openings.Select(o => string.Join(' ', o.Moves)).Distinct().Count());
    }
}
