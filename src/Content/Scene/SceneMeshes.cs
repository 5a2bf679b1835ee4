using System.Numerics;
using BoxedBuilds.Runtime;

namespace BoxedBuilds.Content;

/// <summary>The meshes of the room and of the boxes, built once per process and shared like any mesh asset.</summary>
/// <remarks>
/// Box meshes are made standing: width along x, height along y, the printed cover on the +z face reading left to
/// right along +x, thickness along z. Their texture coordinates follow <see cref="BoxArt"/>'s layout: the cover fills
/// the top of the print and every other outside face takes the band below it. Furniture meshes map their texture by
/// box projection, <see cref="WoodUvScale"/> repeats per metre.
/// </remarks>
internal static class SceneMeshes
{
    /// <summary>Texture repeats per metre on furniture.</summary>
    public const float WoodUvScale = 1.6f;

    /// <summary>Thickness of the cardboard.</summary>
    public const float Card = 0.004f;

    private static readonly Lazy<Mesh> s_closedBox = new(() => ClosedBox("closed box", BoxSize));
    private static readonly Lazy<Mesh> s_openBody = new(() => OpenBody("box body", BoxSize));
    private static readonly Lazy<Mesh> s_upperFlap = new(() => Flap("upper flap", BoxSize, upper: true));
    private static readonly Lazy<Mesh> s_lowerFlap = new(() => Flap("lower flap", BoxSize, upper: false));

    /// <summary>Every box: width, cover height, thickness, standing.</summary>
    public static Vector3 BoxSize => SceneLayout.StandingBox;

    /// <summary>A whole closed box, for the shelf.</summary>
    public static Mesh ClosedBoxMesh => s_closedBox.Value;

    /// <summary>The box without its cover, for the work-area box whose cover is its two flaps.</summary>
    public static Mesh OpenBodyMesh => s_openBody.Value;

    /// <summary>The upper half of the cover, hinged at the top edge: its hinge is the mesh origin.</summary>
    public static Mesh UpperFlapMesh => s_upperFlap.Value;

    /// <summary>The lower half of the cover, hinged at the bottom edge: its hinge is the mesh origin.</summary>
    public static Mesh LowerFlapMesh => s_lowerFlap.Value;

    /// <summary>A plain block from <paramref name="min"/> to <paramref name="max"/>, texture by box projection.</summary>
    public static Mesh Block(string name, Vector3 min, Vector3 max, float uvScale = WoodUvScale)
    {
        var b = new MeshBuilder();
        AddBlock(b, min, max, uvScale);
        return b.Build(name);
    }

    /// <summary>Adds a block, each face's texture projected along its axis.</summary>
    public static void AddBlock(MeshBuilder b, Vector3 min, Vector3 max, float uvScale = WoodUvScale)
    {
        var s = max - min;
        // +x, -x, +y, -y, +z, -z faces: corner, u edge, v edge.
        AddProjected(b, new Vector3(max.X, max.Y, max.Z), new Vector3(0, 0, -s.Z), new Vector3(0, -s.Y, 0), Vector3.UnitX, uvScale);
        AddProjected(b, new Vector3(min.X, max.Y, min.Z), new Vector3(0, 0, s.Z), new Vector3(0, -s.Y, 0), -Vector3.UnitX, uvScale);
        AddProjected(b, new Vector3(min.X, max.Y, min.Z), new Vector3(s.X, 0, 0), new Vector3(0, 0, s.Z), Vector3.UnitY, uvScale);
        AddProjected(b, new Vector3(min.X, min.Y, max.Z), new Vector3(s.X, 0, 0), new Vector3(0, 0, -s.Z), -Vector3.UnitY, uvScale);
        AddProjected(b, new Vector3(min.X, max.Y, max.Z), new Vector3(s.X, 0, 0), new Vector3(0, -s.Y, 0), Vector3.UnitZ, uvScale);
        AddProjected(b, new Vector3(max.X, max.Y, min.Z), new Vector3(-s.X, 0, 0), new Vector3(0, -s.Y, 0), -Vector3.UnitZ, uvScale);
    }

