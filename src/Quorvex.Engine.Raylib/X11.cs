using System.Runtime.InteropServices;

namespace Quorvex.Engine.Raylib;

/// <summary>Opens and closes the X display once, to learn whether raylib's window can open at all.</summary>
internal static partial class X11
{
    private const string Library = "libX11.so.6";

    public static bool CanOpenDisplay()
    {
        try
        {
            var display = XOpenDisplay(IntPtr.Zero);
            if (display == IntPtr.Zero)
                return false;
            _ = XCloseDisplay(display);
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    [LibraryImport(Library)]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport(Library)]
    private static partial int XCloseDisplay(IntPtr display);
}
