namespace BoxedBuilds.Content;

/// <summary>Every brick type that levels can use, by name.</summary>
/// <remarks>
/// Names say the family and the footprint at rotation 0, width (x) by length (z): <c>Brick2x4</c> is three
/// plates tall, <c>Plate1x2</c> one plate, <c>Tile2x2</c> a plate without studs. The few special shapes are
/// <c>BrickRound1x1</c>, <c>PlateRound1x1</c> and <c>Slope2x2</c> (a 45° slope falling towards −z with studs on
/// its back row).
/// </remarks>
public static class BrickCatalog
{
    private static readonly (int Width, int Length)[] BrickSizes = [(1, 1), (1, 2), (1, 3), (1, 4), (1, 6), (2, 2), (2, 3), (2, 4), (2, 6)];
    private static readonly (int Width, int Length)[] TileSizes = [(1, 1), (1, 2), (1, 4), (2, 2)];

    private static readonly List<BrickType> Types = Build();
    private static readonly Dictionary<string, BrickType> ByName = Types.ToDictionary(t => t.Name, StringComparer.Ordinal);

    /// <summary>All types, bricks first, then plates, tiles and the special shapes.</summary>
    public static IReadOnlyList<BrickType> All => Types;

    public static bool TryGet(string name, out BrickType type) => ByName.TryGetValue(name, out type!);

    /// <summary>The type called <paramref name="name"/>; throws with the list of known names if there is none.</summary>
    public static BrickType Get(string name) =>
        TryGet(name, out var t) ? t : throw new KeyNotFoundException($"Unknown brick type '{name}'; known: {string.Join(", ", ByName.Keys)}.");

    private static List<BrickType> Build()
    {
        var list = new List<BrickType>();
        foreach (var (w, l) in BrickSizes) list.Add(Box($"Brick{w}x{l}", w, l, 3, studs: true));
        foreach (var (w, l) in BrickSizes) list.Add(Box($"Plate{w}x{l}", w, l, 1, studs: true));
        foreach (var (w, l) in TileSizes) list.Add(Box($"Tile{w}x{l}", w, l, 1, studs: false));
        list.Add(new BrickType("BrickRound1x1", BrickShape.Round, 1, 1, 3, [true]));
        list.Add(new BrickType("PlateRound1x1", BrickShape.Round, 1, 1, 1, [true]));
        // Studs on the back row (largest z) only; the front row is the slope.
        list.Add(new BrickType("Slope2x2", BrickShape.Slope, 2, 2, 3, [false, false, true, true]));
        return list;
    }

    private static BrickType Box(string name, int width, int length, int plates, bool studs)
    {
        var flags = new bool[width * length];
        Array.Fill(flags, studs);
        return new BrickType(name, BrickShape.Box, width, length, plates, flags);
    }
}
