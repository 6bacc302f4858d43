using Kestrin.Chess.Platform;

namespace Kestrin.Chess.Game.Shell;

/// <summary>
/// Keeps the whole 1280 x 720 layout on screen at any window shape: the canvas matches the window's
/// height when the window is wider than the layout and its width when it is narrower, so the extra room
/// always goes to the edges and nothing is cut off.
/// </summary>
public sealed class CanvasFit : Component
{
    private UiCanvas? canvas;

    protected override void Awake()
    {
        canvas = Owner.GetComponent<UiCanvas>();
        fit();
    }

    protected override void Update() => fit();

    private void fit()
    {
        if (canvas == null) return;
        bool wider = canvas.ScreenWidth * canvas.ReferenceHeight >= canvas.ScreenHeight * canvas.ReferenceWidth;
        canvas.MatchWidthOrHeight = wider ? 1f : 0f;
    }
}
