namespace Kestrin.Chess.Platform;

/// <summary>
/// Layout wishes of an element: inside a <see cref="UiVerticalLayout"/> its preferred height is its height
/// in the stack; elsewhere (with vertical anchors not stretched) it replaces the height of the size delta.
/// A negative value means "no wish".
/// </summary>
public sealed class UiLayoutElement : Component
{
    public float PreferredHeight { get; set; } = -1f;
    public float PreferredWidth { get; set; } = -1f;
    public float MinHeight { get; set; } = -1f;
    /// <summary>The parent's stack leaves this element where its own anchors put it.</summary>
    public bool IgnoreLayout { get; set; }
}

/// <summary>
/// Stacks the active children from the top down with <see cref="Spacing"/> between them. Each child is as
/// tall as its layout element's preferred height (else its size delta's height) and as wide as the stack
/// less the padding. With <see cref="FitHeight"/> the stack's own height is the children's total.
/// </summary>
public sealed class UiVerticalLayout : Component
{
    public float Spacing { get; set; }
    public float PaddingTop { get; set; }
    public float PaddingBottom { get; set; }
    public float PaddingLeft { get; set; }
    public float PaddingRight { get; set; }
    /// <summary>Children are stretched to the stack's width; otherwise they keep their width and are centred.</summary>
    public bool ChildControlWidth { get; set; } = true;
    public bool FitHeight { get; set; }

    internal static float ChildHeight(UiRect child)
    {
        var le = child.Owner.GetComponent<UiLayoutElement>();
        if (le != null && le.Enabled && le.PreferredHeight >= 0f) return MathF.Max(le.PreferredHeight, le.MinHeight);
        var nested = child.Owner.GetComponent<UiVerticalLayout>();
        if (nested != null && nested.Enabled && nested.FitHeight) return nested.TotalHeight();
        return child.SizeDelta.Y;
    }

    private static bool Takes(SceneObject o, out UiRect r)
    {
        r = o.GetComponent<UiRect>()!;
        return r != null && o.ActiveSelf && o.GetComponent<UiLayoutElement>() is not { IgnoreLayout: true };
    }

    /// <summary>Children's heights with spacing and padding.</summary>
    public float TotalHeight()
    {
        float h = PaddingTop + PaddingBottom;
        int n = 0;
        var children = Owner.Children;
        for (int i = 0; i < children.Count; i++)
        {
            if (!Takes(children[i], out var r)) continue;
            if (n++ > 0) h += Spacing;
            h += ChildHeight(r);
        }
        return h;
    }

    internal void PlaceChild(UiRect child, UiRectangle stackRect, out UiRectangle rect)
    {
        float top = stackRect.YMax - PaddingTop;
        var children = Owner.Children;
        int n = 0;
        for (int i = 0; i < children.Count; i++)
        {
            if (!Takes(children[i], out var r)) continue;
            float h = ChildHeight(r);
            if (n++ > 0) top -= Spacing;
            if (r == child)
            {
                float w = ChildControlWidth ? stackRect.Width - PaddingLeft - PaddingRight : child.SizeDelta.X;
                float x = ChildControlWidth ? stackRect.X + PaddingLeft : stackRect.X + (stackRect.Width - w) * 0.5f;
                rect = new UiRectangle(x, top - h, w, h);
                return;
            }
            top -= h;
        }
        // Not part of the stack (inactive): where it would go next.
        float ch = ChildHeight(child);
        rect = new UiRectangle(stackRect.X + PaddingLeft, top - ch, stackRect.Width - PaddingLeft - PaddingRight, ch);
    }
}

/// <summary>Children of this element are only drawn and hit inside its rectangle (scroll areas).</summary>
public sealed class UiMask : Component
{
    /// <summary>Draw this element's own graphic too (otherwise it only clips).</summary>
    public bool ShowGraphic { get; set; } = true;
}
