namespace Kestrin.Chess.Game.Session;

/// <summary>
/// How fast pieces move; stored as "animationSpeed" by these numbers, which therefore stay as they are. Normal is
/// the glide the game always had.
/// </summary>
public enum AnimationSpeed
{
    Slow = 0,
    Normal = 1,
    Fast = 2,
    /// <summary>No glide and no hop: a piece stands on its new square at once.</summary>
    Instant = 3,
}

public static class AnimationSpeeds
{
    public static readonly AnimationSpeed[] All = Enum.GetValues<AnimationSpeed>();

    /// <summary>The glide's time constant is multiplied by this; 0 for no glide.</summary>
    public static float GlideTimeFactor(this AnimationSpeed speed) => speed switch
    {
        AnimationSpeed.Slow => 1.8f,
        AnimationSpeed.Fast => 0.45f,
        AnimationSpeed.Instant => 0f,
        _ => 1f,
    };

    /// <summary>The computer's answer delay is multiplied by this: quicker pieces, a quicker answer.</summary>
    public static float AnswerDelayFactor(this AnimationSpeed speed) => speed switch
    {
        AnimationSpeed.Fast => 0.5f,
        AnimationSpeed.Instant => 0.2f,
        _ => 1f,
    };

    public static string Label(this AnimationSpeed speed) => speed.ToString().ToUpperInvariant();

    /// <summary>A stored value; anything unknown is Normal.</summary>
    public static AnimationSpeed FromStored(int stored) =>
        Array.IndexOf(All, (AnimationSpeed)stored) >= 0 ? (AnimationSpeed)stored : AnimationSpeed.Normal;
}
