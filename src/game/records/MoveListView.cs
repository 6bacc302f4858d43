using System.Globalization;
using System.Numerics;
using Kestrin.Chess.Game.Review;
using Kestrin.Chess.Game.Shell;
using Kestrin.Chess.Platform;
using static Kestrin.Chess.Game.Shell.UiKit;

namespace Kestrin.Chess.Game.Records;

/// <summary>
/// A panel of numbered move pairs in SAN with the latest (or replayed) move marked, each move followed by its
/// annotation (?!, ?, ??) when it has one, and the opening's name at the foot. It shows a fixed number of rows;
/// the rows follow the marked move unless scrolled back with its two arrow buttons. The texts change only when
/// <see cref="Show"/> is given other moves or another mark, never in a frame without change.
/// </summary>
public sealed class MoveListView : Component
{
    public const int VisibleRows = 11;
    public const float Width = GameInterface.ColumnWidth;
    public const float Height = 470f;
    private const float RowHeight = 30f, RowTop = 56f, NumberWidth = 44f, MoveWidth = 78f;

    private readonly UiText[] _numbers = new UiText[VisibleRows];
    private readonly UiText[] _white = new UiText[VisibleRows];
    private readonly UiText[] _black = new UiText[VisibleRows];
    private const float OpeningHeight = 62f;
    private SceneObject? _mark;
    private UiText? _opening;
    private List<MoveRow> _rows = [];
    private int _markedPly, _scroll;
    private bool _whiteFirst = true;

    /// <summary>Builds the panel's content on the object this view sits on (placed by the caller).</summary>
    public void Build()
    {
        var panel = Owner;
        Image(panel, UiKit.Panel, Radius, true);
        Label(panel, "Title", "MOVES", 18f, 12f, 120f, 32f, Body, Accent, TextAlign.MiddleLeft, true);
        Button(panel, "UpBtn", "\u25B2", Width - 96f, 10f, 38f, 34f, Style.Secondary, () => ScrollBy(1), Small);
        Button(panel, "DownBtn", "\u25BC", Width - 52f, 10f, 38f, 34f, Style.Secondary, () => ScrollBy(-1), Small);
        _mark = Box(Node(panel, "Latest"), 0f, 0f, MoveWidth, RowHeight - 2f);
        Image(_mark, Accent with { A = 0.28f }, 8f);
        _mark.SetActive(false);
        for (int i = 0; i < VisibleRows; i++)
        {
            float y = RowTop + i * RowHeight;
            var row = Box(Node(panel, "Row" + i.ToString(CultureInfo.InvariantCulture)), 0f, y, Width, RowHeight);
            _numbers[i] = Label(row, "Number", "", 12f, 0f, NumberWidth - 8f, RowHeight, Small, Muted, TextAlign.MiddleRight);
            _white[i] = Label(row, "White", "", NumberWidth + 8f, 0f, MoveWidth, RowHeight, Small, Ivory, TextAlign.MiddleLeft, true);
            _black[i] = Label(row, "Black", "", NumberWidth + 8f + MoveWidth, 0f, MoveWidth, RowHeight, Small, Ivory, TextAlign.MiddleLeft, true);
        }
        _opening = Label(panel, "Opening", "", 16f, Height - OpeningHeight - 6f, Width - 32f, OpeningHeight, 15f, Muted, TextAlign.MiddleLeft, false, true);
    }

    /// <summary>The opening's name shown at the foot of the list; "" for none.</summary>
    public string Opening => _opening?.Text ?? "";

    /// <summary>Shows the opening's name (ECO code, opening, variation) at the foot of the list; null clears it.</summary>
    public void ShowOpening(OpeningName? name)
    {
        string text = name == null ? "" : name.Eco + "  " + name.Name + (name.Variation.Length > 0 ? ": " + name.Variation : "");
        if (_opening != null && _opening.Text != text) _opening.Text = text;
    }

    public SceneObject Panel => Owner;

    /// <summary>The moves shown, as numbered pairs.</summary>
    public IReadOnlyList<MoveRow> Rows => _rows;

    /// <summary>The marked move (1-based ply); 0 marks none.</summary>
    public int MarkedPly => _markedPly;

    /// <summary>The first row in view.</summary>
    public int FirstShown { get; private set; }

    /// <summary>
    /// Shows the moves with the ply'th marked, each followed by its annotation in <paramref name="marks"/> (one
    /// per move, "" for none) when given; the view returns to the marked move.
    /// </summary>
    public void Show(IReadOnlyList<string> san, int firstNumber, bool whiteFirst, int markedPly, IReadOnlyList<string>? marks = null)
    {
        if (marks != null) san = san.Select((move, i) => i < marks.Count ? move + marks[i] : move).ToList();
        _rows = MoveListRows.Of(san, firstNumber, whiteFirst);
        _whiteFirst = whiteFirst;
        _markedPly = markedPly;
        _scroll = 0;
        Refresh();
    }

    /// <summary>Scrolls back (positive) or forward by rows, within the list.</summary>
    public void ScrollBy(int rows)
    {
        int maxBack = Math.Max(0, _rows.Count - VisibleRows);
        _scroll = Math.Clamp(_scroll + rows, 0, maxBack);
        Refresh();
    }

    private void Refresh()
    {
        var (markRow, markColumn) = MoveListRows.PlaceOf(_markedPly, _whiteFirst);
        FirstShown = MoveListRows.FirstShown(_rows.Count, VisibleRows, markRow < 0 ? _rows.Count - 1 : markRow, _scroll);
        if (_mark == null) return;
        _mark.SetActive(false);
        for (int i = 0; i < VisibleRows; i++)
        {
            int r = FirstShown + i;
            bool shown = r < _rows.Count;
            _numbers[i].Text = shown ? _rows[r].Number.ToString(CultureInfo.InvariantCulture) + "." : "";
            _white[i].Text = shown ? _rows[r].White : "";
            _black[i].Text = shown ? _rows[r].Black : "";
            if (shown && r == markRow)
            {
                var rect = RectOf(_mark);
                rect.AnchoredPosition = new Vector2(NumberWidth + 2f + markColumn * MoveWidth, -(RowTop + i * RowHeight + 1f));
                _mark.SetActive(true);
            }
        }
    }
}
