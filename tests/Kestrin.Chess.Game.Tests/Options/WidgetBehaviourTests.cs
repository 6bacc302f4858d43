/*
 * Runs small interface and scene components inside a started ShellHarness and checks what they
 * leave on their objects after a known number of frames. A case builds its own harness, adds a
 * component or finds one in the shell, sets state on the controller or the scene clock, and only
 * then advances frames and reads the result. Frame counts stand for time: the frame rate case
 * reads 60.00, so 60 frames make one second of game time. A time scale of 0 tells components that
 * run on game time from those that move without it.
 */
using Kestrin.Chess.Game.Tests.Shell;
using Kestrin.Chess.Platform;

namespace Kestrin.Chess.Game.Tests.Options;

public class WidgetBehaviourTests
{
    /// <summary>
    /// The layout position is set before the animator is added and before a frame runs, because
    /// that position is where the slide has to end.
    /// </summary>
    private static UiRect SlidingElement(ShellHarness h, Vector2 layout, bool x, bool y)
    {
        var o = h.Scene.CreateObject("slider", h.Find("Canvas"));
        var r = o.AddComponent<UiRect>();
        r.AnchoredPosition = layout;
        var a = o.AddComponent<uiAnimator>();
        a.animX = x;
        a.animY = y;
        return r;
    }

    [Fact]
    public void A_sliding_element_rests_at_its_anchor_when_the_interface_is_out_and_flies_in_past_minus_a_tenth()
    {
        using var h = new ShellHarness().Started();
        // The phase is settled at 1 before the slider exists, so the first check sees the resting
        // state and not a slide under way.
        h.Ctl.screens.btnAnimTarget = 1f;
        h.Settle();
        Assert.Equal(1f, h.Ctl.screens.btnAnimValue);
        var r = SlidingElement(h, new Vector2(300f, -120f), x: true, y: true);
        h.Frame();
        Assert.Equal(Vector2.Zero, r.AnchoredPosition);

        // Flying in: from -0.1 x its layout place (the 1.1 factor) to the place itself, monotonically.
        h.Ctl.screens.btnAnimTarget = 0f;
        // Negative infinity lets the first frame pass the monotonic check, and NaN marks that no
        // first position has been taken yet.
        float lastX = float.NegativeInfinity, firstX = float.NaN;
        for (int i = 0; i < 90; i++)
        {
            h.Frame();
            if (float.IsNaN(firstX)) firstX = r.AnchoredPosition.X;
            Assert.True(r.AnchoredPosition.X >= lastX);
            Assert.Equal(r.AnchoredPosition.X / 300f, r.AnchoredPosition.Y / -120f, 3);
            lastX = r.AnchoredPosition.X;
        }
        // At phase 1 the factor is 1 - 1.1 = -0.1, so X sets out from 300 x -0.1 = -30; the first
        // frame may already be further along.
        Assert.InRange(firstX, -30.001f, 0f);
        // The controller stops the slide a hair before the phase reaches 0.
        Assert.InRange(r.AnchoredPosition.X, 298.5f, 300f);
        // Both axes get half a percent of slack: 300 x 0.995 = 298.5 and -120 x 0.995 = -119.4.
        Assert.InRange(r.AnchoredPosition.Y, -120f, -119.4f);
    }

    [Fact]
    public void The_two_page_panel_slides_while_the_game_is_paused()
    {
        using var h = new ShellHarness().Started();
        h.Go(SCREEN.Settings);
        h.Ctl.switchSettingsGroup(2);
        var panel = h.Find("Canvas/AllParent/Settings/BG/Group2/SwitchGroup");
        var g1 = panel.Find("Group1")!.GetComponent<UiRect>()!;
        var g2 = panel.Find("Group2")!.GetComponent<UiRect>()!;
        Assert.Equal(1000f, g2.AnchoredPosition.X);
        Assert.False(panel.Find("ArrowLeft")!.ActiveSelf);

        // The delta time is now 0, so the pages arrive only if their slide does not take its steps
        // from it.
        h.Scene.Clock.TimeScale = 0f;
        panel.GetComponent<settingsSwitchGroup>()!.showGroup2();
        h.Frames(90);
        Assert.Equal(0f, h.Scene.Clock.DeltaTime);
        Assert.Equal(-1000f, g1.AnchoredPosition.X, 1);
        Assert.Equal(0f, g2.AnchoredPosition.X, 1);
        Assert.True(panel.Find("ArrowLeft")!.ActiveSelf);
        Assert.False(panel.Find("ArrowRight")!.ActiveSelf);
    }

