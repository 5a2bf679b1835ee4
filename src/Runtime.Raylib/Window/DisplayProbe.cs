using System.Net.Sockets;

namespace BoxedBuilds.Runtime.Raylib;

/// <summary>Finds out, before raylib tries, whether a window can be opened at all.</summary>
/// <remarks>
/// raylib's X11 start-up crashes the process when there is no display, or when the server turns it away, instead of
/// reporting it, so on Linux we look for the X server ourselves: the DISPLAY variable, a connection to the server's
/// socket, then a whole X connection made and closed again, which the server refuses as it would refuse the window
/// (no authorisation, XAUTHORITY pointing at the wrong cookie, too many clients).
/// <para>An X server with no client left resets itself, and a connection made while it does fails. Closing the probe's
/// connection just before the window library makes its own would therefore, now and then, leave that one to a server
/// in the middle of its reset, and the window library to crash; the window keeps the probe's connection open (see
/// <see cref="WhyNoDisplay(out HeldDisplay?)"/>) until it has its own.</para>
/// </remarks>
public static class DisplayProbe
{
    /// <summary>Null when a display looks reachable; otherwise why there is none, in a few words.</summary>
    public static string? WhyNoDisplay()
    {
        var why = WhyNoDisplay(out var held);
        held?.Dispose();
        return why;
    }

    /// <summary>As <see cref="WhyNoDisplay()"/>; when the display is an X server that let the probe in, <paramref name="held"/>
    /// is the probe's connection, still open, for the caller to close once its own window is made.</summary>
    public static string? WhyNoDisplay(out HeldDisplay? held) => WhyNoDisplay(Environment.GetEnvironmentVariable("DISPLAY"), out held);

    /// <summary>As <see cref="WhyNoDisplay(out HeldDisplay?)"/>, for <paramref name="display"/> (a value of DISPLAY) instead of the process's own.</summary>
    public static string? WhyNoDisplay(string? display, out HeldDisplay? held)
    {
        held = null;
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        if (string.IsNullOrWhiteSpace(display)) return "DISPLAY is not set";
        int colon = display.LastIndexOf(':');
        if (colon < 0) return $"DISPLAY '{display}' is not of the form [host]:number";
        var host = display[..colon];
        var rest = display[(colon + 1)..];
        int dot = rest.IndexOf('.');
        if (dot >= 0) rest = rest[..dot];
        if (!int.TryParse(rest, out int number) || number < 0) return $"DISPLAY '{display}' is not of the form [host]:number";

        if (host.Length == 0 || host == "unix")
        {
            var path = $"/tmp/.X11-unix/X{number}";
            if (CanConnect(new UnixDomainSocketEndPoint(path)) || CanConnect(new UnixDomainSocketEndPoint("\0" + path))) return WhyRefused(display, out held);
            return $"no X server answers on display {display}";
        }
        try
        {
            using var tcp = new TcpClient();
            if (tcp.ConnectAsync(host, 6000 + number).Wait(TimeSpan.FromSeconds(2))) return WhyRefused(display, out held);
        }
        catch (AggregateException) { }
        catch (SocketException) { }
        return $"no X server answers on display {display}";
    }

    /// <summary>Null when the server on <paramref name="display"/> lets a client in, with <paramref name="held"/> that
    /// client's connection; otherwise why not.</summary>
    private static string? WhyRefused(string display, out HeldDisplay? held)
    {
        held = null;
        nint connection;
        try
        {
            connection = X11Native.OpenDisplay(display);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return "the X11 client library libX11.so.6 is not installed";
        }
        if (connection == 0)
            return $"the X server on display {display} refused the connection; check XAUTHORITY and the access the server grants";
        // Without GLX the window library cannot make a GL context, and it crashes the process instead of saying so.
        bool hasGl = X11Native.QueryExtension(connection, "GLX", out _, out _, out _) != 0;
        if (!hasGl)
        {
            X11Native.CloseDisplay(connection);
            return $"the X server on display {display} has no GLX extension, so no OpenGL window can be opened there";
        }
        held = new HeldDisplay(connection);
        return null;
    }

    private static bool CanConnect(UnixDomainSocketEndPoint endpoint)
    {
        try
        {
            using var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
            socket.Connect(endpoint);
            return true;
        }
        catch (SocketException)
        {
            return false;
        }
    }
}

/// <summary>The probe's connection to the X server, kept open until the window has a connection of its own.</summary>
public sealed class HeldDisplay : IDisposable
{
    private nint _connection;

    internal HeldDisplay(nint connection) => _connection = connection;

    /// <summary>Closes the connection; a second call does nothing.</summary>
    public void Dispose()
    {
        if (_connection == 0) return;
        X11Native.CloseDisplay(_connection);
        _connection = 0;
    }
}
