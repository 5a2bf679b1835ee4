/*
 * Checks brick meshes against the catalog's own numbers: size, winding, vertex count and stud
 * positions. The theories fed by AllTypes look each type up again by name, so a type added to
 * BrickCatalog.All is covered without a new case. Expected bounds and the vertex budget are
 * written out by hand, while the stud test derives its answer twice, once from mesh vertices and
 * once from whole-number cells, and compares the two. The private helpers at the end hold the
 * tolerances for planes and bounds. No state is kept between tests apart from the meshes the
 * catalog itself holds on to.
 */
using System.Numerics;
using BoxedBuilds.Content;
using BoxedBuilds.Runtime;

namespace BoxedBuilds.Content.Tests;

public class BrickMeshTests
{
    /// <summary>
    /// Hands out names rather than type objects, so a failing case shows which brick it was.
    /// </summary>
    public static TheoryData<string> AllTypes()
    {
        var data = new TheoryData<string>();
        foreach (var t in BrickCatalog.All) data.Add(t.Name);
        return data;
    }

    /// <summary>
    /// One stud cell is 1 unit wide, so Brick2x4 spans x -1..1 and z -2..2. A brick's body is 1.2
    /// high (-0.6..0.6) and a plate's or tile's 0.4 (-0.2..0.2); with studs the tops come to 0.8
    /// and 0.4.
    /// </summary>
    [Theory]
    // Body centred on the origin; studs add 0.2 on top; tiles have none.
    [InlineData("Brick2x4", -1.0f, -0.6f, -2.0f, 1.0f, 0.8f, 2.0f)]
    [InlineData("Brick1x1", -0.5f, -0.6f, -0.5f, 0.5f, 0.8f, 0.5f)]
    [InlineData("Brick2x6", -1.0f, -0.6f, -3.0f, 1.0f, 0.8f, 3.0f)]
    [InlineData("Plate1x2", -0.5f, -0.2f, -1.0f, 0.5f, 0.4f, 1.0f)]
    [InlineData("Plate2x3", -1.0f, -0.2f, -1.5f, 1.0f, 0.4f, 1.5f)]
    [InlineData("Tile2x2", -1.0f, -0.2f, -1.0f, 1.0f, 0.2f, 1.0f)]
    [InlineData("BrickRound1x1", -0.5f, -0.6f, -0.5f, 0.5f, 0.8f, 0.5f)]
    [InlineData("Slope2x2", -1.0f, -0.6f, -1.0f, 1.0f, 0.8f, 1.0f)]
    public void Bounds_match_the_stud_grid(string name, float minX, float minY, float minZ, float maxX, float maxY, float maxZ)
    {
        var bounds = BrickCatalog.Get(name).Mesh.Bounds;
        AssertNear(new Vector3(minX, minY, minZ), bounds.Min);
        AssertNear(new Vector3(maxX, maxY, maxZ), bounds.Max);
    }

    [Theory]
    [MemberData(nameof(AllTypes))]
    public void Mesh_is_built_once_and_named_after_its_type(string name)
    {
        var type = BrickCatalog.Get(name);
        // Reference equality: a mesh rebuilt on each access would fail even with identical
        // contents.
        Assert.Same(type.Mesh, BrickCatalog.Get(name).Mesh);
        Assert.Equal(name, type.Mesh.Name);
    }

    [Theory]
    [MemberData(nameof(AllTypes))]
    public void Geometry_is_well_formed(string name)
    {
        var mesh = BrickCatalog.Get(name).Mesh;
        Assert.NotNull(mesh.Uvs);
        foreach (var n in mesh.Normals) Assert.InRange(n.Length(), 0.999f, 1.001f);
        foreach (var i in mesh.Indices) Assert.InRange(i, 0, mesh.Vertices.Length - 1);

        var v = mesh.Vertices;
        // Steps through index triples; a list whose length is not a multiple of 3 runs off its end
        // and fails the test too.
        for (int t = 0; t < mesh.Indices.Length; t += 3)
        {
            int a = mesh.Indices[t], b = mesh.Indices[t + 1], c = mesh.Indices[t + 2];
            // The cross product's length is twice the triangle's area, and its direction follows
            // from the winding. Summing the three corner normals below lets a curved face, whose
            // corners differ, be judged by their average.
            var face = Vector3.Cross(v[b] - v[a], v[c] - v[a]);
            Assert.True(face.Length() > 1e-7f, $"{name}: triangle {t / 3} has no area");
            // Counter-clockwise seen from the side the normals point to, or the backend culls it.
            Assert.True(Vector3.Dot(face, mesh.Normals[a] + mesh.Normals[b] + mesh.Normals[c]) > 0f, $"{name}: triangle {t / 3} is wound against its normals");
        }
    }

