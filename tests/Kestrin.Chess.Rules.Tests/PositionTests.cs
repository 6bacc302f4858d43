/*
 * Checks the position side of ChessManager without searching for moves: setting up a position,
 * looking up, adding and clearing pieces, converting square names, and replaying a move list.
 * Positions are compared as text, a list of four-character tokens such as wKe1, each closed by a
 * semicolon, so the order of the tokens counts as well as their content. Most tests get a manager
 * from the Board helper, act on it once and read its public fields.
 */
namespace Kestrin.Chess.Rules.Tests;

public class PositionTests
{
    [Fact]
    public void Start_position_sets_every_field()
    {
        // These four fields start with values other than the expected ones, so the assertions on
        // them hold only if setStartPosition really resets them.
        var cm = new ChessManager { isMoving = true, c0_lastmovepawn = 3, c0_wKingmoved = true, curMovingSide = TURN.PLAYER_2 };
        cm.setStartPosition("");

        Assert.Equal(Board.StartList, cm.curPositionList);
        Assert.Equal(TURN.PLAYER_1, cm.curMovingSide);
        Assert.False(cm.c0_wKingmoved || cm.c0_bKingmoved || cm.c0_wLRockmoved || cm.c0_wRRockmoved
                     || cm.c0_bLRockmoved || cm.c0_bRRockmoved || cm.c0_w00 || cm.c0_b00);
        Assert.Equal(0, cm.c0_lastmovepawn);
        Assert.Equal("", cm.curMovesList);
        Assert.False(cm.isMoving);
    }

    [Theory]
    [InlineData("e4", "")]
    [InlineData("e1", "wK")]
    [InlineData("b8", "bN")]
    [InlineData("a2", "wp")]
    [InlineData("h7", "bp")]
    [InlineData("d8", "bQ")]
    public void WhatAt_names_the_piece_on_a_square(string square, string expected) =>
        Assert.Equal(expected, Board.New().whatAt(square));

    /// <summary>
    /// The third case moves the king first, so an answer fixed to the home square would fail.
    /// </summary>
    [Theory]
    [InlineData("", "w", "e1")]
    [InlineData("", "b", "e8")]
    [InlineData("e2e4 e7e5 e1e2", "w", "e2")]
    [InlineData("4k3/8/8/8/8/8/8/K7 w - - 0 1", "w", "a1")]
    public void GetKingPos_finds_the_king(string setup, string colour, string expected)
    {
        // The ranks of a FEN are separated by slashes and coordinate moves contain none, so the
        // slash tells the two kinds of setup apart.
        var cm = setup.Contains('/') ? Board.New(setup) : Board.New().Play(setup);
        Assert.Equal(expected, cm.getKingPos(colour));
    }

    /// <summary>
    /// The last two characters of a token are its square: wQe2 meets the pawn on e2 and changes
    /// nothing, while wQe4 is appended with its semicolon.
    /// </summary>
    [Theory]
    [InlineData("wQe2", Board.StartList)]
    [InlineData("wQe4", Board.StartList + "wQe4;")]
    [InlineData("bpd5", Board.StartList + "bpd5;")]
    public void AddPiece_appends_only_on_an_empty_square(string token, string expected)
    {
        var cm = Board.New();
        cm.addPiece(token);
        Assert.Equal(expected, cm.curPositionList);
    }

    /// <summary>
    /// Covers an empty square, a token in the middle and the last token; the others must keep their
    /// order.
    /// </summary>
    [Theory]
    [InlineData("e4", Board.StartList)]
    [InlineData("e2", "wpa2;wpb2;wpc2;wpd2;wpf2;wpg2;wph2;wRa1;wNb1;wBc1;wQd1;wKe1;wBf1;wNg1;wRh1;bpa7;bpb7;bpc7;bpd7;bpe7;bpf7;bpg7;bph7;bRa8;bNb8;bBc8;bQd8;bKe8;bBf8;bNg8;bRh8;")]
    [InlineData("h8", "wpa2;wpb2;wpc2;wpd2;wpe2;wpf2;wpg2;wph2;wRa1;wNb1;wBc1;wQd1;wKe1;wBf1;wNg1;wRh1;bpa7;bpb7;bpc7;bpd7;bpe7;bpf7;bpg7;bph7;bRa8;bNb8;bBc8;bQd8;bKe8;bBf8;bNg8;")]
    public void Clear_at_removes_the_token_of_the_square(string square, string expected)
    {
        var cm = Board.New();
        cm.c0_clear_at(square);
        Assert.Equal(expected, cm.curPositionList);
    }

