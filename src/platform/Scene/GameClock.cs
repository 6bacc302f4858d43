namespace Kestrin.Chess.Platform;

/// <summary>
/// The two clocks of the program: game time, scaled by <see cref="TimeScale"/> (0 while paused), and real
/// time. The host advances both once a frame before it ticks the scene.
/// </summary>
public sealed class GameClock
{
    private float _timeScale = 1f;

    /// <summary>Game seconds since start (scaled).</summary>
    public float Time => (float)TimeAsDouble;
    /// <summary>Game seconds with full precision, for long runs.</summary>
    public double TimeAsDouble { get; private set; }
    /// <summary>Scaled seconds of the current frame.</summary>
    public float DeltaTime { get; private set; }
    public float RealTime => (float)RealTimeAsDouble;
    public double RealTimeAsDouble { get; private set; }
    public float RealDeltaTime { get; private set; }
    /// <summary>Frames advanced so far; the first frame is 1.</summary>
    public long FrameCount { get; private set; }
    /// <summary>Longest step one frame may take, so a stall (a window drag, a breakpoint) does not make animations jump.</summary>
    public float MaximumDeltaTime { get; set; } = 1f / 3f;

    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = value < 0f || float.IsNaN(value) ? 0f : value;
    }

    public void Advance(float realDeltaTime)
    {
        if (!(realDeltaTime >= 0f)) realDeltaTime = 0f;
        realDeltaTime = MathF.Min(realDeltaTime, MaximumDeltaTime);
        RealDeltaTime = realDeltaTime;
        RealTimeAsDouble += realDeltaTime;
        DeltaTime = realDeltaTime * _timeScale;
        TimeAsDouble += DeltaTime;
        FrameCount++;
    }
}
