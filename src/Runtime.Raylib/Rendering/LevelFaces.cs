using System.Numerics;

namespace BoxedBuilds.Runtime.Raylib;

/// <summary>The level, upward faces of a mesh (in its own space): what can take a flat shadow on a drawn thing.</summary>
/// <remarks>Triangles facing straight up are gathered into faces: those at one height that share corners. A face keeps
/// its triangles, to tell whether a point lies on it, and its rectangle across the ground, to cut a shadow to.</remarks>
internal sealed class LevelFaces
{
    /// <summary>Meshes with more triangles than this are not looked at (the bricks with their studs).</summary>
    public const int MaxTriangles = 96;

    private const float Level = 0.999f;

    private readonly Face[] _faces;

    private LevelFaces(Face[] faces) => _faces = faces;

    public int Count => _faces.Length;

    public ref readonly Face this[int i] => ref _faces[i];

    /// <summary>The faces of <paramref name="mesh"/>; null for a mesh with too many triangles or none level.</summary>
    public static LevelFaces? Of(Mesh mesh)
    {
        if (mesh.TriangleCount > MaxTriangles) return null;
        var v = mesh.Vertices;
        var idx = mesh.Indices;
        // Counted first: a mesh with no level face (met mid-game, a marker or a glow) costs no allocation at all.
        int upCount = 0;
        for (int t = 0; t < mesh.TriangleCount; t++)
            if (IsLevel(v, idx, t)) upCount++;
        if (upCount == 0) return null;
        var up = new List<int>(upCount);
        for (int t = 0; t < mesh.TriangleCount; t++)
            if (IsLevel(v, idx, t)) up.Add(t);

        // Join level triangles that share a corner at the same height.
        var group = new int[up.Count];
        for (int i = 0; i < group.Length; i++) group[i] = i;
        int Root(int i) => group[i] == i ? i : group[i] = Root(group[i]);
        float tolerance = 1e-4f * MathF.Max(mesh.Bounds.Size.Length(), 1e-3f);
        for (int i = 0; i < up.Count; i++)
            for (int j = i + 1; j < up.Count; j++)
                if (ShareCorner(v, idx, up[i], up[j], tolerance)) group[Root(i)] = Root(j);

        var faces = new List<Face>();
        var triangles = new List<Vector3>();
        for (int r = 0; r < up.Count; r++)
        {
            if (Root(r) != r) continue;
            triangles.Clear();
            var min = new Vector2(float.MaxValue);
            var max = new Vector2(float.MinValue);
            for (int i = 0; i < up.Count; i++)
            {
                if (Root(i) != r) continue;
                for (int k = 0; k < 3; k++)
                {
                    var p = v[idx[up[i] * 3 + k]];
                    triangles.Add(p);
                    min = Vector2.Min(min, new Vector2(p.X, p.Z));
                    max = Vector2.Max(max, new Vector2(p.X, p.Z));
                }
            }
            faces.Add(new Face(triangles[0].Y, triangles.ToArray(), min, max));
        }
        return new LevelFaces(faces.ToArray());
    }

    private static bool IsLevel(Vector3[] v, int[] idx, int t)
    {
        var a = v[idx[t * 3]];
        var n = Vector3.Cross(v[idx[t * 3 + 1]] - a, v[idx[t * 3 + 2]] - a);
        float len = n.Length();
        return len > 1e-12f && n.Y / len >= Level;
    }

    private static bool ShareCorner(Vector3[] v, int[] idx, int t, int u, float tolerance)
    {
        for (int a = 0; a < 3; a++)
            for (int b = 0; b < 3; b++)
                if (Vector3.DistanceSquared(v[idx[t * 3 + a]], v[idx[u * 3 + b]]) <= tolerance * tolerance) return true;
        return false;
    }

    /// <summary>A level face: its height, its triangles (corners in threes) and its rectangle across the ground (x, z).</summary>
    public readonly record struct Face(float Height, Vector3[] Corners, Vector2 Min, Vector2 Max)
    {
        /// <summary>Whether the ground point (x, z) lies on one of the face's triangles.</summary>
        public bool Holds(float x, float z)
        {
            if (x < Min.X || x > Max.X || z < Min.Y || z > Max.Y) return false;
            for (int i = 0; i + 2 < Corners.Length; i += 3)
                if (InTriangle(x, z, Corners[i], Corners[i + 1], Corners[i + 2])) return true;
            return false;
        }

        private static bool InTriangle(float x, float z, Vector3 a, Vector3 b, Vector3 c)
        {
            float d1 = Side(x, z, a, b), d2 = Side(x, z, b, c), d3 = Side(x, z, c, a);
            bool negative = d1 < 0f || d2 < 0f || d3 < 0f, positive = d1 > 0f || d2 > 0f || d3 > 0f;
            return !(negative && positive);
        }

        private static float Side(float x, float z, Vector3 a, Vector3 b) => (x - b.X) * (a.Z - b.Z) - (a.X - b.X) * (z - b.Z);
    }
}
