/*
 * Lays out the instructions as a card of dotted lines over a scrim, with a blinking invitation to
 * click below it. The texts are fixed in an array and placed by their index. Leaving goes through
 * Navigation, which decides what follows, so this class needs no router.
 */
using Kestrin.Chess.Game.Shell;
using Kestrin.Chess.Game.Widgets;
using Kestrin.Chess.Platform;
using static Kestrin.Chess.Game.Shell.GameInterface;
using static Kestrin.Chess.Game.Shell.UiKit;

namespace Kestrin.Chess.Game.Screens;

/// <summary>How to play, shown before the first games; back (or any click) starts the game.</summary>
public sealed class HelpScreen(Navigation navigation) : IGameScreen
{
    public SCREEN screen => SCREEN.Help;

    public void build(SceneObject all, mainScript ctl)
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
            // Each line gets a slot of 58. The eighth (i = 7) starts at 20 + 7 * 58 = 426 and ends
            // at 484, just inside the card's 492, so a ninth would need a taller card or smaller
            // slots.
            float y = 20f + i * 58f;
            // The dot is 12 high and set 10 below the slot's top, which puts its centre at y + 16,
            // beside the first row of a text that may wrap.
            Image(Box(Node(bg, "Dot" + i), 40f, y + 10f, 12f, 12f), Accent, 6f);
            Label(bg, "Line" + i, lines[i], 68f, y, 690f, 58f, Body, Ivory, TextAlign.UpperLeft, false, true);
        }
        var tap = Fly(Node(s, "TapHint"), 0f, H - 110f, W, 40f, FlyFrom.Bottom);
        Text(tap, "Click anywhere to begin", Body, Accent, TextAlign.MiddleCenter, true);
        tap.AddComponent<blinkingText>();
    }

    public void back() => navigation.leaveHelp();
}
