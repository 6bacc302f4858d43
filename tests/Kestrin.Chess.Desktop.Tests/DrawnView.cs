using System.Text.Json;

namespace Kestrin.Chess.Desktop.Tests;

/// <summary>
/// A picture judged by what it shows where the game put things: the state dump taken with it gives the
/// window points of the squares, the pieces and the buttons, and the position says what belongs on each square.
/// </summary>
internal sealed class DrawnView
{
    /// <summary>Luminance by which a light square must outshine each dark neighbour, and a white piece every black one.</summary>
    private const double ClearDifference = 25;
    /// <summary>A light square lit by the key light; under the ambient light alone it stays far below this.</summary>
    private const double LitLightSquare = 150;

    private readonly Picture _picture;
    private readonly Dictionary<string, (double X, double Y)> _squares = new();
    private readonly Dictionary<string, Piece> _pieces = new();
    private readonly List<Box> _buttons = new();
    private readonly Dictionary<string, char> _placement;
    private readonly HashSet<string> _lastMove = new();

    private readonly record struct Box(double X, double Y, double Width, double Height, string[]? Texts = null)
    {
        public bool Contains((double X, double Y) p, double margin = 0) =>
            p.X >= X - margin && p.X <= X + Width + margin && p.Y >= Y - margin && p.Y <= Y + Height + margin;
    }

    private readonly record struct Piece((double X, double Y) Body, Box Box, double Distance);

    public DrawnView(Picture picture, JsonElement state)
    {
        _picture = picture;
        var view = state.GetProperty("view");
        Assert.Equal((view.GetProperty("width").GetInt32(), view.GetProperty("height").GetInt32()), (picture.Width, picture.Height));
        foreach (var s in view.GetProperty("squares").EnumerateObject()) _squares[s.Name] = point(s.Value);
        foreach (var p in view.GetProperty("pieces").EnumerateObject())
            _pieces[p.Name] = new Piece(point(p.Value.GetProperty("body")), box(p.Value.GetProperty("box")), p.Value.GetProperty("distance").GetDouble());
        foreach (var b in view.GetProperty("buttons").EnumerateArray())
            _buttons.Add(box(b.GetProperty("rect")) with { Texts = b.GetProperty("texts").EnumerateArray().Select(t => t.GetString()!.Trim()).ToArray() });
        _placement = placement(state.GetProperty("fen").GetString()!);
        string moves = state.GetProperty("curMovesList").GetString()!;
        if (moves.Length >= 4)
        {
            int at = moves.Length >= 7 && moves[^3] == '[' ? moves.Length - 7 : moves.Length - 4;
            _lastMove.Add(moves.Substring(at, 2));
            _lastMove.Add(moves.Substring(at + 2, 2));
        }
    }

    /// <summary>Squares by name ("e4") and the FEN letter of the piece on each occupied one.</summary>
    private static Dictionary<string, char> placement(string fen)
    {
        var board = new Dictionary<string, char>();
        int rank = 8, file = 0;
        foreach (char c in fen.Split(' ')[0])
        {
            if (c == '/') { rank--; file = 0; }
            else if (char.IsDigit(c)) file += c - '0';
            else board[$"{(char)('a' + file++)}{rank}"] = c;
        }
        return board;
    }

