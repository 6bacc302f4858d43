using System.Collections;

namespace Kestrin.Chess.Platform;

/// <summary>What a sequence can yield to wait. Yielding null waits one frame.</summary>
public abstract class WaitInstruction
{
    internal abstract double ResumeAt(GameClock clock, out bool realTime);
}

/// <summary>Waits for game-clock seconds (stops while the time scale is 0). Reusable: a sequence may keep one and yield it repeatedly.</summary>
public sealed class WaitForSeconds : WaitInstruction
{
    public WaitForSeconds(float seconds) => Seconds = seconds;
    public float Seconds { get; }
    internal override double ResumeAt(GameClock clock, out bool realTime)
    {
        realTime = false;
        return clock.TimeAsDouble + Seconds;
    }
}

/// <summary>Waits for real seconds, whatever the time scale. Reusable like <see cref="WaitForSeconds"/>.</summary>
public sealed class WaitForRealSeconds : WaitInstruction
{
    public WaitForRealSeconds(float seconds) => Seconds = seconds;
    public float Seconds { get; }
    internal override double ResumeAt(GameClock clock, out bool realTime)
    {
        realTime = true;
        return clock.RealTimeAsDouble + Seconds;
    }
}

/// <summary>Waits until a condition holds (checked once a frame).</summary>
public sealed class WaitUntil : WaitInstruction
{
    public WaitUntil(Func<bool> condition) => Condition = condition;
    public Func<bool> Condition { get; }
    internal override double ResumeAt(GameClock clock, out bool realTime)
    {
        realTime = false;
        return double.NaN;
    }
}

public static class WaitFor
{
    public static WaitForSeconds Seconds(float seconds) => new(seconds);
    public static WaitForRealSeconds RealSeconds(float seconds) => new(seconds);
    public static WaitUntil Until(Func<bool> condition) => new(condition);
}

/// <summary>A running sequence; stop it through its component or <see cref="Stop"/>.</summary>
public sealed class SequenceHandle
{
    internal SequenceHandle(Component owner, IEnumerator root)
    {
        Owner = owner;
        Stack.Add(root);
    }

    internal readonly Component Owner;
    internal readonly List<IEnumerator> Stack = new(2);
    internal double WaitUntilTime = double.NegativeInfinity;
    internal bool WaitReal;
    internal WaitUntil? WaitCondition;
    internal long LastStepFrame = -1;

    public bool IsRunning { get; internal set; } = true;

    public void Stop() => IsRunning = false;
}

/// <summary>Steps every running sequence once a frame; sequences of inactive components wait.</summary>
public sealed class SequenceRunner
{
    private readonly Scene _scene;
    private readonly List<SequenceHandle> _running = new();
    private bool _stepping;

    internal SequenceRunner(Scene scene) => _scene = scene;

    public int Count
    {
        get
        {
            int n = 0;
            foreach (var s in _running) if (s.IsRunning) n++;
            return n;
        }
    }

    internal SequenceHandle Start(Component owner, IEnumerator sequence)
    {
        var h = new SequenceHandle(owner, sequence);
        _running.Add(h);
        h.LastStepFrame = _scene.Clock.FrameCount;
        Step(h);
        return h;
    }

    internal void Stop(SequenceHandle? h)
    {
        if (h == null) return;
        h.IsRunning = false;
        Compact();
    }

    internal void StopAll(Component owner)
    {
        foreach (var h in _running)
            if (h.Owner == owner) h.IsRunning = false;
        Compact();
    }

    internal void StepAll()
    {
        long frame = _scene.Clock.FrameCount;
        _stepping = true;
        try
        {
            int count = _running.Count; // sequences started during this pass begin stepping next frame
            for (int i = 0; i < count; i++)
            {
                var h = _running[i];
                if (!h.IsRunning || h.LastStepFrame == frame) continue;
                if (h.Owner.IsDestroyed) { h.IsRunning = false; continue; }
                if (!h.Owner.IsLive) continue;
                h.LastStepFrame = frame;
                Step(h);
            }
        }
        finally
        {
            _stepping = false;
            Compact();
        }
    }

    private void Step(SequenceHandle h)
    {
        var clock = _scene.Clock;
        if (h.WaitCondition != null)
        {
            if (!h.WaitCondition.Condition()) return;
            h.WaitCondition = null;
        }
        else if (h.WaitUntilTime > double.NegativeInfinity)
        {
            double now = h.WaitReal ? clock.RealTimeAsDouble : clock.TimeAsDouble;
            if (now < h.WaitUntilTime) return;
            h.WaitUntilTime = double.NegativeInfinity;
        }
        try
        {
            while (h.IsRunning && h.Stack.Count > 0)
            {
                var top = h.Stack[^1];
                if (!top.MoveNext())
                {
                    h.Stack.RemoveAt(h.Stack.Count - 1);
                    continue; // the enclosing iterator resumes in the same frame
                }
                switch (top.Current)
                {
                    case null:
                        return;
                    case WaitUntil wu:
                        if (wu.Condition()) return; // holds already: resume next frame
                        h.WaitCondition = wu;
                        return;
                    case WaitInstruction w:
                        h.WaitUntilTime = w.ResumeAt(clock, out h.WaitReal);
                        return;
                    case IEnumerator nested:
                        h.Stack.Add(nested);
                        continue;
                    case SequenceHandle other:
                        // Waiting for another sequence: poll it once a frame.
                        h.WaitCondition = WaitForHandle(other);
                        return;
                    default:
                        return;
                }
            }
        }
        catch (Exception ex)
        {
            _scene.Services.Log.Write($"sequence of {h.Owner.GetType().Name} failed: {ex}");
            h.Stack.Clear();
        }
        h.IsRunning = false;
    }

    // Kept out of Step: a lambda capturing a local there would allocate its closure on every step.
    private static WaitUntil WaitForHandle(SequenceHandle other) => new(() => !other.IsRunning);

    private void Compact()
    {
        if (_stepping) return;
        _running.RemoveAll(static h => !h.IsRunning);
    }
}
