/*
 * Walks the scene's live canvases once per call to Render and draws their element trees through
 * raylib. Render stores the window size and the half-turn flag in fields, sorts the canvases and
 * starts DrawElement on each one; DrawElement and DrawChildren then call each other down the tree,
 * handing on the scale and the accumulated opacity. An element's image, text and caret are drawn
 * before its children. Rotation lives on rlgl's matrix stack and clipping on the scissor stack
 * here, so each push must be matched by a pop before the element returns. Text is broken into
 * lines in a shared list that DrawText fills and DrawLines empties.
 */
using System.Numerics;
using Kestrin.Chess.Platform;
using Raylib_cs;
using PColor = Kestrin.Chess.Platform.Color;
using RColor = Raylib_cs.Color;

namespace Kestrin.Chess.Desktop.Rendering;

/// <summary>
/// Draws the interface trees: every canvas in sort order, each element after its parent and later
/// siblings on top; rounded panels, pictures with fill amounts, TrueType text, opacity groups and masks.
/// Positions come from the UI model in window pixels (origin bottom-left) and are flipped to raylib's
/// top-left pixels here.
/// </summary>
internal sealed class UiRenderer
{
    private readonly GpuResources _gpu;
    private readonly FontCache _fonts;
    /// <summary>
    /// Scratch space for one Render call, which takes at most 16 live canvases; further ones are
    /// not drawn.
    /// </summary>
    private readonly UiCanvas[] _canvases = new UiCanvas[16];
    /// <summary>
    /// Render sets these three before drawing; the flip to top-left pixels and the scissor
    /// mirroring depend on them.
    /// </summary>
    private int _height;
    private int _width;
    private bool _turned;
    private int _scissorDepth;
    /// <summary>
    /// Each entry is already cut to the one below it, so the top entry alone describes the whole
    /// clip in force.
    /// </summary>
    private readonly (int X, int Y, int W, int H)[] _scissors = new (int, int, int, int)[16];

    /// <summary>
    /// Start and length of each line within the text being drawn; one list is reused for all texts.
    /// </summary>
    private readonly List<(int Start, int Length)> _lines = new(32);
    private readonly ITextMeasurer _measurer;

    public UiRenderer(GpuResources gpu, FontCache fonts, ITextMeasurer measurer)
    {
        _gpu = gpu;
        _fonts = fonts;
        _measurer = measurer;
    }

