using System.Text.Json;

namespace Kestrin.Chess.HighScores.Play;

/// <summary>
/// Where online games live: one row per game with its state as JSON, its friend code while unused, its
/// version and the moment it next needs the server (the flag of the side to move). Several instances may
/// share a PostgreSQL store; a change is written only over the version it was made from.
/// </summary>
public interface IPlayStore : IAsyncDisposable
{
    /// <summary>Stores a new game; false when its code is taken already (draw another).</summary>
    Task<bool> InsertAsync(OnlineGame game, CancellationToken ct = default);

    Task<OnlineGame?> LoadAsync(string id, CancellationToken ct = default);

    /// <summary>The game still waiting under <paramref name="code"/>; null when there is none.</summary>
    Task<OnlineGame?> FindByCodeAsync(string code, CancellationToken ct = default);

    /// <summary>
    /// Writes <paramref name="game"/> when the stored game is still at <paramref name="expectedVersion"/>,
    /// and tells every instance that it changed; false when someone else changed it first.
    /// </summary>
    Task<bool> ReplaceAsync(OnlineGame game, long expectedVersion, CancellationToken ct = default);

    /// <summary>Unfinished games whose deadline has passed by <paramref name="now"/>, at most <paramref name="limit"/>.</summary>
    Task<IReadOnlyList<string>> DueAsync(long now, int limit, CancellationToken ct = default);

    /// <summary>
    /// Raised after a change to a game has been committed, on this instance or any other; with null when
    /// changes may have been missed (a lost connection), so that every waiter looks again.
    /// </summary>
    event Action<GameChange?>? Changed;
}

/// <summary>A committed change: the game's id, its new version and, when it came along, the game itself.</summary>
public sealed record GameChange(string Id, long Version, OnlineGame? Game);

/// <summary>The JSON a game is stored as.</summary>
internal static class StoredGame
{
    private static readonly JsonSerializerOptions Options = new(JsonSerializerDefaults.Web);

    public static string Write(OnlineGame game) => JsonSerializer.Serialize(game, Options);

    public static OnlineGame Read(string json) => JsonSerializer.Deserialize<OnlineGame>(json, Options)
        ?? throw new InvalidDataException("a stored game is empty");
}
