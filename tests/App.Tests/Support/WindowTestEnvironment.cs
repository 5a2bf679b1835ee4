using BoxedBuilds.Runtime.Raylib;

namespace BoxedBuilds.App.Tests;

/// <summary>Whether this machine can run the window tests, and if not, what to install.</summary>
/// <remarks>
/// A window test needs an X display: the one DISPLAY names, or Xvfb to start one. Where neither is there the test is
/// skipped with the reason, so the README's test command passes on a machine with only the .NET SDK; where CI is set
/// the window tests stay required (and fail, saying what is missing), so CI keeps proving the window.
/// </remarks>
public static class WindowTestEnvironment
{
    /// <summary>Debian's package for each X tool a window test may need.</summary>
    private static readonly Dictionary<string, string> s_packages = new(StringComparer.Ordinal)
    {
        ["Xvfb"] = "xvfb",
        ["xdotool"] = "xdotool",
        ["pulseaudio"] = "pulseaudio",
        ["parec"] = "pulseaudio-utils",
    };

    /// <summary>CI is set (to anything but "false" or "0"): nothing a window test needs may be skipped.</summary>
    public static bool Required
    {
        get
        {
            var ci = Environment.GetEnvironmentVariable("CI");
            return !string.IsNullOrWhiteSpace(ci) && ci.Trim() is not ("false" or "0");
        }
    }

    /// <summary>A usable display is there already (DISPLAY names a server that lets us in).</summary>
    public static bool HasDisplay =>
        !string.IsNullOrWhiteSpace(Environment.GetEnvironmentVariable("DISPLAY")) && DisplayProbe.WhyNoDisplay() is null;

    /// <summary>Null when a test needing a display and <paramref name="tools"/> can run here (or must, under CI); otherwise why it is skipped.</summary>
    public static string? SkipReason(IEnumerable<string> tools)
    {
        if (Required) return null;
        var missing = new List<string>();
        if (!HasDisplay && FindOnPath("Xvfb") is null) missing.Add("Xvfb");
        missing.AddRange(tools.Where(t => FindOnPath(t) is null));
        if (missing.Count == 0) return null;
        var packages = string.Join(" ", missing.Select(t => s_packages.GetValueOrDefault(t, t)));
        return $"needs {string.Join(" and ", missing)}{(missing.Contains("Xvfb") ? " (there is no X display)" : "")}, not installed here: " +
               $"install it (Debian/Ubuntu: apt-get install {packages}) to run this window test; with CI set it is required";
    }

    /// <summary>The full path of <paramref name="name"/> on PATH, or null.</summary>
    public static string? FindOnPath(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            var candidate = Path.Combine(dir, name);
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }
}

/// <summary>A test of the real app in a real window: skipped, saying what to install, where the machine cannot show one and CI is not set.</summary>
/// <remarks>xunit reads <see cref="FactAttribute.Skip"/> from the attribute instance when it discovers the tests, in
/// the test run itself, so the reason reflects the machine the tests run on.</remarks>
[AttributeUsage(AttributeTargets.Method)]
public sealed class WindowFactAttribute : FactAttribute
{
    /// <param name="tools">X tools the test runs besides the app (xdotool), looked for on PATH.</param>
    public WindowFactAttribute(params string[] tools)
    {
        if (WindowTestEnvironment.SkipReason(tools) is { } reason) Skip = reason;
    }
}

/// <summary>A test of something only Linux has (its package, its tools): skipped, saying so, elsewhere.</summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class LinuxFactAttribute : FactAttribute
{
    public LinuxFactAttribute()
    {
        if (!OperatingSystem.IsLinux()) Skip = "tests the Linux package and runs Linux tools: Linux only";
    }
}
