/*
 * Checks what is written to the preferences and what a later start makes of it: list formats,
 * defaults, settings, the saved game and the statistics. The format tests use PrefsLists over a
 * bare PreferenceStore and look at the raw text as well as the values read back. The others start
 * a ShellHarness, either with preferences seeded before the start or several times over one folder
 * to imitate restarts. Seeding has to come before Started, since that is when the stored values
 * are loaded and judged.
 */
using Kestrin.Chess.Platform;

namespace Kestrin.Chess.Game.Tests.Shell;

public class PersistenceTests
{
    /// <summary>
    /// Parts that are zero are left out, while hours and minutes bring their own trailing space:
    /// 3725 is 3600 + 120 + 5 and gives all three parts, 3600 gives only the hour and its space.
    /// Zero and negative times have no parts and show dashes.
    /// </summary>
    [Theory]
    [InlineData(0, "- -")]
    [InlineData(-5, "- -")]
    [InlineData(45, "45s")]
    [InlineData(60, "1m ")]
    [InlineData(3600, "1h ")]
    [InlineData(3725, "1h 2m 5s")]
    [InlineData(7200, "2h ")]
    [InlineData(3601, "1h 1s")]
    public void FormatTime_writes_hours_minutes_and_seconds_that_are_not_zero(int seconds, string expected)
        => Assert.Equal(expected, Statistics.formatTime(seconds));

    /// <summary>
    /// Minutes are not carried into hours, so 3600 seconds read 60:00, and only the seconds are
    /// padded to two digits.
    /// </summary>
    [Theory]
    [InlineData(0, "0:00")]
    [InlineData(9, "0:09")]
    [InlineData(59, "0:59")]
    [InlineData(60, "1:00")]
    [InlineData(65, "1:05")]
    [InlineData(600, "10:00")]
    [InlineData(3600, "60:00")]
    public void FormatInGameTime_writes_minutes_and_two_digit_seconds(int seconds, string expected)
        => Assert.Equal(expected, MoveCompletion.formatInGameTime(seconds));

    /// <summary>
    /// The lists write into the returned store, so a test can compare the raw text under a key or
    /// plant a damaged one.
    /// </summary>
    private static (PreferenceStore store, PrefsLists lists) Store()
    {
        var store = new PreferenceStore(new DebugLog());
        return (store, new PrefsLists(store));
    }

    [Fact]
    public void Integer_and_float_lists_are_joined_by_bars_and_padded_with_zeros_when_read()
    {
        var (store, lists) = Store();
        Assert.True(lists.SetIntArray("k", new[] { 3, 0 }));
        Assert.Equal("3|0", store.GetString("k"));
        // The default of 9 is used only for an absent key. A stored list shorter than asked for is
        // filled up with zeros.
        Assert.Equal(new[] { 3, 0, 0, 0 }, lists.GetIntArray("k", 9, 4));
        Assert.Equal(new[] { 9, 9 }, lists.GetIntArray("absent", 9, 2));

        Assert.True(lists.SetFloatArray("f", new[] { 0.5f, -2f }));
        Assert.Equal("0.5|-2", store.GetString("f"));
        // Floats follow the same rule: the third entry is 0, not the default of 1.
        Assert.Equal(new[] { 0.5f, -2f, 0f }, lists.GetFloatArray("f", 1f, 3));
    }

    [Fact]
    public void A_text_list_keeps_its_sixteen_entries_with_the_empty_ones()
    {
        var (store, lists) = Store();
        // The fourteen entries not set below are null; they are stored like empty ones and come
        // back as empty strings.
        var list = new string[16];
        list[0] = "p";
        list[1] = "N";
        Assert.True(lists.SetStringArray("t", list));
        // Sixteen entries need fifteen separators: one between p and N and fourteen after N, which
        // keep the empty entries countable.
        Assert.Equal("p\nN" + new string('\n', 14), store.GetString("t"));
        var back = lists.GetStringArray("t", "x", 16);
        Assert.Equal(16, back.Length);
        Assert.Equal("p", back[0]);
        Assert.Equal("N", back[1]);
        Assert.All(back.Skip(2), e => Assert.Equal("", e));
        Assert.Equal(new[] { "x", "x" }, lists.GetStringArray("absent", "x", 2));
        // Without a default and a length, an absent key gives an empty array.
        Assert.Empty(lists.GetStringArray("absent"));
    }

