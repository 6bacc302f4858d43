/*
 * Checks how a log reaches disk: opening, appending, rotating by size, and carrying on when the
 * file cannot be used. Tests open a LogFile on a temporary folder, write directly or through a
 * DebugLog, then read the files back once the LogFile is disposed.
 */
using Kestrin.Chess.Platform;

namespace Kestrin.Chess.Platform.Tests;

public sealed class LogFileTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "kestrin-log-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // DirectoryNotFoundException is an IOException, so a test that leaves no folder behind
        // still ends cleanly.
        try { Directory.Delete(_folder, true); } catch (IOException) { }
    }

    private string LogPath => Path.Combine(_folder, LogFile.FileName);
    private string OlderPath => Path.Combine(_folder, LogFile.OlderFileName);

    [Fact]
    public void Lines_of_the_log_reach_the_file_with_their_time_and_a_later_run_appends()
    {
        using (var file = LogFile.Open(_folder))
            new DebugLog { File = file }.Write("first run");
        using (var file = LogFile.Open(_folder))
            new DebugLog { File = file }.Write("second run");

        var lines = File.ReadAllLines(LogPath);
        Assert.Equal(2, lines.Length);
        Assert.Matches(@"^\d{4}-\d\d-\d\d \d\d:\d\d:\d\d\.\d{3} first run$", lines[0]);
        Assert.EndsWith(" second run", lines[1]);
        Assert.False(File.Exists(OlderPath));
    }

    [Fact]
    public void A_large_log_is_kept_as_the_older_one_and_a_new_one_begun()
    {
        Directory.CreateDirectory(_folder);
        File.WriteAllText(OlderPath, "the run before last");
        // One character past RotateBytes, and one byte each in UTF-8, so the length found later
        // under the older name shows that this content replaced "the run before last".
        File.WriteAllText(LogPath, new string('x', (int)LogFile.RotateBytes + 1));

        using (var file = LogFile.Open(_folder)) file.Write("new run");

        Assert.Equal(LogFile.RotateBytes + 1, new FileInfo(OlderPath).Length);
        Assert.EndsWith(" new run", Assert.Single(File.ReadAllLines(LogPath)));
    }

    [Fact]
    public void A_log_that_cannot_be_written_is_given_up_without_stopping_the_game()
    {
        // a file stands where the log's folder would be
        File.WriteAllText(_folder, "not a folder");
        try
        {
            // Neither opening nor writing may throw here; the line must still be found in the
            // log's memory.
            using var file = LogFile.Open(_folder);
            var log = new DebugLog { File = file };
            log.Write("still kept in memory");
            Assert.True(log.Contains("still kept in memory"));
        }
        finally
        {
            File.Delete(_folder);
        }
    }
}
