using Raylib_cs;
using static Raylib_cs.Raylib;
using RlMesh = Raylib_cs.Mesh;

namespace BoxedBuilds.Runtime.Raylib;

/// <summary>A runtime mesh uploaded to the GPU.</summary>
/// <remarks>A value, not an object: a mesh seen for the first time in play (a hint's glow) is uploaded without
/// allocating.</remarks>
internal readonly struct GpuMesh
{
    private GpuMesh(RlMesh mesh) => Mesh = mesh;

    public RlMesh Mesh { get; }

    /// <summary>Copies <paramref name="source"/> into raylib's buffers and uploads it once.</summary>
    /// <remarks>
    /// raylib draws 16-bit indices, so a mesh of more than 65535 vertices goes up unindexed, one vertex per corner.
    /// The CPU copy stays allocated: raylib reads it to choose indexed drawing and frees it with the mesh.
    /// </remarks>
    public static GpuMesh Upload(Runtime.Mesh source)
    {
        bool indexed = source.Vertices.Length <= ushort.MaxValue;
        int vertexCount = indexed ? source.Vertices.Length : source.Indices.Length;
        var mesh = new RlMesh(vertexCount, source.TriangleCount);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocTexCoords();
        var vertices = mesh.VerticesAs<System.Numerics.Vector3>();
        var normals = mesh.NormalsAs<System.Numerics.Vector3>();
        var uvs = mesh.TexCoordsAs<System.Numerics.Vector2>();
        if (indexed)
        {
            source.Vertices.CopyTo(vertices);
            source.Normals.CopyTo(normals);
            if (source.Uvs is not null) source.Uvs.CopyTo(uvs);
            else uvs.Clear();
            mesh.AllocIndices();
            var indices = mesh.IndicesAs<ushort>();
            for (int i = 0; i < source.Indices.Length; i++) indices[i] = (ushort)source.Indices[i];
        }
        else
        {
            for (int i = 0; i < source.Indices.Length; i++)
            {
                int v = source.Indices[i];
                vertices[i] = source.Vertices[v];
                normals[i] = source.Normals[v];
                uvs[i] = source.Uvs is null ? default : source.Uvs[v];
            }
        }
        UploadMesh(ref mesh, false);
        return new GpuMesh(mesh);
    }

    public void Unload() => UnloadMesh(Mesh);
}
