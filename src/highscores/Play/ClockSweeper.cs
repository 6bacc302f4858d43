namespace Kestrin.Chess.HighScores.Play;

/// <summary>
/// Ends the games nobody asks about any more: every second, the unfinished games whose flag has fallen or
/// whose code expired are judged and written. Instances may sweep together; a game changed by another in
/// between is simply read again, so nothing is ended twice.
/// </summary>
public sealed class ClockSweeper(PlayRoom room, ILogger<ClockSweeper> log) : BackgroundService
{
    private static readonly TimeSpan Period = TimeSpan.FromSeconds(1);
    private const int Batch = 200;

    protected override async Task ExecuteAsync(CancellationToken stop)
    {
        using var timer = new PeriodicTimer(Period);
        while (await NextRoundAsync(timer, stop).ConfigureAwait(false))
        {
            try
            {
                foreach (var id in await room.Store.DueAsync(room.Now(), Batch, stop).ConfigureAwait(false))
                    await room.ReadAsync(id, stop).ConfigureAwait(false);
            }
            catch (Exception e) when (!stop.IsCancellationRequested)
            {
                log.LogWarning("ending games by the clock failed this time: {Error}", e.Message);
            }
        }
    }

    /// <summary>False once the service stops, also when a start that failed disposes it before it ran.</summary>
    private static async Task<bool> NextRoundAsync(PeriodicTimer timer, CancellationToken stop)
    {
        try
        {
            return await timer.WaitForNextTickAsync(stop).ConfigureAwait(false);
        }
        catch (OperationCanceledException)
        {
            return false;
        }
    }
}
