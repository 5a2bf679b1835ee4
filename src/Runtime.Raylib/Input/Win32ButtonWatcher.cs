using System.Runtime.InteropServices;

namespace BoxedBuilds.Runtime.Raylib;

/// <summary>Hears the window's left-button messages on Windows, however close together, by sitting in front of the
/// window's message handler (subclassing it) and passing every message on unchanged.</summary>
/// <remarks>
/// The messages only come for presses in the window's client area, touch and pen taps included (Windows sends them
/// as mouse messages). One window at a time: the game has one.
/// </remarks>
internal sealed unsafe partial class Win32ButtonWatcher : IButtonWatcher
{
    private const int WindowProcIndex = -4; // GWLP_WNDPROC
    private const uint LeftButtonDown = 0x0201;
    private const uint LeftButtonUp = 0x0202;
    private const uint LeftButtonDoubleClick = 0x0203;

    private static nint s_previous;
    private static int s_presses;
    private static bool s_down;

    private readonly nint _window;

    private Win32ButtonWatcher(nint window) => _window = window;

    public static IButtonWatcher? TryOpen(Log log)
    {
        var window = (nint)Raylib_cs.Raylib.GetWindowHandle();
        if (window == 0 || s_previous != 0) return null;
        delegate* unmanaged<nint, uint, nuint, nint, nint> handler = &WindowProc;
        s_previous = SetWindowLongPtr(window, WindowProcIndex, (nint)handler);
        if (s_previous == 0)
        {
            log.Info($"Clicks shorter than a frame may be missed: the window's messages could not be watched (error {Marshal.GetLastPInvokeError()}).");
            return null;
        }
        return new Win32ButtonWatcher(window);
    }

    public void Drain(out int presses, ref bool downNow)
    {
        presses = s_presses;
        s_presses = 0;
        downNow = s_down;
    }

    public void Dispose()
    {
        if (s_previous == 0) return;
        SetWindowLongPtr(_window, WindowProcIndex, s_previous);
        s_previous = 0;
    }

    // Runs on the main thread, inside raylib's poll; it only counts.
    [UnmanagedCallersOnly]
    private static nint WindowProc(nint window, uint message, nuint wParam, nint lParam)
    {
        if (message is LeftButtonDown or LeftButtonDoubleClick)
        {
            s_presses++;
            s_down = true;
        }
        else if (message == LeftButtonUp)
        {
            s_down = false;
        }
        return CallWindowProc(s_previous, window, message, wParam, lParam);
    }

    [LibraryImport("user32.dll", EntryPoint = "SetWindowLongPtrW", SetLastError = true)]
    private static partial nint SetWindowLongPtr(nint window, int index, nint value);

    [LibraryImport("user32.dll", EntryPoint = "CallWindowProcW")]
    private static partial nint CallWindowProc(nint previous, nint window, uint message, nuint wParam, nint lParam);
}
