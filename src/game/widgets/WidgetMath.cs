namespace Kestrin.Chess.Game.Widgets;

public static class WidgetMath
{
    /// <summary>Rises from 0 to <paramref name="l"/> and back once every 2L of <paramref name="t"/>.</summary>
    public static float Triangle(float t, float l)
    {
        if (l <= 0f) return 0f;
        float m = t % (2f * l);
        if (m < 0f) m += 2f * l;
        return l - MathF.Abs(m - l);
    }
}