    [Fact]
    public void Writes_that_cannot_be_read_back_fail_and_leave_the_key_alone()
    {
        var (store, lists) = Store();
        store.SetString("k", "1|2");
        // An empty list would be stored as an empty text, which reads back as absent.
        Assert.False(lists.SetIntArray("k", Array.Empty<int>()));
        // An entry that contains the separator would come back as two, so the write is refused.
        // The next call shows the same for a separator chosen by the caller.
        Assert.False(lists.SetStringArray("k", new[] { "a\nb" }));
        Assert.False(lists.SetStringArray("k", new[] { "a,b" }, ','));
        Assert.Equal("1|2", store.GetString("k"));
        Assert.True(lists.SetStringArray("c", new[] { "a", "b" }, ','));
        // The reader has to be given the same separator as the writer.
        Assert.Equal(new[] { "a", "b" }, lists.GetStringArray("c", ','));
    }

    /// <summary>
    /// One bad entry discards the whole list, so 1|x gives 7, 7 and not 1, 7. Too many entries are
    /// refused as well, though too few would be padded with zeros.
    /// </summary>
    [Theory]
    [InlineData("1|x")]
    [InlineData("1|2|3")]
    [InlineData("")]
    public void A_stored_integer_list_that_does_not_parse_reads_as_absent(string stored)
    {
        var (store, lists) = Store();
        store.SetString("k", stored);
        Assert.Equal(new[] { 7, 7 }, lists.GetIntArray("k", 7, 2));
    }

    [Fact]
    public void First_start_loads_the_defaults_and_counts_the_start()
    {
        using var h = new ShellHarness().Started();
        var c = h.Ctl;
        // The count is raised in memory and written to the store during the start itself, with no
        // save called here.
        Assert.Equal(1, h.Ctl.persistence.startupCounter);
        Assert.Equal(1, h.Prefs.GetInt("startupCounter"));
        // Player 1 starts named after the account, so a first game needs no typing.
        Assert.Equal(new[] { PlayerSetup.firstPlayerName(Environment.UserName), "Will" }, c.session.playerNames);
        Assert.Equal(new[] { 0, 7 }, h.Ctl.players.chosenAvatar);
        Assert.Equal(1, c.session.chessDifficulty);
        Assert.Equal(0, c.board.toPromoteVal);
        Assert.True(h.Ctl.settings.soundEnabled);
        Assert.Equal(0.75f, h.Ctl.settings.musicVol);
        Assert.Equal((1, 3, 1, 0), (c.customization.selectedTable, c.customization.selectedBoardBorder, c.customization.selectedCheckers, c.customization.selectedPieceType));
        Assert.False(h.Ctl.settings.roomEnabled);
        Assert.False(c.persistence.sgSavedGameExists);
        Assert.False(c.navigation.continueBtnObj!.ActiveSelf);
        Assert.True(c.session.showHelpScreen);
        // No time has been played, so the formatted total shows dashes.
        Assert.Equal("- -", h.Ctl.statistics.totalTimeFormated);
    }

    [Fact]
    public void The_fifth_start_no_longer_offers_the_help_screen()
    {
        // Four earlier starts are stored, which makes this one the fifth.
        using var h = new ShellHarness(p => p.SetInt("startupCounter", 4)).Started();
        Assert.Equal(5, h.Ctl.persistence.startupCounter);
        Assert.False(h.Ctl.session.showHelpScreen);
    }

    /// <summary>
    /// A stored 2 does not count as true although it is not zero. Sound is on by default, so for
    /// that key the false must come from the stored value.
    /// </summary>
    [Theory]
    [InlineData("soundEnabled")]
    [InlineData("cameraLockEnabled")]
    [InlineData("undoOptionEnabled")]
    [InlineData("showLegalMovesEnabled")]
    public void A_stored_boolean_of_two_reads_as_false(string key)
    {
        using var h = new ShellHarness(p => p.SetInt(key, 2)).Started();
        // The key doubles as the name of a public field of GameSettings. Renaming such a field
        // makes GetField return null and the test fail here.
        var value = typeof(GameSettings).GetField(key)!.GetValue(h.Ctl.settings);
        Assert.Equal(false, value);
    }

