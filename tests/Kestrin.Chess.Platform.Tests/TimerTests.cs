/*
 * Exercises a component's timers and sequences by driving a headless scene frame by frame.
 * TimerTarget offers operations that timers call by name and that append to Calls; Seq does the
 * same with iterator steps and Log. A test gets a fresh scene from its class's Make, schedules
 * work, runs a chosen number of frames of 1/60 s and compares the record with what should have run
 * by then. The allocation tests share SequenceTests.AllocatedBy and TimerTests.Counter, so a
 * change to either affects both classes.
 */
using System.Collections;
using Kestrin.Chess.Platform;

namespace Kestrin.Chess.Platform.Tests;

public sealed class TimerTarget : Component
{
    public List<string> Calls = new();
    public Func<float> Now = () => 0f;

    public void fadeInInvoke() => Calls.Add($"fade@{Now():0.00}");
    public void tick() => Calls.Add("tick");
    private void hidden() => Calls.Add("hidden");
    /// <summary>
    /// Schedules with zero delay from inside a running timer, to show that the new one waits for
    /// the next frame instead of joining the current pass.
    /// </summary>
    public void chain()
    {
        Calls.Add("chain");
        Invoke("tick", 0f);
    }
    public void cancelSelf()
    {
        Calls.Add("cancelSelf");
        CancelInvoke("cancelSelf");
    }
    public void setLevel(int level, bool flag, string name, float amount) => Calls.Add($"setLevel {level} {flag} {name} {amount}");
    public void setLevel(int level) => Calls.Add($"setLevel {level}");
}

public class TimerTests
{
    /// <summary>
    /// Now is tied to the game clock so that fade entries carry their firing time. One frame has
    /// already run when a test begins.
    /// </summary>
    private static (Harness h, TimerTarget t) Make()
    {
        var h = new Harness();
        var t = h.Scene.CreateObject("mainScriptObj").AddComponent<TimerTarget>();
        t.Now = () => h.Services.Clock.Time;
        h.Frame();
        return (h, t);
    }

    [Fact]
    public void OnceRunsAfterTheDelayOnTheGameClock()
    {
        var (h, t) = Make();
        t.Invoke("fadeInInvoke", 0.5f);
        Assert.True(t.IsInvoking("fadeInInvoke"));
        // 29 frames are 0.483 s, just short of the delay; two more make 0.517 s, which leaves a
        // margin for rounding in the summed time.
        h.Frames(29);
        Assert.Empty(t.Calls);
        h.Frames(2);
        Assert.Single(t.Calls);
        Assert.False(t.IsInvoking("fadeInInvoke"));
        h.Frames(60);
        Assert.Single(t.Calls);
    }

    [Fact]
    public void RepeatingRunsAtItsRateUntilCancelled()
    {
        var (h, t) = Make();
        t.InvokeRepeating("tick", 0.1f, 0.25f);
        h.Frames(60); // one second: at 0.1, 0.35, 0.6, 0.85
        Assert.Equal(4, t.Calls.Count);
        t.CancelInvoke("tick");
        h.Frames(60);
        Assert.Equal(4, t.Calls.Count);
    }

    [Fact]
    public void RepeatingFasterThanTheFrameRunsOnceAFrame()
    {
        var (h, t) = Make();
        // The 0.01 s period is shorter than a 0.0167 s frame, and missed firings are not made up:
        // ten frames add ten calls. The count n is read, not assumed, because rounding decides
        // whether the first call falls in frame 12.
        t.InvokeRepeating("tick", 0.2f, 0.01f);
        h.Frames(12);
        int n = t.Calls.Count;
        h.Frames(10);
        Assert.Equal(n + 10, t.Calls.Count);
    }

    [Fact]
    public void CancelAllStopsEveryTimerOfTheComponentOnly()
    {
        var (h, t) = Make();
        var other = h.Scene.CreateObject("other").AddComponent<TimerTarget>();
        t.Invoke("tick", 0.1f);
        t.InvokeRepeating("fadeInInvoke", 0.1f, 0.1f);
        // Uses the same operation name as t, so its single call shows that cancelling goes by
        // component and not by name alone.
        other.Invoke("tick", 0.1f);
        t.CancelInvoke();
        Assert.False(t.IsInvoking());
        h.Frames(30);
        Assert.Empty(t.Calls);
        Assert.Single(other.Calls);
    }

    [Fact]
    public void ZeroDelayRunsNextFrameEvenWithTimeScaleZero()
    {
        var (h, t) = Make();
        h.Services.Clock.TimeScale = 0f;
        t.Invoke("tick", 0f);
        t.Invoke("fadeInInvoke", 0.01f);
        Assert.Empty(t.Calls);              // not at once
        h.Frame();
        Assert.Equal(new[] { "tick" }, t.Calls);
        h.Frames(100);                       // the other waits for game time, which is stopped
        Assert.Equal(new[] { "tick" }, t.Calls);
        h.Services.Clock.TimeScale = 1f;
        h.Frame();
        Assert.Equal(2, t.Calls.Count);
    }

