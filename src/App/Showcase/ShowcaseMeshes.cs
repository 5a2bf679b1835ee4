/*
 * Generates meshes in code for ShowcaseScene and ShowcaseController. Cube and Brick each start a
 * fresh Builder, append boxes and studs to its vertex and index lists, then call Build to copy the
 * lists into a Mesh. The dimension constants are also used to stack bricks, so changing one alters
 * both the geometry and the layout.
 */
using System.Numerics;
using BoxedBuilds.Runtime;

namespace BoxedBuilds.App.Showcase;

/// <summary>The few procedural meshes the showcase needs: boxes and bricks with studs.</summary>
/// <remarks>Counter-clockwise front faces; a brick's origin is the middle of its bottom face. One stud is 0.8 units.</remarks>
public static class ShowcaseMeshes
{
    public const float Pitch = 0.8f;
    public const float BrickHeight = 0.96f;
    public const float PlateHeight = 0.32f;
    private const float StudRadius = 0.24f;
    private const float StudHeight = 0.17f;
    private const int StudSegments = 14;

    /// <summary>A unit cube centred on the origin.</summary>
    public static Mesh Cube(string name = "Cube")
    {
        var b = new Builder();
        b.Box(new Vector3(-0.5f), new Vector3(0.5f));
        return b.Build(name);
    }

    /// <summary>A brick <paramref name="studsX"/> by <paramref name="studsZ"/> studs and <paramref name="height"/> tall, studs on top.</summary>
    public static Mesh Brick(string name, int studsX, int studsZ, float height)
    {
        var b = new Builder();
        // Half extents centre the footprint on the origin. For 2 x 4 studs they are 0.8 and 1.6,
        // so the first stud sits at x = -0.8 + 0.4 = -0.4.
        float hx = studsX * Pitch * 0.5f, hz = studsZ * Pitch * 0.5f;
        // A hair smaller than the pitch, so neighbouring bricks show a seam.
        const float gap = 0.01f;
        b.Box(new Vector3(-hx + gap, 0, -hz + gap), new Vector3(hx - gap, height, hz - gap));
        for (int x = 0; x < studsX; x++)
            for (int z = 0; z < studsZ; z++)
                b.Stud(new Vector3(-hx + (x + 0.5f) * Pitch, height, -hz + (z + 0.5f) * Pitch));
        return b.Build(name);
    }

    /// <summary>
    /// Collects one mesh. Positions, normals and UVs are parallel lists, so every vertex goes
    /// through Add to keep them the same length; the indices refer to positions in those lists.
    /// </summary>
    private sealed class Builder
    {
        private readonly List<Vector3> _v = new();
        private readonly List<Vector3> _n = new();
        private readonly List<Vector2> _uv = new();
        private readonly List<int> _i = new();

        public void Box(Vector3 min, Vector3 max)
        {
            var c = (min + max) * 0.5f;
            var h = (max - min) * 0.5f;
            // (normal, u, v) with u x v = normal, so corners in u,v order wind counter-clockwise.
            Face(c, Vector3.UnitY * h.Y, Vector3.UnitZ * h.Z, Vector3.UnitX * h.X);
            Face(c, -Vector3.UnitY * h.Y, Vector3.UnitX * h.X, Vector3.UnitZ * h.Z);
            Face(c, Vector3.UnitX * h.X, Vector3.UnitY * h.Y, Vector3.UnitZ * h.Z);
            Face(c, -Vector3.UnitX * h.X, Vector3.UnitZ * h.Z, Vector3.UnitY * h.Y);
            Face(c, Vector3.UnitZ * h.Z, Vector3.UnitX * h.X, Vector3.UnitY * h.Y);
            Face(c, -Vector3.UnitZ * h.Z, Vector3.UnitY * h.Y, Vector3.UnitX * h.X);
        }

        /// <summary>
        /// Adds one rectangle with its own four vertices, so edges stay sharp instead of sharing
        /// normals with the next face. u and v are half edges, and normalOffset reaches from the
        /// box centre to the face; it must not be zero, or normalizing it gives NaN.
        /// </summary>
        private void Face(Vector3 centre, Vector3 normalOffset, Vector3 u, Vector3 v)
        {
            var n = Vector3.Normalize(normalOffset);
            var c = centre + normalOffset;
            int start = _v.Count;
            Add(c - u - v, n, new Vector2(0, 1));
            Add(c + u - v, n, new Vector2(1, 1));
            Add(c + u + v, n, new Vector2(1, 0));
            Add(c - u + v, n, new Vector2(0, 0));
            _i.AddRange([start, start + 1, start + 2, start, start + 2, start + 3]);
        }

        /// <summary>
        /// Adds an open cylinder wall and a top disc; there is no bottom, because the stud stands
        /// on the brick.
        /// </summary>
        public void Stud(Vector3 baseCentre)
        {
            int ring = _v.Count;
            // One column more than there are segments: the last repeats the first position but
            // carries u = 1 rather than 0, so the texture doesn't run backwards across the closing
            // segment.
            for (int s = 0; s <= StudSegments; s++)
            {
                float a = s * MathF.Tau / StudSegments;
                var dir = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
                Add(baseCentre + dir * StudRadius, dir, new Vector2(s / (float)StudSegments, 1));
                Add(baseCentre + dir * StudRadius + Vector3.UnitY * StudHeight, dir, new Vector2(s / (float)StudSegments, 0));
            }
            for (int s = 0; s < StudSegments; s++)
            {
                // Each column holds a bottom and a top vertex, hence the stride of two: segment 1
                // joins ring + 2 and ring + 3 to ring + 4 and ring + 5.
                int b0 = ring + s * 2, t0 = b0 + 1, b1 = b0 + 2, t1 = b0 + 3;
                _i.AddRange([b0, t0, b1, b1, t0, t1]);
            }
            // The top gets vertices of its own, since its normals point up while those of the wall
            // point outwards.
            int centre = _v.Count;
            var top = baseCentre + Vector3.UnitY * StudHeight;
            Add(top, Vector3.UnitY, new Vector2(0.5f, 0.5f));
            for (int s = 0; s <= StudSegments; s++)
            {
                float a = s * MathF.Tau / StudSegments;
                Add(top + new Vector3(MathF.Cos(a), 0, MathF.Sin(a)) * StudRadius, Vector3.UnitY, new Vector2(0.5f + 0.5f * MathF.Cos(a), 0.5f + 0.5f * MathF.Sin(a)));
            }
            // The next rim vertex comes before the current one because the angle runs from +X to
            // +Z, which is clockwise seen from above; the swap makes the triangles face up.
            for (int s = 0; s < StudSegments; s++) _i.AddRange([centre, centre + 2 + s, centre + 1 + s]);
        }

        private void Add(Vector3 p, Vector3 n, Vector2 uv)
        {
            _v.Add(p);
            _n.Add(n);
            _uv.Add(uv);
        }

        public Mesh Build(string name) => new(name, _v.ToArray(), _n.ToArray(), _i.ToArray(), _uv.ToArray());
    }
}
