/*
 * Checks how a scene is built, held back and activated by the loader, both on the calling thread
 * and in the background. Start registers a builder that notes its thread and adds an AwakeProbe,
 * which notes the thread of its Awake. The tests then start a load and advance frames by hand,
 * since activation happens in AdvanceFrame.
 */
using Kestrin.Chess.Platform;

namespace Kestrin.Chess.Platform.Tests;

public sealed class AwakeProbe : Component
{
    /// <summary>
    /// Managed thread ids are positive, so -1 means that Awake has not run yet.
    /// </summary>
    public int AwakeThread = -1;
    protected internal override void Awake() => AwakeThread = Environment.CurrentManagedThreadId;
}

public class SceneLoaderTests
{
    /// <summary>
    /// The caller's list receives one thread id per build, which tells how often and where the
    /// builder ran.
    /// </summary>
    private static (PlatformServices services, Scene first) Start(bool synchronous, List<int> buildThreads)
    {
        var services = PlatformServices.CreateHeadless();
        services.Loader.Synchronous = synchronous;
        services.Loader.Register("next", (s, progress) =>
        {
            buildThreads.Add(Environment.CurrentManagedThreadId);
            progress(0.5f);
            var scene = new Scene("next", s);
            scene.CreateObject("probe").AddComponent<AwakeProbe>();
            return scene;
        });
        var first = new Scene("first", services);
        services.Loader.SetActive(first);
        return (services, first);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ALoadedSceneWaitsForPermissionAndWakesOnTheFrameThread(bool synchronous)
    {
        var threads = new List<int>();
        var (services, first) = Start(synchronous, threads);
        var op = services.Loader.LoadAsync("next");
        // Cleared before the first AdvanceFrame, so no frame can activate the scene ahead of the
        // checks.
        op.AllowActivation = false;
        if (synchronous) Assert.True(op.Scene != null, "a synchronous load is built when LoadAsync returns");
        // A finished build rests at 0.9 until activation takes it to 1. The time limit turns a
        // stuck build into a failure instead of a hang.
        Assert.True(SpinWait.SpinUntil(() => op.Progress >= 0.9f, TimeSpan.FromSeconds(10)));

        for (int i = 0; i < 5; i++) services.AdvanceFrame(1f / 60f);
        Assert.Same(first, services.Loader.ActiveScene);
        Assert.False(op.IsDone);
        var probe = op.Scene!.Find("probe")!.GetComponent<AwakeProbe>()!;
        Assert.Equal(-1, probe.AwakeThread);

        op.AllowActivation = true;
        services.AdvanceFrame(1f / 60f);
        Assert.Same(op.Scene, services.Loader.ActiveScene);
        Assert.True(op.IsDone && first.IsUnloaded);
        Assert.Equal(1f, op.Progress);
        Assert.Equal(Environment.CurrentManagedThreadId, probe.AwakeThread);
        Assert.Equal(synchronous, threads.Single() == Environment.CurrentManagedThreadId);
    }

    /// <summary>
    /// The builder's exception must not escape from LoadAsync; it is kept in Error, and the
    /// operation still completes.
    /// </summary>
    [Fact]
    public void AFailingBuildIsLoggedAndKeepsTheOldScene()
    {
        var services = PlatformServices.CreateHeadless();
        services.Loader.Synchronous = true;
        services.Loader.Register("broken", (_, _) => throw new InvalidDataException("no room"));
        var first = new Scene("first", services);
        services.Loader.SetActive(first);

        var op = services.Loader.LoadAsync("broken");
        services.AdvanceFrame(1f / 60f);

        Assert.True(op.IsDone);
        Assert.IsType<InvalidDataException>(op.Error);
        Assert.Same(first, services.Loader.ActiveScene);
        Assert.True(services.Log.Contains("loading scene 'broken' failed"));
    }
}
