using System.Numerics;
using BoxedBuilds.Runtime;

namespace BoxedBuilds.Content;

/// <summary>Builds the procedural mesh of a brick type.</summary>
/// <remarks>
/// Bodies are flat-shaded with a small chamfer on every edge so that neighbouring pieces read as separate
/// parts; studs and tubes are shaded smoothly. Box bodies are hollow underneath with the tubes (two-wide) or
/// posts (one-wide) that real bricks have, so a piece that lands upside down on the tray still looks right.
/// </remarks>
internal static class BrickMeshes
{
    private const int StudSegments = 16;
    private const int TubeSegments = 12;
    private const int RoundSegments = 24;
    private const float Wall = 0.15f;
    private const float TopThickness = 0.12f;
    private const float TubeOuterRadius = 0.4f;
    private const float TubeInnerRadius = BrickUnits.StudDiameter / 2f;
    private const float PostRadius = 0.15f;

    public static Mesh Create(BrickType type)
    {
        var mb = new MeshBuilder();
        switch (type.Shape)
        {
            case BrickShape.Box: BoxBody(mb, type); break;
            case BrickShape.Round: RoundBody(mb, type); break;
            case BrickShape.Slope: SlopeBody(mb, type); break;
            default: throw new InvalidOperationException($"No mesh for shape {type.Shape}.");
        }
        AddStuds(mb, type);
        return mb.Build(type.Name);
    }

    private static void BoxBody(MeshBuilder mb, BrickType t)
    {
        float hw = t.Width / 2f, hl = t.Length / 2f, h = t.Height / 2f;
        Vector2[] profile = [new(-hl, -h), new(hl, -h), new(hl, h), new(-hl, h)];
        float ceiling = h - TopThickness;
        ChamferedPrism(mb, profile, hw, BrickUnits.Bevel, new Hollow(hw - Wall, hl - Wall, ceiling));

        if (t.Width >= 2 && t.Length >= 2)
        {
            for (int i = 1; i < t.Width; i++)
                for (int j = 1; j < t.Length; j++)
                {
                    var c = new Vector3(-hw + i, 0f, -hl + j);
                    mb.Band(c, TubeOuterRadius, -h, TubeOuterRadius, ceiling, TubeSegments, 1f, 0f);
                    mb.Band(c, TubeInnerRadius, -h, TubeInnerRadius, ceiling, TubeSegments, -1f, 0f);
                    mb.Band(c, TubeInnerRadius, -h, TubeOuterRadius, -h, TubeSegments, 0f, -1f);
                }
        }
        else if (t.Width == 1 && t.Length >= 2)
        {
            for (int j = 1; j < t.Length; j++)
            {
                var c = new Vector3(0f, 0f, -hl + j);
                mb.Band(c, PostRadius, -h, PostRadius, ceiling, TubeSegments, 1f, 0f);
                mb.Disc(c, PostRadius, -h, TubeSegments, -1f);
            }
        }
    }

    private static void RoundBody(MeshBuilder mb, BrickType t)
    {
        const float r = 0.5f, b = BrickUnits.Bevel;
        float h = t.Height / 2f;
        const float d = 0.70710677f;
        mb.Disc(Vector3.Zero, r - b, -h, RoundSegments, -1f);
        mb.Band(Vector3.Zero, r - b, -h, r, -h + b, RoundSegments, d, -d);
        mb.Band(Vector3.Zero, r, -h + b, r, h - b, RoundSegments, 1f, 0f);
        mb.Band(Vector3.Zero, r, h - b, r - b, h, RoundSegments, d, d);
        mb.Disc(Vector3.Zero, r - b, h, RoundSegments, 1f);
    }

    private static void SlopeBody(MeshBuilder mb, BrickType t)
    {
        // Side profile in (z, y): flat top over the back row, then 45° down to a low lip at the front (−z).
        float hl = t.Length / 2f, h = t.Height / 2f;
        const float lip = 0.2f;
        Vector2[] profile = [new(-hl, -h), new(hl, -h), new(hl, h), new(hl - 1f, h), new(-hl, -h + lip)];
        ChamferedPrism(mb, profile, t.Width / 2f, BrickUnits.Bevel, null);
    }

    private static void AddStuds(MeshBuilder mb, BrickType t)
    {
        const float r = BrickUnits.StudDiameter / 2f;
        float top = t.Height / 2f;
        for (int z = 0; z < t.Length; z++)
            for (int x = 0; x < t.Width; x++)
            {
                if (!t.HasStud(x, z)) continue;
                var c = new Vector3(-t.Width / 2f + x + 0.5f, 0f, -t.Length / 2f + z + 0.5f);
                mb.Band(c, r, top, r, top + BrickUnits.StudHeight, StudSegments, 1f, 0f);
                mb.Disc(c, r, top + BrickUnits.StudHeight, StudSegments, 1f);
            }
    }

