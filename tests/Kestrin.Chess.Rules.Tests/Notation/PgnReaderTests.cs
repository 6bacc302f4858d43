using Kestrin.Chess.Rules.Notation;

namespace Kestrin.Chess.Rules.Tests.Notation;

/// <summary>Hand-written PGN texts, as other programs and people write them, and damaged ones.</summary>
public class PgnReaderTests
{
    public static TheoryData<string, string, string> Readable => new()
    {
        // text, the game's moves in SAN, its result
        {
            """
            [Event "Club night"]
            [White "Ann"]
            [Black "Bob"]
            [Result "1-0"]

            1. e4 {best by test} e5 2. Nf3 (2. f4 exf4 {the gambit} (2... d5) 3. Nf3) Nc6 ; a comment to the end
            3. Bb5 $1 a6 $6 4. Ba4 1-0
            """,
            "e4 e5 Nf3 Nc6 Bb5 a6 Ba4", "1-0"
        },
        // move numbers glued to moves, no spaces after dots, CRLF, tabs, annotations
        { "1.e4 e5\r\n2.Nf3!\tNc6?!\r\n3.Bb5 3...a6 *", "e4 e5 Nf3 Nc6 Bb5 a6", "" },
        { "1. d4 d5 2. c4 dxc4 1/2-1/2", "d4 d5 c4 dxc4", "1/2-1/2" },
        // dots standing alone and "e.p." after the capture
        { "1. e4 Nf6 2. e5 d5 3. exd6 e.p. 3. ... Ng4 *", "e4 Nf6 e5 d5 exd6 Ng4", "*" },
        // moves as players type them, and a variation holding a comment with a parenthesis
        { "1. e2e4 e7-e5 2. ng1f3 { (see below } nb8c6 (2... d6 {)}) 0-1", "e4 e5 Nf3 Nc6", "0-1" },
        // a result only in the tag
        { "[Result \"1-0\"]\n1. f3 e5 2. g4 Qh4#", "f3 e5 g4 Qh4#", "1-0" },
        // a start position given by SetUp and FEN, black first, and castling written with zeros
        {
            "[SetUp \"1\"]\n[FEN \"r3k2r/8/8/8/8/8/8/R3K2R b KQkq - 0 7\"]\n\n7... 0-0-0 8. O-O Rhe8 *",
            "O-O-O O-O Rhe8", "*"
        },
        // a byte-order mark and an escape line
        { "\uFEFF% written by a script\n1. e4 *", "e4", "*" },
    };

    [Theory]
    [MemberData(nameof(Readable))]
    public void Readable_texts_give_their_games(string text, string san, string result)
    {
        var reading = PgnReader.Read(text);

        Assert.True(reading.Ok, reading.Error);
        var game = Assert.Single(reading.Games);
        Assert.Equal(san, string.Join(' ', game.SanMoves()));
        Assert.Equal(result.Length == 0 ? "*" : result, game.Result);
    }

    [Fact]
    public void Tags_keep_their_escapes_and_several_games_are_read_in_order()
    {
        const string text = """
            [Event "Spring \"Open\""]
            [Site "C:\\clubs\\north"]
            [White "Ann"]  [Black "Bob"]
            [Result "0-1"]

            1. f3 e5 2. g4 Qh4# 0-1
            [Event "Second"]
            1. e4 *

            [Event "Third"]
            [Result "*"]

            *
            """;

        var reading = PgnReader.Read(text);

        Assert.True(reading.Ok, reading.Error);
        Assert.Equal(["Spring \"Open\"", "Second", "Third"], reading.Games.Select(g => g.Tag("Event")));
        Assert.Equal(@"C:\clubs\north", reading.Games[0].Tag("Site"));
        Assert.Equal("Bob", reading.Games[0].Tag("Black"));
        Assert.Equal([4, 1, 0], reading.Games.Select(g => g.Moves.Count));
        Assert.Equal(["0-1", "*", "*"], reading.Games.Select(g => g.Result));
    }

    public static TheoryData<string, string> Damaged => new()
    {
        // text, words the error must hold
        { "1. e4 e5 2. Nf3 Nf6 3. Nxe5 Nxe4 4. Qe2 Ke7??\n5. Qxe4 Kf9 *", "line 2: move 5... Kf9: \"Kf9\" is not a move" },
        { "1. e4 e5\n2. Ke3 *", "line 2: move 2. Ke3: Ke3 is not a legal move here" },
        { "[FEN \"rnbqkb1r/ppp2ppp/5n2/3pp3/8/8/PPPPPPPP/RNBQKBNR b KQkq - 0 1\"]\n1... Nd7 *", "move 1... Nd7: Nd7 is ambiguous" },
        { "1. e4 {never closed\n2. e5 *", "line 1: a comment opened with '{' is not closed" },
        { "1. e4 (1. d4 d5\n2. c4 *", "line 1: a variation opened with '(' is not closed" },
        { "1. e4 ) e5 *", "a ')' closes no variation" },
        { "[White \"Ann]\n1. e4 *", "line 1: the value of the tag White is not closed" },
        { "[White Ann]\n1. e4 *", "the tag White has no value in quotes" },
        { "[White \"Ann\"\n1. e4 *", "the tag White is not closed with ']'" },
        { "[FEN \"8/8/8/8/8/8/8/8 w - - 0 1\"]\n1. e4 *", "the FEN tag \"8/8/8/8/8/8/8/8 w - - 0 1\" is not a position" },
        { "[FEN \"nonsense\"]\n*", "is not a position" },
        { "1. e4 $ e5 *", "'$' is not followed by a number" },
        { "1. e4 e5 2. -- Nc6 *", "move 2. --" },
        { "[FEN \"4k3/8/8/8/8/8/8/4K2R w\u0085 K - 0 1\"]\n1. Rh8# *", "line 1: the FEN tag holds a control character" },
        { "[FEN \"4k3/8/8/8/8/8/8/4K2R w K - 0\u00011\"]\n*", "the FEN tag holds a control character" },
        { "", "no game found" },
        { "   \n ; only a comment\n", "no game found" },
    };

