using System.Collections.Concurrent;

namespace Kestrin.Chess.HighScores.Play;

/// <summary>
/// The waiters of one instance: a long poll or a live socket asks for the next change of a game and gets a
/// task that completes when the store says that game changed (or that changes may have been missed).
/// A waiter takes its task before it reads the game, so no change can fall between the two.
/// </summary>
public sealed class GameChanges
{
    private readonly ConcurrentDictionary<string, TaskCompletionSource> _next = new(StringComparer.Ordinal);

    public GameChanges(IPlayStore store)
    {
        store.Changed += Signal;
    }

    /// <summary>Completes with the next change of the game after this call.</summary>
    public Task Next(string gameId) =>
        _next.GetOrAdd(gameId, _ => new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously)).Task;

    private void Signal(string? gameId)
    {
        if (gameId == null)
        {
            foreach (var id in _next.Keys) Signal(id);
            return;
        }
        if (_next.TryRemove(gameId, out var waiting)) waiting.TrySetResult();
    }
}
