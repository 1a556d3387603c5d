using System.Runtime.InteropServices;

namespace Winery.Desktop.Window;

/// <summary>
/// Asks the X server, on a connection of its own, what the window's creation would need: a
/// display that opens, GLX, and an OpenGL 3.3 core context. Raylib (through GLFW) asks for the same
/// things but does not survive a "no": it goes on drawing with a context it never got and the
/// process dies. Here every step can fail and say why. The libraries are loaded as GLFW loads them,
/// so a missing one is found here too.
/// </summary>
internal sealed unsafe class GlxProbe : IDisposable
{
    private const int GlxRgbaBit = 0x1, GlxWindowBit = 0x1, GlxPbufferBit = 0x4;
    private const int GlxDoubleBuffer = 5, GlxDrawableType = 0x8010, GlxRenderType = 0x8011, GlxRgbaType = 0x8014;
    private const int GlxPbufferHeight = 0x8040, GlxPbufferWidth = 0x8041;
    private const int GlxContextMajor = 0x2091, GlxContextMinor = 0x2092, GlxContextProfileMask = 0x9126, GlxContextCoreProfileBit = 0x1;
    private const uint GlVersion = 0x1F02;
    private const int GlxRendererCoreProfileVersion = 0x818A;
    private const int GlxDontCare = -1;

    /// <summary>The libraries GLFW tries for GLX, in its order.</summary>
    private static readonly string[] GlxLibraries = { "libGLX.so.0", "libGL.so.1", "libGL.so" };

    private static int xErrors;

    private readonly X11 x;
    private IntPtr display;

    private GlxProbe(X11 x, IntPtr display)
    {
        this.x = x;
        this.display = display;
    }

    /// <summary>Why the step failed, in words for the message; the exit code it calls for.</summary>
    internal readonly record struct Failure(string Reason, bool LibraryMissing);

    /// <summary>Opens a connection to <paramref name="displayName"/>, or answers why it cannot.</summary>
    public static GlxProbe? Connect(string displayName, out Failure? failure)
    {
        failure = null;
        if (X11.Load() is not { } x)
        {
            failure = new Failure("the X11 library (libX11.so.6) is not installed", LibraryMissing: true);
            return null;
        }
        // GLFW asks for a thread-safe Xlib; asking first keeps every connection of the process alike.
        x.InitThreads();
        IntPtr name = Marshal.StringToCoTaskMemUTF8(displayName);
        try
        {
            IntPtr display = x.OpenDisplay(name);
            if (display != IntPtr.Zero) return new GlxProbe(x, display);
        }
        finally
        {
            Marshal.FreeCoTaskMem(name);
        }
        failure = new Failure(WhyNoConnection(displayName), LibraryMissing: false);
        return null;
    }

    /// <summary>Why X refused a display name: not a name at all, no server behind it, or a server that said no.</summary>
    internal static string WhyNoConnection(string displayName)
    {
        int colon = displayName.LastIndexOf(':');
        string number = colon < 0 ? "" : displayName[(colon + 1)..].Split('.')[0];
        if (colon < 0 || number.Length == 0 || !number.All(char.IsAsciiDigit))
            return "that is not an X display name (they look like :0 or host:0.0)";
        bool local = colon == 0 || displayName[..colon] is "unix" or "localhost";
        if (local && !File.Exists($"/tmp/.X11-unix/X{number}") && !Directory.Exists($"/tmp/.X11-unix/X{number}"))
            return "no X server is running there";
        return "the X server did not accept the connection (not running, or not letting this user in)";
    }

