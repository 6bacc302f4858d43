using System.Numerics;
using Kestrin.Chess.Game.Content;
using Kestrin.Chess.Game.Online;
using Kestrin.Chess.Game.Options;
using Kestrin.Chess.Game.Records;
using Kestrin.Chess.Game.Review;
using Kestrin.Chess.Game.Session;
using Kestrin.Chess.Game.Widgets;
using Kestrin.Chess.Platform;
using static Kestrin.Chess.Game.Shell.UiKit;

namespace Kestrin.Chess.Game.Shell;

/// <summary>
/// Builds the twenty screens under "Canvas/AllParent" and the controller on "mainScriptObj", and wires
/// every button to the controller. Runs once while the game scene is built.
/// </summary>
public static class GameInterface
{
    public static mainScript Build(Scene scene)
    {
        var canvas = scene.Find(ScenePaths.Canvas);
        if (canvas == null)
        {
            canvas = scene.CreateObject("Canvas");
            canvas.AddComponent<UiCanvas>();
            canvas.AddComponent<UiRect>();
        }
        if (canvas.GetComponent<UiCanvas>() != null && canvas.GetComponent<CanvasFit>() == null) canvas.AddComponent<CanvasFit>();
        var all = canvas.Find("AllParent");
        if (all == null)
        {
            all = scene.CreateObject("AllParent", canvas);
            all.AddComponent<UiRect>().Stretch();
        }

        var holder = scene.Find(ScenePaths.Controller) ?? scene.CreateObject(ScenePaths.Controller);
        var ctl = holder.GetComponent<mainScript>() ?? holder.AddComponent<mainScript>();
        if (holder.GetComponent<AudioSource>() == null) holder.AddComponent<AudioSource>();

        BuildMainMenu(all, ctl);
        BuildModeTypeSelect(all, ctl);
        BuildEnterName(all, ctl);
        BuildEnterNameSolo(all, ctl);
        OptionScreens.BuildSelectAvatar(all, ctl);
        OptionScreens.BuildAbout(all, ctl);
        OptionScreens.BuildSettings(all, ctl);
        OptionScreens.BuildCustomize(all, ctl);
        BuildStats(all, ctl);
        BuildInGame(all, ctl);
        BuildPromoteAsk(all, ctl);
        BuildPause(all, ctl);
        BuildGameOver(all, ctl);
        BuildGameOverSolo(all, ctl);
        BuildMessageBox(all, ctl);
        BuildHelp(all, ctl);
        BuildRules(all, ctl);
        HighScoresScreen.Build(all, ctl);
        OptionScreens.BuildConsole(all, ctl);
        OptionScreens.BuildLoadingAd(all);
        OptionScreens.BuildPromoPanels(all, ctl);
        RecordsInterface.Build(all, ctl);
        OnlineScreen.Build(all, ctl);
        ReviewInterface.Build(all, ctl);
        BuildToast(all);
        BuildFocusRing(all);
        return ctl;
    }

    internal const string FocusRingName = "FocusRing";

    /// <summary>The ring around the control in keyboard focus: four bars over everything, placed by KeyboardFocus.</summary>
    private static void BuildFocusRing(SceneObject all)
    {
        var ring = Node(all, FocusRingName);
        var r = RectOf(ring);
        r.AnchorMin = r.AnchorMax = Vector2.Zero;
        r.Pivot = Vector2.Zero;
        const float thick = 4f;
        (string Name, Vector2 Min, Vector2 Max, Vector2 Pivot, Vector2 Size)[] bars =
        [
            ("Top", new(0f, 1f), new(1f, 1f), new(0.5f, 1f), new(0f, thick)),
            ("Bottom", new(0f, 0f), new(1f, 0f), new(0.5f, 0f), new(0f, thick)),
            ("Left", new(0f, 0f), new(0f, 1f), new(0f, 0.5f), new(thick, 0f)),
            ("Right", new(1f, 0f), new(1f, 1f), new(1f, 0.5f), new(thick, 0f)),
        ];
        foreach (var bar in bars)
        {
            var b = Node(ring, bar.Name);
            var br = RectOf(b);
            br.AnchorMin = bar.Min;
            br.AnchorMax = bar.Max;
            br.Pivot = bar.Pivot;
            br.SizeDelta = bar.Size;
            br.AnchoredPosition = Vector2.Zero;
            Image(b, Accent, 2f);
        }
    }

    /// <summary>The confirmation of an action that shows nothing by itself, over every screen, in the top band.</summary>
    private static void BuildToast(SceneObject all)
    {
        var toast = Node(all, "Toast");
        var r = RectOf(toast);
        r.AnchorMin = r.AnchorMax = new Vector2(0.5f, 1f);
        r.Pivot = new Vector2(0.5f, 1f);
        r.SizeDelta = new Vector2(520f, 48f);
        r.AnchoredPosition = new Vector2(0f, -(BannerBand - 48f) / 2f);
        Image(toast, Accent, 24f);
        Text(Stretch(Node(toast, "Text")), "", Body, Ink, TextAlign.MiddleCenter, true).RaycastTarget = false;
        toast.AddComponent<UiGroupOpacity>().BlocksRaycasts = false;
        toast.AddComponent<toastScript>();
    }

    internal static SceneObject Screen(SceneObject all, SCREEN screen)
    {
        var o = Stretch(Node(all, screen.ToString()));
        return o;
    }

    /// <summary>A text that shows a value of the game, refreshed whenever its screen opens.</summary>
    internal static setTextFromVariable Bind(SceneObject textObj, Func<object?> source)
    {
        var b = textObj.AddComponent<setTextFromVariable>();
        b.source = source;
        return b;
    }

    /// <summary>A toggle that shows a setting whenever its screen opens and reports changes to <paramref name="changed"/>.</summary>
    internal static UiToggle BoundToggle(SceneObject parent, string name, string caption, float x, float y, Func<bool> source,
        Action<bool> changed)
    {
        var o = Box(Node(parent, name), x, y, 520f, 44f);
        return BindToggle(o, caption, source, changed);
    }

