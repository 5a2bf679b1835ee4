using System.Runtime.InteropServices;

namespace BoxedBuilds.Runtime.Raylib;

/// <summary>rlgl entry points that the binding gets wrong, called straight from the raylib library it loads.</summary>
internal static partial class RlglNative
{
    public const int ReadFramebuffer = 0x8CA8;
    public const int DrawFramebuffer = 0x8CA9;
    public const int ColorBufferBit = 0x00004000;

    /// <summary>Copies a rectangle between the bound read and draw framebuffers (nearest filtering).</summary>
    /// <remarks>
    /// Raylib-cs 7.0.2 declares rlBlitFramebuffer without its nine arguments. rlgl names them widths and heights
    /// but hands them straight to glBlitFramebuffer, which takes the rectangles' corners: pass x0, y0, x1, y1.
    /// </remarks>
    [LibraryImport("raylib", EntryPoint = "rlBlitFramebuffer")]
    [UnmanagedCallConv(CallConvs = [typeof(System.Runtime.CompilerServices.CallConvCdecl)])]
    public static partial void BlitFramebuffer(int srcX0, int srcY0, int srcX1, int srcY1, int dstX0, int dstY0, int dstX1, int dstY1, int bufferMask);
}
