/*
 * Checks the table of named openings and the way a game gets its name from it. The built-in table
 * must load without problems, while small tables read from text show which problem is reported.
 * Openings.OfGame is then asked about parsed games, which are matched by the positions reached and
 * not by move order.
 */
using Kestrin.Chess.Rules.Notation;

namespace Kestrin.Chess.Game.Tests.Review;

public class OpeningsTests
{
    [Fact]
    public void Every_line_of_the_table_is_legal_and_no_position_has_two_names()
    {
        var table = Openings.Standard;
        Assert.Empty(table.Problems);
        Assert.True(table.Count >= 300, $"{table.Count} named positions");
    }

    /// <summary>
    /// Each table has one fault: a malformed code, a king move blocked by its own pawn, or a
    /// position named twice. Assert.Single also requires that no second problem is reported.
    /// </summary>
    [Theory]
    [InlineData("Bad | x | | 1. e4", "not ECO")]
    [InlineData("C20 | King's Pawn | | 1. e4 Ke7", "Ke7")]
    [InlineData("C20 | One | | 1. e4 e5\nC20 | Two | | 1. e4 e5", "already named")]
    public void A_damaged_table_names_its_problem(string lines, string problem) =>
        Assert.Contains(problem, Assert.Single(new Openings(new StringReader(lines)).Problems));

    [Theory]
    // The Najdorf by its usual order.
    [InlineData("1. e4 c5 2. Nf3 d6 3. d4 cxd4 4. Nxd4 Nf6 5. Nc3 a6 6. Be2 e5", "B92", "Sicilian Defence", "Najdorf Variation, Opočenský Variation")]
    // The Queen's Gambit Declined reached from the English: a transposition.
    [InlineData("1. c4 e6 2. Nc3 d5 3. d4 Nf6 4. Bg5", "D50", "Queen's Gambit Declined", "Modern Variation")]
    // The Nimzo-Indian through the Réti's move order.
    [InlineData("1. Nf3 Nf6 2. c4 e6 3. Nc3 Bb4 4. d4", "E21", "Nimzo-Indian Defence", "Three Knights Variation")]
    // Out of the table after the opening: the last named position stays.
    [InlineData("1. e4 e5 2. Nf3 Nc6 3. Bb5 a6 4. Ba4 Nf6 5. O-O Be7 6. h3 b5 7. Bb3", "C84", "Ruy Lopez", "Closed Variation")]
    public void A_game_is_named_by_the_last_named_position_it_reached(string moves, string eco, string name, string variation)
    {
        // The asterisk is the PGN result for an unfinished game and closes the move text.
        var game = PgnReader.Read(moves + " *").Games[0];
        Assert.Equal(new OpeningName(eco, name, variation), Openings.Standard.OfGame(game, game.Moves.Count));
    }

    [Fact]
    public void A_game_from_a_set_up_position_has_no_opening()
    {
        // The move is 1. e4, which starts many named lines, so null must come from the set-up
        // position.
        var game = PgnReader.Read("[SetUp \"1\"]\n[FEN \"4k3/8/8/8/8/8/4P3/4K3 w - - 0 1\"]\n\n1. e4 *").Games[0];
        Assert.Null(Openings.Standard.OfGame(game, 1));
    }
}