    /// <summary>A face: the parallelogram <paramref name="corner"/> + s·<paramref name="u"/> + t·<paramref name="v"/>,
    /// textured from <paramref name="uv0"/> at the corner to <paramref name="uv1"/> at the far corner.</summary>
    public static void AddFace(MeshBuilder b, Vector3 corner, Vector3 u, Vector3 v, Vector3 normal, Vector2 uv0, Vector2 uv1)
    {
        int a = b.Vertex(corner, normal, uv0);
        int c1 = b.Vertex(corner + u, normal, new Vector2(uv1.X, uv0.Y));
        int c2 = b.Vertex(corner + u + v, normal, uv1);
        int c3 = b.Vertex(corner + v, normal, new Vector2(uv0.X, uv1.Y));
        b.Quad(a, c1, c2, c3);
    }

    /// <summary>A rounded slab lying flat: the tray, a baseplate, a cushion; corners cut at 45 degrees.</summary>
    public static Mesh ChamferedSlab(string name, Vector3 size, float chamfer, float uvScale = WoodUvScale)
    {
        var b = new MeshBuilder();
        float hx = size.X * 0.5f, hz = size.Z * 0.5f, c = MathF.Min(chamfer, MathF.Min(hx, hz) * 0.9f);
        Span<Vector3> ring =
        [
            new(-hx + c, 0, -hz), new(hx - c, 0, -hz), new(hx, 0, -hz + c), new(hx, 0, hz - c),
            new(hx - c, 0, hz), new(-hx + c, 0, hz), new(-hx, 0, hz - c), new(-hx, 0, -hz + c),
        ];
        Span<Vector3> top = stackalloc Vector3[ring.Length];
        Span<Vector3> bottom = stackalloc Vector3[ring.Length];
        for (int i = 0; i < ring.Length; i++)
        {
            top[i] = ring[i] + new Vector3(0, size.Y * 0.5f, 0);
            bottom[i] = ring[i] - new Vector3(0, size.Y * 0.5f, 0);
        }
        b.FlatPolygon(top, Vector3.UnitY);
        b.FlatPolygon(bottom, -Vector3.UnitY);
        for (int i = 0; i < ring.Length; i++)
        {
            int j = (i + 1) % ring.Length;
            var edge = ring[j] - ring[i];
            var n = Vector3.Normalize(new Vector3(edge.Z, 0, -edge.X));
            if (Vector3.Dot(n, ring[i]) < 0) n = -n;
            AddProjected(b, top[i], edge, bottom[i] - top[i], n, uvScale);
        }
        return b.Build(name);
    }

    /// <summary>A utility knife lying along its own −x with the blade tip at the origin: the grip rises behind it.</summary>
    public static (Mesh Grip, Mesh Blade) Knife()
    {
        // The grip's axis leans 40 degrees up from +x; the blade sticks out of its low end down to the tip.
        var axis = Vector3.Normalize(new Vector3(MathF.Cos(0.70f), MathF.Sin(0.70f), 0f));
        var side = Vector3.UnitZ;
        var up = Vector3.Cross(side, axis);
        var grip = new MeshBuilder();
        var start = axis * 0.032f;
        AddOrientedBlock(grip, start, axis, up, side, 0.115f, 0.024f, 0.018f);
        // A thumb slider along the top of the grip.
        AddOrientedBlock(grip, start + axis * 0.02f + up * 0.013f, axis, up, side, 0.03f, 0.006f, 0.008f);

        var blade = new MeshBuilder();
        var heel = axis * 0.036f;
        var tip = Vector3.Zero;
        var back = heel + up * 0.012f;
        float half = 0.0009f;
        Span<Vector3> face = [tip, heel - up * 0.002f, back, tip + up * 0.004f];
        Span<Vector3> front = stackalloc Vector3[4];
        Span<Vector3> rear = stackalloc Vector3[4];
        for (int i = 0; i < 4; i++)
        {
            front[i] = face[i] + side * half;
            rear[i] = face[i] - side * half;
        }
        blade.FlatPolygon(front, side);
        blade.FlatPolygon(rear, -side);
        for (int i = 0; i < 4; i++)
        {
            int j = (i + 1) % 4;
            var edge = face[j] - face[i];
            var n = Vector3.Normalize(Vector3.Cross(edge, side));
            if (Vector3.Dot(n, face[i] - (face[0] + face[2]) * 0.5f) < 0) n = -n;
            blade.FlatQuad(front[i], front[j], rear[j], rear[i], n);
        }
        return (grip.Build("knife grip"), blade.Build("knife blade"));
    }

