using System.Runtime.InteropServices;

namespace Kestrin.Chess.Desktop.Host;

/// <summary>
/// Decides, before the window is made, whether it can be: raylib's window code crashes the process when
/// there is no display or when the driver refuses the OpenGL 3.3 core context it asks for, so on Linux the
/// same request is tried first through Xlib and GLX, and a refusal becomes one line a person can act on.
/// (This raylib build draws through X11 only; a Wayland desktop offers it through Xwayland's DISPLAY.)
/// </summary>
internal static unsafe class WindowCheck
{
    public const string NoDisplay = "no display: set DISPLAY or run under xvfb-run";

    /// <summary>Why no window can be opened here, or null when it can (or when this platform cannot tell beforehand).</summary>
    public static string? WhyNot()
    {
        if (!OperatingSystem.IsLinux()) return null;
        string display = Environment.GetEnvironmentVariable("DISPLAY") ?? "";
        if (display.Length == 0) return NoDisplay;
        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11)) return "no display: the X11 library (libX11.so.6) is not installed";
        if (!NativeLibrary.TryLoad("libGL.so.1", out var gl)) return "OpenGL 3.3 is needed; no OpenGL library (libGL.so.1) is installed";
        try
        {
            return new Probe(x11, gl).Run(display);
        }
        catch (EntryPointNotFoundException)
        {
            return null; // an unusual library: let the window code try for itself
        }
    }

    [UnmanagedCallersOnly]
    private static int IgnoreXError(nint display, nint error) => 0;

    /// <summary>The Xlib and GLX calls of the check, looked up in the libraries the window will use.</summary>
    private sealed class Probe(nint x11, nint gl)
    {
        private const int GlxRenderType = 0x8011, GlxRgbaBit = 0x1, GlxDrawableType = 0x8010, GlxWindowBit = 0x1, GlxPbufferBit = 0x4;
        private const int GlxRgbaType = 0x8014, GlxPbufferWidth = 0x8041, GlxPbufferHeight = 0x8040;
        private const int ContextMajor = 0x2091, ContextMinor = 0x2092, ContextProfileMask = 0x9126, CoreProfileBit = 0x1;
        private const uint GlVersion = 0x1F02, GlRenderer = 0x1F01;

        private readonly delegate* unmanaged<byte*, nint> openDisplay = (delegate* unmanaged<byte*, nint>)Export(x11, "XOpenDisplay");
        private readonly delegate* unmanaged<nint, int> closeDisplay = (delegate* unmanaged<nint, int>)Export(x11, "XCloseDisplay");
        private readonly delegate* unmanaged<nint, int> defaultScreen = (delegate* unmanaged<nint, int>)Export(x11, "XDefaultScreen");
        private readonly delegate* unmanaged<nint, int, int> sync = (delegate* unmanaged<nint, int, int>)Export(x11, "XSync");
        private readonly delegate* unmanaged<nint, int> xFree = (delegate* unmanaged<nint, int>)Export(x11, "XFree");
        private readonly delegate* unmanaged<nint, nint> setErrorHandler = (delegate* unmanaged<nint, nint>)Export(x11, "XSetErrorHandler");
        private readonly delegate* unmanaged<nint, int, int*, int*, nint*> chooseConfig = (delegate* unmanaged<nint, int, int*, int*, nint*>)Export(gl, "glXChooseFBConfig");
        private readonly delegate* unmanaged<byte*, nint> getProcAddress = (delegate* unmanaged<byte*, nint>)Export(gl, "glXGetProcAddressARB");
        private readonly delegate* unmanaged<nint, nint, int, nint, int, nint> createNewContext = (delegate* unmanaged<nint, nint, int, nint, int, nint>)Export(gl, "glXCreateNewContext");
        private readonly delegate* unmanaged<nint, nint, void> destroyContext = (delegate* unmanaged<nint, nint, void>)Export(gl, "glXDestroyContext");
        private readonly delegate* unmanaged<nint, nint, int*, nuint> createPbuffer = (delegate* unmanaged<nint, nint, int*, nuint>)Export(gl, "glXCreatePbuffer");
        private readonly delegate* unmanaged<nint, nuint, void> destroyPbuffer = (delegate* unmanaged<nint, nuint, void>)Export(gl, "glXDestroyPbuffer");
        private readonly delegate* unmanaged<nint, nuint, nuint, nint, int> makeCurrent = (delegate* unmanaged<nint, nuint, nuint, nint, int>)Export(gl, "glXMakeContextCurrent");
        private readonly delegate* unmanaged<uint, byte*> getString = (delegate* unmanaged<uint, byte*>)Export(gl, "glGetString");

        private static nint Export(nint library, string name) => NativeLibrary.GetExport(library, name);

        public string? Run(string displayName)
        {
            nint display = openDisplay(null);
            if (display == 0) return $"no display: cannot connect to DISPLAY={displayName}; set DISPLAY or run under xvfb-run";
            nint previous = setErrorHandler((nint)(delegate* unmanaged<nint, nint, int>)&IgnoreXError);
            try
            {
                nint config = ChooseConfig(display);
                if (config == 0) return "OpenGL 3.3 is needed; this display offers no OpenGL configuration at all";
                if (CoreContextWorks(display, config)) return null;
                var (version, renderer) = Offered(display, config);
                return $"OpenGL 3.3 is needed; this machine offers {version} (renderer {renderer})";
            }
            finally
            {
                sync(display, 0);
                setErrorHandler(previous);
                closeDisplay(display);
            }
        }

        private nint ChooseConfig(nint display)
        {
            int* attributes = stackalloc int[] { GlxRenderType, GlxRgbaBit, GlxDrawableType, GlxWindowBit | GlxPbufferBit, 0 };
            int count = 0;
            nint* configs = chooseConfig(display, defaultScreen(display), attributes, &count);
            if (configs == null) return 0;
            nint first = count > 0 ? configs[0] : 0;
            xFree((nint)configs);
            return first;
        }

        /// <summary>The context the window asks for: OpenGL 3.3, core profile.</summary>
        private bool CoreContextWorks(nint display, nint config)
        {
            nint create;
            fixed (byte* name = "glXCreateContextAttribsARB\0"u8) create = getProcAddress(name);
            if (create == 0) return false;
            int* attributes = stackalloc int[] { ContextMajor, 3, ContextMinor, 3, ContextProfileMask, CoreProfileBit, 0 };
            nint context = ((delegate* unmanaged<nint, nint, nint, int, int*, nint>)create)(display, config, 0, 1, attributes);
            sync(display, 0);
            if (context == 0) return false;
            destroyContext(display, context);
            return true;
        }

        /// <summary>The version and renderer of the context the driver does give, for the message.</summary>
        private (string Version, string Renderer) Offered(nint display, nint config)
        {
            nint context = createNewContext(display, config, GlxRgbaType, 0, 1);
            sync(display, 0);
            if (context == 0) return ("no OpenGL context", "unknown");
            int* size = stackalloc int[] { GlxPbufferWidth, 1, GlxPbufferHeight, 1, 0 };
            nuint surface = createPbuffer(display, config, size);
            try
            {
                if (surface == 0 || makeCurrent(display, surface, surface, context) == 0) return ("an older OpenGL", "unknown");
                // "2.1 Mesa 22.3.6": the number first, the vendor's words after it
                string version = Text(getString(GlVersion))?.Split(' ')[0] ?? "an older OpenGL";
                string renderer = Text(getString(GlRenderer)) ?? "unknown";
                makeCurrent(display, 0, 0, 0);
                return (version, renderer);
            }
            finally
            {
                if (surface != 0) destroyPbuffer(display, surface);
                destroyContext(display, context);
            }
        }

        private static string? Text(byte* s) => s == null ? null : Marshal.PtrToStringUTF8((nint)s);
    }
}
