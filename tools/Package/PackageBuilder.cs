using System.Diagnostics;
using BoxedBuilds.Content;

namespace BoxedBuilds.Package;

/// <summary>Builds one platform's package: publishes the game self-contained and ReadyToRun into a staging folder
/// named like the archive, adds the platform's extras and packs it.</summary>
/// <remarks>
/// The publish runs with an artifacts path of its own (<see cref="PackageOptions.BuildFolder"/>), so it neither reuses
/// nor disturbs the developers' bin and obj folders. The game finds its levels and build settings beside its
/// executable, so the unpacked folder runs from anywhere.
/// </remarks>
public sealed class PackageBuilder(PackageOptions options)
{
    /// <summary>The game's version: the same Version property stamps this tool and the game.</summary>
    public static string Version { get; } = typeof(PackageBuilder).Assembly.GetName().Version!.ToString(3);

    /// <summary>Builds the package for <paramref name="rid"/>; returns the archive's path.</summary>
    public string Build(string rid)
    {
        var name = $"boxed-builds-{Version}-{rid}";
        var stage = Path.Combine(options.BuildFolder, "stage", name);
        if (Directory.Exists(stage)) Directory.Delete(stage, recursive: true);
        Directory.CreateDirectory(stage);
        Directory.CreateDirectory(options.OutputFolder);

        bool windows = rid.StartsWith("win", StringComparison.Ordinal);
        Publish(rid, stage, windows ? WriteWindowsIcon() : null);
        var executable = windows ? "boxed-builds.exe" : "boxed-builds";
        foreach (var needed in new[] { executable, "build-settings.json", Path.Combine("levels") })
            if (!File.Exists(Path.Combine(stage, needed)) && !Directory.Exists(Path.Combine(stage, needed)))
                throw new PackageException($"the published game in {stage} has no {needed}");

        if (windows)
        {
            var zip = Path.Combine(options.OutputFolder, name + ".zip");
            Archives.WriteZip(stage, zip);
            return zip;
        }
        File.WriteAllBytes(Path.Combine(stage, DesktopFiles.IconName), PngEncoder.Encode(GameIcon.Render(GameIcon.DesignSize)));
        File.WriteAllText(Path.Combine(stage, DesktopFiles.EntryName), DesktopFiles.Entry);
        File.WriteAllText(Path.Combine(stage, DesktopFiles.InstallScriptName), DesktopFiles.InstallScript);
        var archive = Path.Combine(options.OutputFolder, name + ".tar.gz");
        Archives.WriteTarGz(stage, archive, new HashSet<string>(StringComparer.Ordinal) { executable, "createdump", DesktopFiles.InstallScriptName });
        return archive;
    }

    /// <summary>The game's icon as a Windows icon file in the build folder, for the executable to carry.</summary>
    private string WriteWindowsIcon()
    {
        var path = Path.Combine(options.BuildFolder, "boxed-builds.ico");
        Directory.CreateDirectory(options.BuildFolder);
        File.WriteAllBytes(path, IcoEncoder.Encode(IcoEncoder.Sizes.Select(size => GameIcon.Render(size)).ToArray()));
        return path;
    }

    private void Publish(string rid, string stage, string? icon)
    {
        var app = Path.Combine(options.Repository, "src", "App", "App.csproj");
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in new[]
                 {
                     "publish", app, "-c", "Release", "-r", rid, "--self-contained", "-p:PublishReadyToRun=true",
                     // One composite image of the game and the runtime's libraries: calls across assemblies are
                     // bound and inlined ahead, so less is compiled again at run time.
                     "-p:PublishReadyToRunComposite=true",
                     "--artifacts-path", Path.Combine(options.BuildFolder, "dotnet"), "-o", stage, "-nologo",
                 })
            start.ArgumentList.Add(a);
        if (icon is not null) start.ArgumentList.Add($"-p:ApplicationIcon={icon}");
        Console.WriteLine($"publishing {rid} (self-contained, ReadyToRun composite) into {stage}");
        using var process = Process.Start(start) ?? throw new PackageException("dotnet did not start");
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        process.WaitForExit();
        if (process.ExitCode != 0)
            throw new PackageException($"dotnet publish for {rid} failed (exit {process.ExitCode}):\n{output.Result}{errors.Result}");
    }
}
