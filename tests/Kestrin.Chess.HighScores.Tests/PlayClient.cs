/*
 * Sends requests to the play API over an HttpClient that the caller owns, and gives tests a clock
 * they move by hand. GET and POST both go through one private send, which insists on a JSON answer
 * and hands back the status unjudged, so a refusal can be read like a success. Hosting, joining
 * and the checked move assert their status on top of that, while the plain calls leave the judging
 * to the test. The seat that hosting or joining returns carries the token later moves are sent
 * with.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;

namespace Kestrin.Chess.HighScores.Tests;

/// <summary>The play API as a test drives it: raw statuses and the JSON answered.</summary>
internal sealed class PlayClient(HttpClient http)
{
    /// <summary>
    /// Code stays empty for a guest's seat, because only the answer to hosting is read for one.
    /// </summary>
    public sealed record Seat(string GameId, string Colour, string Token, string Code = "");

    public sealed record Answer(HttpStatusCode Status, JsonElement Json)
    {
        /// <summary>The game's state: the body itself, or the "state" beside an error.</summary>
        public JsonElement State => Json.TryGetProperty("state", out var s) ? s : Json;
        public string[] Moves => State.GetProperty("moves").EnumerateArray().Select(m => m.GetString()!).ToArray();
        public string Text(string name) => State.GetProperty(name).GetString() ?? "";
        /// <summary>
        /// Milliseconds left, so 55_000 is 55 seconds.
        /// </summary>
        public long Clock(string colour) => State.GetProperty("clocks").GetProperty(colour).GetInt64();
    }

    public async Task<Answer> PostAsync(string path, string body, string? token = null)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, path) { Content = new StringContent(body, Encoding.UTF8, "application/json") };
        // Only null leaves the header out; an empty token still sends the Bearer scheme with
        // nothing behind it.
        if (token != null) request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        return await SendAsync(request);
    }

    public async Task<Answer> GetAsync(string path)
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, path);
        return await SendAsync(request);
    }

    private async Task<Answer> SendAsync(HttpRequestMessage request)
    {
        using var response = await http.SendAsync(request);
        var text = await response.Content.ReadAsStringAsync();
        // Checked before parsing, so a missing or different content type fails here instead of as
        // a confusing JSON error.
        Assert.StartsWith("application/json", response.Content.Headers.ContentType?.MediaType ?? "");
        // The clone does not depend on the parsed document, so a test can keep an Answer as long
        // as it likes.
        return new Answer(response.StatusCode, JsonDocument.Parse(text).RootElement.Clone());
    }

    public async Task<Seat> HostAsync(string colour = "white", string control = "300+0", string name = "Ada")
    {
        // Values go into the JSON unescaped, so they must not contain quotes or backslashes.
        var a = await PostAsync("play/games", $$"""{"color":"{{colour}}","timeControl":"{{control}}","name":"{{name}}"}""");
        Assert.Equal(HttpStatusCode.Created, a.Status);
        return new Seat(a.Json.GetProperty("gameId").GetString()!, a.Json.GetProperty("seat").GetString()!,
            a.Json.GetProperty("token").GetString()!, a.Json.GetProperty("code").GetString()!);
    }

    public async Task<Seat> JoinAsync(string code, string name = "Bob")
    {
        var a = await PostAsync("play/join", $$"""{"code":"{{code}}","name":"{{name}}"}""");
        Assert.Equal(HttpStatusCode.OK, a.Status);
        return new Seat(a.Json.GetProperty("gameId").GetString()!, a.Json.GetProperty("seat").GetString()!, a.Json.GetProperty("token").GetString()!);
    }

    /// <summary>A host as White and a guest as Black in a new game.</summary>
    public async Task<(Seat White, Seat Black)> StartGameAsync(string control = "300+0")
    {
        var white = await HostAsync("white", control);
        var black = await JoinAsync(white.Code);
        Assert.Equal("black", black.Colour);
        return (white, black);
    }

    /// <summary>
    /// Leaves the status unchecked, which is what tests of refused moves need; MoveOkAsync adds the
    /// check.
    /// </summary>
    public Task<Answer> MoveAsync(Seat seat, int ply, string move) =>
        PostAsync($"play/games/{seat.GameId}/moves", $$"""{"ply":{{ply}},"move":"{{move}}"}""", seat.Token);

    public async Task<Answer> MoveOkAsync(Seat seat, int ply, string move)
    {
        var a = await MoveAsync(seat, ply, move);
        Assert.True(a.Status == HttpStatusCode.OK, $"{move} at ply {ply}: {a.Status} {a.Json}");
        return a;
    }

    /// <summary>Plays coordinates in turn, White first, from ply <paramref name="from"/>.</summary>
    public async Task<Answer?> PlayAsync(Seat white, Seat black, IEnumerable<string> moves, int from = 0)
    {
        // Stays null when there are no moves to play.
        Answer? last = null;
        foreach (var move in moves)
        {
            // The parity of the ply picks the seat: from = 3 sends the first move as Black, the
            // next as White at ply 4.
            last = await MoveOkAsync(from % 2 == 0 ? white : black, from, move);
            from++;
        }
        return last;
    }

    public Task<Answer> StateAsync(string gameId, string query = "") => GetAsync($"play/games/{gameId}{query}");
}

/// <summary>A clock that stands still until a test moves it.</summary>
internal sealed class ManualClock : TimeProvider
{
    /// <summary>
    /// Kept as plain ticks so that Interlocked can read and change it while the service's threads
    /// ask for the time.
    /// </summary>
    private long _ticks = new DateTimeOffset(2027, 1, 4, 12, 0, 0, TimeSpan.Zero).UtcTicks;

    public override DateTimeOffset GetUtcNow() => new(Interlocked.Read(ref _ticks), TimeSpan.Zero);

    /// <summary>
    /// Moves only what GetUtcNow reports. Timers and timestamps still come from the TimeProvider
    /// base and follow real time.
    /// </summary>
    public void Advance(TimeSpan by) => Interlocked.Add(ref _ticks, by.Ticks);
}
