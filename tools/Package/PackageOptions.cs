/*
 * Turns the command line into the settings a packaging run works from. Parse walks the arguments
 * once, then fills what was not given with defaults, the folders under the root that
 * FindRepository locates by its solution file. Null means help was asked for; input it cannot use
 * throws PackageException, which the entry point prints before returning 1.
 */
namespace BoxedBuilds.Package;

/// <summary>What to package and where, from the command line.</summary>
public sealed record PackageOptions(IReadOnlyList<string> Rids, string Repository, string OutputFolder, string BuildFolder)
{
    /// <summary>The platforms packaged when none is named.</summary>
    public static readonly string[] KnownRids = ["linux-x64", "win-x64"];

    public const string Usage = """
        usage: boxed-builds-package [--rid RID]... [--out DIR] [--build-dir DIR]

          --rid RID        linux-x64 or win-x64; may be given more than once (default: both)
          --out DIR        where the archives go (default: artifacts/ in the repository)
          --build-dir DIR  where the packages are compiled, apart from the developers' own builds
                           (default: artifacts/build/ in the repository)
        """;

    /// <summary>The options, or null when the usage was asked for.</summary>
    /// <exception cref="PackageException">An argument it does not understand.</exception>
    public static PackageOptions? Parse(string[] args)
    {
        var rids = new List<string>();
        string? output = null, build = null;
        for (int i = 0; i < args.Length; i++)
        {
            // Moves the loop's own i, so a value is never read as the next option: with --rid at 0
            // and win-x64 at 1, i becomes 1 and the loop goes on at 2.
            string Value() => i + 1 < args.Length ? args[++i] : throw new PackageException($"{args[i]} needs a value");
            switch (args[i])
            {
                case "--rid":
                    var rid = Value();
                    if (!KnownRids.Contains(rid)) throw new PackageException($"--rid takes {string.Join(" or ", KnownRids)}, not '{rid}'");
                    // A platform named twice is kept once, in first-named order, so it is not
                    // built again.
                    if (!rids.Contains(rid)) rids.Add(rid);
                    break;
                case "--out":
                    output = Path.GetFullPath(Value());
                    break;
                case "--build-dir":
                    build = Path.GetFullPath(Value());
                    break;
                case "--help" or "-h":
                    // Returns before the repository is looked for, so help works outside one;
                    // later arguments go unchecked.
                    return null;
                default:
                    throw new PackageException($"unknown argument '{args[i]}' (see --help)");
            }
        }
        // Needed even when both folders were given, as the publish step finds the game's project
        // under it.
        var repository = FindRepository();
        return new PackageOptions(
            rids.Count > 0 ? rids : KnownRids,
            repository,
            output ?? Path.Combine(repository, "artifacts"),
            build ?? Path.Combine(repository, "artifacts", "build"));
    }

    /// <summary>The folder holding BoxedBuilds.sln: above the working folder, else above this tool's own files.</summary>
    private static string FindRepository()
    {
        // The working folder comes first, so its checkout wins over the one holding the tool; each
        // walk ends when the root has no parent.
        foreach (var start in new[] { Environment.CurrentDirectory, AppContext.BaseDirectory })
            for (var dir = new DirectoryInfo(start); dir is not null; dir = dir.Parent)
                if (File.Exists(Path.Combine(dir.FullName, "BoxedBuilds.sln"))) return dir.FullName;
        throw new PackageException("no BoxedBuilds.sln above the working folder or the tool: run it inside the repository");
    }
}

/// <summary>Packaging cannot go on; the message says why.</summary>
public sealed class PackageException(string message) : Exception(message);
