/*
 * Each test opens the settings twice on one preference folder: first to click through a row, then
 * with new services to show that the last choice outlives a restart. Open brings a fresh scene to
 * the DISPLAY page and returns the wanted button, whose label Caption reads. After each click the
 * scene is ticked once before anything is compared.
 */
using Kestrin.Chess.Game.Tests.Content;
using Kestrin.Chess.Platform;

namespace Kestrin.Chess.Game.Tests.Options;

/// <summary>The graphics quality and interface scale rows of the DISPLAY page: they cycle their choices, stored at once.</summary>
public sealed class GraphicsQualityRowTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test, so each gets its own folder and no choice leaks
    /// from one test into another.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "kestrin-quality-row-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // A folder that was never made or is still in use raises an IOException, which must not
        // fail a test that has passed.
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }

    private static (Scene Scene, UiButton Button) Open(PlatformServices services, string button = "GraphicsQualityBtn")
    {
        var scene = SharedFurnishings.NewGameScene(services);
        services.Loader.SetActive(scene);
        Frames(services, scene, 90);
        // The DISPLAY page of Settings, as a player opens it.
        var ctl = scene.FindComponent<mainScript>()!;
        ctl.goToSettings();
        Frames(services, scene, 60);
        ctl.switchSettingsGroup(1);
        Frames(services, scene, 60);
        var buttons = new List<UiButton>();
        scene.FindComponents(buttons);
        // Single demands exactly one button of that name, so a missing or doubled row fails here.
        return (scene, buttons.Single(b => b.Owner.Name == button));
    }

    private static void Frames(PlatformServices services, Scene scene, int n)
    {
        for (int i = 0; i < n; i++)
        {
            services.Input.BeginFrame();
            services.AdvanceFrame(1f / 60f);
            scene.Tick();
        }
    }

    private static string Caption(UiButton b) => b.Owner.Find("Text")!.GetComponent<UiText>()!.Text;

    [Fact]
    public void EachClickTakesTheNextLevelStoresItAndARestartShowsIt()
    {
        using (var services = PlatformServices.CreateHeadless(_folder))
        {
            var (scene, button) = Open(services);
            Assert.Equal("AUTO", Caption(button));
            var seen = new List<GraphicsQuality>();
            // Four clicks go once round and end at AUTO again, the level a fresh folder starts
            // with.
            for (int i = 0; i < 4; i++)
            {
                Assert.True(button.PerformClick());
                scene.Tick();
                seen.Add(GraphicsQualitySetting.Read(services.Prefs));
            }
            Assert.Equal(new[] { GraphicsQuality.High, GraphicsQuality.Medium, GraphicsQuality.Low, GraphicsQuality.Auto }, seen);
            // One click more leaves HIGH, which differs from the starting level, so the restart
            // below cannot pass on a default.
            Assert.True(button.PerformClick());
            scene.Tick();
            Assert.Equal("HIGH", Caption(button));
        }

        // The first services are disposed before these open the same folder, so the value has to
        // come from what was stored there.
        using (var services = PlatformServices.CreateHeadless(_folder))
        {
            var (scene, button) = Open(services);
            Assert.Equal("HIGH", Caption(button));
            Assert.Equal(GraphicsQuality.High, GraphicsQualitySetting.Read(services.Prefs));
        }
    }

    [Fact]
    public void TheInterfaceScaleRowCyclesItsSizesLaysTheInterfaceOutAtItAndIsKept()
    {
        using (var services = PlatformServices.CreateHeadless(_folder, 2560, 1440))
        {
            var (scene, button) = Open(services, "UiScaleBtn");
            var canvas = scene.FindComponent<UiCanvas>()!;
            // At this window size AUTO and "200 %" both give a factor of 2, so caption and factor
            // are compared as a pair.
            Assert.Equal(("AUTO", 2f), (Caption(button), canvas.ScaleFactor));
            var seen = new List<(string, float)>();
            for (int i = 0; i < 5; i++)
            {
                Assert.True(button.PerformClick());
                scene.Tick();
                seen.Add((Caption(button), canvas.ScaleFactor));
            }
            Assert.Equal(new[] { ("100 %", 1f), ("125 %", 1.25f), ("150 %", 1.5f), ("200 %", 2f), ("AUTO", 2f) }, seen);
            // The sixth click leaves "100 %" with factor 1, not AUTO's 2, so the restart has
            // something other than the default to show.
            Assert.True(button.PerformClick());
            scene.Tick();
        }

        using (var services = PlatformServices.CreateHeadless(_folder, 2560, 1440))
        {
            var (scene, button) = Open(services, "UiScaleBtn");
            Assert.Equal(("100 %", 1f), (Caption(button), scene.FindComponent<UiCanvas>()!.ScaleFactor));
        }
    }
}