    /// <summary>A block along the axes given, its near end's centre at <paramref name="start"/>.</summary>
    public static void AddOrientedBlock(MeshBuilder b, Vector3 start, Vector3 axis, Vector3 up, Vector3 side, float length, float height, float width)
    {
        var o = start - up * (height * 0.5f) - side * (width * 0.5f);
        var l = axis * length;
        var h = up * height;
        var w = side * width;
        AddFace(b, o + h, l, w, up, Vector2.Zero, Vector2.One);
        AddFace(b, o, l, w, -up, Vector2.Zero, Vector2.One);
        AddFace(b, o + w, l, h, side, Vector2.Zero, Vector2.One);
        AddFace(b, o, l, h, -side, Vector2.Zero, Vector2.One);
        AddFace(b, o + l, w, h, axis, Vector2.Zero, Vector2.One);
        AddFace(b, o, w, h, -axis, Vector2.Zero, Vector2.One);
    }

    private static Mesh ClosedBox(string name, Vector3 size)
    {
        var b = new MeshBuilder();
        var h = size * 0.5f;
        AddCover(b, new Vector3(-h.X, h.Y, h.Z), size.X, size.Y, BoxArt.CoverUv0, BoxArt.CoverUv1);
        AddOuterSides(b, size);
        AddFace(b, new Vector3(h.X, h.Y, -h.Z), new Vector3(-size.X, 0, 0), new Vector3(0, -size.Y, 0), -Vector3.UnitZ, BoxArt.BandUv0, BoxArt.BandUv1);
        return b.Build(name);
    }

    private static Mesh OpenBody(string name, Vector3 size)
    {
        var b = new MeshBuilder();
        var h = size * 0.5f;
        AddOuterSides(b, size);
        AddFace(b, new Vector3(h.X, h.Y, -h.Z), new Vector3(-size.X, 0, 0), new Vector3(0, -size.Y, 0), -Vector3.UnitZ, BoxArt.BandUv0, BoxArt.BandUv1);
        // Inside: the walls seen from within and the floor, all in the plain inner card of the print.
        var i = h - new Vector3(Card, Card, 0f);
        float innerBack = -h.Z + Card;
        var inner0 = BoxArt.InsideUv0;
        var inner1 = BoxArt.InsideUv1;
        AddFace(b, new Vector3(-i.X, i.Y, h.Z), new Vector3(2 * i.X, 0, 0), new Vector3(0, 0, innerBack - h.Z), -Vector3.UnitY, inner0, inner1);
        AddFace(b, new Vector3(-i.X, -i.Y, innerBack), new Vector3(2 * i.X, 0, 0), new Vector3(0, 0, h.Z - innerBack), Vector3.UnitY, inner0, inner1);
        AddFace(b, new Vector3(i.X, i.Y, h.Z), new Vector3(0, -2 * i.Y, 0), new Vector3(0, 0, innerBack - h.Z), -Vector3.UnitX, inner0, inner1);
        AddFace(b, new Vector3(-i.X, -i.Y, h.Z), new Vector3(0, 2 * i.Y, 0), new Vector3(0, 0, innerBack - h.Z), Vector3.UnitX, inner0, inner1);
        AddFace(b, new Vector3(-i.X, i.Y, innerBack), new Vector3(2 * i.X, 0, 0), new Vector3(0, -2 * i.Y, 0), Vector3.UnitZ, inner0, inner1);
        // The rim: the cut edges of the walls, facing the open side.
        AddRim(b, h, i);
        return b.Build(name);
    }

    private static void AddRim(MeshBuilder b, Vector3 h, Vector3 i)
    {
        var n = Vector3.UnitZ;
        var uv0 = BoxArt.InsideUv0;
        var uv1 = BoxArt.InsideUv1;
        AddFace(b, new Vector3(-h.X, h.Y, h.Z), new Vector3(2 * h.X, 0, 0), new Vector3(0, -Card, 0), n, uv0, uv1);
        AddFace(b, new Vector3(-h.X, -i.Y, h.Z), new Vector3(2 * h.X, 0, 0), new Vector3(0, -Card, 0), n, uv0, uv1);
        AddFace(b, new Vector3(-h.X, i.Y, h.Z), new Vector3(Card, 0, 0), new Vector3(0, -2 * i.Y, 0), n, uv0, uv1);
        AddFace(b, new Vector3(i.X, i.Y, h.Z), new Vector3(Card, 0, 0), new Vector3(0, -2 * i.Y, 0), n, uv0, uv1);
    }

