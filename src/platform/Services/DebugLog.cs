namespace Kestrin.Chess.Platform;

/// <summary>The diagnostic log: lines kept in memory (the newest few thousand) and echoed to a writer if one is set.</summary>
public sealed class DebugLog
{
    private readonly object _lock = new();
    private readonly List<string> _lines = new();

    public int Capacity { get; set; } = 2000;
    /// <summary>Where lines are echoed (the desktop sets standard error); null = memory only.</summary>
    public TextWriter? Echo { get; set; }
    /// <summary>The log file every line is also written to (the desktop's); null = none.</summary>
    public LogFile? File { get; set; }

    public void Write(string line)
    {
        lock (_lock)
        {
            if (_lines.Count >= Capacity) _lines.RemoveRange(0, Math.Max(1, _lines.Count - Capacity + 1));
            _lines.Add(line);
            try { Echo?.WriteLine(line); } catch (IOException) { }
            File?.Write(line);
        }
    }

    /// <summary>A copy of the kept lines, oldest first.</summary>
    public IReadOnlyList<string> Lines
    {
        get { lock (_lock) return _lines.ToArray(); }
    }

    public bool Contains(string text)
    {
        lock (_lock)
            foreach (var l in _lines)
                if (l.Contains(text, StringComparison.Ordinal)) return true;
        return false;
    }

    public void Clear()
    {
        lock (_lock) _lines.Clear();
    }
}