    /// <summary>
    /// The digit form puts the rank first, so e2 is 25: rank 2, file 5.
    /// </summary>
    [Theory]
    [InlineData("a1", "11")]
    [InlineData("h8", "88")]
    [InlineData("e2", "25")]
    [InlineData("b7", "72")]
    public void Square_names_and_digit_squares_convert_both_ways(string name, string digits)
    {
        Assert.Equal(digits, ChessManager.c0_convH888(name));
        Assert.Equal(name, ChessManager.c0_convE777(digits));
        int rank = digits[0] - '0', file = digits[1] - '0';
        Assert.Equal(name, ChessManager.c0_convE2(rank, file));
        Assert.Equal(digits, ChessManager.c0_conv52(rank, file));
    }

    [Theory]
    [InlineData("", 0)]
    [InlineData("a7", 0)]
    [InlineData("7", 7)]
    [InlineData("42", 42)]
    [InlineData("0", 0)]
    public void ParseInt_reads_digits_and_answers_0_otherwise(string text, int expected) =>
        Assert.Equal(expected, ChessManager.parseInt(text));

    [Fact]
    public void CharCode_conversions_round_trip()
    {
        Assert.Equal(101, ChessManager.charCodeAt("e2", 0));
        Assert.Equal("e", ChessManager.fromCharCode(101));
    }

    [Theory]
    [InlineData("wKe1bKe8")]
    [InlineData("wKe1;bKe8;")]
    [InlineData("wKe1;bKe8")]
    [InlineData("wKe1bKe8;wQe1")] // a second token on e1 is dropped
    public void SetBoardSituation_accepts_tokens_with_or_without_separators(string figs)
    {
        var cm = Board.New();
        // The flags alternate within each colour and are opposite between the colours, so
        // arguments swapped either way show up below.
        cm.setBoardSituation(figs, true, false, true, false, false, true, false, true, 3, "e2e4", TURN.PLAYER_2);

        Assert.Equal("wKe1;bKe8;", cm.curPositionList);
        Assert.Equal((true, false, true, false), (cm.c0_wKingmoved, cm.c0_wLRockmoved, cm.c0_wRRockmoved, cm.c0_w00));
        Assert.Equal((false, true, false, true), (cm.c0_bKingmoved, cm.c0_bLRockmoved, cm.c0_bRRockmoved, cm.c0_b00));
        Assert.Equal(3, cm.c0_lastmovepawn);
        Assert.Equal("e2e4", cm.curMovesList);
        Assert.Equal(TURN.PLAYER_2, cm.curMovingSide);
    }

    [Fact]
    public void Replaying_a_move_list_gives_the_position_of_playing_it()
    {
        const string fen = "r3k2r/1P6/8/3pP3/8/8/8/R3K2R w KQkq d6 0 1";
        var live = Board.New(fen).Play("e5d6 e8g8 e1c1 a8a2 b7b8N");
        var replayed = new ChessManager { startFEN = fen };
        // The replay needs startFEN set beforehand, because the move list alone does not say where
        // the game began.
        replayed.setStartPosition(live.curMovesList);

        // Castling moves carry [0] and the promotion [N], which lets the replay choose the knight.
        Assert.Equal("e5d6e8g8[0]e1c1[0]a8a2b7b8[N]", live.curMovesList);
        Assert.Equal(Board.Snapshot(live), Board.Snapshot(replayed));
        // Single throws unless exactly one token ends in b8, so a pawn left beside the knight
        // fails here even if both managers agree.
        Assert.Equal("wNb8", replayed.curPositionList.Split(';').Single(t => t.EndsWith("b8")));
    }
}