    private static Mesh Flap(string name, Vector3 size, bool upper)
    {
        var b = new MeshBuilder();
        var h = size * 0.5f;
        float half = size.Y * 0.5f;
        // In flap space the hinge runs along x through the origin, at the cover's outer surface.
        var coverMid = Vector2.Lerp(BoxArt.CoverUv0, BoxArt.CoverUv1, 0.5f);
        if (upper)
        {
            AddCover(b, new Vector3(-h.X, 0, 0), size.X, half, BoxArt.CoverUv0, new Vector2(BoxArt.CoverUv1.X, coverMid.Y));
            AddFace(b, new Vector3(-h.X, -half, -Card), new Vector3(size.X, 0, 0), new Vector3(0, half, 0), -Vector3.UnitZ, BoxArt.InsideUv0, BoxArt.InsideUv1);
            AddFace(b, new Vector3(-h.X, -half, 0), new Vector3(size.X, 0, 0), new Vector3(0, 0, -Card), -Vector3.UnitY, BoxArt.InsideUv0, BoxArt.InsideUv1);
        }
        else
        {
            AddCover(b, new Vector3(-h.X, half, 0), size.X, half, new Vector2(BoxArt.CoverUv0.X, coverMid.Y), BoxArt.CoverUv1);
            AddFace(b, new Vector3(-h.X, 0, -Card), new Vector3(size.X, 0, 0), new Vector3(0, half, 0), -Vector3.UnitZ, BoxArt.InsideUv0, BoxArt.InsideUv1);
            AddFace(b, new Vector3(-h.X, half, 0), new Vector3(size.X, 0, 0), new Vector3(0, 0, -Card), Vector3.UnitY, BoxArt.InsideUv0, BoxArt.InsideUv1);
        }
        return b.Build(name);
    }

    /// <summary>The printed cover: top-left corner at <paramref name="topLeft"/>, facing +z, reading along +x.</summary>
    private static void AddCover(MeshBuilder b, Vector3 topLeft, float width, float height, Vector2 uv0, Vector2 uv1) =>
        AddFace(b, topLeft, new Vector3(width, 0, 0), new Vector3(0, -height, 0), Vector3.UnitZ, uv0, uv1);

    /// <summary>The four narrow sides, each printed with the band.</summary>
    private static void AddOuterSides(MeshBuilder b, Vector3 size)
    {
        var h = size * 0.5f;
        var uv0 = BoxArt.BandUv0;
        var uv1 = BoxArt.BandUv1;
        AddFace(b, new Vector3(-h.X, h.Y, -h.Z), new Vector3(size.X, 0, 0), new Vector3(0, 0, size.Z), Vector3.UnitY, uv0, uv1);
        AddFace(b, new Vector3(-h.X, -h.Y, h.Z), new Vector3(size.X, 0, 0), new Vector3(0, 0, -size.Z), -Vector3.UnitY, uv0, uv1);
        AddFace(b, new Vector3(h.X, h.Y, h.Z), new Vector3(0, -size.Y, 0), new Vector3(0, 0, -size.Z), Vector3.UnitX, uv0, uv1);
        AddFace(b, new Vector3(-h.X, -h.Y, h.Z), new Vector3(0, size.Y, 0), new Vector3(0, 0, -size.Z), -Vector3.UnitX, uv0, uv1);
    }

    private static void AddProjected(MeshBuilder b, Vector3 corner, Vector3 u, Vector3 v, Vector3 normal, float uvScale)
    {
        var uv0 = Project(corner, normal) * uvScale;
        int a = b.Vertex(corner, normal, uv0);
        int c1 = b.Vertex(corner + u, normal, Project(corner + u, normal) * uvScale);
        int c2 = b.Vertex(corner + u + v, normal, Project(corner + u + v, normal) * uvScale);
        int c3 = b.Vertex(corner + v, normal, Project(corner + v, normal) * uvScale);
        b.Quad(a, c1, c2, c3);
    }

    /// <summary>Texture coordinates by box projection, so neighbouring faces of a plank meet in one grain.</summary>
    private static Vector2 Project(Vector3 p, Vector3 n)
    {
        float ax = MathF.Abs(n.X), ay = MathF.Abs(n.Y), az = MathF.Abs(n.Z);
        if (ay >= ax && ay >= az) return new Vector2(p.X, p.Z);
        if (ax >= az) return new Vector2(p.Z, -p.Y);
        return new Vector2(p.X, -p.Y);
    }
}
