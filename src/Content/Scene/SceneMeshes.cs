using System.Numerics;
using BoxedBuilds.Runtime;

namespace BoxedBuilds.Content;

/// <summary>The meshes of the room, the shelf, the boxes, the packs and the tray, made in code.</summary>
/// <remarks>
/// Cartons share one texture layout (see <see cref="BoxArt"/>): every side face shows the whole print area
/// (v from 0 at its top edge to <see cref="BoxArt.PrintBottom"/>), tops, bottoms and insides sample the plain
/// card strip below it, so one printed material dresses a shelf box, a box definition and the work-area box alike.
/// </remarks>
internal static class SceneMeshes
{
    private static readonly Vector2 s_cardUv = new(0.5f, BoxArt.CardStripV);

    /// <summary>A box of <paramref name="size"/> around <paramref name="center"/>, UVs per face in its own units.</summary>
    public static Mesh Cuboid(string name, Vector3 size, Vector3 center = default)
    {
        var b = new MeshBuilder();
        AddCuboid(b, size, center);
        return b.Build(name);
    }

    /// <summary>Adds the six faces of a cuboid to <paramref name="b"/>.</summary>
    public static void AddCuboid(MeshBuilder b, Vector3 size, Vector3 center)
    {
        var h = size / 2f;
        var min = center - h;
        var max = center + h;
        b.FlatQuad(new(min.X, max.Y, min.Z), new(max.X, max.Y, min.Z), new(max.X, max.Y, max.Z), new(min.X, max.Y, max.Z), Vector3.UnitY);
        b.FlatQuad(new(min.X, min.Y, min.Z), new(max.X, min.Y, min.Z), new(max.X, min.Y, max.Z), new(min.X, min.Y, max.Z), -Vector3.UnitY);
        b.FlatQuad(new(min.X, min.Y, max.Z), new(max.X, min.Y, max.Z), new(max.X, max.Y, max.Z), new(min.X, max.Y, max.Z), Vector3.UnitZ);
        b.FlatQuad(new(min.X, min.Y, min.Z), new(max.X, min.Y, min.Z), new(max.X, max.Y, min.Z), new(min.X, max.Y, min.Z), -Vector3.UnitZ);
        b.FlatQuad(new(max.X, min.Y, min.Z), new(max.X, max.Y, min.Z), new(max.X, max.Y, max.Z), new(max.X, min.Y, max.Z), Vector3.UnitX);
        b.FlatQuad(new(min.X, min.Y, min.Z), new(min.X, max.Y, min.Z), new(min.X, max.Y, max.Z), new(min.X, min.Y, max.Z), -Vector3.UnitX);
    }

    /// <summary>A closed carton standing on its origin: the print on its four sides, card on top and bottom.</summary>
    public static Mesh Carton(string name, Vector3 size)
    {
        var b = new MeshBuilder();
        AddPrintedSides(b, size);
        AddCardFace(b, size, size.Y, Vector3.UnitY);
        AddCardFace(b, size, 0f, -Vector3.UnitY);
        return b.Build(name);
    }

    /// <summary>An open carton standing on its origin: printed outside, plain card inside and on the bottom.</summary>
    public static Mesh OpenCarton(string name, Vector3 size, float wall)
    {
        var b = new MeshBuilder();
        AddPrintedSides(b, size);
        AddCardFace(b, size, 0f, -Vector3.UnitY);
        var inner = new Vector3(size.X - 2f * wall, size.Y, size.Z - 2f * wall);
        AddCardFace(b, inner, wall, Vector3.UnitY);
        var h = inner / 2f;
        // Inner walls face inwards; the rim closes the wall thickness.
        CardQuad(b, new(-h.X, wall, h.Z), new(h.X, wall, h.Z), new(h.X, size.Y, h.Z), new(-h.X, size.Y, h.Z), -Vector3.UnitZ);
        CardQuad(b, new(-h.X, wall, -h.Z), new(h.X, wall, -h.Z), new(h.X, size.Y, -h.Z), new(-h.X, size.Y, -h.Z), Vector3.UnitZ);
        CardQuad(b, new(h.X, wall, -h.Z), new(h.X, size.Y, -h.Z), new(h.X, size.Y, h.Z), new(h.X, wall, h.Z), -Vector3.UnitX);
        CardQuad(b, new(-h.X, wall, -h.Z), new(-h.X, size.Y, -h.Z), new(-h.X, size.Y, h.Z), new(-h.X, wall, h.Z), Vector3.UnitX);
        var o = size / 2f;
        float y = size.Y;
        CardQuad(b, new(-o.X, y, o.Z), new(o.X, y, o.Z), new(h.X, y, h.Z), new(-h.X, y, h.Z), Vector3.UnitY);
        CardQuad(b, new(-o.X, y, -o.Z), new(o.X, y, -o.Z), new(h.X, y, -h.Z), new(-h.X, y, -h.Z), Vector3.UnitY);
        CardQuad(b, new(o.X, y, -o.Z), new(o.X, y, o.Z), new(h.X, y, h.Z), new(h.X, y, -h.Z), Vector3.UnitY);
        CardQuad(b, new(-o.X, y, -o.Z), new(-o.X, y, o.Z), new(-h.X, y, h.Z), new(-h.X, y, -h.Z), Vector3.UnitY);
        return b.Build(name);
    }

