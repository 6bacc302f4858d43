using Kestrin.Chess.Platform;

namespace Kestrin.Chess.Game.Tests.Content;

/// <summary>One game scene for the content tests of a class, which only read it.</summary>
public sealed class GeneratedScene : IDisposable
{
    public GeneratedScene()
    {
        Services = PlatformServices.CreateHeadless();
        Scene = SharedFurnishings.NewGameScene(Services);
    }

    public PlatformServices Services { get; }
    public Scene Scene { get; }

    public void Dispose() => Services.Dispose();
}
