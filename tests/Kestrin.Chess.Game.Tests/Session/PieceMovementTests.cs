/*
 * Plays moves by tapping squares and checks what the piece objects do on the way: hops, castling
 * steps, flights of captured pieces, promotion and the flat symbols of the top view. A piece
 * object carries the board position, while its "innerMesh" child carries the hop as local height,
 * so the two are checked separately. Objects are looked up by name, and a move renames them, so
 * tests that follow a piece fetch it before the move. Motion is sampled once per 1/60 s frame,
 * which is why peaks and positions are compared with a tolerance.
 */
using Kestrin.Chess.Platform;
using Kestrin.Chess.Rules;

namespace Kestrin.Chess.Game.Tests.Session;

public class PieceMovementTests
{
    /// <summary>Taps a move and records, frame by frame, the height of a piece's inner model until the move is complete.</summary>
    static List<float> heightsDuring(SessionHarness h, string move, Func<SceneObject?> piece)
    {
        var heights = new List<float>();
        h.Ctl.tapBoardSquare(move.Substring(0, 2));
        h.Ctl.tapBoardSquare(move.Substring(2, 2));
        var inner = piece()?.Find("innerMesh");
        // A move can have more than one step: movesToDo stays filled until the last step is done,
        // so the animation flag alone could end the loop between two steps.
        while (h.Ctl.pieces.bCurrentlyAnimMoving || h.Rules.movesToDo.Length > 0)
        {
            h.Frame();
            // The lookup is repeated until the inner model is found, and then that object is kept
            // even if the piece is renamed.
            inner ??= piece()?.Find("innerMesh");
            if (inner != null) heights.Add(inner.LocalPosition.Y);
            Assert.True(heights.Count < 1000, "the move did not end");
        }
        return heights;
    }

    [Theory]
    [InlineData("g1f3", "f3", 1f)]   // a knight hops
    [InlineData("e2e4", "e4", 0f)]   // a pawn glides
    public void KnightsHopAndOtherPiecesGlide(string move, string to, float hop)
    {
        using var h = new SessionHarness();
        h.NewGame(MODE_TYPE.TWO_PLAYER);
        var piece = h.Piece(move.Substring(0, 2));
        var heights = heightsDuring(h, move, () => piece);
        // Rounding to one decimal accepts a peak of about 0.95 to 1.05 for the knight, since no
        // frame need fall exactly on the top of the hop.
        Assert.Equal(hop, heights.Max(), 1);
        // Finding the same object under the target square's name shows that the move renames the
        // piece instead of building a new one.
        Assert.Same(piece, h.Piece(to));
        Assert.Equal(h.SquarePoint(to).X, piece!.Position.X, 1);
        Assert.Equal(h.SquarePoint(to).Z, piece.Position.Z, 1);
    }

    [Fact]
    public void CastlingGlidesTheKingThenHopsTheRookAndCompletesAfterTheRook()
    {
        using var h = new SessionHarness(p => SessionHarness.SeedSavedGame(p, "4k3/8/8/8/8/8/8/4K2R w K - 0 1", MODE_TYPE.TWO_PLAYER));
        h.ContinueSaved();
        var king = h.Piece("e1");
        var rook = h.Piece("h1");
        float kingHop = 0f, rookHop = 0f;
        // The history starts with one key, for the continued position, and completing the move
        // adds another. A second key while movesToDo still holds a step means the turn passed
        // before the rook had landed.
        bool completedEarly = false;
        h.Ctl.tapBoardSquare("e1");
        h.Ctl.tapBoardSquare("g1");
        while (h.Ctl.pieces.bCurrentlyAnimMoving || h.Rules.movesToDo.Length > 0)
        {
            h.Frame();
            kingHop = Math.Max(kingHop, king!.Find("innerMesh")!.LocalPosition.Y);
            rookHop = Math.Max(rookHop, rook!.Find("innerMesh")!.LocalPosition.Y);
            // The turn is only handed on after the rook's step.
            if (h.Rules.movesToDo.Length > 0 && h.Ctl.completion.history.Keys.Count > 1) completedEarly = true;
        }
        Assert.False(completedEarly);
        // Two decimals hold the king to a rise below about 0.005, so even a slight hop fails.
        Assert.Equal(0f, kingHop, 2);
        Assert.Equal(1f, rookHop, 1);
        Assert.Same(king, h.Piece("g1"));
        Assert.Same(rook, h.Piece("f1"));

        // The last-move markers stand on the rook's squares.
        var parent = h.Scene.Find("MoveIndicatorsParent")!;
        // The parent also holds hidden markers, so only active ones are collected before counting.
        var marked = new List<Vector3>();
        for (int i = 0; i < parent.ChildCount; i++)
            if (parent.GetChild(i).ActiveSelf) marked.Add(parent.GetChild(i).Position);
        Assert.Equal(2, marked.Count);
        Assert.Contains(marked, p => Math.Abs(p.X - h.SquarePoint("h1").X) < 0.01f);
        Assert.Contains(marked, p => Math.Abs(p.X - h.SquarePoint("f1").X) < 0.01f);
    }

