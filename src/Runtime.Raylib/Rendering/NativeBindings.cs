using System.Runtime.InteropServices;
using Raylib_cs;

namespace BoxedBuilds.Runtime.Raylib;

/// <summary>Binds, up front, the native functions that the renderer first calls well into a run.</summary>
/// <remarks>
/// The first call of a native function makes .NET look it up and build its call stub, which allocates about 40 bytes
/// on the calling thread. The window benchmark traced exactly that in a steady frame: the first mesh unloaded (frame
/// 900, the first trim after the meshes that only the first second's full shadow map drew went idle). These are the
/// calls that only come once something went idle or grew: unloading meshes, textures and buffers, and drawing a mesh
/// too big for 16-bit indices. Binding them while the renderer is made moves that to the start.
/// </remarks>
internal static class NativeBindings
{
    public static void BindLateCalls()
    {
        Marshal.Prelink(((Action<Raylib_cs.Mesh>)Raylib_cs.Raylib.UnloadMesh).Method);
        Marshal.Prelink(((Action<Texture2D>)Raylib_cs.Raylib.UnloadTexture).Method);
        Marshal.Prelink(((Action<uint>)Rlgl.UnloadVertexBuffer).Method);
        Marshal.Prelink(((Action<int, int, int>)Rlgl.DrawVertexArrayInstanced).Method);
    }
}
