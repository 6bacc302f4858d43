/*
 * Runs one set of list and storage tests against two databases: the abstract class holds the
 * shared cases and gets a database through NewDatabase, which the SQLite and PostgreSQL subclasses
 * supply. A typical case starts a RunningService on that database, submits scores and reads the
 * list back as rows split into uid, name and score. Where the list cannot show enough, a case
 * counts rows through the service's store or reads the tables through StoreSql. A case that
 * restarts the service must keep the string from NewDatabase, because a second call names another
 * database. Without a PostgreSQL server NewDatabase skips the test, so the shared cases carry
 * Skippable attributes.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Text;

namespace Kestrin.Chess.HighScores.Tests;

/// <summary>The stores keep the same list: these cases run once against SQLite and once against PostgreSQL.</summary>
public sealed class SqliteScoreListTests : ScoreListTests
{
    protected override string NewDatabase() => RunningService.NewDbPath();

    [Fact]
    public async Task A_file_from_before_the_schema_version_keeps_its_scores_and_their_order()
    {
        var db = NewDatabase();
        // The scores table is made by hand, without a schema_version table, before the service
        // first opens the file. Uid 5 holds 9 points with a reached_at of 40.
        await StoreSql.ExecuteAsync(db, """
            CREATE TABLE scores (game_id INTEGER NOT NULL, uid INTEGER NOT NULL, name TEXT NOT NULL, score INTEGER NOT NULL,
                reached_at INTEGER NOT NULL, PRIMARY KEY (game_id, uid)) WITHOUT ROWID;
            CREATE INDEX scores_rank ON scores (game_id, score DESC, reached_at);
            INSERT INTO scores VALUES (26, 5, 'Old', 9, 40);
            """);
        await using var service = await RunningService.StartAsync(db);
        // An equal score of 9 leaves the order to the time it was reached, so uid 5 stays above
        // uid 6 only if the old row's time survived. The third row, -1, is a filler.
        await service.SubmitOkAsync(6, "New", 9);
        Assert.Equal(["5", "6", "-1"], (await service.ListAsync()).Take(3).Select(r => r[0]));
    }
}

/// <inheritdoc cref="SqliteScoreListTests"/>
public sealed class PostgresScoreListTests : ScoreListTests, IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so this holds the databases of
    /// one case.
    /// </summary>
    private readonly PostgresDatabases _databases = new();

    protected override string NewDatabase() => _databases.New();

    /// <summary>
    /// Runs after the test method, when its services have been disposed; the drop also closes
    /// connections still open to the database.
    /// </summary>
    public void Dispose() => _databases.Dispose();
}

/// <summary>The stored scores and the ten lines the game reads back, whichever store keeps them.</summary>
public abstract class ScoreListTests
{
    /// <summary>The database setting of a new, empty store.</summary>
    protected abstract string NewDatabase();

    /// <summary>
    /// For cases that start the service once. The database string is not kept, so a case that
    /// restarts or reads the tables by string gets its own from NewDatabase or from
    /// service.Database.
    /// </summary>
    private Task<RunningService> StartAsync() => RunningService.StartAsync(NewDatabase());

    /// <summary>
    /// Pairs of a submitted name and the name the list must show. Commas, line breaks, control and
    /// invisible characters turn into spaces, a run of them into one, and the ends are trimmed:
    /// "Ann, the Bold" loses its comma without gaining a double space. A name with nothing left
    /// becomes "Player".
    /// </summary>
    public static TheoryData<string, string> Names => new()
    {
        { "Ann, the Bold", "Ann the Bold" },
        { "line\nbreak\r\nand\rreturns", "line break and returns" },
        { "tab\there\u0007bell\u001Bescape", "tab here bell escape" },
        { "\u2028sep\u2029arated\u0085", "sep arated" },
        { "zero\u200Bwidth\u202Eflip", "zero width flip" },
        { "   padded   ", "padded" },
        { ",,,\n\n", "Player" },
        { "", "Player" },
        { new string('x', 500), new string('x', 24) },
        { "ABCDEFGHIJKLMNOPQRSTUVW😀Z", "ABCDEFGHIJKLMNOPQRSTUVW" }, // a pair that would pass 24 is left out whole
        { "Łukasz Żółć", "Łukasz Żółć" },
        // Invisible characters outside the basic plane: tag characters, musical format marks.
        { "Tag\U000E0041\U000E0042ged", "Tag ged" },
        { "\U000E0001\U000E0041\U000E007F", "Player" },
        { "\U0001D173beam\U0001D17A", "beam" },
        // Combining marks stay on a letter and go where they have nothing to sit on.
        { "\u0301\u0308\u20DD\u0489", "Player" },
        { "e\u0301clair", "e\u0301clair" },
        { "a \u0308\u0308b", "a b" },
        { "\U000E0041\u0301x", "x" },
        { "😀 ok", "😀 ok" },
    };

    [SkippableTheory]
    [MemberData(nameof(Names))]
    public async Task A_name_is_stored_so_that_it_cannot_break_the_list(string raw, string shown)
    {
        await using var service = await StartAsync();
        await service.SubmitOkAsync(1234, raw, 8);
        var list = await service.ListAsync();
        // The reply separates fields by commas and rows by lines, so a comma or line break left in
        // a name would give some row a different number of fields.
        Assert.All(list, row => Assert.Equal(3, row.Length));
        Assert.Equal(["1234", shown, "8"], list[0]);
        // Length counts UTF-16 units, in which an emoji takes two: 23 letters and an emoji make
        // 25, one too many.
        Assert.True(shown.Length <= 24);
    }

    /// <summary>
    /// The names carry quotes, statement ends and parameter markers such as $name and $1, which
    /// would change or break a statement that had the name pasted into its text.
    /// </summary>
    [SkippableTheory]
    [InlineData("x'); DROP TABLE scores;--")]
    [InlineData("\" OR 1=1 --")]
    [InlineData("$name")]
    [InlineData("$1")]
    [InlineData("Robert'); DELETE FROM scores WHERE ('1'='1")]
    public async Task An_sql_looking_name_is_stored_as_text(string name)
    {
        await using var service = await StartAsync();
        // This row is the witness: a DROP or DELETE that ran would take it away.
        await service.SubmitOkAsync(1, "First", 3);
        await service.SubmitOkAsync(2, name, 5);
        var list = await service.ListAsync();
        // The expected name is cut to 24 characters as the service does it. "x'); DROP TABLE
        // scores;--" has 25, so it loses its last dash.
        Assert.Equal(["2", name.Length > 24 ? name[..24].TrimEnd() : name, "5"], list[0]);
        Assert.Equal(["1", "First", "3"], list[1]);
        Assert.Equal(2, await service.Store.CountAsync());
    }

    [SkippableTheory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(9)]
    [InlineData(10)]
    public async Task The_list_always_has_ten_lines_padded_with_rows_nobody_owns(int stored)
    {
        await using var service = await StartAsync();
        // Uid and score rise together, so the last one submitted heads the list.
        for (int i = 0; i < stored; i++) await service.SubmitOkAsync(500 + i, "P" + i, 10 + i);
        var list = await service.ListAsync();
        for (int i = 0; i < 10; i++)
        {
            // With 9 stored, row 0 is uid 500 + 9 - 1 - 0 = 508, row 8 is uid 500 and row 9 is the
            // filler.
            if (i < stored) Assert.Equal((500 + stored - 1 - i).ToString(), list[i][0]);
            else Assert.Equal(TopTenText.EmptyLine.Split(','), list[i]);
        }
    }

    [SkippableFact]
    public async Task One_row_per_installation_keeps_its_highest_score_and_its_latest_name()
    {
        await using var service = await StartAsync();
        // The scores run 5, 3, 9, 2. The 9 raises the stored score and the final 2 does not lower
        // it, yet that last submission still changes the name.
        await service.SubmitOkAsync(77, "Early", 5);
        await service.SubmitOkAsync(77, "Lower", 3);
        await service.SubmitOkAsync(77, "Higher", 9);
        await service.SubmitOkAsync(77, "Renamed", 2);
        Assert.Equal(1, await service.Store.CountAsync());
        Assert.Equal(["77", "Renamed", "9"], (await service.ListAsync())[0]);
    }

    [SkippableFact]
    public async Task Concurrent_submissions_keep_every_installation_and_each_ones_highest_score()
    {
        await using var service = await StartAsync();
        // 40 installations, each sending its scores 1..12 in a shuffled order from parallel clients.
        var random = new Random(20261225);
        // 40 times 12 gives 480 submissions. OrderBy draws one random key per element, so this is
        // a shuffle, and the seed repeats it from run to run; the interleaving of the parallel
        // clients still varies.
        var work = Enumerable.Range(1, 40).SelectMany(uid => Enumerable.Range(1, 12).Select(score => (uid, score)))
            .OrderBy(_ => random.Next()).ToArray();
        // Up to 16 run at once, so two scores of one uid can overlap. A store that read the old
        // score and wrote the new one in separate, unguarded steps could let a lower score replace
        // a higher one.
        await Parallel.ForEachAsync(work, new ParallelOptions { MaxDegreeOfParallelism = 16 },
            async (w, _) => await service.SubmitOkAsync(w.uid, "P" + w.uid, w.score));
        // The list shows ten rows, too few for 40 installations, so the table itself is read.
        var stored = await StoreSql.ScoresAsync(service.Database, RunningService.Game);
        Assert.Equal(40, stored.Count);
        Assert.All(stored.Values, score => Assert.Equal(12, score));
    }

    [SkippableFact]
    public async Task The_best_ten_are_answered_best_first_ties_to_who_reached_the_score_first()
    {
        await using var service = await StartAsync();
        // Each uid from 1 to 12 scores its own number, so uid 12 is the first to reach 12 points.
        for (int uid = 1; uid <= 12; uid++) await service.SubmitOkAsync(uid, "P" + uid, uid);
        // 20 and 21 both reach 12 after uid 12 did; 21 gets there before 20 does.
        await service.SubmitOkAsync(21, "Second", 12);
        // Uid 20 goes through 11 first, so its place depends on when it reached 12 and not on when
        // it first appeared: it ends below uid 21.
        await service.SubmitOkAsync(20, "Third", 11);
        await service.SubmitOkAsync(20, "Third", 12);
        // Resubmitting the same score does not count as reaching it again.
        await service.SubmitOkAsync(12, "P12", 12);
        // Fourteen installations are stored and ten lines answered, so uids 1 to 4 drop off the
        // end.
        var list = await service.ListAsync();
        Assert.Equal(["12", "21", "20", "11", "10", "9", "8", "7", "6", "5"], list.Select(r => r[0]));
        Assert.Equal(["12", "12", "12", "11", "10", "9", "8", "7", "6", "5"], list.Select(r => r[2]));
    }

    [SkippableFact]
    public async Task Games_keep_separate_lists()
    {
        await using var service = await StartAsync();
        await service.SubmitOkAsync(1, "Chess", 4);
        // The score of 6 beats the 4 in the default game, so uid 2 would head that list if the two
        // were mixed. The empty block just disposes the response.
        using (await service.SubmitAsync(2, "Other", 6, game: 27)) { }
        Assert.Equal("1", (await service.ListAsync())[0][0]);
        Assert.Equal("2", (await service.ListAsync(27))[0][0]);
    }

    [SkippableFact]
    public async Task A_restart_of_the_service_loses_nothing()
    {
        var db = NewDatabase();
        string[][] before;
        // The block disposes the first service before the second opens the same database.
        await using (var first = await RunningService.StartAsync(db))
        {
            // The scores are 2, 3, 1, 2, 3, 1 for uids 1 to 6: three pairs of ties, so the
            // comparison after the restart also covers the order within a tie.
            for (int uid = 1; uid <= 6; uid++) await first.SubmitOkAsync(uid, "P" + uid, uid % 3 + 1);
            before = await first.ListAsync();
        }
        await using var second = await RunningService.StartAsync(db);
        Assert.Equal(before, await second.ListAsync());
        Assert.Equal(6, await second.Store.CountAsync());
        // The order of who reached a score first survives too: a newcomer with an equal score goes below.
        await second.SubmitOkAsync(99, "Late", 3);
        var after = await second.ListAsync();
        // Uids 2 and 5 already held 3 points, so 99 comes third.
        Assert.Equal(["2", "5", "99"], after.Take(3).Select(r => r[0]));
    }

    [SkippableFact]
    public async Task A_database_of_a_newer_schema_is_left_alone_and_the_start_refused()
    {
        var db = NewDatabase();
        // The first start creates the schema and one row, and the service is disposed before the
        // version is edited underneath it.
        await using (var first = await RunningService.StartAsync(db)) await first.SubmitOkAsync(5, "Kept", 7);
        await StoreSql.ExecuteAsync(db, "UPDATE schema_version SET version = 99");
        var e = await Assert.ThrowsAsync<HighScoresConfigException>(() => RunningService.StartAsync(db));
        Assert.Contains("schema version 99", e.Message);
        // Read straight from the table, since no service will start on this database; the row must
        // have survived the refused start.
        Assert.Equal(new Dictionary<long, long> { [5] = 7 }, await StoreSql.ScoresAsync(db, RunningService.Game));
    }

    [SkippableFact]
    public async Task An_unknown_game_answers_ten_empty_rows_and_a_malformed_one_is_not_found()
    {
        await using var service = await StartAsync();
        Assert.All(await service.ListAsync(999), row => Assert.Equal(TopTenText.EmptyLine.Split(','), row));
        // An unknown number is a valid game with no scores, while an id that is not a number
        // matches nothing and gets 404.
        using var r = await service.Http.GetAsync("scores/26;DROP");
        Assert.Equal(HttpStatusCode.NotFound, r.StatusCode);
    }

    [SkippableFact]
    public async Task The_health_check_answers_from_the_store()
    {
        await using var service = await StartAsync();
        using var r = await service.Http.GetAsync("healthz");
        Assert.Equal(HttpStatusCode.OK, r.StatusCode);
        Assert.Equal("ok", await r.Content.ReadAsStringAsync());
    }

    [SkippableFact]
    public async Task A_kill_of_the_service_during_a_burst_loses_no_submission_answered_OK()
    {
        var db = NewDatabase();
        // Sixteen clients add to this from different threads, hence a concurrent collection.
        var acknowledged = new ConcurrentBag<int>();
        var (process, address) = await ServiceProcess.StartAsync(db);
        await using (process)
        {
            using var http = new HttpClient { BaseAddress = address, Timeout = TimeSpan.FromSeconds(10) };
            using var stop = new CancellationTokenSource();
            int next = 0;
            var clients = Enumerable.Range(0, 16).Select(_ => Task.Run(async () =>
            {
                while (!stop.IsCancellationRequested)
                {
                    // The shared counter gives out each uid once, so no two submissions touch the
                    // same row and a missing one cannot be hidden by another.
                    int uid = Interlocked.Increment(ref next);
                    try
                    {
                        // The score follows from the uid, so the check at the end can work it out
                        // again: uid 999 sends 1000 and uid 1000 sends 1.
                        using var body = new StringContent(RunningService.FormBody(uid, "Burst", uid % 1000 + 1), Encoding.ASCII, "application/x-www-form-urlencoded");
                        using var r = await http.PostAsync("submit", body);
                        // Counted after the whole reply has been read. A submission stored but not
                        // yet answered is left out, and the test accepts it either way.
                        if (r.StatusCode == HttpStatusCode.OK && await r.Content.ReadAsStringAsync() == "OK") acknowledged.Add(uid);
                    }
                    catch (Exception e) when (e is HttpRequestException or TaskCanceledException or IOException)
                    {
                        // The connection died with the process: not answered, so not owed.
                    }
                }
            })).ToArray();
            // Kill in the middle of the burst, with requests in flight.
            var until = DateTime.UtcNow.AddSeconds(60);
            while (acknowledged.Count < 400 && DateTime.UtcNow < until) await Task.Delay(5);
            // The kill comes before the stop signal, because stopping the clients first would let
            // their open requests finish and leave nothing in flight.
            process.KillHard();
            stop.Cancel();
            // The clients must have ended before the bag is counted, or late additions could
            // change it during the checks.
            await Task.WhenAll(clients);
        }
        // The wait above also ends after 60 seconds, so this makes sure the burst was large enough
        // to mean something.
        Assert.True(acknowledged.Count >= 400, $"only {acknowledged.Count} answered before the kill");

        // A new instance starts on what the killed one left, and every answered submission is there.
        var (again, _) = await ServiceProcess.StartAsync(db);
        await using (again)
        {
            var stored = await StoreSql.ScoresAsync(db, RunningService.Game);
            // Rows without an acknowledgement are ignored; an acknowledged uid fails if it is
            // missing or has another score.
            var lost = acknowledged.Where(uid => !stored.TryGetValue(uid, out var score) || score != uid % 1000 + 1).ToArray();
            Assert.True(lost.Length == 0, $"{lost.Length} of {acknowledged.Count} acknowledged submissions lost, such as {string.Join(", ", lost.Take(5))}");
        }
    }
}
