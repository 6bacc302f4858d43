/*
 * Drives the board through square taps and checks what each tap selects, marks, plays or leaves
 * alone. Most tests follow one pattern: start or continue a game in a harness, tap a piece and
 * then a target, and read the selection, the move list and the markers. A tapped move is entered
 * in the list when its glide has ended, so tests wait for the move's end before reading it. The
 * promotion tests seed a saved game and the promotion setting before the session starts.
 */
using Kestrin.Chess.Rules;

namespace Kestrin.Chess.Game.Tests.Session;

public class BoardInputTests
{
    /// <summary>
    /// Counts the visible children of the markers' parent by name. Inactive ones are skipped, since
    /// a marker object can be present without being shown.
    /// </summary>
    static (int blue, int green, int red) markers(SessionHarness h)
    {
        var parent = h.Scene.Find("MoveIndicatorsParent")!;
        int blue = 0, green = 0, red = 0;
        for (int i = 0; i < parent.ChildCount; i++)
        {
            var m = parent.GetChild(i);
            if (!m.ActiveSelf) continue;
            if (m.Name == "IndicatorBlueObj") blue++;
            else if (m.Name == "IndicatorGreenObj") green++;
            else if (m.Name == "IndicatorRedObj") red++;
        }
        return (blue, green, red);
    }

    /// <summary>
    /// The knight on g1 gets two green markers, for f3 and h3, because its own pawn stands on e2.
    /// The blue one marks the selected square, so it appears even when there is no move or the
    /// green markers are off.
    /// </summary>
    [Theory]
    [InlineData("e2", true, 1, 2)]    // a pawn with its two steps
    [InlineData("g1", true, 1, 2)]    // a knight
    [InlineData("a1", true, 1, 0)]    // a rook that cannot move: selected all the same
    [InlineData("e2", false, 1, 0)]   // legal-move markers switched off
    public void SelectingAnOwnPieceMarksItAndWhereItMayGo(string square, bool legalMarkers, int blue, int green)
    {
        using var h = new SessionHarness();
        h.Ctl.settings.showLegalMovesEnabled = legalMarkers;
        // The setting is put back even when an assertion throws, and before the harness is
        // disposed.
        try
        {
            h.NewGame(MODE_TYPE.TWO_PLAYER);
            h.Ctl.tapBoardSquare(square);
            Assert.Equal(square, h.Ctl.board.selectedPieceAt);
            Assert.Equal((blue, green, 0), markers(h));
        }
        finally
        {
            h.Ctl.settings.showLegalMovesEnabled = true;
        }
    }

    [Fact]
    public void PressesThatCannotBeServedChangeNothing()
    {
        using var h = new SessionHarness();
        h.NewGame(MODE_TYPE.TWO_PLAYER);
        h.Ctl.tapBoardSquare("e7");             // the other side's piece, nothing selected
        Assert.Equal("", h.Ctl.board.selectedPieceAt);

        // This first selection gives the next tap something to replace, which shows that a second
        // own piece is selected and not treated as a target.
        h.Ctl.tapBoardSquare("d2");
        h.Ctl.tapBoardSquare("g1");             // another own piece: the selection moves there
        Assert.Equal("g1", h.Ctl.board.selectedPieceAt);
        Assert.Equal((1, 2, 0), markers(h));
        h.Ctl.tapBoardSquare("g4");             // out of the knight's reach
        Assert.Equal("g1", h.Ctl.board.selectedPieceAt);
        Assert.Equal("", h.Rules.curMovesList);
        Assert.Equal((1, 2, 0), markers(h));

        // The move is under way from here, but the selection stays on g1 and the move list is
        // empty until the glide ends. Black is next in a two-player game, so e7 would be a valid
        // choice were the board answering.
        h.Ctl.tapBoardSquare("f3");
        Assert.True(h.Ctl.pieces.bCurrentlyAnimMoving);
        h.Ctl.tapBoardSquare("e7");             // during the glide
        Assert.Equal("g1", h.Ctl.board.selectedPieceAt);
        h.WaitForMoveEnd();
        Assert.Equal("g1f3", h.Rules.curMovesList);
        // Once the move is done, the selection and its blue and green markers are gone and two red
        // markers are shown.
        Assert.Equal((0, 0, 2), markers(h));
        Assert.Equal("", h.Ctl.board.selectedPieceAt);
    }

