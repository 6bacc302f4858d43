/*
 * Drives the started shell through its controller to check music and effect volume, button clicks,
 * store links, the promotional panel and the rating prompt. A test gets a ShellHarness, moves
 * between screens with Go and Back, and lets transitions finish with Settle or Frames before it
 * asserts. Sounds and opened addresses are read from the headless audio output and application,
 * which record them instead of playing or opening anything. Preferences can be written before the
 * shell starts, through the constructor's callback, or afterwards through Prefs.
 */
using Kestrin.Chess.Game.Tests.Shell;
using Kestrin.Chess.Platform;

namespace Kestrin.Chess.Game.Tests.Options;

public class PanelsAndSoundTests
{
    [Fact]
    public void The_music_slider_applies_the_game_factor_from_pause_and_the_menu_factor_from_the_menu()
    {
        using var h = new ShellHarness().Started();
        h.Go(SCREEN.Settings);
        h.Ctl.onMusicSliderValueChange(0.5f);
        Assert.Equal(0.5f, h.Ctl.sound.appliedMusicVol, 5);

        h.Back();
        h.Settle();
        // With the pause flag set before Settings is opened, the same slider value of 0.5 is
        // applied as 0.3, a factor of 0.6 against 1 from the menu. The stored setting remains the
        // raw 0.5, so the factor affects only what is heard.
        h.Ctl.session.bGamePaused = true;
        h.Go(SCREEN.Settings);
        h.Ctl.onMusicSliderValueChange(0.5f);
        Assert.Equal(0.3f, h.Ctl.sound.appliedMusicVol, 5);
        Assert.Equal(0.5f, h.Ctl.settings.musicVol);
    }

    [Fact]
    public void Sound_effects_play_only_while_enabled_at_the_asked_volume()
    {
        using var h = new ShellHarness().Started();
        var output = (NullAudioOutput)h.Services.Audio;
        var clip = new AudioClip("click", new short[100], 44100);
        h.Ctl.sound.buttonClickSound = clip;
        h.Ctl.settings.soundEnabled = false;
        h.Ctl.playButtonClickSound();
        // An empty list here also means that the single entry checked below can only come from the
        // second, enabled call.
        Assert.Empty(output.OneShots);
        h.Ctl.settings.soundEnabled = true;
        h.Ctl.playSoundFX(clip, 0.8f);
        var (played, volume) = Assert.Single(output.OneShots);
        Assert.Same(clip, played);
        Assert.Equal(0.8f, volume, 5);
    }

    [Theory]
    [InlineData("Canvas/AllParent/MainMenu/ButtonsParent/Contents/SettingsBtn")]
    [InlineData("Canvas/AllParent/SelectAvatar/Avatars/3")]
    public void A_button_clicks_once(string path)
    {
        using var h = new ShellHarness().Started();
        var output = (NullAudioOutput)h.Services.Audio;
        h.Ctl.sound.buttonClickSound = new AudioClip("click", new short[100], 44100);
        h.Ctl.setModeType(MODE_TYPE.TWO_PLAYER);
        // The third path segment doubles as the screen's enum name, so
        // "Canvas/AllParent/SelectAvatar/Avatars/3" yields SCREEN.SelectAvatar. A new case must
        // keep that shape or the parse throws.
        var screen = Enum.Parse<SCREEN>(path.Split('/')[2]);
        if (h.Ctl.screens.curScreen != screen) h.Go(screen);
        Assert.True(h.Find(path).GetComponent<UiButton>()!.PerformClick());
        // Single fails on two sounds as well as on none, which catches a click played both by the
        // button and by its handler.
        var (played, _) = Assert.Single(output.OneShots);
        Assert.Same(h.Ctl.sound.buttonClickSound, played);
    }

    /// <summary>
    /// A blank page gives an empty address. Otherwise the id is joined with "?" when the page has
    /// no query and with "&amp;" when it has one, and it is escaped, so "a b&amp;c" becomes
    /// "a%20b%26c" and cannot break into a second key.
    /// </summary>
    [Theory]
    [InlineData("", "com.kestrin.chess", "")]
    [InlineData("   ", "com.kestrin.chess", "")]
    [InlineData("https://store.example/details", "com.kestrin.chess", "https://store.example/details?id=com.kestrin.chess")]
    [InlineData("https://store.example/apps?hl=en", "a b&c", "https://store.example/apps?hl=en&id=a%20b%26c")]
    public void The_store_page_carries_the_application_in_its_id_key(string page, string id, string expected)
        => Assert.Equal(expected, StoreLinks.storeDetailsAddress(page, id));