    internal static UiToggle BindToggle(SceneObject o, string caption, Func<bool> source, Action<bool> changed)
    {
        var t = Toggle(o, caption, false, changed);
        o.AddComponent<toggleOnEnabled>().source = source;
        return t;
    }

    // ------------------------------------------------------------------ main menu

    private static void BuildMainMenu(SceneObject all, mainScript ctl)
    {
        var s = Screen(all, SCREEN.MainMenu);

        // A soft shade behind the menu column keeps its text readable over the room.
        var shade = Fly(Node(s, "Shade"), 0f, 0f, 620f, H, FlyFrom.Left);
        Image(shade, new Color(0.02f, 0.025f, 0.035f, 0.6f)).Picture = FadeRight;
        RectOf(shade).AnchorMin = new Vector2(0f, 0f);
        RectOf(shade).AnchorMax = new Vector2(0f, 1f);
        RectOf(shade).SizeDelta = new Vector2(620f, 0f);

        var title = Node(s, "GameName");
        Fly(title, 72f, 56f, 560f, 150f, FlyFrom.None);
        var tr = RectOf(title);
        tr.AnchorMin = tr.AnchorMax = new Vector2(0f, 1f);
        tr.Pivot = new Vector2(1f, 1f);
        tr.AnchoredPosition = new Vector2(72f + 560f, -56f);
        title.AddComponent<uiAnimator>().isGameName = true;
        Label(title, "Name", "KESTRIN", 0f, 0f, 560f, 84f, Display, Ivory, TextAlign.MiddleLeft, true);
        Label(title, "Sub", "C H E S S", 4f, 84f, 400f, 36f, Heading, Accent, TextAlign.MiddleLeft, true);

        // Seven buttons of 46 with gaps of 8 end at 602, clear of the lower row at 624.
        var buttons = Fly(Node(s, "ButtonsParent"), 72f, 232f, 340f, 370f, FlyFrom.Left);
        var contents = Stretch(Node(buttons, "Contents"));
        var stack = contents.AddComponent<UiVerticalLayout>();
        stack.Spacing = 8f;
        const float mw = 340f, mh = 46f;
        StackButton(contents, "NewGameBtn", "NEW GAME", mw, mh, Style.Primary, ctl.records.onClickNewGameBtn);
        StackButton(contents, "ContinueBtn", "CONTINUE", mw, mh, Style.Secondary, ctl.onClickContinueBtn);
        StackButton(contents, "GamesBtn", "GAMES", mw, mh, Style.Secondary, ctl.gamesScreen.goToGames);
        StackButton(contents, "RulesBtn", "RULES", mw, mh, Style.Secondary, () => ctl.switchScreen(SCREEN.Rules));
        StackButton(contents, "StatsBtn", "STATISTICS", mw, mh, Style.Secondary, () => ctl.switchScreen(SCREEN.Stats));
        StackButton(contents, "SettingsBtn", "SETTINGS", mw, mh, Style.Secondary, ctl.goToSettings);
        StackButton(contents, "CustomizeBtn", "CUSTOMIZE", mw, mh, Style.Secondary, ctl.goToCustomize);

        var lower = Fly(Node(s, "LowerBtns"), 72f, H - 48f - 48f, 340f, 48f, FlyFrom.Left);
        Button(lower, "AboutBtn", "ABOUT", 0f, 0f, 164f, 48f, Style.Secondary, () => ctl.switchScreen(SCREEN.About), Small);
        Button(lower, "QuitBtn", "QUIT", 176f, 0f, 164f, 48f, Style.Secondary, ctl.askCloseGame, Small);

        var hs = Fly(Node(s, "HighScoresBtn"), W - 48f - 220f, H - 48f - 52f, 220f, 52f, FlyFrom.Right);
        Button(hs, "HIGH SCORES", Style.Secondary, ctl.goToHighScores, Small);
        var badge = Box(Node(hs, "Badge"), 200f, -8f, 20f, 20f);
        Image(badge, Danger, 10f);

        var close = Fly(Node(s, "CloseBtn"), W - 48f - 56f, 40f, 56f, 56f, FlyFrom.Right);
        Button(close, "X", Style.Secondary, ctl.askCloseGame, Heading);

        // On a pill of its own: the corner often shows the bright window.
        var ver = Fly(Node(s, "Version"), W - 48f - 150f, 40f, 150f, 32f, FlyFrom.Right);
        Image(ver, Panel with { A = 0.75f }, 16f);
        Text(ver, "", Small, Ivory, TextAlign.MiddleCenter);
        Bind(ver, () => ctl.version);
    }

    // ------------------------------------------------------------------ mode and players

    private static void BuildModeTypeSelect(SceneObject all, mainScript ctl)
    {
        var s = Screen(all, SCREEN.ModeTypeSelect);
        ScreenTitle(s, "Title", "CHOOSE A GAME");
        modeCard(s, "VsCpuBtn", 0, "AGAINST THE COMPUTER", "Five strengths from Easy to Expert.\nPick your colour and go.", () =>
        {
            ctl.setModeType(MODE_TYPE.SINGLE_PLAYER);
            ctl.switchScreen(SCREEN.EnterName);
        });
        modeCard(s, "TwoPlayerBtn", 1, "TWO PLAYERS", "Two people, one screen.\nThe view turns to whoever moves.", () =>
        {
            ctl.setModeType(MODE_TYPE.TWO_PLAYER);
            ctl.switchScreen(SCREEN.EnterName);
        });
        modeCard(s, "SoloBtn", 2, "SOLO", "Practice with White while the\ncomputer answers every move.", () =>
        {
            ctl.setModeType(MODE_TYPE.SOLO);
            ctl.switchScreen(SCREEN.EnterNameSolo);
        });
        BackButton(s, ctl);
    }

