/*
 * Drives the menus with key presses alone and checks which control has the focus, where the ring
 * is drawn and what Enter and Space set off. The press helper sends a key for one frame, and tabTo
 * repeats Tab until a button with the wanted caption is focused. After a key that changes the
 * screen, the tests call Settle before they read curScreen.
 */
using Kestrin.Chess.Platform;

namespace Kestrin.Chess.Game.Tests.Shell;

/// <summary>Menus and dialogs from the keyboard: the focus ring, its order and the keys that press.</summary>
public class KeyboardFocusTests
{
    /// <summary>
    /// Shift is set on each call, to false as well, so an earlier Shift+Tab cannot turn a later Tab
    /// around.
    /// </summary>
    static void press(ShellHarness h, Key key, bool shift = false) => h.Frame(i =>
    {
        i.SetKey(Key.LeftShift, shift);
        i.SetKey(key, true, pressedThisFrame: true);
    });

    /// <summary>
    /// Gives an empty text when nothing has the focus or the focused control is not a button, so
    /// tabTo simply moves on past it.
    /// </summary>
    static string focusedCaption(ShellHarness h) => (h.Ctl.focus.focusedControl as UiButton)?.Caption ?? "";

    /// <summary>Moves the focus with Tab until the button of that caption has it; fails after a full round.</summary>
    static void tabTo(ShellHarness h, string caption)
    {
        // Sends no key if the button already has the focus; the limit of 40 ends the search when
        // the caption is nowhere in the round.
        for (int i = 0; i < 40 && focusedCaption(h) != caption; i++) press(h, Key.Tab);
        Assert.Equal(caption, focusedCaption(h));
    }

    [Fact]
    public void TabAndTheArrowsGoRoundTheMenuInReadingOrderWithAVisibleRing()
    {
        using var h = new ShellHarness().Started();
        var ring = h.Find("Canvas/AllParent/FocusRing");
        // The ring stays hidden until a key first gives a control the focus.
        Assert.False(ring.ActiveSelf);
        press(h, Key.Tab);
        var first = h.Ctl.focus.focusedControl;
        Assert.NotNull(first);
        Assert.True(ring.ActiveSelf);
        var around = ring.GetComponent<UiRect>()!.CanvasRect;
        var button = first!.Owner.GetComponent<UiRect>()!.CanvasRect;
        // All four edges must lie strictly outside the button, so a ring of the same size or
        // shifted to one side fails.
        Assert.True(around.XMin < button.XMin && around.YMin < button.YMin && around.XMax > button.XMax && around.YMax > button.YMax,
            "the ring does not surround the focused button");

        // Down and Tab go forward, Up and Shift+Tab back, and the order is the same both ways.
        press(h, Key.Down);
        var second = h.Ctl.focus.focusedControl;
        Assert.NotSame(first, second);
        press(h, Key.Tab, shift: true);
        Assert.Same(first, h.Ctl.focus.focusedControl);
        press(h, Key.Tab);
        Assert.Same(second, h.Ctl.focus.focusedControl);
        press(h, Key.Up);
        Assert.Same(first, h.Ctl.focus.focusedControl);
        // A larger Y is higher on the screen. The 12 units of slack let two controls in one row
        // differ a little in height.
        var secondY = second!.Owner.GetComponent<UiRect>()!.ScreenRect.YMax;
        Assert.True(secondY <= first.Owner.GetComponent<UiRect>()!.ScreenRect.YMax + 12f, "the next control lies above the first");
    }

    [Theory]
    [InlineData(Key.Enter)]
    [InlineData(Key.Space)]
    public void EnterOrSpacePressesTheFocusedButtonAndEscapeStaysBack(Key key)
    {
        using var h = new ShellHarness().Started();
        tabTo(h, "NEW GAME");
        press(h, key);
        h.Settle();
        Assert.Equal(SCREEN.ModeTypeSelect, h.Ctl.screens.curScreen);
        h.Back();
        h.Settle();
        Assert.Equal(SCREEN.MainMenu, h.Ctl.screens.curScreen);
    }

    [Fact]
    public void TheQuestionOfADialogIsAnsweredFromTheKeyboard()
    {
        using var h = new ShellHarness().Started();
        h.Ctl.askCloseGame();
        h.Settle();
        Assert.Equal(SCREEN.MessageBox, h.Ctl.screens.curScreen);
        // Reaching this button shows that Tab goes to the controls of the open dialog.
        tabTo(h, "NO");
        press(h, Key.Enter);
        h.Settle();
        Assert.Equal(SCREEN.MainMenu, h.Ctl.screens.curScreen);
        // The return to the menu does not tell which button was pressed; that no quit was
        // requested does.
        Assert.False(h.Services.App.QuitRequested);
    }
}
