namespace Kestrin.Chess.HighScores.Play;

/// <summary>What a request did to a game: the game as it now stands (null when there is none) and the refusal, if any.</summary>
public readonly record struct PlayOutcome(OnlineGame? Game, Refusal Refusal, long Now);

/// <summary>
/// Reads a game, lets the referee change it, and writes it back over the version it was read at; when
/// another request (on this instance or another) changed it in between, it reads it again and judges the
/// request anew. The time of a request is taken once, when it arrived.
/// </summary>
public sealed class PlayRoom(IPlayStore store, TimeProvider time)
{
    private const int Attempts = 8;
    private const int CodeAttempts = 5;

    public IPlayStore Store => store;

    public long Now() => time.GetUtcNow().ToUnixTimeMilliseconds();

    /// <summary>A new game with a fresh code; the host's token is returned once and only its hash is kept.</summary>
    public async Task<(OnlineGame Game, string Token)> CreateAsync(TimeControl control, string hostSeat, string name, CancellationToken ct)
    {
        string token = Secrets.NewToken();
        long now = Now();
        for (int attempt = 1; ; attempt++)
        {
            var game = Referee.Create(Secrets.NewId(), Secrets.NewCode(), control, hostSeat, name, Secrets.Hash(token), now);
            if (await store.InsertAsync(game, ct).ConfigureAwait(false)) return (game, token);
            if (attempt == CodeAttempts) throw new InvalidOperationException("no free friend code was found");
        }
    }

    /// <summary>Takes the seat that waits under the code; null when no game waits under it.</summary>
    public async Task<(OnlineGame Game, string Token)?> JoinAsync(string code, string name, CancellationToken ct)
    {
        string token = Secrets.NewToken();
        long now = Now();
        for (int attempt = 0; attempt < Attempts; attempt++)
        {
            var game = await store.FindByCodeAsync(code, ct).ConfigureAwait(false);
            if (game == null) return null;
            long version = game.Version;
            bool expired = Referee.ApplyTime(game, now);
            var refusal = expired ? Refusal.NotPlaying : Referee.Join(game, name, Secrets.Hash(token), now);
            if (!await SaveAsync(game, version, now, ct).ConfigureAwait(false)) continue;
            return refusal == Refusal.None ? (game, token) : null;
        }
        return null;
    }

    /// <summary>Applies <paramref name="change"/> for the seat that <paramref name="token"/> belongs to.</summary>
    public async Task<PlayOutcome> ChangeAsync(string id, string? token, Func<OnlineGame, string, long, Refusal> change, CancellationToken ct)
    {
        long now = Now();
        for (int attempt = 0; attempt < Attempts; attempt++)
        {
            var game = await store.LoadAsync(id, ct).ConfigureAwait(false);
            if (game == null) return new PlayOutcome(null, Refusal.None, now);
            string? seat = SeatOf(game, token);
            if (seat == null) throw new SeatRefusedException();
            long version = game.Version;
            bool timeChanged = Referee.ApplyTime(game, now);
            var refusal = change(game, seat, now);
            if ((refusal == Refusal.None || timeChanged) && !await SaveAsync(game, version, now, ct).ConfigureAwait(false)) continue;
            return new PlayOutcome(game, refusal, now);
        }
        throw new InvalidOperationException("the game kept changing under the request");
    }

    /// <summary>The game as it stands now, a fallen flag or an expired code recorded first.</summary>
    public async Task<PlayOutcome> ReadAsync(string id, CancellationToken ct)
    {
        for (int attempt = 0; attempt < Attempts; attempt++)
        {
            long now = Now();
            var game = await store.LoadAsync(id, ct).ConfigureAwait(false);
            if (game == null) return new PlayOutcome(null, Refusal.None, now);
            long version = game.Version;
            if (Referee.ApplyTime(game, now) && !await SaveAsync(game, version, now, ct).ConfigureAwait(false)) continue;
            return new PlayOutcome(game, Refusal.None, now);
        }
        throw new InvalidOperationException("the game kept changing under the request");
    }

    private async Task<bool> SaveAsync(OnlineGame game, long version, long now, CancellationToken ct)
    {
        game.Version = version + 1;
        game.UpdatedAt = now;
        return await store.ReplaceAsync(game, version, ct).ConfigureAwait(false);
    }

    private static string? SeatOf(OnlineGame game, string? token)
    {
        if (string.IsNullOrEmpty(token) || token.Length > 64) return null;
        if (Secrets.Matches(game.WhiteTokenHash, token)) return "w";
        if (Secrets.Matches(game.BlackTokenHash, token)) return "b";
        return null;
    }
}

/// <summary>The token is missing or belongs to neither seat: 403.</summary>
public sealed class SeatRefusedException : Exception;
