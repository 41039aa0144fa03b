using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Quorvex.Engine.Raylib;

/// <summary>
/// What raylib's polling cannot tell on X11. Its mouse button state is set by the window system's events
/// and read once a frame, so a press and release that arrive between two frames leave no trace; and its
/// minimised flag follows only a window manager's WM_STATE change, which it misses or never gets (a
/// compositor's hidden state, an unmapped window). raylib's GLFW is linked in privately (no glfw symbol is
/// exported), so its callbacks cannot be chained. Instead the left button's presses are taken where Xlib
/// turns them from wire form into events (XESetWireToEvent on GLFW's own connection, chained to the
/// converter it replaces), and the window's state is asked on a connection of our own.
/// </summary>
internal sealed unsafe partial class X11Window : IDisposable
{
    private const string Library = "libX11.so.6";
    private const string GlLibrary = "libGL.so.1";
    private const int ButtonPress = 4;
    private const int ButtonRelease = 5;
    private const int IsViewable = 2;
    private const int IconicState = 3;
    private const nuint XaAtom = 4;
    private const nuint XaCardinal = 6;

    private static IntPtr hookedDisplay;
    private static delegate* unmanaged[Cdecl]<IntPtr, IntPtr, IntPtr, int> previousPress;
    private static delegate* unmanaged[Cdecl]<IntPtr, IntPtr, IntPtr, int> previousRelease;

    private readonly IntPtr display;
    private readonly nuint window;
    private readonly nuint wmState;
    private readonly nuint netWmState;
    private readonly nuint netWmStateHidden;

    private X11Window(IntPtr display, nuint window)
    {
        this.display = display;
        this.window = window;
        wmState = XInternAtom(display, "WM_STATE", 0);
        netWmState = XInternAtom(display, "_NET_WM_STATE", 0);
        netWmStateHidden = XInternAtom(display, "_NET_WM_STATE_HIDDEN", 0);
    }

    /// <summary>
    /// Called once the window is up, on the thread whose OpenGL context is the window's. Null (and a line in
    /// the log) where this is not X11 on 64 bits or the window cannot be found; raylib's polling then stands.
    /// </summary>
    public static X11Window? Attach(EngineLog log)
    {
        if (!OperatingSystem.IsLinux() || IntPtr.Size != 8)
            return null;
        try
        {
            HookButtons(log);
            var own = X11.XOpenDisplay(IntPtr.Zero);
            if (own == IntPtr.Zero)
            {
                log.Warning("Cannot open a second connection to the display; a minimised window is known only when raylib says so.");
                return null;
            }

            var guard = X11.BeginErrorGuard();
            nuint found;
            try
            {
                found = FindWindow(own, Environment.ProcessId);
            }
            finally
            {
                X11.EndErrorGuard(guard);
            }

            if (found == 0)
            {
                _ = X11.XCloseDisplay(own);
                log.Warning("The game's window was not found on the display; a minimised window is known only when raylib says so.");
                return null;
            }

            return new X11Window(own, found);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            log.Warning("Xlib could not be reached (" + e.Message + "); short clicks and a minimised window rely on raylib alone.");
            return null;
        }
    }

    private static void HookButtons(EngineLog log)
    {
        if (hookedDisplay != IntPtr.Zero)
            return;

        // GLFW's connection is the one the window's GLX context was made current on.
        var glfw = glXGetCurrentDisplay();
        if (glfw == IntPtr.Zero)
        {
            log.Warning("No current GLX display; clicks shorter than a frame may be lost.");
            return;
        }

        previousPress = XESetWireToEvent(glfw, ButtonPress, &OnWireButton);
        previousRelease = XESetWireToEvent(glfw, ButtonRelease, &OnWireButton);
        hookedDisplay = glfw;
        ButtonQueue.Hooked = true;
    }

    /// <summary>Puts back the converters replaced, while GLFW's connection is still open.</summary>
    public static void Unhook()
    {
        if (hookedDisplay == IntPtr.Zero)
            return;
        _ = XESetWireToEvent(hookedDisplay, ButtonPress, previousPress);
        _ = XESetWireToEvent(hookedDisplay, ButtonRelease, previousRelease);
        hookedDisplay = IntPtr.Zero;
        ButtonQueue.Clear();
    }

    /// <summary>
    /// Runs inside Xlib, with the display locked, for every button event read from the server: the converter
    /// it replaced makes the event, then a left-button press or release is noted. No Xlib call may be made here.
    /// </summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int OnWireButton(IntPtr display, IntPtr xevent, IntPtr wire)
    {
        var type = *(byte*)wire & 0x7f;
        var previous = type == ButtonPress ? previousPress : previousRelease;
        var made = previous(display, xevent, wire);
        if (made == 0 || display != hookedDisplay)
            return made;

        // XButtonEvent on 64 bits: type at 0, x and y at 64 and 68, button at 84.
        var button = *(uint*)((byte*)xevent + 84);
        if (button != 1)
            return made;
        ButtonQueue.Record(type == ButtonPress, *(int*)((byte*)xevent + 64), *(int*)((byte*)xevent + 68));
        return made;
    }

