/*
 * Runs the high-score client of a game against an HTTP server on loopback whose answers each test
 * scripts. The constructor starts the server, which at first answers every request with a ten-row
 * list, and writes its address into a settings file in a temporary folder; Start then opens a game
 * on that folder with seeded preferences. A test may change AnswerFor, drives the client and lets
 * it run until idle, then looks at the requests the server received or at what the screen shows.
 */
using System.Diagnostics;
using System.Globalization;
using Kestrin.Chess.Platform;

namespace Kestrin.Chess.Game.Tests.Online;

/// <summary>The high-score client of the game against a scripted server on loopback.</summary>
[Collection(RealTimeCollection.Name)]
public sealed class HighScoresClientTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test, so each has its own folder and server and no
    /// preferences carry over.
    /// </summary>
    private readonly string _prefs = Directory.CreateTempSubdirectory("kestrin-hsc-").FullName;
    private readonly ScriptedHttpServer _server;

    public HighScoresClientTests()
    {
        // The server comes first, because its address goes into the settings file.
        _server = new ScriptedHttpServer(_ => Answer.Text(HighScoresHarness.TopTen()));
        HighScoresHarness.WriteSettings(_prefs, _server.BaseUrl);
    }

    public void Dispose()
    {
        _server.Dispose();
        // A file still held open must not turn a finished test into a failure; the folder then
        // stays in the temporary directory.
        try { Directory.Delete(_prefs, true); } catch (IOException) { }
    }

    /// <summary>
    /// Opens a game on the test's folder after seeding its preferences. A null uid leaves the id
    /// unset, so that the client has to draw one.
    /// </summary>
    private HighScoresHarness Start(string? uid = "4242", int wins = 0, string name = "Alice") =>
        new(_prefs, p =>
        {
            if (uid != null) p.SetString("ktUniqueUID", uid);
            p.SetInt("totalGamesWonVsCPU", wins);
            p.SetString("playerNames0", name);
        });

    /// <summary>
    /// Filtered anew on each read, so a test sees the requests received up to that moment.
    /// </summary>
    private ReceivedRequest[] Posts => _server.Received.Where(r => r.Method == "POST").ToArray();
    private ReceivedRequest[] Gets => _server.Received.Where(r => r.Method == "GET").ToArray();

    [Fact]
    public void The_first_start_draws_an_id_stores_it_at_once_and_later_starts_reuse_it()
    {
        string first;
        using (var game = Start(uid: null))
        {
            first = game.Shell.Prefs.GetString("ktUniqueUID");
            // NumberStyles.None takes digits only: a sign or a space would fail.
            Assert.True(int.TryParse(first, NumberStyles.None, CultureInfo.InvariantCulture, out int id), first);
            Assert.InRange(id, 0, ktHighScoresScript.UID_BOUND - 1);
            // Read while the game is still running, so the id must have been saved when drawn and
            // not at shutdown.
            Assert.Contains(first, File.ReadAllText(Path.Combine(_prefs, PreferenceStore.FileName)));
        }
        // No seeding this time: the id has to come from the stored file.
        using var again = new HighScoresHarness(_prefs);
        Assert.Equal(first, again.Shell.Prefs.GetString("ktUniqueUID"));
        again.Client.submitScore(1, "Bob");
        again.Idle();
        Assert.Equal(first, Posts.Single().Form.Single(f => f.Key == "uid").Value);
    }

    [Fact]
    public void A_submission_sends_the_form_fields_in_order_then_fetches_the_list_of_this_game()
    {
        using var game = Start();
        game.Client.submitScore(7, "Alice");
        game.Idle();
        // Order matters in this comparison: the same fields in another order would fail.
        Assert.Equal(
            [new("secretKey", HighScoresHarness.Key), new("playerName", "Alice"), new("gameScore", "7"), new("gameId", "26"), new("uid", "4242")],
            Posts.Single().Form);
        Assert.Equal("/submit", Posts.Single().Path);
        Assert.Equal("/scores/26", Gets.Single().Path);
        Assert.True(game.ListShown);
    }

    [Fact]
    public void An_empty_name_is_submitted_and_shown_as_Player()
    {
        // The stored name is empty as well, so the form field and the extra row each need the
        // replacement.
        using var game = Start(name: "");
        game.Client.submitScore(3, "");
        game.Idle();
        Assert.Equal("Player", Posts.Single().Form.Single(f => f.Key == "playerName").Value);
        Assert.True(game.OutPlaceShown);
        Assert.Equal("Player", game.OutPlaceText("Name"));
    }

    [Fact]
    public void A_score_that_would_not_enter_the_list_sends_nothing_and_only_redraws()
    {
        using var game = Start();
        // The fetch teaches the client the tenth score, 25, against which submitScore then
        // decides.
        game.Fetch();
        Assert.Single(Gets);
        game.Client.submitScore(25, "Alice"); // equal to the tenth place is not above it
        game.Idle();
        Assert.Empty(Posts);
        // Still the one request from Fetch: the list already held is drawn again.
        Assert.Single(Gets);
        Assert.True(game.ListShown);
        Assert.Equal("25", game.OutPlaceText("Score"));
        game.Client.submitScore(26, "Alice");
        game.Idle();
        Assert.Single(Posts);
    }

    [Fact]
    public void After_a_failed_fetch_a_submission_that_sends_nothing_still_fetches_again()
    {
        using var game = Start();
        _server.AnswerFor = _ => Answer.Text("");
        game.Fetch();
        Assert.True(game.ErrorShown);
        Assert.StartsWith("Could not load the high scores.", game.ErrorMessage);
        // Before any good fetch the known tenth score is 0: a score of 0 sends nothing but refetches.
        _server.AnswerFor = _ => Answer.Text(HighScoresHarness.TopTen());
        game.Client.submitScore(0, "Alice");
        game.Idle();
        Assert.Empty(Posts);
        Assert.Equal(2, Gets.Length);
        Assert.True(game.ListShown);
    }

    [Fact]
    public void A_failed_submission_is_only_logged_and_the_list_is_fetched_anyway()
    {
        using var game = Start();
        // Only the submission is refused; the list request still gets a good answer.
        _server.AnswerFor = r => r.Method == "POST" ? Answer.Text("forbidden", 403) : Answer.Text(HighScoresHarness.TopTen());
        game.Client.submitScore(5, "Alice");
        game.Idle();
        Assert.Contains(game.Log.Lines, l => l.Contains("submit failed: HTTP 403", StringComparison.Ordinal));
        Assert.Single(Gets);
        Assert.True(game.ListShown);
    }

    /// <summary>
    /// Each reply breaks at least one rule for a good list: exactly ten rows, three fields, a
    /// whole-number score, or the size limit. The first string only labels the case in a failure
    /// message.
    /// </summary>
    public static TheoryData<string, string> BadReplies => new()
    {
        { "nine lines", HighScoresHarness.List(9, 8, 7, 6, 5, 4, 3, 2, 1) },
        { "eleven lines", HighScoresHarness.List(11, 10, 9, 8, 7, 6, 5, 4, 3, 2, 1) },
        { "empty", "" },
        { "only white space", " \n\n \t" },
        { "a line of two fields", HighScoresHarness.TopTen().Replace("1005,Name5,30", "1005,30", StringComparison.Ordinal) },
        { "a score that is not a number", HighScoresHarness.TopTen().Replace("Name10,25", "Name10,lots", StringComparison.Ordinal) },
        { "a fraction for a score", HighScoresHarness.TopTen().Replace("Name3,32", "Name3,3.5", StringComparison.Ordinal) },
        { "an html page", "<html><body>502 Bad Gateway</body></html>" },
        { "ten lines over 64 KiB", HighScoresHarness.TopTen().Replace("Name1,", new string('n', 64 * 1024) + ",", StringComparison.Ordinal) },
    };

    [Theory]
    [MemberData(nameof(BadReplies))]
    public void A_reply_that_is_not_ten_rows_of_id_name_and_score_shows_the_error(string what, string reply)
    {
        using var game = Start();
        _server.AnswerFor = _ => Answer.Text(reply);
        game.Fetch();
        Assert.True(game.ErrorShown, what);
        Assert.False(game.ListShown);
        Assert.False(game.Loading);
        Assert.False(game.OutPlaceShown);
    }

    [Fact]
    public void A_bad_reply_keeps_nothing_of_itself_and_the_known_tenth_score_stays()
    {
        using var game = Start();
        game.Fetch();
        // Rows that can be read come before the first broken one, so a client that took rows over
        // as it read them would show or keep part of this list.
        _server.AnswerFor = _ => Answer.Text(HighScoresHarness.List(90, 80, 70, 60, 50, 40, 30, 20, 10).Replace("\n", "\nx,y,nope\n", StringComparison.Ordinal));
        game.Fetch();
        Assert.True(game.ErrorShown);
        // A score of 26 still counts as above the tenth place of the last good list.
        _server.AnswerFor = _ => Answer.Text(HighScoresHarness.TopTen());
        game.Client.submitScore(26, "Alice");
        game.Idle();
        Assert.Single(Posts);
        Assert.Equal("Name1", game.RowText(0, "Name"));
    }

    [Theory]
    [InlineData(500)]
    [InlineData(403)]
    [InlineData(404)]
    public void A_well_formed_list_with_an_error_status_shows_the_error(int status)
    {
        using var game = Start();
        // The body alone would pass; the status has to be enough to reject it.
        _server.AnswerFor = _ => Answer.Text(HighScoresHarness.TopTen(), status);
        game.Fetch();
        Assert.True(game.ErrorShown);
    }

    [Fact]
    public void A_dropped_connection_or_a_stopped_server_shows_the_error()
    {
        using var game = Start();
        _server.AnswerFor = _ => Answer.Drop;
        game.Fetch();
        Assert.True(game.ErrorShown);
        _server.AnswerFor = _ => Answer.Text(HighScoresHarness.TopTen());
        game.Fetch();
        Assert.True(game.ListShown);
        // The test's own Dispose stops the server a second time, so ScriptedHttpServer.Dispose
        // must allow repeated calls.
        _server.Dispose();
        game.Fetch();
        Assert.True(game.ErrorShown);
    }

    [Fact]
    public void A_reply_just_under_64_KiB_is_still_read()
    {
        using var game = Start();
        string list = HighScoresHarness.TopTen();
        // Bytes left up to the limit. Adding that many spaces makes the reply exactly 65,536
        // bytes, so that size must still be accepted.
        int room = 64 * 1024 - System.Text.Encoding.UTF8.GetByteCount(list);
        // The comma in the search text keeps Name10 from matching, which would add the padding
        // twice.
        _server.AnswerFor = _ => Answer.Text(list.Replace("Name1,", "Name1" + new string(' ', room) + ",", StringComparison.Ordinal));
        game.Fetch();
        Assert.True(game.ListShown);
        Assert.Equal("Name1", game.RowText(0, "Name"));
    }

    [Fact]
    public void A_list_request_that_does_not_end_within_ten_seconds_is_a_network_error()
    {
        using var game = Start();
        _server.AnswerFor = _ => Answer.Hang;
        // The timeout is measured in real time, so this test takes at least as long as the timeout
        // to run.
        var clock = Stopwatch.StartNew();
        game.Client.getScores();
        // Shortly before the limit the request must still be pending, which rules out a timeout
        // that is too short.
        game.PumpUntil(() => clock.Elapsed.TotalSeconds >= 9.5, 12);
        Assert.True(game.Loading);
        Assert.False(game.ErrorShown);
        game.PumpUntil(() => game.ErrorShown, 5);
        // The 2.5 seconds above the limit leave room for delays in noticing the timeout; nothing
        // is allowed below it.
        Assert.InRange(clock.Elapsed.TotalSeconds, ktHighScoresScript.REQUEST_TIMEOUT_SECONDS, ktHighScoresScript.REQUEST_TIMEOUT_SECONDS + 2.5);
        Assert.False(game.Loading);
    }

    [Fact]
    public void While_the_list_loads_only_the_loading_indicator_shows()
    {
        using var game = Start();
        // An answer that never comes holds the client in the loading state while it is examined.
        _server.AnswerFor = _ => Answer.Hang;
        game.Client.getScores();
        game.Shell.Frame();
        Assert.True(game.Loading);
        Assert.False(game.ListShown);
        Assert.False(game.ErrorShown);
        Assert.False(game.OutPlaceShown);
    }

    [Fact]
    public void The_own_row_in_fourth_place_turns_green_carries_the_label_and_is_scrolled_to()
    {
        using var game = Start(uid: "4242");
        var panelAtRest = game.PanelRect.OffsetMin;
        _server.AnswerFor = _ => Answer.Text(HighScoresHarness.TopTen("4242", 3));
        game.Fetch();
        Assert.True(game.ListShown);
        Assert.Equal(ktHighScoresScript.OWN_ROW_COLOR, game.RowColor(3));
        Assert.All(Enumerable.Range(0, 10).Where(n => n != 3), n => Assert.Equal(ktHighScoresScript.OTHER_ROW_COLOR, game.RowColor(n)));
        Assert.Same(game.Row(3), game.YouLabel.Parent);
        Assert.True(game.YouLabel.ActiveSelf);
        // The list scrolls by (3 - 1) x 80 = 160 for row index 3, which leaves the row above the
        // own one in view.
        Assert.Equal(160f, game.ContentsRect.AnchoredPosition.Y);
        Assert.False(game.OutPlaceShown);
        Assert.Equal(panelAtRest, game.PanelRect.OffsetMin);
        Assert.Equal("Me", game.RowText(3, "Name"));
        Assert.Equal("Name10", game.RowText(9, "Name"));
        Assert.Equal("25", game.RowText(9, "Score"));
    }

    [Fact]
    public void A_player_outside_the_ten_sees_the_extra_row_with_the_estimated_rank_and_the_panel_makes_room()
    {
        using var game = Start(uid: "4242", wins: 20, name: "Alice");
        var panelAtRest = game.PanelRect.OffsetMin;
        game.Fetch();
        Assert.True(game.OutPlaceShown);
        Assert.Equal("627", game.OutPlaceText("Rank/Text"));
        Assert.Equal("Alice", game.OutPlaceText("Name"));
        Assert.Equal("20", game.OutPlaceText("Score"));
        // OffsetMin moves by 82 in y, the distance between two rows, to make room for the extra
        // one.
        Assert.Equal(new Vector2(panelAtRest.X, panelAtRest.Y + 82f), game.PanelRect.OffsetMin);
        Assert.False(game.YouLabel.ActiveSelf);
        // The row must show what the method returns for the same score.
        Assert.Equal("627", game.Client.calculateOutPlaceRank());

        // Entering the list later puts the panel back and hides the extra row.
        _server.AnswerFor = _ => Answer.Text(HighScoresHarness.TopTen("4242", 0));
        // 35 is above the tenth score, so it is posted, and the list fetched after it holds the
        // own id in the first row.
        game.Client.submitScore(35, "Alice");
        game.Idle();
        Assert.False(game.OutPlaceShown);
        Assert.Equal(panelAtRest, game.PanelRect.OffsetMin);
        Assert.Equal(ktHighScoresScript.OWN_ROW_COLOR, game.RowColor(0));
    }

    [Fact]
    public void A_scroll_past_the_last_row_eases_back_and_the_wheel_scrolls_within_the_list()
    {
        using var game = Start(uid: "4242");
        _server.AnswerFor = _ => Answer.Text(HighScoresHarness.TopTen("4242", 9));
        game.Shell.Ctl.goToHighScores();
        game.Shell.Settle();
        game.Idle();
        var area = game.Obj("ScrollArea").GetComponent<UiRect>()!;
        // The furthest the contents can scroll: their height less that of the visible area.
        float bottom = game.ContentsRect.Height - area.Height;
        Assert.InRange(bottom, 1f, 8 * 80f - 1f); // the own row's place (8 x 80) is past the end
        game.Shell.Frames(60);
        Assert.Equal(bottom, game.ContentsRect.AnchoredPosition.Y);

        var over = area.ScreenRect.Center;
        game.Shell.Frame(i => { i.PointerPosition = over; i.Wheel = 1f; });
        // One notch of the wheel moves the list by 82, the distance between rows.
        Assert.Equal(bottom - 82f, game.ContentsRect.AnchoredPosition.Y);
        // Ten more notches ask for 820, while bottom is below 640, so the scroll has to come to
        // rest at the top, 0.
        for (int k = 0; k < 10; k++) game.Shell.Frame(i => { i.PointerPosition = over; i.Wheel = 1f; });
        game.Shell.Frames(60);
        Assert.Equal(0f, game.ContentsRect.AnchoredPosition.Y);
    }

    [Fact]
    public void The_rows_are_laid_out_with_ranks_medals_for_the_first_three_and_names_moved_right()
    {
        using var game = Start();
        game.Shell.Frame(); // removed medals are gone at the end of a frame
        var medals = HighScoresHarness.MedalPaths.Select(p => game.Shell.Services.Assets.Get<Picture>(p)!).ToArray();
        // Rows start 82 apart, so the tenth starts at 738 and a height of 818 leaves it 80.
        Assert.Equal(818f, game.ContentsRect.SizeDelta.Y);
        for (int n = 0; n < 10; n++)
        {
            var row = game.Row(n);
            Assert.Equal((n + 1).ToString(CultureInfo.InvariantCulture), row.Find("Rank/Text")!.GetComponent<UiText>()!.Text);
            Assert.Equal(-82f * n, row.GetComponent<UiRect>()!.AnchoredPosition.Y);
            var medal = row.Find("Medal");
            float nameX = row.Find("Name")!.GetComponent<UiRect>()!.OffsetMin.X;
            if (n <= 2)
            {
                Assert.NotNull(medal);
                // Same compares references, so each medal must use the registered picture itself,
                // in the order of MedalPaths.
                Assert.Same(medals[n], medal!.GetComponent<UiImage>()!.Picture);
                Assert.Equal(Color.White, medal.GetComponent<UiImage>()!.Color);
                Assert.Equal(150f, nameX);
            }
            else
            {
                Assert.Null(medal);
                Assert.Equal(102f, nameX);
            }
        }
    }

    [Theory]
    [InlineData(false, false, "", true)]       // no server at all
    [InlineData(true, false, "POST", true)]    // only the submit address: the list cannot be fetched
    [InlineData(false, true, "GET", false)]    // only the list address: nothing to submit to, the list shows
    public void A_missing_address_gets_no_request_is_logged_once_and_the_list_fails_without_it(
        bool submitAddress, bool scoresAddress, string sent, bool errorShown)
    {
        string file = Path.Combine(_prefs, HighScoresSettings.FileName);
        // A deleted file stands for no server; with one address missing the file stays and holds
        // an empty text for it.
        if (!submitAddress && !scoresAddress) File.Delete(file);
        else File.WriteAllText(file, System.Text.Json.JsonSerializer.Serialize(new
        {
            submitUrl = submitAddress ? _server.BaseUrl + "submit" : "",
            scoresUrl = scoresAddress ? _server.BaseUrl + "scores/" : "",
            secretKey = HighScoresHarness.Key,
        }));
        using var game = Start();
        game.Client.submitScore(3, "Alice");
        game.Idle();
        // A second use of the client, so that the single log line below shows the notice is not
        // repeated.
        game.Fetch();

        Assert.Equal(errorShown, game.ErrorShown);
        // Without a server the list says so and how to set one up, rather than blaming the connection, and no badge invites to it.
        if (errorShown) Assert.StartsWith("No high-score server is configured.", game.ErrorMessage);
        Assert.False(game.Shell.Find("Canvas/AllParent/MainMenu/HighScoresBtn/Badge").ActiveSelf);
        // Distinct methods joined: the empty text means no request at all, and POST alone means
        // the list was not asked for.
        Assert.Equal(sent, string.Concat(_server.Received.Select(r => r.Method).Distinct()));
        Assert.Single(game.Log.Lines, l => l.Contains("no high-score server is configured", StringComparison.Ordinal));
        // An empty address counts as not configured, not as a malformed one.
        Assert.DoesNotContain(game.Log.Lines, l => l.Contains("not an http address", StringComparison.Ordinal));
    }

    [Fact]
    public void The_key_is_not_logged_even_when_the_service_echoes_it()
    {
        using var game = Start();
        // The submission's answer repeats the whole form, key included, with an error status; the
        // list's answer is no valid list either. Both failures give the client a chance to log the
        // text it got.
        _server.AnswerFor = r => r.Method == "POST" ? Answer.Text("got " + r.Body, 400) : Answer.Text("echo " + r.Path);
        game.Client.submitScore(9, "Alice");
        game.Idle();
        Assert.Contains(game.Log.Lines, l => l.Contains("submit failed", StringComparison.Ordinal));
        Assert.DoesNotContain(game.Log.Lines, l => l.Contains(HighScoresHarness.Key, StringComparison.Ordinal));
    }

    [Fact]
    public void Opening_the_screen_fetches_the_list_and_hides_the_badge()
    {
        using var game = Start(name: "Alice");
        var badge = game.Shell.Find("Canvas/AllParent/MainMenu/HighScoresBtn/Badge");
        Assert.True(badge.ActiveSelf);
        game.Shell.Ctl.goToHighScores();
        game.Shell.Settle();
        game.Idle();
        Assert.Equal(SCREEN.HighScores, game.Shell.Ctl.screens.curScreen);
        Assert.False(badge.ActiveSelf);
        // Opening the screen makes one request, not one per frame.
        Assert.Single(Gets);
        Assert.True(game.ListShown);
        Assert.Equal(1f, game.Shell.Ctl.screens.gameNameTargetPos);
    }

    [Fact]
    public void The_badge_is_hidden_at_start_when_player_one_has_no_name()
    {
        using var game = Start(name: "");
        Assert.False(game.Shell.Find("Canvas/AllParent/MainMenu/HighScoresBtn/Badge").ActiveSelf);
    }

    [Fact]
    public void A_finished_game_hands_the_total_of_won_games_and_player_one_to_the_client()
    {
        using var game = Start(name: "Alice");
        // The score sent is the sum of both counts, 4 + 2 = 6.
        game.Shell.Ctl.statistics.totalGamesWonVsCPU = 4;
        game.Shell.Ctl.statistics.totalGamesWonVsHuman = 2;
        game.Shell.Ctl.highScores.submitWonGamesToHighScores();
        game.Idle();
        var form = Posts.Single().Form.ToDictionary(f => f.Key, f => f.Value);
        Assert.Equal("6", form["gameScore"]);
        Assert.Equal("Alice", form["playerName"]);
    }
}
