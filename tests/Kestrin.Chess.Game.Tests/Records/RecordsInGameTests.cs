/*
 * Plays whole sessions through a SessionHarness and compares what the recorder wrote with what the
 * rules and the screens show. A test usually starts a game with NewGame, makes moves in coordinate
 * form with Play, then parses the stored file through StoredGame, so the writing and the reading
 * of PGN are checked together. Rows, PageText and ReplayMarked read the same facts from the scene.
 * Work that is spread over frames has to be let through with Settle, WaitForPerson, Until or
 * Frames before its outcome is checked. The two restart tests pass state from one harness to the
 * next only through a folder on disk.
 */
using Kestrin.Chess.Game.Tests.Session;
using Kestrin.Chess.Platform;
using Kestrin.Chess.Rules;
using Kestrin.Chess.Rules.Notation;

namespace Kestrin.Chess.Game.Tests.Records;

/// <summary>The record of the games played in the scene: the stored file, the move list, the GAMES screen and positions brought in.</summary>
public class RecordsInGameTests
{
    /// <summary>
    /// Parses the game from the archive instead of asking the recorder for it. Without a name it
    /// takes the file the recorder is on now, so a test that starts another game has to keep the
    /// earlier file name. Fails when the text does not parse or holds anything but exactly one
    /// game.
    /// </summary>
    static PgnGame StoredGame(SessionHarness h, string? file = null)
    {
        var archive = h.Services.Games;
        var reading = PgnReader.Read(archive.Read(file ?? h.Ctl.records.recorder.FileName));
        Assert.True(reading.Ok, reading.Error);
        return Assert.Single(reading.Games);
    }

    /// <summary>
    /// Joins the panel's rows into one string. TrimEnd removes the gap after a White move that has
    /// no answer yet, so f3, e5, g4 read "1. f3 e5 | 2. g4".
    /// </summary>
    static string Rows(SessionHarness h) =>
        string.Join(" | ", h.Ctl.records.moveList!.Rows.Select(r => $"{r.Number}. {r.White} {r.Black}".TrimEnd()));

    [Fact]
    public void A_game_is_kept_as_PGN_move_by_move_and_gets_its_result_at_the_end()
    {
        using var h = new SessionHarness();
        h.Ctl.session.playerNames[0] = "Ada";
        h.Ctl.session.playerNames[1] = "Bo";
        h.NewGame(MODE_TYPE.TWO_PLAYER);
        // Three of the four half-moves of the shortest mate, so the file can be read once with the
        // game open and once after it has ended.
        foreach (var m in new[] { "f2f3", "e7e5", "g2g4" }) h.Play(m);

        var unfinished = StoredGame(h);
        Assert.Equal("f3 e5 g4", string.Join(' ', unfinished.SanMoves()));
        Assert.Equal("*", unfinished.Result);
        Assert.Equal("1. f3 e5 | 2. g4", Rows(h));
        // The mark counts half-moves: two in the first row and one in the second make 3.
        Assert.Equal(3, h.Ctl.records.moveList!.MarkedPly);

        // Queen to h4 is mate, so this one move has to bring the result, the termination and the #
        // in the list.
        h.Play("d8h4");
        var finished = StoredGame(h);
        Assert.Equal("0-1", finished.Result);
        Assert.Equal("normal", finished.Tag("Termination"));
        Assert.Equal(("Ada", "Bo"), (finished.Tag("White"), finished.Tag("Black")));
        Assert.Equal("1. f3 e5 | 2. g4 Qh4#", Rows(h));
        // The ending went into the file of the running game; a second file here would mean the
        // final save took a new name.
        Assert.Single(h.Services.Games.List());
    }

    [Fact]
    public void A_take_back_shortens_the_file_and_the_move_list()
    {
        using var h = new SessionHarness();
        h.NewGame(MODE_TYPE.TWO_PLAYER);
        foreach (var m in new[] { "e2e4", "e7e5", "g1f3" }) h.Play(m);

        // One half-move goes back: three become two, and the second row vanishes because it held
        // only Nf3. The wait lets the take back finish before the file is read.
        h.Ctl.undoMove();
        h.WaitForPerson();

        Assert.Equal(["e4", "e5"], StoredGame(h).SanMoves());
        Assert.Equal("1. e4 e5", Rows(h));
        Assert.Equal(2, h.Ctl.records.moveList!.MarkedPly);
    }

