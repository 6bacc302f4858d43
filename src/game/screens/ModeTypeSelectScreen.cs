/*
 * Shows three numbered cards, one for each local kind of game, and lets two other classes add
 * their own entries to the same screen. Each card's click stores the mode through ctl and then
 * opens a name screen; solo has its own. The modeCard helper draws a card and attaches the click
 * it is given, so the choices themselves stay in build.
 */
using Kestrin.Chess.Game.Online;
using Kestrin.Chess.Game.Records;
using Kestrin.Chess.Game.Session;
using Kestrin.Chess.Game.Shell;
using Kestrin.Chess.Platform;
using static Kestrin.Chess.Game.Shell.GameInterface;
using static Kestrin.Chess.Game.Shell.UiKit;

namespace Kestrin.Chess.Game.Screens;

/// <summary>The choice of game: against the computer, two players, solo, or online; back returns to the main menu.</summary>
public sealed class ModeTypeSelectScreen(ScreenRouter router) : IGameScreen
{
    public SCREEN screen => SCREEN.ModeTypeSelect;

    public void build(SceneObject all, mainScript ctl)
    {
        var s = Screen(all, SCREEN.ModeTypeSelect);
        ScreenTitle(s, "Title", "CHOOSE A GAME");
        modeCard(s, "VsCpuBtn", 0, "AGAINST THE COMPUTER", "Five strengths from Easy to Expert.\nPick your colour and go.", () =>
        {
            // The mode is set before the switch, so it is already in force when the name screen
            // opens; the other two cards keep this order.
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
        RecordsInterface.BuildFromPositionNote(s, ctl);
        OnlineScreen.BuildEntry(s, ctl);
    }

    /// <summary>
    /// The index, counted from 0, picks the column and also gives the number on the badge, so card
    /// 0 shows 1.
    /// </summary>
    private static void modeCard(SceneObject s, string name, int index, string heading, string body, Action click)
    {
        const float cw = 340f, ch = 260f, gap = 36f;
        // Three cards and two gaps take 3 * 340 + 2 * 36 = 1092, and what is left of W is split
        // evenly on both sides. Each card starts 376 after the one before. A fourth card needs
        // this sum changed too.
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
        // A radius of 32 on a 64 square gives a round badge.
        Image(num, Accent, 32f);
        Label(num, "Num", (index + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), 0f, 0f, 64f, 64f, Heading, Ink, TextAlign.MiddleCenter, true);
        Label(card, "Body", body, 24f, 172f, cw - 48f, 64f, Small, Muted, TextAlign.UpperCenter, false, true);
    }

    public void back() => router.switchScreen(SCREEN.MainMenu);
}