    [Fact]
    public void Store_links_open_nothing_until_an_address_is_configured()
    {
        using var h = new ShellHarness().Started();
        var app = (HeadlessApplication)h.Services.App;
        h.Ctl.RateUs();
        h.Ctl.MoreGames();
        Assert.Empty(app.OpenedUrls);
        // The addresses are written while the shell is running and the next call uses them, so
        // they have to be read at the time of the call and not once at start.
        h.Prefs.SetString(StoreLinks.StoreDetailsUrlKey, "https://store.example/details");
        h.Prefs.SetString(StoreLinks.MoreGamesUrlKey, "https://store.example/dev/kestrin");
        h.Ctl.RateUs();
        h.Ctl.MoreGames();
        Assert.Equal(new[] { "https://store.example/details?id=com.kestrin.chess", "https://store.example/dev/kestrin" }, app.OpenedUrls);
    }

    [Theory]
    [InlineData("", "", false, false)]
    [InlineData("https://store.example/details", "", true, false)]
    [InlineData("  ", "https://store.example/dev/kestrin", false, true)]
    public void The_about_screen_shows_only_the_store_buttons_whose_address_is_configured(string page, string moreGames, bool rateShown, bool moreShown)
    {
        // The addresses are in the preferences before the shell starts, because button visibility
        // is checked straight after Started without opening the About screen. An address of blanks
        // counts as not configured.
        using var h = new ShellHarness(p =>
        {
            p.SetString(StoreLinks.StoreDetailsUrlKey, page);
            p.SetString(StoreLinks.MoreGamesUrlKey, moreGames);
        }).Started();
        Assert.Equal(rateShown, h.Find("Canvas/AllParent/About/BG/RateUsBtn").ActiveSelf);
        Assert.Equal(moreShown, h.Find("Canvas/AllParent/About/BG/MoreGamesBtn").ActiveSelf);
    }

    [Fact]
    public void The_promotional_panel_and_the_rating_prompt_start_hidden()
    {
        using var h = new ShellHarness().Started();
        Assert.False(h.Find("Canvas/AllParent/MoreGames").ActiveSelf);
        Assert.False(h.Find("Canvas/AllParent/RateGameMsg").ActiveSelf);
        // The prompt has two switches, its root and the BG below it, and the animation test has to
        // turn on both.
        Assert.False(h.Find("Canvas/AllParent/RateGameMsg/BG").ActiveSelf);
        Assert.False(h.Find("Canvas/AllParent/MoreGames").GetComponent<newGamePromo>()!.promoActive);
    }

    [Fact]
    public void The_back_key_closes_an_open_promotional_panel_before_anything_else()
    {
        using var h = new ShellHarness().Started();
        var panel = h.Find("Canvas/AllParent/MoreGames");
        var promo = panel.GetComponent<newGamePromo>()!;
        // The open state is put together by hand, including the stopped clock, so closing has to
        // undo every part of it: the flag, the time scale, the panel's content and the store
        // button.
        panel.SetActive(true);
        promo.MoreGamesUiParent!.SetActive(true);
        promo.goToMoreGamesStoreBtn!.SetActive(true);
        promo.promoActive = true;
        h.Scene.Clock.TimeScale = 0f;

        h.Back();
        h.Settle();
        Assert.False(promo.promoActive);
        Assert.Equal(1f, h.Scene.Clock.TimeScale);
        Assert.False(promo.MoreGamesUiParent.ActiveSelf);
        Assert.False(promo.goToMoreGamesStoreBtn.ActiveSelf);
        Assert.Equal(SCREEN.MainMenu, h.Ctl.screens.curScreen);

        // With the panel gone, the same key reaches the main menu's own handling and brings up a
        // message box.
        h.Back();
        h.Settle();
        Assert.Equal(SCREEN.MessageBox, h.Ctl.screens.curScreen);
    }

    [Fact]
    public void The_rating_prompt_grows_and_fades_in_and_out_with_its_target()
    {
        using var h = new ShellHarness().Started();
        var root = h.Find("Canvas/AllParent/RateGameMsg");
        var prompt = root.GetComponent<rateGameMsgScript>()!;
        root.SetActive(true);
        prompt.bgGameObj!.SetActive(true);
        // The target drives both the box's scale and the background's opacity. One second of
        // frames is enough for them to come within two decimals of it.
        prompt.animTarget = 1f;
        h.Frames(60);
        var box = h.Find("Canvas/AllParent/RateGameMsg/BG/Box");
        Assert.Equal(1f, box.LocalScale.X, 2);
        Assert.Equal(box.LocalScale.X, box.LocalScale.Y);
        Assert.Equal(1f, prompt.bgCanvasGroupComponent!.Alpha, 2);
        prompt.hideMessage();
        h.Frames(60);
        Assert.Equal(0f, box.LocalScale.X, 2);
        Assert.Equal(0f, prompt.bgCanvasGroupComponent.Alpha, 2);
        // Hiding only animates towards 0; switching BG off is this separate call, made once the
        // fade has run.
        prompt.disableMessage();
        Assert.False(prompt.bgGameObj.ActiveSelf);
    }
}
