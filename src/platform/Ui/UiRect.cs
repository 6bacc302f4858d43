using System.Numerics;

namespace Kestrin.Chess.Platform;

/// <summary>
/// The layout rectangle of an interface element, y up. Anchors are fractions of the parent's rectangle;
/// the pivot is a fraction of the element's own; <see cref="AnchoredPosition"/> places the pivot relative
/// to the anchor point and <see cref="SizeDelta"/> is the size beyond the anchors' span. The object's local
/// scale (x, y) scales the element about its pivot, its z angle turns it (drawing only).
/// </summary>
public sealed class UiRect : Component
{
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchoredPosition { get; set; }
    public Vector2 SizeDelta { get; set; } = new(100f, 100f);

    /// <summary>Lower-left corner relative to the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => AnchoredPosition - SizeDelta * Pivot;
        set
        {
            var d = value - OffsetMin;
            SizeDelta -= d;
            AnchoredPosition += d * (Vector2.One - Pivot);
        }
    }

    /// <summary>Upper-right corner relative to the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => AnchoredPosition + SizeDelta * (Vector2.One - Pivot);
        set
        {
            var d = value - OffsetMax;
            SizeDelta += d;
            AnchoredPosition += d * Pivot;
        }
    }

    /// <summary>Stretches over the whole parent (anchors 0..1, no offsets).</summary>
    public void Stretch()
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        SizeDelta = Vector2.Zero;
        AnchoredPosition = Vector2.Zero;
    }

    /// <summary>The canvas this element belongs to (the nearest ancestor with one).</summary>
    public UiCanvas? Canvas => Owner.GetComponentInParent<UiCanvas>();

    /// <summary>The rectangle as laid out (ignoring every scale), in canvas units from the canvas' lower-left corner.</summary>
    public UiRectangle Rect
    {
        get
        {
            ComputeLayout(out var r, out _, out _);
            return r;
        }
    }

    public float Width => Rect.Width;
    public float Height => Rect.Height;

    /// <summary>The rectangle as drawn, with the scales of this element and its ancestors, in canvas units.</summary>
    public UiRectangle CanvasRect
    {
        get
        {
            ComputeLayout(out var r, out _, out _);
            GetTransform(out float sx, out float sy, out float tx, out float ty);
            return new UiRectangle(r.X * sx + tx, r.Y * sy + ty, r.Width * sx, r.Height * sy);
        }
    }

    /// <summary>The rectangle as drawn, in window pixels (origin bottom-left).</summary>
    public UiRectangle ScreenRect
    {
        get
        {
            var c = Canvas;
            return CanvasRect.Scaled(c?.ScaleFactor ?? 1f);
        }
    }

    /// <summary>The pivot point as drawn, in window pixels.</summary>
    public Vector2 ScreenPivot
    {
        get
        {
            var r = ScreenRect;
            return new Vector2(r.X + r.Width * Pivot.X, r.Y + r.Height * Pivot.Y);
        }
    }

    /// <summary>The summed z angle (degrees, counter-clockwise) of this element and its ancestors, for drawing.</summary>
    public float ScreenRotation
    {
        get
        {
            float a = 0f;
            for (var o = Owner; o != null; o = o.Parent)
            {
                if (o.GetComponent<UiCanvas>() != null) break;
                float z = o.LocalEulerAngles.Z;
                if (z != 0f) a += z > 180f ? z - 360f : z;
            }
            return a;
        }
    }

    /// <summary>Whole-canvas rectangle when this element is the canvas root or has no laid-out parent.</summary>
    private static bool ParentRect(SceneObject owner, out UiRectangle parentRect)
    {
        var p = owner.Parent;
        var pr = p?.GetComponent<UiRect>();
        if (pr != null && owner.GetComponent<UiCanvas>() == null)
        {
            pr.ComputeLayout(out parentRect, out _, out _);
            return true;
        }
        var canvas = owner.GetComponentInParent<UiCanvas>();
        parentRect = canvas?.Rect ?? new UiRectangle(0, 0, 1280, 720);
        return false;
    }

    internal void ComputeLayout(out UiRectangle rect, out float pivotX, out float pivotY)
    {
        if (Owner.GetComponent<UiCanvas>() is { } canvas)
        {
            rect = canvas.Rect;
            pivotX = rect.X + rect.Width * Pivot.X;
            pivotY = rect.Y + rect.Height * Pivot.Y;
            return;
        }
        ParentRect(Owner, out var p);
        var parent = Owner.Parent;
        var stack = parent?.GetComponent<UiVerticalLayout>();
        if (stack != null && stack.Enabled && !IgnoresLayout)
        {
            stack.PlaceChild(this, p, out rect);
        }
        else
        {
            float ax0 = p.X + p.Width * AnchorMin.X, ax1 = p.X + p.Width * AnchorMax.X;
            float ay0 = p.Y + p.Height * AnchorMin.Y, ay1 = p.Y + p.Height * AnchorMax.Y;
            float w = ax1 - ax0 + SizeDelta.X;
            float h = ay1 - ay0 + SizeDelta.Y;
            if (AnchorMin.Y == AnchorMax.Y)
            {
                float ph = OwnPreferredHeight();
                if (ph >= 0f) h = ph;
            }
            float px = ax0 + (ax1 - ax0) * Pivot.X + AnchoredPosition.X;
            float py = ay0 + (ay1 - ay0) * Pivot.Y + AnchoredPosition.Y;
            rect = new UiRectangle(px - w * Pivot.X, py - h * Pivot.Y, w, h);
        }
        pivotX = rect.X + rect.Width * Pivot.X;
        pivotY = rect.Y + rect.Height * Pivot.Y;
    }

    private bool IgnoresLayout => Owner.GetComponent<UiLayoutElement>() is { IgnoreLayout: true };

    /// <summary>The height this element asks for: a layout element's preferred height, or a fitting stack's total; -1 when none.</summary>
    internal float OwnPreferredHeight()
    {
        var stack = Owner.GetComponent<UiVerticalLayout>();
        if (stack != null && stack.Enabled && stack.FitHeight) return stack.TotalHeight();
        var le = Owner.GetComponent<UiLayoutElement>();
        if (le != null && le.Enabled && le.PreferredHeight >= 0f) return le.PreferredHeight;
        return -1f;
    }

    /// <summary>Maps this element's layout coordinates to drawn canvas coordinates (scale about each pivot).</summary>
    internal void GetTransform(out float sx, out float sy, out float tx, out float ty)
    {
        sx = 1f; sy = 1f; tx = 0f; ty = 0f;
        // Compose from the element up to the canvas: T = T_parent o S_self.
        for (var o = Owner; o != null; o = o.Parent)
        {
            var r = o.GetComponent<UiRect>();
            if (r == null || o.GetComponent<UiCanvas>() != null) break;
            var s = o.LocalScale;
            if (s.X != 1f || s.Y != 1f)
            {
                r.ComputeLayout(out _, out float px, out float py);
                // S about (px, py): x' = s (x - px) + px, applied after what is composed so far.
                tx = s.X * (tx - px) + px;
                ty = s.Y * (ty - py) + py;
                sx *= s.X;
                sy *= s.Y;
            }
        }
    }

    /// <summary>Whether a window pixel lies inside the drawn rectangle.</summary>
    public bool ContainsScreenPoint(Vector2 screenPoint) => ScreenRect.Contains(screenPoint);

    public void SetSizeY(float h) => SizeDelta = new Vector2(SizeDelta.X, h);
    public void SetAnchoredX(float x) => AnchoredPosition = new Vector2(x, AnchoredPosition.Y);
    public void SetAnchoredY(float y) => AnchoredPosition = new Vector2(AnchoredPosition.X, y);
}
