/*
 * Checks how the high-score client's submit address, scores address and key are put together from
 * a JSON file in a folder and from environment variables. Each case writes the file if it needs
 * one, calls HighScoresSettings.Load with a lookup function in place of the real environment, and
 * compares the resulting strings. xUnit builds a new instance per case, so the temporary folder
 * starts without a settings file and Dispose removes it afterwards.
 */
using Kestrin.Chess.Platform;

namespace Kestrin.Chess.Game.Tests.Online;

/// <summary>Where the client's service addresses and key come from.</summary>
public sealed class HighScoresSettingsTests : IDisposable
{
    /// <summary>
    /// The blanks around the submit address are deliberate: the expected value has none, so Load
    /// must trim.
    /// </summary>
    private const string FileJson = """{"submitUrl":" http://file/submit ","scoresUrl":"http://file/scores/","secretKey":"FileKey0123456789ab"}""";
    private readonly string _folder = Directory.CreateTempSubdirectory("kestrin-hss-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(_folder, true); } catch (IOException) { }
    }

    /// <summary>
    /// In the fourth row the empty submit variable counts as unset, so the file's address stands
    /// while EnvKey replaces the file's key. In the last row a number and a null are read as empty
    /// strings.
    /// </summary>
    public static TheoryData<string?, string?, string?, string, string, string> Sources => new()
    {
        // file, environment submit, environment key => submit, scores, key
        { null, null, null, "", "", "" },
        { FileJson, null, null, "http://file/submit", "http://file/scores/", "FileKey0123456789ab" },
        { FileJson, "http://env/submit", null, "http://env/submit", "http://file/scores/", "FileKey0123456789ab" },
        { FileJson, "", "EnvKey", "http://file/submit", "http://file/scores/", "EnvKey" },
        { null, "http://env/submit", "EnvKey", "http://env/submit", "", "EnvKey" },
        { """{"submitUrl": 5, "secretKey": null}""", null, null, "", "", "" },
    };

    [Theory]
    [MemberData(nameof(Sources))]
    public void The_environment_wins_over_the_file_and_nothing_set_means_empty(string? file, string? envSubmit, string? envKey,
        string submit, string scores, string key)
    {
        if (file != null) File.WriteAllText(Path.Combine(_folder, HighScoresSettings.FileName), file);
        var env = new Dictionary<string, string?>
        {
            [HighScoresSettings.SubmitUrlVariable] = envSubmit,
            [HighScoresSettings.KeyVariable] = envKey,
        };
        // GetValueOrDefault gives null for a variable missing from the dictionary, which is how
        // the scores address stays unset here.
        var s = HighScoresSettings.Load(_folder, n => env.GetValueOrDefault(n), null);
        Assert.Equal((submit, scores, key), (s.SubmitUrl, s.ScoresUrl, s.SecretKey));
    }

    /// <summary>
    /// A cut-off object, an array at the root and text that is not JSON.
    /// </summary>
    [Theory]
    [InlineData("""{"secretKey":"Secret0123456789abc", """)]
    [InlineData("""["Secret0123456789abc"]""")]
    [InlineData("\u0000\u0001Secret0123456789abc")]
    public void An_unreadable_file_leaves_everything_empty_and_logs_no_key(string content)
    {
        File.WriteAllText(Path.Combine(_folder, HighScoresSettings.FileName), content);
        var log = new DebugLog();
        var s = HighScoresSettings.Load(_folder, _ => null, log);
        Assert.Equal(("", "", ""), (s.SubmitUrl, s.ScoresUrl, s.SecretKey));
        Assert.Contains(log.Lines, l => l.Contains(HighScoresSettings.FileName, StringComparison.Ordinal));
        Assert.DoesNotContain(log.Lines, l => l.Contains("Secret", StringComparison.Ordinal));
    }

    [Fact]
    public void Preferences_kept_in_memory_read_the_environment_only()
    {
        var s = HighScoresSettings.Load(null, n => n == HighScoresSettings.ScoresUrlVariable ? "http://env/scores/" : null, null);
        Assert.Equal("http://env/scores/", s.ScoresUrl);
        Assert.Equal("", s.SubmitUrl);
    }
}
