namespace Kestrin.Chess.HighScores.Tests;

/// <summary>The stored scores and the ten lines the game reads back.</summary>
public sealed class ListTests
{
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
    };

    [Theory]
    [MemberData(nameof(Names))]
    public async Task A_name_is_stored_so_that_it_cannot_break_the_list(string raw, string shown)
    {
        await using var service = await RunningService.StartAsync();
        await service.SubmitOkAsync(1234, raw, 8);
        var list = await service.ListAsync();
        Assert.All(list, row => Assert.Equal(3, row.Length));
        Assert.Equal(["1234", shown, "8"], list[0]);
        Assert.True(shown.Length <= 24);
    }

    [Theory]
    [InlineData("x'); DROP TABLE scores;--")]
    [InlineData("\" OR 1=1 --")]
    [InlineData("$name")]
    [InlineData("Robert'); DELETE FROM scores WHERE ('1'='1")]
    public async Task An_sql_looking_name_is_stored_as_text(string name)
    {
        await using var service = await RunningService.StartAsync();
        await service.SubmitOkAsync(1, "First", 3);
        await service.SubmitOkAsync(2, name, 5);
        var list = await service.ListAsync();
        Assert.Equal(["2", name.Length > 24 ? name[..24].TrimEnd() : name, "5"], list[0]);
        Assert.Equal(["1", "First", "3"], list[1]);
        Assert.Equal(2, await service.Store.CountAsync());
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(9)]
    [InlineData(10)]
    public async Task The_list_always_has_ten_lines_padded_with_rows_nobody_owns(int stored)
    {
        await using var service = await RunningService.StartAsync();
        for (int i = 0; i < stored; i++) await service.SubmitOkAsync(500 + i, "P" + i, 10 + i);
        var list = await service.ListAsync();
        for (int i = 0; i < 10; i++)
        {
            if (i < stored) Assert.Equal((500 + stored - 1 - i).ToString(), list[i][0]);
            else Assert.Equal(ScoreStore.EmptyLine.Split(','), list[i]);
        }
    }

    [Fact]
    public async Task One_row_per_installation_keeps_its_highest_score_and_its_latest_name()
    {
        await using var service = await RunningService.StartAsync();
        await service.SubmitOkAsync(77, "Early", 5);
        await service.SubmitOkAsync(77, "Lower", 3);
        await service.SubmitOkAsync(77, "Higher", 9);
        await service.SubmitOkAsync(77, "Renamed", 2);
        Assert.Equal(1, await service.Store.CountAsync());
        Assert.Equal(["77", "Renamed", "9"], (await service.ListAsync())[0]);
    }

    [Fact]
    public async Task The_best_ten_are_answered_best_first_ties_to_who_reached_the_score_first()
    {
        await using var service = await RunningService.StartAsync();
        for (int uid = 1; uid <= 12; uid++) await service.SubmitOkAsync(uid, "P" + uid, uid);
        // 20 and 21 both reach 12 after uid 12 did; 21 gets there before 20 does.
        await service.SubmitOkAsync(21, "Second", 12);
        await service.SubmitOkAsync(20, "Third", 11);
        await service.SubmitOkAsync(20, "Third", 12);
        // Resubmitting the same score does not count as reaching it again.
        await service.SubmitOkAsync(12, "P12", 12);
        var list = await service.ListAsync();
        Assert.Equal(["12", "21", "20", "11", "10", "9", "8", "7", "6", "5"], list.Select(r => r[0]));
        Assert.Equal(["12", "12", "12", "11", "10", "9", "8", "7", "6", "5"], list.Select(r => r[2]));
    }

    [Fact]
    public async Task Games_keep_separate_lists()
    {
        await using var service = await RunningService.StartAsync();
        await service.SubmitOkAsync(1, "Chess", 4);
        using (await service.SubmitAsync(2, "Other", 6, game: 27)) { }
        Assert.Equal("1", (await service.ListAsync())[0][0]);
        Assert.Equal("2", (await service.ListAsync(27))[0][0]);
    }

    [Fact]
    public async Task A_restart_of_the_service_loses_nothing()
    {
        var db = RunningService.NewDbPath();
        string[][] before;
        await using (var first = await RunningService.StartAsync(db))
        {
            for (int uid = 1; uid <= 6; uid++) await first.SubmitOkAsync(uid, "P" + uid, uid % 3 + 1);
            before = await first.ListAsync();
        }
        await using var second = await RunningService.StartAsync(db);
        Assert.Equal(before, await second.ListAsync());
        Assert.Equal(6, await second.Store.CountAsync());
        // The order of who reached a score first survives too: a newcomer with an equal score goes below.
        await second.SubmitOkAsync(99, "Late", 3);
        var after = await second.ListAsync();
        Assert.Equal(["2", "5", "99"], after.Take(3).Select(r => r[0]));
    }

    [Fact]
    public async Task An_unknown_game_answers_ten_empty_rows_and_a_malformed_one_is_not_found()
    {
        await using var service = await RunningService.StartAsync();
        Assert.All(await service.ListAsync(999), row => Assert.Equal(ScoreStore.EmptyLine.Split(','), row));
        using var r = await service.Http.GetAsync("scores/26;DROP");
        Assert.Equal(System.Net.HttpStatusCode.NotFound, r.StatusCode);
    }
}
