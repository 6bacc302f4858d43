/*
 * Lays out the option screens in code: the Build methods create named nodes under the given
 * parent, place them by x, y, width and height, and connect the buttons to handlers, many of them
 * on mainScript. The node names are a contract, since GameSettings, DevConsole and GameSound find
 * their objects by path, so renaming or moving a node breaks those lookups without a compile
 * error. The screens must therefore exist before those parts search for them. Labels and objects
 * that change later are stored in the fields of the part that updates them.
 */
using System.Globalization;
using System.Numerics;
using Kestrin.Chess.Game.Logo;
using Kestrin.Chess.Game.Opponents;
using Kestrin.Chess.Game.Shell;
using Kestrin.Chess.Game.Widgets;
using Kestrin.Chess.Platform;
using static Kestrin.Chess.Game.Shell.GameInterface;
using static Kestrin.Chess.Game.Shell.UiKit;

namespace Kestrin.Chess.Game.Options;

/// <summary>
/// Builds the option screens: settings, customisation, avatar choice, console, about, the loading panel,
/// and the two overlay panels (promotion and rating prompt).
/// </summary>
public static class OptionScreens
{
    /// <summary>
    /// The order is that of the page numbers in BuildSettings: SOUND is page 0 and ENGINE is page
    /// 4. Moving a name means renumbering its page.
    /// </summary>
    public static readonly string[] settingsTabNames = { "SOUND", "DISPLAY", "GAME", "CAMERA", "ENGINE" };

    // ------------------------------------------------------------------ avatars

    public static void BuildSelectAvatar(SceneObject all, mainScript ctl)
    {
        var s = Screen(all, SCREEN.SelectAvatar);
        var title = Fly(Node(s, "Title"), 0f, 48f, W, 60f, FlyFrom.Top);
        Text(title, "Choose Avatar", Title, Ivory, TextAlign.MiddleCenter, true);
        // GameSound.addButtonClickSounds finds this node by its name and leaves out the buttons
        // below it, so they do not get the general click sound.
        var grid = Fly(Node(s, "Avatars"), 190f, 140f, 900f, 420f, FlyFrom.Bottom);
        Image(grid, Panel, Radius, true);
        // Six on the first row, five on the second; the last one is the generic player without a face.
        for (int i = 0; i < PlayerSetup.TOTAL_AVATARS; i++)
        {
            // A copy for the click handler: a for loop has a single i, so handlers capturing it
            // would all see its final value.
            int avatar = i;
            int row = i < 6 ? 0 : 1, col = i < 6 ? i : i - 6;
            // Both rows are centred in the 900 wide panel. Six avatars run from 45 to 745 + 110 =
            // 855, leaving 45 on either side; five run from 115 to 675 + 110 = 785, leaving 115.
            // Avatar 7 gets row 1, column 1, so x = 255 and y = 225. A twelfth would end at 925,
            // outside the panel.
            float x = row == 0 ? 45f + col * 140f : 115f + col * 140f, y = 30f + row * 195f;
            var o = Box(Node(grid, i.ToString(CultureInfo.InvariantCulture)), x, y, 110f, 110f);
            // A radius of 55 is half the side of 110, which makes the square a circle.
            Image(o, Color.White, 55f, true);
            var b = o.AddComponent<UiButton>();
            b.PressedTint = new Color(0.8f, 0.8f, 0.8f);
            b.Click += () => ctl.onAvatarSelected(avatar);
            // The label is 160 wide and starts 25 left of the 110 wide avatar, so both share a
            // centre. avatarNames needs an entry for each avatar.
            Label(grid, "Name" + i, ctl.players.avatarNames[i], x - 25f, y + 116f, 160f, 30f, Small, Ivory, TextAlign.MiddleCenter, true);
        }
        var hint = Fly(Node(s, "Hint"), 0f, 580f, W, 30f, FlyFrom.Bottom);
        Text(hint, "Two players cannot share a face; \"Player\" is free for everyone.", Small, Muted, TextAlign.MiddleCenter);
        BackButton(s, ctl);
    }

