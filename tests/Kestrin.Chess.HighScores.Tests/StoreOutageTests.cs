/*
 * Takes a PostgreSQL server of the test's own through two stops and restarts under a running
 * service, and checks what clients and the log see. Each round sends ten requests at once to the
 * service while its store is stopped, resumes the server, retries a write until it is accepted,
 * and then reads until the log reports recovery. The round number sets the expected log counts, so
 * the second round shows that a line comes once per outage, not once per run.
 */
using System.Net;

namespace Kestrin.Chess.HighScores.Tests;

/// <summary>The service while its PostgreSQL server is stopped and started again.</summary>
public class StoreOutageTests
{
    private const string OutageLine = "the store is unavailable";
    private const string BackLine = "the store answers again";

    [SkippableFact]
    public async Task A_stopped_database_is_503_with_Retry_After_on_every_route_logged_once_an_outage_and_no_acknowledged_write_is_lost()
    {
        using var server = new OwnPostgresServer();
        await using var service = await RunningService.StartAsync(server.Connection);
        await service.SubmitOkAsync(1, "Ann", 3);

        for (int outage = 1; outage <= 2; outage++)
        {
            server.Pause();
            // Six submissions (uids 10 to 15, then 20 to 25) and four reads fail together, yet
            // they may add only one outage line.
            var answers = await Task.WhenAll(
                Enumerable.Range(10 * outage, 6).Select(uid => service.SubmitAsync(uid, "Bob", 5))
                    .Concat(new[] { "scores/26", "top/26", "", "healthz" }.Select(path => service.Http.GetAsync(path))));
            foreach (var answer in answers)
            {
                Assert.Equal(HttpStatusCode.ServiceUnavailable, answer.StatusCode);
                Assert.Equal(TimeSpan.FromSeconds(StoreOutage.RetryAfterSeconds), answer.Headers.RetryAfter?.Delta);
                Assert.Equal("store unavailable", await answer.Content.ReadAsStringAsync());
            }
            Assert.Equal(outage, service.Logs.Lines.Count(l => l.Contains(OutageLine, StringComparison.Ordinal)));
            // Recovery must not be logged while the server is still stopped: 0 lines in the first
            // round, 1 in the second.
            Assert.Equal(outage - 1, BackLines(service));

            server.Resume();
            // Connections the pool held from before the stop are found dead on first use: the client retries, as told.
            HttpStatusCode status = HttpStatusCode.ServiceUnavailable;
            // Only a 503 is retried, so any other failure ends the loop and shows in the assertion
            // after it.
            for (int attempt = 0; attempt < 20 && status == HttpStatusCode.ServiceUnavailable; attempt++)
            {
                using var retry = await service.SubmitAsync(100 + outage, "Cy", 7);
                status = retry.StatusCode;
                if (status == HttpStatusCode.ServiceUnavailable) await Task.Delay(250);
            }
            Assert.Equal(HttpStatusCode.OK, status);
            // The outage counts as over once the store has answered for a while without a refusal.
            for (int attempt = 0; attempt < 40 && BackLines(service) < outage; attempt++)
            {
                // Up to forty pauses, ten seconds in all; every read in between must already
                // succeed.
                await Task.Delay(250);
                using var read = await service.Http.GetAsync("scores/26");
                Assert.Equal(HttpStatusCode.OK, read.StatusCode);
            }
            Assert.Equal(outage, BackLines(service));
        }

        // Frames of the driver's stack trace would contain this text.
        Assert.DoesNotContain(service.Logs.Lines, l => l.Contains("at Npgsql", StringComparison.Ordinal));
        // Uid 1 was written before the outages, 101 and 102 after the first and second.
        var stored = await StoreSql.ScoresAsync(server.Connection, RunningService.Game);
        Assert.Equal(3, stored[1]);
        Assert.Equal(7, stored[101]);
        Assert.Equal(7, stored[102]);
    }

    private static int BackLines(RunningService service) => service.Logs.Lines.Count(l => l.Contains(BackLine, StringComparison.Ordinal));
}
