using System.Diagnostics;
using System.Globalization;
using Kestrin.Chess.Platform;

namespace Kestrin.Chess.Desktop.Bench;

/// <summary>
/// Gliding pieces with the quality level changed every <see cref="Block"/> frames through the stored
/// setting, as the settings page changes it, so a machine whose load drifts still gives fair ratios between
/// the levels. The window keeps the multisampling it was opened with, so High here is High without it
/// unless the run started at High. Every 300 frames it prints the mean frame time of each level.
/// </summary>
internal sealed class QualityRatioScenario : BenchScenario
{
    private const int Block = 20;
    /// <summary>Frames after a switch that are not counted (shaders and the shadow map are being remade).</summary>
    private const int Settle = 3;
    private static readonly GraphicsQuality[] Levels = { GraphicsQuality.High, GraphicsQuality.Medium, GraphicsQuality.Low };

    private readonly GlideScenario _glide = new();
    private readonly double[] _sum = new double[Levels.Length];
    private readonly int[] _count = new int[Levels.Length];
    private long _last;
    private int _lastLevel = -1;

    public override string Name => "quality-ratio";
    public override string Description => "gliding pieces; High, Medium and Low in turns of 20 frames";

    public override void Prepare(BenchContext context) => _glide.Prepare(context);

    public override void BeforeFrame(BenchContext context, int frame)
    {
        long now = Stopwatch.GetTimestamp();
        if (_lastLevel >= 0 && (frame - 1) % Block >= Settle)
        {
            _sum[_lastLevel] += Stopwatch.GetElapsedTime(_last, now).TotalMilliseconds;
            _count[_lastLevel]++;
        }
        if (frame > 0 && frame % 300 == 0) Report(frame);
        int level = frame / Block % Levels.Length;
        if (level != _lastLevel) GraphicsQualitySetting.Write(context.Services.Prefs, Levels[level]);
        _lastLevel = level;
        _glide.BeforeFrame(context, frame);
        _last = Stopwatch.GetTimestamp();
    }

    private void Report(int frame)
    {
        var sb = new System.Text.StringBuilder($"  after {frame} frames:");
        for (int i = 0; i < Levels.Length; i++)
            sb.Append(CultureInfo.InvariantCulture, $" {Levels[i]} {_sum[i] / Math.Max(1, _count[i]):0.0} ms");
        Console.WriteLine(sb.ToString());
    }
}
