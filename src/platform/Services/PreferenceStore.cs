using System.Globalization;
using System.Text.Json;

namespace Kestrin.Chess.Platform;

/// <summary>
/// Integer, float and text values by key, kept in one JSON file. Every change is written at once and
/// atomically (a temporary file, flushed to disk, then renamed over the old one), so a crash leaves the old
/// or the new content. A host that runs frames turns on <see cref="DeferWrites"/> and calls
/// <see cref="Flush"/> once a frame, so a burst of changes costs one write instead of one each. A file that is
/// no JSON at all is moved aside under a new name and the store starts empty; the game then runs on its
/// defaults. A JSON file with unusable parts keeps every value that can be read.
/// </summary>
public sealed class PreferenceStore
{
    public const string FileName = "prefs.json";
    public const string AppFolderName = "KestrinChess";

    private enum Kind : byte { Int, Float, String }

    private readonly record struct Value(Kind Kind, int I, float F, string? S);

    private readonly object _lock = new();
    private readonly SortedDictionary<string, Value> _values = new(StringComparer.Ordinal);
    private readonly DebugLog? _log;
    private bool _deferWrites;
    private bool _dirty;
    private bool _lastWriteFailed;

    /// <summary>Test hook: runs after the temporary file is complete and before it replaces the real one.</summary>
    internal Action<string>? BeforeReplace { get; set; }

    /// <summary>A store kept in memory only (nothing is written).</summary>
    public PreferenceStore(DebugLog? log = null)
    {
        _log = log;
    }

    /// <summary>A store backed by <see cref="FileName"/> in <paramref name="folder"/> (created when missing).</summary>
    public PreferenceStore(string folder, DebugLog? log = null)
    {
        _log = log;
        Folder = folder;
        FilePath = Path.Combine(folder, FileName);
        Load();
    }

    /// <summary>Opens the store in the user's configuration folder (see <see cref="DefaultFolder"/>).</summary>
    public static PreferenceStore OpenDefault(DebugLog? log = null) => new(DefaultFolder(), log);

    public string? Folder { get; }
    public string? FilePath { get; }
    /// <summary>Where an unreadable file was moved at start-up, if that happened.</summary>
    public string? CorruptFileKeptAs { get; private set; }
    /// <summary>Writes that failed (disk full, read-only folder); the values stay in memory.</summary>
    public int FailedWrites { get; private set; }

    /// <summary>
    /// While on, a change is only remembered and <see cref="Flush"/> writes the file; turning it off writes
    /// what is still pending.
    /// </summary>
    public bool DeferWrites
    {
        get { lock (_lock) return _deferWrites; }
        set
        {
            lock (_lock)
            {
                _deferWrites = value;
                if (!value) WriteIfDirty();
            }
        }
    }

    /// <summary>True while a change has not reached the file yet.</summary>
    public bool HasPendingChanges
    {
        get { lock (_lock) return _dirty; }
    }

