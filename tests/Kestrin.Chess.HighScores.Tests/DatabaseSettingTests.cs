using Npgsql;

namespace Kestrin.Chess.HighScores.Tests;

/// <summary>HIGHSCORES_DB names either an SQLite file or a PostgreSQL server; a misreading would put the scores elsewhere.</summary>
public sealed class DatabaseSettingTests
{
    public static TheoryData<string, string, int, string?, string?, string?> Servers => new()
    {
        { "postgres://scores:s%40cret%3Bx@db.example:6543/kestrin", "db.example", 6543, "scores", "s@cret;x", "kestrin" },
        { "postgresql://db.example/top", "db.example", 5432, null, null, "top" },
        { "POSTGRES://u@[::1]:7000/", "::1", 7000, "u", null, null },
        { "Host=10.1.2.3;Port=5433;Username=hs;Password=p=w;Database=kestrin", "10.1.2.3", 5433, "hs", "p=w", "kestrin" },
        { "  host=db;database=scores  ", "db", 5432, null, null, "scores" },
    };

    [Theory]
    [MemberData(nameof(Servers))]
    public void A_postgres_address_or_connection_string_names_the_server(string setting, string host, int port, string? user, string? password, string? database)
    {
        var c = ScoreStores.PostgresConnection(setting);
        Assert.NotNull(c);
        Assert.Equal((host, port, user, password, database), (c.Host, c.Port, c.Username, c.Password, c.Database));
    }

    [Fact]
    public void Options_of_the_address_reach_the_connection()
    {
        var c = ScoreStores.PostgresConnection("postgres://db/kestrin?sslmode=require&Timeout=3")!;
        Assert.Equal((SslMode.Require, 3), (c.SslMode, c.Timeout));
    }

    [Theory]
    [InlineData("highscores.db")]
    [InlineData("/var/lib/kestrin/scores.db")]
    [InlineData("/srv/a=b/scores.db")]
    [InlineData("./x=1.db")]
    [InlineData("C:\\scores\\top=10.db")]
    public void Anything_else_is_an_sqlite_file(string setting) => Assert.Null(ScoreStores.PostgresConnection(setting));

    [Theory]
    [InlineData("postgres://")]
    [InlineData("postgres:///kestrin")]
    [InlineData("Database=kestrin")]
    [InlineData("Host=db;Colour=blue")]
    [InlineData("postgres://db/kestrin?colour=blue")]
    public void A_postgres_setting_that_cannot_be_used_is_refused(string setting) =>
        Assert.Throws<HighScoresConfigException>(() => ScoreStores.PostgresConnection(setting));

    [Fact]
    public void A_server_that_cannot_be_reached_stops_the_start_without_showing_the_password()
    {
        var e = Assert.Throws<HighScoresConfigException>(() => ScoreStores.Open("postgres://hs:Sup3rS3cret@127.0.0.1:1/none?Timeout=2"));
        Assert.Contains("127.0.0.1:1/none", e.Message);
        Assert.DoesNotContain("Sup3rS3cret", e.Message);
    }
}
