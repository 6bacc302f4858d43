using System.Numerics;
using Kestrin.Chess.Game.Content;
using Kestrin.Chess.Game.Content.World;
using Kestrin.Chess.Game.Shell;
using Kestrin.Chess.Platform;

namespace Kestrin.Chess.Desktop.Automation;

// Where things are drawn, for judging pictures by what shows at a known place.
internal sealed partial class ScriptRunner
{
    /// <summary>
    /// The window size, and in window pixels (origin top-left, as in a picture): the centre of every square
    /// in front of the camera; for every piece on the board a point inside its body, the rectangle its
    /// bounds cover and its distance from the camera; and the rectangle of every visible button with the texts it shows.
    /// </summary>
    private Dictionary<string, object?> ViewState()
    {
        var scene = _host.Scene;
        var squares = new SortedDictionary<string, object?>(StringComparer.Ordinal);
        var pieces = new SortedDictionary<string, object?>(StringComparer.Ordinal);
        var cam = scene.MainCamera;
        if (cam != null)
        {
            var renderers = new List<MeshRenderer>();
            for (int i = 0; i < 64; i++)
            {
                string square = BoardLayout.SquareName(i % 8, i / 8);
                if (scene.FindByName(ScenePaths.PlacePrefix + square) is { } place && WindowPoint(cam, place.Position) is { } centre)
                    squares[square] = centre;
                if (scene.FindByName(ScenePaths.PiecePrefix + square) is not { ActiveInHierarchy: true } piece) continue;
                renderers.Clear();
                piece.GetComponentsInChildren(renderers);
                if (renderers.Count == 0) continue;
                var (min, max) = renderers[0].WorldBounds;
                foreach (var r in renderers) (min, max) = (Vector3.Min(min, r.WorldBounds.Min), Vector3.Max(max, r.WorldBounds.Max));
                // A third of the way up, where every piece is solid.
                var body = new Vector3((min.X + max.X) * 0.5f, min.Y + (max.Y - min.Y) / 3f, (min.Z + max.Z) * 0.5f);
                if (WindowPoint(cam, body) is { } b && WindowBox(cam, min, max) is { } box)
                    pieces[square] = new Dictionary<string, object?>
                    {
                        ["body"] = b, ["box"] = box, ["distance"] = cam.WorldToScreenPoint(body).Z,
                    };
            }
        }

        var buttons = new List<object?>();
        _buttons.Clear();
        scene.FindComponents(_buttons);
        foreach (var button in _buttons)
        {
            if (!button.IsLive || !VisibleAndInteractable(button.Owner) || button.Owner.GetComponent<UiRect>() is not { } rect) continue;
            _texts.Clear();
            button.Owner.GetComponentsInChildren(_texts);
            buttons.Add(new Dictionary<string, object?>
            {
                ["texts"] = _texts.Where(t => t.IsLive).Select(t => t.Text).ToArray(),
                ["rect"] = WindowRect(rect.ScreenRect),
            });
        }
        _buttons.Clear();

        var panels = new List<object?>();
        if (scene.FindComponent<mainScript>() is { } game)
        {
            game.framing.visiblePanels(_panels);
            foreach (var panel in _panels)
            {
                if (panel.GetComponent<UiRect>() is not { } rect) continue;
                _texts.Clear();
                panel.GetComponentsInChildren(_texts);
                panels.Add(new Dictionary<string, object?>
                {
                    ["name"] = panel.Name,
                    ["texts"] = _texts.Where(t => t.IsLive && t.Text.Length > 0).Select(t => t.Text).ToArray(),
                    ["rect"] = WindowRect(rect.ScreenRect),
                });
            }
            _panels.Clear();
        }
        _texts.Clear();

        return new Dictionary<string, object?>
        {
            ["width"] = _host.Width,
            ["height"] = _host.Height,
            ["squares"] = squares,
            ["pieces"] = pieces,
            ["buttons"] = buttons,
            ["panels"] = panels,
        };
    }

    /// <summary>A rectangle of the interface (pixels, origin bottom-left) as [x, y, width, height] in the window, origin top-left.</summary>
    private float[] WindowRect(UiRectangle r)
    {
        var corner = ToWindow(_host.Turned180 ? new Vector2(r.XMax, r.YMin) : new Vector2(r.XMin, r.YMax));
        return new[] { corner.X, corner.Y, r.Width, r.Height };
    }

    /// <summary>The window rectangle [x, y, width, height] around the eight corners of a box, or null if one is behind the camera.</summary>
    private float[]? WindowBox(Camera cam, Vector3 min, Vector3 max)
    {
        var lo = new Vector2(float.MaxValue);
        var hi = new Vector2(float.MinValue);
        for (int i = 0; i < 8; i++)
        {
            var corner = MatrixMath.BoxCorner(min, max, i);
            if (WindowPoint(cam, corner) is not { } p) return null;
            lo = Vector2.Min(lo, new Vector2(p[0], p[1]));
            hi = Vector2.Max(hi, new Vector2(p[0], p[1]));
        }
        return new[] { lo.X, lo.Y, hi.X - lo.X, hi.Y - lo.Y };
    }

    private float[]? WindowPoint(Camera cam, Vector3 world)
    {
        Vector3 s = cam.WorldToScreenPoint(world);
        if (s.Z <= 0) return null;
        var w = ToWindow(new Vector2(s.X, s.Y));
        return new[] { w.X, w.Y };
    }
}
