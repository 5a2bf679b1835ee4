using System.Diagnostics;
using System.Reflection;

namespace BoxedBuilds.App.Tests;

/// <summary>Runs the built app (<c>boxed-builds.dll</c> from src/App's output) as a separate process.</summary>
public static class AppProcess
{
    public sealed record Result(int ExitCode, string StandardOutput, string StandardError);

    private static readonly Lazy<string> s_appDll = new(FindAppDll);

    /// <summary>The built app, for tests that start and stop the process themselves.</summary>
    public static string AppDll => s_appDll.Value;

    /// <summary>Runs the app with <paramref name="args"/>; <paramref name="environment"/> values of null remove a variable.</summary>
    public static Result Run(IEnumerable<string> args, IReadOnlyDictionary<string, string?>? environment = null, int timeoutSeconds = 120) =>
        RunDll(AppDll, args, environment, timeoutSeconds);

    /// <summary>Runs the app in a window: like <see cref="Run"/>, but a run the X server turned away before the window
    /// opened (the window library's "Failed to open display": an X server resetting after its last client left turns
    /// the next one away; our Xvfb runs with -noreset, a display of the caller's may not) is tried once more.</summary>
    /// <remarks>Only that refusal is retried: any other failure, a crash after the window opened included, fails the test.</remarks>
    public static Result RunInWindow(IEnumerable<string> args, IReadOnlyDictionary<string, string?>? environment = null, int timeoutSeconds = 120)
    {
        var list = args.ToList();
        var first = Run(list, environment, timeoutSeconds);
        bool turnedAway = first.StandardError.Contains("Failed to open display", StringComparison.Ordinal);
        if (first.ExitCode == 0 || !turnedAway) return first;
        return Run(list, environment, timeoutSeconds);
    }

    /// <summary>The folder of the built app: its assemblies, <c>levels</c> and <c>build-settings.json</c>.</summary>
    public static string AppFolder => Path.GetDirectoryName(AppDll)!;

    /// <summary>Runs <c>boxed-builds.dll</c> at <paramref name="dll"/> (a copy of the app, say) with <paramref name="args"/>.</summary>
    public static Result RunDll(string dll, IEnumerable<string> args, IReadOnlyDictionary<string, string?>? environment = null, int timeoutSeconds = 120) =>
        RunProgram("dotnet", [dll, .. args], environment, timeoutSeconds);

    /// <summary>Runs <paramref name="program"/> (a path, or a name on PATH) with <paramref name="args"/>, standard input
    /// closed, in <paramref name="workingFolder"/> if given; <paramref name="environment"/> values of null remove a variable.</summary>
    public static Result RunProgram(string program, IEnumerable<string> args, IReadOnlyDictionary<string, string?>? environment = null,
        int timeoutSeconds = 120, string? workingFolder = null)
    {
        var start = new ProcessStartInfo(program)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            UseShellExecute = false,
        };
        if (workingFolder is not null) start.WorkingDirectory = workingFolder;
        var list = args.ToList();
        foreach (var a in list) start.ArgumentList.Add(a);
        if (environment is not null)
            foreach (var (key, value) in environment)
            {
                if (value is null) start.Environment.Remove(key);
                else start.Environment[key] = value;
            }
        using var process = Process.Start(start) ?? throw new InvalidOperationException($"{program} did not start.");
        process.StandardInput.Close();
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromSeconds(timeoutSeconds)))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"{program} {string.Join(' ', list)} did not finish in {timeoutSeconds} s.\n{stderr.Result}");
        }
        return new Result(process.ExitCode, stdout.Result, stderr.Result);
    }

    /// <summary>The repository's root folder (the one holding BoxedBuilds.sln).</summary>
    public static string Repository
    {
        get
        {
            for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
                if (File.Exists(Path.Combine(dir.FullName, "BoxedBuilds.sln"))) return dir.FullName;
            throw new DirectoryNotFoundException($"No BoxedBuilds.sln above {AppContext.BaseDirectory}.");
        }
    }

    /// <summary>The build configuration these tests were built in, which the app and tools under test share.</summary>
    public static string Configuration =>
        typeof(AppProcess).Assembly.GetCustomAttribute<AssemblyConfigurationAttribute>()?.Configuration ?? "Release";

    /// <summary>A fresh empty folder under the system's temporary folder, removed when the test run ends.</summary>
    public static string TempFolder(string name) => Testing.TestFolders.Create(name);

    private static string FindAppDll()
    {
        var dll = Path.Combine(Repository, "src", "App", "bin", Configuration, "net10.0", "boxed-builds.dll");
        return File.Exists(dll) ? dll : throw new FileNotFoundException($"The app is not built for {Configuration}: {dll} is missing.");
    }
}