    /// <summary>
    /// The board as the position has it: a piece object on every occupied square and none elsewhere; every empty
    /// square in view shows its shade (each light square clearly brighter than its dark neighbours, and lit);
    /// every piece in view shows its colour (each white piece clearly brighter than every black one).
    /// Squares and pieces hidden behind a button or a piece are not judged, but enough must show
    /// (<paramref name="minimumPiecesSeen"/> of each colour).
    /// </summary>
    public void AssertBoardMatchesThePosition(int minimumSquaresSeen = 8, int minimumPiecesSeen = 2)
    {
        Assert.Equal(_placement.Keys.Order(), _pieces.Keys.Order());

        var seen = new Dictionary<string, double>();
        foreach (var (square, centre) in _squares)
        {
            if (_placement.ContainsKey(square) || _lastMove.Contains(square) || hidden(centre, null)) continue;
            seen[square] = luminance(centre);
        }
        Assert.True(seen.Count >= minimumSquaresSeen, $"only {seen.Count} empty squares can be seen: {string.Join(' ', seen.Keys)}");
        int pairs = 0;
        foreach (var (square, lum) in seen)
        {
            if (!isLight(square)) continue;
            Assert.True(lum >= LitLightSquare, $"the light square {square} is dark ({lum:0})");
            foreach (var neighbour in neighbours(square))
            {
                if (!seen.TryGetValue(neighbour, out double dark)) continue;
                pairs++;
                Assert.True(lum > dark + ClearDifference, $"the light square {square} ({lum:0}) is not clearly brighter than the dark {neighbour} ({dark:0})");
            }
        }
        Assert.True(pairs >= minimumSquaresSeen / 2, $"only {pairs} neighbouring light and dark squares can be seen");

        var white = new List<(string Square, double Lum)>();
        var black = new List<(string Square, double Lum)>();
        foreach (var (square, piece) in _pieces)
        {
            if (hidden(piece.Body, square)) continue;
            (char.IsUpper(_placement[square]) ? white : black).Add((square, luminance(piece.Body)));
        }
        Assert.True(white.Count >= minimumPiecesSeen && black.Count >= minimumPiecesSeen,
            $"only {white.Count} white and {black.Count} black pieces can be seen");
        var darkestWhite = white.MinBy(w => w.Lum);
        var brightestBlack = black.MaxBy(b => b.Lum);
        Assert.True(darkestWhite.Lum > brightestBlack.Lum + ClearDifference,
            $"the white piece on {darkestWhite.Square} ({darkestWhite.Lum:0}) is not clearly brighter than the black one on {brightestBlack.Square} ({brightestBlack.Lum:0})");
    }

    /// <summary>Asserts that the piece on a square shows the colour of the side that owns it, against the other side's pieces.</summary>
    public void AssertPieceShowsItsColour(string square)
    {
        Assert.True(_pieces.TryGetValue(square, out var piece), $"no piece object on {square}");
        Assert.False(hidden(piece.Body, square), $"the piece on {square} is hidden");
        bool white = char.IsUpper(_placement[square]);
        double lum = luminance(piece.Body);
        foreach (var (other, p) in _pieces)
        {
            if (char.IsUpper(_placement[other]) == white || hidden(p.Body, other)) continue;
            double o = luminance(p.Body);
            Assert.True(white ? lum > o + ClearDifference : lum + ClearDifference < o,
                $"the {(white ? "white" : "black")} piece on {square} ({lum:0}) against the one on {other} ({o:0})");
        }
    }

    /// <summary>
    /// The button showing this caption (as one of its texts) is drawn in its rectangle: a panel fills it, unlike
    /// the picture just outside, and lettering stands out from the panel across its middle.
    /// </summary>
    public void AssertButtonDrawn(string caption)
    {
        var found = _buttons.Where(b => b.Texts!.Contains(caption, StringComparer.OrdinalIgnoreCase)).ToArray();
        Assert.True(found.Length == 1, $"{found.Length} buttons read '{caption}'");
        var b = found[0];
        // The panel: the most common colour inside, away from the rounded corners and the caption.
        var inside = region(b.X + 4, b.Y + 3, 8, b.Height - 6).Concat(region(b.X + b.Width - 12, b.Y + 3, 8, b.Height - 6)).ToArray();
        var panel = inside.GroupBy(quantised).MaxBy(g => g.Count())!;
        Assert.True(panel.Count() > inside.Length * 0.6, $"'{caption}': no panel fills the ends of its rectangle");
        var outside = region(b.X - 14, b.Y + 3, 8, b.Height - 6).Concat(region(b.X + b.Width + 6, b.Y + 3, 8, b.Height - 6)).ToArray();
        double matchingOutside = outside.Count(c => quantised(c) == panel.Key) / (double)Math.Max(1, outside.Length);
        Assert.True(matchingOutside < 0.5, $"'{caption}': the panel colour runs on outside its rectangle ({matchingOutside:P0})");
        var panelLum = luminance(panel.First());
        var middle = region(b.X + b.Width * 0.2, b.Y + b.Height * 0.3, b.Width * 0.6, b.Height * 0.4);
        double contrast = middle.Max(c => Math.Abs(luminance(c) - panelLum));
        Assert.True(contrast > 80, $"'{caption}': no lettering stands out across the middle of its panel (contrast {contrast:0})");
    }