    /// <summary>The underside opening of a box body: half sizes of the hole and the height of its ceiling.</summary>
    private readonly record struct Hollow(float HalfX, float HalfZ, float Ceiling);

    /// <summary>
    /// A convex side profile in (z, y) extruded across x from −halfWidth to +halfWidth, with every edge
    /// chamfered by <paramref name="bevel"/>.
    /// </summary>
    /// <remarks>
    /// The profile's corners are cut first (the edges along x); the two end caps are the cut profile inset by the
    /// bevel, joined to the sides by 45° strips (the edges across x). Strips meeting at a corner share their
    /// end edge, so the surface is closed without separate corner pieces.
    /// </remarks>
    private static void ChamferedPrism(MeshBuilder mb, Vector2[] profile, float halfWidth, float bevel, Hollow? hollow)
    {
        int n = profile.Length;
        var centroid = Vector2.Zero;
        foreach (var p in profile) centroid += p;
        centroid /= n;

        var q = new Vector2[2 * n];
        for (int i = 0; i < n; i++)
        {
            var p = profile[i];
            q[2 * i] = p + bevel * Vector2.Normalize(profile[(i + n - 1) % n] - p);
            q[2 * i + 1] = p + bevel * Vector2.Normalize(profile[(i + 1) % n] - p);
        }

        int m = q.Length;
        var normals = new Vector2[m];
        for (int k = 0; k < m; k++)
        {
            var e = q[(k + 1) % m] - q[k];
            var nrm = Vector2.Normalize(new Vector2(e.Y, -e.X));
            if (Vector2.Dot(nrm, (q[k] + q[(k + 1) % m]) * 0.5f - centroid) < 0f) nrm = -nrm;
            normals[k] = nrm;
        }

        // The end caps: each cut-profile vertex moved to where the neighbouring edges, pushed in by the bevel, cross.
        var inset = new Vector2[m];
        for (int k = 0; k < m; k++)
        {
            var n1 = normals[(k + m - 1) % m];
            var n2 = normals[k];
            float d1 = Vector2.Dot(q[k], n1) - bevel, d2 = Vector2.Dot(q[k], n2) - bevel;
            float det = n1.X * n2.Y - n1.Y * n2.X;
            inset[k] = new Vector2((d1 * n2.Y - d2 * n1.Y) / det, (n1.X * d2 - n2.X * d1) / det);
        }

        float xw = halfWidth - bevel;
        static Vector3 At(float x, Vector2 p) => new(x, p.Y, p.X);
        static Vector3 Normal(float x, Vector2 n) => new(x, n.Y, n.X);

        for (int k = 0; k < m; k++)
        {
            var a = q[k];
            var c = q[(k + 1) % m];
            var nrm = normals[k];
            if (hollow is { } hole && nrm.Y < -0.999f) HollowBottom(mb, xw, MathF.Min(a.X, c.X), MathF.Max(a.X, c.X), a.Y, hole);
            else mb.FlatQuad(At(-xw, a), At(xw, a), At(xw, c), At(-xw, c), Normal(0f, nrm));

            for (int s = -1; s <= 1; s += 2)
                mb.FlatQuad(At(s * xw, a), At(s * xw, c), At(s * halfWidth, inset[(k + 1) % m]), At(s * halfWidth, inset[k]), Normal(s, nrm));
        }

        Span<Vector3> cap = stackalloc Vector3[m];
        for (int s = -1; s <= 1; s += 2)
        {
            for (int k = 0; k < m; k++) cap[k] = At(s * halfWidth, inset[k]);
            mb.FlatPolygon(cap, new Vector3(s, 0f, 0f));
        }
    }

    /// <summary>The bottom face as a frame around the opening, the opening's inner walls and its ceiling.</summary>
    private static void HollowBottom(MeshBuilder mb, float halfX, float z0, float z1, float y, Hollow hole)
    {
        Vector3[] outer = [new(-halfX, y, z0), new(halfX, y, z0), new(halfX, y, z1), new(-halfX, y, z1)];
        Vector3[] inner = [new(-hole.HalfX, y, -hole.HalfZ), new(hole.HalfX, y, -hole.HalfZ), new(hole.HalfX, y, hole.HalfZ), new(-hole.HalfX, y, hole.HalfZ)];
        Vector3[] inward = [Vector3.UnitZ, -Vector3.UnitX, -Vector3.UnitZ, Vector3.UnitX];
        var up = new Vector3(0f, hole.Ceiling - y, 0f);
        for (int i = 0; i < 4; i++)
        {
            int j = (i + 1) % 4;
            mb.FlatQuad(outer[i], outer[j], inner[j], inner[i], -Vector3.UnitY);
            mb.FlatQuad(inner[i], inner[j], inner[j] + up, inner[i] + up, inward[i]);
        }
        mb.FlatQuad(inner[0] + up, inner[1] + up, inner[2] + up, inner[3] + up, -Vector3.UnitY);
    }
}
