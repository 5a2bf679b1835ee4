using System.Numerics;
using Raylib_cs;

namespace BoxedBuilds.Runtime.Raylib;

/// <summary>A GPU buffer of per-instance model matrices, kept from frame to frame and grown as needed.</summary>
/// <remarks>
/// raylib's own instanced draw makes and deletes a buffer on every call, which software GL charges for; ours is
/// filled once a frame and drawn from. Matrices go up exactly as System.Numerics lays them out: read as a GLSL
/// column-major mat4 that is already the column-vector form of the row-vector matrix.
/// </remarks>
internal sealed class InstanceBuffer : IDisposable
{
    /// <summary>The shader attribute location of the instance matrix (and the three after it).</summary>
    public const uint Location = 10;

    private const int FloatType = 0x1406;
    private const int MatrixBytes = 64;

    private uint _vbo;
    private int _capacity;

    /// <summary>Uploads the first <paramref name="count"/> matrices.</summary>
    public unsafe void Upload(Matrix4x4[] matrices, int count)
    {
        if (count == 0) return;
        if (_vbo == 0 || count > _capacity)
        {
            if (_vbo != 0) Rlgl.UnloadVertexBuffer(_vbo);
            _capacity = Math.Max(Math.Max(count, _capacity * 2), 16);
            _vbo = Rlgl.LoadVertexBuffer(null, _capacity * MatrixBytes, true);
        }
        fixed (Matrix4x4* data = matrices) Rlgl.UpdateVertexBuffer(_vbo, data, count * MatrixBytes, 0);
    }

    /// <summary>Draws <paramref name="count"/> instances of <paramref name="mesh"/> from matrix <paramref name="first"/> on, with the shader that is enabled.</summary>
    public unsafe void Draw(in GpuMesh mesh, int first, int count)
    {
        if (count == 0 || _vbo == 0) return;
        Rlgl.EnableVertexArray(mesh.Mesh.VaoId);
        Rlgl.EnableVertexBuffer(_vbo);
        for (uint i = 0; i < 4; i++)
        {
            Rlgl.EnableVertexAttribute(Location + i);
            Rlgl.SetVertexAttribute(Location + i, 4, FloatType, false, MatrixBytes, first * MatrixBytes + (int)i * 16);
            Rlgl.SetVertexAttributeDivisor(Location + i, 1);
        }
        if (mesh.Mesh.Indices != null) Rlgl.DrawVertexArrayElementsInstanced(0, mesh.Mesh.TriangleCount * 3, null, count);
        else Rlgl.DrawVertexArrayInstanced(0, mesh.Mesh.VertexCount, count);
        Rlgl.DisableVertexBuffer();
        Rlgl.DisableVertexArray();
    }

    public void Dispose()
    {
        if (_vbo != 0) Rlgl.UnloadVertexBuffer(_vbo);
        _vbo = 0;
        _capacity = 0;
    }
}