    public static TheoryData<string, string> OtherVariants => new()
    {
        // text, the variant the refusal names
        { "[Variant \"Chess960\"]\n[FEN \"bqnb1rkr/pp3ppp/3ppn2/2p5/5P2/P2P4/NPP1P1PP/BQ1BNRKR w HFhf - 2 9\"]\n9. g3 *", "Chess960" },
        { "[Event \"?\"]\n[Variant \"fischerandom\"]\n\n1. e4 *", "fischerandom" },
        { "[Variant \"Crazyhouse\"]\n*", "Crazyhouse" },
        // no Variant tag, but castling by the rooks' files
        { "[FEN \"bqnb1rkr/pp3ppp/3ppn2/2p5/5P2/P2P4/NPP1P1PP/BQ1BNRKR w HFhf - 2 9\"]\n9. g3 *", "Chess960" },
        // KQkq with the kings on g1 and g8
        { "[FEN \"rnbqbrkn/pppppppp/8/8/8/8/PPPPPPPP/RNBQBRKN w KQkq - 0 1\"]\n1. e4 *", "Chess960" },
        // K for a king on e1 whose king-side rook stands on g1, not h1
        { "[FEN \"rkr5/pppppppp/8/8/8/8/PPPPPPPP/4K1RN w K - 0 1\"]\n1. e4 *", "Chess960" },
        // a later game of the file is the 960 one
        { "1. e4 *\n\n[Variant \"Chess960\"]\n1. e4 *", "line 4: a game of Chess960" },
    };

    [Theory]
    [MemberData(nameof(OtherVariants))]
    public void Games_of_other_variants_are_refused_by_name(string text, string variant)
    {
        var reading = PgnReader.Read(text);

        Assert.Empty(reading.Games);
        Assert.Contains(variant, reading.Error);
        Assert.Contains("only standard chess", reading.Error);
    }

    [Theory]
    [InlineData("[Variant \"Standard\"]\n1. e4 *")]
    [InlineData("[FEN \"r3k2r/8/8/8/8/8/8/R3K2R w KQkq - 0 1\"]\n1. O-O *")]
    // a right the position cannot have (no rook) is no sign of Chess960: it is dropped as before
    [InlineData("[FEN \"4k3/8/8/8/8/8/8/4K3 w KQkq - 0 1\"]\n1. Kd1 *")]
    public void Standard_games_with_a_variant_tag_or_castling_rights_are_read(string text) =>
        Assert.True(PgnReader.Read(text).Ok, PgnReader.Read(text).Error);

    [Theory]
    [MemberData(nameof(Damaged))]
    public void Damaged_texts_are_refused_with_the_line_and_move(string text, string error)
    {
        var reading = PgnReader.Read(text);

        Assert.False(reading.Ok);
        Assert.Empty(reading.Games);
        Assert.Contains(error, reading.Error);
    }

    public static TheoryData<string, string> StrayClosers => new()
    {
        // text, words the error must hold; each of these once left the reader spinning on the same character
        { "1. e4 }", "line 1: a '}' closes no comment" },
        { "]", "line 1: a ']' closes no tag" },
        { "[White \"Ann\"]\n1. e4 e5 ]] 2. Nf3 *", "line 2: a ']' closes no tag" },
        { "1. e4 {a} } e5 *", "a '}' closes no comment" },
    };

    [Theory]
    [MemberData(nameof(StrayClosers))]
    public void A_stray_closing_brace_or_bracket_is_refused_instead_of_read_forever(string text, string error)
    {
        var (verdict, detail) = PgnFuzz.Judge(text, TimeSpan.FromSeconds(10));

        Assert.Equal(PgnFuzzVerdict.Refused, verdict);
        Assert.Contains(error, detail);
    }

    public static TheoryData<string> ControlCharacters => new() { "\u001b", "\u0085", "\u0001", "\t", "\r", "\u007f" };

    [Theory]
    [MemberData(nameof(ControlCharacters))]
    public void A_control_character_in_a_tag_reads_and_writes_as_a_space(string control)
    {
        var read = PgnReader.Read($"[White \"Ann{control}Lee\"]\n1. e4 *");
        var made = new PgnGame();
        made.SetTag("Black", $"Bob{control}Day");
        string written = PgnWriter.Write(made);
        var writtenRead = PgnReader.Read(written);

        Assert.True(read.Ok, read.Error);
        Assert.Equal("Ann Lee", read.Games[0].Tag("White"));
        Assert.True(writtenRead.Ok, writtenRead.Error);
        Assert.Equal("Bob Day", writtenRead.Games[0].Tag("Black"));
        Assert.Equal(written, PgnWriter.Write(writtenRead.Games[0]));
    }

    [Fact]
    public void Damaged_texts_are_read_or_refused_in_time_and_what_is_read_replays_and_writes_back_the_same()
    {
        var report = PgnFuzz.Run(seed: 23, count: 3000, limit: TimeSpan.FromSeconds(2), workers: 2);

        Assert.True(report.Wrong == 0, report.ToString());
        // The damage must leave both kinds of text, or the run proves nothing about one of them.
        Assert.True(report.Counts[PgnFuzzVerdict.Accepted] > 0 && report.Counts[PgnFuzzVerdict.Refused] > 0, report.ToString());
    }
}
