/*
 * Shows the in-game banner and the status line and follows them frame by frame. The banner's
 * notifAnimValue moves towards notifAnimTarget, where 0 is fully shown and 1 hidden, and below
 * 0.15 it counts as almost fully shown. It is sent back by the timeout, by a tap or by hideNotif,
 * and its object is switched off only after the slide. The tests get their harness from InGame,
 * which opens the game screen first.
 */
using Kestrin.Chess.Platform;
using Kestrin.Chess.Rules;

namespace Kestrin.Chess.Game.Tests.Shell;

public class NotificationTests
{
    /// <summary>
    /// The caller owns the returned harness and has to dispose it, which the tests do with a using
    /// declaration.
    /// </summary>
    private static (ShellHarness h, notificationScript note) InGame()
    {
        var h = new ShellHarness().Started();
        h.Go(SCREEN.InGame);
        return (h, h.Ctl.dialogs.notificationComp!);
    }

    [Fact]
    public void A_banner_slides_in_stays_for_its_timeout_and_hides_again()
    {
        var (h, note) = InGame();
        using var _ = h;
        h.Ctl.showNotification("Ada, your turn.", 1f);
        Assert.True(note.Owner.ActiveSelf);
        Assert.Equal("Ada, your turn.", note.notifTextComp!.Text);
        // Forty frames are two thirds of a second, inside the one-second timeout; the sixty after
        // them pass it and leave time to slide out.
        h.Frames(40);
        Assert.True(note.notifAnimValue < 0.15f);
        h.Frames(60);
        Assert.False(note.Owner.ActiveSelf);
        Assert.Equal("", h.Ctl.dialogs.notificationComp!.notifText);
    }

    [Fact]
    public void A_tap_dismisses_the_banner_only_once_it_is_almost_fully_shown()
    {
        var (h, note) = InGame();
        using var _ = h;
        // The timeout of 10 seconds is far beyond the roughly two seconds of frames below, so only
        // the tap can hide the banner.
        h.Ctl.showNotification("Hello", 10f);
        h.Frame();
        Assert.True(note.notifAnimValue >= 0.15f);
        h.Frame(i => i.PointerPressed = true);
        // The early tap changed nothing: the banner still heads for its shown place and its timed
        // hiding is still pending.
        Assert.Equal(0f, note.notifAnimTarget);
        Assert.True(note.IsInvoking("hideNotif"));

        h.Frames(60);
        Assert.True(note.notifAnimValue < 0.15f);
        h.Frame(i => i.PointerPressed = true);
        Assert.Equal(1f, note.notifAnimTarget);
        // The tap also cancels the pending hideNotif, which could otherwise fire later and hide
        // the next banner.
        Assert.False(note.IsInvoking("hideNotif"));
        h.Frames(60);
        Assert.False(note.Owner.ActiveSelf);
    }

    [Fact]
    public void An_empty_message_is_ignored()
    {
        var (h, note) = InGame();
        using var _ = h;
        h.Ctl.showNotification("", 3f);
        Assert.False(note.Owner.ActiveSelf);
    }

    /// <summary>
    /// Avatar 10 is the generic one and shows no badge for either player; with avatar 3 only the
    /// badge of the player to move appears.
    /// </summary>
    [Theory]
    [InlineData(TURN.PLAYER_1, 3, true, false)]
    [InlineData(TURN.PLAYER_2, 3, false, true)]
    [InlineData(TURN.PLAYER_1, 10, false, false)]
    [InlineData(TURN.PLAYER_2, 10, false, false)]
    public void The_badge_of_the_player_to_move_is_shown_unless_the_avatar_is_the_generic_one(TURN turn, int avatar, bool badge1, bool badge2)
    {
        var (h, note) = InGame();
        using var _ = h;
        // Turn and avatar are set before the call because the badges are checked right after it,
        // with no frame in between.
        h.Ctl.session.currentTurn = turn;
        h.Ctl.players.chosenAvatar[turn == TURN.PLAYER_1 ? 0 : 1] = avatar;
        h.Ctl.showNotification("message", 2f);
        Assert.Equal(badge1, note.avatarObjs[0]!.ActiveSelf);
        Assert.Equal(badge2, note.avatarObjs[1]!.ActiveSelf);
    }

    [Fact]
    public void The_banner_rests_on_its_layout_place_and_hides_past_its_anchor()
    {
        var (h, note) = InGame();
        using var _ = h;
        var rect = note.Owner.GetComponent<UiRect>()!;
        h.Ctl.showNotification("message", 5f);
        // A second and a half is enough to finish sliding in and well short of the 5-second
        // timeout, so the banner is at rest.
        h.Frames(90);
        Assert.Equal(note.targetPosY, rect.AnchoredPosition.Y, 1f);
        note.hideNotif();
        h.Frames(120);
        Assert.False(note.Owner.ActiveSelf);
        // The banner hangs from its lower edge below the top of the screen; hidden, that edge is above it.
        Assert.True(note.targetPosY < 0f);
        Assert.True(rect.AnchoredPosition.Y > 0f);
    }

    [Fact]
    public void The_status_line_shows_and_hides_with_its_text()
    {
        var (h, _) = InGame();
        using var __ = h;
        // The line appears and disappears within the call itself; no frame is advanced before the
        // checks.
        h.Ctl.showBlinkingText("Thinking...");
        Assert.True(h.Ctl.dialogs.blinkingTextObj!.ActiveSelf);
        Assert.Equal("Thinking...", h.Ctl.dialogs.blinkingTextText!.Text);
        h.Ctl.hideBlinkingText();
        Assert.False(h.Ctl.dialogs.blinkingTextObj.ActiveSelf);
    }
}
