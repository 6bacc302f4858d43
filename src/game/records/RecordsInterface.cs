using System.Globalization;
using Kestrin.Chess.Game.Shell;
using Kestrin.Chess.Platform;
using static Kestrin.Chess.Game.Shell.UiKit;

namespace Kestrin.Chess.Game.Records;

/// <summary>
/// Builds what the game's record shows: the move list beside the board in a game, the GAMES screen with its
/// list and its replay controls, and the note on the mode screen when a game starts from a chosen position.
/// </summary>
public static class RecordsInterface
{
    public const string MoveListName = "MoveList";
    public const string GameListName = "GameList";
    public const string ReplayName = "Replay";
    /// <summary>The height of the replay's panel of players and step buttons, at the top of the left column.</summary>
    public const float ControlsHeight = 208f;
    public const string FromPositionName = "FromPosition";

    /// <summary>The move list built on the panel.</summary>
    public static MoveListView? ViewOf(SceneObject panel) => panel.GetComponent<MoveListView>();

    public static void Build(SceneObject all, mainScript ctl)
    {
        var inGame = all.Find(SCREEN.InGame.ToString());
        if (inGame != null) BuildMoveList(inGame, GameInterface.EdgeMargin + 56f + 16f);
        BuildGames(all, ctl);
        var modes = all.Find(SCREEN.ModeTypeSelect.ToString());
        if (modes != null)
        {
            // On a pill of its own, shown only while a chosen position waits: the room behind is bright.
            var note = Fly(Node(modes, FromPositionName), W / 2f - 320f, 596f, 640f, 44f, FlyFrom.Bottom);
            Image(note, Panel with { A = 0.85f }, 22f);
            var text = Stretch(Node(note, "Text"));
            Text(text, "", Body, Accent, TextAlign.MiddleCenter, true);
            GameInterface.Bind(text, () => ctl.records.pendingStartNote);
        }
    }

    private static MoveListView BuildMoveList(SceneObject screen, float y)
    {
        var panel = Fly(Node(screen, MoveListName), W - GameInterface.EdgeMargin - MoveListView.Width, y, MoveListView.Width, MoveListView.Height, FlyFrom.Right);
        var view = panel.AddComponent<MoveListView>();
        view.Build();
        return view;
    }

    private static void BuildGames(SceneObject all, mainScript ctl)
    {
        var s = GameInterface.Screen(all, SCREEN.Games);
        ScreenTitle(s, "Title", "GAMES", 36f);

        var list = Fly(Node(s, GameListName), 190f, 120f, 900f, 500f, FlyFrom.Bottom);
        Image(list, Panel, Radius, true);
        Label(list, "Empty", "No games yet. Every game you play is kept here.", 0f, 200f, 900f, 40f, Body, Muted, TextAlign.MiddleCenter);
        for (int i = 0; i < GamesScreen.PageRows; i++)
        {
            int row = i;
            Button(list, "Game" + i.ToString(CultureInfo.InvariantCulture), "", 24f, 20f + i * 52f, 852f, 44f, Style.Secondary,
                () => ctl.gamesScreen.onClickGameRow(row), Small);
        }
        Label(list, "Page", "", 24f, 446f, 400f, 40f, Small, Muted);
        Button(list, "PrevPageBtn", "\u25B2", 756f, 444f, 56f, 44f, Style.Secondary, () => ctl.gamesScreen.onClickPage(-1), Small);
        Button(list, "NextPageBtn", "\u25BC", 820f, 444f, 56f, 44f, Style.Secondary, () => ctl.gamesScreen.onClickPage(1), Small);
        // On a pill of its own: the room behind is bright, and grey text on it does not read.
        var hint = Fly(Node(s, "Hint"), W / 2f - 280f, H - 48f - 44f, 560f, 44f, FlyFrom.Bottom);
        Image(hint, Panel with { A = 0.88f }, 22f);
        Text(Stretch(Node(hint, "Text")), "Ctrl+V brings in a FEN position or a PGN game.", Small, Ivory, TextAlign.MiddleCenter);

        var replay = Stretch(Node(s, ReplayName));
        BuildMoveList(replay, GameInterface.EdgeMargin + 56f + 16f);
        // In the left column, as the clocks are in a game, so the board keeps the middle of the window.
        const float width = GameInterface.ColumnWidth;
        var controls = Fly(Node(replay, "Controls"), GameInterface.EdgeMargin, GameInterface.EdgeMargin, width, ControlsHeight, FlyFrom.Left);
        Image(controls, Panel, Radius, true);
        var players = Label(controls, "Players", "", 14f, 10f, width - 28f, 52f, Small, Ivory, TextAlign.MiddleCenter, true);
        players.Wrap = true;
        Label(controls, "Status", "", 14f, 62f, width - 28f, 26f, Small, Muted, TextAlign.MiddleCenter);
        (string Name, string Caption, Action Click)[] buttons =
        [
            ("FirstBtn", "|\u25C0", ctl.gamesScreen.replayFirst),
            ("PrevBtn", "\u25C0", ctl.gamesScreen.replayPrevious),
            ("NextBtn", "\u25B6", ctl.gamesScreen.replayNext),
            ("LastBtn", "\u25B6|", ctl.gamesScreen.replayLast),
        ];
        const float step = (width - 28f - 3 * 8f) / 4f;
        for (int i = 0; i < buttons.Length; i++)
            Button(controls, buttons[i].Name, buttons[i].Caption, 14f + i * (step + 8f), 96f, step, 44f, Style.Secondary, buttons[i].Click, Body);
        Button(controls, "PlayFromHereBtn", "PLAY FROM HERE", 14f, 150f, width - 28f, 44f, Style.Primary, ctl.gamesScreen.onClickPlayFromHere, Small);
        BackButton(s, ctl);
    }
}
