using System.Runtime;
using System.Runtime.InteropServices;

namespace Kestrin.Chess.Desktop.Host;

/// <summary>
/// Gives back the memory a scene's start leaves behind: generating the room, the pieces, the pictures and the
/// sounds makes tens of megabytes of short-lived arrays, and compiling the shaders fills the native heap,
/// which steady play never touches again. Once the new scene has drawn its first frames, one compacting
/// collection returns the managed part to the system and, on Linux, the C library is asked to hand back the
/// free pages of its heap. It runs once per scene change, never during play. Before the window opens, the C
/// library is told to keep large blocks (pictures, text atlases, render targets) in mappings of their own,
/// so that one freed later (a text atlas no longer used) goes back to the system at once instead of leaving
/// a hole in the heap.
/// </summary>
internal sealed class MemoryTrim
{
    /// <summary>Frames a new scene draws first: by then its meshes, pictures and shaders are uploaded.</summary>
    private const int FramesBeforeTrim = 3;

    private object? _scene;
    private int _framesShown;

    /// <summary>Called after every frame with the scene it drew.</summary>
    public void AfterFrame(object scene)
    {
        if (!ReferenceEquals(scene, _scene))
        {
            _scene = scene;
            _framesShown = 0;
        }
        if (++_framesShown == FramesBeforeTrim) Run();
    }

    public static void Run()
    {
        GCSettings.LargeObjectHeapCompactionMode = GCLargeObjectHeapCompactionMode.CompactOnce;
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            MallocTrim(0);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // A C library without malloc_trim (musl) keeps its pages; nothing else depends on it.
        }
    }

    /// <summary>Blocks from this size up get a mapping of their own (the C library's default, held fixed).</summary>
    private const int LargeBlock = 256 * 1024;
    private const int MmapThresholdOption = -3;

    /// <summary>Called once before the window opens.</summary>
    public static void KeepLargeBlocksMapped()
    {
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            // Fixing the threshold stops the C library from raising it after the first large block is freed,
            // which would put later pictures into the heap.
            Mallopt(MmapThresholdOption, LargeBlock);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Another C library keeps its own policy.
        }
    }

    [DllImport("libc", EntryPoint = "malloc_trim")]
    private static extern int MallocTrim(nuint pad);

    [DllImport("libc", EntryPoint = "mallopt")]
    private static extern int Mallopt(int option, int value);
}