    /// <summary>A flap hinged along its local x axis at the origin, lying towards +z (or −z when <paramref name="towardsMinusZ"/>).</summary>
    public static Mesh Flap(string name, float length, float width, float thickness, bool towardsMinusZ)
    {
        float z = towardsMinusZ ? -width / 2f : width / 2f;
        return Cuboid(name, new Vector3(length, thickness, width), new Vector3(0f, thickness / 2f, z));
    }

    /// <summary>A utility knife lying along +z: a handle with a short triangular blade at its front.</summary>
    public static Mesh KnifeHandle(string name) =>
        Cuboid(name, new Vector3(0.025f, 0.03f, 0.13f), new Vector3(0f, 0.045f, -0.065f));

    /// <summary>The knife's blade, pointing down and forward from the handle's front end.</summary>
    public static Mesh KnifeBlade(string name)
    {
        var b = new MeshBuilder();
        // A thin wedge: a triangle in the y-z plane given a small thickness.
        const float t = 0.002f;
        Span<Vector3> tri = [new(0f, 0.04f, 0f), new(0f, -0.02f, 0.015f), new(0f, 0.04f, 0.04f)];
        Span<Vector3> right = [tri[0] + new Vector3(t, 0f, 0f), tri[1] + new Vector3(t, 0f, 0f), tri[2] + new Vector3(t, 0f, 0f)];
        Span<Vector3> left = [tri[0] - new Vector3(t, 0f, 0f), tri[1] - new Vector3(t, 0f, 0f), tri[2] - new Vector3(t, 0f, 0f)];
        b.FlatPolygon(right, Vector3.UnitX);
        b.FlatPolygon(left, -Vector3.UnitX);
        for (int i = 0; i < 3; i++)
        {
            int j = (i + 1) % 3;
            var edge = tri[j] - tri[i];
            var n = Vector3.Normalize(Vector3.Cross(edge, Vector3.UnitX));
            // Point the edge normal away from the triangle's centre.
            var centre = (tri[0] + tri[1] + tri[2]) / 3f;
            if (Vector3.Dot(n, (tri[i] + tri[j]) / 2f - centre) < 0f) n = -n;
            b.FlatQuad(left[i], right[i], right[j], left[j], n);
        }
        return b.Build(name);
    }

    /// <summary>One film of a pack: a rounded pillow half, bulging towards +y (front) or −y (back), in pack units.</summary>
    /// <remarks>Pack units: the pack is 1.6 wide (x), 2.4 long (z); the film lies around y = 0.</remarks>
    public static Mesh PackFilm(string name, bool front)
    {
        const int nx = 8, nz = 10;
        const float w = 1.6f, l = 2.4f, bulge = 0.16f;
        var b = new MeshBuilder();
        float side = front ? 1f : -1f;
        var idx = new int[nx + 1, nz + 1];
        for (int i = 0; i <= nx; i++)
        {
            for (int k = 0; k <= nz; k++)
            {
                float u = (float)i / nx, v = (float)k / nz;
                float x = (u - 0.5f) * w, z = (v - 0.5f) * l;
                float su = MathF.Sin(MathF.PI * u), sv = MathF.Sin(MathF.PI * v);
                float y = side * bulge * su * sv;
                // Slope of the bulge, for a normal that shades the pillow round.
                float dx = side * bulge * MathF.PI / w * MathF.Cos(MathF.PI * u) * sv;
                float dz = side * bulge * MathF.PI / l * su * MathF.Cos(MathF.PI * v);
                var n = side * Vector3.Normalize(new Vector3(-dx, 1f, -dz));
                idx[i, k] = b.Vertex(new Vector3(x, y, z), n, new Vector2(u, v));
            }
        }
        for (int i = 0; i < nx; i++)
            for (int k = 0; k < nz; k++)
                b.Quad(idx[i, k], idx[i + 1, k], idx[i + 1, k + 1], idx[i, k + 1]);
        if (!front)
        {
            // The back film is also seen from inside, through the torn front, when the pack stands on the tray.
            var inner = new int[nx + 1, nz + 1];
            for (int i = 0; i <= nx; i++)
                for (int k = 0; k <= nz; k++)
                {
                    int v = idx[i, k];
                    inner[i, k] = b.Vertex(b.PositionOf(v), -b.NormalOf(v), new Vector2((float)i / nx, (float)k / nz));
                }
            for (int i = 0; i < nx; i++)
                for (int k = 0; k < nz; k++)
                    b.Quad(inner[i, k], inner[i, k + 1], inner[i + 1, k + 1], inner[i + 1, k]);
        }
        return b.Build(name);
    }

