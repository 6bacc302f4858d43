/*
 * Exercises the in-game console from the About screen, first how it opens and then how it reads
 * commands. AtAbout gives each test a started shell on that screen, and the tests then call the
 * controller directly. A command is put in consoleInputCmdField, onClickConsoleEnter runs it, and
 * the answer replaces the text of consoleDebugDataField.
 */
using Kestrin.Chess.Game.Tests.Shell;

namespace Kestrin.Chess.Game.Tests.Options;

public class ConsoleTests
{
    private static ShellHarness AtAbout()
    {
        var h = new ShellHarness().Started();
        h.Go(SCREEN.About);
        return h;
    }

    [Fact]
    public void Every_tenth_tap_opens_the_console_with_the_saved_position()
    {
        using var h = AtAbout();
        // The text ends in a space and is later compared whole, so the console has to show the
        // saved string unaltered.
        h.Ctl.persistence.sgSavedFEN = "8/8/8/8/8/8/8/K6k w - - 0 1 ";
        // Thirty taps give three openings, at taps 10, 20 and 30, so the counting must also work
        // after the console has been closed.
        for (int tap = 1; tap <= 30; tap++)
        {
            h.Ctl.onClickConsoleBtn();
            h.Settle();
            bool tenth = tap % 10 == 0;
            Assert.True(tenth == (h.Ctl.screens.curScreen == SCREEN.Console), $"tap {tap} shows {h.Ctl.screens.curScreen}");
            if (!tenth) continue;
            Assert.Equal(h.Ctl.persistence.sgSavedFEN, h.Ctl.console.consoleDebugDataField!.Text);
            h.Back();
            h.Settle();
            Assert.Equal(SCREEN.About, h.Ctl.screens.curScreen);
        }
    }

    [Theory]
    [InlineData("fps", "FPS Enabled", true)]
    [InlineData("FPS", "FPS Enabled", true)]
    [InlineData("Fps False", "FPS Disabled", false)]
    [InlineData("fps  false", "Unknown Command!", false)]
    [InlineData(" fps", "Unknown Command!", false)]
    [InlineData("hello", "Unknown Command!", false)]
    public void Commands_are_read_in_lower_case_but_otherwise_exactly(string typed, string reply, bool fpsShown)
    {
        using var h = AtAbout();
        var fps = h.Find("Canvas/AllParent/fps");
        h.Ctl.console.consoleInputCmdField!.Text = typed;
        h.Ctl.onClickConsoleEnter();
        Assert.Equal(reply, h.Ctl.console.consoleDebugDataField!.Text);
        // "Fps False" is lowered to "fps false" and matches, while a doubled or leading space is
        // not trimmed and matches nothing. The unknown commands expect false because the display
        // starts hidden.
        Assert.Equal(fpsShown, fps.ActiveSelf);
        Assert.False(h.Ctl.console.CHEAT_ENABLED);
    }

    [Fact]
    public void The_frame_rate_display_goes_on_and_off_again()
    {
        using var h = AtAbout();
        var fps = h.Find("Canvas/AllParent/fps");
        // Both commands run in one shell, so "fps false" has a visible display to hide.
        foreach (var (cmd, shown) in new[] { ("fps", true), ("fps false", false) })
        {
            h.Ctl.console.consoleInputCmdField!.Text = cmd;
            h.Ctl.onClickConsoleEnter();
            Assert.Equal(shown, fps.ActiveSelf);
        }
    }

    [Fact]
    public void Cheat_and_debug_answer_without_changing_the_game()
    {
        using var h = AtAbout();
        h.Ctl.persistence.sgSavedFEN = "saved";
        h.Ctl.console.consoleInputCmdField!.Text = "CHEAT";
        h.Ctl.onClickConsoleEnter();
        Assert.Equal("Cheats Enabled", h.Ctl.console.consoleDebugDataField!.Text);
        Assert.True(h.Ctl.console.CHEAT_ENABLED);
        h.Ctl.console.consoleInputCmdField.Text = "debug";
        h.Ctl.onClickConsoleEnter();
        Assert.Equal("saved", h.Ctl.console.consoleDebugDataField.Text);
    }
}
