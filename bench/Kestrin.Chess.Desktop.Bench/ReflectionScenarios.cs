using Kestrin.Chess.Game;

namespace Kestrin.Chess.Desktop.Bench;

/// <summary>
/// The cost of the table's mirror and of the blur behind the pause screens: the main menu over the board
/// with both mirrors switched off, as it ships, and with the 3D view blurred. Compare the mean frame times
/// of the three; the drawing allocations of "reflection-on" must stay zero.
/// </summary>
internal abstract class ReflectionScenario : BenchScenario
{
    protected abstract bool Reflection { get; }
    protected abstract bool Blur { get; }

    public override void Prepare(BenchContext context)
    {
        context.RunFrames(600);
        var mirrors = new List<DiffuseReflection>();
        context.Scene.FindComponents(mirrors);
        if (mirrors.Count == 0) throw new InvalidOperationException("the scene has no mirror");
        foreach (var m in mirrors) m.Enabled = Reflection;
        var camera = context.Scene.MainCamera ?? throw new InvalidOperationException("the scene has no camera");
        camera.BlurBehindUi = Blur;
        // Let the texture and the reflection cameras be made before measuring.
        context.RunFrames(10);
    }
}

internal sealed class ReflectionOffScenario : ReflectionScenario
{
    public override string Name => "reflection-off";
    public override string Description => "main menu over the board, table mirrors switched off";
    protected override bool Reflection => false;
    protected override bool Blur => false;
}

internal sealed class ReflectionOnScenario : ReflectionScenario
{
    public override string Name => "reflection-on";
    public override string Description => "main menu over the board, table mirror on";
    protected override bool Reflection => true;
    protected override bool Blur => false;
}

internal sealed class ReflectionBlurScenario : ReflectionScenario
{
    public override string Name => "reflection-blur";
    public override string Description => "main menu over the board, table mirror on, 3D view blurred";
    protected override bool Reflection => true;
    protected override bool Blur => true;
}
