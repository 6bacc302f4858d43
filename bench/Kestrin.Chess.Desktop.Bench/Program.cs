using System.Diagnostics;
using System.Globalization;
using Kestrin.Chess.Desktop;
using Kestrin.Chess.Desktop.Bench;
using Kestrin.Chess.Desktop.Host;
using Kestrin.Chess.Platform;

// Frame time and allocations of the game in the real window, one fresh game scene per scenario.
// usage: Kestrin.Chess.Desktop.Bench [--frames N] [--scenario NAME[,NAME...]] [--quality auto|high|medium|low] [--threads N]
//        [--render-scale S] [--size WxH] [--no-ui] [--census] [--memory] [--screenshots DIR]
// --render-scale S draws the 3D view at S (0.25-1) of the window on each side, stretched under the interface.
// --memory prints where the resident memory goes, by kind, after each scenario.
// --no-ui leaves the interface out of every frame (its cost is the difference).
// --threads N gives Mesa's llvmpipe N rasterizer threads (LP_NUM_THREADS), to stand for a machine with N cores;
// 0 draws on the calling thread, so the processor time a frame is the drawing work alone, without helper threads
// waiting for their share: the steadiest figure for comparing two builds on a busy machine.
// Run under Xvfb without a display: xvfb-run -a -s "-screen 0 1920x1080x24" dotnet run -c Release --project bench/Kestrin.Chess.Desktop.Bench
int frames = 600;
string? only = null, shots = null, threads = null;
float? renderScale = null;
var quality = GraphicsQuality.Auto;
bool census = false, memory = false, interfaceShown = true;
string size = "1280x720";
if (args is ["--renderer-only"])
{
    // The child run below: the renderer name this machine's window gets.
    using var probe = new WindowBackend(320, 180, fixedStep: true, GraphicsQuality.Low);
    Console.WriteLine(probe.RendererName);
    return 0;
}
for (int i = 0; i < args.Length; i += 2)
{
    if (args[i] == "--census") { census = true; i--; continue; }
    if (args[i] == "--memory") { memory = true; i--; continue; }
    if (args[i] == "--no-ui") { interfaceShown = false; i--; continue; }
    if (i + 1 >= args.Length) { Console.Error.WriteLine($"{args[i]} needs a value"); return 2; }
    switch (args[i])
    {
        case "--frames": frames = int.Parse(args[i + 1], CultureInfo.InvariantCulture); break;
        case "--scenario": only = args[i + 1]; break;
        case "--size": size = args[i + 1]; break;
        case "--screenshots": shots = args[i + 1]; break;
        case "--render-scale":
            if (!float.TryParse(args[i + 1], NumberStyles.Float, CultureInfo.InvariantCulture, out float sc) || sc < 0.25f || sc > 1f) { Console.Error.WriteLine($"--render-scale needs a number from 0.25 to 1, got {args[i + 1]}"); return 2; }
            renderScale = sc;
            break;
        case "--threads":
            if (!int.TryParse(args[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out _)) { Console.Error.WriteLine($"--threads needs a number, got {args[i + 1]}"); return 2; }
            threads = args[i + 1];
            break;
        case "--quality":
            if (!Enum.TryParse(args[i + 1], ignoreCase: true, out quality)) { Console.Error.WriteLine($"unknown quality {args[i + 1]}"); return 2; }
            break;
        default: Console.Error.WriteLine($"unknown argument {args[i]}"); return 2;
    }
}

var scenarios = typeof(BenchScenario).Assembly.GetTypes()
    .Where(t => !t.IsAbstract && typeof(BenchScenario).IsAssignableFrom(t))
    .Select(t => (BenchScenario)Activator.CreateInstance(t)!)
    .Where(s => only == null || only.Split(',').Contains(s.Name, StringComparer.OrdinalIgnoreCase))
    .OrderBy(s => s.Name, StringComparer.Ordinal)
    .ToList();
if (scenarios.Count == 0)
{
    Console.Error.WriteLine("no such scenario");
    return 2;
}

// The driver reads its thread count when the window's context is made.
if (threads != null && !NativeEnvironment.Set("LP_NUM_THREADS", threads))
{
    Console.Error.WriteLine("--threads: could not set LP_NUM_THREADS on this system");
    return 2;
}
threads = Environment.GetEnvironmentVariable("LP_NUM_THREADS");

// The window opens as for a returning player, whose multisampling follows the renderer of the last run;
// a short child run finds that renderer.
string? renderer = RendererOfThisMachine();
var options = Options.Parse(new[] { "--fixed-step", "--size", size }, out string? sizeError);
if (options == null) { Console.Error.WriteLine(sizeError); return 2; }
using var window = new WindowBackend(options.Width, options.Height, fixedStep: true, quality, renderer);
window.DrawInterface = interfaceShown;
if (renderScale is { } scale) window.RenderScale = scale;
var backend = new MeasuredBackend(window);
Console.WriteLine($"window {window.Width}x{window.Height} on \"{window.RendererName}\", quality {quality} -> {window.Level}, " +
    $"multisampling {(window.Multisampling ? "4x" : "off")}, shadows {(window.SceneRenderer.ShadowsAvailable ? "on" : "off")}, " +
    $"llvmpipe threads {threads ?? "one per core"}, interface {(interfaceShown ? "drawn" : "left out")}, " +
    $"3D view scale {window.RenderScale.ToString(CultureInfo.InvariantCulture)}, {frames} measured frames per scenario");

foreach (var scenario in scenarios)
{
    string prefs = Path.Combine(Path.GetTempPath(), "kestrin-bench-" + Guid.NewGuid().ToString("N"));
    var log = new DebugLog();
    var store = new PreferenceStore(prefs, log);
    GraphicsQualitySetting.Write(store, quality);
    using var services = Launcher.CreateWindowServices(window, options, store, new NullAudioOutput(), log);
    long buildStart = Stopwatch.GetTimestamp();
    var loop = new GameLoop(backend, options, services, Launcher.CreateScene, null);
    double buildMs = Stopwatch.GetElapsedTime(buildStart).TotalMilliseconds;
    var context = new BenchContext(loop);
    try
    {
        scenario.Prepare(context);
    }
    catch (InvalidOperationException e)
    {
        Console.WriteLine($"{scenario.Name}: could not prepare: {e.Message}");
        continue;
    }

    if (census) Census.Print(context.Scene);
    GC.Collect();
    GC.WaitForPendingFinalizers();
    int gcBefore = GC.CollectionCount(0);
    var stats = new FrameStats(frames);
    // Processor time of all threads (llvmpipe draws on many): steadier than the wall clock on a busy machine.
    var cpuBefore = Process.GetCurrentProcess().TotalProcessorTime;
    long wallBefore = Stopwatch.GetTimestamp();
    for (int f = 0; f < frames; f++)
    {
        scenario.BeforeFrame(context, f);
        if (shots != null && f == frames - 1) loop.RequestScreenshot(Path.Combine(shots, scenario.Name + ".png"));
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        long start = Stopwatch.GetTimestamp();
        if (loop.Step() != null) break;
        double ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        long allocated = GC.GetAllocatedBytesForCurrentThread() - bytes;
        if (scenario.StillMeasuring(context)) stats.Add(ms, allocated, backend.LastRenderMs, backend.LastRenderBytes, window.SceneRenderer.LastFrame);
    }
    double cpuMs = (Process.GetCurrentProcess().TotalProcessorTime - cpuBefore).TotalMilliseconds;
    double wallMs = Stopwatch.GetElapsedTime(wallBefore).TotalMilliseconds;
    Console.WriteLine($"{scenario.Name} ({scenario.Description}; scene built in {buildMs:0} ms):");
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
        $"  processor time {cpuMs / frames:0.0} ms a frame over all threads ({cpuMs / wallMs:0.0} cores busy on average)"));
    Console.WriteLine($"  {stats.Summary()}; {GC.CollectionCount(0) - gcBefore} collections");
    Console.WriteLine($"  {stats.Passes()}");
    if (memory) MemoryCensus.Print(context.Scene, window);
    try { Directory.Delete(prefs, recursive: true); } catch (IOException) { }
}
return 0;

static string? RendererOfThisMachine()
{
    var start = new ProcessStartInfo(Environment.ProcessPath!, "--renderer-only") { RedirectStandardOutput = true, RedirectStandardError = true };
    using var child = Process.Start(start);
    if (child == null) return null;
    child.StandardError.ReadToEndAsync();
    string name = child.StandardOutput.ReadToEnd().Trim();
    child.WaitForExit();
    return child.ExitCode == 0 && name.Length > 0 ? name : null;
}
