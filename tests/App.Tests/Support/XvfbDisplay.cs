using System.Diagnostics;
using BoxedBuilds.Runtime.Raylib;

namespace BoxedBuilds.App.Tests;

/// <summary>An X display for the window tests: the one DISPLAY names, or a private Xvfb started for them.</summary>
/// <remarks>
/// Where neither is to be had the window tests are skipped (see <see cref="WindowFactAttribute"/>) unless CI is set;
/// then <see cref="Display"/> fails them, saying what to install. Xvfb picks a free display number itself (<c>-displayfd</c>).
/// </remarks>
public sealed class XvfbDisplay : IDisposable
{
    private readonly Process? _xvfb;
    private readonly string? _display;
    private readonly string? _unavailable;

    public XvfbDisplay()
    {
        var current = Environment.GetEnvironmentVariable("DISPLAY");
        if (WindowTestEnvironment.HasDisplay)
        {
            _display = current;
            return;
        }
        var xvfb = WindowTestEnvironment.FindOnPath("Xvfb");
        if (xvfb is null)
        {
            // Skipped tests never ask; a required one fails with this.
            _unavailable = "The window tests need an X display, and there is none: DISPLAY is not set (or nothing answers on it) and Xvfb is not installed. " +
                "Install Xvfb (Debian/Ubuntu: apt-get install xvfb) or run the tests on a desktop.";
            return;
        }
        (_xvfb, _display) = Launch(xvfb, ["-noreset"]);
    }

    private XvfbDisplay(Process xvfb, string display)
    {
        _xvfb = xvfb;
        _display = display;
    }

    /// <summary>A private Xvfb of its own, started with <paramref name="extraArguments"/> (say, <c>-auth FILE</c>).</summary>
    public static XvfbDisplay StartPrivate(params string[] extraArguments) => StartPrivate(resets: false, extraArguments);

    /// <summary>As <see cref="StartPrivate(string[])"/>; with <paramref name="resets"/> the server resets itself whenever
    /// its last client leaves, as a server started by hand (or by xvfb-run) does.</summary>
    public static XvfbDisplay StartPrivate(bool resets, params string[] extraArguments)
    {
        var xvfb = WindowTestEnvironment.FindOnPath("Xvfb") ?? throw new InvalidOperationException("Xvfb is not installed (Debian/Ubuntu: apt-get install xvfb).");
        var (process, display) = Launch(xvfb, resets ? extraArguments : [.. extraArguments, "-noreset"]);
        return new XvfbDisplay(process, display);
    }

    private static (Process Xvfb, string Display) Launch(string xvfb, string[] extraArguments)
    {
        var start = new ProcessStartInfo(xvfb)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in new[] { "-displayfd", "1", "-screen", "0", "1280x1024x24", "-nolisten", "tcp" }.Concat(extraArguments)) start.ArgumentList.Add(a);
        var process = Process.Start(start) ?? throw new InvalidOperationException("Xvfb did not start.");
        process.ErrorDataReceived += (_, _) => { };
        process.BeginErrorReadLine();
        var line = process.StandardOutput.ReadLineAsync();
        if (!line.Wait(TimeSpan.FromSeconds(20)) || !int.TryParse(line.Result, out int number))
        {
            process.Kill();
            process.Dispose();
            throw new InvalidOperationException("Xvfb started but did not report its display number within 20 s.");
        }
        return (process, $":{number}");
    }

    /// <summary>The value of DISPLAY to run the app with.</summary>
    /// <exception cref="InvalidOperationException">There is no display and no Xvfb to start one.</exception>
    public string Display => _display ?? throw new InvalidOperationException(_unavailable);

    public void Dispose()
    {
        if (_xvfb is null || _xvfb.HasExited) return;
        _xvfb.Kill();
        _xvfb.WaitForExit(5000);
        _xvfb.Dispose();
    }
}

[CollectionDefinition(Name)]
public sealed class WindowCollection : ICollectionFixture<XvfbDisplay>
{
    public const string Name = "Window";
}
