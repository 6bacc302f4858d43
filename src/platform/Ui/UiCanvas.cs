namespace Kestrin.Chess.Platform;

/// <summary>
/// The root of an interface tree. Layout happens on a reference canvas (1280 x 720 by default) scaled to
/// the window by matching width and height equally: scale = exp((ln(w / 1280) + ln(h / 720)) / 2).
/// </summary>
public sealed class UiCanvas : Component
{
    public float ReferenceWidth { get; set; } = 1280f;
    public float ReferenceHeight { get; set; } = 720f;
    /// <summary>0 = match width, 1 = match height, 0.5 = both equally.</summary>
    public float MatchWidthOrHeight { get; set; } = 0.5f;
    /// <summary>Canvases with a larger order draw on top and are hit first.</summary>
    public int SortOrder { get; set; }

    public int ScreenWidth => Math.Max(1, Services.App.ScreenWidth);
    public int ScreenHeight => Math.Max(1, Services.App.ScreenHeight);

    /// <summary>
    /// Pixels per canvas unit: the scale at which the reference layout fills the window, or the player's
    /// interface scale (<see cref="PlatformServices.UiScale"/>) where that is smaller; never larger, so
    /// nothing laid out for the reference size falls outside the window.
    /// </summary>
    public float ScaleFactor
    {
        get
        {
            float lw = MathF.Log(ScreenWidth / ReferenceWidth);
            float lh = MathF.Log(ScreenHeight / ReferenceHeight);
            float fill = MathF.Exp(lw + (lh - lw) * MatchWidthOrHeight);
            float chosen = Services.UiScale;
            return chosen > 0f ? MathF.Min(chosen, fill) : fill;
        }
    }

    /// <summary>The whole canvas in canvas units (the window size divided by the scale factor).</summary>
    public UiRectangle Rect
    {
        get
        {
            float s = ScaleFactor;
            return new UiRectangle(0f, 0f, ScreenWidth / s, ScreenHeight / s);
        }
    }
}
