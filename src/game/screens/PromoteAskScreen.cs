using Kestrin.Chess.Game.Shell;
using Kestrin.Chess.Platform;
using static Kestrin.Chess.Game.Shell.GameInterface;
using static Kestrin.Chess.Game.Shell.UiKit;

namespace Kestrin.Chess.Game.Screens;

/// <summary>The question which piece a pawn becomes.</summary>
public sealed class PromoteAskScreen : IGameScreen
{
    public SCREEN screen => SCREEN.PromoteAsk;

    public void build(SceneObject all, mainScript ctl)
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

    /// <summary>The question must be answered: the back key does nothing here.</summary>
    public void back() { }
}