    // ------------------------------------------------------------------ about and console

    public static void BuildAbout(SceneObject all, mainScript ctl)
    {
        var s = Screen(all, SCREEN.About);
        ScreenTitle(s, "Title", "ABOUT");
        var card = Fly(Node(s, "BG"), 290f, 140f, 700f, 440f, FlyFrom.Bottom);
        Image(card, Panel, Radius, true);
        // The left edge at 310 centres the 80 wide medal in the 700 wide card.
        var medal = Box(Node(card, "Medal"), 310f, 28f, 80f, 80f);
        Image(medal, Accent, 40f);
        Label(medal, "Knight", "\u265E", 0f, 2f, 80f, 76f, 54f, Ink, TextAlign.MiddleCenter);
        var rock = medal.AddComponent<uiBobAnim>();
        rock.animRotate = true;
        rock.rotateAmount = 6f;
        rock.rotateSpeed = 2f;
        Label(card, "Name", "KESTRIN CHESS", 0f, 118f, 700f, 50f, Heading, Accent, TextAlign.MiddleCenter, true);
        Label(card, "Body",
            "A game of chess on a table in a quiet room. Play the computer at five strengths or an engine of your own, a friend on the same screen, or practise alone. Games are saved as you play and can be continued later.",
            60f, 172f, 580f, 100f, Body, Ivory, TextAlign.UpperCenter, false, true);
        // Where to look when something went wrong.
        var log = Label(card, "LogPlace", "", 30f, 284f, 640f, 26f, Small, Muted, TextAlign.MiddleCenter);
        Bind(log.Owner, () => ctl.logPlace);
        // The version line doubles as the door to the developer console (every tenth click).
        var ver = Box(Node(card, "VersionBtn"), 250f, 312f, 200f, 44f);
        Button(ver, "", Style.Quiet, ctl.onClickConsoleBtn, Small);
        // Relies on Button having made a child named "Text"; the caption above is empty because
        // the version is supplied through this function.
        Bind(ver.Find("Text")!, () => ctl.version);
        // The two buttons span 110 to 330 and 370 to 590, leaving 110 free on both sides of the
        // card.
        Button(card, "RateUsBtn", "RATE US", 110f, 364f, 220f, 52f, Style.Primary, ctl.RateUs, Small);
        Button(card, "MoreGamesBtn", "MORE GAMES", 370f, 364f, 220f, 52f, Style.Secondary, ctl.MoreGames, Small);
        BackButton(s, ctl);
    }

    public static void BuildConsole(SceneObject all, mainScript ctl)
    {
        var s = Screen(all, SCREEN.Console);
        ScreenTitle(s, "Title", "CONSOLE");
        var bg = Fly(Node(s, "BG"), 240f, 150f, 800f, 400f, FlyFrom.Bottom);
        Image(bg, Panel, Radius, true);
        // DevConsole.cheatsInit looks for both input fields under "BG/Group", so this extra level
        // has to stay.
        var group = Stretch(Node(bg, "Group"));
        InputField(Box(Node(group, "DebugDataField"), 40f, 40f, 720f, 120f), "", 1000);
        InputField(Box(Node(group, "InputCmdField"), 40f, 190f, 520f, 56f), "Command", 64);
        Button(group, "EnterBtn", "RUN", 580f, 190f, 180f, 56f, Style.Primary, ctl.onClickConsoleEnter);
        // Names the commands that DevConsole.onClickConsoleEnter handles; a command added there
        // needs adding here by hand.
        Label(group, "Help", "fps  \u00B7  fps false  \u00B7  cheat  \u00B7  debug", 40f, 270f, 720f, 30f, Small, Muted, TextAlign.MiddleLeft);
        BackButton(s, ctl);

        // The frame-rate display the console switches on; it sits in a corner over every screen.
        var fpsObj = Box(Node(all, "fps"), 16f, 12f, 220f, 28f);
        Text(fpsObj, "", Small, Accent, TextAlign.MiddleLeft, true);
        fpsObj.AddComponent<fps>();
        // Hidden until the command "fps" activates it; "fps false" hides it again.
        fpsObj.SetActive(false);
    }

