using System.Runtime.InteropServices;

namespace Shredline.Platform;

/// <summary>
/// Checks, before raylib opens its window, that the X display can give an OpenGL 3.3 core context. raylib's
/// window code does not survive a failed context creation, so without this check a machine with an old or
/// missing driver would crash instead of saying what is wrong.
/// </summary>
internal static unsafe class GlProbe
{
    private const int GlxRenderType = 0x8011;
    private const int GlxRgbaBit = 0x1;
    private const int GlxDrawableType = 0x8010;
    private const int GlxWindowBit = 0x1;
    private const int GlxDoubleBuffer = 5;
    private const int GlxContextMajor = 0x2091;
    private const int GlxContextMinor = 0x2092;
    private const int GlxContextProfileMask = 0x9126;
    private const int GlxContextCoreProfileBit = 0x1;

    [ThreadStatic]
    private static bool errorSeen;

    private const uint GlRenderer = 0x1F01;

    /// <summary>Renderer names of OpenGL drivers that draw on the CPU.</summary>
    private static readonly string[] SoftwareRenderers = ["llvmpipe", "softpipe", "swrast", "software rasterizer", "swiftshader", "gdi generic", "microsoft basic render"];

    /// <summary>Whether an OpenGL renderer string names a software renderer (Mesa's llvmpipe and the like).</summary>
    public static bool IsSoftwareRenderer(string renderer)
    {
        foreach (string name in SoftwareRenderers)
        {
            if (renderer.Contains(name, StringComparison.OrdinalIgnoreCase))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// True when an X11 display can create an OpenGL 3.3 core context (or when the check does not apply,
    /// as on Wayland, Windows and macOS). Otherwise false with a message for the user. The renderer's name
    /// comes back when the probe could read it, else empty.
    /// </summary>
    public static bool CanCreateContext(out string error, out string renderer)
    {
        error = string.Empty;
        renderer = string.Empty;
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            return true;
        }

        if (!NativeLibrary.TryLoad("libX11.so.6", out IntPtr x11))
        {
            error = "the X11 client library (libX11.so.6) is not installed";
            return false;
        }

        if (!NativeLibrary.TryLoad("libGL.so.1", out IntPtr gl))
        {
            error = "no OpenGL library (libGL.so.1): install a graphics driver, or Mesa (libgl1, libglx-mesa0, libgl1-mesa-dri)";
            return false;
        }

        try
        {
            return Probe(x11, gl, out error, out renderer);
        }
        catch (EntryPointNotFoundException e)
        {
            error = "the OpenGL library lacks GLX (" + e.Message + ")";
            return false;
        }
    }

    private static bool Probe(IntPtr x11, IntPtr gl, out string error, out string renderer)
    {
        renderer = string.Empty;
        var openDisplay = (delegate* unmanaged[Cdecl]<byte*, IntPtr>)NativeLibrary.GetExport(x11, "XOpenDisplay");
        var closeDisplay = (delegate* unmanaged[Cdecl]<IntPtr, int>)NativeLibrary.GetExport(x11, "XCloseDisplay");
        var defaultScreen = (delegate* unmanaged[Cdecl]<IntPtr, int>)NativeLibrary.GetExport(x11, "XDefaultScreen");
        var sync = (delegate* unmanaged[Cdecl]<IntPtr, int, int>)NativeLibrary.GetExport(x11, "XSync");
        var setErrorHandler = (delegate* unmanaged[Cdecl]<IntPtr, IntPtr>)NativeLibrary.GetExport(x11, "XSetErrorHandler");
        var free = (delegate* unmanaged[Cdecl]<IntPtr, int>)NativeLibrary.GetExport(x11, "XFree");
        var chooseConfig = (delegate* unmanaged[Cdecl]<IntPtr, int, int*, int*, IntPtr*>)NativeLibrary.GetExport(gl, "glXChooseFBConfig");
        var getProc = (delegate* unmanaged[Cdecl]<byte*, IntPtr>)NativeLibrary.GetExport(gl, "glXGetProcAddressARB");
        var destroyContext = (delegate* unmanaged[Cdecl]<IntPtr, IntPtr, void>)NativeLibrary.GetExport(gl, "glXDestroyContext");

        IntPtr display = openDisplay(null);
        if (display == IntPtr.Zero)
        {
            error = $"cannot connect to the X display '{Environment.GetEnvironmentVariable("DISPLAY")}'";
            return false;
        }

        errorSeen = false;
        IntPtr previous = setErrorHandler((IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, IntPtr, int>)&OnXError);
        try
        {
            int* fbAttributes = stackalloc int[] { GlxRenderType, GlxRgbaBit, GlxDrawableType, GlxWindowBit, GlxDoubleBuffer, 1, 0 };
            int count = 0;
            IntPtr* configs = chooseConfig(display, defaultScreen(display), fbAttributes, &count);
            if (configs == null || count == 0)
            {
                error = "the display offers no double-buffered RGBA OpenGL framebuffer";
                return false;
            }

            IntPtr createAddress;
            fixed (byte* name = "glXCreateContextAttribsARB\0"u8)
            {
                createAddress = getProc(name);
            }

            if (createAddress == IntPtr.Zero)
            {
                free((IntPtr)configs);
                error = "the OpenGL driver cannot create versioned contexts (GLX_ARB_create_context)";
                return false;
            }

            var create = (delegate* unmanaged[Cdecl]<IntPtr, IntPtr, IntPtr, int, int*, IntPtr>)createAddress;
            int* contextAttributes = stackalloc int[] { GlxContextMajor, 3, GlxContextMinor, 3, GlxContextProfileMask, GlxContextCoreProfileBit, 0 };
            IntPtr context = create(display, configs[0], IntPtr.Zero, 1, contextAttributes);
            sync(display, 0);
            free((IntPtr)configs);
            if (context != IntPtr.Zero && !errorSeen)
            {
                renderer = ReadRenderer(gl, display, context);
            }

            if (context != IntPtr.Zero)
            {
                destroyContext(display, context);
                sync(display, 0);
            }

            if (context == IntPtr.Zero || errorSeen)
            {
                error = "the OpenGL driver refused a 3.3 core context (the game needs OpenGL 3.3; Mesa's llvmpipe provides it in software)";
                return false;
            }

            error = string.Empty;
            return true;
        }
        finally
        {
            setErrorHandler(previous);
            closeDisplay(display);
        }
    }

    /// <summary>
    /// The renderer string of a context, made current without a drawable for the moment (allowed for
    /// OpenGL 3.0 and later); empty when that is refused. A refusal is not a fault of the probe.
    /// </summary>
    private static string ReadRenderer(IntPtr gl, IntPtr display, IntPtr context)
    {
        if (!NativeLibrary.TryGetExport(gl, "glXMakeContextCurrent", out IntPtr makeCurrentAddress)
            || !NativeLibrary.TryGetExport(gl, "glGetString", out IntPtr getStringAddress))
        {
            return string.Empty;
        }

        var makeCurrent = (delegate* unmanaged[Cdecl]<IntPtr, IntPtr, IntPtr, IntPtr, int>)makeCurrentAddress;
        var getString = (delegate* unmanaged[Cdecl]<uint, byte*>)getStringAddress;
        var sync = (delegate* unmanaged[Cdecl]<IntPtr, int, int>)NativeLibrary.GetExport(NativeLibrary.Load("libX11.so.6"), "XSync");
        string name = string.Empty;
        if (makeCurrent(display, IntPtr.Zero, IntPtr.Zero, context) != 0)
        {
            byte* text = getString(GlRenderer);
            name = text == null ? string.Empty : Marshal.PtrToStringUTF8((IntPtr)text) ?? string.Empty;
            makeCurrent(display, IntPtr.Zero, IntPtr.Zero, IntPtr.Zero);
        }

        sync(display, 0);
        errorSeen = false;
        return name;
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(System.Runtime.CompilerServices.CallConvCdecl) })]
    private static int OnXError(IntPtr display, IntPtr errorEvent)
    {
        errorSeen = true;
        return 0;
    }
}
