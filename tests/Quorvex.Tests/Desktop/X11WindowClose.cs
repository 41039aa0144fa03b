using System.Runtime.InteropServices;

namespace Quorvex.Tests.Desktop;

/// <summary>
/// Asks a process's window to close as a window manager does for its close button or Alt+F4: a
/// WM_DELETE_WINDOW message under WM_PROTOCOLS, sent to the top-level window whose _NET_WM_PID is the process.
/// </summary>
internal static class X11WindowClose
{
    private const string Library = "libX11.so.6";
    private const int ClientMessage = 33;
    private const nuint XaCardinal = 6;

    // Other tests' windows come and go while this one looks: Xlib's own handler would end the test process
    // on the error a vanished window raises.
    private static readonly XErrorHandler IgnoreErrors = (_, _) => 0;
    private static readonly object Gate = new();

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int XErrorHandler(IntPtr display, IntPtr error);

    /// <summary>False when the display cannot be opened or no window of the process is found.</summary>
    public static bool TryClose(int pid)
    {
        lock (Gate)
        {
            var previous = XSetErrorHandler(Marshal.GetFunctionPointerForDelegate(IgnoreErrors));
            try
            {
                return TryCloseOnce(pid);
            }
            finally
            {
                _ = XSetErrorHandler(previous);
            }
        }
    }

    private static bool TryCloseOnce(int pid)
    {
        var display = XOpenDisplay(IntPtr.Zero);
        if (display == IntPtr.Zero)
            return false;
        try
        {
            var pidAtom = XInternAtom(display, "_NET_WM_PID", false);
            var window = Find(display, XDefaultRootWindow(display), pidAtom, pid, depth: 3);
            if (window == 0)
                return false;
            var message = new XClientMessageEvent
            {
                Type = ClientMessage,
                Display = display,
                Window = window,
                MessageType = XInternAtom(display, "WM_PROTOCOLS", false),
                Format = 32,
                Data0 = (nint)XInternAtom(display, "WM_DELETE_WINDOW", false),
            };
            var sent = XSendEvent(display, window, false, 0, ref message) != 0;

            // A round trip, so that an error about the window comes back while the handler is ours.
            _ = XSync(display, false);
            return sent;
        }
        finally
        {
            _ = XCloseDisplay(display);
        }
    }

    // Without a window manager the window is the root's child; under a reparenting one, a grandchild.
    private static nuint Find(IntPtr display, nuint parent, nuint pidAtom, int pid, int depth)
    {
        if (XQueryTree(display, parent, out _, out _, out var children, out var count) == 0)
            return 0;
        try
        {
            for (var i = 0; i < (int)count; i++)
            {
                var child = (nuint)Marshal.ReadIntPtr(children, i * IntPtr.Size);
                if (PidOf(display, child, pidAtom) == pid)
                    return child;
                if (depth > 1 && Find(display, child, pidAtom, pid, depth - 1) is var found and not 0)
                    return found;
            }

            return 0;
        }
        finally
        {
            if (children != IntPtr.Zero)
                _ = XFree(children);
        }
    }

    private static long PidOf(IntPtr display, nuint window, nuint pidAtom)
    {
        if (XGetWindowProperty(display, window, pidAtom, 0, 1, false, XaCardinal, out _, out var format, out var items, out _, out var data) != 0)
            return -1;
        try
        {
            return format == 32 && items == 1 && data != IntPtr.Zero ? Marshal.ReadInt64(data) : -1;
        }
        finally
        {
            if (data != IntPtr.Zero)
                _ = XFree(data);
        }
    }

    /// <summary>XClientMessageEvent on a 64-bit system, padded to the size of an XEvent.</summary>
    [StructLayout(LayoutKind.Explicit, Size = 192)]
    private struct XClientMessageEvent
    {
        [FieldOffset(0)]
        public int Type;

        [FieldOffset(24)]
        public IntPtr Display;

        [FieldOffset(32)]
        public nuint Window;

        [FieldOffset(40)]
        public nuint MessageType;

        [FieldOffset(48)]
        public int Format;

        [FieldOffset(56)]
        public nint Data0;
    }

#pragma warning disable SYSLIB1054 // LibraryImport would need unsafe code in the tests for a handful of calls.
    [DllImport(Library)]
    private static extern IntPtr XOpenDisplay(IntPtr name);

    [DllImport(Library)]
    private static extern int XCloseDisplay(IntPtr display);

    [DllImport(Library)]
    private static extern nuint XDefaultRootWindow(IntPtr display);

    [DllImport(Library, CharSet = CharSet.Ansi, BestFitMapping = false, ThrowOnUnmappableChar = true)]
    private static extern nuint XInternAtom(IntPtr display, string name, [MarshalAs(UnmanagedType.Bool)] bool onlyIfExists);

    [DllImport(Library)]
    private static extern int XQueryTree(IntPtr display, nuint window, out nuint root, out nuint parent, out IntPtr children, out uint count);

    [DllImport(Library)]
    private static extern int XGetWindowProperty(IntPtr display, nuint window, nuint property, nint offset, nint length, [MarshalAs(UnmanagedType.Bool)] bool delete,
        nuint type, out nuint actualType, out int actualFormat, out nuint items, out nuint bytesAfter, out IntPtr data);

    [DllImport(Library)]
    private static extern int XSendEvent(IntPtr display, nuint window, [MarshalAs(UnmanagedType.Bool)] bool propagate, nint mask, ref XClientMessageEvent message);

    [DllImport(Library)]
    private static extern int XSync(IntPtr display, [MarshalAs(UnmanagedType.Bool)] bool discard);

    [DllImport(Library)]
    private static extern IntPtr XSetErrorHandler(IntPtr handler);

    [DllImport(Library)]
    private static extern int XFree(IntPtr data);
#pragma warning restore SYSLIB1054
}