    // ------------------------------------------------------------------ settings

    public static void BuildSettings(SceneObject all, mainScript ctl)
    {
        var s = Screen(all, SCREEN.Settings);
        ScreenTitle(s, "Title", "SETTINGS", 36f);
        var bg = Fly(Node(s, "BG"), 290f, 122f, 700f, 440f, FlyFrom.Bottom);
        Image(bg, Panel, Radius, true);

        // Five tabs of 118 and four gaps of 12.5 fill the bar exactly: 590 + 50 = 640. Another tab
        // would need new sizes.
        TabBar(Box(Node(bg, "TabGroup"), 30f, 22f, 640f, 56f), settingsTabNames, 118f, 12.5f, ctl.switchSettingsGroup);
        Image(Box(Node(bg, "Rule"), 30f, 80f, 640f, 1f), new Color(1f, 1f, 1f, 0.08f));

        // The index becomes the node name "Group0", which GameSettings.findObjects uses to pair
        // the page with its tab button.
        var sound = Page(bg, 0);
        SettingsRows.Build(sound, SettingsPlace.Sound, ctl.persistence.preferences);
        Label(sound, "Note", "Clicks, checks, promotions and the winning fanfare. The music has its own volume below; it plays a little softer during a game.",
            0f, 74f, 600f, 90f, Small, Muted, TextAlign.UpperLeft, false, true);

        var display = Page(bg, 1);
        // Four rows fill the page, so the hints that a note below used to give stand in the captions.
        SettingsRows.Build(display, SettingsPlace.Display, ctl.persistence.preferences);

        // Page 2 is also written into the path with which GameSettings finds the animation speed
        // button, so its number cannot change alone.
        BuildGamePage(Page(bg, 2), ctl);

        var camera = Page(bg, 3);
        SettingsRows.Build(camera, SettingsPlace.Camera, ctl.persistence.preferences);
        Label(camera, "Note", "A locked camera does not turn when you drag; resuming a game faces your side again.", 0f, 74f, 600f, 60f,
            Small, Muted, TextAlign.UpperLeft, false, true);

        // This page takes its contents from the opponent choice instead of the preference rows
        // used on the other pages.
        OpponentPage.Build(Page(bg, 4), ctl.computer.opponentChoice);

        // Music volume is one control for the whole screen: a band of its own under the pages, on every tab.
        Image(Box(Node(bg, "MusicBand"), 30f, 316f, 640f, 64f), new Color(1f, 1f, 1f, 0.06f), 12f);
        // Label, slider and band share the centre line y = 348: 332 + 16, 335 + 13 and 316 + 32.
        Label(bg, "MusicLabel", "\u266A  Music volume", 50f, 332f, 200f, 32f, Body, Ivory);
        var music = Box(Node(bg, "MusicSlider"), 260f, 335f, 380f, 26f);
        // The handler is attached after the slider has been created with the stored volume, so
        // building the screen does not call it. GameSettings.settingsInit later sets the value
        // again without notifying.
        Slider(music, 0f, 1f, ctl.settings.musicVol, false).ValueChanged += ctl.onMusicSliderValueChange;
        Label(bg, "Note", "Settings are kept when you leave this screen.", 50f, 394f, 600f, 30f, Small, Muted);
        BackButton(s, ctl);
    }

    /// <summary>Room for the tallest page (two toggles and a two-line note) above the music band.</summary>
    private const float PageHeight = 200f;

