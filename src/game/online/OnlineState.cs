using System.Text.Json;

namespace Kestrin.Chess.Game.Online;

/// <summary>A game as the play service answers it; times in milliseconds left at the moment of the answer.</summary>
public sealed record OnlineState(
    string GameId, IReadOnlyList<string> Moves, string Fen, string White, string Black, long WhiteMs, long BlackMs,
    string ToMove, string Result, string Termination, string Reason, string Ending, string TimeControl, bool Started,
    string DrawOffer, long Version)
{
    public bool Over => Result != "*" || Termination == "abandoned";

    /// <summary>The state in a reply: the body itself, or its "state" beside an error; null when there is none.</summary>
    public static OnlineState? Parse(string json)
    {
        try
        {
            using var doc = JsonDocument.Parse(json);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) return null;
            if (root.TryGetProperty("state", out var inner)) root = inner;
            if (!root.TryGetProperty("moves", out var moves) || moves.ValueKind != JsonValueKind.Array) return null;
            var clocks = root.GetProperty("clocks");
            return new OnlineState(
                Text(root, "gameId"), moves.EnumerateArray().Select(m => m.GetString() ?? "").ToArray(), Text(root, "fen"),
                Text(root, "white"), Text(root, "black"), clocks.GetProperty("white").GetInt64(), clocks.GetProperty("black").GetInt64(),
                Text(root, "toMove"), Text(root, "result"), Text(root, "termination"), Text(root, "reason"), Text(root, "ending"),
                Text(root, "timeControl"), root.TryGetProperty("started", out var s) && s.ValueKind == JsonValueKind.True,
                Text(root, "drawOffer"), root.TryGetProperty("version", out var v) && v.TryGetInt64(out long n) ? n : 0);
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException or FormatException)
        {
            return null;
        }
    }

    private static string Text(JsonElement o, string name) =>
        o.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() ?? "" : "";
}

/// <summary>A seat in a game: its id, the colour ("white" or "black"), its secret token and, for the host, the friend code.</summary>
public sealed record OnlineSeat(string GameId, string Colour, string Token, string Code, DateTimeOffset CodeExpires);
