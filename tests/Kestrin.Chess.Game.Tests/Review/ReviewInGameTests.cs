/*
 * Drives the game review through the replay screen of a complete session, from opening a stored
 * file to the texts, move list and arrows shown. SessionHarness supplies the scene and the game
 * storage, and Settle or Frames lets the screens catch up after each action. A finished review
 * writes its findings into the stored file, while a cancelled one must leave it alone. Other tests
 * bring in PGN text that already holds annotations or several games.
 */
using Kestrin.Chess.Game.Tests.Session;
using Kestrin.Chess.Platform;
using Kestrin.Chess.Rules.Notation;

namespace Kestrin.Chess.Game.Tests.Review;

public class ReviewInGameTests
{
    private const string File = "2026-12-20_10-00-00.pgn";

    /// <summary>
    /// Reads a text from the review panel by its scene path; a missing object or component fails
    /// the test here.
    /// </summary>
    private static string Shown(SessionHarness h, string part) =>
        h.Scene.Find(ScenePaths.Screen(SCREEN.Games, "Replay/Review/" + part))!.GetComponent<UiText>()!.Text;

    private static MoveListView ReplayMoves(SessionHarness h) =>
        h.Scene.Find(ScenePaths.Screen(SCREEN.Games, "Replay/MoveList"))!.GetComponent<MoveListView>()!;

    [Fact]
    public void A_stored_game_reviewed_shows_its_blunder_with_two_arrows_and_keeps_the_findings_in_its_file()
    {
        using var h = new SessionHarness();
        h.Services.Games.Write(File, "[White \"Ann\"]\n[Black \"Bob\"]\n\n1. e4 e5 2. Nf3 d6 3. Bc4 Qg5 4. Nxg5 Nh6 5. d3 *");
        h.Ctl.gamesScreen.goToGames();
        h.Settle();
        h.Ctl.gamesScreen.onClickGameRow(0);
        h.Settle();

        // A small time budget keeps the test short, and the queen loss is plain enough to be found
        // within it.
        h.Ctl.review.budget = TimeSpan.FromMilliseconds(150);
        h.Ctl.reviewReplayedGame();
        Assert.True(h.Ctl.review.running);
        h.Ctl.waitForReview();

        Assert.False(h.Ctl.review.running);
        Assert.Contains(ReplayMoves(h).Rows, r => r.Black == "Qg5??");
        // The figures are four lines: White's name, White's counts, Black's name, Black's counts.
        var figures = Shown(h, "Figures").Split('\n');
        Assert.Equal(["Ann (White)", "Bob (Black)"], new[] { figures[0], figures[2] });
        Assert.EndsWith("0 ??", figures[1]);
        Assert.EndsWith("1 ??", figures[3]);
        // replayTo takes the number of half-moves played, so 6 shows the position just after
        // 3...Qg5, whose index in the file is 5.
        h.Ctl.gamesScreen.replayTo(6);
        Assert.Equal(2, h.Ctl.arrows.Shown().Count);
        Assert.Contains("d8g5:Blunder", h.Ctl.arrows.Shown());
        Assert.Contains("Better: ", Shown(h, "Move"));
        // Taking the queen is no error, so the arrows of the move before must be gone.
        h.Ctl.gamesScreen.replayTo(7);
        Assert.Empty(h.Ctl.arrows.Shown());

        // The file is read back from storage, which shows that the findings were saved and the
        // player tag survived.
        var stored = PgnReader.Read(h.Services.Games.Read(File)).Games[0];
        Assert.Equal([4], stored.NagsAt(5));
        Assert.All(Enumerable.Range(0, stored.Moves.Count), ply => Assert.Contains("[%eval ", stored.CommentAt(ply)));
        Assert.Equal("Ann", stored.Tag("White"));

        // Leaving the replay drops the result as well as the arrows, so neither can carry over to
        // another game.
        h.Ctl.backButtonFunctions();
        Assert.Null(h.Ctl.review.result);
        Assert.Empty(h.Ctl.arrows.Shown());
    }

    [Fact]
    public void A_review_cancelled_leaves_the_file_as_it_was()
    {
        using var h = new SessionHarness();
        const string text = "1. e4 e5 2. Nf3 d6 3. Bc4 Qg5 4. Nxg5 *";
        h.Services.Games.Write(File, text);
        h.Ctl.gamesScreen.goToGames();
        h.Settle();
        h.Ctl.gamesScreen.onClickGameRow(0);
        h.Settle();
        h.Ctl.reviewReplayedGame();
        h.Ctl.cancelReview();
        // The frames after the cancel give a late result the chance to show up before the file is
        // compared.
        h.Frames(2);

        Assert.False(h.Ctl.review.running);
        Assert.Null(h.Ctl.review.result);
        Assert.Equal(text, h.Services.Games.Read(File));
    }

    [Fact]
    public void A_game_s_own_comments_glyphs_and_evaluations_are_shown_without_a_review()
    {
        using var h = new SessionHarness();
        // The text mixes a numeric glyph, a written glyph, evaluations and a side line; $6 must
        // appear as "?!".
        h.Ctl.records.bringIn("1. e4 {[%eval 0.3] the king's pawn} e5 2. Qh5 $6 {[%eval -0.2]} (2. Nf3 Nc6) Ke7?? {[%eval 3.1]} *");
        h.Settle();

        Assert.Equal(["Qh5?!", "Ke7??"], ReplayMoves(h).Rows.SelectMany(r => new[] { r.White, r.Black }).Where(m => m.Contains('?')));
        Assert.True(h.Scene.Find(ScenePaths.Screen(SCREEN.Games, "Replay/Review/Graph"))!.ActiveSelf);
        h.Ctl.gamesScreen.replayTo(1);
        Assert.Equal("the king's pawn", Shown(h, "Comment"));
        Assert.Equal("1. e4  +0.30", Shown(h, "Move"));
        // The third half-move, Qh5, has only an evaluation in its comment, so the side line alone
        // fills the comment text.
        h.Ctl.gamesScreen.replayTo(3);
        Assert.Equal("( Nf3 Nc6 )", Shown(h, "Comment"));
    }

    [Fact]
    public void A_file_of_several_games_offers_them_to_choose_from_and_back_leads_to_the_choice()
    {
        using var h = new SessionHarness();
        h.Ctl.records.bringIn("[White \"A\"]\n[Black \"B\"]\n[Date \"1858.01.01\"]\n\n1. e4 e5 2. Nf3 d6 1-0\n\n" +
                              "[White \"C\"]\n[Black \"D\"]\n\n1. d4 Nf6 2. c4 e6 3. Nc3 Bb4 0-1\n");
        h.Settle();

        Assert.Equal(SCREEN.Games, h.Ctl.screens.curScreen);
        // No replay may open by itself while the choice between the games is still to be made.
        Assert.Null(h.Ctl.gamesScreen.replay);
        // The second game has no date tag, so its summary leaves that field out instead of showing
        // a blank.
        Assert.Equal(["A - B  1-0  1858.01.01  2 moves  C41 Philidor Defence", "C - D  0-1  3 moves  E20 Nimzo-Indian Defence"],
            h.Ctl.gamesScreen.entries.Select(e => e.Summary));
        h.Ctl.gamesScreen.onClickGameRow(1);
        h.Settle();
        // Length counts half-moves: the summary's 3 moves are 6 here.
        Assert.Equal(6, h.Ctl.gamesScreen.replay!.Length);
        h.Ctl.backButtonFunctions();
        Assert.True(h.Ctl.gamesScreen.choosing);
        Assert.Equal(2, h.Ctl.gamesScreen.entries.Count);
    }
}