    private static SceneObject Page(SceneObject bg, int index)
    {
        // The page ends at y = 100 + 200 = 300, which leaves 16 above the music band at 316.
        var page = Box(Node(bg, "Group" + index), 50f, 100f, 600f, PageHeight);
        // Inactive while the fade is set up, so its first start already knows it fades a group.
        page.SetActive(false);
        page.AddComponent<uiTabAnimate>().forGroup = true;
        // The page is handed back still inactive; GameSettings.settingsInit opens page 0 through
        // switchSettingsGroup.
        return page;
    }

    /// <summary>Game aids on two pages side by side: the board markers, then undo and the reset.</summary>
    private static void BuildGamePage(SceneObject page, mainScript ctl)
    {
        // "SwitchGroup" and "Group1" are part of the path to the animation speed button in
        // GameSettings.showAnimationSpeed.
        var panel = Box(Node(page, "SwitchGroup"), 0f, 0f, 600f, PageHeight);
        var g1 = Box(Node(panel, "Group1"), 0f, 0f, 600f, PageHeight);
        // The page numbers slide with their pages; the arrow above them names the other page.
        Label(g1, "PageNumber", "1 / 2", 400f, 66f, 200f, 24f, Small, Muted, TextAlign.MiddleCenter);
        SettingsRows.Build(g1, SettingsPlace.GameMarkers, ctl.persistence.preferences);
        Label(g1, "Note", "Markers on the board: where the selected piece may go, and the squares of the last move.", 0f, 134f, 380f, 60f,
            Small, Muted, TextAlign.UpperLeft, false, true);
        // Takes the same rectangle as the first group, so the two would cover each other if both
        // were shown in place.
        var g2 = Box(Node(panel, "Group2"), 0f, 0f, 600f, PageHeight);
        Label(g2, "PageNumber", "2 / 2", 400f, 66f, 200f, 24f, Small, Muted, TextAlign.MiddleCenter);
        SettingsRows.Build(g2, SettingsPlace.GameUndo, ctl.persistence.preferences);
        Button(g2, "ResetBtn", "RESET PROGRESS", 0f, 86f, 260f, 52f, Style.Danger, ctl.askResetGame, Small);
        Label(g2, "Note", "Clears statistics, players and settings.", 0f, 150f, 520f, 30f, Small, Muted);

        // Declared before the arrows because their handlers capture the variable, not its value:
        // they see the component assigned at the end. Until then the null check makes a click do
        // nothing.
        settingsSwitchGroup? switcher = null;
        var right = Button(panel, "ArrowRight", "UNDO & RESET  \u25B6", 400f, 10f, 200f, 52f, Style.Secondary, () => switcher?.showGroup2(), Small).Owner;
        // A gentle nudge sideways: there is a second page.
        var nudge = right.AddComponent<uiPingPongAnim>();
        nudge.dirX = true;
        nudge.distanceVal = 6f;
        nudge.speedVal = 12f;
        // Shares its rectangle with the right arrow, so the way back appears where the way forward
        // was.
        Button(panel, "ArrowLeft", "\u25C0  BOARD MARKERS", 400f, 10f, 200f, 52f, Style.Secondary, () => switcher?.showGroup1(), Small);
        // Added once its pages and arrows exist: it looks them up when it wakes.
        switcher = panel.AddComponent<settingsSwitchGroup>();
    }

    // ------------------------------------------------------------------ customisation