    [Fact]
    public void The_computer_is_named_by_its_strength_and_a_new_game_gets_a_new_file()
    {
        using var h = new SessionHarness();
        h.Ctl.session.playerNames[0] = "Ada";
        h.Ctl.session.chessDifficulty = 2;
        // The person plays Black here, so the computer's name, with the strength for difficulty 2,
        // belongs in the White tag and "Ada" in the Black one.
        h.NewGame(MODE_TYPE.SINGLE_PLAYER, player1White: false);
        // Kept now, because the recorder's FileName changes with the next NewGame.
        string first = h.Ctl.records.recorder.FileName;
        var game = StoredGame(h);
        Assert.Equal(("Kestrin (Normal)", "Ada"), (game.Tag("White"), game.Tag("Black")));

        h.Frames(60);
        h.NewGame(MODE_TYPE.TWO_PLAYER);
        Assert.NotEqual(first, h.Ctl.records.recorder.FileName);
        Assert.Equal(2, h.Services.Games.List().Count);
    }

    [Fact]
    public void A_game_continued_after_a_restart_goes_on_in_its_file()
    {
        // A fresh folder for each run, so that files from another run can't change the count of
        // stored games.
        string folder = Path.Combine(Path.GetTempPath(), "kestrin-records-" + Guid.NewGuid().ToString("N"));
        string games = Path.Combine(folder, "games");
        try
        {
            // Declared outside the block because the first harness is disposed before the name is
            // compared.
            string file;
            // The block's end disposes the first session before the second opens, which plays the
            // part of the restart. The preferences have to outlive it, as the saved game is
            // continued from them.
            using (var first = new SessionHarness(prefsFolder: folder, keepPrefs: true))
            {
                // Set before NewGame, so that the file goes to the folder both sessions use.
                first.Services.Games = new GameArchive(games);
                first.NewGame(MODE_TYPE.TWO_PLAYER);
                foreach (var m in new[] { "e2e4", "e7e5", "g1f3" }) first.Play(m);
                file = first.Ctl.records.recorder.FileName;
            }
            using var second = new SessionHarness(prefsFolder: folder);
            second.Services.Games = new GameArchive(games);
            second.ContinueSaved();
            // The same move a second time: the continued game stands after e7e5, while the first
            // session had already played Nf3. The record must end with one Nf3 and not two.
            second.Play("g1f3");

            Assert.Equal(file, second.Ctl.records.recorder.FileName);
            Assert.Equal(["e4", "e5", "Nf3"], StoredGame(second).SanMoves());
            Assert.Equal("1. e4 e5 | 2. Nf3", Rows(second));
            Assert.Single(second.Services.Games.List());
        }
        finally
        {
            // The second session is declared inside the try, so it is disposed before this runs. A
            // folder that can't be deleted must not hide the outcome of the test.
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
    }

    [Fact]
    public void A_pasted_position_keeps_its_counters_through_moves_a_take_back_and_a_restart()
    {
        string folder = Path.Combine(Path.GetTempPath(), "kestrin-records-" + Guid.NewGuid().ToString("N"));
        try
        {
            // Takes the position by way of the clipboard, which carries the last two FEN fields,
            // the half-move clock and the move number, that the board alone doesn't show.
            string copied(SessionHarness h)
            {
                h.Ctl.records.copyFen();
                return h.Services.Clipboard.GetText();
            }
            using (var first = new SessionHarness(prefsFolder: folder, keepPrefs: true))
            {
                // The clock starts at 37 and the move number at 60. Only king and rook moves
                // without captures follow, so the clock is never reset and any lost count shows.
                first.Ctl.records.bringIn("4k3/8/8/8/8/8/4K3/4R3 w - - 37 60");
                first.Settle();
                first.NewGame(MODE_TYPE.TWO_PLAYER);
                first.Play("e1d1");
                Assert.Equal("4k3/8/8/8/8/8/4K3/3R4 b - - 38 60", copied(first));
                // Black's move takes the clock from 38 to 39 and, as it completes the move, the
                // number from 60 to 61.
                first.Play("e8f8");
                Assert.Equal("5k2/8/8/8/8/8/4K3/3R4 w - - 39 61", copied(first));
                // The take back has to return both counters, 39 and 61, to 38 and 60, along with
                // the king.
                first.Ctl.undoMove();
                first.WaitForPerson();
                Assert.Equal("4k3/8/8/8/8/8/4K3/3R4 b - - 38 60", copied(first));
                first.Play("e8e7");
                // The moves in the PGN are numbered from the pasted position's 60, not from 1.
                Assert.Contains("60. Rd1 Ke7", PgnWriter.Write(StoredGame(first)));
            }
            using var second = new SessionHarness(prefsFolder: folder);
            second.ContinueSaved();
            // The counters can't be worked out from the pieces, so they must have been saved with
            // the game. White's next move makes the clock 40 and leaves the number at 61.
            Assert.Equal("8/4k3/8/8/8/8/4K3/3R4 w - - 39 61", copied(second));
            second.Play("e2e3");
            Assert.Equal("8/4k3/8/8/8/4K3/8/3R4 b - - 40 61", copied(second));
        }
        finally
        {
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
    }

    [Theory]
    [InlineData(0, "")]        // untimed: no tag
    [InlineData(1, "60")]      // 1+0
    [InlineData(2, "180+2")]   // 3+2
    public void A_timed_game_is_stored_with_its_time_control(int control, string tag)
    {
        using var h = new SessionHarness();
        // Chosen before NewGame, as the clocks and the tag belong to the game that starts next.
        h.Ctl.clocks.timeControlIndex = control;
        h.NewGame(MODE_TYPE.TWO_PLAYER);
        h.Play("e2e4");
        // The tag counts in seconds: three minutes with two seconds a move become "180+2", and one
        // minute without an increment is plain "60".
        Assert.Equal(tag, StoredGame(h).Tag("TimeControl"));
    }

    [Fact]
    public void A_flag_fall_is_stored_as_a_time_forfeit_with_the_time_control()
    {
        using var h = new SessionHarness(p =>
        {
            // White is to move and Black still has a rook, so by the rules of chess White's flag
            // is a loss and not a draw for lack of mating material. Both seeds go in before
            // ContinueSaved needs them.
            SessionHarness.SeedSavedGame(p, "r3k3/8/8/8/8/8/4P3/4K3 w - - 0 1", MODE_TYPE.TWO_PLAYER);
            p.SetString("sgSavedClock", "3 2 500 60000");
        });
        h.ContinueSaved();
        // No move is played; White's remaining time simply runs out, and the wait fails if that
        // takes longer than the limit.
        h.Until(() => h.Ctl.session.bGameOver, 10f, "White's flag");

        var game = StoredGame(h);
        Assert.Equal(("0-1", "time forfeit", "180+2"), (game.Result, game.Tag("Termination"), game.Tag("TimeControl")));
    }

    [Fact]
    public void An_unfinished_game_left_for_a_new_one_is_marked_abandoned_and_a_finished_one_is_not()
    {
        using var h = new SessionHarness();
        h.NewGame(MODE_TYPE.TWO_PLAYER);
        // The first game ends in mate and the second stops after one move, so the two files differ
        // only in whether the game was over when the next one began.
        foreach (var m in new[] { "f2f3", "e7e5", "g2g4", "d8h4" }) h.Play(m);
        string finished = h.Ctl.records.recorder.FileName;
        h.Frames(60);
        h.NewGame(MODE_TYPE.TWO_PLAYER);
        h.Play("e2e4");
        string left = h.Ctl.records.recorder.FileName;
        h.Frames(60);
        h.NewGame(MODE_TYPE.TWO_PLAYER);

        Assert.Equal("normal", StoredGame(h, finished).Tag("Termination"));
        // Leaving a game changes its termination but gives nobody the point: the result stays "*".
        Assert.Equal(("*", "abandoned"), (StoredGame(h, left).Result, StoredGame(h, left).Tag("Termination")));
        // The game now running is "unterminated"; it is the start of another game that turns this
        // into "abandoned".
        Assert.Equal("unterminated", StoredGame(h).Tag("Termination"));
    }

    [Fact]
    public void A_long_name_is_kept_whole_in_the_record_and_shortened_beside_the_clock()
    {
        // Exactly 40 characters, some of them outside ASCII, so a limit counted in bytes would cut
        // the name too early.
        const string forty = "Jürgen Łukasiewicz-Wojciechowski von Ahr";
        using var h = new SessionHarness();
        // Goes through the name form instead of NewGame, because the limit under test belongs to
        // the text field.
        h.Ctl.setModeType(MODE_TYPE.TWO_PLAYER);
        h.Ctl.clocks.timeControlIndex = 1;
        h.Ctl.players.namePlayer1Field!.Text = forty + " and more";   // past the field's limit
        h.Ctl.players.onClickStartIfNamed();
        h.Settle();
        h.Play("e2e4");

        Assert.Equal(forty, StoredGame(h).Tag("White"));
        var plate = h.Scene.Find(ScenePaths.Screen(SCREEN.InGame, "Clocks/Player1"))!;
        // The plate shows the first 19 characters and an ellipsis, 20 in all, while the record
        // keeps the 40.
        Assert.Equal("Jürgen Łukasiewicz-…", plate.Find("Name")!.GetComponent<UiText>()!.Text);
        Assert.Equal("1:00", plate.Find("Text")!.GetComponent<UiText>()!.Text);
    }

    [Fact]
    public void A_position_brought_in_starts_the_next_new_game_there_once()
    {
        using var h = new SessionHarness();
        h.Ctl.records.bringIn("4k3/8/8/8/8/8/4P3/4K3 b - - 0 30");
        h.Settle();
        Assert.Equal(SCREEN.ModeTypeSelect, h.Ctl.screens.curScreen);

        h.NewGame(MODE_TYPE.TWO_PLAYER);
        Assert.StartsWith("4k3/8/8/8/8/8/4P3/4K3 b", h.Rules.getFEN());
        // Black is to move in the position, so in a game for two the person at the board is
        // PLAYER_2 from the start.
        Assert.Equal(TURN.PLAYER_2, h.Rules.humanPlayerSide);
        h.Play("e8d7");
        var game = StoredGame(h);
        Assert.Equal("4k3/8/8/8/8/8/4P3/4K3 b - - 0 30", game.StartFen);
        // Picks the line of move 30 and cuts it before the result mark. The three dots show that
        // the record opens with Black's move.
        Assert.Equal("30... Kd7", PgnWriter.Write(game).Split('\n').First(l => l.StartsWith("30")).Split(" *")[0]);

        h.Frames(60);
        // The position was used up by the first new game; this one has to start from the usual
        // array.
        h.NewGame(MODE_TYPE.TWO_PLAYER);
        Assert.StartsWith("rnbqkbnr/pppppppp/8/8/8/8/PPPPPPPP/RNBQKBNR w", h.Rules.getFEN());
    }

    [Fact]
    public void Against_the_computer_a_position_with_its_side_to_move_lets_the_computer_open()
    {
        using var h = new SessionHarness();
        h.Ctl.records.bringIn("4k3/8/8/8/8/8/4P3/4K3 b - - 0 1");
        h.Settle();
        // Player 1 takes White while the position has Black to move, so the first move is the
        // computer's, and the session can't be waiting for the person yet.
        h.NewGame(MODE_TYPE.SINGLE_PLAYER, player1White: true);

        Assert.Equal(TURN.PLAYER_1, h.Rules.humanPlayerSide);
        Assert.False(h.Ctl.session.waitingForMove);
        h.WaitForPerson();
        Assert.Equal(TURN.PLAYER_1, h.Rules.curMovingSide);
        // Just the computer's opening move is on record when the turn comes to the person.
        Assert.Single(StoredGame(h).Moves);
    }

    /// <summary>
    /// Three ways to fail: text that is neither FEN nor PGN, a board without kings, and well-formed
    /// PGN with an illegal move, as the king on e1 can't reach e3.
    /// </summary>
    [Theory]
    [InlineData("nonsense")]
    [InlineData("8/8/8/8/8/8/8/8 w - - 0 1")]
    [InlineData("1. e4 e5 2. Ke3 *")]
    public void Text_that_is_no_playable_game_is_refused_and_changes_nothing(string text)
    {
        using var h = new SessionHarness();
        string before = h.Rules.getFEN();

        h.Ctl.records.bringIn(text);
        h.Settle();

        Assert.Equal(SCREEN.MessageBox, h.Ctl.screens.curScreen);
        // A refused text must leave no start position behind, or the next new game would begin
        // from it.
        Assert.Equal("", h.Ctl.records.pendingStartFen);
        Assert.Null(h.Ctl.gamesScreen.replay);
        Assert.Equal(before, h.Rules.getFEN());
    }

    [Fact]
    public void A_replay_borrows_the_board_and_gives_the_game_in_progress_back()
    {
        using var h = new SessionHarness();
        h.NewGame(MODE_TYPE.TWO_PLAYER);
        foreach (var m in new[] { "d2d4", "d7d5" }) h.Play(m);
        // Taken before the replay touches the rules, to be compared after the board is given back.
        string inProgress = h.Rules.getFEN();
        h.Ctl.quitToMainMenu();
        h.Settle();

        // Opens with e4 where the game in progress has d4, so neither position can pass for the
        // other.
        h.Ctl.records.bringIn("1. e4 e5 2. Nf3 Nc6 3. Bb5 *");
        h.Settle();
        Assert.Equal(SCREEN.Games, h.Ctl.screens.curScreen);
        Assert.StartsWith("rnbqkbnr/pppppppp/8/8/8/8/PPPPPPPP/RNBQKBNR w", h.Rules.getFEN());
        h.Ctl.gamesScreen.replayNext();
        h.Ctl.gamesScreen.replayNext();
        Assert.Equal("bp", h.Rules.whatAt("e5"));
        // The mark is read from the replay's own list; the -1 makes the check fail if the game's
        // move list is missing.
        Assert.Equal(2, h.Ctl.records.moveList == null ? -1 : ReplayMarked(h));
        h.Ctl.gamesScreen.replayLast();
        Assert.Equal("wB", h.Rules.whatAt("b5"));
        // None of the five half-moves captures, so 32 piece objects must stand; more would be
        // pieces left over from the other game.
        Assert.Equal(32, h.PieceObjects);

        // The first step back closes the replay and restores the position, the second leaves the
        // GAMES screen.
        h.Ctl.backButtonFunctions();
        Assert.Null(h.Ctl.gamesScreen.replay);
        Assert.Equal(inProgress, h.Rules.getFEN());
        h.Ctl.backButtonFunctions();
        h.Settle();
        h.ContinueSaved();
        h.Play("c2c4");
        // Only moves of the real game are in the file: nothing shown in the replay was recorded.
        Assert.Equal(["d4", "d5", "c4"], StoredGame(h).SanMoves());
    }

    static string PageText(SessionHarness h) =>
        h.Scene.Find(ScenePaths.Screen(SCREEN.Games, RecordsInterface.GameListName + "/Page"))!.GetComponent<Kestrin.Chess.Platform.UiText>()!.Text;

    [Fact]
    public void A_large_game_brought_in_is_read_while_the_frames_go_on()
    {
        using var h = new SessionHarness();
        // About 1 MB: twenty thousand short games, offered to choose from.
        string text = "[White \"First\"]\n1. d4 d5 *\n\n" + string.Concat(Enumerable.Repeat("1. e4 e5 2. Nf3 Nc6 3. Bb5 a6 *\n\n", 20000));

        // One named game stands before 20000 equal ones, which makes the 20001 entries below and
        // lets entry 0 be told from the rest.
        h.Ctl.records.bringIn(text);

        // Nothing is decided within the call: the frame that brought the text in goes on at once.
        Assert.True(h.Ctl.records.importing, "the text was read on the frame thread");
        Assert.Equal(SCREEN.MainMenu, h.Ctl.screens.curScreen);
        h.Settle();
        Assert.Equal(SCREEN.Games, h.Ctl.screens.curScreen);
        // Several games lead to a choice; a text with a single game opens its replay directly.
        Assert.True(h.Ctl.gamesScreen.choosing);
        Assert.Equal(20001, h.Ctl.gamesScreen.entries.Count);
        // The missing Black name shows as "?", two half-moves count as one move, and D00 is the
        // opening code for 1. d4 d5.
        Assert.StartsWith("First - ?  *  1 move  D00", h.Ctl.gamesScreen.entries[0].Summary);
        h.Ctl.gamesScreen.onClickGameRow(0);
        Assert.Equal("First", h.Ctl.gamesScreen.replay!.Game.Tag("White"));
    }

    /// <summary>
    /// The replay has a MoveListView of its own, apart from the one in records.moveList.
    /// </summary>
    static int ReplayMarked(SessionHarness h) =>
        h.Scene.Find(ScenePaths.Screen(SCREEN.Games, "Replay/MoveList"))!.GetComponent<MoveListView>()!.MarkedPly;

    [Fact]
    public void Play_from_here_starts_from_the_move_shown_and_not_from_a_finished_position()
    {
        using var h = new SessionHarness();
        h.Ctl.records.bringIn("1. f3 e5 2. g4 Qh4# 0-1");
        h.Settle();
        // The last position is mate, so there is nothing to play from and a message comes instead
        // of a game.
        h.Ctl.gamesScreen.replayLast();
        h.Ctl.gamesScreen.onClickPlayFromHere();
        h.Settle();
        Assert.Equal(SCREEN.MessageBox, h.Ctl.screens.curScreen);
        h.Ctl.messageBoxOnCancel();
        h.Settle();

        // One step back from the mate is the position after 2. g4, with Black to move.
        h.Ctl.gamesScreen.replayPrevious();
        h.Ctl.gamesScreen.onClickPlayFromHere();
        h.Settle();
        Assert.Equal(SCREEN.ModeTypeSelect, h.Ctl.screens.curScreen);
        h.NewGame(MODE_TYPE.TWO_PLAYER);
        Assert.StartsWith("rnbqkbnr/pppp1ppp/8/4p3/6P1/5P2/PPPPP2P/RNBQKBNR b KQkq ", h.Rules.getFEN());
        // The stored start position keeps the en passant square g3 from the g4 push, though no
        // black pawn can capture there.
        Assert.Equal("rnbqkbnr/pppp1ppp/8/4p3/6P1/5P2/PPPPP2P/RNBQKBNR b KQkq g3 0 2", StoredGame(h).StartFen);
    }

    [Fact]
    public void The_GAMES_screen_lists_the_stored_games_newest_first_and_marks_damaged_files()
    {
        using var h = new SessionHarness();
        // The files are written out of order and the newest by name isn't the last one written, so
        // neither the order of writing nor its reverse would give the expected list.
        h.Services.Games.Write("2026-12-20_10-00-00.pgn", "[White \"Ann\"]\n[Black \"Bob\"]\n[Date \"2026.12.20\"]\n1. e4 e5 2. Nf3 1-0");
        h.Services.Games.Write("2026-12-24_10-00-00.pgn", "1. e4 e5 2. Ke3 *");
        h.Services.Games.Write("2026-12-22_10-00-00.pgn", "[Date \"2026.12.22\"]\n1. d4 *");

        h.Ctl.gamesScreen.goToGames();
        // The stored games are read off the frame thread; the list says so until they are.
        Assert.True(h.Ctl.gamesScreen.readingEntries);
        Assert.Equal("Reading the stored games...", PageText(h));
        h.Settle();

        Assert.Equal("Page 1 of 1", PageText(h));
        Assert.Equal(
            ["2026-12-24_10-00-00.pgn: cannot be read", "2026.12.22  ? - ?  *  1 move", "2026.12.20  Ann - Bob  1-0  2 moves"],
            h.Ctl.gamesScreen.entries.Select(e => e.Summary));
        // The damaged file is listed but can't be opened: a click gives a message and no replay.
        h.Ctl.gamesScreen.onClickGameRow(0);
        h.Settle();
        Assert.Equal(SCREEN.MessageBox, h.Ctl.screens.curScreen);
        Assert.Null(h.Ctl.gamesScreen.replay);
    }

    [Fact]
    public void The_move_list_setting_hides_the_panel_and_is_kept()
    {
        using var h = new SessionHarness();
        h.Ctl.records.onMoveListToggle(false);
        h.Ctl.persistence.saveSettings();

        Assert.False(h.Ctl.records.moveList!.Panel.ActiveSelf);
        // The default of 1 matters: a setting that was never saved would read as 1 and fail the
        // check.
        Assert.Equal(0, h.Prefs.GetInt("moveListEnabled", 1));
    }

    [Fact]
    public void Copy_puts_the_position_and_the_game_on_the_clipboard()
    {
        using var h = new SessionHarness();
        h.NewGame(MODE_TYPE.TWO_PLAYER);
        h.Play("e2e4");

        h.Ctl.records.copyFen();
        Assert.Equal(h.Rules.getFEN().Trim(), h.Services.Clipboard.GetText());
        h.Ctl.records.copyPgn();
        // The copied game is parsed rather than compared as text, so the test doesn't depend on
        // its tags or layout.
        var copied = PgnReader.Read(h.Services.Clipboard.GetText());
        Assert.True(copied.Ok, copied.Error);
        Assert.Equal(["e4"], copied.Games[0].SanMoves());
    }

    /// <summary>Frames for up to <paramref name="seconds"/> of game time; true as soon as the banner shows the text.</summary>
    static bool BannerShows(SessionHarness h, string text, float seconds)
    {
        // Looks before each frame, so a banner that is already up counts at once. A false answer
        // comes only after the whole time has run.
        for (int i = 0; i < seconds / SessionHarness.Step; i++)
        {
            var banner = h.Ctl.dialogs;
            // The text alone isn't enough, as a hidden banner may still hold its last note.
            if (banner.notificationObj!.ActiveSelf && banner.notificationComp!.notifTextComp!.Text == text) return true;
            h.Frame();
        }
        return false;
    }

    [Fact]
    public void A_game_whose_file_cannot_be_written_says_so_once_and_again_when_it_is_saved_again()
    {
        using var h = new SessionHarness();
        // The games folder is a file: no game file can be made in it.
        string folder = Path.Combine(h.PrefsFolder, "games");
        File.WriteAllText(folder, "not a folder");
        h.Services.Games = new GameArchive(folder);
        h.NewGame(MODE_TYPE.TWO_PLAYER);

        Assert.True(BannerShows(h, GameRecords.NotSavedNote, 15f), "the player was not told the game is not saved");
        Assert.True(h.Ctl.records.savingFails);
        // Gives the first note time to go, so that the watch below would see only a new one.
        h.Frames(360);
        h.Play("e2e4");
        h.Play("e7e5");
        Assert.False(BannerShows(h, GameRecords.NotSavedNote, 8f), "the note came again for every move");

        // With the blocking file gone the folder can be made, and the next move's save succeeds.
        File.Delete(folder);
        h.Play("g1f3");
        Assert.True(BannerShows(h, GameRecords.SavedAgainNote, 15f), "the player was not told the game is saved again");
        // The two moves played while saving failed are there too, so the save after the failure
        // holds the whole game and not just the newest move.
        Assert.Equal(["e4", "e5", "Nf3"], StoredGame(h).SanMoves());
    }
}