    /// <summary>The bricks seen through a pack's film: a few coloured blocks and a card header, in pack units.</summary>
    public static Mesh PackContents(string name)
    {
        var b = new MeshBuilder();
        AddCuboid(b, new Vector3(0.5f, 0.14f, 0.7f), new Vector3(-0.3f, 0f, 0.2f));
        AddCuboid(b, new Vector3(0.45f, 0.12f, 0.45f), new Vector3(0.35f, 0f, 0.45f));
        AddCuboid(b, new Vector3(0.6f, 0.1f, 0.35f), new Vector3(0.15f, 0f, -0.45f));
        AddCuboid(b, new Vector3(0.3f, 0.12f, 0.3f), new Vector3(-0.4f, 0f, -0.5f));
        return b.Build(name);
    }

    /// <summary>The sealed strip across the top end of a pack, in pack units.</summary>
    public static Mesh PackSeal(string name) => Cuboid(name, new Vector3(1.62f, 0.05f, 0.22f), new Vector3(0f, 0f, 1.12f));

    /// <summary>A flat star of rays around the origin in the x-z plane, double-sided: the shine of the golden pack.</summary>
    public static Mesh Shine(string name, int rays, float inner, float outer)
    {
        var b = new MeshBuilder();
        for (int side = 0; side < 2; side++)
        {
            var n = side == 0 ? Vector3.UnitY : -Vector3.UnitY;
            for (int r = 0; r < rays; r++)
            {
                float a0 = MathF.Tau * r / rays;
                float a1 = a0 + MathF.Tau / rays * 0.35f;
                float am = (a0 + a1) / 2f;
                Span<Vector3> ray =
                [
                    new(MathF.Cos(a0) * inner, 0f, MathF.Sin(a0) * inner),
                    new(MathF.Cos(am) * outer, 0f, MathF.Sin(am) * outer),
                    new(MathF.Cos(a1) * inner, 0f, MathF.Sin(a1) * inner),
                ];
                b.FlatPolygon(ray, n);
            }
        }
        return b.Build(name);
    }

    /// <summary>The hull the pack collides with: its films' outline, in pack units, lifted like the films.</summary>
    public static Mesh PackHull(string name, Vector3 lift) => Cuboid(name, new Vector3(1.6f, 0.34f, 2.4f), lift);

    /// <summary>A flat disc of <paramref name="radius"/> lying in the x-z plane, facing up.</summary>
    public static Mesh FlatDisc(string name, float radius, int segments)
    {
        var b = new MeshBuilder();
        b.Disc(Vector3.Zero, radius, 0f, segments, 1f);
        return b.Build(name);
    }

    /// <summary>A flat rounded rectangle lying in the x-z plane, facing up: a soft shadow.</summary>
    public static Mesh RoundedSlab(string name, float width, float length, float radius)
    {
        var card = RoundedCard(name, width, length, radius);
        // The card's x-y outline laid down: y becomes z, its face turns from −z to +y.
        var vertices = new Vector3[card.Vertices.Length];
        var normals = new Vector3[card.Vertices.Length];
        for (int i = 0; i < vertices.Length; i++)
        {
            var v = card.Vertices[i];
            vertices[i] = new Vector3(v.X, 0f, v.Y);
            normals[i] = Vector3.UnitY;
        }
        return new Mesh(name, vertices, normals, card.Indices.ToArray(), card.Uvs?.ToArray());
    }

    /// <summary>A flat card with rounded corners in the x-y plane, facing −z (towards a camera looking along +z).</summary>
    public static Mesh RoundedCard(string name, float width, float height, float radius)
    {
        const int arc = 6;
        var corners = new Vector3[4 * (arc + 1)];
        var h = new Vector2(width / 2f - radius, height / 2f - radius);
        int k = 0;
        // Clockwise in x-y, so the card is wound counter-clockwise as seen from −z.
        var centres = new[] { new Vector2(h.X, h.Y), new Vector2(h.X, -h.Y), new Vector2(-h.X, -h.Y), new Vector2(-h.X, h.Y) };
        for (int c = 0; c < 4; c++)
            for (int i = 0; i <= arc; i++)
            {
                float a = MathF.PI / 2f - c * MathF.PI / 2f - i * (MathF.PI / 2f) / arc;
                corners[k++] = new Vector3(centres[c].X + MathF.Cos(a) * radius, centres[c].Y + MathF.Sin(a) * radius, 0f);
            }
        var b = new MeshBuilder();
        b.FlatPolygon(corners, -Vector3.UnitZ);
        return b.Build(name);
    }

