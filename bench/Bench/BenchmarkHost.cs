/*
 * Command-line front end of the benchmarks. Run finds the IBenchmark types by reflection, parses
 * the arguments, checks the requested names and then runs the chosen benchmarks one after another
 * in this process. Nothing is run until all arguments and names have been accepted.
 */
using System.Reflection;

namespace BoxedBuilds.Bench;

/// <summary>Finds the benchmarks in this assembly and runs the ones asked for.</summary>
public static class BenchmarkHost
{
    /// <summary>
    /// Returns 0 after a run, a listing or the help text, and 2 for a bad option or an unknown
    /// name. An exception from a benchmark is not caught here and ends the run.
    /// </summary>
    public static int Run(string[] args)
    {
        // Implementing IBenchmark is enough to be listed, but the class needs a public
        // parameterless constructor. Every benchmark is constructed even when only one is run, so
        // setup belongs in its Run.
        var all = typeof(BenchmarkHost).Assembly.GetTypes()
            .Where(t => typeof(IBenchmark).IsAssignableFrom(t) && !t.IsAbstract && !t.IsInterface)
            .Select(t => (IBenchmark)Activator.CreateInstance(t)!)
            .OrderBy(b => b.Name, StringComparer.Ordinal)
            .ToList();

        int frames = 2000, warmup = 600;
        string? app = null;
        var names = new List<string>();
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                // A failed parse sets frames to 0, but the guard then fails too and the default
                // case returns 2, so that 0 is never used.
                case "--frames" when i + 1 < args.Length && int.TryParse(args[i + 1], out frames) && frames > 0:
                    i++;
                    break;
                case "--warmup" when i + 1 < args.Length && int.TryParse(args[i + 1], out warmup) && warmup >= 0:
                    i++;
                    break;
                case "--app" when i + 1 < args.Length:
                    app = Path.GetFullPath(args[++i]);
                    break;
                case "--list":
                    foreach (var b in all) Console.WriteLine($"{b.Name,-24} {b.Description}");
                    return 0;
                case "--help" or "-h":
                    Console.WriteLine("usage: boxed-builds-bench [--list] [--frames N] [--warmup N] [--app GAME] [NAME ...]   (no names: run all; --app: the executable the startup benchmark starts)");
                    return 0;
                default:
                    if (args[i].StartsWith('-'))
                    {
                        Console.Error.WriteLine($"boxed-builds-bench: unknown or malformed option '{args[i]}' (see --help)");
                        return 2;
                    }
                    names.Add(args[i]);
                    break;
            }
        }

        // Filtering the sorted list means benchmarks run in name order and once each, whatever the
        // order or repetition of the arguments.
        var chosen = names.Count == 0 ? all : all.Where(b => names.Contains(b.Name)).ToList();
        var unknown = names.Where(n => all.All(b => b.Name != n)).ToList();
        if (unknown.Count > 0)
        {
            Console.Error.WriteLine($"boxed-builds-bench: no benchmark named {string.Join(", ", unknown)} (see --list)");
            return 2;
        }
        Console.WriteLine($"machine: {Environment.ProcessorCount} cores, {RuntimeInformationText()}");
        foreach (var b in chosen)
        {
            Console.WriteLine($"== {b.Name}: {b.Description}");
            b.Run(new BenchmarkOptions(frames, warmup, app));
        }
        return 0;
    }

    private static string RuntimeInformationText() =>
        $"{System.Runtime.InteropServices.RuntimeInformation.OSDescription}, {System.Runtime.InteropServices.RuntimeInformation.FrameworkDescription}";
}