    public void Render(Scene scene, int width, int height, bool turned180)
    {
        _width = width;
        _height = height;
        _turned = turned180;
        int n = 0;
        var list = scene.Canvases;
        for (int i = 0; i < list.Count && n < _canvases.Length; i++)
            if (list[i].IsLive) _canvases[n++] = list[i];
        // Insertion sort in place. The strict comparison keeps canvases of equal SortOrder in the
        // scene's order, so the later one is drawn on top.
        for (int i = 1; i < n; i++)
        {
            var c = _canvases[i];
            int j = i - 1;
            while (j >= 0 && _canvases[j].SortOrder > c.SortOrder)
            {
                _canvases[j + 1] = _canvases[j];
                j--;
            }
            _canvases[j + 1] = c;
        }
        // The half turn sends a point (x, y) to (width - x, height - y), so the elements below can
        // be placed as if the window were upright.
        if (turned180)
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.PushMatrix();
            Rlgl.Translatef(width, height, 0);
            Rlgl.Rotatef(180, 0, 0, 1);
        }
        for (int i = 0; i < n; i++)
        {
            var canvas = _canvases[i];
            DrawElement(canvas.Owner, canvas.ScaleFactor, 1f);
            // Drops the reference so that the scratch array does not keep a removed canvas alive.
            _canvases[i] = null!;
        }
        if (turned180)
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.PopMatrix();
        }
    }

    private void DrawElement(SceneObject o, float scale, float alpha)
    {
        if (!o.ActiveInHierarchy) return;
        var comps = o.Components;
        UiRect? rect = null;
        UiImage? image = null;
        UiText? text = null;
        UiMask? mask = null;
        UiButton? button = null;
        UiInputField? input = null;
        // One pass gathers what the element has; if a kind occurs twice, the last one wins.
        // Disabled components are passed over, except UiRect, which is taken regardless because it
        // only gives the placement.
        for (int i = 0; i < comps.Count; i++)
        {
            switch (comps[i])
            {
                case UiRect ur: rect = ur; break;
                case UiImage im when im.Enabled: image = im; break;
                case UiText t when t.Enabled: text = t; break;
                // Opacity multiplies down the tree: a group of 0.5 inside one of 0.5 gives 0.25,
                // or 0.5 if it ignores its parents. The result also applies to this element's own
                // graphics.
                case UiGroupOpacity g when g.Enabled: alpha = (g.IgnoreParentGroups ? 1f : alpha) * g.Alpha; break;
                case UiMask m when m.Enabled: mask = m; break;
                case UiButton b when b.Enabled: button = b; break;
                case UiInputField f when f.Enabled: input = f; break;
            }
        }
        // Ends the whole subtree, not just this element, once the opacity is too low to show.
        if (alpha <= 0.002f) return;
        // An element without a rectangle has no place to draw, but its children may, so it only
        // passes on scale and opacity.
        if (rect == null)
        {
            DrawChildren(o, scale, alpha);
            return;
        }
        // The bottom-left origin is flipped by subtracting both position and height: in a window
        // 1000 high, an element at Y 100 with height 50 starts at 850 from the top.
        UiRectangle sr = rect.ScreenRect;
        // Raylib's pixels: origin top-left.
        var r = new Rectangle(sr.X, _height - sr.Y - sr.Height, sr.Width, sr.Height);
        float rotation = rect.ScreenRotation;
        bool rotated = MathF.Abs(rotation) > 0.01f;
        if (rotated) PushRotation(rect.ScreenPivot, rotation);

        PColor tint = PColor.White;
        if (button != null) tint = button.CurrentTint;
        // A mask with ShowGraphic off hides only its own image; it still clips the children. The
        // button's tint reaches the image alone, not the text.
        if (image != null && (mask == null || mask.ShowGraphic)) DrawImage(image, r, scale, alpha, tint);
        if (text != null) DrawText(text, rect, r, scale, alpha);
        if (input != null) DrawCaret(input, scale, alpha);

        // With all 16 scissor slots taken, a deeper mask adds no clip of its own. The flag is kept
        // so that the pop happens only if the push did.
        bool clip = mask != null && _scissorDepth < _scissors.Length;
        if (clip) PushScissor(r);
        DrawChildren(o, scale, alpha);
        if (clip) PopScissor();

        if (rotated)
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.PopMatrix();
        }
    }

    /// <summary>Turns what is drawn next about the element's pivot, until the matrix is popped.</summary>
    private void PushRotation(Vector2 pivot, float rotation)
    {
        // Moving the pivot to the origin, turning and moving back leaves the pivot itself in
        // place. The caller must pop the matrix after the children, which turn with the element.
        float px = pivot.X, py = _height - pivot.Y;
        Rlgl.DrawRenderBatchActive();
        Rlgl.PushMatrix();
        Rlgl.Translatef(px, py, 0);
        // Counter-clockwise on a y-up screen is clockwise in raylib's y-down pixels.
        Rlgl.Rotatef(-rotation, 0, 0, 1);
        Rlgl.Translatef(-px, -py, 0);
    }

    private void DrawChildren(SceneObject o, float scale, float alpha)
    {
        var ch = o.Children;
        for (int i = 0; i < ch.Count; i++) DrawElement(ch[i], scale, alpha);
    }

    private void DrawImage(UiImage image, Rectangle r, float scale, float alpha, PColor tint)
    {
        PColor c = image.Color * tint;
        c = c with { A = c.A * alpha };
        if (c.A <= 0.002f || r.Width <= 0 || r.Height <= 0) return;
        RColor col = SceneRenderer.ToColor(c);
        float fill = Math.Clamp(image.FillAmount, 0f, 1f);
        var pic = image.Picture;
        // A nearly full radial image skips the triangle fan and is drawn below as an ordinary
        // rectangle.
        if (image.Fill == FillMethod.Radial360 && fill < 0.999f)
        {
            DrawRadial(pic, r, fill, col);
            return;
        }
        Rectangle dst = r;
        float u0 = 0, v0 = 0, u1 = 1, v1 = 1;
        // The picture's coordinates shrink along with the target, so a partial fill uncovers the
        // picture instead of squashing it: a fill of 0.25 on a width of 200 draws the left quarter
        // of the picture 50 wide.
        if (image.Fill == FillMethod.Horizontal)
        {
            dst.Width = r.Width * fill;
            u1 = fill;
        }
        else if (image.Fill == FillMethod.Vertical)
        {
            // Fills upwards from the bottom edge.
            dst.Height = r.Height * fill;
            dst.Y = r.Y + r.Height - dst.Height;
            v0 = 1 - fill;
        }
        // Also keeps the divisor of the roundness below above zero.
        if (dst.Width <= 0.01f || dst.Height <= 0.01f) return;
        if (pic == null)
        {
            float radius = image.CornerRadius * scale;
            if (radius > 0.5f)
            {
                // Raylib wants the radius as a share of half the shorter side: radius 10 on 80 x
                // 40 gives 20 / 40 = 0.5. A radius beyond half that side is held at 1.
                float roundness = Math.Clamp(2f * radius / MathF.Min(dst.Width, dst.Height), 0f, 1f);
                int segments = Math.Clamp((int)(radius * 0.6f), 4, 16);
                Raylib.DrawRectangleRounded(dst, roundness, segments, col);
            }
            else
            {
                Raylib.DrawRectangleRec(dst, col);
            }
            return;
        }
        var tex = _gpu.GetTexture(pic);
        var src = new Rectangle(u0 * tex.Width, v0 * tex.Height, (u1 - u0) * tex.Width, (v1 - v0) * tex.Height);
        Raylib.DrawTexturePro(tex, src, dst, Vector2.Zero, 0f, col);
    }

    /// <summary>A pie of the picture, clockwise from the top, as a fan of triangles clipped to the rectangle.</summary>
    private void DrawRadial(Picture? pic, Rectangle r, float fill, RColor col)
    {
        if (fill <= 0.001f) return;
        var tex = _gpu.GetTexture(pic);
        float cx = r.X + r.Width * 0.5f, cy = r.Y + r.Height * 0.5f;
        // A full turn uses 48 steps of 7.5 degrees, half a turn 24; small slices still get three.
        int steps = Math.Max(3, (int)(fill * 48));
        // Queued shapes are drawn with the state in force at the flush, so earlier ones go out
        // before culling is switched off, and the fan goes out before it is switched on again.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.SetTexture(tex.Id);
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.Color4ub(col.R, col.G, col.B, col.A);
        Vector2 prev = RadialPoint(r, 0f);
        for (int i = 1; i <= steps; i++)
        {
            Vector2 p = RadialPoint(r, fill * i / steps);
            Vertex(r, cx, cy);
            Vertex(r, p.X, p.Y);
            Vertex(r, prev.X, prev.Y);
            prev = p;
        }
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetTexture(0);
        Rlgl.EnableBackfaceCulling();
    }

    private static void Vertex(Rectangle r, float x, float y)
    {
        // Texture coordinates follow the position within the rectangle, so the picture stays still
        // while the pie grows. DrawImage has already turned away empty rectangles, which would
        // divide by zero here.
        Rlgl.TexCoord2f((x - r.X) / r.Width, (y - r.Y) / r.Height);
        Rlgl.Vertex2f(x, y);
    }

    private static Vector2 RadialPoint(Rectangle r, float t)
    {
        // A fraction of 0 points straight up and 0.25 to the right. At 0.125 in a 200 x 100
        // rectangle the height is the tighter limit, so the point lies 50 right of and 50 above
        // the centre, on the top edge.
        float a = t * MathF.Tau;
        float dx = MathF.Sin(a), dy = -MathF.Cos(a);
        float hx = r.Width * 0.5f, hy = r.Height * 0.5f;
        // Stretch the direction to the rectangle's edge.
        float k = 1f / MathF.Max(MathF.Abs(dx) / Math.Max(hx, 1e-3f), MathF.Abs(dy) / Math.Max(hy, 1e-3f));
        return new Vector2(r.X + hx + dx * k, r.Y + hy + dy * k);
    }

    private void DrawText(UiText t, UiRect rect, Rectangle r, float scale, float alpha)
    {
        string s = t.Text;
        if (s.Length == 0) return;
        PColor c = t.Color;
        c = c with { A = c.A * alpha };
        if (c.A <= 0.002f) return;
        // Lines are broken in canvas units with the same measurer the interface model uses, then drawn
        // at the pixel size (including any scale animation of the element).
        var layout = rect.Rect;
        // Compares the width on screen with the laid-out width to find any extra scaling: 240
        // pixels for 100 units at scale 2 gives 1.2, so a font size of 20 is drawn at 48 pixels.
        // The line breaks stay the same while an element is animated.
        float elementScale = layout.Width > 0.01f ? r.Width / (layout.Width * scale) : 1f;
        float size = t.EffectiveFontSize;
        float pixel = size * scale * elementScale;
        if (pixel < 1f) return;
        _lines.Clear();
        TextLayout.WrapLines(_measurer, s, size, t.Bold, t.Wrap ? layout.Width : float.PositiveInfinity, _lines);
        DrawLines(s, r, pixel, t.Bold, t.Alignment, t.LineSpacing, SceneRenderer.ToColor(c));
    }

    private void DrawLines(string s, Rectangle r, float size, bool bold, TextAlign align, float lineSpacing, RColor col)
    {
        int lines = _lines.Count;
        float lineH = _fonts.LineHeight(size) * lineSpacing;
        // A block taller than the rectangle is not cut: it overflows downwards, upwards or both
        // ways according to the alignment.
        float block = lines * lineH;
        float y = align switch
        {
            TextAlign.UpperLeft or TextAlign.UpperCenter or TextAlign.UpperRight => r.Y,
            TextAlign.LowerLeft or TextAlign.LowerCenter or TextAlign.LowerRight => r.Y + r.Height - block,
            _ => r.Y + (r.Height - block) * 0.5f,
        };
        // The glyph boxes are one font size tall; centre them in the line.
        y += (lineH - size) * 0.5f;
        for (int i = 0; i < lines; i++)
        {
            var (start, length) = _lines[i];
            // Measured at the pixel size actually drawn, not in the canvas units used for
            // wrapping, so right and centred lines end where they should.
            float w = _fonts.MeasureWidth(s.AsSpan(start, length), size, bold);
            float x = align switch
            {
                TextAlign.UpperLeft or TextAlign.MiddleLeft or TextAlign.LowerLeft => r.X,
                TextAlign.UpperRight or TextAlign.MiddleRight or TextAlign.LowerRight => r.X + r.Width - w,
                _ => r.X + (r.Width - w) * 0.5f,
            };
            _fonts.DrawLine(s, start, length, new Vector2(x, y), size, bold, col);
            y += lineH;
        }
        _lines.Clear();
    }

    /// <summary>The blinking caret of a focused field, after the field's own text; a selected text gets a
    /// highlight behind it (the text itself is drawn afterwards as the field's child).</summary>
    private void DrawCaret(UiInputField f, float scale, float alpha)
    {
        if (!f.IsFocused) return;
        // On for the first half of each second and off for the second. A full selection carries on
        // in the off phase because its highlight does not blink.
        bool caretOn = ((int)(Raylib.GetTime() * 2) & 1) == 0;
        if (!caretOn && !f.IsAllSelected) return;
        var t = f.TextComponent;
        // Without a text component the field's own rectangle, size 24 and black stand in.
        var tr = t?.RectTransform ?? f.Owner.GetComponent<UiRect>();
        if (tr == null) return;
        UiRectangle sr = tr.ScreenRect;
        var r = new Rectangle(sr.X, _height - sr.Y - sr.Height, sr.Width, sr.Height);
        float size = (t?.EffectiveFontSize ?? 24f) * scale;
        string s = f.Text;
        float w = _fonts.MeasureWidth(s.AsSpan(), size, t?.Bold ?? false);
        // Finds the right end of the text: centred text 60 wide in a field 200 wide ends at 130.
        // The highlight then reaches back by the text's width from here.
        float x = t == null ? r.X + w : t.Alignment switch
        {
            TextAlign.UpperLeft or TextAlign.MiddleLeft or TextAlign.LowerLeft => r.X + w,
            TextAlign.UpperRight or TextAlign.MiddleRight or TextAlign.LowerRight => r.X + r.Width,
            _ => r.X + (r.Width + w) * 0.5f,
        };
        PColor c = t?.Color ?? PColor.Black;
        var col = SceneRenderer.ToColor(c with { A = c.A * alpha });
        float h = _fonts.LineHeight(size);
        float top = r.Y + (r.Height - h) * 0.5f;
        if (f.IsAllSelected)
            Raylib.DrawRectangleRec(new Rectangle(x - w, top, w, h), SceneRenderer.ToColor(SelectionTint with { A = SelectionTint.A * alpha }));
        if (caretOn) Raylib.DrawRectangleRec(new Rectangle(x + 1, top, Math.Max(1.5f, scale * 2f), h), col);
    }

    private static readonly PColor SelectionTint = new(0.35f, 0.6f, 1f, 0.45f);

    private void PushScissor(Rectangle r)
    {
        int x = (int)MathF.Floor(r.X), y = (int)MathF.Floor(r.Y);
        int w = (int)MathF.Ceiling(r.Width), h = (int)MathF.Ceiling(r.Height);
        // The scissor ignores the matrix, so the half turn is applied by hand: in a window 800
        // wide, x 10 with width 100 becomes 690.
        if (_turned)
        {
            x = _width - x - w;
            y = _height - y - h;
        }
        // Cuts the new area to the enclosing one, so a nested mask can only narrow the clip. Areas
        // that do not meet give a size of 0, never a negative one.
        if (_scissorDepth > 0)
        {
            var p = _scissors[_scissorDepth - 1];
            int x1 = Math.Max(x, p.X), y1 = Math.Max(y, p.Y);
            int x2 = Math.Min(x + w, p.X + p.W), y2 = Math.Min(y + h, p.Y + p.H);
            x = x1; y = y1; w = Math.Max(0, x2 - x1); h = Math.Max(0, y2 - y1);
        }
        _scissors[_scissorDepth++] = (x, y, w, h);
        // The scissor acts when the batch is drawn, so shapes queued earlier must go out under the
        // old one.
        Rlgl.DrawRenderBatchActive();
        Raylib.BeginScissorMode(x, y, w, h);
    }

    private void PopScissor()
    {
        // The children must be drawn while their own clip still holds. Raylib keeps a single
        // scissor, not a stack, so the enclosing area is set again from the array.
        Rlgl.DrawRenderBatchActive();
        _scissorDepth--;
        if (_scissorDepth > 0)
        {
            var p = _scissors[_scissorDepth - 1];
            Raylib.BeginScissorMode(p.X, p.Y, p.W, p.H);
        }
        else
        {
            Raylib.EndScissorMode();
        }
    }
}