    public static void BuildCustomize(SceneObject all, mainScript ctl)
    {
        var s = Screen(all, SCREEN.Customize);
        ScreenTitle(s, "Title", "CUSTOMIZE", 36f);
        // A narrow column on the left: the board views keep the board to the right of it.
        var bg = Fly(Node(s, "BG"), 32f, 130f, 320f, 468f, FlyFrom.Left);
        Image(bg, Panel, Radius, true);
        // ChoiceRow returns the empty value label. Customization keeps it and fills it in
        // refreshCustomizeLabels, so the rows show no choice until that has run.
        ctl.customization.tableChoiceText = ChoiceRow(bg, "TableBtn", "TABLE", 0, ctl.onClickTableSelection);
        ctl.customization.boardBorderChoiceText = ChoiceRow(bg, "BoardBorderBtn", "BOARD", 1, ctl.onClickBoardBorderSelection);
        ctl.customization.checkersChoiceText = ChoiceRow(bg, "CheckersBtn", "SQUARES", 2, ctl.onClickCheckersSelection);
        ctl.customization.pieceTypeChoiceText = ChoiceRow(bg, "PiecesBtn", "PIECES", 3, ctl.onClickChangePiecesTexture);
        // The four choice rows end at y = 24 + 3 * 74 + 62 = 308, and the hint starts at 432; the
        // preference rows have to fit between.
        SettingsRows.Build(bg, SettingsPlace.Customize, ctl.persistence.preferences);
        // Inside the column: over the room and the board it would be hard to read.
        Label(bg, "Hint", "Click a row for the next choice", 20f, 432f, 280f, 24f, Small, Muted, TextAlign.MiddleCenter);
        BackButton(s, ctl);
    }

    /// <summary>A wide button: its caption on the left, the current choice and a chevron on the right.</summary>
    private static UiText ChoiceRow(SceneObject bg, string name, string caption, int index, Action next)
    {
        // Rows are 62 high and 74 apart, which leaves a gap of 12: index 2 starts at y = 172.
        var row = Box(Node(bg, name), 20f, 24f + index * 74f, 280f, 62f);
        Button(row, caption, Style.Secondary, next, Small);
        var text = row.Find("Text")!;
        text.GetComponent<UiText>()!.Alignment = TextAlign.MiddleLeft;
        // Insets the caption by 20 from the left edge, now that it is aligned left.
        RectOf(text).OffsetMin = new Vector2(20f, 0f);
        // The value spans 96 to 244 and the chevron starts at 250, so long names have 148 units
        // before they reach the caption's side.
        var value = Label(row, "Value", "", 96f, 0f, 148f, 62f, Body, Accent, TextAlign.MiddleRight, true);
        Label(row, "Chevron", "\u25B6", 250f, 0f, 20f, 62f, 12f, Ivory, TextAlign.MiddleCenter);
        return value;
    }

    // ------------------------------------------------------------------ loading panel

    public static void BuildLoadingAd(SceneObject all)
    {
        var s = Screen(all, SCREEN.LoadingAd);
        Image(s, new Color(0.03f, 0.035f, 0.05f, 1f), 0f, true);
        Label(s, "Title", "LOADING", 0f, 280f, W, 60f, Title, Ivory, TextAlign.MiddleCenter, true);

        // Half the width of 420 is taken from the middle, so the bar stays centred whatever W is.
        var barObj = Box(Node(s, "Loadingbar"), W / 2f - 210f, 370f, 420f, 10f);
        Image(barObj, new Color(1f, 1f, 1f, 0.12f), 5f);
        var bar = Image(Stretch(Node(barObj, "Fill")), Accent, 5f);
        bar.Fill = FillMethod.Horizontal;
        // Starts empty; the image is handed to OpenAppAdLoading below as its loading bar.
        bar.FillAmount = 0f;

        var panel = Box(Node(s, "Panel"), W / 2f - 210f, 350f, 420f, 90f);
        Label(panel, "Text", "Almost there", 0f, 0f, 420f, 40f, Body, Muted, TextAlign.MiddleCenter);
        var track = Box(Node(panel, "Track"), 110f, 56f, 200f, 6f);
        Image(track, new Color(1f, 1f, 1f, 0.12f), 3f);
        var fill = Image(Stretch(Node(track, "Fill")), Accent, 3f);
        fill.Fill = FillMethod.Horizontal;
        var filler = track.AddComponent<ImageFillLoader>();
        filler.fillImage = fill;
        // Starts hidden because it lies over the bar: it covers y = 350 to 440 and the bar 370 to
        // 380.
        panel.SetActive(false);

        // Lives outside the screens so it starts with the scene, whichever screen is shown.
        var loader = all.Scene.CreateObject("OpenAppAdLoading", all);
        var ad = loader.AddComponent<OpenAppAdLoading>();
        // The loader works on these objects through its fields, not by path, so the bar and the
        // panel have to be built first.
        ad.loadingBar = bar;
        ad.Loadingbarobj = barObj;
        ad.loadingPanel = panel;
    }