    [Fact]
    public void ADelegateTimerRunsInOrderWithNamedOnesAndIsCancelledWithThem()
    {
        var (h, t) = Make();
        h.Services.Clock.TimeScale = 0f;
        t.Invoke("tick", 0f);
        // "answer" is no method of TimerTarget: with a delegate the name only serves as a label
        // for IsInvoking and CancelInvoke.
        t.Invoke("answer", () => t.Calls.Add("answer"), 0f);
        Assert.True(t.IsInvoking("answer"));
        Assert.Empty(t.Calls);
        h.Frame();
        Assert.Equal(new[] { "tick", "answer" }, t.Calls);

        t.Invoke("answer", () => t.Calls.Add("late"), 0f);
        t.Invoke("other", () => t.Calls.Add("other"), 0f);
        t.CancelInvoke("answer");
        h.Frame();
        Assert.Equal(new[] { "tick", "answer", "other" }, t.Calls);

        t.Invoke("answer", () => t.Calls.Add("late"), 0f);
        t.CancelInvoke();
        h.Frames(3);
        Assert.Equal(3, t.Calls.Count);
    }

    [Fact]
    public void ATimerScheduledByATimerRunsInTheNextFrame()
    {
        var (h, t) = Make();
        t.Invoke("chain", 0f);
        h.Frame();
        Assert.Equal(new[] { "chain" }, t.Calls);
        h.Frame();
        Assert.Equal(new[] { "chain", "tick" }, t.Calls);
    }

    [Fact]
    public void ARepeatingTimerCanCancelItself()
    {
        var (h, t) = Make();
        // Cancels during its own first firing. Twenty frames are 0.33 s, room for about six more
        // calls if the repeat were still rescheduled afterwards.
        t.InvokeRepeating("cancelSelf", 0f, 0.05f);
        h.Frames(20);
        Assert.Equal(new[] { "cancelSelf" }, t.Calls);
    }

    [Fact]
    public void TimersWaitWhileTheObjectIsInactiveAndDieWithIt()
    {
        var (h, t) = Make();
        t.Invoke("tick", 0.1f);
        // The 0.1 s run out during the 30 inactive frames, yet the timer is held and not dropped.
        // One frame after reactivation is enough to fire it, so the delay does not start again.
        t.Owner.SetActive(false);
        h.Frames(30);
        Assert.Empty(t.Calls);
        t.Owner.SetActive(true);
        h.Frame();
        Assert.Single(t.Calls);
        t.Invoke("tick", 0.1f);
        h.Scene.DestroyImmediate(t.Owner);
        h.Frames(30);
        Assert.Single(t.Calls);
        Assert.Equal(0, h.Scene.Timers.Count);
    }

    [Fact]
    public void PrivateOperationsResolveAndUnknownNamesAreLogged()
    {
        var (h, t) = Make();
        t.Invoke("hidden", 0f);
        t.Invoke("noSuchOperation", 0f);
        h.Frame();
        Assert.Equal(new[] { "hidden" }, t.Calls);
        Assert.True(h.Services.Log.Contains("noSuchOperation"));
    }

    [Fact]
    public void FiringTimersDoesNotAllocateInSteadyState()
    {
        var (h, t) = Make();
        var light = h.Scene.CreateObject("light").AddComponent<Counter>();
        light.InvokeRepeating("count", 0f, 0f);
        light.Invoke("count", 0.05f);
        h.Frames(10); // warm up: pools and lists reach their size
        long allocated = SequenceTests.AllocatedBy(() =>
        {
            for (int i = 0; i < 100; i++)
            {
                light.Invoke("count", 0f);
                h.Frame();
            }
        });
        // Both runs of the action count: 200 frames with one repeating and one single call each
        // give 400, and the warm-up adds the rest. Fewer would mean that timers skipped frames and
        // the allocation check measured too little.
        Assert.True(light.N > 400);
        Assert.Equal(0, allocated);
    }

    public sealed class Counter : Component
    {
        public int N;
        public void count() => N++;
        protected internal override void Update() { }
    }

    /// <summary>
    /// The second value is the entry expected in Calls, or null where the call must fail: "x" is no
    /// int, "maybe" no bool, and "nothing" names no operation.
    /// </summary>
    public static TheoryData<string[], string?> CallCases => new()
    {
        { new[] { "setLevel", "3" }, "setLevel 3" },
        { new[] { "setLevel", "2", "true", "Will", "0.5" }, "setLevel 2 True Will 0.5" },
        { new[] { "setLevel", "x" }, null },
        { new[] { "setLevel", "1", "maybe", "a", "1" }, null },
        { new[] { "tick" }, "tick" },
        { new[] { "nothing" }, null },
    };

    [Theory]
    [MemberData(nameof(CallCases))]
    public void TryCallConvertsTextArguments(string[] command, string? expected)
    {
        var (_, t) = Make();
        bool ok = OperationTable.TryCall(t, command[0], command.Skip(1).ToArray(), out var error);
        Assert.Equal(expected != null, ok);
        if (expected != null) Assert.Equal(expected, t.Calls.Single());
        else Assert.False(string.IsNullOrEmpty(error));
    }
}