    /// <summary>Null when a 3.3 core context can be made, else why not.</summary>
    public Failure? CheckOpenGl()
    {
        if (Glx.Load() is not { } glx) return new Failure("the OpenGL library (libGLX.so.0 or libGL.so.1) is not installed", LibraryMissing: true);
        int errorBase, eventBase, major, minor;
        if (glx.QueryExtension(display, &errorBase, &eventBase) == 0) return new Failure("its X server has no OpenGL (no GLX extension)", false);
        if (glx.QueryVersion(display, &major, &minor) == 0 || major < 1 || (major == 1 && minor < 3))
            return new Failure($"its GLX is version {major}.{minor}; 1.3 or newer is needed", false);
        int screen = x.DefaultScreen(display);
        string extensions = Marshal.PtrToStringUTF8(glx.QueryExtensionsString(display, screen)) ?? "";
        if (!HasWord(extensions, "GLX_ARB_create_context") || !HasWord(extensions, "GLX_ARB_create_context_profile"))
            return new Failure("its GLX cannot make OpenGL core contexts (no GLX_ARB_create_context_profile), and 3.3 core is needed", false);
        var createContext = (delegate* unmanaged<IntPtr, IntPtr, IntPtr, int, int*, IntPtr>)GetProc(glx, "glXCreateContextAttribsARB");
        if (createContext == null) return new Failure("its GLX has no glXCreateContextAttribsARB, and OpenGL 3.3 core is needed", false);

        IntPtr config = ChooseConfig(glx, screen, GlxWindowBit);
        if (config == IntPtr.Zero) return new Failure("it offers no double-buffered RGBA framebuffer for a window", false);
        // Mesa tells its newest core version without a context (10 ms of the start on a software
        // renderer, and the same answer: it heeds MESA_GL_VERSION_OVERRIDE too). A "no" still goes
        // the long way below, which words what the machine offers.
        if (MesaCoreVersion(glx, screen, extensions) is { } mesa && (mesa.Major > 3 || (mesa.Major == 3 && mesa.Minor >= 3))) return null;
        int* attributes = stackalloc int[] { GlxContextMajor, 3, GlxContextMinor, 3, GlxContextProfileMask, GlxContextCoreProfileBit, 0 };
        var guard = Guard();
        IntPtr context = createContext(display, config, IntPtr.Zero, 1, attributes);
        bool made = EndGuard(guard) && context != IntPtr.Zero;
        // A context that came with an error is not one to use, but it may still need freeing.
        if (context != IntPtr.Zero) glx.DestroyContext(display, context);
        if (made) return null;
        string offered = OfferedVersion(glx, screen) is { } version ? $"it offers {version}" : "the driver refused a 3.3 core context";
        return new Failure($"its OpenGL is older than 3.3 ({offered})", false);
    }

    /// <summary>The newest OpenGL core version a Mesa driver makes contexts of (GLX_MESA_query_renderer), or null where it cannot be asked.</summary>
    private (int Major, int Minor)? MesaCoreVersion(Glx glx, int screen, string extensions)
    {
        if (!HasWord(extensions, "GLX_MESA_query_renderer")) return null;
        var query = (delegate* unmanaged<IntPtr, int, int, int, uint*, int>)GetProc(glx, "glXQueryRendererIntegerMESA");
        if (query == null) return null;
        uint* version = stackalloc uint[2];
        return query(display, screen, 0, GlxRendererCoreProfileVersion, version) != 0 ? ((int)version[0], (int)version[1]) : null;
    }

    /// <summary>The version an old-style context reports, to name what the machine has; null when that cannot be told.</summary>
    private string? OfferedVersion(Glx glx, int screen)
    {
        var getString = (delegate* unmanaged<uint, IntPtr>)GetProc(glx, "glGetString");
        if (getString == null) return null;
        IntPtr config = ChooseConfig(glx, screen, GlxPbufferBit);
        if (config == IntPtr.Zero) return null;
        IntPtr context = IntPtr.Zero, pbuffer = IntPtr.Zero;
        try
        {
            int* size = stackalloc int[] { GlxPbufferWidth, 1, GlxPbufferHeight, 1, 0 };
            var guard = Guard();
            context = glx.CreateNewContext(display, config, GlxRgbaType, IntPtr.Zero, 1);
            if (context != IntPtr.Zero) pbuffer = glx.CreatePbuffer(display, config, size);
            if (!EndGuard(guard) || pbuffer == IntPtr.Zero) return null;
            guard = Guard();
            bool current = glx.MakeContextCurrent(display, pbuffer, pbuffer, context) != 0;
            if (!EndGuard(guard) || !current) return null;
            string? version = Marshal.PtrToStringUTF8(getString(GlVersion));
            glx.MakeContextCurrent(display, IntPtr.Zero, IntPtr.Zero, IntPtr.Zero);
            return string.IsNullOrWhiteSpace(version) ? null : "OpenGL " + version.Trim();
        }
        finally
        {
            if (pbuffer != IntPtr.Zero) glx.DestroyPbuffer(display, pbuffer);
            if (context != IntPtr.Zero) glx.DestroyContext(display, context);
        }
    }

