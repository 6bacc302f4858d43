/*
 * Checks the logo scene's loading bar, fades, scale animation and hand-over to the game scene, all
 * on headless services. Run builds the scene with a builder that reports progress 0.3, then blocks
 * on Release, so a test decides when the load completes or fails. Progress appears only as frames
 * are run with Frame or FramesUntil, while the build itself proceeds on another thread. Reported
 * and Release are the two signals that keep the frames and the build in step.
 */
using Kestrin.Chess.Platform;

namespace Kestrin.Chess.Game.Tests.Options;

public class LogoTests
{
    /// <summary>
    /// The threshold lies between 0.8990 and 0.8992, just under the 0.9 at which a held load stops,
    /// so a smoothed value that creeps towards 0.9 without reaching it still fills the bar.
    /// </summary>
    [Theory]
    [InlineData(0.5f, false)]
    [InlineData(0.8990f, false)]
    [InlineData(0.8992f, true)]
    [InlineData(0.9f, true)]
    public void The_bar_counts_as_full_once_the_smoothed_value_has_nearly_caught_up_with_a_held_load(float smooth, bool full)
        => Assert.Equal(full, logo.BarIsFull(smooth));

    /// <summary>The logo scene over a stand-in game scene whose build is released by the test.</summary>
    private sealed class Run : IDisposable
    {
        public readonly PlatformServices Services = PlatformServices.CreateHeadless();
        public readonly ManualResetEventSlim Release = new(false);
        /// <summary>Set once the build has reported its first progress.</summary>
        public readonly ManualResetEventSlim Reported = new(false);
        public readonly Scene Logo;
        public Scene? Game;

        public Run(bool fail = false)
        {
            // The wait has its own 20 s limit, so a test that fails to set Release cannot hold the
            // build thread for good.
            Logo = LogoScene.Create(Services, (s, progress) =>
            {
                progress(0.3f);
                Reported.Set();
                Release.Wait(TimeSpan.FromSeconds(20));
                if (fail) throw new InvalidOperationException("content failed");
                Game = new Scene("1", s);
                return Game;
            });
            Services.Loader.SetActive(Logo);
        }

        public Scene Active => Services.Loader.ActiveScene!;
        public logo Script => Logo.FindComponent<logo>()!;
        /// <summary>
        /// Cached on first use, so later reads need no lookup in the logo scene, even after another
        /// scene has become active.
        /// </summary>
        private UiImage? bar;
        public float Bar => (bar ??= Logo.Find("Canvas/Parent/LoadingGroup/LoadingBack/LoadingProgress")!.GetComponent<UiImage>()!).FillAmount;

        public void Frame()
        {
            Services.AdvanceFrame(1f / 60f);
            // Active is read after the services advance, so a scene switched in by that advance is
            // the one ticked.
            Active.Tick();
        }

        /// <summary>Frames until the condition holds, giving the loader's thread time between frames (20 s at most).</summary>
        public void FramesUntil(Func<bool> done)
        {
            var clock = System.Diagnostics.Stopwatch.StartNew();
            // Running out of time raises no error here, so callers must assert the awaited state
            // themselves afterwards.
            while (!done() && clock.Elapsed < TimeSpan.FromSeconds(20))
            {
                Frame();
                Thread.Sleep(1);
            }
        }

        public void Dispose()
        {
            // Release comes first, otherwise a build still held would sit in its wait while the
            // services are being disposed.
            Release.Set();
            Services.Dispose();
        }
    }

    [Fact]
    public void The_game_scene_takes_over_only_after_the_bar_is_full_and_the_logo_has_faded()
    {
        using var run = new Run();
        var fade = run.Logo.Find("Canvas/Parent/BlackFade")!.GetComponent<UiGroupOpacity>()!;
        var group = run.Logo.Find("Canvas/Parent/LoadingGroup")!;
        for (int i = 0; i < 60; i++) run.Frame();
        Assert.InRange(fade.Alpha, 0f, 0.2f);
        Assert.False(run.Script.loading);

        // Held at the builder's own progress: the bar follows it, never beyond.
        // The build runs on a pool thread, which a busy machine may start late: wait for its signal.
        Assert.True(run.Reported.Wait(TimeSpan.FromSeconds(60)), "the build never started");
        Assert.True(run.Script.asyncLoading?.Progress > 0.2f);
        for (int i = 0; i < 240; i++) run.Frame();
        Assert.True(run.Script.loading);
        // The ceiling is 1.11 × 0.9 × 0.3 = 0.2997 for the reported progress of 0.3, plus 0.01 of
        // tolerance.
        Assert.InRange(run.Bar, 0.25f, 1.11f * 0.9f * 0.3f + 0.01f);
        Assert.Same(run.Logo, run.Active);

        var script = run.Script;
        run.Release.Set();
        float maxBar = 0f;
        double fullAt = -1;
        run.FramesUntil(() =>
        {
            maxBar = MathF.Max(maxBar, run.Bar);
            // Loading was asserted true above, so the first frame that finds it false marks the
            // moment the bar filled.
            if (fullAt < 0 && !script.loading) fullAt = run.Services.Clock.RealTimeAsDouble;
            return run.Active != run.Logo;
        });
        Assert.Same(run.Game, run.Active);
        // A fill of 1.11 times the smoothed value gives 0.998 at 0.8991 and 0.999 at 0.9, hence
        // this narrow range.
        Assert.InRange(maxBar, 0.998f, 0.999f);
        Assert.True(script.loadingSmoothValue >= 0.8991f);
        // The hand-over comes 0.7 s after the bar filled, the logo faded out by then.
        Assert.InRange(run.Services.Clock.RealTimeAsDouble - fullAt, 0.69, 0.8);
        Assert.False(group.ActiveSelf);
        Assert.InRange(fade.Alpha, 0.95f, 1f);
    }

    [Fact]
    public void The_logo_grows_from_three_quarters_and_keeps_growing_slowly_once_shown()
    {
        using var run = new Run();
        var logoObj = run.Logo.Find("Canvas/Parent/Logo")!;
        run.Frame();
        Assert.InRange(logoObj.LocalScale.X, 0.75f, 0.76f);
        for (int i = 0; i < 120; i++) run.Frame();
        float shown = logoObj.LocalScale.X;
        Assert.InRange(shown, 1.0f, 1.05f);
        for (int i = 0; i < 60; i++) run.Frame();
        // Sixty frames are one second, so the slow growth is about 0.02 of scale per second.
        Assert.InRange(logoObj.LocalScale.X - shown, 0.015f, 0.025f);
        Assert.Equal(logoObj.LocalScale.X, logoObj.LocalScale.Y);
    }

    [Fact]
    public void A_failed_load_says_so_instead_of_handing_over()
    {
        using var run = new Run(fail: true);
        run.Release.Set();
        var error = run.Logo.Find("Canvas/Parent/LoadingGroup/Error")!;
        run.FramesUntil(() => error.ActiveSelf);
        // Ten seconds of frames go well beyond the 0.7 s hand-over delay, so a hand-over wrongly
        // scheduled after the failure would show.
        for (int i = 0; i < 600; i++) run.Frame();
        Assert.Same(run.Logo, run.Active);
        Assert.True(error.ActiveSelf);
        Assert.False(run.Script.IsInvoking(nameof(logo.loadLevelInvoke)));
    }
}
