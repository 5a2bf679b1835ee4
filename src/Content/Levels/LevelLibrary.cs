namespace BoxedBuilds.Content;

/// <summary>Every level file of a folder, read and checked together.</summary>
public sealed class LevelLibrary
{
    private readonly Dictionary<string, LevelDefinition> _byId;

    private LevelLibrary(List<LevelDefinition> levels, string folder)
    {
        Levels = levels;
        Folder = folder;
        _byId = levels.ToDictionary(l => l.Id, StringComparer.Ordinal);
    }

    /// <summary>The <c>levels</c> folder shipped beside the game's assemblies.</summary>
    public static string DefaultFolder => Path.Combine(AppContext.BaseDirectory, "levels");

    public string Folder { get; }

    /// <summary>The levels in file-name order (ordinal), which is the order designers number them in.</summary>
    public IReadOnlyList<LevelDefinition> Levels { get; }

    /// <summary>
    /// Reads every <c>*.level</c> file of <paramref name="folder"/> (not its subfolders). Fails with the faults of
    /// all files at once, so one run shows everything to fix.
    /// </summary>
    /// <exception cref="LevelFileException">A file has faults, or the folder holds no level file.</exception>
    /// <exception cref="DirectoryNotFoundException">The folder does not exist.</exception>
    public static LevelLibrary Load(string folder)
    {
        if (!Directory.Exists(folder)) throw new DirectoryNotFoundException($"Level folder '{folder}' does not exist.");
        var paths = Directory.GetFiles(folder, "*" + LevelFile.Extension);
        Array.Sort(paths, StringComparer.Ordinal);
        var errors = new List<LevelFileError>();
        if (paths.Length == 0) errors.Add(new LevelFileError(folder, 0, $"no {LevelFile.Extension} files in the folder"));

        var levels = new List<LevelDefinition>(paths.Length);
        foreach (var path in paths)
        {
            var level = LevelFile.TryParse(File.ReadAllText(path), Path.GetFileName(path), errors);
            if (level is not null) levels.Add(level);
        }
        if (errors.Count > 0) throw new LevelFileException(errors);
        return new LevelLibrary(levels, folder);
    }

    public bool TryGet(string id, out LevelDefinition level) => _byId.TryGetValue(id, out level!);

    /// <summary>The level whose file is <c>id.level</c>.</summary>
    public LevelDefinition Get(string id) =>
        TryGet(id, out var level) ? level : throw new KeyNotFoundException($"No level '{id}' in {Folder}; it has {string.Join(", ", _byId.Keys)}.");
}
