using System.Numerics;
using Kestrin.Chess.Game.Widgets;
using Kestrin.Chess.Platform;

namespace Kestrin.Chess.Game.Shell;

/// <summary>Where an element flies to when its screen animates out.</summary>
public enum FlyFrom { None, Left, Right, Top, Bottom, Fade }

/// <summary>
/// The look of the interface and small builders for it. Placement is given as a box in reference canvas
/// units measured from the top-left corner (1280 x 720), which is how the screens were drawn up.
/// </summary>
public static class UiKit
{
    public const float W = 1280f;
    public const float H = 720f;

    // Palette: deep slate panels, warm brass accent, ivory text.
    public static readonly Color Panel = new(0.065f, 0.075f, 0.10f, 0.96f);
    public static readonly Color Inset = new(1f, 1f, 1f, 0.06f);
    public static readonly Color Accent = new(0.93f, 0.71f, 0.33f);
    public static readonly Color AccentDark = new(0.55f, 0.39f, 0.14f);
    public static readonly Color Ivory = new(0.965f, 0.955f, 0.93f);
    public static readonly Color Muted = new(0.70f, 0.72f, 0.76f);
    public static readonly Color Ink = new(0.09f, 0.07f, 0.05f);
    public static readonly Color Danger = new(0.86f, 0.34f, 0.30f);
    // Opaque enough to read over the bright room as well as on a panel.
    public static readonly Color Secondary = new(0.17f, 0.19f, 0.24f, 0.94f);
    public static readonly Color Scrim = new(0.02f, 0.025f, 0.035f, 0.62f);

    // Type scale.
    public const float Display = 72f;
    public const float Title = 44f;
    public const float Heading = 28f;
    public const float Body = 22f;
    public const float Small = 18f;

    public const float Radius = 18f;
    public const float ButtonRadius = 14f;

    /// <summary>White fading from opaque on the left to clear on the right; tinted by an image's colour.</summary>
    public static Picture FadeRight => fadeRight.Value;

    private static readonly Lazy<Picture> fadeRight = new(makeFadeRight);

    private static Picture makeFadeRight()
    {
        const int w = 64;
        var px = new byte[w * 4];
        for (int x = 0; x < w; x++)
        {
            float t = x / (float)(w - 1);
            px[x * 4] = px[x * 4 + 1] = px[x * 4 + 2] = 255;
            // Flat over the menu column, then a smooth fall-off.
            float a = t < 0.55f ? 1f : 1f - MathF.Pow((t - 0.55f) / 0.45f, 1.6f);
            px[x * 4 + 3] = (byte)MathF.Round(255f * a);
        }
        return new Picture("UI/fadeRight", w, 1, px, false);
    }

    public static SceneObject Node(SceneObject parent, string name)
    {
        var o = parent.Scene.CreateObject(name, parent);
        o.AddComponent<UiRect>();
        return o;
    }

    public static UiRect RectOf(SceneObject o) => o.GetComponent<UiRect>() ?? o.AddComponent<UiRect>();

    /// <summary>A box inside the parent, measured from the parent's top-left corner.</summary>
    public static SceneObject Box(SceneObject o, float x, float y, float w, float h)
    {
        var r = RectOf(o);
        r.AnchorMin = new Vector2(0f, 1f);
        r.AnchorMax = new Vector2(0f, 1f);
        r.Pivot = new Vector2(0f, 1f);
        r.AnchoredPosition = new Vector2(x, -y);
        r.SizeDelta = new Vector2(w, h);
        return o;
    }

    public static SceneObject Stretch(SceneObject o)
    {
        RectOf(o).Stretch();
        return o;
    }

