using System.Numerics;
using BoxedBuilds.Runtime;

namespace BoxedBuilds.Content;

/// <summary>Collects vertices and triangles for one mesh; every face is wound to face along its normals.</summary>
/// <remarks>
/// Triangles are counter-clockwise seen from the side their normals point to (the backend culls the other side).
/// Callers give corners in any order around a face; the builder flips the winding where it disagrees with the
/// normals, so a mistake in a loop cannot turn a face inside out.
/// </remarks>
internal sealed class MeshBuilder
{
    private readonly List<Vector3> _vertices = new();
    private readonly List<Vector3> _normals = new();
    private readonly List<Vector2> _uvs = new();
    private readonly List<int> _indices = new();

    public int VertexCount => _vertices.Count;

    public int Vertex(Vector3 position, Vector3 normal, Vector2 uv)
    {
        _vertices.Add(position);
        _normals.Add(Vector3.Normalize(normal));
        _uvs.Add(uv);
        return _vertices.Count - 1;
    }

    /// <summary>A triangle, flipped if its face normal points against its vertex normals.</summary>
    public void Triangle(int a, int b, int c)
    {
        var face = Vector3.Cross(_vertices[b] - _vertices[a], _vertices[c] - _vertices[a]);
        var hint = _normals[a] + _normals[b] + _normals[c];
        if (Vector3.Dot(face, hint) < 0f) (b, c) = (c, b);
        _indices.Add(a);
        _indices.Add(b);
        _indices.Add(c);
    }

    /// <summary>Two triangles over the corners a, b, c, d taken in order around the quad.</summary>
    public void Quad(int a, int b, int c, int d)
    {
        Triangle(a, b, c);
        Triangle(a, c, d);
    }

    /// <summary>A flat convex polygon with one normal, its corners in order around it, mapped by box projection.</summary>
    public void FlatPolygon(ReadOnlySpan<Vector3> corners, Vector3 normal)
    {
        int first = VertexCount;
        foreach (var p in corners) Vertex(p, normal, BoxUv(p, normal));
        for (int i = 1; i + 1 < corners.Length; i++) Triangle(first, first + i, first + i + 1);
    }

    public void FlatQuad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 normal) =>
        FlatPolygon([a, b, c, d], normal);

    /// <summary>
    /// A band around the vertical axis through <paramref name="center"/> from radius <paramref name="r0"/> at
    /// height <paramref name="y0"/> to <paramref name="r1"/> at <paramref name="y1"/>, shaded smoothly around.
    /// </summary>
    /// <param name="radial">Outward (positive) or inward (negative) part of the normal.</param>
    /// <param name="up">Vertical part of the normal.</param>
    public void Band(Vector3 center, float r0, float y0, float r1, float y1, int segments, float radial, float up)
    {
        int first = VertexCount;
        bool flat = MathF.Abs(radial) < 1e-4f;
        for (int s = 0; s <= segments; s++)
        {
            float a = MathF.Tau * s / segments;
            var dir = new Vector3(MathF.Cos(a), 0f, MathF.Sin(a));
            var n = dir * radial + Vector3.UnitY * up;
            var p0 = center + dir * r0 + Vector3.UnitY * y0;
            var p1 = center + dir * r1 + Vector3.UnitY * y1;
            float u = (float)s / segments;
            Vertex(p0, n, flat ? new Vector2(p0.X, p0.Z) : new Vector2(u, y0));
            Vertex(p1, n, flat ? new Vector2(p1.X, p1.Z) : new Vector2(u, y1));
        }
        for (int s = 0; s < segments; s++)
        {
            int i = first + 2 * s;
            Quad(i, i + 2, i + 3, i + 1);
        }
    }

    /// <summary>A flat disc at height <paramref name="y"/> facing up (<paramref name="up"/> = 1) or down (-1).</summary>
    public void Disc(Vector3 center, float radius, float y, int segments, float up)
    {
        var n = Vector3.UnitY * up;
        var c = center + Vector3.UnitY * y;
        int mid = Vertex(c, n, new Vector2(c.X, c.Z));
        int first = VertexCount;
        for (int s = 0; s < segments; s++)
        {
            float a = MathF.Tau * s / segments;
            var p = c + new Vector3(MathF.Cos(a), 0f, MathF.Sin(a)) * radius;
            Vertex(p, n, new Vector2(p.X, p.Z));
        }
        for (int s = 0; s < segments; s++) Triangle(mid, first + s, first + (s + 1) % segments);
    }

    /// <summary>The position of vertex <paramref name="index"/>.</summary>
    public Vector3 PositionOf(int index) => _vertices[index];

    /// <summary>The normal of vertex <paramref name="index"/>.</summary>
    public Vector3 NormalOf(int index) => _normals[index];

    public Mesh Build(string name) => new(name, _vertices.ToArray(), _normals.ToArray(), _indices.ToArray(), _uvs.ToArray());

    /// <summary>Texture coordinates in studs, projected along the axis the normal points most along.</summary>
    private static Vector2 BoxUv(Vector3 p, Vector3 n)
    {
        float ax = MathF.Abs(n.X), ay = MathF.Abs(n.Y), az = MathF.Abs(n.Z);
        if (ay >= ax && ay >= az) return new Vector2(p.X, p.Z);
        if (ax >= az) return new Vector2(p.Z, p.Y);
        return new Vector2(p.X, p.Y);
    }
}
