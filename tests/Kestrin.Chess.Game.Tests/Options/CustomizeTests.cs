/*
 * Checks the customisation choices from the wrap-around arithmetic up to their effect on the
 * scene. Most tests call the controller's handlers on a GameSceneHarness and read the selection
 * and the scene objects straight afterwards. The camera test uses the whole shell instead, because
 * it moves between screens and needs the transitions to settle.
 */
using Kestrin.Chess.Game.Tests.Shell;
using Kestrin.Chess.Platform;

namespace Kestrin.Chess.Game.Tests.Options;

public class CustomizeTests
{
    /// <summary>
    /// Values outside the range must also lead to the first choice, which a plain remainder would
    /// not give: for 7 of 3, (7 + 1) % 3 is 2, and for -5 of 3, (-5 + 1) % 3 is -1, yet 0 is
    /// expected for both.
    /// </summary>
    [Theory]
    [InlineData(0, 2, 1)]
    [InlineData(1, 2, 0)]
    [InlineData(3, 4, 0)]
    [InlineData(2, 3, 0)]
    [InlineData(7, 3, 0)]
    [InlineData(-5, 3, 0)]
    public void The_next_choice_wraps_to_the_first(int current, int count, int next)
        => Assert.Equal(next, Customization.nextChoice(current, count));

    [Fact]
    public void Every_row_cycles_through_all_its_choices_and_back()
    {
        using var h = new GameSceneHarness();
        var c = h.Ctl;
        var rows = new (Action next, Func<int> value, int count)[]
        {
            (c.onClickTableSelection, () => c.customization.selectedTable, Customization.TOTAL_TABLES),
            (c.onClickBoardBorderSelection, () => c.customization.selectedBoardBorder, Customization.TOTAL_BOARDS_BORDERS),
            (c.onClickCheckersSelection, () => c.customization.selectedCheckers, Customization.TOTAL_CHECKERS),
            (c.onClickChangePiecesTexture, () => c.customization.selectedPieceType, Customization.TOTAL_PIECE_TYPES),
        };
        foreach (var (next, value, count) in rows)
        {
            // The row may start at any choice. As many clicks as there are choices must show each
            // one once and end at the start; a skipped choice would make the set smaller than
            // count.
            int start = value();
            var seen = new HashSet<int>();
            for (int i = 0; i < count; i++)
            {
                next();
                seen.Add(value());
            }
            Assert.Equal(count, seen.Count);
            Assert.Equal(start, value());
        }
    }

    [Fact]
    public void A_new_border_moves_the_board_and_its_pieces_but_not_the_captured_ones()
    {
        using var h = new GameSceneHarness();
        var c = h.Ctl;
        // The fourth border is the one selected at the start, so the single click below also
        // exercises the wrap from 3 to 0.
        Assert.Equal(3, c.customization.selectedBoardBorder);
        var captured = h.Scene.CreateObject("captured", h.Find("PiecesOutParent"));
        // The height 0.3 is far from the board's 0.572, so a captured piece moved along with the
        // board would be noticed.
        captured.Position = new Vector3(6f, 0.3f, 2f);

        c.onClickBoardBorderSelection();

        Assert.Equal(0, c.customization.selectedBoardBorder);
        // Object names count from 1 while the selection counts from 0: selection 0 shows
        // "boardBorder1parent" and hides the other three.
        for (int i = 0; i < 4; i++) Assert.Equal(i == 0, h.Find("boardBorder" + (i + 1) + "parent").ActiveSelf);
        Assert.Equal(0.572f, h.Find("BoardPlaces").Position.Y, 4);
        // The squares' surface lies 0.001 below the height of the places and the pieces, so the
        // two expected values differ on purpose.
        Assert.Equal(0.571f, h.Find("checkersParent").Position.Y, 4);
        var pieces = h.Find("PiecesParent");
        Assert.Equal(32, pieces.ChildCount);
        foreach (var p in pieces.Children) Assert.Equal(0.572f, p.Position.Y, 4);
        Assert.Equal(0.3f, captured.Position.Y, 4);
        Assert.Equal(Color.FromBytes(240, 226, 200), c.customization.textColorBoardMat!.Color);
        Assert.Equal("cameraParentBoardCustomize", c.cameraRig.cameraObjTransform!.Parent!.Name);
    }