    /// <summary>
    /// Places a direct child of a screen so that the transition flies it out past the given edge: the
    /// element is anchored at that edge and its far side rests on the box, so the shared phase moves it
    /// from off-screen to the box and back. Elements flying sideways keep to the nearest of the top, the
    /// middle and the bottom, so on a taller window corner buttons stay in their corners; elements flying
    /// up or down stay centred across, as the cards they make up together do.
    /// </summary>
    public static SceneObject Fly(SceneObject o, float x, float y, float w, float h, FlyFrom from)
    {
        var r = RectOf(o);
        r.SizeDelta = new Vector2(w, h);
        const float ax = 0.5f;
        float ay = 1f - sideOf(y + h / 2f, H);
        float px = x + w / 2f - W / 2f;
        float py = (H - y - h) + ay * h - ay * H;
        switch (from)
        {
            case FlyFrom.Left:
                r.AnchorMin = r.AnchorMax = new Vector2(0f, ay);
                r.Pivot = new Vector2(1f, ay);
                r.AnchoredPosition = new Vector2(x + w, py);
                break;
            case FlyFrom.Right:
                r.AnchorMin = r.AnchorMax = new Vector2(1f, ay);
                r.Pivot = new Vector2(0f, ay);
                r.AnchoredPosition = new Vector2(x - W, py);
                break;
            case FlyFrom.Top:
                r.AnchorMin = r.AnchorMax = new Vector2(ax, 1f);
                r.Pivot = new Vector2(ax, 0f);
                r.AnchoredPosition = new Vector2(px, -(y + h));
                break;
            case FlyFrom.Bottom:
                r.AnchorMin = r.AnchorMax = new Vector2(ax, 0f);
                r.Pivot = new Vector2(ax, 1f);
                r.AnchoredPosition = new Vector2(px, H - y);
                break;
            default:
                r.AnchorMin = r.AnchorMax = new Vector2(0.5f, 0.5f);
                r.Pivot = new Vector2(0.5f, 0.5f);
                r.AnchoredPosition = new Vector2(x + w / 2f - W / 2f, H / 2f - (y + h / 2f));
                break;
        }
        if (from != FlyFrom.None)
        {
            var a = o.AddComponent<uiAnimator>();
            a.animX = from is FlyFrom.Left or FlyFrom.Right;
            a.animY = from is FlyFrom.Top or FlyFrom.Bottom;
            a.animAlpha = true;
        }
        return o;
    }

    /// <summary>0 for a centre in the first third of the span (from the top), 1 in the last third, else 0.5.</summary>
    private static float sideOf(float centre, float span)
        => centre < span / 3f ? 0f : centre > span * 2f / 3f ? 1f : 0.5f;

    public static UiImage Image(SceneObject o, Color color, float radius = 0f, bool raycast = false)
    {
        var img = o.AddComponent<UiImage>();
        img.Color = color;
        img.CornerRadius = radius;
        img.RaycastTarget = raycast;
        return img;
    }

    /// <summary>A button of a stacked column: the column's layout places it, the button only has its size.</summary>
    public static UiButton StackButton(SceneObject stack, string name, string caption, float width, float height, Style style, Action click)
    {
        var o = Node(stack, name);
        RectOf(o).SizeDelta = new Vector2(width, height);
        return Button(o, caption, style, click);
    }

    /// <summary>
    /// A row of tabs "TabBtn0".."TabBtnN" that call <paramref name="show"/> with their page, and the animated
    /// "SelectedArrow" under the first, which the page switch moves under the chosen tab.
    /// </summary>
    public static void TabBar(SceneObject tabs, string[] captions, float tabWidth, float gap, Action<int> show)
    {
        for (int i = 0; i < captions.Length; i++)
        {
            int page = i;
            var tab = Box(Node(tabs, "TabBtn" + i), i * (tabWidth + gap), 0f, tabWidth, 52f);
            Button(tab, captions[i], Style.Quiet, () => show(page), Small);
        }
        var arrow = Box(Node(tabs.Find("TabBtn0")!, "SelectedArrow"), 30f, 48f, tabWidth - 60f, 4f);
        Image(arrow, Accent, 2f);
        arrow.AddComponent<uiTabAnimate>();
    }

    public static UiText Text(SceneObject o, string text, float size, Color color, TextAlign align = TextAlign.MiddleLeft, bool bold = false, bool wrap = false)
    {
        var t = o.AddComponent<UiText>();
        t.Text = text;
        t.FontSize = size;
        t.Color = color;
        t.Alignment = align;
        t.Bold = bold;
        t.Wrap = wrap;
        return t;
    }

    public static UiText Label(SceneObject parent, string name, string text, float x, float y, float w, float h, float size,
        Color color, TextAlign align = TextAlign.MiddleLeft, bool bold = false, bool wrap = false)
        => Text(Box(Node(parent, name), x, y, w, h), text, size, color, align, bold, wrap);

    public enum Style { Primary, Secondary, Quiet, Danger }

    /// <summary>A rounded button with a centred caption child "Text" (the automation clicks by caption).</summary>
    public static UiButton Button(SceneObject o, string caption, Style style, Action? onClick, float fontSize = Body)
    {
        Color fill = style switch
        {
            Style.Primary => Accent,
            Style.Danger => Danger,
            Style.Quiet => new Color(1f, 1f, 1f, 0.0f),
            _ => Secondary,
        };
        Color ink = style == Style.Primary ? Ink : Ivory;
        Image(o, fill, ButtonRadius, true);
        var b = o.AddComponent<UiButton>();
        b.NormalTint = Color.White;
        b.PressedTint = new Color(0.78f, 0.78f, 0.78f);
        if (onClick != null) b.Click += onClick;
        Text(Stretch(Node(o, "Text")), caption, fontSize, ink, TextAlign.MiddleCenter, true);
        return b;
    }

