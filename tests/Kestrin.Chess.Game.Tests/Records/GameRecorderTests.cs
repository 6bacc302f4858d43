/*
 * Checks that a game record in the archive keeps pace with the rules object it is updated from. A
 * recorder is opened with Begin for a new game or Continue for a saved one, and after that Update
 * writes the state of the given ChessManager. Play advances the rules by coordinate moves, and
 * Stored reads the file back through the PGN reader, so the assertions see what was really
 * written. The recorder and the rules share nothing but the Update call, so a move or take-back
 * reaches the file only then.
 */
using Kestrin.Chess.Platform;
using Kestrin.Chess.Rules;
using Kestrin.Chess.Rules.Notation;

namespace Kestrin.Chess.Game.Tests.Records;

public class GameRecorderTests
{
    /// <summary>
    /// A fixed start time makes the Date tag predictable.
    /// </summary>
    private static readonly DateTime Started = new(2026, 12, 25, 9, 30, 0);

    /// <summary>
    /// Entered names are trimmed, and colours follow the third value. In a computer game player
    /// two's entered name is ignored and replaced by the program's name with the strength in
    /// brackets, so an empty one does no harm.
    /// </summary>
    public static TheoryData<string, string, bool, bool, string, string, string> PlayerCases => new()
    {
        // player 1, player 2, player 1 white, against the computer, strength, White, Black
        { "Ann", "Bob", true, false, "", "Ann", "Bob" },
        { "Ann", "Bob", false, false, "", "Bob", "Ann" },
        { " Ann ", "CPU [ CPU ]", true, true, "Easy", "Ann", "Kestrin (Easy)" },
        { "Ann", "", false, true, "Hard", "Kestrin (Hard)", "Ann" },
    };

    [Theory]
    [MemberData(nameof(PlayerCases))]
    public void Players_are_named_as_entered_and_the_computer_by_its_strength(
        string p1, string p2, bool p1White, bool computer, string strength, string white, string black)
    {
        Assert.Equal(new GamePlayers(white, black), GamePlayers.Of(p1, p2, p1White, computer, strength));
    }

    [Fact]
    public void The_file_follows_the_game_through_moves_a_take_back_and_the_end()
    {
        var archive = new GameArchive();
        var recorder = new GameRecorder(archive);
        var rules = Positions.Start();
        recorder.Begin(new GamePlayers("Ann", "Kestrin (Easy)"), "", Started);

        Play(rules, "f2f3 e7e5 g2g4");
        recorder.Update(rules);
        Assert.Equal("f3 e5 g4", Stored(archive, recorder).San);

        rules.takeBack();
        // Update works from the whole game as it stands, not from the latest move, so after a
        // take-back the file loses "g4" again.
        recorder.Update(rules);
        Assert.Equal("f3 e5", Stored(archive, recorder).San);

        Play(rules, "g2g4 d8h4");
        // The result and the reason for the ending are passed in by the caller along with the
        // final position.
        recorder.Update(rules, "0-1", "normal");
        var (game, san) = Stored(archive, recorder);
        Assert.Equal("f3 e5 g4 Qh4#", san);
        Assert.Equal("0-1", game.Result);
        Assert.Equal("normal", game.Tag("Termination"));
        Assert.Equal(["Casual game", "Kestrin Chess", "2026.12.25", "Ann", "Kestrin (Easy)"],
            new[] { "Event", "Site", "Date", "White", "Black" }.Select(game.Tag));
        Assert.Equal("", game.Tag("TimeControl"));
        // Three updates leave one file, so an update rewrites the game's own record and does not
        // add another.
        Assert.Single(archive.List());
    }

    [Fact]
    public void The_file_names_the_opening_and_drops_the_variation_when_the_opening_has_none()
    {
        var archive = new GameArchive();
        var recorder = new GameRecorder(archive);
        var rules = Positions.Start();
        recorder.Begin(new GamePlayers("Ann", "Bob"), "", Started);

        Play(rules, "e2e4 c7c5 g1f3 d7d6 d2d4 c5d4 f3d4 g8f6 b1c3 a7a6");
        recorder.Update(rules);
        var (game, _) = Stored(archive, recorder);
        Assert.Equal(["B90", "Sicilian Defence", "Najdorf Variation"], new[] { "ECO", "Opening", "Variation" }.Select(game.Tag));

        // Ten half-moves were played, so nine take-backs leave just e2e4, an opening without a
        // variation.
        for (int i = 0; i < 9; i++) rules.takeBack();
        recorder.Update(rules);
        (game, _) = Stored(archive, recorder);
        Assert.Equal(["B00", "King's Pawn Game", ""], new[] { "ECO", "Opening", "Variation" }.Select(game.Tag));
        // Tag gives an empty string for a tag that is absent, so only the raw text can show that
        // the Variation line is gone and not merely empty.
        Assert.DoesNotContain("[Variation", recorder.Text());
    }