    [Fact]
    public void A_growing_piece_scales_evenly_and_a_shrinking_one_only_below_one_keeping_its_height()
    {
        using var h = new ShellHarness().Started();
        foreach (bool down in new[] { false, true })
        {
            var piece = h.Scene.CreateObject("piece");
            var mesh = h.Scene.CreateObject("mesh", piece);
            var shadow = h.Scene.CreateObject("piecesShadow", piece);
            var anim = mesh.AddComponent<animScaleComing>();
            anim.scaleDown = down;
            var seen = new List<Vector3>();
            // It removes itself after 2 s.
            for (int i = 0; i < 130; i++)
            {
                h.Frame();
                seen.Add(mesh.LocalScale);
                Assert.Equal(mesh.LocalScale.X, shadow.LocalScale.X, 4);
            }
            if (down)
            {
                Assert.All(seen, s => Assert.Equal(1f, s.Y));
                Assert.All(seen, s => Assert.True(s.X <= 1f));
                Assert.Contains(seen, s => s.X == 1f);
                // 130 frames are about 2.17 s, so this last sample is the scale left behind after
                // the component has gone.
                Assert.InRange(seen[^1].X, 0f, 0.05f);
            }
            else
            {
                Assert.All(seen, s => Assert.Equal(s.X, s.Y, 5));
                Assert.InRange(seen[^1].X, 0.99f, 1f);
            }
            Assert.Null(mesh.GetComponent<animScaleComing>());
        }
    }

    [Fact]
    public void The_frame_rate_stays_silent_while_the_game_clock_stands_still()
    {
        using var h = new ShellHarness().Started();
        var o = h.Find("Canvas/AllParent/fps");
        o.SetActive(true);
        var text = o.GetComponent<UiText>()!;
        h.Scene.Clock.TimeScale = 0f;
        h.Frames(120);
        Assert.Equal("", text.Text);
        h.Scene.Clock.TimeScale = 1f;
        // Had the 120 stopped frames counted, the text would be filled by now; it comes with
        // running frame 30 or 31, after about half a second.
        h.Frames(29);
        Assert.Equal("", text.Text);
        h.Frames(2);
        Assert.Equal("  60.00", text.Text);
    }

    [Fact]
    public void The_music_player_stays_silent_at_volume_zero_and_starts_a_track_when_raised()
    {
        using var h = new ShellHarness().Started();
        // 4410 samples at 44100 Hz last 0.1 s, so the 12 frames (0.2 s) waited at the end outlast
        // the track.
        h.Services.Assets.Register("Musics/chess001", new AudioClip("chess001", new short[4410], 44100));
        var music = h.Scene.CreateObject("music");
        var source = music.AddComponent<AudioSource>();
        music.AddComponent<musicPlayer>();
        h.Ctl.settings.musicVol = 0f;
        h.Frames(30);
        Assert.False(source.IsPlaying);
        h.Ctl.settings.musicVol = 0.5f;
        h.Frame();
        Assert.True(source.IsPlaying);
        Assert.Equal("chess001", source.Clip!.Name);
        // The track is 0.1 s long: after it ends, the next one starts by itself.
        h.Frames(12);
        Assert.True(source.IsPlaying);
    }

    [Fact]
    public void A_timed_destructor_lets_the_children_go_first_when_asked()
    {
        using var h = new ShellHarness().Started();
        var holder = h.Scene.CreateObject("holder");
        var child = h.Scene.CreateObject("child", holder);
        child.LocalPosition = new Vector3(1f, 2f, 3f);
        var d = holder.AddComponent<TimedObjectDestructor>();
        d.detachChildren = true;
        // 50 frames are about 0.83 s and 65 about 1.08 s, so the default delay has to fall between
        // them.
        h.Frames(50);
        Assert.False(holder.IsDestroyed);
        h.Frames(15);
        Assert.True(holder.IsDestroyed);
        Assert.False(child.IsDestroyed);
        Assert.Null(child.Parent);
        Assert.Equal(new Vector3(1f, 2f, 3f), child.Position);
    }
}
