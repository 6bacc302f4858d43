/*
 * Builds the loading screen with two horizontal fill bars: one is active from the start and empty,
 * the other sits in a panel that begins hidden over the same area. The first bar, its track and
 * the panel go by reference to an OpenAppAdLoading component on a separate object under the root.
 * The second bar is instead handed to an ImageFillLoader on its own track.
 */
using Kestrin.Chess.Game.Logo;
using Kestrin.Chess.Game.Shell;
using Kestrin.Chess.Platform;
using static Kestrin.Chess.Game.Shell.GameInterface;
using static Kestrin.Chess.Game.Shell.UiKit;

namespace Kestrin.Chess.Game.Screens;

/// <summary>The loading panel; it has no way back.</summary>
public sealed class LoadingAdScreen : IGameScreen
{
    public SCREEN screen => SCREEN.LoadingAd;

    public void build(SceneObject all, mainScript ctl)
    {
        var s = Screen(all, SCREEN.LoadingAd);
        Image(s, new Color(0.03f, 0.035f, 0.05f, 1f), 0f, true);
        Label(s, "Title", "LOADING", 0f, 280f, W, 60f, Title, Ivory, TextAlign.MiddleCenter, true);

        // Taking half of the 420 width from W / 2 centres the track; the panel below uses the same
        // sum.
        var barObj = Box(Node(s, "Loadingbar"), W / 2f - 210f, 370f, 420f, 10f);
        Image(barObj, new Color(1f, 1f, 1f, 0.12f), 5f);
        var bar = Image(Stretch(Node(barObj, "Fill")), Accent, 5f);
        bar.Fill = FillMethod.Horizontal;
        bar.FillAmount = 0f;

        var panel = Box(Node(s, "Panel"), W / 2f - 210f, 350f, 420f, 90f);
        Label(panel, "Text", "Almost there", 0f, 0f, 420f, 40f, Body, Muted, TextAlign.MiddleCenter);
        var track = Box(Node(panel, "Track"), 110f, 56f, 200f, 6f);
        Image(track, new Color(1f, 1f, 1f, 0.12f), 3f);
        var fill = Image(Stretch(Node(track, "Fill")), Accent, 3f);
        fill.Fill = FillMethod.Horizontal;
        var filler = track.AddComponent<ImageFillLoader>();
        filler.fillImage = fill;
        panel.SetActive(false);

        // Lives outside the screens so it starts with the scene, whichever screen is shown.
        var loader = all.Scene.CreateObject("OpenAppAdLoading", all);
        var ad = loader.AddComponent<OpenAppAdLoading>();
        // Assigned after AddComponent, so code that runs during the add does not have these
        // references yet.
        ad.loadingBar = bar;
        ad.Loadingbarobj = barObj;
        ad.loadingPanel = panel;
    }

    /// <summary>Nothing to go back to while loading.</summary>
    public void back() { }
}
