/*
 * Compares the frame and CPU times of the rendering variants, with one program acting as both
 * parent and child. Given a variant, it measures that one here and returns; otherwise it starts
 * itself again for each variant in each round. The parent echoes a child's output and picks two
 * figures out of the printed lines, so the wording of those lines is the interface between the
 * processes. At the end the figures are reduced to a middle value per variant and to ratios
 * against bare-lit-instanced.
 */
using System.Diagnostics;
using System.Globalization;
using BoxedBuilds.WindowBench;

// Each variant runs in a process of its own, so one window's GL state never colours another's figures.
var options = BenchOptions.Parse(args);
if (options is null) return 2;
if (options.Variant is not null) return VariantRunner.Run(options);

// Only the parent gets here, so the display is checked once, before a round starts, and not in the
// children.
if (BoxedBuilds.Runtime.Raylib.DisplayProbe.WhyNoDisplay() is { } why)
{
    Console.Error.WriteLine($"boxed-builds-window-bench: needs a display ({why}); run it as: xvfb-run -a -s \"-screen 0 1280x1024x24\" dotnet run --project bench/WindowBench -c Release");
    return 4;
}
Console.WriteLine($"machine: {Environment.ProcessorCount} cores, {System.Runtime.InteropServices.RuntimeInformation.OSDescription}; " +
    $"{(options.Game ? "the game during construction of its largest level" : $"showcase, {options.Bricks} bricks")}, {options.Frames} frames after {options.Warmup}, uncapped");
var self = typeof(VariantRunner).Assembly.Location;
// Rounds take the variants in turn, so a change in the machine's load touches every variant alike.
var medians = new Dictionary<string, List<double>>();
var cpus = new Dictionary<string, List<double>>();
for (int round = 1; round <= options.Rounds; round++)
{
    if (options.Rounds > 1) Console.WriteLine($"round {round} of {options.Rounds}");
    foreach (var variant in VariantRunner.Names)
    {
        var (median, cpu) = RunVariant(variant);
        // A child that ended without printing a figure yields null and adds nothing, so a
        // variant's list can be shorter than the number of rounds.
        if (median is { } m) Add(medians, variant, m);
        if (cpu is { } c) Add(cpus, variant, c);
    }
}
Report(medians, "frame time median");
Report(cpus, "cpu per frame");
return 0;

static void Add(Dictionary<string, List<double>> figures, string variant, double value)
{
    if (!figures.TryGetValue(variant, out var list)) figures[variant] = list = new List<double>();
    list.Add(value);
}

void Report(Dictionary<string, List<double>> figures, string what)
{
    // Takes the upper middle of the sorted values: index 1 of three, index 2 of four. Add creates
    // a list only together with its first value, so the index exists.
    var middle = figures.ToDictionary(kv => kv.Key, kv => kv.Value.Order().ElementAt(kv.Value.Count / 2));
    if (options.Rounds > 1)
        foreach (var (variant, list) in figures)
            Console.WriteLine($"{variant}: {what} of the rounds {string.Join(", ", list.Select(m => m.ToString("F2", CultureInfo.InvariantCulture)))} ms; middle {middle[variant]:F2} ms");
    if (!middle.TryGetValue("bare-lit-instanced", out var bare) || !(bare > 0)) return;
    foreach (var v in new[] { "ours-scene", "ours-full-off", "ours-full-on", "ours-full-auto" })
        if (middle.TryGetValue(v, out var ours)) Console.WriteLine($"ratio {v} / bare-lit-instanced, {what}: {ours / bare:F2}");
}

(double? Median, double? Cpu) RunVariant(string variant)
{
    var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
    foreach (var a in new[] { self, "--variant", variant, "--frames", options.Frames.ToString(CultureInfo.InvariantCulture), "--warmup", options.Warmup.ToString(CultureInfo.InvariantCulture), "--bricks", options.Bricks.ToString(CultureInfo.InvariantCulture) })
        start.ArgumentList.Add(a);
    if (options.Game) start.ArgumentList.Add("--game");
    if (options.TraceAllocations) start.ArgumentList.Add("--trace-allocations");
    using var p = Process.Start(start)!;
    // Standard error is drained while the loop below reads standard output; left unread, a full
    // pipe would block the child and both processes would wait on each other.
    var stderr = p.StandardError.ReadToEndAsync();
    double? median = null, cpu = null;
    string? line;
    while ((line = p.StandardOutput.ReadLine()) is not null)
    {
        Console.WriteLine(line);
        if (line.StartsWith(variant + ":", StringComparison.Ordinal) && line.Contains("median ", StringComparison.Ordinal))
        {
            var text = line[(line.IndexOf("median ", StringComparison.Ordinal) + 7)..].Split(' ')[0];
            median = double.Parse(text, CultureInfo.InvariantCulture);
        }
        // The 6 skips ": cpu ", so "bare-drawmesh: cpu 3.10 ms/frame" gives 3.10.
        if (line.StartsWith(variant + ": cpu ", StringComparison.Ordinal))
            cpu = double.Parse(line[(variant.Length + 6)..].Split(' ')[0], CultureInfo.InvariantCulture);
    }
    p.WaitForExit();
    if (p.ExitCode != 0) Console.WriteLine($"{variant}: failed (exit {p.ExitCode})\n{stderr.Result}");
    return (median, cpu);
}