    [Fact]
    public void Players_settings_and_customisation_survive_a_restart()
    {
        // The two harnesses below share this folder, and the second sees only what the first one
        // saved in it.
        var folder = Directory.CreateTempSubdirectory("kestrin-shell-").FullName;
        try
        {
            using (var h = new ShellHarness(prefsFolder: folder).Started())
            {
                // The spaces around the name are there to be trimmed: the second start must read
                // plain Ada.
                h.Ctl.players.namePlayer1Field!.Text = "  Ada  ";
                h.Ctl.players.namePlayer2Field!.Text = "Bob";
                h.Ctl.players.chosenAvatar[0] = 3;
                // The slider value is cut to 3, Medium, and not rounded to 4, which would already
                // be Hard and put the two steps below one too high.
                h.Ctl.onAILevelSliderValueChange(3.7f);
                // Two steps up from Medium: Hard, then a finer step (Expert's search on a node budget), stored beside the level.
                h.Ctl.players.onClickLadderStep();
                h.Ctl.players.onClickLadderStep();
                h.Ctl.onToPromoteSliderValueChange(4f);
                h.Ctl.onUndoEnabledToggle(false);
                // Changes reach the store through explicit saves: this one, then saveSettings and
                // saveCustomize, each called after the values it is to keep have been set.
                h.Ctl.savePlayersData();
                h.Ctl.onSoundEnabledToggle(false);
                h.Ctl.onMusicSliderValueChange(0.25f);
                h.Ctl.saveSettings();
                h.Ctl.customization.selectedBoardBorder = 1;
                h.Ctl.saveCustomize();
            }
            using (var h = new ShellHarness(prefsFolder: folder).Started())
            {
                Assert.Equal(new[] { "Ada", "Bob" }, h.Ctl.session.playerNames);
                Assert.Equal(3, h.Ctl.players.chosenAvatar[0]);
                // The finer step shares its place on the scale with level 5, so level and step
                // name must both return, and the slider shows 5.
                Assert.Equal(5, h.Ctl.session.chessDifficulty);
                Assert.Equal("Strong", h.Ctl.session.ladderStep);
                Assert.Equal(4, h.Ctl.board.toPromoteVal);
                Assert.False(h.Ctl.settings.undoOptionEnabled);
                Assert.False(h.Ctl.settings.soundEnabled);
                Assert.Equal(0.25f, h.Ctl.settings.musicVol);
                Assert.Equal(1, h.Ctl.customization.selectedBoardBorder);
                // The second start on the same folder counts on from the first.
                Assert.Equal(2, h.Ctl.persistence.startupCounter);
                Assert.Equal("Ada", h.Ctl.players.namePlayer1Field!.Text);
                Assert.Equal(5f, h.Ctl.players.aiLevelSlider!.Value);
            }
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }

    /// <summary>
    /// An open game after two moves by each side, with White to move and no piece taken yet.
    /// </summary>
    private const string SavedFen = "r1bqkbnr/pppp1ppp/2n5/4p3/4P3/5N2/PPPP1PPP/RNBQKB1R w KQkq - 0 3 ";

    [Fact]
    public void A_saved_game_round_trips_and_shows_the_continue_button()
    {
        var folder = Directory.CreateTempSubdirectory("kestrin-shell-").FullName;
        try
        {
            using (var h = new ShellHarness(prefsFolder: folder).Started())
            {
                // The start position is assigned before setStartPosition, which then has it to set
                // up the board that is saved.
                h.Ctl.session.cgManager!.startFEN = SavedFen;
                h.Ctl.session.cgManager.setStartPosition("");
                h.Ctl.session.modeType = MODE_TYPE.TWO_PLAYER;
                h.Ctl.session.player1isWhite = false;
                // In the counts, index 0 belongs to the White list and index 1 to the Black one,
                // so the 1 matches the single p stored below.
                h.Ctl.captured.capturedCountArray = new[] { 0, 1 };
                h.Ctl.captured.capturedPiecesBlackArray[0] = "p";
                h.Ctl.saveCurrentGame();
            }
            using (var h = new ShellHarness(prefsFolder: folder).Started())
            {
                var c = h.Ctl;
                Assert.True(c.persistence.sgSavedGameExists);
                // Compares only the placement and the side to move; castling rights and counters
                // are left open.
                Assert.StartsWith("r1bqkbnr/pppp1ppp/2n5/4p3/4P3/5N2/PPPP1PPP/RNBQKB1R w", c.persistence.sgSavedFEN);
                Assert.Equal(MODE_TYPE.TWO_PLAYER, c.persistence.sgModeSavedType);
                Assert.False(c.session.player1isWhite);
                Assert.Equal(new[] { 0, 1 }, c.captured.capturedCountArray);
                Assert.Equal("p", c.captured.capturedPiecesBlackArray[0]);
                Assert.True(c.navigation.continueBtnObj!.ActiveSelf);

                // Deletes the game in the second run, so the third start shows that the deletion
                // reached the store too.
                c.deleteLastSavedGame();
            }
            using (var h = new ShellHarness(prefsFolder: folder).Started())
            {
                Assert.False(h.Ctl.persistence.sgSavedGameExists);
                Assert.False(h.Ctl.navigation.continueBtnObj!.ActiveSelf);
                Assert.Equal(new[] { 0, 0 }, h.Ctl.captured.capturedCountArray);
                // The colour of the last saved game is still offered.
                Assert.False(h.Ctl.session.player1isWhite);
            }
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }

    /// <summary>
    /// The rows fail for different reasons: no position at all, a board without kings, a White pawn
    /// on the first rank, no Black king, and an empty text.
    /// </summary>
    [Theory]
    [InlineData("not a position")]
    [InlineData("8/8/8/8/8/8/8/8 w - - 0 1 ")]
    [InlineData("rnbqkbnr/pppppppp/8/8/8/8/PPPPPPPP/RNBQKBNP w KQkq - 0 1 ")]
    [InlineData("rnbq1bnr/pppppppp/8/8/8/8/PPPPPPPP/RNBQKBNR w KQ - 0 1 ")]
    [InlineData("")]
    public void A_corrupt_saved_position_is_no_saved_game_and_the_other_data_stays(string fen)
    {
        using var h = new ShellHarness(p =>
        {
            // The flag claims that a game exists, so the rejection has to come from the position
            // itself.
            p.SetInt("sgSavedGameExists", 1);
            p.SetString("sgSavedFEN", fen);
            p.SetString("playerNames0", "Ada");
            p.SetInt("totalDraws", 2);
        }).Started();
        Assert.False(h.Ctl.persistence.sgSavedGameExists);
        Assert.False(h.Ctl.navigation.continueBtnObj!.ActiveSelf);
        Assert.Equal("Ada", h.Ctl.session.playerNames[0]);
        Assert.Equal(2, h.Ctl.statistics.totalDraws);
        // The rejected text stays in the store as it was, and nothing is logged as an error.
        Assert.Equal(fen, h.Prefs.GetString("sgSavedFEN"));
        Assert.Empty(h.Errors());
    }

    [Fact]
    public void Captured_lists_that_cannot_be_right_are_no_saved_game()
    {
        using var h = new ShellHarness(p =>
        {
            p.SetInt("sgSavedGameExists", 1);
            p.SetString("sgSavedFEN", SavedFen);
            // The count claims three White pieces, but the list below names two, and one of them
            // is a king, which can never be captured. The position itself is valid, so the
            // rejection is due to these lists.
            p.SetString("capturedCountArray", "3|0");
            p.SetString("capturedPiecesWhiteArray", "p\nK");
        }).Started();
        Assert.False(h.Ctl.persistence.sgSavedGameExists);
        Assert.Equal(new[] { 0, 0 }, h.Ctl.captured.capturedCountArray);
        // After the rejection the list has its full 16 places again, not the two that were stored.
        Assert.Equal(16, h.Ctl.captured.capturedPiecesWhiteArray.Length);
        Assert.Empty(h.Errors());
    }

    [Fact]
    public void Play_time_counts_unpaused_game_seconds_and_the_stats_reset_writes_zeros()
    {
        // Starting from 100 shows that new time is added to the stored total and does not replace
        // it.
        using var h = new ShellHarness(p => p.SetInt("totalTimePlayed", 100)).Started();
        // 240 frames are four seconds, which gives 104; the range leaves up to one more for the
        // frames of the start.
        h.Frames(60 * 4);
        h.Ctl.saveCommonStats();
        int afterFirst = h.Ctl.statistics.totalTimePlayed;
        Assert.InRange(afterFirst, 104, 105);
        Assert.Equal(afterFirst, h.Prefs.GetInt("totalTimePlayed"));
        Assert.Equal(Statistics.formatTime(afterFirst), h.Ctl.statistics.totalTimeFormated);

        // With a time scale of 0 the frames go on but game time stands still, so these 180 frames
        // must add nothing to the total.
        h.Scene.Clock.TimeScale = 0f;
        h.Frames(60 * 3);
        h.Scene.Clock.TimeScale = 1f;
        h.Ctl.saveCommonStats();
        Assert.Equal(afterFirst, h.Ctl.statistics.totalTimePlayed);

        // Gives the reset something to clear besides the play time.
        h.Ctl.statistics.totalPromotion = 5;
        h.Ctl.callbackResetStats();
        Assert.Equal("- -", h.Ctl.statistics.totalTimeFormated);
        Assert.Equal(0, h.Ctl.statistics.totalPromotion);
        foreach (var key in Statistics.statisticsKeys)
        {
            Assert.True(h.Prefs.HasKey(key));
            // The default of -1 tells a stored zero from a missing key, so the reset must really
            // have written the zeros.
            Assert.Equal(0, h.Prefs.GetInt(key, -1));
        }
    }

    [Fact]
    public void Resetting_the_game_erases_everything_but_writes_the_statistics_back_as_zero()
    {
        using var h = new ShellHarness(p =>
        {
            p.SetString("playerNames0", "Ada");
            p.SetInt("totalDraws", 3);
        }).Started();
        // The erasing has to come before the writing, or the statistics would be lost with the
        // rest: the name and the start counter are gone, while totalDraws exists with the value 0.
        h.Ctl.callbackResetGame();
        Assert.False(h.Prefs.HasKey("playerNames0"));
        Assert.False(h.Prefs.HasKey("startupCounter"));
        Assert.Equal(0, h.Prefs.GetInt("totalDraws", -1));
        Assert.True(h.Prefs.HasKey("totalDraws"));
    }

    [Fact]
    public void The_statistics_screen_shows_the_counters_when_it_opens()
    {
        using var h = new ShellHarness(p =>
        {
            p.SetInt("totalGamesWonVsCPU", 7);
            p.SetInt("totalTimePlayed", 3725);
        }).Started();
        h.Go(SCREEN.Stats);
        // The text objects carry the names of the counters they show, and the play time appears in
        // its formatted form, with 3725 seconds as 1h 2m 5s.
        Assert.Equal("7", h.Find("Canvas/AllParent/Stats/BG/totalGamesWonVsCPU").GetComponent<UiText>()!.Text);
        Assert.Equal("1h 2m 5s", h.Find("Canvas/AllParent/Stats/BG/totalTimeFormated").GetComponent<UiText>()!.Text);
    }

    [Fact]
    public void Return_to_the_main_menu_rereads_player_twos_stored_name()
    {
        using var h = new ShellHarness(p => p.SetString("playerNames1", "Bob")).Started();
        // Puts the computer's name in player 2's place, as a single-player game does. Only memory
        // changes; the store still holds Bob, and quitting to the menu brings that name back.
        h.Ctl.session.playerNames[1] = "Kestrin (Easy)";
        h.Ctl.quitToMainMenu();
        Assert.Equal("Bob", h.Ctl.session.playerNames[1]);
    }
}