    // ------------------------------------------------------------------ overlay panels

    public static void BuildPromoPanels(SceneObject all, mainScript ctl)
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
        // Added before the card is filled because the close button needs its handler; its fields
        // are set at the end, once the objects exist.
        var promo = s.AddComponent<newGamePromo>();

        var loading = Stretch(Node(card, "MoreGamesLoading"));
        // The 44 wide spinner is centred in the 700 by 500 card: 328 + 22 = 350 and 228 + 22 =
        // 250.
        var round = Box(LogoScene.Spinner(loading, "MoreGamesRoundLoading", 44f), 328f, 228f, 44f, 44f);
        round.AddComponent<rotateObject>().rotationDir = new Vector3(0f, 0f, -50f);
        var error = Label(loading, "MoreGamesErrorLoading", "Nothing to show right now.", 0f, 220f, 700f, 60f, Body, Muted, TextAlign.MiddleCenter);
        // The message is centred on the same spot as the spinner, so it starts hidden while the
        // spinner is visible.
        error.Owner.SetActive(false);

        var ui = Stretch(Node(card, "MoreGamesUiParent"));
        var picture = Box(Node(ui, "Picture"), 30f, 30f, 640f, 360f);
        var img = Image(picture, Color.White, 12f);
        // Keeps the picture's proportions when they differ from the 640 by 360 frame.
        img.PreserveAspect = true;
        ui.SetActive(false);
        var store = Box(Node(card, "goToMoreGamesStoreBtn"), 230f, 416f, 240f, 56f);
        Button(store, "GET IT", Style.Primary, null, Small);
        // Hidden like the picture, so at first the card shows just the spinner and the close
        // button.
        store.SetActive(false);
        Button(card, "CloseBtn", "X", 640f, 12f, 48f, 48f, Style.Secondary, promo.onClickMoreGamesClose, Heading);

        promo.MoreGamesLoading = loading;
        promo.MoreGamesRoundLoading = round;
        promo.MoreGamesErrorLoading = error.Owner;
        promo.MoreGamesUiParent = ui;
        promo.goToMoreGamesStoreBtn = store;
        promo.MoreGamesImageComp = img;
    }

    private static void BuildRateGameMsg(SceneObject all, mainScript ctl)
    {
        var s = Stretch(Node(all, "RateGameMsg"));
        var bgObj = Stretch(Node(s, "BG"));
        Image(bgObj, Scrim, 0f, true);
        bgObj.AddComponent<UiGroupOpacity>();
        var box = Node(bgObj, "Box");
        // Sets the size alone; the position stays as Node leaves it.
        RectOf(box).SizeDelta = new Vector2(560f, 300f);
        Image(box, Panel, Radius, true);
        Label(box, "Title", "ENJOYING KESTRIN CHESS?", 0f, 36f, 560f, 44f, Heading, Accent, TextAlign.MiddleCenter, true);
        Label(box, "Text", "A rating helps other players find the game.", 40f, 96f, 480f, 60f, Body, Ivory, TextAlign.MiddleCenter, false, true);
        // Created before the buttons, since both of them call its hideMessage.
        var prompt = s.AddComponent<rateGameMsgScript>();
        Button(box, "LaterBtn", "LATER", 40f, 200f, 220f, 56f, Style.Secondary, prompt.hideMessage, Small);
        // Asks for the rating first and then closes the prompt, while LATER just closes it. Both
        // buttons are 220 wide with 40 around and between them, which fills the 560 wide box.
        Button(box, "RateBtn", "RATE", 300f, 200f, 220f, 56f, Style.Primary, () =>
        {
            ctl.RateUs();
            prompt.hideMessage();
        }, Small);
    }
}
