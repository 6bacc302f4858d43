/*
 * Lays out the statistics panel from one table. build walks statRows once, giving every row a
 * caption and an empty value label, and binds that label to a function that reads ctl.statistics
 * when it is called. The reset button passes its press to ctl.askResetStats, and back goes to the
 * main menu through the router.
 */
using Kestrin.Chess.Game.Shell;
using Kestrin.Chess.Platform;
using static Kestrin.Chess.Game.Shell.GameInterface;
using static Kestrin.Chess.Game.Shell.UiKit;

namespace Kestrin.Chess.Game.Screens;

/// <summary>The statistics over all games, with their reset.</summary>
public sealed class StatsScreen(ScreenRouter router) : IGameScreen
{
    public SCREEN screen => SCREEN.Stats;

    /// <summary>
    /// The order here is the order on screen. The variable name also names the value label's node,
    /// so renaming the property in Statistics renames that node too.
    /// </summary>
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

    public void build(SceneObject all, mainScript ctl)
    {
        var s = Screen(all, SCREEN.Stats);
        ScreenTitle(s, "Title", "STATISTICS");
        var bg = Fly(Node(s, "BG"), 290f, 110f, 700f, 510f, FlyFrom.Bottom);
        Image(bg, Panel, Radius, true);
        for (int i = 0; i < statRows.Length; i++)
        {
            // Rows are 43 apart: the eleventh starts at 24 + 10 * 43 = 454 and its label ends at
            // 490, inside the panel's 510; a twelfth would end at 533.
            float y = 24f + i * 43f;
            if (i % 2 == 0) Image(Box(Node(bg, "Row" + i), 24f, y - 2f, 652f, 40f), Inset, 8f);
            Label(bg, "Label" + i, statRows[i].label, 48f, y, 420f, 36f, Body, i == 0 ? Accent : Ivory, TextAlign.MiddleLeft, i == 0);
            var value = Label(bg, statRows[i].variable, "", 460f, y, 190f, 36f, Body, Ivory, TextAlign.MiddleRight, true);
            // Held in a local of this pass: a lambda using i itself would see the loop's final
            // value, which lies past the last row.
            var read = statRows[i].read;
            Bind(value.Owner, () => read(ctl.statistics));
        }
        var reset = Fly(Node(s, "ResetBtn"), W - 48f - 220f, H - 48f - 56f, 220f, 56f, FlyFrom.Right);
        Button(reset, "RESET STATS", Style.Danger, ctl.askResetStats, Small);
        BackButton(s, ctl);
    }

    public void back() => router.switchScreenWithTitle(SCREEN.MainMenu);
}
