using System.Runtime.InteropServices;

namespace BoxedBuilds.Runtime.Raylib;

/// <summary>rlgl entry points that the binding gets wrong, called straight from the raylib library it loads.</summary>
internal static partial class RlglNative
{
    public const int ReadFramebuffer = 0x8CA8;
    public const int DrawFramebuffer = 0x8CA9;
    public const int ColorBufferBit = 0x00004000;

    // Raylib-cs 7.0.2 declares rlBlitFramebuffer without its nine arguments.
    [LibraryImport("raylib", EntryPoint = "rlBlitFramebuffer")]
    [UnmanagedCallConv(CallConvs = [typeof(System.Runtime.CompilerServices.CallConvCdecl)])]
    public static partial void BlitFramebuffer(int srcX, int srcY, int srcWidth, int srcHeight, int dstX, int dstY, int dstWidth, int dstHeight, int bufferMask);
}