    [Fact]
    public void CapturedPiecesFlyToTheirNumberedOutPlacesHoppingHigh()
    {
        // The white queen takes five black pawns while the black king steps out of its lines.
        using var h = new SessionHarness(p => SessionHarness.SeedSavedGame(p, "7k/8/8/8/8/7K/ppppp3/Q7 w - - 0 1", MODE_TYPE.TWO_PLAYER));
        // Each queen move takes the next pawn along the second rank, so a2 to d2 fill the places
        // b0 to b3 and the pawn on e2 becomes the fifth capture.
        h.ContinueSaved();
        string[] queen = { "a1a2", "a2b2", "b2c2", "c2d2" };
        string[] king = { "h8h7", "h7g8", "g8h8", "h8h7" };
        for (int i = 0; i < 4; i++)
        {
            h.Play(queen[i]);
            h.Play(king[i]);
        }
        // Fetched before the capture, because afterwards it has neither this name nor this parent.
        var fifth = h.Piece("e2");
        // The queen makes the move, but the heights recorded are those of the captured pawn, which
        // rises to 3 where a hopping knight reaches 1.
        var heights = heightsDuring(h, "d2e2", () => fifth);
        Assert.Equal(3f, heights.Max(), 1);
        Assert.Equal("b4", fifth!.Name);
        Assert.Same(h.Scene.Find("PiecesOutParent"), fifth.Parent);
        Assert.True(Vector3.Distance(h.Ctl.pieces.moveOutPlacesBlackArray[4], fifth.Position) < 0.02f);
        // Index 1 counts Black's lost pieces and index 0 White's. Numbering starts at zero, so the
        // fifth piece is "b4" and uses out place 4.
        Assert.Equal(5, h.Ctl.captured.capturedCountArray[1]);
        Assert.Equal(new[] { "p", "p", "p", "p", "p" }, h.Ctl.captured.capturedPiecesBlackArray.Take(5));
    }

    [Fact]
    public void AnEnPassantCaptureIsAnnouncedCountedAndTakesThePawnBesideTheTarget()
    {
        using var h = new SessionHarness(p => SessionHarness.SeedSavedGame(p, "4k3/3p4/8/4P3/8/8/8/4K3 w - - 0 1", MODE_TYPE.TWO_PLAYER));
        h.ContinueSaved();
        // The king move only passes the turn, so that Black can make the double step d7-d5 that
        // gives White's e5 pawn the right to capture on d6.
        h.Play("e1e2");
        h.Play("d7d5");
        var passed = h.Piece("d5");
        // Tapped directly instead of through Play, which would run the move to its end. The notice
        // and the flag are checked before any frame has passed.
        h.Ctl.tapBoardSquare("e5");
        h.Ctl.tapBoardSquare("d6");
        Assert.Equal("En passant.", h.Ctl.dialogs.notificationComp!.notifText);
        Assert.True(h.Ctl.pieces.bWasEnPassantCapture);
        h.Frame();
        // It leaves from its own square, not from the capturing pawn's target.
        Assert.True(Vector3.Distance(passed!.Position, h.SquarePoint("d5") with { Y = passed.Position.Y }) < 0.3f);
        h.WaitForMoveEnd();
        Assert.Equal("b0", passed.Name);
        Assert.Equal(1, h.Prefs.GetInt("totalEnPassant", 0));
        Assert.Null(h.Piece("d5"));
        Assert.NotNull(h.Piece("d6"));
    }

