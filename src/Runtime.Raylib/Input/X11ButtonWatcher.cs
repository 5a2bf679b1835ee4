namespace BoxedBuilds.Runtime.Raylib;

/// <summary>Hears every press and release of the left button that the X server reports, however close together.</summary>
/// <remarks>
/// raylib keeps only the button's state at each poll, so a click whose press and release fall between two polls (a
/// touchpad's tap-to-click, a touch screen, a remote desktop, an input tool) never shows. The server's raw button
/// events (XInput 2.2, selected on the root window of a connection of our own) come one by one, so the window input
/// can count the clicks raylib missed. Raw events are the device's and say nothing of windows: the caller decides
/// whether a press was over the game.
/// </remarks>
internal sealed unsafe class X11ButtonWatcher : IButtonWatcher
{
    private const int LeftButton = 1;

    private nint _display;
    private readonly int _opcode;

    private X11ButtonWatcher(nint display, int opcode)
    {
        _display = display;
        _opcode = opcode;
    }

    /// <summary>A watcher on the display the window is on, or null where there is none to be had (not X11, no XInput 2.2).</summary>
    public static IButtonWatcher? TryOpen(Log log)
    {
        nint display = 0;
        try
        {
            display = X11Native.OpenDisplay(null);
            if (display == 0) return null;
            if (X11Native.QueryExtension(display, "XInputExtension", out int opcode, out _, out _) == 0)
                return Fail("the X server has no XInput extension");
            int major = 2, minor = 2;
            if (X11Native.XIQueryVersion(display, ref major, ref minor) != 0 || major < 2 || (major == 2 && minor < 1))
                return Fail($"the X server's XInput is {major}.{minor}, raw events to every client need 2.1");
            // One bit per event type: raw press and raw release.
            byte* mask = stackalloc byte[3];
            new Span<byte>(mask, 3).Clear();
            mask[X11Native.XIRawButtonPress >> 3] |= (byte)(1 << (X11Native.XIRawButtonPress & 7));
            mask[X11Native.XIRawButtonRelease >> 3] |= (byte)(1 << (X11Native.XIRawButtonRelease & 7));
            var selection = new X11Native.XIEventMask { DeviceId = X11Native.XIAllMasterDevices, MaskLength = 3, Mask = mask };
            X11Native.XISelectEvents(display, X11Native.DefaultRootWindow(display), &selection, 1);
            X11Native.Flush(display);
            return new X11ButtonWatcher(display, opcode);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return Fail($"the X input libraries could not be loaded ({e.Message})");
        }

        IButtonWatcher? Fail(string why)
        {
            if (display != 0) X11Native.CloseDisplay(display);
            log.Info($"Clicks shorter than a frame may be missed: {why}.");
            return null;
        }
    }

    public void Drain(out int presses, ref bool downNow)
    {
        presses = 0;
        if (_display == 0) return;
        X11Native.XEvent e;
        while (X11Native.Pending(_display) > 0)
        {
            X11Native.NextEvent(_display, &e);
            var cookie = (X11Native.XGenericEventCookie*)&e;
            if (cookie->Type != X11Native.GenericEvent || cookie->Extension != _opcode) continue;
            if (X11Native.GetEventData(_display, cookie) == 0) continue;
            var raw = (X11Native.XIRawEventHead*)cookie->Data;
            if (raw->Detail == LeftButton)
            {
                if (cookie->EventType == X11Native.XIRawButtonPress)
                {
                    presses++;
                    downNow = true;
                }
                else if (cookie->EventType == X11Native.XIRawButtonRelease)
                {
                    downNow = false;
                }
            }
            X11Native.FreeEventData(_display, cookie);
        }
    }

    public void Dispose()
    {
        if (_display == 0) return;
        X11Native.CloseDisplay(_display);
        _display = 0;
    }
}