    /// <summary>A shallow tray: a floor slab of <paramref name="size"/> whose top is at local height
    /// <paramref name="floorTop"/>, and a rim around it, open at the top.</summary>
    public static Mesh Tray(string name, Vector3 size, float floorTop, float rimHeight, float rim)
    {
        var b = new MeshBuilder();
        var h = size / 2f;
        AddCuboid(b, size, new Vector3(0f, floorTop - h.Y, 0f));
        float y = floorTop + rimHeight / 2f;
        AddCuboid(b, new Vector3(size.X, rimHeight, rim), new Vector3(0f, y, h.Z - rim / 2f));
        AddCuboid(b, new Vector3(size.X, rimHeight, rim), new Vector3(0f, y, -h.Z + rim / 2f));
        AddCuboid(b, new Vector3(rim, rimHeight, size.Z - 2f * rim), new Vector3(h.X - rim / 2f, y, 0f));
        AddCuboid(b, new Vector3(rim, rimHeight, size.Z - 2f * rim), new Vector3(-h.X + rim / 2f, y, 0f));
        return b.Build(name);
    }

    /// <summary>A potted plant for the shelf: a pot and a few leaves, standing on its origin.</summary>
    public static Mesh Pot(string name)
    {
        var b = new MeshBuilder();
        b.Band(Vector3.Zero, 0.07f, 0f, 0.09f, 0.14f, 20, 1f, 0.15f);
        b.Disc(Vector3.Zero, 0.09f, 0.14f, 20, 1f);
        return b.Build(name);
    }

    /// <summary>A round bush of leaves: a few overlapping blocks, standing above the pot.</summary>
    public static Mesh Leaves(string name)
    {
        var b = new MeshBuilder();
        AddCuboid(b, new Vector3(0.12f, 0.12f, 0.12f), new Vector3(0f, 0.2f, 0f));
        AddCuboid(b, new Vector3(0.09f, 0.09f, 0.09f), new Vector3(0.06f, 0.27f, 0.02f));
        AddCuboid(b, new Vector3(0.08f, 0.08f, 0.08f), new Vector3(-0.05f, 0.28f, -0.02f));
        AddCuboid(b, new Vector3(0.07f, 0.07f, 0.07f), new Vector3(0f, 0.33f, 0.01f));
        return b.Build(name);
    }

    private static void AddPrintedSides(MeshBuilder b, Vector3 size)
    {
        var h = new Vector3(size.X / 2f, size.Y, size.Z / 2f);
        // Each side: the corners from its top-left as seen from outside, so the print reads the right way round.
        PrintedQuad(b, new(-h.X, h.Y, h.Z), new(h.X, h.Y, h.Z), new(h.X, 0f, h.Z), new(-h.X, 0f, h.Z), Vector3.UnitZ);
        PrintedQuad(b, new(h.X, h.Y, -h.Z), new(-h.X, h.Y, -h.Z), new(-h.X, 0f, -h.Z), new(h.X, 0f, -h.Z), -Vector3.UnitZ);
        PrintedQuad(b, new(h.X, h.Y, h.Z), new(h.X, h.Y, -h.Z), new(h.X, 0f, -h.Z), new(h.X, 0f, h.Z), Vector3.UnitX);
        PrintedQuad(b, new(-h.X, h.Y, -h.Z), new(-h.X, h.Y, h.Z), new(-h.X, 0f, h.Z), new(-h.X, 0f, -h.Z), -Vector3.UnitX);
    }

    private static void PrintedQuad(MeshBuilder b, Vector3 topLeft, Vector3 topRight, Vector3 bottomRight, Vector3 bottomLeft, Vector3 normal)
    {
        float v = BoxArt.PrintBottom;
        int a = b.Vertex(topLeft, normal, new Vector2(0f, 0f));
        int c = b.Vertex(topRight, normal, new Vector2(1f, 0f));
        int d = b.Vertex(bottomRight, normal, new Vector2(1f, v));
        int e = b.Vertex(bottomLeft, normal, new Vector2(0f, v));
        b.Quad(a, c, d, e);
    }

    private static void AddCardFace(MeshBuilder b, Vector3 size, float y, Vector3 normal)
    {
        var h = size / 2f;
        CardQuad(b, new(-h.X, y, -h.Z), new(h.X, y, -h.Z), new(h.X, y, h.Z), new(-h.X, y, h.Z), normal);
    }

    private static void CardQuad(MeshBuilder b, Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, Vector3 normal)
    {
        int a = b.Vertex(p0, normal, s_cardUv);
        int c = b.Vertex(p1, normal, s_cardUv);
        int d = b.Vertex(p2, normal, s_cardUv);
        int e = b.Vertex(p3, normal, s_cardUv);
        b.Quad(a, c, d, e);
    }
}