    /// <summary>The server's best framebuffer configuration for the drawable, or zero. Configurations belong to the connection; only the list is freed.</summary>
    private IntPtr ChooseConfig(Glx glx, int screen, int drawable)
    {
        // A window is drawn double-buffered; a pbuffer (only read from) may be either.
        int* wanted = stackalloc int[] { GlxRenderType, GlxRgbaBit, GlxDrawableType, drawable, GlxDoubleBuffer, drawable == GlxWindowBit ? 1 : GlxDontCare, 0 };
        int count;
        IntPtr configs = glx.ChooseFbConfig(display, screen, wanted, &count);
        if (configs == IntPtr.Zero) return IntPtr.Zero;
        IntPtr first = count > 0 ? Marshal.ReadIntPtr(configs) : IntPtr.Zero;
        x.Free(configs);
        return first;
    }

    private static IntPtr GetProc(Glx glx, string name)
    {
        IntPtr text = Marshal.StringToCoTaskMemUTF8(name);
        try
        {
            return glx.GetProcAddress(text);
        }
        finally
        {
            Marshal.FreeCoTaskMem(text);
        }
    }

    /// <summary>
    /// Starts a stretch of GLX calls that the server may answer with an X error. Xlib's own handler
    /// ends the process on any error; this one only counts it. Pass the answer to <see cref="EndGuard"/>.
    /// </summary>
    private delegate* unmanaged<IntPtr, IntPtr, int> Guard()
    {
        xErrors = 0;
        return x.SetErrorHandler(&CountError);
    }

    /// <summary>Waits for the server's answers, puts the old handler back, and tells whether no error came.</summary>
    private bool EndGuard(delegate* unmanaged<IntPtr, IntPtr, int> previous)
    {
        x.Sync(display, 0);
        x.SetErrorHandler(previous);
        return xErrors == 0;
    }

    [UnmanagedCallersOnly]
    private static int CountError(IntPtr display, IntPtr errorEvent)
    {
        xErrors++;
        return 0;
    }

    private static bool HasWord(string list, string word) => list.Split(' ', StringSplitOptions.RemoveEmptyEntries).Contains(word);

    public void Dispose()
    {
        if (display == IntPtr.Zero) return;
        x.CloseDisplay(display);
        display = IntPtr.Zero;
    }

    /// <summary>The few Xlib calls the probe makes.</summary>
    private sealed class X11
    {
        public delegate* unmanaged<int> InitThreads;
        public delegate* unmanaged<IntPtr, IntPtr> OpenDisplay;
        public delegate* unmanaged<IntPtr, int> CloseDisplay;
        public delegate* unmanaged<IntPtr, int> DefaultScreen;
        public delegate* unmanaged<IntPtr, int, int> Sync;
        public delegate* unmanaged<IntPtr, int> Free;
        public delegate* unmanaged<delegate* unmanaged<IntPtr, IntPtr, int>, delegate* unmanaged<IntPtr, IntPtr, int>> SetErrorHandler;

