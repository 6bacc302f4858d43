/*
 * Checks the store of saved games, which works either in a folder or in memory. Tests ask NewName
 * for a file name made from a time, pass it to Write, and read the games back through List and
 * Read. Failures come back as false, null or an empty list, so the tests assert on results and not
 * on exceptions.
 */
using Kestrin.Chess.Platform;

namespace Kestrin.Chess.Platform.Tests;

public sealed class GameArchiveTests : IDisposable
{
    /// <summary>
    /// A fresh path for each test case, because xUnit creates a new instance of the class for each
    /// one. Nothing is created here.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "kestrin-games-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Cases that never touch the disk leave no folder, and deleting a missing one throws
        // DirectoryNotFoundException, which is an IOException.
        try { Directory.Delete(_root, recursive: true); } catch (IOException) { }
    }

    public static TheoryData<bool> InFolderOrMemory => new() { true, false };

    [Theory]
    [MemberData(nameof(InFolderOrMemory))]
    public void Games_are_listed_newest_first_and_rewritten_in_place(bool inFolder)
    {
        var archive = inFolder ? new GameArchive(Path.Combine(_root, "games")) : new GameArchive();
        string first = archive.NewName(new DateTime(2026, 12, 24, 20, 0, 0));
        Assert.True(archive.Write(first, "1. e4 *"));
        string second = archive.NewName(new DateTime(2026, 12, 25, 9, 30, 5));
        Assert.True(archive.Write(second, "1. d4 *"));
        // The same second is asked for again after the first name was written, so the new name
        // gets the suffix _2.
        string sameSecond = archive.NewName(new DateTime(2026, 12, 25, 9, 30, 5));
        Assert.True(archive.Write(sameSecond, "1. c4 *"));
        Assert.True(archive.Write(first, "1. e4 e5 *"));

        Assert.Equal("2026-12-24_20-00-00.pgn", first);
        Assert.Equal("2026-12-25_09-30-05_2.pgn", sameSecond);
        // Rewriting the oldest game last does not move it up: the order follows the names, not the
        // time of writing.
        Assert.Equal([sameSecond, second, first], archive.List().Select(f => f.Name));
        Assert.Equal("1. e4 e5 *", archive.Read(first));
        // A finished write must leave no temporary file behind.
        if (inFolder) Assert.Empty(Directory.GetFiles(archive.Folder!, "*.tmp"));
    }

    [Theory]
    [InlineData("../escape.pgn")]
    [InlineData("sub/game.pgn")]
    [InlineData(@"..\escape.pgn")]
    [InlineData("notes.txt")]
    [InlineData(".pgn")]
    public void Names_that_are_not_plain_game_files_are_refused(string name)
    {
        var archive = new GameArchive(Path.Combine(_root, "games"));

        Assert.False(archive.Write(name, "*"));
        Assert.Null(archive.Read(name));
        // From the games folder, ../escape.pgn would land directly in the root, so that is where a
        // stray file is looked for.
        Assert.False(File.Exists(Path.Combine(_root, "escape.pgn")));
    }

    [Fact]
    public void A_folder_that_cannot_be_made_fails_the_write_and_logs_once()
    {
        Directory.CreateDirectory(_root);
        string blocked = Path.Combine(_root, "games");
        // A file already at the folder's path makes creating the folder fail whatever rights the
        // test runs with.
        File.WriteAllText(blocked, "a file where the folder should be");
        var log = new DebugLog();
        var archive = new GameArchive(blocked, log);

        Assert.False(archive.Write("2026-12-25_10-00-00.pgn", "*"));
        Assert.False(archive.Write("2026-12-25_10-00-00.pgn", "*"));

        // Both failures are counted, but the log gets its message only for the first.
        Assert.Equal(2, archive.FailedWrites);
        Assert.Single(log.Lines, l => l.Contains("cannot write", StringComparison.Ordinal));
        Assert.Empty(archive.List());
    }

    [Fact]
    public void A_missing_folder_lists_no_games()
    {
        Assert.Empty(new GameArchive(Path.Combine(_root, "never-made")).List());
    }
}
