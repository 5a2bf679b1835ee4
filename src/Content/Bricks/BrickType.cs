using BoxedBuilds.Runtime;

namespace BoxedBuilds.Content;

/// <summary>One kind of brick shape: its footprint on the stud grid, its height in plates, its studs and its mesh.</summary>
/// <remarks>
/// At rotation 0 the footprint is <see cref="Width"/> studs along x and <see cref="Length"/> along z, and the
/// mesh's origin is the centre of the body (studs excluded), so a piece turns about its own middle and its body
/// spans ±<see cref="Height"/>/2 in y. The mesh is built on first use and the same instance is returned ever
/// after: pieces are told apart by mesh identity.
/// </remarks>
public sealed class BrickType
{
    private readonly bool[] _studs;
    private readonly Lazy<Mesh> _mesh;

    internal BrickType(string name, BrickShape shape, int width, int length, int heightInPlates, bool[] studs)
    {
        if (studs.Length != width * length) throw new ArgumentException($"Brick '{name}': {studs.Length} stud flags for a {width}x{length} footprint.");
        Name = name;
        Shape = shape;
        Width = width;
        Length = length;
        HeightInPlates = heightInPlates;
        _studs = studs;
        _mesh = new Lazy<Mesh>(() => BrickMeshes.Create(this));
    }

    /// <summary>The mesh name and the first half of a piece kind, e.g. "Brick2x4".</summary>
    public string Name { get; }

    internal BrickShape Shape { get; }

    /// <summary>Footprint along x at rotation 0, in studs.</summary>
    public int Width { get; }

    /// <summary>Footprint along z at rotation 0, in studs.</summary>
    public int Length { get; }

    /// <summary>Height of the body in plates: 1 for plates and tiles, 3 for bricks.</summary>
    public int HeightInPlates { get; }

    /// <summary>Height of the body in mesh units (studs not included).</summary>
    public float Height => HeightInPlates * BrickUnits.PlateHeight;

    /// <summary>The shared mesh of this shape.</summary>
    public Mesh Mesh => _mesh.Value;

    /// <summary>Whether the footprint cell (x along <see cref="Width"/>, z along <see cref="Length"/>) carries a stud on top.</summary>
    public bool HasStud(int x, int z)
    {
        if ((uint)x >= (uint)Width || (uint)z >= (uint)Length) return false;
        return _studs[z * Width + x];
    }

    /// <summary>Footprint size after turning by <paramref name="rotation"/> degrees (a multiple of 90) about y.</summary>
    public (int Width, int Length) FootprintSize(int rotation) =>
        QuarterTurns(rotation) % 2 == 0 ? (Width, Length) : (Length, Width);

    /// <summary>
    /// Where footprint cell (<paramref name="x"/>, <paramref name="z"/>) lands inside the turned footprint, counted
    /// from its smallest-x, smallest-z corner.
    /// </summary>
    /// <remarks>Turns follow the runtime's rotation about +y: a quarter turn takes +x to −z.</remarks>
    public (int X, int Z) RotateCell(int x, int z, int rotation)
    {
        // Cell centres relative to the footprint centre, doubled so that they stay whole numbers.
        int cx = 2 * x + 1 - Width, cz = 2 * z + 1 - Length;
        (cx, cz) = QuarterTurns(rotation) switch
        {
            0 => (cx, cz),
            1 => (cz, -cx),
            2 => (-cx, -cz),
            _ => (-cz, cx),
        };
        var (w, l) = FootprintSize(rotation);
        return ((w + cx - 1) / 2, (l + cz - 1) / 2);
    }

    /// <summary>Quarter turns 0..3 of a rotation in degrees, which must be a multiple of 90.</summary>
    internal static int QuarterTurns(int rotation)
    {
        if (rotation % 90 != 0) throw new ArgumentException($"Rotation {rotation} is not a multiple of 90 degrees.", nameof(rotation));
        return ((rotation / 90) % 4 + 4) % 4;
    }

    public override string ToString() => Name;
}

/// <summary>How a brick type's mesh is built.</summary>
internal enum BrickShape
{
    /// <summary>A box body with a hollow underside: bricks, plates, tiles.</summary>
    Box,

    /// <summary>A cylinder body with one stud.</summary>
    Round,

    /// <summary>A 45° roof slope falling towards −z, studs on its back row.</summary>
    Slope,
}
