using Kestrin.Chess.Game.Tests.Shell;

namespace Kestrin.Chess.Game.Tests.Options;

public class ConsoleTests
{
    private static ShellHarness AtAbout()
    {
        var h = new ShellHarness().Started();
        h.Go("About");
        return h;
    }

    [Fact]
    public void Every_tenth_tap_opens_the_console_with_the_saved_position()
    {
        using var h = AtAbout();
        h.Ctl.sgSavedFEN = "8/8/8/8/8/8/8/K6k w - - 0 1 ";
        for (int tap = 1; tap <= 30; tap++)
        {
            h.Ctl.onClickConsoleBtn();
            h.Settle();
            bool tenth = tap % 10 == 0;
            Assert.True(tenth == (mainScript.curScreen == "Console"), $"tap {tap} shows {mainScript.curScreen}");
            if (!tenth) continue;
            Assert.Equal(h.Ctl.sgSavedFEN, h.Ctl.consoleDebugDataField!.Text);
            h.Back();
            h.Settle();
            Assert.Equal("About", mainScript.curScreen);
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
        h.Ctl.consoleInputCmdField!.Text = typed;
        h.Ctl.onClickConsoleEnter();
        Assert.Equal(reply, h.Ctl.consoleDebugDataField!.Text);
        Assert.Equal(fpsShown, fps.ActiveSelf);
        Assert.False(mainScript.CHEAT_ENABLED);
    }

    [Fact]
    public void The_frame_rate_display_goes_on_and_off_again()
    {
        using var h = AtAbout();
        var fps = h.Find("Canvas/AllParent/fps");
        foreach (var (cmd, shown) in new[] { ("fps", true), ("fps false", false) })
        {
            h.Ctl.consoleInputCmdField!.Text = cmd;
            h.Ctl.onClickConsoleEnter();
            Assert.Equal(shown, fps.ActiveSelf);
        }
    }

    [Fact]
    public void Cheat_and_debug_answer_without_changing_the_game()
    {
        using var h = AtAbout();
        h.Ctl.sgSavedFEN = "saved";
        h.Ctl.consoleInputCmdField!.Text = "CHEAT";
        h.Ctl.onClickConsoleEnter();
        Assert.Equal("Cheats Enabled", h.Ctl.consoleDebugDataField!.Text);
        Assert.True(mainScript.CHEAT_ENABLED);
        h.Ctl.consoleInputCmdField.Text = "debug";
        h.Ctl.onClickConsoleEnter();
        Assert.Equal("saved", h.Ctl.consoleDebugDataField.Text);
    }
}
