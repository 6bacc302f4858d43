/*
 * Checks how a graphics level is settled from a chosen level, the driver's renderer string and
 * what an earlier run stored. Resolve is tested with a renderer name given by the driver, Expect
 * with the name remembered from the last run, and the remaining tests write through a
 * PreferenceStore and read back through another one. Tests that touch the disk share only the
 * folder path of their own test instance.
 */
using Kestrin.Chess.Platform;

namespace Kestrin.Chess.Platform.Tests.Rendering;

public sealed class GraphicsQualityTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so the Guid gives each case its
    /// own folder and parallel runs can't see each other's preferences.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "kestrin-quality-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Cases that never write leave no folder behind; the DirectoryNotFoundException this
        // raises is an IOException, so it is swallowed here too.
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }

    // Renderer strings as drivers report them.
    public static TheoryData<string?, GraphicsQuality> AutoByRenderer => new()
    {
        { "llvmpipe (LLVM 15.0.6, 256 bits)", GraphicsQualitySetting.SoftwareLevel },
        { "softpipe", GraphicsQualitySetting.SoftwareLevel },
        { "Google SwiftShader", GraphicsQualitySetting.SoftwareLevel },
        { "ANGLE (Google, Vulkan 1.3.0 (SwiftShader Device (Subzero)), SwiftShader driver)", GraphicsQualitySetting.SoftwareLevel },
        { "Mesa X11 Software Rasterizer", GraphicsQualitySetting.SoftwareLevel },
        { "AMD Radeon RX 6600 (radeonsi, navi23, LLVM 15.0.6, DRM 3.49)", GraphicsQuality.High },
        { "Mesa Intel(R) UHD Graphics 620 (KBL GT2)", GraphicsQuality.High },
        { "NVIDIA GeForce RTX 3060/PCIe/SSE2", GraphicsQuality.High },
        { "Apple M1", GraphicsQuality.High },
        { "", GraphicsQuality.High },
        { null, GraphicsQuality.High },
    };

    /// <summary>
    /// The Radeon row mentions LLVM yet expects High, so matching on "LLVM" alone would break it.
    /// An empty or null name also counts as hardware.
    /// </summary>
    [Theory]
    [MemberData(nameof(AutoByRenderer))]
    public void AutoPicksTheLevelFromTheRendererName(string? renderer, GraphicsQuality expected)
    {
        Assert.Equal(expected, GraphicsQualitySetting.Resolve(GraphicsQuality.Auto, renderer));
    }

    [Theory]
    [InlineData(GraphicsQuality.High)]
    [InlineData(GraphicsQuality.Medium)]
    [InlineData(GraphicsQuality.Low)]
    public void AChosenLevelHoldsOnAnyRenderer(GraphicsQuality chosen)
    {
        Assert.Equal(chosen, GraphicsQualitySetting.Resolve(chosen, "llvmpipe (LLVM 15.0.6, 256 bits)"));
        Assert.Equal(chosen, GraphicsQualitySetting.Resolve(chosen, "NVIDIA GeForce RTX 3060/PCIe/SSE2"));
    }

    /// <summary>
    /// A null name means something different here than in Resolve: with no renderer known yet, Auto
    /// expects the software level, while Resolve gives High for null.
    /// </summary>
    [Fact]
    public void BeforeTheWindowExistsAutoExpectsTheLastRunsRendererOrTheSoftwareLevel()
    {
        Assert.Equal(GraphicsQualitySetting.SoftwareLevel, GraphicsQualitySetting.Expect(GraphicsQuality.Auto, null));
        Assert.Equal(GraphicsQuality.High, GraphicsQualitySetting.Expect(GraphicsQuality.Auto, "NVIDIA GeForce RTX 3060/PCIe/SSE2"));
        Assert.Equal(GraphicsQualitySetting.SoftwareLevel, GraphicsQualitySetting.Expect(GraphicsQuality.Auto, "llvmpipe (LLVM 15.0.6, 256 bits)"));
        Assert.Equal(GraphicsQuality.High, GraphicsQualitySetting.Expect(GraphicsQuality.High, null));
    }

    [Fact]
    public void TheRendererSeenIsRememberedAcrossARestart()
    {
        var prefs = new PreferenceStore(_folder);
        Assert.Null(GraphicsQualitySetting.LastRenderer(prefs));
        GraphicsQualitySetting.RememberRenderer(prefs, "Mesa Intel(R) UHD Graphics 620 (KBL GT2)");
        // A driver that gives no name leaves the last one standing.
        GraphicsQualitySetting.RememberRenderer(prefs, null);
        // A second store on the same folder plays the restarted program. No save call comes
        // between, so RememberRenderer itself has to make the value visible to it.
        Assert.Equal("Mesa Intel(R) UHD Graphics 620 (KBL GT2)", GraphicsQualitySetting.LastRenderer(new PreferenceStore(_folder)));
    }

    [Theory]
    [InlineData(GraphicsQuality.Auto)]
    [InlineData(GraphicsQuality.High)]
    [InlineData(GraphicsQuality.Medium)]
    [InlineData(GraphicsQuality.Low)]
    public void AStoredLevelSurvivesARestart(GraphicsQuality level)
    {
        GraphicsQualitySetting.Write(new PreferenceStore(_folder), level);
        Assert.Equal(level, GraphicsQualitySetting.Read(new PreferenceStore(_folder)));
    }

    /// <summary>
    /// Numbers that match no level, below or above the range, must fall back to Auto instead of
    /// being cast to an undefined enum value.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(4)]
    [InlineData(99)]
    public void AnUnknownStoredValueReadsAsAuto(int stored)
    {
        var prefs = new PreferenceStore();
        prefs.SetInt(GraphicsQualitySetting.PreferenceKey, stored);
        Assert.Equal(GraphicsQuality.Auto, GraphicsQualitySetting.Read(prefs));
        // A store without the key gives the same answer as one with a bad value.
        Assert.Equal(GraphicsQuality.Auto, GraphicsQualitySetting.Read(new PreferenceStore()));
    }
}
