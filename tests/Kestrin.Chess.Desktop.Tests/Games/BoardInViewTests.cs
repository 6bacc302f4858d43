using System.Text.Json;

namespace Kestrin.Chess.Desktop.Tests.Games;

/// <summary>
/// Nothing the interface draws over a game covers the board: in the 3D view after an orbit and a zoom either
/// way, in the top view and in the replay, at the smallest, the usual and a large window. Judged from the
/// state dump's view: the window points of the squares and pieces against the rectangles of the panels and
/// buttons shown. The runs go without a window: the interface and the camera are laid out for the size given
/// exactly as in one, and drawing would add minutes under a software renderer and show nothing more here.
/// </summary>
public class BoardInViewTests
{
    readonly record struct Rect(double X, double Y, double W, double H, string What)
    {
        public bool Contains(double px, double py) => px >= X && px <= X + W && py >= Y && py <= Y + H;
        public bool Overlaps(Rect o) => X < o.X + o.W && o.X < X + W && Y < o.Y + o.H && o.Y < Y + H;
    }

    static Rect rectOf(JsonElement r, string what) => new(r[0].GetDouble(), r[1].GetDouble(), r[2].GetDouble(), r[3].GetDouble(), what);

    static string textsOf(JsonElement e) => string.Join(" ", e.GetProperty("texts").EnumerateArray().Select(t => t.GetString()));

    /// <summary>Every square centre and every piece's rectangle in the window lies clear of every panel and button.</summary>
    static void assertBoardClear(JsonElement state, string moment)
    {
        var view = state.GetProperty("view");
        double width = view.GetProperty("width").GetDouble(), height = view.GetProperty("height").GetDouble();
        var covers = view.GetProperty("panels").EnumerateArray().Select(p => rectOf(p.GetProperty("rect"), "panel " + p.GetProperty("name").GetString() + " '" + textsOf(p) + "'"))
            .Concat(view.GetProperty("buttons").EnumerateArray().Select(b => rectOf(b.GetProperty("rect"), "button '" + textsOf(b) + "'")))
            .ToList();
        Assert.NotEmpty(covers);

        int squaresSeen = 0;
        foreach (var square in view.GetProperty("squares").EnumerateObject())
        {
            double x = square.Value[0].GetDouble(), y = square.Value[1].GetDouble();
            Assert.True(x >= 0 && x <= width && y >= 0 && y <= height, $"{moment}: the centre of {square.Name} ({x:0},{y:0}) is outside the {width}x{height} window");
            squaresSeen++;
            foreach (var c in covers)
                Assert.False(c.Contains(x, y), $"{moment}: the {c.What} covers the centre of {square.Name} ({x:0},{y:0})");
        }
        Assert.Equal(64, squaresSeen);
        foreach (var piece in view.GetProperty("pieces").EnumerateObject())
        {
            var box = rectOf(piece.Value.GetProperty("box"), piece.Name);
            foreach (var c in covers)
                Assert.False(c.Overlaps(box), $"{moment}: the {c.What} covers the piece on {piece.Name}");
        }
    }

    [Theory]
    [InlineData("1280x720")]
    [InlineData("800x600")]
    [InlineData("2560x1440")]
    public void NoPanelPlateOrButtonCoversASquareOrAPiece(string size)
    {
        using var g = new ScriptedGame();
        g.Seed(p =>
        {
            p.SetInt("startupCounter", 10);
            p.SetInt("timeControlIndex", 3);
            p.SetString("playerNames0", "Ada");
        });
        var lines = new List<string>
        {
            "wait 0.6", "button NEW GAME", "wait 1.2", "button AGAINST THE COMPUTER", "wait 1.2", "button START", "wait 8",
        };
        lines.AddRange(ScriptedGame.Move("e2e4"));
        lines.AddRange(new[]
        {
            "call waitForComputerSearch", "wait 3", "state " + g.File("start.json"),
            "drag 900 300 500 330 0.6", "wheel 6", "wait 2", "state " + g.File("orbit-in.json"),
            "wheel -12", "wait 2", "state " + g.File("orbit-out.json"),
            "button VIEW", "wait 3", "state " + g.File("top.json"),
            "click Canvas/AllParent/InGame/PauseBtn", "wait 1.2", "button QUIT TO MENU", "wait 1.0", "button YES", "wait 1.5",
            "button GAMES", "call waitForBackgroundReadings", "wait 1.2", "click Canvas/AllParent/Games/GameList/Game0", "wait 2", "key right", "wait 1",
            "state " + g.File("replay.json"),
        });
        g.PlayWithoutWindowAt(size, lines.ToArray());

        var start = g.State("start.json");
        Assert.Equal("PLAYER_1", start.GetProperty("curMovingSide").GetString());
        foreach (var moment in new[] { "start", "orbit-in", "orbit-out", "top", "replay" })
            assertBoardClear(g.State(moment + ".json"), size + " " + moment);
        Assert.Equal(1, g.State("replay.json").GetProperty("replayPly").GetInt32());
    }
}