    private static void modeCard(SceneObject s, string name, int index, string heading, string body, Action click)
    {
        const float cw = 340f, ch = 260f, gap = 36f;
        float x0 = (W - (3 * cw + 2 * gap)) / 2f;
        var card = Fly(Node(s, name), x0 + index * (cw + gap), 200f, cw, ch, FlyFrom.Bottom);
        Image(card, Panel, Radius, true);
        var b = card.AddComponent<UiButton>();
        b.NormalTint = Color.White;
        b.PressedTint = new Color(0.8f, 0.8f, 0.8f);
        b.Click += click;
        // The heading comes first: a button's caption is its first text.
        Label(card, "Text", heading, 16f, 120f, cw - 32f, 40f, 24f, Ivory, TextAlign.MiddleCenter, true);
        var num = Box(Node(card, "Badge"), cw / 2f - 32f, 36f, 64f, 64f);
        Image(num, Accent, 32f);
        Label(num, "Num", (index + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), 0f, 0f, 64f, 64f, Heading, Ink, TextAlign.MiddleCenter, true);
        Label(card, "Body", body, 24f, 172f, cw - 48f, 64f, Small, Muted, TextAlign.UpperCenter, false, true);
    }

    private static void BuildEnterName(SceneObject all, mainScript ctl)
    {
        var s = Screen(all, SCREEN.EnterName);
        ScreenTitle(s, "Title2", "HUMAN vs CPU", 36f);

        var card = Fly(Node(s, "Card"), 150f, 118f, 980f, 488f, FlyFrom.Bottom);
        Image(card, Panel, Radius, true);

        playerColumn(s, ctl, 0, 190f);
        playerColumn(s, ctl, 1, 730f);

        var vs = Fly(Node(s, "Versus"), 590f, 190f, 100f, 60f, FlyFrom.Bottom);
        Text(vs, "VS", Title, Accent, TextAlign.MiddleCenter, true);
        var swap = Fly(Node(s, "SwapColorsBtn"), 560f, 300f, 160f, 48f, FlyFrom.Bottom);
        Button(swap, "SWAP", Style.Secondary, ctl.onPlayerColorSelected, Small);

        // Options: promotion and undo for everyone, the strength only against the computer.
        var options = Fly(Node(s, "OptionsGroup"), 190f, 392f, 900f, 220f, FlyFrom.Bottom);
        var le = options.AddComponent<UiLayoutElement>();
        le.PreferredHeight = PlayerSetup.OptionsHeightAgainstComputer;
        RectOf(options).Pivot = new Vector2(0.5f, 1f);
        var group = Stretch(Node(options, "Group"));
        var common = Box(Node(group, "CommonGroup"), 0f, 0f, 900f, 120f);
        Label(common, "PromoteLabel", "PROMOTE PAWNS TO", 0f, 0f, 300f, 30f, Small, Muted, TextAlign.MiddleLeft, true);
        var promote = Box(Node(common, "ToPromoteSlider"), 0f, 36f, 420f, 28f);
        Slider(promote, 0f, 4f, 0f, true).ValueChanged += ctl.onToPromoteSliderValueChange;
        ctl.players.toPromoteNameText = Label(common, "PromoteName", "Queen", 440f, 32f, 200f, 36f, Body, Ivory, TextAlign.MiddleLeft, true);
        var undo = Box(Node(common, "UndoToggle"), 0f, 76f, 420f, 44f);
        BindToggle(undo, "Allow undo", () => ctl.settings.undoOptionEnabled, ctl.onUndoEnabledToggle);
        Button(common, "TimeControlBtn", ctl.clocks.timeControlCaption, 460f, 76f, 220f, 44f, Style.Secondary, ctl.clocks.onClickTimeControl, Small);

        var single = Box(Node(group, "ForSinglePlayer"), 0f, 132f, 900f, 80f);
        Label(single, "AILevelLabel", "COMPUTER STRENGTH", 0f, 0f, 300f, 30f, Small, Muted, TextAlign.MiddleLeft, true);
        var level = Box(Node(single, "AILevelSlider"), 0f, 36f, 420f, 28f);
        Slider(level, 1f, GameSession.EXPERT, 1f, true).ValueChanged += ctl.onAILevelSliderValueChange;
        ctl.players.aiLevelNameText = Label(single, "AILevelName", "Easy", 440f, 32f, 200f, 36f, Body, Ivory, TextAlign.MiddleLeft, true);
        Button(single, "LadderStepBtn", PlayerSetup.LadderStepCaption, 660f, 28f, 220f, 44f, Style.Secondary, ctl.players.onClickLadderStep, Small);

        var start = Fly(Node(s, "StartBtn"), W - 48f - 240f, H - 48f - 60f, 240f, 60f, FlyFrom.Right);
        Button(start, "START", Style.Primary, ctl.onClickStartIfNamed, Heading);
        BackButton(s, ctl);
    }

