/*
 * Checks the reading of pasted text as a position or game, the layout of the move list and the
 * stepping of a replay. PositionImport takes a FEN or a PGN and returns either a game or an error
 * message. MoveListRows turns moves into numbered rows and decides which row the panel shows
 * first, and ReplayCursor walks a parsed game and gives the position at its current move.
 */
using Kestrin.Chess.Rules.Notation;

namespace Kestrin.Chess.Game.Tests.Records;

public class ImportAndReplayTests
{
    /// <summary>
    /// The standard start is reported as an empty start FEN, even when it was written out in full.
    /// Extra blanks in a FEN are squeezed out, and of two games only the first is taken, hence 2
    /// moves and not 3.
    /// </summary>
    public static TheoryData<string, string, int> Readable => new()
    {
        // text, start FEN of the game, its moves
        { "r3k2r/8/8/8/8/8/8/R3K2R w KQkq - 0 1", "r3k2r/8/8/8/8/8/8/R3K2R w KQkq - 0 1", 0 },
        { "  r3k2r/8/8/8/8/8/8/R3K2R   b  KQkq -  0 1 \n", "r3k2r/8/8/8/8/8/8/R3K2R b KQkq - 0 1", 0 },
        { "rnbqkbnr/pppppppp/8/8/8/8/PPPPPPPP/RNBQKBNR w KQkq - 0 1", "", 0 },
        { "[Event \"x\"]\n\n1. e4 e5 2. Nf3 *", "", 3 },
        { "1. e4 e5 *\n\n1. d4 *", "", 2 },
        { "[FEN \"4k3/8/8/8/8/8/4P3/4K3 w - - 0 1\"]\n1. e4 *", "4k3/8/8/8/8/8/4P3/4K3 w - - 0 1", 1 },
    };

    [Theory]
    [MemberData(nameof(Readable))]
    public void A_FEN_or_the_first_game_of_a_PGN_is_taken(string text, string startFen, int moves)
    {
        var imported = PositionImport.Read(text);

        Assert.True(imported.Ok, imported.Error);
        Assert.Equal(startFen, imported.Game!.StartFen);
        Assert.Equal(moves, imported.Game.Moves.Count);
    }

    /// <summary>
    /// A position must be legal and still have play in it, and the same holds for the FEN tag
    /// inside a PGN. An illegal move is reported with its line and number, as for a king on e1 that
    /// cannot reach e3.
    /// </summary>
    public static TheoryData<string, string> Refused => new()
    {
        // text, words the message must hold
        { "", "There is no position or game" },
        { "8/8/8/8/8/8/8/8 w - - 0 1", "Not a playable position" },
        // the side not to move is in check
        { "4k3/8/8/8/8/8/8/4R1K1 w - - 0 1", "Not a playable position" },
        // mate: a finished game is not taken up
        { "rnb1kbnr/pppp1ppp/8/4p3/6Pq/5P2/PPPPP2P/RNBQKBNR w KQkq - 1 3", "Not a playable position" },
        { "rnbqkbnr/pppppppp/8/8/8/8/PPPPPPPP/RNBQKBNX w KQkq - 0 1", "Not a playable position" },
        { "1. e4 e5 2. Ke3 *", "Not a readable game: line 1: move 2. Ke3" },
        { "hello there", "Not a readable game" },
        { "[FEN \"4k3/8/8/8/8/8/8/4R1K1 w - - 0 1\"]\n*", "Not a playable position" },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void Text_that_is_no_playable_game_is_refused_with_a_message(string text, string message)
    {
        var imported = PositionImport.Read(text);

        Assert.False(imported.Ok);
        Assert.Contains(message, imported.Error);
    }

    [Fact]
    public void Move_rows_pair_the_moves_under_their_numbers()
    {
        Assert.Equal([new MoveRow(1, "e4", "e5"), new MoveRow(2, "Nf3", "")], MoveListRows.Of(["e4", "e5", "Nf3"]));
        // When Black moves first, White's half of the first row is filled with "..." and the next
        // move opens row 13.
        Assert.Equal([new MoveRow(12, "...", "Kd7"), new MoveRow(13, "e4", "")], MoveListRows.Of(["Kd7", "e4"], 12, whiteFirst: false));
        Assert.Empty(MoveListRows.Of([]));
        Assert.Equal((0, 0), MoveListRows.PlaceOf(1));
        // Places are row and column counted from 0: the fourth half-move gives (4 - 1) / 2 = 1 and
        // remainder 1. With Black first everything shifts by one, and half-move 0 has no place.
        Assert.Equal((1, 1), MoveListRows.PlaceOf(4));
        Assert.Equal((0, 1), MoveListRows.PlaceOf(1, whiteFirst: false));
        Assert.Equal((-1, -1), MoveListRows.PlaceOf(0));
    }

    /// <summary>
    /// The first row is focus - visible + 1 - scroll, not below 0. For 30 rows with 10 visible,
    /// focus 29 gives 20, and scrolling back 5 gives 15. A focus of -1 counts as the last row.
    /// </summary>
    [Theory]
    [InlineData(5, 10, 4, 0, 0)]   // everything fits
    [InlineData(30, 10, 29, 0, 20)] // the latest row ends the panel
    [InlineData(30, 10, 29, 5, 15)] // scrolled back five rows
    [InlineData(30, 10, 29, 99, 0)] // scrolled back past the start
    [InlineData(30, 10, 3, 0, 0)]   // a replay at an early move
    [InlineData(30, 10, 14, 0, 5)]
    [InlineData(30, 10, -1, 0, 20)] // no move yet shown: the end
    public void The_panel_keeps_the_focused_row_in_view(int rows, int visible, int focus, int scroll, int first)
    {
        Assert.Equal(first, MoveListRows.FirstShown(rows, visible, focus, scroll));
    }

    [Fact]
    public void A_replay_steps_within_the_game_and_plays_on_from_the_move_shown()
    {
        var game = PgnReader.Read("[FEN \"4k3/8/8/8/8/8/4P3/4K3 b - - 0 12\"]\n12... Kd7 13. e4 Ke6 *").Games[0];
        var replay = new ReplayCursor(game);

        // Stepping back at the start does nothing, so the two steps that follow reach half-move 2
        // and not 1.
        replay.Previous();
        Assert.True(replay.AtStart);
        replay.Next();
        replay.Next();
        Assert.Equal("8/3k4/8/8/4P3/8/8/4K3 b - e3 0 13", replay.Fen());
        replay.Last();
        // Stepping on at the end is ignored in the same way, and Ply stays at 3, the number of
        // moves in the game.
        replay.Next();
        Assert.True(replay.AtEnd);
        Assert.Equal(3, replay.Ply);
        Assert.Equal("8/8/4k3/8/4P3/8/8/4K3 w - - 1 14", replay.Fen());
        replay.First();
        Assert.Equal("4k3/8/8/8/8/8/4P3/4K3 b - - 0 12", replay.Fen());
        Assert.Equal(["Kd7", "e4", "Ke6"], replay.San);
    }
}
