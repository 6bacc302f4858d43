/*
 * Checks the moving and state-bound widgets frame by frame: sliding elements, blinking text,
 * toggles, shrinking pieces and the triangle wave, and that an idle menu allocates no memory. Most
 * tests run the full interface through ShellHarness and read positions, scales or opacity after a
 * known number of 1/60 s frames, so the frame counts are part of what is asserted. Ranges stand
 * where a sampled or eased value need not hit its end point exactly.
 */
using Kestrin.Chess.Platform;

namespace Kestrin.Chess.Game.Tests.Shell;

public class WidgetTests
{
    [Fact]
    public void A_sliding_element_starts_at_its_anchor_and_flies_in_to_its_layout_place()
    {
        using var h = new ShellHarness();
        var buttons = h.Find("Canvas/AllParent/MainMenu/ButtonsParent");
        var rect = buttons.GetComponent<UiRect>()!;
        // Read before the first frame, because the start of the animation moves the element away
        // from its layout place.
        float layoutX = rect.AnchoredPosition.X;
        // With the phase standing still the start alone places the hidden element on its anchor.
        h.Ctl.screens.bAnimateGui = false;
        h.Frame();
        Assert.Equal(0f, rect.AnchoredPosition.X, 3);
        // Animating, a hidden element rests a tenth of its layout offset beyond the anchor.
        h.Ctl.screens.bAnimateGui = true;
        h.Frame();
        // Two frames in, the clock is still within the first half second, when the phase does not
        // move. A layout X of 300 gives -30 here.
        Assert.Equal(-0.1f * layoutX, rect.AnchoredPosition.X, 2);
        h.Settle();
        // The bounds assume a positive layoutX; a negative one would put them in the wrong order.
        Assert.InRange(rect.AnchoredPosition.X, layoutX * 0.99f, layoutX * 1.001f);

        // Once the phase rests, the element is left alone.
        rect.AnchoredPosition = new Vector2(5f, rect.AnchoredPosition.Y);
        h.Frames(5);
        Assert.Equal(5f, rect.AnchoredPosition.X);
    }

    [Fact]
    public void Fly_out_pushes_elements_past_their_anchor()
    {
        using var h = new ShellHarness().Started();
        var rect = h.Find("Canvas/AllParent/MainMenu/ButtonsParent").GetComponent<UiRect>()!;
        var anim = rect.Owner.GetComponent<uiAnimator>()!;
        // An action that switches no screen leaves the menu flown out, so its resting place can be
        // measured.
        h.Ctl.doThisAfterAnim(nameof(mainScript.gameNameIn));
        h.Settle();
        // The range is -0.15 to -0.05 times targetPosX, around the expected -0.1: for 200, between
        // -30 and -10. It needs a positive targetPosX.
        Assert.InRange(rect.AnchoredPosition.X, -0.1f * anim.targetPosX - 0.05f * anim.targetPosX, -0.1f * anim.targetPosX * 0.5f);
    }

    [Fact]
    public void Blinking_text_pulses_between_half_and_full_opacity()
    {
        using var h = new ShellHarness().Started();
        h.Go(SCREEN.InGame);
        h.Ctl.showBlinkingText("Thinking...");
        var group = h.Ctl.dialogs.blinkingTextObj!.GetComponent<UiGroupOpacity>()!;
        // Each starts at the opposite end, so the first sample replaces both.
        float min = 1f, max = 0f;
        for (int i = 0; i < 60; i++)
        {
            h.Frame();
            min = MathF.Min(min, group.Alpha);
            max = MathF.Max(max, group.Alpha);
        }
        // Samples 1/60 s apart can miss the exact turning points, hence a small band at each end;
        // the 60 frames must cover a full pulse.
        Assert.InRange(min, 0.5f, 0.56f);
        Assert.InRange(max, 0.94f, 1f);
    }

    /// <summary>
    /// The wave climbs to l and back to 0 over 2 * l. With l = 0.5, t = 0.75 is 0.25 past the peak
    /// and gives 0.25, and t = 1.25 wraps round to 0.25.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.5f, 0f)]
    [InlineData(0.25f, 0.5f, 0.25f)]
    [InlineData(0.5f, 0.5f, 0.5f)]
    [InlineData(0.75f, 0.5f, 0.25f)]
    [InlineData(1.25f, 0.5f, 0.25f)]
    public void The_triangle_wave_rises_and_falls_once_per_period(float t, float l, float expected)
        => Assert.Equal(expected, WidgetMath.Triangle(t, l), 4);

    [Fact]
    public void A_toggle_bound_to_a_true_setting_hides_its_off_background()
    {
        using var h = new ShellHarness().Started();
        h.Ctl.settings.soundEnabled = true;
        h.Ctl.settings.cameraLockEnabled = false;
        h.Go(SCREEN.Settings);
        var sound = h.Find("Canvas/AllParent/Settings/BG/Group0/SoundToggle");
        Assert.True(sound.GetComponent<UiToggle>()!.IsOn);
        Assert.False(sound.Find("Background")!.GetComponent<UiImage>()!.Enabled);
        // The camera lock toggle sits in group 3, so that group is opened before its state is
        // read.
        h.Ctl.switchSettingsGroup(3);
        var lockToggle = h.Find("Canvas/AllParent/Settings/BG/Group3/CameraLockToggle");
        Assert.False(lockToggle.GetComponent<UiToggle>()!.IsOn);
        Assert.True(lockToggle.Find("Background")!.GetComponent<UiImage>()!.Enabled);
    }

    [Fact]
    public void A_shrinking_piece_keeps_its_size_until_the_value_drops_below_one()
    {
        using var h = new ShellHarness().Started();
        var piece = h.Scene.CreateObject("piece");
        var mesh = h.Scene.CreateObject("innerMesh", piece);
        var shadow = h.Scene.CreateObject("piecesShadow", piece);
        var anim = mesh.AddComponent<animScaleComing>();
        anim.scaleDown = true;
        h.Frames(3);
        // The animated value starts above one, so for these first frames the scale has to stay at
        // full size.
        Assert.Equal(Vector3.One, mesh.LocalScale);
        h.Frames(60);
        Assert.True(mesh.LocalScale.X < 0.5f);
        Assert.Equal(1f, mesh.LocalScale.Y);
        // The shadow is a sibling of the mesh and does not inherit its scale, so the animation has
        // to write it separately.
        Assert.Equal(mesh.LocalScale.X, shadow.LocalScale.Y);
        h.Frames(90);
        // After 153 frames, about 2.5 s, the finished animation must have removed itself from the
        // mesh.
        Assert.Null(mesh.GetComponent<animScaleComing>());
    }

    [Fact]
    public void Idle_frames_in_the_menu_allocate_nothing()
    {
        using var h = new ShellHarness().Started();
        // A warm-up lets one-time allocations, such as first calls and growing buffers, happen
        // before the measurement.
        h.Frames(120);
        // The counter covers the current thread alone, so tests running in parallel do not disturb
        // it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        h.Frames(120);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(allocated == 0, $"{allocated} bytes in 120 idle frames");
    }
}
