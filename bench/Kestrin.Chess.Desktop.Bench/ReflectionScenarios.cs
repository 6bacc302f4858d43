using System.Diagnostics;
using System.Globalization;
using Kestrin.Chess.Game.Widgets;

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
        Switch(context, Reflection, Blur);
        // Let the texture and the reflection cameras be made before measuring.
        context.RunFrames(10);
    }

    internal static void Switch(BenchContext context, bool reflection, bool blur)
    {
        var mirrors = new List<DiffuseReflection>();
        context.Scene.FindComponents(mirrors);
        if (mirrors.Count == 0) throw new InvalidOperationException("the scene has no mirror");
        foreach (var m in mirrors) m.Enabled = reflection;
        var camera = context.Scene.MainCamera ?? throw new InvalidOperationException("the scene has no camera");
        camera.BlurBehindUi = blur;
    }
}

/// <summary>
/// The three settings of the other reflection scenarios taken in turns of <see cref="Block"/> frames within
/// one run, so a machine whose load drifts (software rendering shares the processors) still gives fair
/// ratios. Every 300 frames it prints the mean frame time of each setting and the ratios. Switching the
/// mirrors remakes their texture and cameras, so this scenario's allocation figure is not the game's.
/// </summary>
internal sealed class ReflectionRatioScenario : BenchScenario
{
    private const int Block = 20;
    /// <summary>Frames after a switch that are not counted (the texture and cameras are being remade).</summary>
    private const int Settle = 3;
    private static readonly (string Name, bool Reflection, bool Blur)[] Settings =
    {
        ("off", false, false), ("mirror", true, false), ("mirror+blur", true, true),
    };

    private readonly double[] _sum = new double[3];
    private readonly int[] _count = new int[3];
    private long _last;
    private int _lastSetting = -1;

    public override string Name => "reflection-ratio";
    public override string Description => "main menu; mirrors off, on, on with blur, in turns of 20 frames";

    public override void Prepare(BenchContext context) => context.RunFrames(600);

    public override void BeforeFrame(BenchContext context, int frame)
    {
        long now = Stopwatch.GetTimestamp();
        // The frame that just ended counts for the setting it ran with, unless it was still settling.
        if (_lastSetting >= 0 && (frame - 1) % Block >= Settle)
        {
            _sum[_lastSetting] += Stopwatch.GetElapsedTime(_last, now).TotalMilliseconds;
            _count[_lastSetting]++;
        }
        if (frame > 0 && frame % 300 == 0) Report(frame);
        int setting = frame / Block % Settings.Length;
        if (setting != _lastSetting)
            ReflectionScenario.Switch(context, Settings[setting].Reflection, Settings[setting].Blur);
        _lastSetting = setting;
        _last = Stopwatch.GetTimestamp();
    }

    private void Report(int frame)
    {
        double off = _sum[0] / Math.Max(1, _count[0]), on = _sum[1] / Math.Max(1, _count[1]), blur = _sum[2] / Math.Max(1, _count[2]);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  after {frame} frames: off {off:0.0} ms, mirror {on:0.0} ms (x{on / off:0.00}), mirror+blur {blur:0.0} ms (x{blur / on:0.00} of mirror)"));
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
