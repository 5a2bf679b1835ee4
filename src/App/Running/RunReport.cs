using System.Text.Json;

namespace BoxedBuilds.App;

/// <summary>The figures of one run, written as JSON by <c>--report</c>.</summary>
/// <remarks>
/// Fields: <c>mode</c> (window or headless), <c>frames</c>, <c>gameSeconds</c> (the game's clock), <c>wallSeconds</c>,
/// <c>frameTimeMs</c> with <c>median</c>, <c>p99</c> and <c>max</c> (in a window the time from one frame to the next,
/// headless the time to step one frame), <c>errors</c> and <c>warnings</c> logged, <c>exitCode</c>, and
/// <c>counters</c>: the game's own counters by name.
/// </remarks>
public sealed record RunReport(
    string Mode,
    long Frames,
    double GameSeconds,
    double WallSeconds,
    double FrameTimeMedianMs,
    double FrameTimeP99Ms,
    double FrameTimeMaxMs,
    int Errors,
    int Warnings,
    int ExitCode,
    IReadOnlyDictionary<string, long> Counters)
{
    public void WriteTo(string path)
    {
        var full = Path.GetFullPath(path);
        var folder = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        using var stream = File.Create(full);
        using var json = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true });
        json.WriteStartObject();
        json.WriteString("mode", Mode);
        json.WriteNumber("frames", Frames);
        json.WriteNumber("gameSeconds", Math.Round(GameSeconds, 4));
        json.WriteNumber("wallSeconds", Math.Round(WallSeconds, 4));
        json.WriteStartObject("frameTimeMs");
        json.WriteNumber("median", Math.Round(FrameTimeMedianMs, 3));
        json.WriteNumber("p99", Math.Round(FrameTimeP99Ms, 3));
        json.WriteNumber("max", Math.Round(FrameTimeMaxMs, 3));
        json.WriteEndObject();
        json.WriteNumber("errors", Errors);
        json.WriteNumber("warnings", Warnings);
        json.WriteNumber("exitCode", ExitCode);
        json.WriteStartObject("counters");
        foreach (var (name, value) in Counters) json.WriteNumber(name, value);
        json.WriteEndObject();
        json.WriteEndObject();
    }
}
