using System.Diagnostics;
using BoxedBuilds.Runtime.Raylib;

namespace BoxedBuilds.App.Tests;

/// <summary>An X display for the window tests: the one DISPLAY names, or a private Xvfb started for them.</summary>
/// <remarks>
/// Without a display and without Xvfb the window tests fail, saying what to install: a window test that skips
/// would let a broken window go unnoticed. Xvfb picks a free display number itself (<c>-displayfd</c>).
/// </remarks>
public sealed class XvfbDisplay : IDisposable
{
    private readonly Process? _xvfb;

    public XvfbDisplay()
    {
        var current = Environment.GetEnvironmentVariable("DISPLAY");
        if (!string.IsNullOrWhiteSpace(current) && DisplayProbe.WhyNoDisplay() is null)
        {
            Display = current;
            return;
        }
        var xvfb = FindOnPath("Xvfb") ?? throw new InvalidOperationException(
            "The window tests need an X display, and there is none: DISPLAY is not set (or nothing answers on it) and Xvfb is not installed. " +
            "Install Xvfb (Debian/Ubuntu: apt-get install xvfb) or run the tests on a desktop.");
        var start = new ProcessStartInfo(xvfb)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in new[] { "-displayfd", "1", "-screen", "0", "1280x1024x24", "-nolisten", "tcp", "-noreset" }) start.ArgumentList.Add(a);
        _xvfb = Process.Start(start) ?? throw new InvalidOperationException("Xvfb did not start.");
        _xvfb.ErrorDataReceived += (_, _) => { };
        _xvfb.BeginErrorReadLine();
        var line = _xvfb.StandardOutput.ReadLineAsync();
        if (!line.Wait(TimeSpan.FromSeconds(20)) || !int.TryParse(line.Result, out int number))
        {
            Dispose();
            throw new InvalidOperationException("Xvfb started but did not report its display number within 20 s.");
        }
        Display = $":{number}";
    }

    /// <summary>The value of DISPLAY to run the app with.</summary>
    public string Display { get; }

    public void Dispose()
    {
        if (_xvfb is null || _xvfb.HasExited) return;
        _xvfb.Kill();
        _xvfb.WaitForExit(5000);
        _xvfb.Dispose();
    }

    private static string? FindOnPath(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            var candidate = Path.Combine(dir, name);
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }
}

[CollectionDefinition(Name)]
public sealed class WindowCollection : ICollectionFixture<XvfbDisplay>
{
    public const string Name = "Window";
}