    public static UiButton Button(SceneObject parent, string name, string caption, float x, float y, float w, float h, Style style,
        Action? onClick, float fontSize = Body)
        => Button(Box(Node(parent, name), x, y, w, h), caption, style, onClick, fontSize);

    /// <summary>A full-width dim layer behind a screen's card, fading with the transition.</summary>
    public static SceneObject ScrimLayer(SceneObject screen)
    {
        var o = Stretch(Node(screen, "Scrim"));
        Image(o, Scrim, 0f, true);
        var a = o.AddComponent<uiAnimator>();
        a.animAlpha = true;
        return o;
    }

    /// <summary>A screen title with a short brass rule under it, flying in from the top.</summary>
    public static UiText ScreenTitle(SceneObject screen, string name, string text, float y = 48f)
    {
        var o = Fly(Node(screen, name), 0f, y, W, 64f, FlyFrom.Top);
        var t = Text(o, text, Title, Ivory, TextAlign.MiddleCenter, true);
        var rule = Box(Node(o, "Rule"), W / 2f - 40f, 66f, 80f, 4f);
        Image(rule, Accent, 2f);
        return t;
    }

    /// <summary>The back button every secondary screen has in its lower-left corner (same as Escape).</summary>
    public static UiButton BackButton(SceneObject screen, mainScript ctl, string caption = "BACK")
    {
        var o = Fly(Node(screen, "BackBtn"), 48f, H - 48f - 56f, 180f, 56f, FlyFrom.Left);
        return Button(o, caption, Style.Secondary, ctl.backButtonFunctions);
    }

    public static UiSlider Slider(SceneObject o, float min, float max, float value, bool whole)
    {
        Image(o, new Color(1f, 1f, 1f, 0.14f), 8f, true);
        var fill = Node(o, "Fill");
        var fr = RectOf(fill);
        fr.AnchorMin = Vector2.Zero;
        fr.AnchorMax = new Vector2(0f, 1f);
        fr.SizeDelta = Vector2.Zero;
        fr.Pivot = new Vector2(0f, 0.5f);
        Image(fill, Accent, 8f);
        var handle = Node(o, "Handle");
        var hr = RectOf(handle);
        hr.AnchorMin = new Vector2(0f, 0.5f);
        hr.AnchorMax = new Vector2(0f, 0.5f);
        hr.SizeDelta = new Vector2(30f, 30f);
        Image(handle, Ivory, 15f);
        var s = o.AddComponent<UiSlider>();
        s.FillRect = fr;
        s.HandleRect = hr;
        s.WholeNumbers = whole;
        s.Min = min;
        s.Max = max;
        s.SetValueWithoutNotify(value);
        return s;
    }

    public static UiToggle Toggle(SceneObject o, string caption, bool on, Action<bool>? changed)
    {
        Image(o, new Color(1f, 1f, 1f, 0.0f), 10f, true);
        var box = Box(Node(o, "Box"), 0f, 6f, 56f, 32f);
        Image(box, Accent, 16f);
        // The background shows the off state; toggleOnEnabled hides it while the toggle is on.
        var bg = Box(Node(o, "Background"), 0f, 6f, 56f, 32f);
        Image(bg, new Color(0.32f, 0.34f, 0.38f), 16f);
        var knob = Box(Node(o, "Knob"), 4f, 10f, 24f, 24f);
        Image(knob, Ivory, 12f);
        Label(o, "Label", caption, 72f, 0f, 420f, 44f, Body, Ivory);
        var t = o.AddComponent<UiToggle>();
        t.SetIsOnWithoutNotify(on);
        if (changed != null) t.ValueChanged += changed;
        t.ValueChanged += v =>
        {
            var kr = RectOf(knob);
            kr.AnchoredPosition = new Vector2(v ? 28f : 4f, -10f);
        };
        RectOf(knob).AnchoredPosition = new Vector2(on ? 28f : 4f, -10f);
        return t;
    }

    public static UiInputField InputField(SceneObject o, string placeholder, int limit)
    {
        Image(o, new Color(0f, 0f, 0f, 0.35f), 12f, true);
        var f = o.AddComponent<UiInputField>();
        f.Placeholder = placeholder;
        f.CharacterLimit = limit;
        var size = RectOf(o).SizeDelta;
        var hint = Text(Box(Node(o, "Placeholder"), 16f, 0f, size.X - 32f, size.Y), placeholder, Body, new Color(1f, 1f, 1f, 0.35f));
        var t = Text(Box(Node(o, "Text"), 16f, 0f, size.X - 32f, size.Y), "", Body, Ivory);
        f.TextComponent = t;
        f.PlaceholderObject = hint.Owner;
        return f;
    }
}
