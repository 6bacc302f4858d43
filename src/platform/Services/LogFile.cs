using System.Globalization;

namespace Kestrin.Chess.Platform;

/// <summary>
/// The diagnostic log on disk, one line per entry with its time. At start a file past <see cref="RotateBytes"/>
/// is kept as "log.1.txt" (replacing the one before) and a new one begun, so the log never grows without end
/// and the last run before a problem is still there. A log that cannot be written is given up quietly:
/// the game never stops for its log.
/// </summary>
public sealed class LogFile : IDisposable
{
    public const string FileName = "log.txt";
    public const string OlderFileName = "log.1.txt";
    public const long RotateBytes = 512 * 1024;

    private readonly object _lock = new();
    private StreamWriter? _writer;

    private LogFile(string path, StreamWriter? writer)
    {
        Path = path;
        _writer = writer;
    }

    /// <summary>Where the log is written.</summary>
    public string Path { get; }

    /// <summary>
    /// "KestrinChess/log.txt" in the user's state folder: $XDG_STATE_HOME (when absolute) or ~/.local/state
    /// on Linux, %LOCALAPPDATA% on Windows, ~/Library/Logs on macOS.
    /// </summary>
    public static string DefaultFolder()
    {
        string baseDir = OperatingSystem.IsWindows() ? Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData)
            : OperatingSystem.IsMacOS() ? System.IO.Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), "Library", "Logs")
            : UserFolders.Xdg("XDG_STATE_HOME", System.IO.Path.Combine(".local", "state"));
        return System.IO.Path.Combine(baseDir, PreferenceStore.AppFolderName);
    }

    /// <summary>Opens the log in <paramref name="folder"/> for appending, rotating it first when it is large.</summary>
    public static LogFile Open(string folder)
    {
        string path = System.IO.Path.Combine(folder, FileName);
        try
        {
            Directory.CreateDirectory(folder);
            var existing = new FileInfo(path);
            if (existing.Exists && existing.Length > RotateBytes)
                File.Move(path, System.IO.Path.Combine(folder, OlderFileName), overwrite: true);
            var stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
            return new LogFile(path, new StreamWriter(stream) { AutoFlush = true });
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return new LogFile(path, null);
        }
    }

    public void Write(string line)
    {
        lock (_lock)
        {
            if (_writer == null) return;
            try
            {
                _writer.WriteLine(DateTime.Now.ToString("yyyy-MM-dd HH:mm:ss.fff ", CultureInfo.InvariantCulture) + line);
            }
            catch (IOException)
            {
                _writer.Dispose();
                _writer = null;
            }
        }
    }

    public void Dispose()
    {
        lock (_lock)
        {
            _writer?.Dispose();
            _writer = null;
        }
    }
}
