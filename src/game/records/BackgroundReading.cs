namespace Kestrin.Chess.Game.Records;

/// <summary>
/// A text read off the frame thread, so that a large one (a pasted game of megabytes, a big file in the games
/// folder) never holds up a frame; its result is handed over on the frame thread by <see cref="Update"/>.
/// A new reading supersedes one still running, whose result is then dropped.
/// </summary>
public sealed class BackgroundReading<T>
{
    private Task<T>? _running;
    private Action<T>? _then;

    /// <summary>A reading has been started and its result not yet handed over.</summary>
    public bool Busy => _running != null;

    /// <summary>Runs <paramref name="read"/> on a worker; <paramref name="then"/> gets its result on the frame thread.</summary>
    public void Start(Func<T> read, Action<T> then)
    {
        _running = Task.Run(read);
        _then = then;
    }

    /// <summary>
    /// Blocks until the running reading has ended, so its result is handed over in the next frame: for tests
    /// and scripted runs that must repeat exactly; the game itself never waits.
    /// </summary>
    public void WaitForEnd()
    {
        if (_running is { } running) ((IAsyncResult)running).AsyncWaitHandle.WaitOne();
    }

    /// <summary>Once a frame: hands over the result when the reading has ended. A reading that failed rethrows here.</summary>
    public void Update()
    {
        if (_running is not { IsCompleted: true } done) return;
        var then = _then!;
        _running = null;
        _then = null;
        then(done.GetAwaiter().GetResult());
    }
}
