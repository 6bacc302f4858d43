/*
 * Tests three pieces of start-up code: the first-start mark in the preferences, the open-app
 * loading bar, and the general timed fill. The first needs two shells one after the other on a
 * shared folder. The other two run a component inside a started shell and step frames to watch its
 * bar, its panel or its completion action.
 */
using Kestrin.Chess.Game.Tests.Shell;
using Kestrin.Chess.Platform;

namespace Kestrin.Chess.Game.Tests.Options;

public class LoaderTests
{
    [Fact]
    public void The_first_start_is_noted_once_and_later_starts_leave_it()
    {
        string folder = Path.Combine(Path.GetTempPath(), "kestrin-options-" + Guid.NewGuid().ToString("N"));
        try
        {
            // The first shell is disposed before the second starts, so the second one reads what
            // was kept on disk.
            using (var first = new ShellHarness(prefsFolder: folder).Started())
                Assert.Equal(1, first.Prefs.GetInt(OpenAppAdLoading.FirstTimeUserKey, 0));
            using (var second = new ShellHarness(prefsFolder: folder).Started())
            {
                Assert.Equal(1, second.Prefs.GetInt(OpenAppAdLoading.FirstTimeUserKey, 0));
                // A counter of 2 proves that the second start saw the first one's preferences; the
                // mark alone would also be 1 in an empty folder.
                Assert.Equal(2, second.Ctl.persistence.startupCounter);
            }
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Theory]
    [InlineData(false, 400, true)]
    [InlineData(true, 400, false)]
    public void The_open_app_bar_creeps_to_full_then_shows_the_panel_unless_an_advert_is_on_screen(bool advert, int frames, bool panelShown)
    {
        using var h = new ShellHarness().Started();
        var ad = h.Scene.FindComponent<OpenAppAdLoading>()!;
        Assert.NotNull(ad);
        ad.ShowingOpenAd = advert;
        ad.loadingBar!.FillAmount = 0f;
        ad.Loadingbarobj!.SetActive(true);
        ad.loadingPanel!.SetActive(false);
        // Any sequence already running on the component is stopped first, so that only the one
        // started here moves the reset bar.
        ad.StopAllSequences();
        ad.StartSequence(ad.LoadSceneAsync());
        // For 400 frames the panel must still be hidden after 398 and visible after 402, which
        // pins the end of the fill to within four frames. With an advert showing, the bar stays at
        // 0 and the panel hidden.
        h.Frames(frames - 2);
        Assert.False(ad.loadingPanel.ActiveSelf);
        h.Frames(4);
        Assert.Equal(advert ? 0f : 1f, ad.loadingBar.FillAmount, 4);
        Assert.Equal(panelShown, ad.loadingPanel.ActiveSelf);
        Assert.Equal(!panelShown, ad.Loadingbarobj.ActiveSelf);
    }

    [Fact]
    public void The_timed_fill_runs_its_actions_once_when_full()
    {
        using var h = new ShellHarness().Started();
        var o = h.Scene.CreateObject("fill", h.Find("Canvas"));
        var image = o.AddComponent<UiImage>();
        // The object is switched off while the loader is added and set up, so that it begins with
        // its image, duration and action in place once activated.
        o.SetActive(false);
        var loader = o.AddComponent<ImageFillLoader>();
        loader.fillImage = image;
        loader.loadingDuration = 1f;
        int done = 0;
        loader.onLoadingComplete.Add(() => done++);
        o.SetActive(true);
        h.Frames(30);
        // Thirty frames are half of the one-second fill.
        Assert.InRange(image.FillAmount, 0.45f, 0.55f);
        Assert.Equal(0, done);
        h.Frames(60);
        Assert.Equal(1f, image.FillAmount);
        // By now 90 frames have passed, half a second more than the fill needs, and the action has
        // still run only once.
        Assert.Equal(1, done);
        // Starting again empties the image at once, without waiting for a frame.
        loader.StartLoading();
        Assert.Equal(0f, image.FillAmount);
    }

    [Fact]
    public void A_timed_fill_without_an_image_says_so_and_stays_idle()
    {
        using var h = new ShellHarness().Started();
        // Here the object is active from the beginning and has no image, so the loader has to
        // report this itself and not start.
        var loader = h.Scene.CreateObject("fill").AddComponent<ImageFillLoader>();
        h.Frames(5);
        Assert.False(loader.isLoading);
        Assert.Contains("Fill Image not assigned.", h.Services.Log.Lines);
    }
}
