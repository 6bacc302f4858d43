/*
 * Checks that the chosen piece speed changes how long a move takes to show, that the settings
 * button cycles and stores it, and that a stored speed is picked up at start. The timing test goes
 * through one helper, which plays the same knight move in a fresh session for each speed, so the
 * frame counts can be compared directly.
 */
using Kestrin.Chess.Platform;

namespace Kestrin.Chess.Game.Tests.Session;

public class AnimationSpeedTests
{
    /// <summary>Frames from the move to its completion; the knight's highest hop on the way.</summary>
    static (int frames, float hop) knightMove(AnimationSpeed speed)
    {
        using var h = new SessionHarness();
        h.Ctl.settings.animationSpeed = speed;
        h.NewGame(MODE_TYPE.TWO_PLAYER);
        h.WaitForPerson();
        var knight = h.Scene.Find("PiecesParent/Piece_g1")!;
        h.Ctl.tapBoardSquare("g1");
        h.Ctl.tapBoardSquare("f3");
        int frames = 0;
        float hop = 0f;
        // Both conditions are needed: a move may still be queued in the rules while no piece is
        // gliding, and the count must run until neither is left.
        while (h.Ctl.pieces.bCurrentlyAnimMoving || h.Rules.movesToDo.Length > 0)
        {
            h.Frame();
            frames++;
            hop = Math.Max(hop, knight.Find("innerMesh")!.LocalPosition.Y);
        }
        return (frames, hop);
    }

    [Fact]
    public void EachSpeedIsQuickerThanTheOneBeforeAndInstantNeitherGlidesNorHops()
    {
        var slow = knightMove(AnimationSpeed.Slow);
        var normal = knightMove(AnimationSpeed.Normal);
        var fast = knightMove(AnimationSpeed.Fast);
        var instant = knightMove(AnimationSpeed.Instant);
        // Strict comparisons, so two speeds that take equally many frames fail; the message lists
        // the four counts.
        Assert.True(slow.frames > normal.frames && normal.frames > fast.frames && fast.frames > instant.frames,
            $"frames: {slow.frames} {normal.frames} {fast.frames} {instant.frames}");
        Assert.True(instant.frames <= 1, "instant took " + instant.frames + " frames");
        Assert.True(normal.hop > 0.5f);
        Assert.Equal(0f, instant.hop, 3);
    }

    [Fact]
    public void TheSettingsButtonGoesRoundTheSpeedsAndKeepsTheChoice()
    {
        using var h = new SessionHarness();
        var caption = h.Scene.Find("Canvas/AllParent/Settings/BG/Group2/SwitchGroup/Group1/AnimationSpeedBtn")!.GetComponentInChildren<UiText>(true)!;
        Assert.Equal("SPEED  NORMAL", caption.Text);
        // From Normal, two clicks pass Fast and reach Instant; the third, below, wraps round to
        // Slow.
        h.Ctl.settings.onClickAnimationSpeed();
        h.Ctl.settings.onClickAnimationSpeed();
        Assert.Equal(AnimationSpeed.Instant, h.Ctl.settings.animationSpeed);
        Assert.Equal("SPEED  INSTANT", caption.Text);
        // The fallback of -1 makes the check fail if the click stored nothing.
        Assert.Equal((int)AnimationSpeed.Instant, h.Prefs.GetInt("animationSpeed", -1));
        h.Ctl.settings.onClickAnimationSpeed();
        Assert.Equal(AnimationSpeed.Slow, h.Ctl.settings.animationSpeed);
    }

    [Fact]
    public void AStoredSpeedIsShownAtStart()
    {
        using var h = new SessionHarness(p => p.SetInt("animationSpeed", (int)AnimationSpeed.Fast));
        Assert.Equal(AnimationSpeed.Fast, h.Ctl.settings.animationSpeed);
        Assert.Equal("SPEED  FAST", h.Scene.Find("Canvas/AllParent/Settings/BG/Group2/SwitchGroup/Group1/AnimationSpeedBtn")!.GetComponentInChildren<UiText>(true)!.Text);
    }
}
