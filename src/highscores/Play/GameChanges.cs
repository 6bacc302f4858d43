using System.Collections.Concurrent;

namespace Kestrin.Chess.HighScores.Play;

/// <summary>
/// The waiters of one instance. A long poll or a live socket that holds version V of a game asks for the
/// next change after V; it gets the game as the change brought it (null when the change did not carry it,
/// so the waiter reads it), at once when this instance has already heard of a later version. Every game
/// changed recently has an entry here, so no change can fall between a waiter's read and its question;
/// entries of games quiet for a while are dropped.
/// </summary>
public sealed class GameChanges
{
    private static readonly TimeSpan KeepQuiet = TimeSpan.FromMinutes(2);

    private readonly ConcurrentDictionary<string, Entry> _games = new(StringComparer.Ordinal);
    private readonly TimeProvider _time;
    private long _nextSweep;

    public GameChanges(IPlayStore store, TimeProvider time)
    {
        _time = time;
        store.Changed += Signal;
    }

    /// <summary>Completes with the first change after <paramref name="knownVersion"/>: the game, or null to read it.</summary>
    public Task<OnlineGame?> Next(string gameId, long knownVersion)
    {
        var entry = _games.GetOrAdd(gameId, _ => new Entry());
        lock (entry)
        {
            entry.Touched = _time.GetTimestamp();
            if (entry.Version > knownVersion)
                return Task.FromResult(entry.Last?.Version == entry.Version ? entry.Last : null);
            return entry.Waiting.Task;
        }
    }

    private void Signal(GameChange? change)
    {
        if (change == null)
        {
            // Changes may have been missed: everyone reads again.
            foreach (var entry in _games.Values) Complete(entry, long.MaxValue, null);
            return;
        }
        Complete(_games.GetOrAdd(change.Id, _ => new Entry()), change.Version, change.Game);
        DropQuiet();
    }

    private void Complete(Entry entry, long version, OnlineGame? game)
    {
        TaskCompletionSource<OnlineGame?> woken;
        lock (entry)
        {
            if (version <= entry.Version && version != long.MaxValue) return;
            entry.Version = version == long.MaxValue ? entry.Version : version;
            entry.Last = game;
            entry.Touched = _time.GetTimestamp();
            woken = entry.Waiting;
            entry.Waiting = new TaskCompletionSource<OnlineGame?>(TaskCreationOptions.RunContinuationsAsynchronously);
        }
        woken.TrySetResult(game);
    }

    private void DropQuiet()
    {
        long now = _time.GetTimestamp();
        long next = Interlocked.Read(ref _nextSweep);
        if (now < next || Interlocked.CompareExchange(ref _nextSweep, now + (long)(KeepQuiet.TotalSeconds * _time.TimestampFrequency), next) != next) return;
        foreach (var (id, entry) in _games)
            if (_time.GetElapsedTime(entry.Touched, now) > KeepQuiet) _games.TryRemove(id, out _);
    }

    private sealed class Entry
    {
        public TaskCompletionSource<OnlineGame?> Waiting = new(TaskCreationOptions.RunContinuationsAsynchronously);
        public long Version = -1;
        public OnlineGame? Last;
        public long Touched;
    }
}