    /// <summary>
    /// Minimised, withdrawn, hidden by the window manager or on a desktop not shown: the window is not
    /// viewable, its WM_STATE is Iconic, or its _NET_WM_STATE says hidden.
    /// </summary>
    public bool IsHidden()
    {
        var previous = X11.BeginErrorGuard();
        try
        {
            XWindowAttributes attributes;
            if (XGetWindowAttributes(display, window, &attributes) == 0)
                return false;
            if (attributes.MapState != IsViewable)
                return true;
            var hidden = false;
            if (GetProperty(display, window, wmState, wmState, 2, out var data, out var items) && data != null)
            {
                hidden = items >= 1 && ((long*)data)[0] == IconicState;
                _ = XFree((IntPtr)data);
            }

            if (GetProperty(display, window, netWmState, XaAtom, 32, out data, out items) && data != null)
            {
                for (nuint i = 0; i < items; i++)
                    hidden |= ((nuint*)data)[i] == netWmStateHidden;
                _ = XFree((IntPtr)data);
            }

            // A window that vanished between two requests is not known to be hidden.
            return hidden && !X11.ErrorSeen;
        }
        finally
        {
            X11.EndErrorGuard(previous);
        }
    }

    /// <summary>GLFW marks its window with the process's id; a window manager may have put a frame around it.</summary>
    private static nuint FindWindow(IntPtr display, int pid)
    {
        var pidAtom = XInternAtom(display, "_NET_WM_PID", 1);
        if (pidAtom == 0)
            return 0;
        var pending = new Stack<nuint>();
        pending.Push(XDefaultRootWindow(display));
        while (pending.Count > 0)
        {
            var w = pending.Pop();
            if (GetProperty(display, w, pidAtom, XaCardinal, 1, out var data, out var items) && data != null)
            {
                var match = items >= 1 && ((long*)data)[0] == pid;
                _ = XFree((IntPtr)data);
                if (match)
                    return w;
            }

            if (XQueryTree(display, w, out _, out _, out var children, out var count) == 0 || children == null)
                continue;
            for (uint i = 0; i < count; i++)
                pending.Push(children[i]);
            _ = XFree((IntPtr)children);
        }

        return 0;
    }

    private static bool GetProperty(IntPtr display, nuint w, nuint property, nuint type, nint length, out byte* data, out nuint items)
    {
        var status = XGetWindowProperty(display, w, property, 0, length, 0, type, out _, out _, out items, out _, out data);
        return status == 0;
    }

    public void Dispose() => _ = X11.XCloseDisplay(display);

    [StructLayout(LayoutKind.Sequential)]
    private struct XWindowAttributes
    {
        public int X, Y, Width, Height, BorderWidth, Depth;
        public IntPtr Visual;
        public nuint Root;
        public int Class, BitGravity, WinGravity, BackingStore;
        public nuint BackingPlanes, BackingPixel;
        public int SaveUnder;
        public nuint Colormap;
        public int MapInstalled, MapState;
        public nint AllEventMasks, YourEventMask, DoNotPropagateMask;
        public int OverrideRedirect;
        public IntPtr Screen;
    }

    [LibraryImport(GlLibrary)]
    private static partial IntPtr glXGetCurrentDisplay();

    [LibraryImport(Library)]
    private static partial delegate* unmanaged[Cdecl]<IntPtr, IntPtr, IntPtr, int> XESetWireToEvent(IntPtr display, int eventNumber, delegate* unmanaged[Cdecl]<IntPtr, IntPtr, IntPtr, int> proc);

    [LibraryImport(Library)]
    private static partial nuint XDefaultRootWindow(IntPtr display);

    [LibraryImport(Library, StringMarshalling = StringMarshalling.Utf8)]
    private static partial nuint XInternAtom(IntPtr display, string name, int onlyIfExists);

    [LibraryImport(Library)]
    private static partial int XGetWindowAttributes(IntPtr display, nuint window, XWindowAttributes* attributes);

    [LibraryImport(Library)]
    private static partial int XGetWindowProperty(IntPtr display, nuint window, nuint property, nint offset, nint length, int delete, nuint type,
        out nuint actualType, out int actualFormat, out nuint items, out nuint bytesAfter, out byte* data);

    [LibraryImport(Library)]
    private static partial int XQueryTree(IntPtr display, nuint window, out nuint root, out nuint parent, out nuint* children, out uint count);

    [LibraryImport(Library)]
    private static partial int XFree(IntPtr data);
}
