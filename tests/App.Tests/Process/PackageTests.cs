using System.IO.Compression;
using System.Text.Json;

namespace BoxedBuilds.App.Tests;

/// <summary>The players' Linux package, built by the packaging tool as the README says, unpacked and started the way a player would.</summary>
/// <remarks>Publishing keeps every core busy for some seconds; it runs on its own, after the other tests of this
/// assembly, so the tests that count time (the kill-and-restart runs) are not starved.</remarks>
[Collection(PackageCollection.Name)]
public sealed class PackageTests
{
    [LinuxFact]
    [System.Runtime.Versioning.SupportedOSPlatform("linux")]
    public void TheLinuxPackageUnpackedAnywhereRunsFromAnotherFolder()
    {
        var dir = AppProcess.TempFolder("package");
        var name = PackageTool.Build("linux-x64", dir);
        var version = PackageTool.Version;
        var archive = Path.Combine(dir, "out", name + ".tar.gz");
        Assert.True(File.Exists(archive), $"no {archive}");
        // Unpacked with the system's tar, as a player would, somewhere that is neither the build nor the repository.
        var unpacked = Path.Combine(dir, "games");
        Directory.CreateDirectory(unpacked);
        var untar = AppProcess.RunProgram("tar", ["-xzf", archive, "-C", unpacked]);
        Assert.True(untar.ExitCode == 0, untar.StandardError);
        var root = Path.Combine(unpacked, name);
        var game = Path.Combine(root, "boxed-builds");

        Assert.True(File.GetUnixFileMode(game).HasFlag(UnixFileMode.UserExecute), "the game is not executable");
        // Self-contained: the runtime travels with the game.
        Assert.True(File.Exists(Path.Combine(root, "libcoreclr.so")), "the .NET runtime is not in the package");
        using (var config = JsonDocument.Parse(File.ReadAllText(Path.Combine(root, "boxed-builds.runtimeconfig.json"))))
            Assert.True(config.RootElement.GetProperty("runtimeOptions").TryGetProperty("includedFrameworks", out _), "the package is not self-contained");
        var entry = File.ReadAllText(Path.Combine(root, "boxed-builds.desktop"));
        foreach (var line in new[] { "[Desktop Entry]", "Type=Application", "Name=Boxed Builds", "Exec=boxed-builds", "Icon=boxed-builds", "Categories=Game;" })
            Assert.Contains(line, entry.Split('\n'));
        var icon = Png.Load(Path.Combine(root, "boxed-builds.png"));
        Assert.Equal((256, 256), (icon.Width, icon.Height));
        Assert.Equal(0, icon.Rgba[3]); // clear around the brick
        var middle = icon[40, 200];
        Assert.True(middle.R > 150 && middle.G < 60 && middle.B < 60, $"the brick is not red: {middle}");

        // Started from another folder, with no data folder named: it finds its levels beside itself and keeps its data where XDG says.
        var elsewhere = Path.Combine(dir, "elsewhere");
        Directory.CreateDirectory(elsewhere);
        var xdg = Path.Combine(dir, "xdg-data");
        var environment = new Dictionary<string, string?> { ["XDG_DATA_HOME"] = xdg, ["DOTNET_ROOT"] = Path.Combine(dir, "no-dotnet-here") };
        var run = AppProcess.RunProgram(game, ["--headless", "--autoplay", "--until", "cutting:1", "--seed", "7"], environment, 120, elsewhere);
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.StandardError}");
        Assert.Contains("Phase cutting (1).", run.StandardError);
        Assert.True(File.Exists(Path.Combine(xdg, "boxed-builds", "prefs.json")), "no progress saved in $XDG_DATA_HOME/boxed-builds");
        Assert.Empty(Directory.GetFileSystemEntries(elsewhere));

        var versionRun = AppProcess.RunProgram(game, ["--version"], workingFolder: elsewhere);
        Assert.Equal($"boxed-builds {version}", versionRun.StandardOutput.Trim());

        // The menu entry the install script writes points at the unpacked folder.
        var install = AppProcess.RunProgram(Path.Combine(root, "install-desktop-entry.sh"), [], environment, 30, elsewhere);
        Assert.True(install.ExitCode == 0, install.StandardError);
        var installed = File.ReadAllLines(Path.Combine(xdg, "applications", "boxed-builds.desktop"));
        Assert.Contains($"Exec=\"{game}\"", installed);
        Assert.Contains($"Icon={Path.Combine(root, "boxed-builds.png")}", installed);

        // A quarter of a gigabyte of build and package: kept only when the test fails, to look at.
        Directory.Delete(dir, recursive: true);
    }
}

/// <summary>The players' Windows package, built on this machine as the README says, and looked into: it cannot be started here.</summary>
[Collection(PackageCollection.Name)]
public sealed class WindowsPackageTests
{
    [Fact]
    public void TheWindowsPackageHoldsTheGameWithItsIcon()
    {
        var dir = AppProcess.TempFolder("package-win");
        var name = PackageTool.Build("win-x64", dir);
        using (var zip = ZipFile.OpenRead(Path.Combine(dir, "out", name + ".zip")))
        {
            var entries = zip.Entries.Select(e => e.FullName).ToHashSet(StringComparer.Ordinal);
            foreach (var needed in new[] { "boxed-builds.exe", "build-settings.json", "coreclr.dll", "raylib.dll" })
                Assert.True(entries.Contains($"{name}/{needed}"), $"the package has no {needed}");
            Assert.Contains(entries, e => e.StartsWith($"{name}/levels/", StringComparison.Ordinal) && e.EndsWith(".level", StringComparison.Ordinal));

            // Explorer and the taskbar show the executable's own icon: every size they ask for, up to 256.
            using var exe = new MemoryStream();
            using (var stream = zip.GetEntry($"{name}/boxed-builds.exe")!.Open()) stream.CopyTo(exe);
            Assert.Equal([16, 24, 32, 48, 64, 256], PeIcons.GroupSizes(exe.ToArray()));
        }
        Directory.Delete(dir, recursive: true);
    }
}

/// <summary>The packaging tool, run as the README says, into a folder of the test's own.</summary>
internal static class PackageTool
{
    public static string Version { get; } = typeof(AppProcess).Assembly.GetName().Version!.ToString(3);

    /// <summary>Packages <paramref name="rid"/> into <paramref name="dir"/>/out (compiling in <paramref name="dir"/>/build);
    /// returns the package's name, which the archive and its top folder carry.</summary>
    public static string Build(string rid, string dir)
    {
        var tool = Path.Combine(AppProcess.Repository, "tools", "Package", "bin", AppProcess.Configuration, "net10.0", "boxed-builds-package.dll");
        var build = AppProcess.RunDll(tool, ["--rid", rid, "--out", Path.Combine(dir, "out"), "--build-dir", Path.Combine(dir, "build")], timeoutSeconds: 300);
        Assert.True(build.ExitCode == 0, $"packaging failed: exit {build.ExitCode}\n{build.StandardOutput}\n{build.StandardError}");
        return $"boxed-builds-{Version}-{rid}";
    }
}

[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class PackageCollection
{
    public const string Name = "Package";
}
