/*
 * Clicks through the four customisation rows in one headless scene and compares captions, objects
 * and materials with the content tables. ChooseEach drives a row through its click handler until
 * the wanted index is selected, then runs that row's check. The rows follow one another on the
 * same scene, so each starts from what the earlier ones left selected.
 */
using Kestrin.Chess.Game.Content.World;
using Kestrin.Chess.Platform;

namespace Kestrin.Chess.Game.Tests.Options;

/// <summary>
/// Every row of the tables of tables, borders, square patterns and piece sets is built into the scene, offered
/// by the customisation screen under its name, and is what the board shows once chosen.
/// </summary>
public class ChoiceTableTests
{
    private static void ChooseEach(Action next, Func<int> chosen, int count, Action<int> check)
    {
        // Works from any starting selection as long as the handler cycles through all the indices:
        // from 3 of 4, one click wraps to 0. If choice 0 is selected already, its check runs
        // without a click.
        for (int i = 0; i < count; i++)
        {
            while (chosen() != i) next();
            check(i);
        }
    }

    [Fact]
    public void Every_choice_is_built_offered_by_name_and_shown_when_chosen()
    {
        using var h = new GameSceneHarness();
        var c = h.Ctl;
        var custom = c.customization;
        // The totals must match the table lengths first, because the loops below run over the
        // tables while the screen has its own counts.
        Assert.Equal((TableBuilder.Styles.Length, BorderStyles.All.Length, SquarePatterns.All.Length, PieceSets.All.Length),
            (Customization.TOTAL_TABLES, Customization.TOTAL_BOARDS_BORDERS, Customization.TOTAL_CHECKERS, Customization.TOTAL_PIECE_TYPES));

        ChooseEach(c.onClickTableSelection, () => custom.selectedTable, TableBuilder.Styles.Length, i =>
        {
            Assert.Equal(TableBuilder.Styles[i].Name, custom.tableChoiceText!.Text);
            // Tests each table object, not just the chosen one, so a former table left visible
            // also fails.
            for (int t = 0; t < TableBuilder.Styles.Length; t++) Assert.Equal(t == i, h.Find(ScenePaths.Table(t)).ActiveSelf);
        });

        ChooseEach(c.onClickBoardBorderSelection, () => custom.selectedBoardBorder, BorderStyles.All.Length, i =>
        {
            var style = BorderStyles.All[i];
            Assert.Equal(style.Name, custom.boardBorderChoiceText!.Text);
            for (int b = 0; b < BorderStyles.All.Length; b++) Assert.Equal(b == i, h.Find(ScenePaths.Border(b)).ActiveSelf);
            Assert.NotEmpty(h.Find(ScenePaths.Border(i)).Children);
            // Borders differ in height, so the places where pieces stand must move to the new
            // surface; the comparison is to four decimals.
            Assert.Equal(style.SurfaceHeight, h.Find(ScenePaths.BoardPlaces).Position.Y, 4);
            Assert.Equal(style.Lettering, custom.textColorBoardMat!.Color);
        });

        var patterns = new HashSet<Picture>();
        ChooseEach(c.onClickCheckersSelection, () => custom.selectedCheckers, SquarePatterns.All.Length, i =>
        {
            Assert.Equal(SquarePatterns.All[i].Name, custom.checkersChoiceText!.Text);
            var shown = custom.checkersRenderer!.Material!.MainTexture!;
            Assert.Same(h.Services.Assets.Get<Picture>(ContentAssets.PatternPath(i)), shown);
            // Add returns false for a picture already seen, which catches two patterns that share
            // one.
            Assert.True(patterns.Add(shown), "pattern " + i + " repeats another");
        });

        // A set drawn from another set's templates, or built with another set's models and materials, shows as that set.
        var looks = new HashSet<(Mesh?, Material?, Material?)>();
        ChooseEach(c.onClickChangePiecesTexture, () => custom.selectedPieceType, PieceSets.All.Length, i =>
        {
            // The pieces are looked up only after a frame has been stepped, so that the scene has
            // taken in the change of set.
            h.Frames(1);
            Assert.Equal(PieceSets.All[i].Name, custom.pieceTypeChoiceText!.Text);
            var king = h.Find(ScenePaths.PiecesParent).Find(ScenePaths.PiecePrefix + "e1")!.GetComponentInChildren<MeshRenderer>()!;
            var blackKing = h.Find(ScenePaths.PiecesParent).Find(ScenePaths.PiecePrefix + "e8")!.GetComponentInChildren<MeshRenderer>()!;
            var template = h.Find(ScenePaths.PieceSet(i) + "/PrefabKing").GetComponentInChildren<MeshRenderer>(true)!;
            Assert.Same(template.Mesh, king.Mesh);
            Assert.Same(template.Material, king.Material);
            // Two sets may share a mesh or one colour's material; only a repeat of all three
            // together counts as the same look.
            Assert.True(looks.Add((king.Mesh, king.Material, blackKing.Material)), "piece set " + i + " looks like another");
        });
    }
}