    private static void playerColumn(SceneObject s, mainScript ctl, int player, float x)
    {
        string n = (player + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
        Text(Fly(Node(s, "Heading" + n), x, 150f, 360f, 30f, FlyFrom.Bottom), "PLAYER " + n, Small, Muted, TextAlign.MiddleLeft, true);

        var avatar = Fly(Node(s, "AvatarPlayer" + n), x, 190f, 120f, 120f, FlyFrom.Bottom);
        Image(avatar, Color.White, 60f, true);
        var ab = avatar.AddComponent<UiButton>();
        ab.NormalTint = Color.White;
        ab.PressedTint = new Color(0.8f, 0.8f, 0.8f);
        ab.Click += () => ctl.goToSelectAvatar(player);

        var color = Fly(Node(s, "ColorPlayer" + n), x + 140f, 196f, 64f, 64f, FlyFrom.Bottom);
        Image(color, Inset, 32f, true);
        var cb = color.AddComponent<UiButton>();
        cb.Click += ctl.onPlayerColorSelected;
        var badge = Box(Node(color, "Image"), 8f, 8f, 48f, 48f);
        Image(badge, Color.White, 24f);

        var field = Fly(Node(s, "NamePlayer" + n), x, 330f, 360f, 52f, FlyFrom.Bottom);
        var f = NameField(field);
        if (player == 0) f.ValueChanged += ctl.onPlayerNameInputChange1;
        else f.ValueChanged += ctl.onPlayerNameInputChange2;
        // Inside the field at its right end: the marker only shows while the field is empty.
        var err = Box(Node(field, "Error"), 16f, 0f, 328f, 52f);
        Text(err, "Please enter a name", Small, Danger, TextAlign.MiddleRight);
    }

    /// <summary>A name field: a long name stays on its line, in a smaller size, instead of wrapping out of it.</summary>
    private static UiInputField NameField(SceneObject field)
    {
        var f = InputField(field, "Enter a name", PlayerSetup.NameLength);
        var text = f.TextComponent!;
        text.Wrap = false;
        text.AutoSize = true;
        text.MinFontSize = 12f;
        return f;
    }

    private static void BuildEnterNameSolo(SceneObject all, mainScript ctl)
    {
        var s = Screen(all, SCREEN.EnterNameSolo);
        ScreenTitle(s, "Title", "SOLO PRACTICE");
        var bg = Fly(Node(s, "Bg"), 390f, 150f, 500f, 380f, FlyFrom.Bottom);
        Image(bg, Panel, Radius, true);
        var group = Stretch(Node(bg, "Group"));
        var avatar = Box(Node(group, "AvatarPlayer1"), 190f, 36f, 120f, 120f);
        Image(avatar, Color.White, 60f, true);
        var ab = avatar.AddComponent<UiButton>();
        ab.Click += () => ctl.goToSelectAvatar(0);
        Label(group, "Hint", "Click the picture to change it", 40f, 164f, 420f, 28f, Small, Muted, TextAlign.MiddleCenter);
        var field = Box(Node(group, "NamePlayer1"), 70f, 210f, 360f, 52f);
        var soloField = NameField(field);
        var soloErr = Box(Node(field, "Error"), 16f, 0f, 328f, 52f);
        Text(soloErr, "Please enter a name", Small, Danger, TextAlign.MiddleRight);
        soloField.ValueChanged += v => soloErr.SetActive(v.Trim().Length == 0);
        Label(group, "Info", "You play White; the computer answers.", 40f, 300f, 420f, 50f, Small, Muted, TextAlign.UpperCenter, false, true);

        var start = Fly(Node(s, "StartBtn"), W - 48f - 240f, H - 48f - 60f, 240f, 60f, FlyFrom.Right);
        Button(start, "START", Style.Primary, ctl.onClickStartIfNamed, Heading);
        BackButton(s, ctl);
    }

    // ------------------------------------------------------------------ information screens

    private static readonly (string label, string variable, Func<Statistics, object?> read)[] statRows =
    {
        ("Time played", nameof(Statistics.totalTimeFormated), s => s.totalTimeFormated),
        ("Games against the computer", nameof(Statistics.totalGamesPlayedVsCPU), s => s.totalGamesPlayedVsCPU),
        ("Won against the computer", nameof(Statistics.totalGamesWonVsCPU), s => s.totalGamesWonVsCPU),
        ("Two-player games", nameof(Statistics.totalGamesPlayedVsHuman), s => s.totalGamesPlayedVsHuman),
        ("Won by player 1", nameof(Statistics.totalGamesWonVsHuman), s => s.totalGamesWonVsHuman),
        ("Draws", nameof(Statistics.totalDraws), s => s.totalDraws),
        ("En passant captures", nameof(Statistics.totalEnPassant), s => s.totalEnPassant),
        ("Promotions", nameof(Statistics.totalPromotion), s => s.totalPromotion),
        ("Checks given", nameof(Statistics.totalCheckToOpponent), s => s.totalCheckToOpponent),
        ("Checks received", nameof(Statistics.totalCheckByOpponent), s => s.totalCheckByOpponent),
        ("Hints taken", nameof(Statistics.totalHints), s => s.totalHints),
    };

    private static void BuildStats(SceneObject all, mainScript ctl)
    {
        var s = Screen(all, SCREEN.Stats);
        ScreenTitle(s, "Title", "STATISTICS");
        var bg = Fly(Node(s, "BG"), 290f, 110f, 700f, 510f, FlyFrom.Bottom);
        Image(bg, Panel, Radius, true);
        for (int i = 0; i < statRows.Length; i++)
        {
            float y = 24f + i * 43f;
            if (i % 2 == 0) Image(Box(Node(bg, "Row" + i), 24f, y - 2f, 652f, 40f), Inset, 8f);
            Label(bg, "Label" + i, statRows[i].label, 48f, y, 420f, 36f, Body, i == 0 ? Accent : Ivory, TextAlign.MiddleLeft, i == 0);
            var value = Label(bg, statRows[i].variable, "", 460f, y, 190f, 36f, Body, Ivory, TextAlign.MiddleRight, true);
            var read = statRows[i].read;
            Bind(value.Owner, () => read(ctl.statistics));
        }
        var reset = Fly(Node(s, "ResetBtn"), W - 48f - 220f, H - 48f - 56f, 220f, 56f, FlyFrom.Right);
        Button(reset, "RESET STATS", Style.Danger, ctl.askResetStats, Small);
        BackButton(s, ctl);
    }

    // ------------------------------------------------------------------ in game

    private static void BuildInGame(SceneObject all, mainScript ctl)
    {
        var s = Screen(all, SCREEN.InGame);
        // The order of creation is the drawing order: buttons, status and clocks, the turn fade, the banner.
        BuildInGameButtons(s, ctl);
        BuildInGameStatus(s);
        var fade = Stretch(Node(s, "TurnSwitchFade"));
        Image(fade, new Color(0.02f, 0.025f, 0.035f, 0.85f), 0f, false);
        fade.AddComponent<UiGroupOpacity>().BlocksRaycasts = false;

        BuildNotificationBanner(s);
    }

    // The interface over a game keeps to two columns along the window's sides and a thin band at the top for
    // the announcements, so the board is framed in the middle (BoardFraming) with nothing over it.
    internal const float EdgeMargin = 16f;
    internal const float ColumnWidth = 210f;
    private const float statusTop = EdgeMargin + 2 * 64f + 10f + 16f;
    /// <summary>Where the left column's status line and typed-move field end; more of the column goes below.</summary>
    internal const float LeftColumnBottom = statusTop + 48f + 12f + 52f;
    internal const float BannerBand = 72f;
    const float SmallButtonHeight = 56f;

    private static void BuildInGameButtons(SceneObject s, mainScript ctl)
    {
        float rightColumn = W - EdgeMargin - ColumnWidth;
        var pause = Fly(Node(s, "PauseBtn"), W - EdgeMargin - 56f, EdgeMargin, 56f, 56f, FlyFrom.Right);
        Button(pause, "", Style.Secondary, ctl.pauseGameFunction);
        Image(Box(Node(pause, "Bar1"), 19f, 17f, 7f, 22f), Ivory, 3f);
        Image(Box(Node(pause, "Bar2"), 30f, 17f, 7f, 22f), Ivory, 3f);

        var view = Fly(Node(s, "CameraBtn"), rightColumn + ColumnWidth - 120f, H - EdgeMargin - SmallButtonHeight, 120f, SmallButtonHeight, FlyFrom.Right);
        var vb = Button(view, "VIEW", Style.Secondary, ctl.onClickCameraBtn, Small);
        vb.Pressed += ctl.cameraBtnOnPointerDown;
        vb.Released += ctl.cameraBtnOnPointerUp;

        float half = (ColumnWidth - 12f) / 2f;
        var left = Fly(Node(s, "LeftSideBtnsParent"), EdgeMargin, H - EdgeMargin - SmallButtonHeight, half, SmallButtonHeight, FlyFrom.Left);
        var undoHolder = Stretch(Node(left, "UndoMoveBtn"));
        var undo = Stretch(Node(undoHolder, "Btn"));
        Button(undo, "UNDO", Style.Secondary, ctl.undoMove, Small);

        var hint = Fly(Node(s, "HintBtn"), EdgeMargin + half + 12f, H - EdgeMargin - SmallButtonHeight, half, SmallButtonHeight, FlyFrom.Left);
        Button(hint, "HINT", Style.Secondary, ctl.onClickHint, Small);

        // Shown while the final position is looked at from the end card: back to the card.
        var result = Fly(Node(s, "ResultBtn"), EdgeMargin, H - EdgeMargin - 2 * SmallButtonHeight - 12f, ColumnWidth, SmallButtonHeight, FlyFrom.Left);
        Button(result, "BACK TO RESULT", Style.Primary, ctl.onClickBackToResult, Small);
        result.SetActive(false);

        var score = Fly(Node(s, "GuiScoreDisplay"), EdgeMargin, EdgeMargin, 200f, 50f, FlyFrom.Left);
        Text(score, "0", Heading, Ivory, TextAlign.MiddleLeft, true);
    }

    /// <summary>The left column: the two clock plates, the blinking status line and the field of a typed move.</summary>
    private static void BuildInGameStatus(SceneObject s)
    {
        // The two clocks with the players' names; shown in timed games only. The running one lights up.
        var clocks = Fly(Node(s, "Clocks"), EdgeMargin, EdgeMargin, ColumnWidth, 2 * 64f + 10f, FlyFrom.Left);
        for (int p = 0; p < 2; p++)
        {
            var slot = Box(Node(clocks, "Player" + (p + 1)), 0f, p * 74f, ColumnWidth, 64f);
            Image(slot, Panel, 16f);
            var name = Text(Box(Node(slot, "Name"), 16f, 6f, ColumnWidth - 32f, 24f), "", Small, Muted, TextAlign.MiddleLeft, true);
            name.RaycastTarget = false;
            name.Wrap = false;
            name.AutoSize = true;
            name.MinFontSize = 12f;
            Text(Box(Node(slot, "Text"), 16f, 28f, ColumnWidth - 32f, 32f), "", Heading, Ivory, TextAlign.MiddleLeft, true).RaycastTarget = false;
        }

        // Wide enough for an engine program's name ("Stockfish 15.1 is thinking..."); a longer one shrinks.
        var status = Fly(Node(s, "BlinkingText"), EdgeMargin, statusTop, ColumnWidth, 48f, FlyFrom.Left);
        Image(status, Panel, 24f);
        var statusText = Text(Box(Node(status, "Text"), 14f, 0f, ColumnWidth - 28f, 48f), "Thinking...", Body, Accent, TextAlign.MiddleCenter, true);
        statusText.Wrap = false;
        statusText.AutoSize = true;
        statusText.MinFontSize = 12f;
        status.AddComponent<blinkingText>();

        // The typed move, below the status line; shown only while a move is being typed.
        var entry = Fly(Node(s, "MoveEntry"), EdgeMargin, statusTop + 48f + 12f, ColumnWidth, 52f, FlyFrom.Left);
        Image(entry, Panel, 26f);
        Text(Box(Node(entry, "Text"), 16f, 0f, ColumnWidth - 32f, 52f), "", Body, Ivory, TextAlign.MiddleCenter, true).RaycastTarget = false;
    }

    private static void BuildNotificationBanner(SceneObject s)
    {
        var parent = Stretch(Node(s, "NotificationParent"));
        var banner = Node(parent, "Notification");
        var br = RectOf(banner);
        br.AnchorMin = br.AnchorMax = new Vector2(0.5f, 1f);
        br.Pivot = new Vector2(0.5f, 0f);
        br.SizeDelta = new Vector2(W - 2f * (EdgeMargin + ColumnWidth + 16f), BannerBand - 12f);
        br.AnchoredPosition = new Vector2(0f, -(BannerBand - 4f));
        Image(banner, Panel, Radius, true);
        var stackLayout = banner.AddComponent<UiVerticalLayout>();
        stackLayout.FitHeight = true;
        // A long message wraps between the two avatar badges instead of under them.
        stackLayout.PaddingLeft = stackLayout.PaddingRight = 64f;
        var text = Node(banner, "Text");
        Text(text, "", Body, Ivory, TextAlign.MiddleCenter, true, true).RaycastTarget = false;
        text.AddComponent<UiLayoutElement>().PreferredHeight = BannerBand - 12f;
        for (int p = 0; p < 2; p++)
        {
            var av = Node(banner, "Avatar" + (p + 1));
            av.AddComponent<UiLayoutElement>().IgnoreLayout = true;
            var ar = RectOf(av);
            ar.AnchorMin = ar.AnchorMax = new Vector2(p == 0 ? 0f : 1f, 0.5f);
            ar.Pivot = new Vector2(0.5f, 0.5f);
            ar.SizeDelta = new Vector2(44f, 44f);
            ar.AnchoredPosition = new Vector2(p == 0 ? 34f : -34f, 0f);
            Image(av, Color.White, 22f);
        }
        banner.AddComponent<notificationScript>();
    }

    private static void BuildPromoteAsk(SceneObject all, mainScript ctl)
    {
        var s = Screen(all, SCREEN.PromoteAsk);
        ScrimLayer(s);
        // One panel holds the question and its four answers, so the title reads over the busy board.
        var bg = Fly(Node(s, "BG"), 216f, 130f, 848f, 390f, FlyFrom.Bottom);
        Image(bg, Panel, Radius, true);
        ScreenTitle(s, "Title", "PROMOTE YOUR PAWN", 150f);
        string[] names = { "QUEEN", "ROOK", "BISHOP", "KNIGHT" };
        string[] glyphs = { "\u265B", "\u265C", "\u265D", "\u265E" };
        const float cw = 180f, gap = 24f;
        float x0 = (W - (4 * cw + 3 * gap)) / 2f;
        for (int i = 0; i < 4; i++)
        {
            int choice = i;
            var card = Fly(Node(s, "Piece" + i), x0 + i * (cw + gap), 270f, cw, 210f, FlyFrom.Bottom);
            Image(card, Secondary, Radius, true);
            var b = card.AddComponent<UiButton>();
            b.PressedTint = new Color(0.8f, 0.8f, 0.8f);
            b.Click += () => ctl.onPromoteAskChoosen(choice);
            Label(card, "Glyph", glyphs[i], 0f, 24f, cw, 110f, 96f, Accent, TextAlign.MiddleCenter);
            Label(card, "Text", names[i], 0f, 150f, cw, 40f, Body, Ivory, TextAlign.MiddleCenter, true);
        }
    }

    private static void BuildPause(SceneObject all, mainScript ctl)
    {
        var s = Screen(all, SCREEN.Pause);
        ScrimLayer(s);
        ScreenTitle(s, "Title", "PAUSED", 70f);
        var bg = Fly(Node(s, "BG"), 440f, 126f, 400f, 590f, FlyFrom.Bottom);
        Image(bg, Panel, Radius, true);
        var info = Label(bg, "PauseStats", "", 30f, 18f, 340f, 92f, Body, Muted, TextAlign.UpperCenter, false, true);
        Bind(info.Owner, () => ctl.navigation.pauseStatsText);
        var list = Box(Node(bg, "Buttons"), 40f, 118f, 320f, 460f);
        var stack = list.AddComponent<UiVerticalLayout>();
        stack.Spacing = 10f;
        const float pw = 320f, ph = 56f;
        StackButton(list, "ResumeBtn", "RESUME", pw, ph, Style.Primary, ctl.onClickResumeBtn);
        var copy = Node(list, "CopyBtns");
        RectOf(copy).SizeDelta = new Vector2(pw, ph);
        Button(copy, "CopyFenBtn", "COPY FEN", 0f, 0f, 155f, ph, Style.Secondary, ctl.records.copyFen, Small);
        Button(copy, "CopyPgnBtn", "COPY PGN", 165f, 0f, 155f, ph, Style.Secondary, ctl.records.copyPgn, Small);
        var concede = Node(list, "ConcedeBtns");
        RectOf(concede).SizeDelta = new Vector2(pw, ph);
        Button(concede, "ResignBtn", "RESIGN", 0f, 0f, 155f, ph, Style.Secondary, ctl.askResign, Small);
        Button(concede, "OfferDrawBtn", "OFFER DRAW", 165f, 0f, 155f, ph, Style.Secondary, ctl.offerDraw, Small);
        StackButton(list, "RestartBtn", "RESTART", pw, ph, Style.Secondary, ctl.askRestartGame);
        StackButton(list, "SettingsBtn", "SETTINGS", pw, ph, Style.Secondary, ctl.goToSettings);
        StackButton(list, "RulesBtn", "RULES", pw, ph, Style.Secondary, () => ctl.switchScreen(SCREEN.Rules));
        StackButton(list, "QuitBtn", "QUIT TO MENU", pw, ph, Style.Danger, ctl.askQuitGame);
    }

    private static void BuildGameOver(SceneObject all, mainScript ctl)
    {
        var s = Screen(all, SCREEN.GameOver);
        ScrimLayer(s);
        var title = Fly(Node(s, "Title"), 40f, 72f, W - 80f, 64f, FlyFrom.Top);
        var titleText = Text(title, "", Title, Ivory, TextAlign.MiddleCenter, true);
        titleText.Wrap = false;
        titleText.AutoSize = true;
        titleText.MinFontSize = 20f;
        // The card reaches down around the two buttons (siblings drawn over it, at their own fixed paths).
        var bg = Fly(Node(s, "BG"), 340f, 160f, 600f, 460f, FlyFrom.Bottom);
        Image(bg, Panel, Radius, true);
        var group = Stretch(Node(bg, "Group"));
        for (int p = 0; p < 2; p++)
        {
            var slot = Node(group, p.ToString(System.Globalization.CultureInfo.InvariantCulture));
            var r = RectOf(slot);
            r.AnchorMin = r.AnchorMax = new Vector2(0.5f, 1f);
            r.Pivot = new Vector2(0.5f, 1f);
            r.SizeDelta = new Vector2(130f, 130f);
            r.AnchoredPosition = new Vector2(p == 0 ? -150f : 150f, -40f);
            Image(slot, Color.White, 65f);
            Label(slot, "Text", "", -60f, 140f, 250f, 36f, Body, Ivory, TextAlign.MiddleCenter, true);
        }
        Label(group, "Versus", "VS", 250f, 80f, 100f, 50f, Heading, Accent, TextAlign.MiddleCenter, true);
        var winner = Node(group, "WinnerParent");
        var wr = RectOf(winner);
        wr.AnchorMin = wr.AnchorMax = new Vector2(0.5f, 1f);
        wr.Pivot = new Vector2(0.5f, 1f);
        wr.SizeDelta = new Vector2(160f, 40f);
        wr.AnchoredPosition = new Vector2(-150f, -230f);
        Image(winner, Accent, 20f);
        Label(winner, "Text", "WINNER", 0f, 0f, 160f, 40f, Small, Ink, TextAlign.MiddleCenter, true);
        var draw = Label(group, "DrawText", "DRAW", 0f, 240f, 600f, 50f, Heading, Accent, TextAlign.MiddleCenter, true);
        draw.Owner.SetActive(false);

        // A row of actions on the finished game.
        const float actionWidth = 176f, actionGap = 12f;
        float actionsLeft = (600f - 3 * actionWidth - 2 * actionGap) / 2f;
        Button(bg, "ViewBoardBtn", "VIEW BOARD", actionsLeft, 300f, actionWidth, 48f, Style.Secondary, ctl.onClickViewBoard, Small);
        Button(bg, "CopyPgnBtn", "COPY PGN", actionsLeft + actionWidth + actionGap, 300f, actionWidth, 48f, Style.Secondary, ctl.records.copyPgn, Small);
        Button(bg, ReviewInterface.ReviewButtonName, "REVIEW", actionsLeft + 2 * (actionWidth + actionGap), 300f, actionWidth, 48f, Style.Secondary, ctl.reviewFinishedGame, Small);

        EndOfGameButtons(s, bg, ctl, 530f, 240f, 12f);
    }

    /// <summary>PLAY AGAIN and MAIN MENU side by side about the centre, sliding in with their card.</summary>
    private static void EndOfGameButtons(SceneObject s, SceneObject card, mainScript ctl, float y, float width, float halfGap)
    {
        var again = Fly(Node(s, "PlayAgainBtn"), W / 2f + halfGap, y, width, 60f, FlyFrom.Bottom);
        Button(again, "PLAY AGAIN", Style.Primary, ctl.onClickPlayAgainBtn);
        var menu = Fly(Node(s, "MainMenuBtn"), W / 2f - halfGap - width, y, width, 60f, FlyFrom.Bottom);
        Button(menu, "MAIN MENU", Style.Secondary, ctl.quitToMainMenu);
        slideWith(again, card);
        slideWith(menu, card);
    }

    /// <summary>
    /// Slides in with the card it sits on: the slide scales the anchored position, so the pivot moves to the
    /// card's top edge and both travel the same distance instead of the button crossing the card.
    /// </summary>
    private static void slideWith(SceneObject o, SceneObject card)
    {
        var r = RectOf(o);
        float cardY = RectOf(card).AnchoredPosition.Y;
        r.Pivot = new Vector2(r.Pivot.X, r.Pivot.Y + (cardY - r.AnchoredPosition.Y) / r.SizeDelta.Y);
        r.AnchoredPosition = new Vector2(r.AnchoredPosition.X, cardY);
    }

    private static void BuildGameOverSolo(SceneObject all, mainScript ctl)
    {
        var s = Screen(all, SCREEN.GameOverSolo);
        ScrimLayer(s);
        var title = Fly(Node(s, "Title"), 0f, 80f, W, 64f, FlyFrom.Top);
        Text(title, "GAME OVER", Title, Ivory, TextAlign.MiddleCenter, true);
        var bg = Fly(Node(s, "BG"), 440f, 190f, 400f, 360f, FlyFrom.Bottom);
        Image(bg, Panel, Radius, true);
        var group = Stretch(Node(bg, "Group"));
        Label(group, "ScoreLabel", "SCORE", 0f, 40f, 400f, 30f, Small, Muted, TextAlign.MiddleCenter, true);
        Label(group, "ScoreText", "0", 0f, 80f, 400f, 90f, Display, Accent, TextAlign.MiddleCenter, true);
        Label(group, "ScoreBestText", "", 0f, 200f, 400f, 40f, Body, Muted, TextAlign.MiddleCenter);
        // Inside the narrower card, like the two-player one.
        EndOfGameButtons(s, bg, ctl, 460f, 170f, 8f);
    }

    private static void BuildMessageBox(SceneObject all, mainScript ctl)
    {
        var s = Screen(all, SCREEN.MessageBox);
        ScrimLayer(s);
        var bg = Node(s, "BG");
        Fly(bg, 340f, 200f, 600f, 300f, FlyFrom.Bottom);
        var br = RectOf(bg);
        // The box grows downwards from its top edge as the message gets longer.
        br.Pivot = new Vector2(0.5f, 1f);
        br.AnchoredPosition = new Vector2(0f, H - 240f);
        Image(bg, Panel, Radius, true);
        var stack = bg.AddComponent<UiVerticalLayout>();
        stack.FitHeight = true;
        stack.PaddingTop = 40f;
        stack.PaddingBottom = 32f;
        stack.PaddingLeft = 48f;
        stack.PaddingRight = 48f;
        stack.Spacing = 32f;
        var text = Node(bg, "Text");
        Text(text, "", Body, Ivory, TextAlign.MiddleCenter, true, true);
        text.AddComponent<UiLayoutElement>().PreferredHeight = 60f;
        var buttons = Node(bg, "Buttons");
        buttons.AddComponent<UiLayoutElement>().PreferredHeight = 60f;
        Button(buttons, "Btn1", "NO", 0f, 0f, 240f, 60f, Style.Secondary, ctl.messageBoxOnCancel);
        Button(buttons, "Btn2", "YES", 264f, 0f, 240f, 60f, Style.Primary, ctl.messageBoxOnYes);
        Button(buttons, "OkBtn", "OK", 132f, 0f, 240f, 60f, Style.Primary, ctl.messageBoxOnCancel);
        // Added last: it looks up the buttons when it wakes.
        text.AddComponent<messageBoxScript>();
    }

    private static void BuildHelp(SceneObject all, mainScript ctl)
    {
        var s = Screen(all, SCREEN.Help);
        ScrimLayer(s);
        ScreenTitle(s, "Title", "HOW TO PLAY", 60f);
        var bg = Fly(Node(s, "BG"), 240f, 112f, 800f, 492f, FlyFrom.Bottom);
        Image(bg, Panel, Radius, true);
        string[] lines =
        {
            "Click one of your pieces to pick it up; the squares it can reach are marked.",
            "Click a marked square to move there, or another of your pieces to change your mind.",
            "Drag with the right mouse button, or from outside the board, to walk around the table; the arrow keys do the same.",
            "The mouse wheel, or the + and - keys, zoom the camera in and out.",
            "VIEW switches between the 3D board and a flat top view; hold it for a second to face your side again.",
            "Escape pauses the game. From the pause menu you can restart, read the rules or quit.",
            "Type a move (e4, Nf3, exd5, O-O, e7e8=Q) and press Enter to play it; press Enter first for one that starts with f or h.",
            "Keys: U undo, V view, H hint, F turn the board, Escape pause.",
        };
        for (int i = 0; i < lines.Length; i++)
        {
            float y = 20f + i * 58f;
            Image(Box(Node(bg, "Dot" + i), 40f, y + 10f, 12f, 12f), Accent, 6f);
            Label(bg, "Line" + i, lines[i], 68f, y, 690f, 58f, Body, Ivory, TextAlign.UpperLeft, false, true);
        }
        var tap = Fly(Node(s, "TapHint"), 0f, H - 110f, W, 40f, FlyFrom.Bottom);
        Text(tap, "Click anywhere to begin", Body, Accent, TextAlign.MiddleCenter, true);
        tap.AddComponent<blinkingText>();
    }

    private static readonly string[] rulesTabs = { "THE BOARD", "MOVES", "SPECIAL", "CHECK", "DRAWS" };

    private static readonly string[][] rulesPages =
    {
        new[]
        {
            "The board has 64 squares in eight rows (ranks, 1 to 8) and eight columns (files, a to h). Each player sits with a light square in the right-hand corner.",
            "White starts on ranks 1 and 2, Black on ranks 7 and 8. The back rank holds, from a to h: rook, knight, bishop, queen, king, bishop, knight, rook; the queen stands on a square of her own colour. Eight pawns fill the rank in front.",
            "White moves first, then the players take turns. A move goes to an empty square or captures an enemy piece by taking its square.",
        },
        new[]
        {
            "King: one square in any direction. Queen: any distance along a rank, a file or a diagonal. Rook: any distance along a rank or a file. Bishop: any distance along a diagonal, so it stays on one colour.",
            "Knight: an L-shape, two squares one way and one square to the side. It is the only piece that jumps over others.",
            "Pawn: straight ahead one square, or two from its starting square if both are empty. It captures one square diagonally forward and never moves backwards.",
            "Apart from the knight, no piece may pass over another on its way.",
        },
        new[]
        {
            "Castling: the king moves two squares towards a rook, and that rook jumps to the square the king crossed. Neither may have moved before, the squares between them must be empty, and the king may not be in check, cross an attacked square or land on one.",
            "En passant: when a pawn moves two squares and lands beside an enemy pawn, that pawn may capture it as if it had moved only one square, but only on the very next move.",
            "Promotion: a pawn reaching the far rank becomes a queen, rook, bishop or knight of its owner's choice. The game can ask you each time, or always pick your favourite.",
        },
        new[]
        {
            "A king that is attacked is in check. The player in check must end it at once: move the king, capture the attacker, or put a piece in between.",
            "No move may leave your own king in check, so moving a piece that shields the king from an attack is not allowed.",
            "If a player is in check and has no move that ends it, that is checkmate and the game is over: the other player wins.",
        },
        new[]
        {
            "Stalemate: the player to move is not in check but has no legal move at all. The game ends as a draw, however much material either side has.",
            "Threefold repetition: when the same arrangement of pieces appears on the board for the third time in a game, the game ends as a draw.",
            "A draw counts in your statistics, but as neither a win nor a loss.",
        },
    };

    private static void BuildRules(SceneObject all, mainScript ctl)
    {
        var s = Screen(all, SCREEN.Rules);
        ScreenTitle(s, "Title", "RULES OF CHESS", 36f);
        var bg = Fly(Node(s, "BG"), 190f, 120f, 900f, 484f, FlyFrom.Bottom);
        Image(bg, Panel, Radius, true);
        TabBar(Box(Node(bg, "TabGroup"), 30f, 24f, 840f, 56f), rulesTabs, 160f, 10f, ctl.switchRulesGroup);

        for (int g = 0; g < 5; g++)
        {
            var group = Box(Node(bg, "Group" + g), 50f, 104f, 800f, 370f);
            var stack = group.AddComponent<UiVerticalLayout>();
            stack.Spacing = 18f;
            string[] paragraphs = rulesPages[g];
            for (int p = 0; p < paragraphs.Length; p++)
            {
                var para = Node(group, "P" + p);
                Text(para, paragraphs[p], Body, p == 0 ? Ivory : Muted, TextAlign.UpperLeft, false, true);
                // Measured with the window's own font, so the paragraphs sit at even gaps.
                para.AddComponent<UiLayoutElement>().PreferredHeight =
                    TextLayout.MeasureHeight(all.Scene.Services.TextMeasurer, paragraphs[p], Body, false, 800f);
            }
            // Added while the page is hidden so its first enabling already fades (switchRulesGroup shows page 0).
            group.SetActive(false);
            group.AddComponent<uiTabAnimate>().forGroup = true;
        }
        BackButton(s, ctl);
    }
}
