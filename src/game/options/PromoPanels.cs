/*
 * Builds two overlays as child nodes of one parent: a promotional card and a rating prompt. Each
 * gets a stretched root, a dimming layer, a card and a script component on the root that its
 * buttons call. Build runs once through both builders and keeps no state. The promotional script
 * is handed references to the nodes it works with, while the rating script gets none here.
 */
using System.Numerics;
using Kestrin.Chess.Game.Logo;
using Kestrin.Chess.Game.Shell;
using Kestrin.Chess.Game.Widgets;
using Kestrin.Chess.Platform;
using static Kestrin.Chess.Game.Shell.UiKit;

namespace Kestrin.Chess.Game.Options;

/// <summary>The two overlay panels over every screen: the promotional panel and the rating prompt.</summary>
public static class PromoPanels
{
    public static void Build(SceneObject all, mainScript ctl)
    {
        BuildMoreGames(all);
        BuildRateGameMsg(all, ctl);
    }

    private static void BuildMoreGames(SceneObject all)
    {
        var s = Stretch(Node(all, "MoreGames"));
        Image(s, Scrim, 0f, true);
        var card = Box(Node(s, "Card"), 290f, 110f, 700f, 500f);
        Image(card, Panel, Radius, true);
        // Added before the buttons because the close button binds to a method of this instance.
        var promo = s.AddComponent<newGamePromo>();

        // Starting state: the spinner shows, while the error text, picture group and store button
        // are switched off. The spinner is centred by hand: (700 - 44) / 2 = 328, so a new card
        // width means new offsets.
        var loading = Stretch(Node(card, "MoreGamesLoading"));
        var round = Box(LogoScene.Spinner(loading, "MoreGamesRoundLoading", 44f), 328f, 228f, 44f, 44f);
        round.AddComponent<rotateObject>().rotationDir = new Vector3(0f, 0f, -50f);
        var error = Label(loading, "MoreGamesErrorLoading", "Nothing to show right now.", 0f, 220f, 700f, 60f, Body, Muted, TextAlign.MiddleCenter);
        error.Owner.SetActive(false);

        var ui = Stretch(Node(card, "MoreGamesUiParent"));
        var picture = Box(Node(ui, "Picture"), 30f, 30f, 640f, 360f);
        var img = Image(picture, Color.White, 12f);
        img.PreserveAspect = true;
        ui.SetActive(false);
        var store = Box(Node(card, "goToMoreGamesStoreBtn"), 230f, 416f, 240f, 56f);
        Button(store, "GET IT", Style.Primary, null, Small);
        store.SetActive(false);
        Button(card, "CloseBtn", "X", 640f, 12f, 48f, 48f, Style.Secondary, promo.onClickMoreGamesClose, Heading);

        // These references are the script's link to the nodes built above; a node replaced there
        // must be reassigned here.
        promo.MoreGamesLoading = loading;
        promo.MoreGamesRoundLoading = round;
        promo.MoreGamesErrorLoading = error.Owner;
        promo.MoreGamesUiParent = ui;
        promo.goToMoreGamesStoreBtn = store;
        promo.MoreGamesImageComp = img;
    }

    private static void BuildRateGameMsg(SceneObject all, mainScript ctl)
    {
        // Two 220-wide buttons fill the 560 box with equal gaps: 40 + 220 + 40 + 220 + 40.
        var s = Stretch(Node(all, "RateGameMsg"));
        var bgObj = Stretch(Node(s, "BG"));
        Image(bgObj, Scrim, 0f, true);
        bgObj.AddComponent<UiGroupOpacity>();
        var box = Node(bgObj, "Box");
        RectOf(box).SizeDelta = new Vector2(560f, 300f);
        Image(box, Panel, Radius, true);
        Label(box, "Title", "ENJOYING KESTRIN CHESS?", 0f, 36f, 560f, 44f, Heading, Accent, TextAlign.MiddleCenter, true);
        Label(box, "Text", "A rating helps other players find the game.", 40f, 96f, 480f, 60f, Body, Ivory, TextAlign.MiddleCenter, false, true);
        var prompt = s.AddComponent<rateGameMsgScript>();
        Button(box, "LaterBtn", "LATER", 40f, 200f, 220f, 56f, Style.Secondary, prompt.hideMessage, Small);
        Button(box, "RateBtn", "RATE", 300f, 200f, 220f, 56f, Style.Primary, () =>
        {
            // The prompt closes only after RateUs returns, so an exception there would leave it
            // open.
            ctl.RateUs();
            prompt.hideMessage();
        }, Small);
    }
}
