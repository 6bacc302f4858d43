using System.Numerics;
using Kestrin.Chess.Platform;

namespace Kestrin.Chess.Platform.Tests;

/// <summary>One interface-wide scale: where elements are drawn and where presses land both follow it.</summary>
public class UiScaleTests
{
    [Theory]
    // window, chosen pixels per unit (0 = fill the window), the scale used
    [InlineData(2560, 1440, 0f, 2f)]
    [InlineData(2560, 1440, 1f, 1f)]
    [InlineData(2560, 1440, 1.5f, 1.5f)]
    [InlineData(2560, 1440, 2f, 2f)]
    [InlineData(1280, 720, 2f, 1f)]        // never larger than the window fits
    [InlineData(640, 360, 1f, 0.5f)]       // a small window shrinks it as Auto does
    public void A_corner_button_is_drawn_and_pressed_at_the_chosen_scale(int width, int height, float chosen, float scale)
    {
        var h = new Harness(width, height);
        h.Services.UiScale = chosen;
        var canvasObject = h.Scene.CreateObject("Canvas");
        var canvas = canvasObject.AddComponent<UiCanvas>();
        canvasObject.AddComponent<UiRect>();
        var o = h.Scene.CreateObject("Back", canvasObject);
        var rect = o.AddComponent<UiRect>();
        // 200 x 60 units, 40 units from the bottom-left corner
        rect.AnchorMin = rect.AnchorMax = rect.Pivot = Vector2.Zero;
        rect.AnchoredPosition = new Vector2(40f, 40f);
        rect.SizeDelta = new Vector2(200f, 60f);
        o.AddComponent<UiImage>();
        int clicks = 0;
        o.AddComponent<UiButton>().Click += () => clicks++;
        h.Frame();

        Assert.Equal(scale, canvas.ScaleFactor, 3);
        var drawn = rect.ScreenRect;
        Assert.Equal((40f * scale, 200f * scale, 60f * scale), (drawn.X, drawn.Width, drawn.Height));
        // a press just inside the button's far corner hits it; one just past it does not (screen y counts up)
        var inside = new Vector2((240f - 2f) * scale, (100f - 2f) * scale);
        var outside = new Vector2((240f + 2f) * scale, (100f - 2f) * scale);
        foreach (var at in new[] { inside, outside })
        {
            h.Frame(fill: i => i.SetPointer(at, held: true, pressed: true, released: false));
            h.Frame(fill: i => i.SetPointer(at, held: false, pressed: false, released: true));
        }
        Assert.Equal(1, clicks);
    }
}