    /// <summary>
    /// "KestrinChess" in the user's configuration folder: %APPDATA% on Windows, ~/Library/Application
    /// Support on macOS, $XDG_CONFIG_HOME (when set to an absolute path) or ~/.config elsewhere.
    /// </summary>
    public static string DefaultFolder()
    {
        string baseDir;
        if (OperatingSystem.IsWindows())
            baseDir = Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData);
        else if (OperatingSystem.IsMacOS())
            baseDir = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), "Library", "Application Support");
        else
            baseDir = UserFolders.Xdg("XDG_CONFIG_HOME", ".config");
        return Path.Combine(baseDir, AppFolderName);
    }

    // ---------------------------------------------------------------- values

    public int GetInt(string key, int defaultValue = 0)
    {
        lock (_lock) return _values.TryGetValue(key, out var v) && v.Kind == Kind.Int ? v.I : defaultValue;
    }

    public float GetFloat(string key, float defaultValue = 0f)
    {
        lock (_lock) return _values.TryGetValue(key, out var v) && v.Kind == Kind.Float ? v.F : defaultValue;
    }

    public string GetString(string key, string defaultValue = "")
    {
        lock (_lock) return _values.TryGetValue(key, out var v) && v.Kind == Kind.String ? v.S! : defaultValue;
    }

    public void SetInt(string key, int value) => Set(key, new Value(Kind.Int, value, 0f, null));
    public void SetFloat(string key, float value) => Set(key, new Value(Kind.Float, 0, value, null));
    public void SetString(string key, string value) => Set(key, new Value(Kind.String, 0, 0f, value ?? ""));

    public bool HasKey(string key)
    {
        lock (_lock) return _values.ContainsKey(key);
    }

    public void DeleteKey(string key)
    {
        lock (_lock)
        {
            if (!_values.Remove(key)) return;
            Changed();
        }
    }

    public void DeleteAll()
    {
        lock (_lock)
        {
            _values.Clear();
            Changed();
        }
    }

    public IReadOnlyList<string> Keys
    {
        get { lock (_lock) return _values.Keys.ToArray(); }
    }

    /// <summary>Writes the file if a change has not reached it yet (a failed write is tried again here).</summary>
    public void Flush()
    {
        lock (_lock) WriteIfDirty();
    }

    private void Set(string key, Value value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_lock)
        {
            if (_values.TryGetValue(key, out var old) && old.Equals(value)) return;
            _values[key] = value;
            Changed();
        }
    }

    private void Changed()
    {
        _dirty = true;
        if (!_deferWrites) WriteIfDirty();
    }

    private void WriteIfDirty()
    {
        if (!_dirty) return;
        // An in-memory store has nothing to write; a failed write stays pending.
        if (FilePath == null || Save()) _dirty = false;
    }

    // ---------------------------------------------------------------- file

    private void Load()
    {
        try
        {
            Directory.CreateDirectory(Folder!);
        }
        catch (Exception e)
        {
            _log?.Write($"preferences: cannot create {Folder}: {e.Message}");
            return;
        }
        // A temporary file left by an interrupted write is never the real content.
        TryDelete(FilePath + ".tmp");
        if (!File.Exists(FilePath)) return;
        try
        {
            var bytes = File.ReadAllBytes(FilePath!);
            var unusable = Parse(bytes, _values);
            if (unusable.Count > 0) KeepCopyAside(unusable);
        }
        catch (Exception e) when (e is not IOException and not UnauthorizedAccessException)
        {
            _values.Clear();
            KeepAside(e.Message);
        }
        catch (IOException e)
        {
            _values.Clear();
            _log?.Write($"preferences: cannot read {FilePath}: {e.Message}");
            KeepAside(e.Message);
        }
        catch (UnauthorizedAccessException e)
        {
            _values.Clear();
            _log?.Write($"preferences: cannot read {FilePath}: {e.Message}");
        }
    }

    private void KeepAside(string reason)
    {
        string stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string target = FilePath + ".corrupt-" + stamp;
        for (int n = 1; File.Exists(target); n++) target = FilePath + ".corrupt-" + stamp + "-" + n;
        try
        {
            File.Move(FilePath!, target);
            CorruptFileKeptAs = target;
            _log?.Write($"preferences: {FilePath} was unreadable ({reason}); kept as {target}, starting from defaults");
        }
        catch (Exception e)
        {
            _log?.Write($"preferences: {FilePath} was unreadable ({reason}) and could not be moved aside: {e.Message}");
        }
    }

    /// <summary>
    /// A well-formed file with unusable parts (a text where a number belongs, a number out of range, a section
    /// that is not an object, a value outside the sections, bytes that are not UTF-8) keeps its other values; the file as it was is copied
    /// aside so the odd parts are not lost either.
    /// </summary>
    private void KeepCopyAside(List<string> unusable)
    {
        string stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string target = FilePath + ".unusable-" + stamp;
        for (int n = 1; File.Exists(target); n++) target = FilePath + ".unusable-" + stamp + "-" + n;
        string parts = string.Join(", ", unusable);
        try
        {
            File.Copy(FilePath!, target);
            CorruptFileKeptAs = target;
            _log?.Write($"preferences: unusable: {parts}; their values read as defaults; the file as it was is kept as {target}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log?.Write($"preferences: unusable: {parts}; their values read as defaults; no copy of the file could be kept: {e.Message}");
        }
    }

    /// <summary>
    /// Reads the file's values into <paramref name="into"/> and answers the parts that could not be used. Only
    /// a text that is no JSON, or whose root is neither an object nor an array, throws: anything else keeps
    /// every value it can. A root array (an object wrapped by hand) is read entry by entry.
    /// </summary>
    private static List<string> Parse(byte[] bytes, SortedDictionary<string, Value> into)
    {
        var unusable = new List<string>();
        // Editors on Windows like to start a UTF-8 file with a byte-order mark, which JSON does not allow.
        ReadOnlyMemory<byte> json = bytes.AsSpan().StartsWith(Utf8ByteOrderMark) ? bytes.AsMemory(3) : bytes;
        using var doc = JsonDocument.Parse(json);
        var root = doc.RootElement;
        switch (root.ValueKind)
        {
            case JsonValueKind.Object:
                ReadSections(root, into, unusable);
                break;
            case JsonValueKind.Array:
                unusable.Add("the root (an array)");
                foreach (var entry in root.EnumerateArray())
                    if (entry.ValueKind == JsonValueKind.Object) ReadSections(entry, into, unusable);
                break;
            default:
                throw new InvalidDataException("not a JSON object");
        }
        return unusable;
    }

    private static ReadOnlySpan<byte> Utf8ByteOrderMark => [0xEF, 0xBB, 0xBF];

    private static void ReadSections(JsonElement root, SortedDictionary<string, Value> into, List<string> unusable)
    {
        foreach (var section in root.EnumerateObject())
        {
            if (!TryName(section, out string name))
            {
                unusable.Add("a section whose name is not valid UTF-8");
                continue;
            }
            Kind kind;
            switch (name)
            {
                case "ints": kind = Kind.Int; break;
                case "floats": kind = Kind.Float; break;
                case "strings": kind = Kind.String; break;
                default:
                    // Sections of a later version are ignored; a value standing where a section belongs is no section.
                    if (section.Value.ValueKind != JsonValueKind.Object) unusable.Add($"{name} (outside the ints, floats and strings)");
                    continue;
            }
            if (section.Value.ValueKind != JsonValueKind.Object)
            {
                unusable.Add($"the section {name} (not an object)");
                continue;
            }
            foreach (var p in section.Value.EnumerateObject())
            {
                if (!TryName(p, out string key))
                    unusable.Add($"a key in {name} that is not valid UTF-8");
                else if (TryRead(kind, p.Value, out var value))
                    into[key] = value;
                else
                    unusable.Add(key);
            }
        }
    }

    /// <summary>The property's name; false when the file holds bytes there that are not UTF-8.</summary>
    private static bool TryName(JsonProperty p, out string name)
    {
        try
        {
            name = p.Name;
            return true;
        }
        catch (InvalidOperationException)
        {
            name = "";
            return false;
        }
    }

    private static bool TryRead(Kind kind, JsonElement e, out Value value)
    {
        value = default;
        try
        {
            switch (kind)
            {
                case Kind.Int:
                    if (e.ValueKind != JsonValueKind.Number || !e.TryGetInt32(out int i)) return false;
                    value = new Value(Kind.Int, i, 0f, null);
                    return true;
                case Kind.Float:
                    // Values that JSON numbers cannot hold (NaN, infinities) are stored as text.
                    float f = 0f;
                    bool read = e.ValueKind switch
                    {
                        JsonValueKind.String => float.TryParse(e.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out f),
                        JsonValueKind.Number => e.TryGetSingle(out f) && float.IsFinite(f),
                        _ => false,
                    };
                    if (!read) return false;
                    value = new Value(Kind.Float, 0, f, null);
                    return true;
                default:
                    if (e.ValueKind != JsonValueKind.String) return false;
                    value = new Value(Kind.String, 0, 0f, e.GetString()!);
                    return true;
            }
        }
        catch (InvalidOperationException)
        {
            return false; // a text holding bytes that are not UTF-8
        }
    }

    private byte[] Serialise()
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteStartObject("ints");
            foreach (var (k, v) in _values) if (v.Kind == Kind.Int) w.WriteNumber(k, v.I);
            w.WriteEndObject();
            w.WriteStartObject("floats");
            foreach (var (k, v) in _values)
            {
                if (v.Kind != Kind.Float) continue;
                if (float.IsFinite(v.F)) w.WriteNumber(k, v.F);
                else w.WriteString(k, v.F.ToString(CultureInfo.InvariantCulture));
            }
            w.WriteEndObject();
            w.WriteStartObject("strings");
            foreach (var (k, v) in _values) if (v.Kind == Kind.String) w.WriteString(k, v.S);
            w.WriteEndObject();
            w.WriteEndObject();
        }
        return ms.ToArray();
    }

    private bool Save()
    {
        string tmp = FilePath + ".tmp";
        try
        {
            var bytes = Serialise();
            using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                fs.Write(bytes);
                fs.Flush(flushToDisk: true);
            }
            BeforeReplace?.Invoke(tmp);
            File.Move(tmp, FilePath!, overwrite: true);
            _lastWriteFailed = false;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            FailedWrites++;
            // A read-only folder fails on every frame's flush: say so once, not every frame.
            if (!_lastWriteFailed) _log?.Write($"preferences: cannot write {FilePath}: {e.Message}");
            _lastWriteFailed = true;
            TryDelete(tmp);
            return false;
        }
    }

    private static void TryDelete(string path)
    {
        try { if (File.Exists(path)) File.Delete(path); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
