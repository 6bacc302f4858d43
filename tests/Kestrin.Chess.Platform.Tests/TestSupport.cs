using Kestrin.Chess.Platform;

namespace Kestrin.Chess.Platform.Tests;

/// <summary>A headless scene driven frame by frame, as the host drives it.</summary>
internal sealed class Harness
{
    public Harness(int width = 1280, int height = 720)
    {
        Services = PlatformServices.CreateHeadless(null, width, height);
        Scene = new Scene("test", Services);
    }

    public PlatformServices Services { get; }
    public Scene Scene { get; }
    public InputState Input => Services.Input;

    /// <summary>One frame; <paramref name="fill"/> sets the input after it was cleared.</summary>
    public void Frame(float dt = 1f / 60f, Action<InputState>? fill = null)
    {
        Services.Input.BeginFrame();
        fill?.Invoke(Services.Input);
        Services.AdvanceFrame(dt);
        Scene.Tick();
    }

    public void Frames(int n, float dt = 1f / 60f)
    {
        for (int i = 0; i < n; i++) Frame(dt);
    }
}

internal static class Approx
{
    public static void Equal(Vector3 expected, Vector3 actual, float tol = 1e-4f)
    {
        Assert.True(Vector3.Distance(expected, actual) <= tol, $"expected {expected}, got {actual}");
    }

    public static void Equal(Vector4 expected, Vector4 actual, float tol = 1e-4f)
    {
        Assert.True(Vector4.Distance(expected, actual) <= tol, $"expected {expected}, got {actual}");
    }

    public static void Equal(float expected, float actual, float tol = 1e-4f)
    {
        Assert.True(MathF.Abs(expected - actual) <= tol, $"expected {expected}, got {actual}");
    }

    /// <summary>Two rotations turn vectors the same way (q and -q are the same rotation).</summary>
    public static void SameRotation(Quaternion expected, Quaternion actual, float tol = 1e-4f)
    {
        float dot = MathF.Abs(Quaternion.Dot(Quaternion.Normalize(expected), Quaternion.Normalize(actual)));
        Assert.True(1f - dot <= tol, $"expected {expected}, got {actual}");
    }
}
