/*
 * Shows fixed rules text on tabbed pages. build creates the tab bar and then one group per page,
 * fills each group with measured paragraphs in a vertical stack, and leaves every group inactive.
 * Which page is visible is decided outside build by ctl.switchRulesGroup, which the tab bar
 * receives as its callback. The tab names, the page texts and the loop in build are matched only
 * by index, so they must change together.
 */
using Kestrin.Chess.Game.Shell;
using Kestrin.Chess.Game.Widgets;
using Kestrin.Chess.Platform;
using static Kestrin.Chess.Game.Shell.GameInterface;
using static Kestrin.Chess.Game.Shell.UiKit;

namespace Kestrin.Chess.Game.Screens;

/// <summary>The rules of chess on five tabbed pages.</summary>
public sealed class RulesScreen(Navigation navigation) : IGameScreen
{
    public SCREEN screen => SCREEN.Rules;

    /// <summary>
    /// Entry n is the caption for rulesPages[n], so the order must match. Five tabs of 160 with
    /// gaps of 10 take 5 * 160 + 4 * 10 = 840, exactly the bar's width; a sixth needs narrower
    /// tabs.
    /// </summary>
    private static readonly string[] rulesTabs = { "THE BOARD", "MOVES", "SPECIAL", "CHECK", "DRAWS" };

    /// <summary>
    /// Each inner array is one page and each string one paragraph. The first paragraph of a page is
    /// drawn in the brighter colour, so it should be the one that opens the topic. Keep a page
    /// short enough for its group: the paragraph heights plus 18 for each gap should stay within
    /// 370.
    /// </summary>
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

    public void build(SceneObject all, mainScript ctl)
    {
        var s = Screen(all, SCREEN.Rules);
        ScreenTitle(s, "Title", "RULES OF CHESS", 36f);
        var bg = Fly(Node(s, "BG"), 190f, 120f, 900f, 484f, FlyFrom.Bottom);
        Image(bg, Panel, Radius, true);
        TabBar(Box(Node(bg, "TabGroup"), 30f, 24f, 840f, 56f), rulesTabs, 160f, 10f, ctl.switchRulesGroup);

        // The count is written out rather than taken from the arrays: a sixth page would not be
        // built without raising it, and with fewer than five pages rulesPages[g] would throw.
        for (int g = 0; g < 5; g++)
        {
            // The width of 800 must equal the width passed to MeasureHeight below. If only one
            // changes, lines wrap differently from what was measured and the paragraphs overlap or
            // drift apart. At 104 + 370 = 474 the group ends 10 above the panel's lower edge.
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

    /// <summary>
    /// Both the main menu and the pause screen open the rules, so the way back is left to
    /// navigation instead of naming one screen.
    /// </summary>
    public void back() => navigation.toPauseOrMainMenu();
}
