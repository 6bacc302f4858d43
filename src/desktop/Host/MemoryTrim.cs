using System.Runtime;
using System.Runtime.InteropServices;

namespace Kestrin.Chess.Desktop.Host;

/// <summary>
/// Gives back the memory a scene's start leaves behind: generating the room, the pieces, the pictures and the
/// sounds makes tens of megabytes of short-lived arrays, and compiling the shaders fills the native heap,
/// which steady play never touches again. Once the new scene has drawn its first frames, one compacting
/// collection returns the managed part to the system and, on Linux, the C library is asked to hand back the
/// free pages of its heap. It runs once per scene change, never during play.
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

    [DllImport("libc", EntryPoint = "malloc_trim")]
    private static extern int MallocTrim(nuint pad);
}
