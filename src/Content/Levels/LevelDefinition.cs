using BoxedBuilds.Runtime;

namespace BoxedBuilds.Content;

/// <summary>A level as its file describes it, checked: the stored settings of its controller and its pieces in build order.</summary>
/// <remarks>Made only by <see cref="LevelFile"/>, so every instance is a level that can be built.</remarks>
public sealed class LevelDefinition
{
    internal LevelDefinition(
        string id, string file, string name, LevelMode mode, int gridWidth, int gridLength, float offsetW, float offsetL,
        float startX, float startZ, float scale, bool isHuman, IReadOnlyList<LevelPiece> pieces, IReadOnlyList<string> kinds, Bounds bounds,
        IReadOnlyDictionary<string, int> settingLines)
    {
        _settingLines = settingLines;
        Id = id;
        File = file;
        Name = name;
        Mode = mode;
        GridWidth = gridWidth;
        GridLength = gridLength;
        OffsetW = offsetW;
        OffsetL = offsetL;
        StartX = startX;
        StartZ = startZ;
        Scale = scale;
        IsHuman = isHuman;
        Pieces = pieces;
        Kinds = kinds;
        Bounds = bounds;
    }

    private readonly IReadOnlyDictionary<string, int> _settingLines;

    /// <summary>The file name without its extension, e.g. "1-2-red-racer".</summary>
    public string Id { get; }

    /// <summary>The file name as errors name it.</summary>
    public string File { get; }

    /// <summary>The level's display name.</summary>
    public string Name { get; }

    public LevelMode Mode { get; }

    /// <summary>True in pile mode: the level controller's <c>gridDisable</c>.</summary>
    public bool GridDisable => Mode == LevelMode.Pile;

    /// <summary>Grid rows (0 in pile mode).</summary>
    public int GridWidth { get; }

    /// <summary>Grid cells per row (0 in pile mode).</summary>
    public int GridLength { get; }

    /// <summary>World distance along z between neighbouring cells of a row.</summary>
    public float OffsetW { get; }

    /// <summary>World distance along x between neighbouring rows.</summary>
    public float OffsetL { get; }

    /// <summary>World x of the first row; 0 lets the game use its default.</summary>
    public float StartX { get; }

    /// <summary>World z of the first cell of a row; 0 lets the game use its default.</summary>
    public float StartZ { get; }

    /// <summary>Uniform world scale of the model and of every piece.</summary>
    public float Scale { get; }

    /// <summary>The preview object shows this level's pieces enlarged for a small figure.</summary>
    public bool IsHuman { get; }

    /// <summary>The target places in build order.</summary>
    public IReadOnlyList<LevelPiece> Pieces { get; }

    /// <summary>The distinct piece kinds, in order of first use.</summary>
    public IReadOnlyList<string> Kinds { get; }

    /// <summary>
    /// Box around the finished model in its own (mesh) units; its bottom centre is the model's origin, so it
    /// sits on y = 0 and is centred in x and z.
    /// </summary>
    public Bounds Bounds { get; }

    /// <summary>The line that gives the setting <paramref name="keyword"/> (e.g. "scale"), or 0 when the file leaves it out.</summary>
    public int LineOf(string keyword) => _settingLines.TryGetValue(keyword, out int line) ? line : 0;

    public override string ToString() => $"{Id} ({Name}): {Pieces.Count} pieces, {Kinds.Count} kinds, {Mode}";
}
