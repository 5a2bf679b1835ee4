using System.Globalization;

namespace BoxedBuilds.WindowBench;

/// <summary>The window benchmark's command line.</summary>
/// <remarks><c>--game</c> measures the shipped game during construction of its largest level instead of the showcase;
/// <c>--rounds N</c> runs every variant N times, in turn, and compares the middle medians; <c>--trace-allocations</c>
/// prints each measured frame of our variants that allocated, and where in the frame.</remarks>
public sealed record BenchOptions(string? Variant, int Frames, int Warmup, int Bricks, bool Game, int Rounds, bool TraceAllocations = false)
{
    public static BenchOptions? Parse(string[] args)
    {
        string? variant = null;
        int frames = 600, warmup = 240, bricks = 300, rounds = 1;
        bool game = false, trace = false;
        for (int i = 0; i < args.Length; i++)
        {
            bool hasValue = i + 1 < args.Length;
            switch (args[i])
            {
                case "--variant" when hasValue && VariantRunner.Names.Contains(args[i + 1]):
                    variant = args[++i];
                    break;
                case "--frames" when hasValue && int.TryParse(args[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out frames) && frames > 0:
                    i++;
                    break;
                case "--warmup" when hasValue && int.TryParse(args[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out warmup):
                    i++;
                    break;
                case "--bricks" when hasValue && int.TryParse(args[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out bricks):
                    i++;
                    break;
                case "--rounds" when hasValue && int.TryParse(args[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out rounds) && rounds > 0:
                    i++;
                    break;
                case "--game":
                    game = true;
                    break;
                case "--trace-allocations":
                    trace = true;
                    break;
                case "--help" or "-h":
                    Console.WriteLine($"usage: boxed-builds-window-bench [--frames N] [--warmup N] [--bricks N] [--game] [--rounds N] [--trace-allocations] [--variant {string.Join('|', VariantRunner.Names)}]");
                    return null;
                default:
                    Console.Error.WriteLine($"boxed-builds-window-bench: unknown or malformed option '{args[i]}' (see --help)");
                    return null;
            }
        }
        return new BenchOptions(variant, frames, warmup, bricks, game, rounds, trace);
    }
}
