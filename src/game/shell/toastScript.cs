using Kestrin.Chess.Platform;

namespace Kestrin.Chess.Game.Shell;

/// <summary>
/// A short confirmation over every screen ("Game copied as PGN."): shown at once, faded out after its time in
/// real time, so it also shows over the pause screen, where the game clock stands still.
/// </summary>
public sealed class toastScript : Component
{
    const float FadeSeconds = 0.3f;

    UiText? text;
    UiGroupOpacity? group;
    float left;

    public string shownText => left > 0f ? text?.Text ?? "" : "";

    protected override void Awake()
    {
        text = Owner.GetComponentInChildren<UiText>(true);
        group = Owner.GetComponent<UiGroupOpacity>();
        if (group != null) group.Alpha = 0f;
    }

    public void show(string message, float seconds)
    {
        if (text != null) text.Text = message;
        left = seconds;
        if (group != null) group.Alpha = 1f;
    }

    protected override void Update()
    {
        if (left <= 0f) return;
        left -= Scene.Clock.RealDeltaTime;
        if (group != null) group.Alpha = Math.Clamp(left / FadeSeconds, 0f, 1f);
    }
}
