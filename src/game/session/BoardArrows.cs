using System.Numerics;
using Kestrin.Chess.Game.Content;
using Kestrin.Chess.Game.Content.World;
using Kestrin.Chess.Game.Shell;
using Kestrin.Chess.Platform;

namespace Kestrin.Chess.Game.Session;

/// <summary>The colours arrows on the board are drawn in.</summary>
public enum ArrowColour { Hint, Better, Played, Inaccuracy, Mistake, Blunder }

/// <summary>
/// Arrows from square to square on the board, several at once, each in its own colour. They lie on the board
/// in the 3D view and rise above the pieces in the top view, where nothing is seen from the side, so a piece
/// on the way never hides them there.
/// </summary>
public sealed class BoardArrows(Component host) : GamePart(host)
{
    private BoardInput board = null!;
    private CameraRig cameraRig = null!;

    /// <summary>Hands over the parts built after this one.</summary>
    public void connect(BoardInput board, CameraRig cameraRig)
    {
        this.board = board;
        this.cameraRig = cameraRig;
    }

    public const int Count = ArrowBuilder.Count;
    private const float OnBoard = 0.02f, AbovePieces = 2.6f;

    private readonly SceneObject?[] _arrows = new SceneObject?[Count];
    private readonly Material?[] _materials = new Material?[Count];
    private readonly string[] _from = new string[Count], _to = new string[Count];
    private readonly ArrowColour[] _colours = new ArrowColour[Count];
    private bool _lifted;

    /// <summary>The arrows shown, as "e2e4:Hint", for scripted runs.</summary>
    public List<string> Shown()
    {
        var shown = new List<string>();
        for (int i = 0; i < Count; i++)
            if (_arrows[i] is { ActiveSelf: true }) shown.Add(_from[i] + _to[i] + ":" + _colours[i]);
        return shown;
    }

    public void findObjects()
    {
        for (int i = 0; i < Count; i++)
        {
            _arrows[i] = Scene.Find(ScenePaths.BoardArrow(i));
            _materials[i] = _arrows[i]?.Find(ArrowBuilder.ShaftName)?.GetComponent<MeshRenderer>()?.Material;
        }
    }

    public static Color ColourOf(ArrowColour colour) => colour switch
    {
        ArrowColour.Hint => new Color(1f, 0.72f, 0.18f, 0.85f),
        ArrowColour.Better => new Color(0.25f, 0.85f, 0.35f, 0.85f),
        ArrowColour.Inaccuracy => new Color(0.95f, 0.85f, 0.25f, 0.85f),
        ArrowColour.Mistake => new Color(1f, 0.55f, 0.15f, 0.85f),
        ArrowColour.Blunder => new Color(0.95f, 0.2f, 0.18f, 0.85f),
        _ => new Color(0.35f, 0.6f, 1f, 0.85f),
    };

    /// <summary>Shows arrow <paramref name="slot"/> from one square to another (e2, e4).</summary>
    public void show(int slot, string from, string to, ArrowColour colour)
    {
        if (slot < 0 || slot >= Count || _arrows[slot] is not { } arrow || from == to) return;
        _from[slot] = from;
        _to[slot] = to;
        _colours[slot] = colour;
        if (_materials[slot] is { } m) m.Color = ColourOf(colour);
        arrow.SetActive(true);
        place(slot);
    }

    /// <summary>Shows a move given as coordinates (e2e4, e7e8q) in the slot.</summary>
    public void showMove(int slot, string move, ArrowColour colour)
    {
        if (move.Length >= 4) show(slot, move[..2], move[2..4], colour);
    }

    public void hide(int slot)
    {
        if (slot >= 0 && slot < Count) _arrows[slot]?.SetActive(false);
    }

    public void hideAll()
    {
        for (int i = 0; i < Count; i++) hide(i);
    }

    /// <summary>Once a frame: follows the camera into and out of the top view.</summary>
    public void update()
    {
        bool lifted = cameraRig.cameraMode == CAMERA_MODE.TOP;
        if (lifted == _lifted) return;
        _lifted = lifted;
        for (int i = 0; i < Count; i++)
            if (_arrows[i] is { ActiveSelf: true }) place(i);
    }

    private void place(int slot)
    {
        var arrow = _arrows[slot]!;
        Vector3 a = board.getPiecePosition(_from[slot]), b = board.getPiecePosition(_to[slot]);
        float square = Vector3.Distance(board.getPiecePosition("a1"), board.getPiecePosition("a2"));
        if (square <= 0) square = 1;
        var along = new Vector3(b.X - a.X, 0, b.Z - a.Z);
        float length = along.Length();
        var direction = along / length;
        // Start a little off the first square's centre, end with the head's point near the target's centre.
        float start = 0.22f * square, end = length - 0.12f * square;
        float head = ArrowBuilder.HeadLength * square;
        float y = a.Y + (_lifted ? AbovePieces : OnBoard);
        arrow.Position = new Vector3(a.X, y, a.Z) + direction * start;
        arrow.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(direction.X, direction.Z));
        arrow.LocalScale = Vector3.One;
        var shaft = arrow.GetChild(0);
        var tip = arrow.GetChild(1);
        float shaftLength = Math.Max(0.05f, end - start - head);
        shaft.LocalScale = new Vector3(square, 1, shaftLength);
        tip.LocalScale = new Vector3(square, 1, square);
        tip.LocalPosition = new Vector3(0, 0, shaftLength);
    }
}
