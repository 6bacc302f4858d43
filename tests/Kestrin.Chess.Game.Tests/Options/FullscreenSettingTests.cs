/*
 * Checks that the full-screen setting and the window follow each other. At start the stored
 * number, 1 or 0, decides the window state; afterwards a window switched from outside is noticed
 * on the next frame and written back to the preferences.
 */
using Kestrin.Chess.Game.Tests.Session;

namespace Kestrin.Chess.Game.Tests.Options;

public class FullscreenSettingTests
{
    [Theory]
    [InlineData(1, true)]
    [InlineData(0, false)]
    public void TheStoredSettingIsAppliedAtStart(int stored, bool fullScreen)
    {
        using var h = new SessionHarness(p => p.SetInt("fullscreenEnabled", stored));
        Assert.Equal(fullScreen, h.Services.App.FullScreen);
        Assert.Equal(fullScreen, h.Ctl.settings.fullscreenEnabled);
    }

    [Fact]
    public void SwitchingTheWindowChangesAndKeepsTheSetting()
    {
        using var h = new SessionHarness(p => p.SetInt("fullscreenEnabled", 1));
        // F11: the host switches the window.
        h.Services.App.FullScreen = false;
        h.Frame();
        Assert.False(h.Ctl.settings.fullscreenEnabled);
        // Reading with -1 as default tells a stored 0 from a key that is absent.
        Assert.Equal(0, h.Prefs.GetInt("fullscreenEnabled", -1));
        h.Services.App.FullScreen = true;
        h.Frame();
        Assert.True(h.Ctl.settings.fullscreenEnabled);
        Assert.Equal(1, h.Prefs.GetInt("fullscreenEnabled", -1));
    }
}
