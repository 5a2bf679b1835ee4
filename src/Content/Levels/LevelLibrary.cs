namespace BoxedBuilds.Content;

/// <summary>Every level file of a folder and its box table, read and checked together.</summary>
public sealed class LevelLibrary
{
    private readonly Dictionary<string, LevelDefinition> _byId;

    private LevelLibrary(List<LevelDefinition> levels, List<BoxEntry> boxes, string folder)
    {
        Levels = levels;
        Boxes = boxes;
        Folder = folder;
        _byId = levels.ToDictionary(l => l.Id, StringComparer.Ordinal);
    }

    /// <summary>The <c>levels</c> folder shipped beside the game's assemblies.</summary>
    public static string DefaultFolder => Path.Combine(AppContext.BaseDirectory, "levels");

    /// <summary>The folder the levels are authored in, as this build recorded it, or null when it is not on this
    /// machine (an installed game).</summary>
    public static string? SourceFolder
    {
        get
        {
            var recorded = typeof(LevelLibrary).Assembly.GetCustomAttributes(typeof(System.Reflection.AssemblyMetadataAttribute), false)
                .OfType<System.Reflection.AssemblyMetadataAttribute>()
                .FirstOrDefault(a => a.Key == "LevelsSourceFolder")?.Value;
            return recorded is not null && File.Exists(Path.Combine(recorded, BoxTable.FileName)) ? Path.GetFullPath(recorded) : null;
        }
    }

    public string Folder { get; }

    /// <summary>The levels in file-name order (ordinal), which is the order designers number them in.</summary>
    public IReadOnlyList<LevelDefinition> Levels { get; }

    /// <summary>The boxes in shelf order, as the box table lists them; every level is in exactly one.</summary>
    public IReadOnlyList<BoxEntry> Boxes { get; }

    /// <summary>
    /// Reads every <c>*.level</c> file of <paramref name="folder"/> (not its subfolders) and the box table beside
    /// them, and checks that each level fits the game as played (<see cref="LevelFit"/>). Fails with the faults of all
    /// files at once, so one run shows everything to fix.
    /// </summary>
    /// <exception cref="LevelFileException">A file has faults, a level is in no box, or the folder holds no level file or no box table.</exception>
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
            if (level is null) continue;
            LevelFit.Check(level, errors);
            levels.Add(level);
        }
        var ids = paths.Select(Path.GetFileNameWithoutExtension).Cast<string>().ToList();
        // An empty folder has nothing to put in boxes; its one fault says so.
        var boxes = paths.Length == 0 ? [] : ReadBoxes(folder, ids, levels, errors);
        if (errors.Count > 0) throw new LevelFileException(errors);
        return new LevelLibrary(levels, boxes, folder);
    }

    /// <summary>The box table with its levels, checked against the level files; empty when it has faults.</summary>
    private static List<BoxEntry> ReadBoxes(string folder, List<string> ids, List<LevelDefinition> levels, List<LevelFileError> errors)
    {
        var path = Path.Combine(folder, BoxTable.FileName);
        if (!File.Exists(path))
        {
            errors.Add(new LevelFileError(BoxTable.FileName, 0, "the box table is missing from the levels folder; it lists the boxes of the shelf and the levels of each"));
            return [];
        }
        int before = errors.Count;
        var entries = BoxTable.Parse(File.ReadAllText(path), ids, errors);
        if (entries.Count == 0 && errors.Count == before)
            errors.Add(new LevelFileError(BoxTable.FileName, 0, "the box table has no boxes; start one with 'box <name>'"));
        ReportLevelsInNoBox(ids, entries, errors);
        if (errors.Count > 0) return [];

        var byId = levels.ToDictionary(l => l.Id, StringComparer.Ordinal);
        return entries.Select((e, i) => new BoxEntry(i, e.Name, e.Line, e.Colour, e.Band,
            e.Levels.Select(l => byId[l.Id]).ToList(), byId[e.Golden!.Value.Id])).ToList();
    }

    /// <summary>A level file no box names would never be played: it is reported with the box it most likely belongs to.</summary>
    private static void ReportLevelsInNoBox(List<string> ids, List<BoxTable.Entry> boxes, List<LevelFileError> errors)
    {
        var named = new HashSet<string>(StringComparer.Ordinal);
        foreach (var box in boxes)
        {
            foreach (var level in box.Levels) named.Add(level.Id);
            if (box.Golden is { } golden) named.Add(golden.Id);
        }
        foreach (var id in ids)
        {
            if (named.Contains(id)) continue;
            var hint = string.Empty;
            // The box whose level ids share the longest start with this one: designers name levels after their box.
            var (box, last) = boxes.Where(b => b.Levels.Count > 0)
                .Select(b => (Box: b, Last: b.Levels[^1]))
                .OrderByDescending(x => x.Box.Levels.Max(l => SharedStart(l.Id, id)))
                .FirstOrDefault();
            if (box is not null)
                hint = $", e.g. as 'level {id}' after line {last.Line} (box {box.Name}) or as its 'golden' level";
            errors.Add(new LevelFileError(id + LevelFile.Extension, 0, $"the level is in no box, so it would never be played; add it to a box in {BoxTable.FileName}{hint}"));
        }
    }

    private static int SharedStart(string a, string b)
    {
        int n = 0;
        while (n < a.Length && n < b.Length && a[n] == b[n]) n++;
        return n;
    }

    public bool TryGet(string id, out LevelDefinition level) => _byId.TryGetValue(id, out level!);

    /// <summary>The level whose file is <c>id.level</c>.</summary>
    public LevelDefinition Get(string id) =>
        TryGet(id, out var level) ? level : throw new KeyNotFoundException($"No level '{id}' in {Folder}; it has {string.Join(", ", _byId.Keys)}.");

    /// <summary>The box holding <paramref name="level"/> and the level's index in it: its pack, or the box's level count for the golden one.</summary>
    public (BoxEntry Box, int Index) Place(LevelDefinition level)
    {
        foreach (var box in Boxes)
        {
            if (ReferenceEquals(box.Golden, level)) return (box, box.Levels.Count);
            for (int i = 0; i < box.Levels.Count; i++)
                if (ReferenceEquals(box.Levels[i], level)) return (box, i);
        }
        throw new KeyNotFoundException($"Level '{level.Id}' is in no box of this library.");
    }
}