        public static X11? Load()
        {
            if (!NativeLibrary.TryLoad("libX11.so.6", out IntPtr lib)) return null;
            try
            {
                return new X11
                {
                    InitThreads = (delegate* unmanaged<int>)NativeLibrary.GetExport(lib, "XInitThreads"),
                    OpenDisplay = (delegate* unmanaged<IntPtr, IntPtr>)NativeLibrary.GetExport(lib, "XOpenDisplay"),
                    CloseDisplay = (delegate* unmanaged<IntPtr, int>)NativeLibrary.GetExport(lib, "XCloseDisplay"),
                    DefaultScreen = (delegate* unmanaged<IntPtr, int>)NativeLibrary.GetExport(lib, "XDefaultScreen"),
                    Sync = (delegate* unmanaged<IntPtr, int, int>)NativeLibrary.GetExport(lib, "XSync"),
                    Free = (delegate* unmanaged<IntPtr, int>)NativeLibrary.GetExport(lib, "XFree"),
                    SetErrorHandler = (delegate* unmanaged<delegate* unmanaged<IntPtr, IntPtr, int>, delegate* unmanaged<IntPtr, IntPtr, int>>)NativeLibrary.GetExport(lib, "XSetErrorHandler"),
                };
            }
            catch (EntryPointNotFoundException)
            {
                return null;
            }
        }
    }

    /// <summary>The GLX calls the probe makes, from the first library that has them.</summary>
    private sealed class Glx
    {
        public delegate* unmanaged<IntPtr, int*, int*, int> QueryExtension;
        public delegate* unmanaged<IntPtr, int*, int*, int> QueryVersion;
        public delegate* unmanaged<IntPtr, int, IntPtr> QueryExtensionsString;
        public delegate* unmanaged<IntPtr, int, int*, int*, IntPtr> ChooseFbConfig;
        public delegate* unmanaged<IntPtr, IntPtr, int, IntPtr, int, IntPtr> CreateNewContext;
        public delegate* unmanaged<IntPtr, IntPtr, void> DestroyContext;
        public delegate* unmanaged<IntPtr, IntPtr, int*, IntPtr> CreatePbuffer;
        public delegate* unmanaged<IntPtr, IntPtr, void> DestroyPbuffer;
        public delegate* unmanaged<IntPtr, IntPtr, IntPtr, IntPtr, int> MakeContextCurrent;
        public delegate* unmanaged<IntPtr, IntPtr> GetProcAddress;

        public static Glx? Load()
        {
            foreach (var name in GlxLibraries)
            {
                if (!NativeLibrary.TryLoad(name, out IntPtr lib)) continue;
                try
                {
                    return new Glx
                    {
                        QueryExtension = (delegate* unmanaged<IntPtr, int*, int*, int>)NativeLibrary.GetExport(lib, "glXQueryExtension"),
                        QueryVersion = (delegate* unmanaged<IntPtr, int*, int*, int>)NativeLibrary.GetExport(lib, "glXQueryVersion"),
                        QueryExtensionsString = (delegate* unmanaged<IntPtr, int, IntPtr>)NativeLibrary.GetExport(lib, "glXQueryExtensionsString"),
                        ChooseFbConfig = (delegate* unmanaged<IntPtr, int, int*, int*, IntPtr>)NativeLibrary.GetExport(lib, "glXChooseFBConfig"),
                        CreateNewContext = (delegate* unmanaged<IntPtr, IntPtr, int, IntPtr, int, IntPtr>)NativeLibrary.GetExport(lib, "glXCreateNewContext"),
                        DestroyContext = (delegate* unmanaged<IntPtr, IntPtr, void>)NativeLibrary.GetExport(lib, "glXDestroyContext"),
                        CreatePbuffer = (delegate* unmanaged<IntPtr, IntPtr, int*, IntPtr>)NativeLibrary.GetExport(lib, "glXCreatePbuffer"),
                        DestroyPbuffer = (delegate* unmanaged<IntPtr, IntPtr, void>)NativeLibrary.GetExport(lib, "glXDestroyPbuffer"),
                        MakeContextCurrent = (delegate* unmanaged<IntPtr, IntPtr, IntPtr, IntPtr, int>)NativeLibrary.GetExport(lib, "glXMakeContextCurrent"),
                        GetProcAddress = (delegate* unmanaged<IntPtr, IntPtr>)NativeLibrary.GetExport(lib, "glXGetProcAddressARB"),
                    };
                }
                catch (EntryPointNotFoundException)
                {
                }
            }
            return null;
        }
    }
}
