using System.Text.Json;

namespace BoxedBuilds.App.Tests;

/// <summary>Reads a <c>--report</c> file.</summary>
public static class ReportFile
{
    /// <summary>The fields every report has, window or headless (the counters inside "counters" vary).</summary>
    public static readonly string[] Fields =
        ["counters", "errors", "exitCode", "frameTimeMs", "frameTimeMs.max", "frameTimeMs.median", "frameTimeMs.p99", "frames", "gameSeconds", "mode", "wallSeconds", "warnings"];

    public static JsonElement Load(string path)
    {
        Assert.True(File.Exists(path), $"no report at {path}");
        using var doc = JsonDocument.Parse(File.ReadAllText(path));
        return doc.RootElement.Clone();
    }

    /// <summary>Every property path of the report, such as "frameTimeMs.p99", without the game's counters (which vary by run).</summary>
    public static SortedSet<string> FieldNames(JsonElement report)
    {
        var names = new SortedSet<string>(StringComparer.Ordinal);
        Collect(report, "", names);
        return names;
    }

    private static void Collect(JsonElement e, string prefix, SortedSet<string> into)
    {
        if (e.ValueKind != JsonValueKind.Object) return;
        foreach (var p in e.EnumerateObject())
        {
            var name = prefix + p.Name;
            into.Add(name);
            if (name != "counters") Collect(p.Value, name + ".", into);
        }
    }
}
