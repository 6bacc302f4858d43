namespace Kestrin.Chess.Platform;

/// <summary>
/// Named delayed calls of component operations, on the game clock. A timer whose delay is 0 runs in the
/// next frame even while the time scale is 0; others wait for game time to pass. Entries are pooled, so
/// firing and rescheduling timers allocates nothing once the pool has grown.
/// </summary>
public sealed class TimerQueue
{
    private sealed class Entry
    {
        public Component Target = null!;
        public string Name = "";
        public Action<object> Action = null!;
        public double Due;
        public long MinFrame;
        public float Rate; // < 0: once
        public long Order;
        public bool Cancelled;
    }

    private readonly Scene _scene;
    private readonly List<Entry> _entries = new();
    private readonly Stack<Entry> _pool = new();
    private long _order;
    private bool _running;

    internal TimerQueue(Scene scene) => _scene = scene;

    public int Count
    {
        get
        {
            int n = 0;
            foreach (var e in _entries) if (!e.Cancelled) n++;
            return n;
        }
    }

    internal void Add(Component target, string operation, float delay, float rate)
    {
        if (!OperationTable.For(target.GetType()).TryGetAction(operation, out var action))
        {
            _scene.Services.Log.Write($"Invoke: {target.GetType().Name} has no operation '{operation}'");
            return;
        }
        Add(target, operation, action, delay, rate);
    }

    /// <summary>A call given as a delegate; <paramref name="name"/> is what cancelling by name and the log know it by.</summary>
    internal void Add(Component target, string name, Action call, float delay) => Add(target, name, _ => call(), delay, -1f);

    private void Add(Component target, string operation, Action<object> action, float delay, float rate)
    {
        var clock = _scene.Clock;
        var e = _pool.Count > 0 ? _pool.Pop() : new Entry();
        e.Target = target;
        e.Name = operation;
        e.Action = action;
        e.Due = clock.TimeAsDouble + MathF.Max(0f, delay);
        e.MinFrame = clock.FrameCount + 1;
        e.Rate = rate;
        e.Order = _order++;
        e.Cancelled = false;
        _entries.Add(e);
    }

    internal void Cancel(Component target, string operation)
    {
        foreach (var e in _entries)
            if (!e.Cancelled && e.Target == target && e.Name == operation) e.Cancelled = true;
        Compact();
    }

    internal void CancelAll(Component target)
    {
        foreach (var e in _entries)
            if (e.Target == target) e.Cancelled = true;
        Compact();
    }

    internal bool IsPending(Component target, string? operation)
    {
        foreach (var e in _entries)
            if (!e.Cancelled && e.Target == target && (operation == null || e.Name == operation)) return true;
        return false;
    }

    /// <summary>Runs every due timer once, earliest due first; called by <see cref="Scene.Tick"/>.</summary>
    internal void RunDue()
    {
        var clock = _scene.Clock;
        double now = clock.TimeAsDouble;
        long frame = clock.FrameCount;
        _running = true;
        try
        {
            // Timers added while firing wait for a later frame (their MinFrame is past this one).
            while (true)
            {
                Entry? next = null;
                for (int i = 0; i < _entries.Count; i++)
                {
                    var e = _entries[i];
                    if (e.Cancelled || e.Due > now || e.MinFrame > frame) continue;
                    if (!e.Target.Owner.ActiveInHierarchy && !e.Target.IsDestroyed) continue; // paused while inactive
                    if (next == null || e.Due < next.Due || (e.Due == next.Due && e.Order < next.Order)) next = e;
                }
                if (next == null) break;
                if (next.Target.IsDestroyed)
                {
                    next.Cancelled = true;
                    continue;
                }
                if (next.Rate < 0f) next.Cancelled = true;
                else
                {
                    next.Due += next.Rate;
                    if (next.Due <= now) next.MinFrame = frame + 1; // at most once a frame
                    next.Order = _order++;
                }
                try
                {
                    next.Action(next.Target);
                }
                catch (Exception ex)
                {
                    _scene.Services.Log.Write($"timer {next.Name} of {next.Target.GetType().Name} failed: {ex}");
                }
            }
        }
        finally
        {
            _running = false;
            Compact();
        }
    }

    private void Compact()
    {
        if (_running) return;
        int w = 0;
        for (int r = 0; r < _entries.Count; r++)
        {
            var e = _entries[r];
            if (e.Cancelled)
            {
                e.Target = null!;
                e.Action = null!;
                _pool.Push(e);
            }
            else _entries[w++] = e;
        }
        if (w < _entries.Count) _entries.RemoveRange(w, _entries.Count - w);
    }
}
