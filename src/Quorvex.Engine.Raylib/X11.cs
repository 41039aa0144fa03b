using System.Runtime.InteropServices;

namespace Quorvex.Engine.Raylib;

/// <summary>
/// The X display and its OpenGL, checked before raylib touches them: raylib's window start dies with a
/// signal instead of failing when either is missing.
/// </summary>
internal static partial class X11
{
    private const string Library = "libX11.so.6";
    private const string GlLibrary = "libGL.so.1";

    /// <summary>A connection to the default display, or zero when there is none (or no Xlib).</summary>
    public static IntPtr OpenDisplay()
    {
        try
        {
            return XOpenDisplay(IntPtr.Zero);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return IntPtr.Zero;
        }
    }

    public static void CloseDisplay(IntPtr display)
    {
        if (display != IntPtr.Zero)
            _ = XCloseDisplay(display);
    }

    public static bool CanOpenDisplay()
    {
        var display = OpenDisplay();
        CloseDisplay(display);
        return display != IntPtr.Zero;
    }

    /// <summary>
    /// Null when the display offers what the window's OpenGL 3.3 core context needs (GLX 1.3 with the
    /// context-creation extensions), else what is missing. Only queries that cannot raise X errors are used.
    /// </summary>
    public static string? GlProblem(IntPtr display)
    {
        try
        {
            if (glXQueryExtension(display, out _, out _) == 0)
                return "the display has no GLX extension";
            if (glXQueryVersion(display, out var major, out var minor) == 0 || major < 1 || (major == 1 && minor < 3))
                return $"the display's GLX is version {major}.{minor}, 1.3 is needed";
            var text = glXQueryExtensionsString(display, XDefaultScreen(display));
            var extensions = text == IntPtr.Zero ? "" : Marshal.PtrToStringUTF8(text) ?? "";
            var names = extensions.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            foreach (var needed in (ReadOnlySpan<string>)["GLX_ARB_create_context", "GLX_ARB_create_context_profile"])
            {
                if (Array.IndexOf(names, needed) < 0)
                    return $"the display's GLX lacks {needed}";
            }

            return CoreContextProblem(display);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return $"the OpenGL library ({GlLibrary}) is missing";
        }
    }

    /// <summary>
    /// Creates (and at once destroys) the kind of context the window asks for: an older OpenGL refuses it
    /// with an X error, which would otherwise end the process inside raylib.
    /// </summary>
    private static unsafe string? CoreContextProblem(IntPtr display)
    {
        var create = (delegate* unmanaged[Cdecl]<IntPtr, IntPtr, IntPtr, int, int*, IntPtr>)glXGetProcAddressARB("glXCreateContextAttribsARB\0"u8);
        if (create == null)
            return "the display's GLX cannot create an OpenGL 3.3 context";

        // Window-drawable, RGBA, double-buffered: what the window itself will use.
        int* config = stackalloc int[] { 0x8012, 1, 0x8010, 1, 0x8011, 1, 5, 1, 0 };
        var configs = glXChooseFBConfig(display, XDefaultScreen(display), config, out var count);
        if (configs == IntPtr.Zero || count <= 0)
            return "the display has no double-buffered RGBA OpenGL configuration";

        // Version 3.3, core profile.
        int* attributes = stackalloc int[] { 0x2091, 3, 0x2092, 3, 0x9126, 1, 0 };
        var previous = BeginErrorGuard();
        try
        {
            var context = create(display, *(IntPtr*)configs, IntPtr.Zero, 1, attributes);
            _ = XSync(display, 0);
            if (context != IntPtr.Zero)
                glXDestroyContext(display, context);
            _ = XSync(display, 0);
            return context == IntPtr.Zero || ErrorSeen ? "the display's OpenGL cannot make a 3.3 core context" : null;
        }
        finally
        {
            EndErrorGuard(previous);
            _ = XFree(configs);
        }
    }

    // Set by the handler below while a guard is on; Xlib's own handler would end the process.
    private static int xError;

    /// <summary>
    /// Requests on a connection of ours note their errors rather than die of them (a window that vanishes
    /// between two requests, a context the driver refuses): until <see cref="EndErrorGuard"/>,
    /// <see cref="ErrorSeen"/> tells whether one came.
    /// </summary>
    internal static unsafe delegate* unmanaged[Cdecl]<IntPtr, IntPtr, int> BeginErrorGuard()
    {
        xError = 0;
        return XSetErrorHandler(&OnXError);
    }

    internal static unsafe void EndErrorGuard(delegate* unmanaged[Cdecl]<IntPtr, IntPtr, int> previous) => XSetErrorHandler(previous);

    internal static bool ErrorSeen => xError != 0;

    [UnmanagedCallersOnly(CallConvs = [typeof(System.Runtime.CompilerServices.CallConvCdecl)])]
    private static int OnXError(IntPtr display, IntPtr errorEvent)
    {
        xError = 1;
        return 0;
    }

    [LibraryImport(Library)]
    private static unsafe partial delegate* unmanaged[Cdecl]<IntPtr, IntPtr, int> XSetErrorHandler(delegate* unmanaged[Cdecl]<IntPtr, IntPtr, int> handler);

    [LibraryImport(Library)]
    private static partial int XSync(IntPtr display, int discard);

    [LibraryImport(Library)]
    private static partial int XFree(IntPtr data);

    [LibraryImport(GlLibrary)]
    private static unsafe partial IntPtr glXChooseFBConfig(IntPtr display, int screen, int* attributes, out int count);

    [LibraryImport(GlLibrary)]
    private static unsafe partial IntPtr glXGetProcAddressARB(ReadOnlySpan<byte> name);

    [LibraryImport(GlLibrary)]
    private static partial void glXDestroyContext(IntPtr display, IntPtr context);

    [LibraryImport(Library)]
    internal static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport(Library)]
    internal static partial int XCloseDisplay(IntPtr display);

    [LibraryImport(Library)]
    private static partial int XDefaultScreen(IntPtr display);

    [LibraryImport(GlLibrary)]
    private static partial int glXQueryExtension(IntPtr display, out int errorBase, out int eventBase);

    [LibraryImport(GlLibrary)]
    private static partial int glXQueryVersion(IntPtr display, out int major, out int minor);

    [LibraryImport(GlLibrary)]
    private static partial IntPtr glXQueryExtensionsString(IntPtr display, int screen);
}