    [Fact]
    public void An_unfinished_game_is_marked_so_and_a_set_up_start_is_named()
    {
        var archive = new GameArchive();
        var recorder = new GameRecorder(archive);
        const string fen = "4k3/8/8/8/8/8/4P3/4K3 w - - 0 1";
        var rules = Positions.Start(fen);
        recorder.Begin(new GamePlayers("Ann", "Bob"), fen, Started, "300+5");

        Play(rules, "e2e4");
        // Without a result argument the game counts as still running, which gives "*" and
        // "unterminated".
        recorder.Update(rules);

        var (game, san) = Stored(archive, recorder);
        Assert.Equal("e4", san);
        Assert.Equal("*", game.Result);
        Assert.Equal("unterminated", game.Tag("Termination"));
        Assert.Equal(fen, game.StartFen);
        Assert.Equal("300+5", game.Tag("TimeControl"));
    }

    [Fact]
    public void A_continued_game_goes_on_in_its_file_with_the_moves_before_the_restart()
    {
        var archive = new GameArchive();
        var first = new GameRecorder(archive);
        var rules = Positions.Start();
        first.Begin(new GamePlayers("Ann", "Bob"), "", Started);
        // The game is saved with White to move; the file has one more move, made before the restart.
        Play(rules, "e2e4 e7e5");
        // The position is taken after two half-moves, while the file goes on to a third, so the
        // file is ahead of the save.
        string saved = rules.getFEN();
        Play(rules, "g1f3");
        first.Update(rules);

        var second = new GameRecorder(archive);
        // Continue stands in for Begin. It finds the saved position in the file, keeps the moves
        // up to it and drops the later Nf3. The later start time does not lead to a new file.
        bool tookUp = second.Continue(first.FileName, saved, new GamePlayers("Ann", "Bob"), Started.AddHours(1));
        var continued = Positions.Start(saved);
        // These rules start at the saved position and know only d2d4, so "e4 e5" in the result
        // must come from the file.
        Play(continued, "d2d4");
        second.Update(continued);

        Assert.True(tookUp);
        Assert.Equal(first.FileName, second.FileName);
        Assert.Equal("e4 e5 d4", Stored(archive, second).San);
        Assert.Single(archive.List());
    }

    [Theory]
    [InlineData("")]
    [InlineData("missing.pgn")]
    public void A_continued_game_without_its_file_starts_a_record_from_the_saved_position(string fileName)
    {
        var archive = new GameArchive();
        const string saved = "rnbqkbnr/pppp1ppp/8/4p3/4P3/8/PPPP1PPP/RNBQKBNR w KQkq e6 0 2";
        var recorder = new GameRecorder(archive);

        // False means that no file was taken up, but the recorder is ready all the same: it has
        // begun a new record from the saved position, so Update works without a call to Begin.
        Assert.False(recorder.Continue(fileName, saved, new GamePlayers("Ann", "Bob"), Started));
        var rules = Positions.Start(saved);
        Play(rules, "g1f3");
        recorder.Update(rules);

        var (game, san) = Stored(archive, recorder);
        Assert.Equal("Nf3", san);
        Assert.Equal(saved, game.StartFen);
    }

    [Fact]
    public void A_file_that_does_not_reach_the_saved_position_is_left_alone()
    {
        var archive = new GameArchive();
        var first = new GameRecorder(archive);
        var rules = Positions.Start();
        first.Begin(new GamePlayers("Ann", "Bob"), "", Started);
        Play(rules, "d2d4 d7d5");
        first.Update(rules);
        string before = archive.Read(first.FileName)!;

        var second = new GameRecorder(archive);
        const string other = "rnbqkbnr/pppp1ppp/8/4p3/4P3/8/PPPP1PPP/RNBQKBNR w KQkq e6 0 2";
        // The file holds d4 d5 and the saved position follows e4 e5, so there is no point at which
        // to join them. A new file is started and the old text must stay exactly as it was.
        Assert.False(second.Continue(first.FileName, other, new GamePlayers("Ann", "Bob"), Started.AddHours(1)));
        second.Update(Positions.Start(other));

        Assert.NotEqual(first.FileName, second.FileName);
        Assert.Equal(before, archive.Read(first.FileName));
    }

    /// <summary>
    /// Each move is read against the current position and played before the next one is read, so
    /// the order matters. An unreadable move fails the test with the reader's message.
    /// </summary>
    private static void Play(ChessManager rules, string moves)
    {
        foreach (string m in moves.Split(' '))
        {
            var reading = MoveReader.Read(rules, m);
            Assert.True(reading.IsMove, reading.Message);
            Positions.Play(rules, reading.Move);
        }
    }

    /// <summary>
    /// Fails unless the file parses and holds exactly one game, so callers can use the result
    /// without further checks.
    /// </summary>
    private static (PgnGame Game, string San) Stored(GameArchive archive, GameRecorder recorder)
    {
        var reading = PgnReader.Read(archive.Read(recorder.FileName));
        Assert.True(reading.Ok, reading.Error);
        var game = Assert.Single(reading.Games);
        return (game, string.Join(' ', game.SanMoves()));
    }
}
