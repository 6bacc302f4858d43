using Kestrin.Chess.Platform;
using static Kestrin.Chess.Game.GameInterface;
using static Kestrin.Chess.Game.UiKit;

namespace Kestrin.Chess.Game;

/// <summary>Builds the "HighScores" screen: the online list of the best ten players.</summary>
public static class HighScoresScreen
{
    public static void Build(SceneObject all, mainScript ctl)
    {
        var s = Screen(all, "HighScores");
        ScreenTitle(s, "Title", "HIGH SCORES");
        var note = Fly(Node(s, "BG"), 340f, 200f, 600f, 200f, FlyFrom.Bottom);
        Image(note, Panel, Radius, true);
        Label(note, "Text", "The online ranking of games won will appear here.", 40f, 0f, 520f, 200f, Body, Muted, TextAlign.UpperCenter, false, true);
        BackButton(s, ctl);
    }
}