    [Fact]
    public void AgainstTheComputerOnlyThePersonsPiecesAnswerAndNothingWhileItThinks()
    {
        using var h = new SessionHarness();
        h.NewGame(MODE_TYPE.SINGLE_PLAYER);
        h.Play("e2e4");
        // The tap on e7 comes while the session is not waiting for a person, so it is refused
        // whichever side owns the piece.
        Assert.False(h.Ctl.session.waitingForMove);
        h.Ctl.tapBoardSquare("e7");
        Assert.Equal("", h.Ctl.board.selectedPieceAt);
        h.WaitForPerson();
        h.Ctl.tapBoardSquare("e7");
        Assert.Equal("", h.Ctl.board.selectedPieceAt);   // Black's pawn belongs to the computer
        h.Ctl.tapBoardSquare("d2");
        Assert.Equal("d2", h.Ctl.board.selectedPieceAt);
    }

    [Fact]
    public void ASelectedPieceTakesAnOpponentsPieceItCanReachAndNotOneItCannot()
    {
        using var h = new SessionHarness();
        h.NewGame(MODE_TYPE.TWO_PLAYER);
        foreach (var m in new[] { "e2e4", "d7d5" }) h.Play(m);
        // The three failed taps must also keep e4 selected: the later tap on d5 captures without
        // selecting the pawn again.
        h.Ctl.tapBoardSquare("e4");
        h.Ctl.tapBoardSquare("f5");   // empty, not reachable
        h.Ctl.tapBoardSquare("d7");   // empty square now, not reachable
        h.Ctl.tapBoardSquare("b7");   // a black pawn out of reach
        Assert.Equal("e2e4d7d5", h.Rules.curMovesList);
        h.Ctl.tapBoardSquare("d5");
        h.WaitForMoveEnd();
        Assert.Equal("e2e4d7d5e4d5", h.Rules.curMovesList);
        Assert.NotNull(h.OutPiece("b0"));
        Assert.Equal("p", h.Ctl.captured.capturedPiecesBlackArray[0]);
    }

    const string PawnOnSeventh = "4k3/P7/8/8/8/8/8/4K3 w - - 0 1";

    /// <summary>
    /// The settings 0 to 3 stand for queen, rook, bishop and knight. The screen is checked straight
    /// after the tap on a8, before the move ends, to show that no question came up.
    /// </summary>
    [Theory]
    [InlineData(0, "Q")]
    [InlineData(1, "R")]
    [InlineData(2, "B")]
    [InlineData(3, "N")]
    public void AFixedPromotionSettingPromotesWithoutAsking(int setting, string piece)
    {
        using var h = new SessionHarness(p =>
        {
            SessionHarness.SeedSavedGame(p, PawnOnSeventh, MODE_TYPE.TWO_PLAYER);
            p.SetInt("toPromoteVal", setting);
        });
        h.ContinueSaved();
        h.Ctl.tapBoardSquare("a7");
        h.Ctl.tapBoardSquare("a8");
        Assert.Equal(SCREEN.InGame, h.Ctl.screens.curScreen);
        h.WaitForMoveEnd();
        Assert.Equal("w" + piece, h.Rules.whatAt("a8"));
    }

    [Fact]
    public void AskingPromotionOpensTheQuestionOnlyForALegalPawnMoveAndPlaysTheAnswer()
    {
        using var h = new SessionHarness(p =>
        {
            SessionHarness.SeedSavedGame(p, "1r2k3/P7/8/8/8/8/8/4K3 w - - 0 1", MODE_TYPE.TWO_PLAYER);
            // The value 4 means that the player is asked at each promotion.
            p.SetInt("toPromoteVal", 4);
        });
        h.ContinueSaved();
        h.Ctl.tapBoardSquare("a7");
        h.Ctl.tapBoardSquare("c8");   // not reachable: no question
        h.Settle();
        Assert.Equal(SCREEN.InGame, h.Ctl.screens.curScreen);

        h.Ctl.tapBoardSquare("b8");   // the capturing promotion
        h.Settle();
        Assert.Equal(SCREEN.PromoteAsk, h.Ctl.screens.curScreen);
        Assert.Equal("", h.Rules.curMovesList);
        // a8 is a legal promotion square for this pawn, so an unchanged move list shows that the
        // board is blocked and not that the move was refused.
        h.Ctl.tapBoardSquare("a8");   // the board does not answer while the question is open
        Assert.Equal("", h.Rules.curMovesList);

        // The answer uses the same numbering as the fixed setting, so 3 gives a knight. The move
        // list adds the chosen piece in brackets after the squares.
        h.Ctl.onPromoteAskChoosen(3);
        h.WaitForMoveEnd();
        h.Settle();
        Assert.Equal(SCREEN.InGame, h.Ctl.screens.curScreen);
        Assert.Equal("wN", h.Rules.whatAt("b8"));
        Assert.Equal("a7b8[N]", h.Rules.curMovesList);
        Assert.NotNull(h.OutPiece("b0"));
        Assert.Equal(1, h.Prefs.GetInt("totalPromotion", 0));
    }
}