public class SequenceTests
{
    public sealed class Seq : Component
    {
        public List<string> Log = new();
        public Func<string> Stamp = () => "";

        /// <summary>
        /// Each letter marks a stage: a to d are separated by a frame, a game-time wait and a
        /// real-time wait, e comes from the nested Inner, and f follows once Inner has ended.
        /// </summary>
        public IEnumerator Steps()
        {
            Log.Add("a" + Stamp());
            yield return null;
            Log.Add("b" + Stamp());
            yield return WaitFor.Seconds(0.5f);
            Log.Add("c" + Stamp());
            yield return WaitFor.RealSeconds(0.5f);
            Log.Add("d" + Stamp());
            yield return Inner();
            Log.Add("f" + Stamp());
        }

        private IEnumerator Inner()
        {
            Log.Add("e" + Stamp());
            yield return null;
        }

        public IEnumerator Forever()
        {
            while (true)
            {
                Log.Add("x");
                yield return null;
            }
        }
    }

    /// <summary>
    /// Unlike the timer tests' Make, this runs no frame, so the first Frame in a test is frame 1 in
    /// the stamps.
    /// </summary>
    private static (Harness, Seq) Make()
    {
        var h = new Harness();
        var s = h.Scene.CreateObject("s").AddComponent<Seq>();
        s.Stamp = () => "@" + h.Services.Clock.FrameCount;
        return (h, s);
    }

    [Fact]
    public void StepsOncePerFrameWithWaitsOnBothClocks()
    {
        var (h, s) = Make();
        h.Frame(); // frame 1
        var handle = s.StartSequence(s.Steps());
        Assert.Equal(new[] { "a@1" }, s.Log); // runs at once up to the first yield
        h.Frame(); // 2
        Assert.Equal("b@2", s.Log[^1]);
        h.Frames(29); // 0.483 s of game time have passed
        Assert.Equal(2, s.Log.Count);
        h.Frames(2);
        Assert.StartsWith("c@", s.Log[^1]);
        // Real seconds pass while the game clock is stopped.
        h.Services.Clock.TimeScale = 0f;
        int frames = 0;
        // Looks for e, not d, because both are logged within one frame. The limit of 40 makes a
        // wait that never ends fail the range check instead of looping forever. Half a second is
        // 30 frames; the range allows for c having been logged a frame earlier and for rounding.
        while (!s.Log[^1].StartsWith("e@") && frames < 40) { h.Frame(); frames++; }
        Assert.InRange(frames, 29, 31);
        // A nested iterator starts in the same step as the line before it.
        Assert.StartsWith("d@", s.Log[^2]);
        Assert.Equal(s.Log[^2][1..], s.Log[^1][1..]);
        h.Frame();
        Assert.StartsWith("f@", s.Log[^1]);
        Assert.False(handle.IsRunning);
    }

    [Fact]
    public void GameSecondsStopWhilePaused()
    {
        var (h, s) = Make();
        h.Frame();
        s.StartSequence(s.Steps());
        h.Frame();
        h.Services.Clock.TimeScale = 0f;
        h.Frames(120);
        Assert.Equal(2, s.Log.Count);
    }

    [Fact]
    public void StopByHandleOrAllAndPauseWhileInactive()
    {
        var (h, s) = Make();
        h.Frame();
        var one = s.StartSequence(s.Forever());
        h.Frames(3);
        Assert.Equal(4, s.Log.Count);
        s.Owner.SetActive(false);
        h.Frames(3);
        Assert.Equal(4, s.Log.Count);
        s.Owner.SetActive(true);
        h.Frame();
        Assert.Equal(5, s.Log.Count);
        s.StopSequence(one);
        h.Frames(3);
        Assert.Equal(5, s.Log.Count);
        s.StartSequence(s.Forever());
        s.StartSequence(s.Forever());
        s.StopAllSequences();
        // Both new sequences log once on starting, so n is taken after that and nothing may
        // follow.
        int n = s.Log.Count;
        h.Frames(3);
        Assert.Equal(n, s.Log.Count);
        Assert.Equal(0, h.Scene.Sequences.Count);
    }

    [Fact]
    public void SteppingAYieldNullSequenceDoesNotAllocate()
    {
        var (h, s) = Make();
        h.Frame();
        var counter = s.Owner.AddComponent<TimerTests.Counter>();
        s.StartSequence(Spin(counter));
        h.Frames(10); // warm-up: the first runs of a path allocate (code loading)
        Assert.Equal(0, AllocatedBy(() => h.Frames(100)));
        Assert.True(counter.N >= 110);
    }

    /// <summary>Bytes allocated by the second of two runs (the first warms the code path up).</summary>
    internal static long AllocatedBy(Action a)
    {
        // The action runs twice, so callers' counts must allow for both runs. Only allocations on
        // the calling thread are measured.
        a();
        long before = GC.GetAllocatedBytesForCurrentThread();
        a();
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    /// <summary>
    /// Counts without strings or lists, so bytes measured while it runs come from the stepping and
    /// not from the iterator's body.
    /// </summary>
    private static IEnumerator Spin(TimerTests.Counter c)
    {
        while (true)
        {
            c.N++;
            yield return null;
        }
    }
}
