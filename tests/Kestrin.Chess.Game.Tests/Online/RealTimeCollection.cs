namespace Kestrin.Chess.Game.Tests.Online;

/// <summary>
/// Tests that measure wall-clock time (the client's request time-out) run on their own after the others, so a
/// busy machine running the rest in parallel cannot stretch what they measure.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class RealTimeCollection
{
    public const string Name = "real time";
}
