using System.Runtime.InteropServices;

namespace BoxedBuilds.Runtime.Raylib;

/// <summary>The few Xlib and XInput 2 calls the window backend makes on a connection of its own.</summary>
/// <remarks>
/// The window library hides its own X connection, so anything it does not tell us (whether the server lets us in
/// at all, the raw button events) we ask the server for ourselves. Loaded only on X11 systems, on first use.
/// </remarks>
internal static partial class X11Native
{
    private const string Xlib = "libX11.so.6";
    private const string Xi = "libXi.so.6";

    /// <summary>The type of an event that carries extension data (XGenericEventCookie).</summary>
    public const int GenericEvent = 35;

    public const int XIAllMasterDevices = 1;
    public const int XIRawButtonPress = 15;
    public const int XIRawButtonRelease = 16;

    [LibraryImport(Xlib, EntryPoint = "XOpenDisplay", StringMarshalling = StringMarshalling.Utf8)]
    public static partial nint OpenDisplay(string? name);

    [LibraryImport(Xlib, EntryPoint = "XCloseDisplay")]
    public static partial int CloseDisplay(nint display);

    [LibraryImport(Xlib, EntryPoint = "XDefaultRootWindow")]
    public static partial nuint DefaultRootWindow(nint display);

    [LibraryImport(Xlib, EntryPoint = "XQueryExtension", StringMarshalling = StringMarshalling.Utf8)]
    public static partial int QueryExtension(nint display, string name, out int majorOpcode, out int firstEvent, out int firstError);

    [LibraryImport(Xlib, EntryPoint = "XPending")]
    public static partial int Pending(nint display);

    [LibraryImport(Xlib, EntryPoint = "XNextEvent")]
    public static unsafe partial int NextEvent(nint display, XEvent* e);

    [LibraryImport(Xlib, EntryPoint = "XGetEventData")]
    public static unsafe partial int GetEventData(nint display, XGenericEventCookie* cookie);

    [LibraryImport(Xlib, EntryPoint = "XFreeEventData")]
    public static unsafe partial void FreeEventData(nint display, XGenericEventCookie* cookie);

    [LibraryImport(Xlib, EntryPoint = "XFlush")]
    public static partial int Flush(nint display);

    [LibraryImport(Xi, EntryPoint = "XIQueryVersion")]
    public static partial int XIQueryVersion(nint display, ref int major, ref int minor);

    [LibraryImport(Xi, EntryPoint = "XISelectEvents")]
    public static unsafe partial int XISelectEvents(nint display, nuint window, XIEventMask* masks, int count);

    /// <summary>Xlib's XEvent union: 24 longs.</summary>
    [StructLayout(LayoutKind.Sequential, Size = 192)]
    public struct XEvent
    {
        public int Type;
    }

    /// <summary>XGenericEventCookie, which overlays an XEvent of type <see cref="GenericEvent"/>.</summary>
    [StructLayout(LayoutKind.Sequential)]
    public struct XGenericEventCookie
    {
        public int Type;
        public nuint Serial;
        public int SendEvent;
        public nint Display;
        public int Extension;
        public int EventType;
        public uint Cookie;
        public nint Data;
    }

    /// <summary>The head of XIRawEvent, up to the button number.</summary>
    [StructLayout(LayoutKind.Sequential)]
    public struct XIRawEventHead
    {
        public int Type;
        public nuint Serial;
        public int SendEvent;
        public nint Display;
        public int Extension;
        public int EventType;
        public nuint Time;
        public int DeviceId;
        public int SourceId;
        public int Detail;
    }

    [StructLayout(LayoutKind.Sequential)]
    public unsafe struct XIEventMask
    {
        public int DeviceId;
        public int MaskLength;
        public byte* Mask;
    }
}
