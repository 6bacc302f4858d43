/*
 * Lays out the player setup: two like columns from playerColumn, the VS mark and SWAP button
 * between them, and a group of game options below. The screen keeps no choices itself; clicks,
 * sliders and name fields report to the main script and its helpers. Two captions are handed to
 * ctl.players, so build must have run before anything there writes to them. Options for both kinds
 * of game and those for the computer opponent sit in separate nodes.
 */
using System.Numerics;
using Kestrin.Chess.Game.Options;
using Kestrin.Chess.Game.Session;
using Kestrin.Chess.Game.Shell;
using Kestrin.Chess.Platform;
using static Kestrin.Chess.Game.Shell.GameInterface;
using static Kestrin.Chess.Game.Shell.UiKit;

namespace Kestrin.Chess.Game.Screens;

/// <summary>The players of a game against the computer or of two players: names, avatars, colours and the options.</summary>
public sealed class EnterNameScreen(ScreenRouter router) : IGameScreen
{
    public SCREEN screen => SCREEN.EnterName;

    public void build(SceneObject all, mainScript ctl)
    {
        var s = Screen(all, SCREEN.EnterName);
        ScreenTitle(s, "Title2", "HUMAN vs CPU", 36f);

        var card = Fly(Node(s, "Card"), 150f, 118f, 980f, 488f, FlyFrom.Bottom);
        Image(card, Panel, Radius, true);

        // Each column is 360 wide, so they cover 190 to 550 and 730 to 1090. VS and SWAP stand in
        // the gap of 180, both centred on 640 like the card.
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
        // With the pivot on the top edge, a change of height moves the bottom edge and leaves the
        // top in place.
        RectOf(options).Pivot = new Vector2(0.5f, 1f);
        var group = Stretch(Node(options, "Group"));
        var common = Box(Node(group, "CommonGroup"), 0f, 0f, 900f, 120f);
        Label(common, "PromoteLabel", "PROMOTE PAWNS TO", 0f, 0f, 300f, 30f, Small, Muted, TextAlign.MiddleLeft, true);
        var promote = Box(Node(common, "ToPromoteSlider"), 0f, 36f, 420f, 28f);
        Slider(promote, 0f, 4f, 0f, true).ValueChanged += ctl.onToPromoteSliderValueChange;
        // The reference is kept in ctl.players so that the caption can follow the slider; "Queen"
        // stands beside the slider's starting value of 0.
        ctl.players.toPromoteNameText = Label(common, "PromoteName", "Queen", 440f, 32f, 200f, 36f, Body, Ivory, TextAlign.MiddleLeft, true);
        var undo = Box(Node(common, "UndoToggle"), 0f, 76f, 420f, 44f);
        // The toggle reads the setting through a delegate and reports clicks to the handler, so
        // the setting stays the one place that holds the state.
        BindToggle(undo, "Allow undo", () => ctl.settings.undoOptionEnabled, ctl.onUndoEnabledToggle);
        Button(common, "TimeControlBtn", ctl.clocks.timeControlCaption, 460f, 76f, 220f, 44f, Style.Secondary, ctl.clocks.onClickTimeControl, Small);

        // A node of its own lets the whole strength row be hidden without touching the common
        // options. It begins 12 below them (120 + 12 = 132) and ends at 212, within the 220 of the
        // group.
        var single = Box(Node(group, "ForSinglePlayer"), 0f, 132f, 900f, 80f);
        Label(single, "AILevelLabel", "COMPUTER STRENGTH", 0f, 0f, 300f, 30f, Small, Muted, TextAlign.MiddleLeft, true);
        var level = Box(Node(single, "AILevelSlider"), 0f, 36f, 420f, 28f);
        // Levels start at 1, not 0, and end at GameSession.EXPERT; the handler and the caption
        // have to work with that range.
        Slider(level, 1f, GameSession.EXPERT, 1f, true).ValueChanged += ctl.onAILevelSliderValueChange;
        ctl.players.aiLevelNameText = Label(single, "AILevelName", "Easy", 440f, 32f, 200f, 36f, Body, Ivory, TextAlign.MiddleLeft, true);
        Button(single, "LadderStepBtn", PlayerSetup.LadderStepCaption, 660f, 28f, 220f, 44f, Style.Secondary, ctl.players.onClickLadderStep, Small);

        var start = Fly(Node(s, "StartBtn"), W - 48f - 240f, H - 48f - 60f, 240f, 60f, FlyFrom.Right);
        Button(start, "START", Style.Primary, ctl.onClickStartIfNamed, Heading);
        BackButton(s, ctl);
    }

    /// <summary>
    /// The player index is zero-based, but node names count from one: player 0 gets Heading1,
    /// AvatarPlayer1, ColorPlayer1 and NamePlayer1. Code that finds these nodes by name depends on
    /// that shift.
    /// </summary>
    private static void playerColumn(SceneObject s, mainScript ctl, int player, float x)
    {
        string n = (player + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
        Text(Fly(Node(s, "Heading" + n), x, 150f, 360f, 30f, FlyFrom.Bottom), "PLAYER " + n, Small, Muted, TextAlign.MiddleLeft, true);

        var avatar = Fly(Node(s, "AvatarPlayer" + n), x, 190f, 120f, 120f, FlyFrom.Bottom);
        Image(avatar, Color.White, 60f, true);
        var ab = avatar.AddComponent<UiButton>();
        ab.NormalTint = Color.White;
        ab.PressedTint = new Color(0.8f, 0.8f, 0.8f);
        // The lambda captures this call's own parameter, so each avatar keeps its own index, 0 or
        // 1.
        ab.Click += () => ctl.goToSelectAvatar(player);

        var color = Fly(Node(s, "ColorPlayer" + n), x + 140f, 196f, 64f, 64f, FlyFrom.Bottom);
        Image(color, Inset, 32f, true);
        var cb = color.AddComponent<UiButton>();
        // Both colour badges and SWAP share one handler that gets no player index, so a click on
        // any of the three has the same effect.
        cb.Click += ctl.onPlayerColorSelected;
        var badge = Box(Node(color, "Image"), 8f, 8f, 48f, 48f);
        Image(badge, Color.White, 24f);

        var field = Fly(Node(s, "NamePlayer" + n), x, 330f, 360f, 52f, FlyFrom.Bottom);
        var f = NameField(field);
        // The event passes only the text and not whose it is, hence a separate handler for each
        // player.
        if (player == 0) f.ValueChanged += ctl.onPlayerNameInputChange1;
        else f.ValueChanged += ctl.onPlayerNameInputChange2;
        // Inside the field at its right end: the marker only shows while the field is empty.
        var err = Box(Node(field, "Error"), 16f, 0f, 328f, 52f);
        Text(err, "Please enter a name", Small, Danger, TextAlign.MiddleRight);
    }

    public void back() => router.switchScreenWithTitle(SCREEN.ModeTypeSelect);
}