    /// <summary>
    /// Off the picture or behind a button; a point of the board when inside any piece's rectangle; a point of a
    /// piece when inside the rectangle of a nearer piece of the other colour (one of its own colour in front
    /// shows the same colour).
    /// </summary>
    private bool hidden((double X, double Y) p, string? pieceSquare)
    {
        if (p.X < 2 || p.Y < 2 || p.X > _picture.Width - 3 || p.Y > _picture.Height - 3) return true;
        if (_buttons.Any(b => b.Contains(p, margin: 4))) return true;
        foreach (var (square, other) in _pieces)
        {
            if (pieceSquare != null)
            {
                var self = _pieces[pieceSquare];
                if (square == pieceSquare || other.Distance >= self.Distance) continue;
                if (char.IsUpper(_placement[square]) == char.IsUpper(_placement[pieceSquare])) continue;
            }
            if (other.Box.Contains(p, margin: 2)) return true;
        }
        return false;
    }

    /// <summary>Mean luminance of the 3 × 3 pixels around a point.</summary>
    private double luminance((double X, double Y) p)
    {
        double sum = 0;
        int x0 = (int)Math.Round(p.X), y0 = (int)Math.Round(p.Y);
        for (int dy = -1; dy <= 1; dy++)
            for (int dx = -1; dx <= 1; dx++)
                sum += luminance(_picture.Pixels[(y0 + dy) * _picture.Width + x0 + dx]);
        return sum / 9;
    }

    private static double luminance(Raylib_cs.Color c) => 0.299 * c.R + 0.587 * c.G + 0.114 * c.B;

    private static int quantised(Raylib_cs.Color c) => (c.R >> 4) << 8 | (c.G >> 4) << 4 | (c.B >> 4);

    private IEnumerable<Raylib_cs.Color> region(double x, double y, double width, double height)
    {
        int x0 = Math.Max(0, (int)x), y0 = Math.Max(0, (int)y);
        int x1 = Math.Min(_picture.Width, (int)(x + width)), y1 = Math.Min(_picture.Height, (int)(y + height));
        for (int py = y0; py < y1; py++)
            for (int px = x0; px < x1; px++)
                yield return _picture.Pixels[py * _picture.Width + px];
    }

    /// <summary>a1 is dark: a square is light when its file and rank numbers differ in parity.</summary>
    private static bool isLight(string square) => (square[0] - 'a' + square[1] - '1') % 2 == 1;

    private static IEnumerable<string> neighbours(string square)
    {
        foreach (var (df, dr) in new[] { (1, 0), (-1, 0), (0, 1), (0, -1) })
        {
            char f = (char)(square[0] + df), r = (char)(square[1] + dr);
            if (f is >= 'a' and <= 'h' && r is >= '1' and <= '8') yield return $"{f}{r}";
        }
    }

    private static (double X, double Y) point(JsonElement e) => (e[0].GetDouble(), e[1].GetDouble());

    private static Box box(JsonElement e) => new(e[0].GetDouble(), e[1].GetDouble(), e[2].GetDouble(), e[3].GetDouble());
}
