using Kestrin.Chess.Game.Shell;
using Kestrin.Chess.Platform;
using static Kestrin.Chess.Game.Shell.UiKit;

namespace Kestrin.Chess.Game.Records;

/// <summary>
/// Builds what the game's record shows on other screens: the move list beside the board in a game and in the
/// replay, and the note on the mode screen when a game starts from a chosen position.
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

    /// <summary>The note on the mode screen, shown only while a chosen position waits for its game.</summary>
    public static void BuildFromPositionNote(SceneObject modes, mainScript ctl)
    {
        // On a pill of its own: the room behind is bright.
        var note = Fly(Node(modes, FromPositionName), W / 2f - 320f, 596f, 640f, 44f, FlyFrom.Bottom);
        Image(note, Panel with { A = 0.85f }, 22f);
        var text = Stretch(Node(note, "Text"));
        Text(text, "", Body, Accent, TextAlign.MiddleCenter, true);
        GameInterface.Bind(text, () => ctl.records.pendingStartNote);
    }

    /// <summary>The move list beside the board, in a game and in the replay.</summary>
    public static MoveListView BuildMoveList(SceneObject screen, float y)
    {
        var panel = Fly(Node(screen, MoveListName), W - GameInterface.EdgeMargin - MoveListView.Width, y, MoveListView.Width, MoveListView.Height, FlyFrom.Right);
        var view = panel.AddComponent<MoveListView>();
        view.Build();
        return view;
    }
}
