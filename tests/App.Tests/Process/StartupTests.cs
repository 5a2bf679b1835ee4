using System.Runtime.InteropServices;
using System.Security.Cryptography;
using System.Text;
using BoxedBuilds.Runtime.Raylib;

namespace BoxedBuilds.App.Tests;

/// <summary>How the real app starts when its surroundings are wrong: a clear message and an exit code, never a crash.</summary>
public sealed class StartupTests
{
    [WindowFact]
    public void ADisplayThatRefusesTheConnectionExitsWithCode4AndSaysSo()
    {
        // An X server that wants a cookie, and a client that has none (as with XAUTHORITY=/dev/null on a desktop).
        var dir = AppProcess.TempFolder("refused");
        var cookies = Path.Combine(dir, "server.xauth");
        File.WriteAllBytes(cookies, XauthorityEntry(RandomNumberGenerator.GetBytes(16)));
        using var server = XvfbDisplay.StartPrivate("-auth", cookies);

        var run = AppProcess.Run(["--seconds", "1", "--data-dir", Path.Combine(dir, "data")],
            new Dictionary<string, string?> { ["DISPLAY"] = server.Display, ["XAUTHORITY"] = "/dev/null" }, timeoutSeconds: 60);

        Assert.True(run.ExitCode == 4, $"exit {run.ExitCode}\n{run.StandardError}");
        Assert.Contains($"the X server on display {server.Display} refused the connection", run.StandardError);
        Assert.Contains("--headless", run.StandardError);
    }

    /// <summary>The probe keeps its connection while the window library makes its own. An X server that resets when its
    /// last client leaves refuses connections while it does: with the probe closing first, the window library's
    /// connection failed now and then (here within the first 20 rounds), and the window library then crashed the process.</summary>
    [WindowFact]
    public void TheDisplayProbeHoldsTheServerUntilTheWindowHasItsOwnConnection()
    {
        using var server = XvfbDisplay.StartPrivate(resets: true);
        for (int round = 0; round < 100; round++)
        {
            // Each round starts once the server has come back from the reset the last round's leaving set off.
            HeldDisplay? held = null;
            var stop = DateTime.UtcNow.AddSeconds(10);
            while (DisplayProbe.WhyNoDisplay(server.Display, out held) is { } why)
            {
                Assert.True(DateTime.UtcNow < stop, $"round {round}: {why}");
                Thread.Sleep(5);
            }
            nint window = XOpenDisplay(server.Display);
            held!.Dispose();
            Assert.True(window != 0, $"round {round}: the window's own connection was refused");
            XCloseDisplay(window);
        }
    }

    [DllImport("libX11.so.6")]
    private static extern nint XOpenDisplay(string name);

    [DllImport("libX11.so.6")]
    private static extern int XCloseDisplay(nint display);

    [WindowFact]
    public void ADisplayWithoutGlxExitsWithCode4AndSaysSo()
    {
        // The window library crashed the process on such a server (exit 139) instead of reporting it.
        var dir = AppProcess.TempFolder("no-glx");
        using var server = XvfbDisplay.StartPrivate("-extension", "GLX");

        var run = AppProcess.Run(["--seconds", "1", "--data-dir", Path.Combine(dir, "data")],
            new Dictionary<string, string?> { ["DISPLAY"] = server.Display }, timeoutSeconds: 60);

        Assert.True(run.ExitCode == 4, $"exit {run.ExitCode}\n{run.StandardError}");
        Assert.Contains($"the X server on display {server.Display} has no GLX extension", run.StandardError);
    }

    public static TheoryData<string> BrokenLevelFolders => new() { "missing", "a file", "a loop" };

    [Theory]
    [MemberData(nameof(BrokenLevelFolders))]
    public void AMissingOrUnreadableLevelsFolderExitsWithCode3NamingIt(string how)
    {
        var dir = AppProcess.TempFolder("levels-folder");
        var app = Path.Combine(dir, "app");
        Directory.CreateDirectory(app);
        // The app's own files (assemblies, build settings), without its levels folder.
        foreach (var file in Directory.GetFiles(AppProcess.AppFolder)) File.Copy(file, Path.Combine(app, Path.GetFileName(file)));
        var levels = Path.Combine(app, "levels");
        if (how == "a file") File.WriteAllText(levels, "not a folder");
        if (how == "a loop") File.CreateSymbolicLink(levels, levels);
        var data = Path.Combine(dir, "data");

        var run = AppProcess.RunDll(Path.Combine(app, "boxed-builds.dll"), ["--headless", "--seconds", "1", "--data-dir", data], timeoutSeconds: 60);

        Assert.True(run.ExitCode == 3, $"exit {run.ExitCode}\n{run.StandardError}");
        var message = run.StandardError.Trim();
        Assert.StartsWith("boxed-builds: the game's levels cannot be read; nothing was started.", message);
        Assert.Contains(levels, message);
        Assert.DoesNotContain("   at ", message);
        Assert.False(File.Exists(Path.Combine(data, "game.log")), "a run that refuses to start should not have begun its log");
    }

    [Fact]
    public void VersionPrintsTheBuildsVersion()
    {
        var run = AppProcess.Run(["--version"]);
        Assert.Equal(0, run.ExitCode);
        var expected = typeof(AppProcess).Assembly.GetName().Version!.ToString(3);
        Assert.Equal($"boxed-builds {expected}", run.StandardOutput.Trim());
    }

    /// <summary>One entry of an Xauthority file: any address, display any, the MIT cookie <paramref name="cookie"/>.</summary>
    private static byte[] XauthorityEntry(byte[] cookie)
    {
        var entry = new List<byte> { 0xFF, 0xFF }; // FamilyWild
        void Field(byte[] value)
        {
            entry.Add((byte)(value.Length >> 8));
            entry.Add((byte)value.Length);
            entry.AddRange(value);
        }
        Field([]);
        Field([]);
        Field(Encoding.ASCII.GetBytes("MIT-MAGIC-COOKIE-1"));
        Field(cookie);
        return entry.ToArray();
    }
}
