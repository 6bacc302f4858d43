using Kestrin.Chess.Rules.GameEnd;

namespace Kestrin.Chess.Rules.Tests.GameEnd;

/// <summary>Which men can still mate, and what that means for a dead position and for a fallen flag.</summary>
public class MaterialTests
{
    [Theory]
    [InlineData("4k3/8/8/8/8/8/8/4K3 w - - 0 1", true)]          // king against king
    [InlineData("4k3/8/8/8/8/8/8/4KN2 w - - 0 1", true)]         // knight against king
    [InlineData("4k3/8/8/8/8/8/8/2b1K3 w - - 0 1", true)]        // bishop against king
    [InlineData("5b2/4k3/8/8/8/8/8/2B1K3 w - - 0 1", true)]      // bishops on dark squares both
    [InlineData("2b5/4k3/8/8/8/8/8/2B1K3 w - - 0 1", false)]     // bishops on opposite colours
    [InlineData("4k3/8/8/8/8/4B3/8/2B1K3 w - - 0 1", true)]      // two bishops on one colour
    [InlineData("4k3/8/8/8/8/3B4/8/2B1K3 w - - 0 1", false)]     // a bishop pair
    [InlineData("4k3/8/8/8/8/8/8/1NN1K3 w - - 0 1", false)]      // two knights can mate with help
    [InlineData("4kn2/8/8/8/8/8/8/4KN2 w - - 0 1", false)]       // knight against knight
    [InlineData("4kn2/8/8/8/8/8/8/2B1K3 w - - 0 1", false)]      // bishop against knight
    [InlineData("4k3/8/8/8/8/8/8/R3K3 w - - 0 1", false)]
    [InlineData("4k3/8/8/8/8/8/7p/4K3 w - - 0 1", false)]
    public void Insufficient_material(string fen, bool insufficient)
    {
        Assert.Equal(insufficient, Material.IsInsufficient(Board.New(fen)));
    }

    [Theory]
    [InlineData("4k3/8/8/8/8/8/8/4KQ2 w - - 0 1", 'w', GameEndReason.TimeAgainstInsufficientMaterial, '\0')]  // a lone king cannot win
    [InlineData("4k3/8/8/8/8/8/8/4KQ2 w - - 0 1", 'b', GameEndReason.Time, 'w')]
    [InlineData("4kn2/8/8/8/8/8/P7/4K3 w - - 0 1", 'w', GameEndReason.Time, 'b')]                           // a knight can mate a king hemmed in by its pawn
    [InlineData("4kn2/8/8/8/8/8/8/4K3 w - - 0 1", 'w', GameEndReason.TimeAgainstInsufficientMaterial, '\0')]
    [InlineData("4kb2/8/8/8/8/8/8/2B1K3 w - - 0 1", 'w', GameEndReason.TimeAgainstInsufficientMaterial, '\0')] // same-coloured bishops
    [InlineData("2b1k3/8/8/8/8/8/8/2B1K3 w - - 0 1", 'w', GameEndReason.Time, 'b')]
    public void A_fallen_flag_loses_unless_the_other_side_cannot_mate(string fen, char loser, GameEndReason reason, char winner)
    {
        var verdict = GameEndJudge.FlagFell(Board.New(fen), loser);
        Assert.Equal(reason, verdict.Reason);
        Assert.Equal(winner, verdict.Winner);
        Assert.True(verdict.IsOver);
    }
}
