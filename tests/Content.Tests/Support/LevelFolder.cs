namespace BoxedBuilds.Content.Tests;

/// <summary>A levels folder of a test's own, deleted with it.</summary>
public sealed class LevelFolder : IDisposable
{
    /// <summary>A small level that passes every check.</summary>
    public const string GoodLevel = "name L\nmode pile\nscale 0.03\n" +
        "piece Brick2x4 Red 0 0 0\npiece Brick2x4 Red 0 3 0\npiece Brick2x4 Red 0 6 0\n" +
        "piece Brick2x4 Blue 0 9 0\npiece Brick2x4 Blue 0 12 0\npiece Plate2x4 White 0 15 0\n";

    public string Path { get; } = Directory.CreateTempSubdirectory("boxed-builds-levels-").FullName;

    /// <summary>Writes <paramref name="text"/> as the folder's file <paramref name="name"/>; '|' separates lines.</summary>
    public LevelFolder Write(string name, string text)
    {
        File.WriteAllText(System.IO.Path.Combine(Path, name), text.Replace('|', '\n'));
        return this;
    }

    /// <summary>Writes a good level file for each id.</summary>
    public LevelFolder Levels(params string[] ids)
    {
        foreach (var id in ids) Write(id + LevelFile.Extension, GoodLevel);
        return this;
    }

    public void Dispose() => Directory.Delete(Path, recursive: true);
}
