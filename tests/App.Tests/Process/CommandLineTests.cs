/*
 * Starts the app with command lines it must refuse, and with "--help", and checks the exit code
 * and the text it prints. Code 2 stands for a usage or script error, 4 for a missing display and 0
 * for help. Errors are read from standard error, help from standard output.
 */
namespace BoxedBuilds.App.Tests;

/// <summary>How the real executable answers a command line it cannot use.</summary>
public sealed class CommandLineTests
{
    [Theory]
    [InlineData("--bogus", "--bogus")]
    [InlineData("--seconds abc", "--seconds")]
    [InlineData("--seconds 0", "--seconds")]
    [InlineData("--seed -3", "--seed")]
    [InlineData("--report", "--report")]
    [InlineData("--headless --headless", "--headless")]
    [InlineData("--shadows sometimes", "--shadows")]
    [InlineData("--script /no/such/script.txt", "--script")]
    [InlineData("play", "play")]
    [InlineData("--headless --monkey --autoplay", "--monkey")]
    [InlineData("--showcase --until cutting", "--until")]
    public void BadOptionsExitWithCode2AndOneLineNamingTheOption(string args, string named)
    {
        // The split at spaces turns "--seconds abc" into an option and its value, so no case can
        // hold a value with a space in it.
        var run = AppProcess.Run(args.Split(' '));
        Assert.Equal(2, run.ExitCode);
        var message = run.StandardError.Trim();
        // The final line break is trimmed above, so a break found here means a second line of
        // output.
        Assert.DoesNotContain('\n', message);
        Assert.Contains(named, message);
    }

    [Fact]
    public void AScriptErrorNamesTheFileAndLine()
    {
        var dir = AppProcess.TempFolder("script");
        var script = Path.Combine(dir, "bad.txt");
        File.WriteAllText(script, "wait 1\n# fine so far\njump 3 4\n");
        var run = AppProcess.Run(["--headless", "--script", script]);
        Assert.Equal(2, run.ExitCode);
        Assert.Contains($"{script}:3:", run.StandardError);
        Assert.Contains("jump", run.StandardError);
    }

    [Fact]
    public void WithoutADisplayTheWindowModeExitsWithCode4AndPointsToHeadless()
    {
        // The one-second limit ends the run soon if a window does open.
        var run = AppProcess.Run(["--seconds", "1", "--data-dir", AppProcess.TempFolder("nodisplay")],
            new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null });
        Assert.Equal(4, run.ExitCode);
        Assert.Contains("--headless", run.StandardError);
    }

    [Fact]
    public void HelpPrintsTheUsageAndExitsWith0()
    {
        var run = AppProcess.Run(["--help"]);
        Assert.Equal(0, run.ExitCode);
        Assert.Contains("usage: boxed-builds", run.StandardOutput);
        foreach (var option in new[] { "--headless", "--data-dir", "--seconds", "--seed", "--script", "--screenshots", "--report" })
            Assert.Contains(option, run.StandardOutput);
    }
}
