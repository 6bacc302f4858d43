namespace Kestrin.Chess.Platform;

/// <summary>A game file in the archive: its name and when it was last written.</summary>
public readonly record struct StoredGameFile(string Name, DateTime LastWrite);

/// <summary>
/// The folder where every game is kept, one text file per game. A file is written atomically (a temporary
/// file, flushed, then renamed over the old one), so a crash leaves the old or the new text. An archive made
/// without a folder keeps its files in memory, for headless runs and tests.
/// </summary>
public sealed class GameArchive
{
    public const string FolderName = "games";
    public const string Extension = ".pgn";

    private readonly Dictionary<string, (string Text, DateTime Written)> _memory = new(StringComparer.Ordinal);
    private readonly DebugLog? _log;
    private bool _lastWriteFailed;

    /// <summary>An archive kept in memory only.</summary>
    public GameArchive(DebugLog? log = null)
    {
        _log = log;
    }

    /// <summary>An archive in <paramref name="folder"/>, created when the first game is written.</summary>
    public GameArchive(string folder, DebugLog? log = null)
    {
        _log = log;
        Folder = folder;
    }

    /// <summary>The folder of the files; null for an archive in memory.</summary>
    public string? Folder { get; }

    /// <summary>Writes that failed (disk full, read-only folder); the game goes on without its file.</summary>
    public int FailedWrites { get; private set; }

    /// <summary>
    /// "KestrinChess/games" in the user's data folder: $XDG_DATA_HOME (when set to an absolute path) or
    /// ~/.local/share on Linux, %LOCALAPPDATA% on Windows, ~/Library/Application Support on macOS.
    /// </summary>
    public static string DefaultFolder()
    {
        string baseDir;
        if (OperatingSystem.IsWindows())
            baseDir = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData);
        else if (OperatingSystem.IsMacOS())
            baseDir = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), "Library", "Application Support");
        else
            baseDir = UserFolders.Xdg("XDG_DATA_HOME", Path.Combine(".local", "share"));
        return Path.Combine(baseDir, PreferenceStore.AppFolderName, FolderName);
    }

    /// <summary>
    /// A name for a new game started at <paramref name="started"/>: its date and time, so that names sort
    /// in the order the games began, with a number added when that name is taken.
    /// </summary>
    public string NewName(DateTime started)
    {
        string stem = started.ToString("yyyy-MM-dd_HH-mm-ss", System.Globalization.CultureInfo.InvariantCulture);
        string name = stem + Extension;
        for (int n = 2; Exists(name); n++) name = $"{stem}_{n}{Extension}";
        return name;
    }

    private bool Exists(string name) => Folder == null ? _memory.ContainsKey(name) : File.Exists(Path.Combine(Folder, name));

    /// <summary>Writes the game's text under its name; false (and one log line) when it cannot be written.</summary>
    public bool Write(string name, string text)
    {
        if (!IsFileName(name)) return false;
        if (Folder == null)
        {
            _memory[name] = (text, DateTime.UtcNow);
            return true;
        }
        string path = Path.Combine(Folder, name);
        string tmp = path + ".tmp";
        try
        {
            Directory.CreateDirectory(Folder);
            using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                fs.Write(System.Text.Encoding.UTF8.GetBytes(text));
                fs.Flush(flushToDisk: true);
            }
            File.Move(tmp, path, overwrite: true);
            _lastWriteFailed = false;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            FailedWrites++;
            // A read-only folder fails on every move: say so once.
            if (!_lastWriteFailed) _log?.Write($"games: cannot write {path}: {e.Message}");
            _lastWriteFailed = true;
            try { File.Delete(tmp); } catch (Exception d) when (d is IOException or UnauthorizedAccessException) { }
            return false;
        }
    }

    /// <summary>The stored games, newest first (by name, which starts with the time the game began).</summary>
    public List<StoredGameFile> List()
    {
        var files = new List<StoredGameFile>();
        if (Folder == null)
            files.AddRange(_memory.Select(f => new StoredGameFile(f.Key, f.Value.Written)));
        else if (Directory.Exists(Folder))
        {
            try
            {
                foreach (var path in Directory.EnumerateFiles(Folder, "*" + Extension))
                    files.Add(new StoredGameFile(Path.GetFileName(path), File.GetLastWriteTimeUtc(path)));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                _log?.Write($"games: cannot list {Folder}: {e.Message}");
            }
        }
        files.Sort((a, b) => string.CompareOrdinal(b.Name, a.Name));
        return files;
    }

    /// <summary>The text of a stored game; null when it is not there or cannot be read.</summary>
    public string? Read(string name)
    {
        if (!IsFileName(name)) return null;
        if (Folder == null) return _memory.TryGetValue(name, out var f) ? f.Text : null;
        try
        {
            return TextFileDecoding.ReadFile(Path.Combine(Folder, name));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log?.Write($"games: cannot read {name}: {e.Message}");
            return null;
        }
    }

    /// <summary>A plain file name of the archive: no folder part, so no name reaches outside the folder.</summary>
    private static bool IsFileName(string name) =>
        name.Length > Extension.Length && name.EndsWith(Extension, StringComparison.Ordinal)
        && name.IndexOfAny(['/', '\\', ':']) < 0 && name != "." && name != ".." && Path.GetFileName(name) == name;
}
