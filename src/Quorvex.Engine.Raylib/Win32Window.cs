using System.Runtime.InteropServices;
using static Raylib_cs.Raylib;

namespace Quorvex.Engine.Raylib;

/// <summary>
/// The left button's presses on Windows. GLFW inside raylib exports nothing to chain its callbacks to, so the
/// window is subclassed the documented way: our window procedure notes WM_LBUTTONDOWN and WM_LBUTTONUP and
/// passes every message on to GLFW's with CallWindowProcW. Messages are dispatched one by one while raylib
/// polls, so the pointer raylib knows at a button message is where it was pressed.
/// </summary>
internal static unsafe partial class Win32Window
{
    private const int GwlpWndProc = -4;
    private const uint WmLButtonDown = 0x0201;
    private const uint WmLButtonUp = 0x0202;

    private static nint window;
    private static nint previous;

    /// <summary>Whether the hook is in place; false off Windows, or where the window refuses it.</summary>
    public static bool Attach()
    {
        if (!OperatingSystem.IsWindows() || IntPtr.Size != 8 || window != 0)
            return false;
        var hwnd = (nint)GetWindowHandle();
        if (hwnd == 0)
            return false;
        var old = SetWindowLongPtrW(hwnd, GwlpWndProc, (nint)(delegate* unmanaged<nint, uint, nuint, nint, nint>)&WindowProc);
        if (old == 0)
            return false;
        previous = old;
        window = hwnd;
        return true;
    }

    /// <summary>Gives GLFW its procedure back, before the window closes.</summary>
    public static void Detach()
    {
        if (window == 0)
            return;
        _ = SetWindowLongPtrW(window, GwlpWndProc, previous);
        window = 0;
    }

    [UnmanagedCallersOnly]
    private static nint WindowProc(nint hwnd, uint message, nuint wParam, nint lParam)
    {
        if (message is WmLButtonDown or WmLButtonUp)
        {
            var p = GetMousePosition();
            ButtonQueue.Record(message == WmLButtonDown, p.X, p.Y);
        }

        return CallWindowProcW(previous, hwnd, message, wParam, lParam);
    }

    [LibraryImport("user32.dll")]
    private static partial nint SetWindowLongPtrW(nint window, int index, nint value);

    [LibraryImport("user32.dll")]
    private static partial nint CallWindowProcW(nint previous, nint window, uint message, nuint wParam, nint lParam);
}