    [Fact]
    public void APromotedPawnShrinksAwayWhileTheNewPieceGrowsAndTheEffectShows()
    {
        using var h = new SessionHarness(p => SessionHarness.SeedSavedGame(p, "4k3/P7/8/8/8/8/8/4K3 w - - 0 1", MODE_TYPE.TWO_PLAYER));
        h.ContinueSaved();
        var pawn = h.Piece("a7");
        // Play returns once the move is complete, while the shrinking and growing are still
        // running, so both pieces can be examined together.
        h.Play("a7a8");
        // With the pawn renamed, a lookup of a8 finds the new piece and not the old one.
        Assert.Equal("Piece_OLD", pawn!.Name);
        var queen = h.Piece("a8");
        Assert.NotNull(queen);
        Assert.NotSame(pawn, queen);
        Assert.NotNull(queen!.Find("innerMesh")!.GetComponent<animScaleComing>());
        Assert.True(pawn.Find("innerMesh")!.GetComponent<animScaleComing>()!.scaleDown);
        Assert.Equal(2, effects(h));   // the hidden template and its shown copy
        h.Until(() => pawn.IsDestroyed, 2.5f, "the old pawn to go");
        h.Until(() => effects(h) == 1, 3.5f, "the effect to go");
        Assert.Equal(1, h.Prefs.GetInt("totalPromotion", 0));
    }

    /// <summary>
    /// Counts the effect objects that share a parent with the first one found. An object at the top
    /// of the scene has no parent, so in that case the scene's roots are searched instead.
    /// Destroyed objects are left out, which lets the count fall back to 1 when the copy goes.
    /// </summary>
    static int effects(SessionHarness h)
    {
        int n = 0;
        var parent = h.Scene.Find("ParticlePromotion")!.Parent;
        if (parent == null)
        {
            foreach (var root in h.Scene.Roots) if (root.Name == "ParticlePromotion" && !root.IsDestroyed) n++;
            return n;
        }
        for (int i = 0; i < parent.ChildCount; i++)
            if (parent.GetChild(i).Name == "ParticlePromotion" && !parent.GetChild(i).IsDestroyed) n++;
        return n;
    }

    [Fact]
    public void TheTopViewShowsFlatSymbolsOnAndBesideTheBoardTurnedTowardsBlack()
    {
        using var h = new SessionHarness();
        h.NewGame(MODE_TYPE.TWO_PLAYER);
        // These moves leave a white pawn on d5 and the captured black pawn beside the board as b0,
        // one piece for each place the view must handle.
        foreach (var m in new[] { "e2e4", "d7d5", "e4d5" }) h.Play(m);
        h.Settle();
        h.Ctl.onClickCameraBtn();
        var onBoard = h.Piece("d5")!;
        var beside = h.OutPiece("b0")!;
        foreach (var p in new[] { onBoard, beside })
        {
            Assert.True(p.Find("2dPiece")!.ActiveSelf);
            Assert.False(p.Find("innerMesh")!.ActiveSelf);
            Assert.False(p.Find("piecesShadow")!.ActiveSelf);
        }
        // Black is to move: the symbols face Black's side.
        Assert.Equal(180f, Math.Abs(onBoard.Find("2dPiece")!.EulerAngles.Y), 0);

        // The second click leaves the top view, so the flat symbol must go and the solid model
        // return.
        h.Ctl.onClickCameraBtn();
        Assert.False(onBoard.Find("2dPiece")!.ActiveSelf);
        Assert.True(beside.Find("innerMesh")!.ActiveSelf);
    }
}