    [Fact]
    public void A_new_piece_set_rebuilds_the_board_from_the_new_models()
    {
        using var h = new GameSceneHarness();
        var c = h.Ctl;
        var pieces = h.Find("PiecesParent");
        // Remembered before the click, so the end of the test can tell a rebuilt king from one
        // that kept its old model.
        Mesh? before = pieces.Find("Piece_e1")?.GetComponentInChildren<MeshRenderer>()?.Mesh;
        c.onClickChangePiecesTexture();
        h.Frames(1);
        Assert.Equal(1, c.customization.selectedPieceType);
        // Looked up afresh, since the rebuild may have replaced the object that stood on e1.
        var king = pieces.Find("Piece_e1") ?? throw new InvalidOperationException("no king on e1");
        var mesh = king.GetComponentInChildren<MeshRenderer>()?.Mesh;
        // Selection 1 belongs to "PiecePrefabs2", as the template names count from 1.
        var model = h.Find("PiecePrefabs2/PrefabKing").GetComponentInChildren<MeshRenderer>(true)?.Mesh;
        Assert.NotNull(mesh);
        Assert.Same(model, mesh);
        Assert.NotSame(before, mesh);
        // Pieces of the former set left behind would raise this count above 32.
        Assert.Equal(32, pieces.Children.Count(p => p.Name.StartsWith("Piece_", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_new_square_pattern_becomes_the_board_surfaces_picture()
    {
        using var h = new GameSceneHarness();
        var c = h.Ctl;
        for (int i = 0; i < Customization.TOTAL_CHECKERS; i++)
        {
            c.onClickCheckersSelection();
            // The asset path counts from 1, so selection 0 expects "checkers1". No frame is
            // stepped, so the handler itself must have changed the picture.
            var expected = h.Services.Assets.Get<Picture>("CheckersTextures/checkers" + (c.customization.selectedCheckers + 1));
            Assert.NotNull(expected);
            Assert.Same(expected, c.customization.checkersRenderer!.Material!.MainTexture);
        }
    }

    [Fact]
    public void Decorations_and_coordinates_follow_their_toggles()
    {
        using var h = new GameSceneHarness();
        var c = h.Ctl;
        // Each toggle is switched off and then on again, so both states are shown to come from the
        // handler and not from the scene's starting state.
        c.onTableExtrasEnabledToggle(false);
        Assert.False(h.Find("TableExtras").ActiveSelf);
        Assert.False(h.Ctl.customization.tableExtrasEnabled);
        c.onBoardNumberingToggle(false);
        Assert.False(h.Find("checkersParent/CanvasBoardNumbers").ActiveSelf);
        Assert.Equal("cameraParentBoardCustomize", c.cameraRig.cameraObjTransform!.Parent!.Name);
        c.onTableExtrasEnabledToggle(true);
        c.onBoardNumberingToggle(true);
        Assert.True(h.Find("TableExtras").ActiveSelf);
        Assert.True(h.Find("checkersParent/CanvasBoardNumbers").ActiveSelf);
    }

    [Fact]
    public void The_camera_goes_to_the_table_view_for_tables_and_back_to_the_menu_view()
    {
        using var h = new ShellHarness().Started();
        h.Ctl.goToCustomize();
        h.Settle();
        Assert.Equal("cameraParentCustomize", h.Ctl.cameraRig.cameraObjTransform!.Parent!.Name);
        // The camera's parent changes within the click, so no settling is needed here, unlike
        // after a change of screen.
        h.Ctl.onClickCheckersSelection();
        Assert.Equal("cameraParentBoardCustomize", h.Ctl.cameraRig.cameraObjTransform.Parent!.Name);
        h.Ctl.onClickTableSelection();
        Assert.Equal("cameraParentCustomize", h.Ctl.cameraRig.cameraObjTransform.Parent!.Name);
        h.Back();
        h.Settle();
        Assert.Equal(SCREEN.MainMenu, h.Ctl.screens.curScreen);
        Assert.Equal("cameraParentMainMenu", h.Ctl.cameraRig.cameraObjTransform.Parent!.Name);
        // No selection is ever -1, so the default exposes a key that was not stored by the time
        // the main menu is back.
        Assert.Equal(h.Ctl.customization.selectedTable, h.Prefs.GetInt("selectedTable", -1));
        Assert.Equal(h.Ctl.customization.selectedCheckers, h.Prefs.GetInt("selectedCheckers", -1));
    }
}
