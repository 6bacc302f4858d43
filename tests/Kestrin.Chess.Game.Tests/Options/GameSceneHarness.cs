/*
 * Builds the game scene and leaves its clock in the test's hands. The constructor activates the
 * scene and runs 90 frames, 1.5 s of game time, before it looks up the controller. Each frame
 * begins input, then advances the services, then ticks the scene.
 */
using Kestrin.Chess.Game.Tests.Content;
using Kestrin.Chess.Platform;

namespace Kestrin.Chess.Game.Tests.Options;

/// <summary>The real game scene with its generated content, headless, stepped at 1/60 s.</summary>
internal sealed class GameSceneHarness : IDisposable
{
    public GameSceneHarness()
    {
        Services = PlatformServices.CreateHeadless();
        Scene = SharedFurnishings.NewGameScene(Services);
        Services.Loader.SetActive(Scene);
        Frames(90);
        Ctl = Scene.FindComponent<mainScript>() ?? throw new InvalidOperationException("no controller");
    }

    public PlatformServices Services { get; }
    public Scene Scene { get; }
    public mainScript Ctl { get; }

    public void Frames(int n)
    {
        for (int i = 0; i < n; i++)
        {
            Services.Input.BeginFrame();
            Services.AdvanceFrame(1f / 60f);
            Scene.Tick();
        }
    }

    /// <summary>
    /// Throws on a missing path, so a renamed object fails by name.
    /// </summary>
    public SceneObject Find(string path) => Scene.Find(path) ?? throw new InvalidOperationException("missing " + path);

    public void Dispose() => Services.Dispose();
}
