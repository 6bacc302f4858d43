using System.Globalization;
using Kestrin.Chess.Platform;

namespace Kestrin.Chess.Game.Widgets;

// The scene refers to the component by this name.
#pragma warning disable CS8981

/// <summary>
/// Frame-rate display: averages the frame rate over <see cref="updateInterval"/> seconds of game time and
/// shows it with two decimals. While the game clock stands still nothing is counted or shown.
/// </summary>
public sealed class fps : Component
{
    public string prefixForDebug = "";

    public float updateInterval = 0.5f;

    private UiText? text;
    private float timeLeft;
    private float accum;
    private int frames;

    protected override void Awake()
    {
        text = Owner.GetComponent<UiText>() ?? Owner.GetComponentInChildren<UiText>(true);
        timeLeft = updateInterval;
    }

    protected override void Update()
    {
        float dt = Scene.Clock.DeltaTime;
        // A stopped clock would divide by zero; it also means no game time has passed.
        if (dt <= 0f) return;
        timeLeft -= dt;
        accum += Scene.Clock.TimeScale / dt;
        frames++;
        if (timeLeft > 0f) return;
        if (text != null) text.Text = prefixForDebug + "  " + (accum / frames).ToString("f2", CultureInfo.InvariantCulture);
        timeLeft = updateInterval;
        accum = 0f;
        frames = 0;
    }
}
