/*
 * Builds games, writes them with PgnWriter and checks both the text and what PgnReader makes of
 * it. The random test fills the tags and moves of one game per start position and sends them
 * through as a single text, so the borders between games are tested too. The other tests use small
 * games by hand to fix the exact layout: tag order, move numbers, comments and line wrapping.
 */
using Kestrin.Chess.Rules.Notation;

namespace Kestrin.Chess.Rules.Tests.Notation;

/// <summary>Random games written as PGN and read back give the same moves, tags and final position.</summary>
public class PgnRoundTripTests
{
    public static TheoryData<int> Seeds => new() { 11, 12, 13, 14 };

    [Theory]
    [MemberData(nameof(Seeds))]
    public void Random_games_survive_writing_and_reading(int seed)
    {
        var games = new List<PgnGame>();
        for (int i = 0; i < RandomGames.Starts.Length; i++)
        {
            string fen = RandomGames.Starts[i];
            var game = new PgnGame();
            game.SetTag("Event", $"Casual game {seed}");
            game.SetTag("Site", "Kestrin Chess");
            game.SetTag("Date", "2026.12.25");
            game.SetTag("Round", $"{i + 1}");
            game.SetTag("White", "Ann \"the rook\" O'Neil");
            // The value ends in a backslash, which without escaping would swallow the closing
            // quote; the White tag above holds quotes of its own.
            game.SetTag("Black", @"Kestrin (Hard) C:\games\");
            game.SetTag("TimeControl", "300+5");
            game.SetTag("Termination", "normal");
            game.StartFen = fen;
            // Runs through indices 0 to 3 as i grows, so the six starts use all four results; seed
            // 11 begins at 3.
            game.Result = PgnGame.Results[(seed + i) % 4];
            var position = Positions.Start(fen);
            // The game is played on the position passed in, so that its own move list can be
            // compared with the returned moves.
            game.Moves.AddRange(RandomGames.Play(fen, seed * 31 + i, 200, position));
            // The rules core's own move list names the same moves.
            Assert.Equal(game.Moves, Positions.MovesOf(position));
            games.Add(game);
        }

        string text = PgnWriter.Write(games);
        var reading = PgnReader.Read(text);

        Assert.True(reading.Ok, reading.Error);
        Assert.Equal(games.Count, reading.Games.Count);
        for (int i = 0; i < games.Count; i++)
        {
            var read = reading.Games[i];
            Assert.Equal(games[i].Moves, read.Moves);
            Assert.Equal(games[i].Result, read.Result);
            foreach (var tag in games[i].Tags) Assert.Equal(tag.Value, read.Tag(tag.Key));
            Assert.Equal(games[i].FinalPosition().getFEN(), read.FinalPosition().getFEN());
        }
        Assert.All(text.Split('\n'), line => Assert.True(line.Length < 80, line));
    }

    [Fact]
    public void The_seven_tags_come_first_and_a_set_up_position_is_named()
    {
        var game = new PgnGame();
        game.SetTag("Termination", "abandoned");
        game.SetTag("White", "Ann");
        game.StartFen = "4k3/8/8/8/8/8/4P3/4K3 b - - 0 12";
        game.Moves.Add(new BoardMove("e8", "d7"));
        game.Moves.Add(new BoardMove("e2", "e4"));

        string text = PgnWriter.Write(game);

        // Tags that were not set appear with question marks, and Termination comes last although
        // it was set first. Black moves first at move 12, hence 12... before Kd7 and 13. before
        // e4. Carriage returns are removed because the literal takes its line ends from the source
        // file.
        Assert.Equal(
            """
            [Event "?"]
            [Site "?"]
            [Date "????.??.??"]
            [Round "?"]
            [White "Ann"]
            [Black "?"]
            [Result "*"]
            [SetUp "1"]
            [FEN "4k3/8/8/8/8/8/4P3/4K3 b - - 0 12"]
            [Termination "abandoned"]

            12... Kd7 13. e4 *


            """.Replace("\r", ""), text);
    }

    public static TheoryData<string[], string[], string> Commented => new()
    {
        // After each move; a closing brace inside would end the comment early.
        { ["e2e4", "e7e5"], ["+0.25/12 0.5s", "book x}y"], "1. e4 {+0.25/12 0.5s} e5 {book x)y} *" },
        // Empty entries write nothing, and entries past the moves are only one: the one before the result.
        { ["e2e4", "e7e5"], ["", "  ", "game over"], "1. e4 e5 {game over} *" },
        { [], ["no move was made"], "{no move was made} *" },
    };

    [Theory]
    [MemberData(nameof(Commented))]
    public void Comments_follow_their_moves_and_read_back_as_the_same_game(string[] moves, string[] comments, string expected)
    {
        var game = new PgnGame();
        foreach (string move in moves) game.Moves.Add(new BoardMove(move[..2], move[2..]));
        game.Comments.AddRange(comments);

        string text = PgnWriter.Write(game);

        // The leading blank line pins the expected text as the whole move section, so nothing
        // extra can stand before the first move.
        Assert.EndsWith("\n\n" + expected + "\n\n", text);
        var reading = PgnReader.Read(text);
        Assert.True(reading.Ok, reading.Error);
        Assert.Equal(game.Moves, Assert.Single(reading.Games).Moves);
    }

    [Fact]
    public void A_long_comment_wraps_at_its_spaces()
    {
        var game = new PgnGame();
        game.Moves.Add(new BoardMove("e2", "e4"));
        // Forty words and their spaces make 199 characters, more than two full lines, so the
        // comment has to break several times.
        game.Comments.Add(string.Join(' ', Enumerable.Repeat("word", 40)));

        string[] lines = PgnWriter.Write(game).Split('\n');

        Assert.All(lines, line => Assert.True(line.Length <= PgnWriter.LineWidth, line));
        // The comment must begin on the line of its move and not be pushed whole to the next one.
        Assert.StartsWith("1. e4 {word word", lines.Single(l => l.StartsWith("1.")));
    }
}
