using Kestrin.Chess.Platform;

namespace Kestrin.Chess.Game.Tests.Content;

/// <summary>One generated game scene shared by the content tests that only read it (building one takes a while).</summary>
public sealed class GeneratedScene : IDisposable
{
    public GeneratedScene()
    {
        Services = PlatformServices.CreateHeadless();
        Scene = GameSceneFactory.Create(Services);
    }

    public PlatformServices Services { get; }
    public Scene Scene { get; }

    public void Dispose() => Services.Dispose();
}