    [Theory]
    [MemberData(nameof(AllTypes))]
    public void Faces_on_the_outer_box_point_out_of_it(string name)
    {
        var mesh = BrickCatalog.Get(name).Mesh;
        var min = mesh.Bounds.Min;
        var max = mesh.Bounds.Max;
        // Counted so that the test cannot pass merely because no triangle was found on the bounds.
        int checkedFaces = 0;
        for (int t = 0; t < mesh.Indices.Length; t += 3)
        {
            var p0 = mesh.Vertices[mesh.Indices[t]];
            var p1 = mesh.Vertices[mesh.Indices[t + 1]];
            var p2 = mesh.Vertices[mesh.Indices[t + 2]];
            // A triangle without area gives NaN here, which fails either comparison below if it
            // lies on a side.
            var n = Vector3.Normalize(Vector3.Cross(p1 - p0, p2 - p0));
            for (int axis = 0; axis < 3; axis++)
            {
                if (OnPlane(p0, p1, p2, axis, Component(max, axis))) { Assert.True(Component(n, axis) > 0.99f, $"{name}: a face on the +{axis} side faces in"); checkedFaces++; }
                if (OnPlane(p0, p1, p2, axis, Component(min, axis))) { Assert.True(Component(n, axis) < -0.99f, $"{name}: a face on the -{axis} side faces in"); checkedFaces++; }
            }
        }
        Assert.True(checkedFaces >= 6, $"{name}: only {checkedFaces} faces lie on its bounds");
    }

    [Fact]
    public void A_two_by_four_brick_stays_within_the_vertex_budget()
    {
        // Both ends are inclusive; the lower one catches a mesh that has lost its detail.
        Assert.InRange(BrickCatalog.Get("Brick2x4").Mesh.Vertices.Length, 200, 1000);
    }

    [Theory]
    [InlineData("Brick1x3", 0)]
    [InlineData("Brick1x3", 90)]
    [InlineData("Brick2x3", 270)]
    [InlineData("Slope2x2", 0)]
    [InlineData("Slope2x2", 90)]
    [InlineData("Slope2x2", 180)]
    [InlineData("Slope2x2", 270)]
    public void Turned_stud_cells_are_where_the_turned_mesh_has_its_studs(string name, int rotation)
    {
        // The loader checks support on whole-number cells; the game draws the mesh turned by a quaternion.
        // Both must agree on where the studs end up.
        var type = BrickCatalog.Get(name);
        // The footprint after the turn: Brick1x3 at 90 is 3 wide and 1 long.
        var (fw, fl) = type.FootprintSize(rotation);
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, rotation * MathF.PI / 180f);
        // Height of the stud tops above the body's centre, for a brick 0.6 + 0.2 = 0.8.
        float capY = type.Height / 2f + BrickUnits.StudHeight;

        var fromMesh = new HashSet<(int, int)>();
        var mesh = type.Mesh;
        for (int i = 0; i < mesh.Vertices.Length; i++)
        {
            if (MathF.Abs(mesh.Vertices[i].Y - capY) > 1e-4f) continue;
            // The mesh turns about its centre, but cells count from the footprint's corner, hence
            // the shift by half the turned size. For Brick1x3 at 90, the stud centred at (0, -1)
            // turns to (-1, 0), shifts to (0.5, 0.5) and lands in cell (0, 0).
            var p = Vector3.Transform(mesh.Vertices[i], turn) + new Vector3(fw / 2f, 0f, fl / 2f);
            fromMesh.Add(((int)MathF.Floor(p.X), (int)MathF.Floor(p.Z)));
        }

        // HasStud is asked about the unturned cell; only then is the cell turned.
        var fromCells = new HashSet<(int, int)>();
        for (int x = 0; x < type.Width; x++)
            for (int z = 0; z < type.Length; z++)
                if (type.HasStud(x, z)) fromCells.Add(type.RotateCell(x, z, rotation));

        // Sorted because a set promises no order of its own.
        Assert.Equal(fromCells.OrderBy(c => c), fromMesh.OrderBy(c => c));
    }

    [Fact]
    public void Unknown_type_names_the_known_ones()
    {
        var e = Assert.Throws<KeyNotFoundException>(() => BrickCatalog.Get("Brick3x3"));
        Assert.Contains("Brick2x4", e.Message);
    }

    private static bool OnPlane(Vector3 a, Vector3 b, Vector3 c, int axis, float value) =>
        MathF.Abs(Component(a, axis) - value) < 1e-5f && MathF.Abs(Component(b, axis) - value) < 1e-5f && MathF.Abs(Component(c, axis) - value) < 1e-5f;

    /// <summary>
    /// Any axis other than 0 and 1 reads Z, so callers must stay within 0..2.
    /// </summary>
    private static float Component(Vector3 v, int axis) => axis switch { 0 => v.X, 1 => v.Y, _ => v.Z };

    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}
