using System.Text.Json;
using Kestrin.Chess.Platform;

namespace Kestrin.Chess.Game.Online;

/// <summary>
/// Where the high-score service is and the key it expects. Read from "highscores.json" beside the
/// preference file, then from the environment (a variable that is set wins over the file). Everything is
/// empty by default, so an unconfigured game fails every request and shows the list's error message.
/// The key is never written to the log.
/// </summary>
public sealed class HighScoresSettings
{
    public const string FileName = "highscores.json";
    public const string SubmitUrlVariable = "KESTRIN_HIGHSCORES_SUBMIT_URL";
    public const string ScoresUrlVariable = "KESTRIN_HIGHSCORES_SCORES_URL";
    public const string KeyVariable = "KESTRIN_HIGHSCORES_KEY";
    public const string PlayUrlVariable = "KESTRIN_PLAY_URL";

    /// <summary>Address of the submit endpoint ("http://host:port/submit").</summary>
    public string SubmitUrl { get; private set; } = "";
    /// <summary>Address of the list endpoint without the game id ("http://host:port/scores/").</summary>
    public string ScoresUrl { get; private set; } = "";
    /// <summary>The service key sent with each submission.</summary>
    public string SecretKey { get; private set; } = "";
    /// <summary>Address of the service for online games ("http://host:port/"); "" when none is set.</summary>
    public string PlayUrl { get; private set; } = "";

    /// <param name="folder">The preference folder; null when the preferences live in memory only.</param>
    /// <param name="environment">Reads an environment variable (null when unset).</param>
    public static HighScoresSettings Load(string? folder, Func<string, string?> environment, DebugLog? log)
    {
        var settings = new HighScoresSettings();
        if (folder != null) settings.ReadFile(Path.Combine(folder, FileName), log);
        settings.SubmitUrl = environment(SubmitUrlVariable) is { Length: > 0 } submit ? submit.Trim() : settings.SubmitUrl;
        settings.ScoresUrl = environment(ScoresUrlVariable) is { Length: > 0 } scores ? scores.Trim() : settings.ScoresUrl;
        settings.SecretKey = environment(KeyVariable) is { Length: > 0 } key ? key.Trim() : settings.SecretKey;
        settings.PlayUrl = environment(PlayUrlVariable) is { Length: > 0 } play ? play.Trim() : settings.PlayUrl;
        return settings;
    }

    private void ReadFile(string path, DebugLog? log)
    {
        if (!File.Exists(path)) return;
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(path));
            if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new JsonException("not a JSON object");
            SubmitUrl = Text(doc.RootElement, "submitUrl");
            ScoresUrl = Text(doc.RootElement, "scoresUrl");
            SecretKey = Text(doc.RootElement, "secretKey");
            PlayUrl = Text(doc.RootElement, "playUrl");
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            // Only the reason: the file may hold the key.
            log?.Write($"high scores: {path} is unreadable ({e.GetType().Name}); the list stays offline");
            SubmitUrl = ScoresUrl = SecretKey = PlayUrl = "";
        }
    }

    private static string Text(JsonElement root, string name) =>
        root.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString()!.Trim() : "";
}
