using System.Runtime.InteropServices;
using Raylib_cs;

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

/// <summary>GL calls rlgl does not wrap, made through the GL function pointers raylib's own loader filled in.</summary>
/// <remarks>raylib keeps the pointers its GL loader found in exported variables (<c>glad_glTexParameteri</c> holds the
/// address of the current driver's glTexParameteri); a build that does not export them makes these calls unavailable.</remarks>
internal static unsafe class GlExtras
{
    private const int Texture2D = 0x0DE1;
    private const int TextureCompareMode = 0x884C;
    private const int TextureCompareFunc = 0x884D;
    private const int CompareRefToTexture = 0x884E;
    private const int Lequal = 0x0203;
    private const int PolygonOffsetFill = 0x8037;
    private const int Less = 0x0201;

    private static delegate* unmanaged[Cdecl]<int, int, int, void> s_texParameteri;
    private static delegate* unmanaged[Cdecl]<float, float, void> s_polygonOffset;
    private static delegate* unmanaged[Cdecl]<int, void> s_enable;
    private static delegate* unmanaged[Cdecl]<int, void> s_disable;
    private static delegate* unmanaged[Cdecl]<int, void> s_depthFunc;
    private static bool s_looked;

    /// <summary>Whether the calls below reach the driver.</summary>
    public static bool Available
    {
        get
        {
            Look();
            return s_texParameteri is not null && s_polygonOffset is not null && s_enable is not null && s_disable is not null;
        }
    }

    /// <summary>Makes <paramref name="depthTexture"/> answer shadow lookups: compared against the reference depth and
    /// filtered between four texels. False when the calls are unavailable.</summary>
    public static bool MakeShadowSampler(uint depthTexture)
    {
        if (!Available) return false;
        Rlgl.TextureParameters(depthTexture, Rlgl.TEXTURE_MIN_FILTER, Rlgl.TEXTURE_FILTER_LINEAR);
        Rlgl.TextureParameters(depthTexture, Rlgl.TEXTURE_MAG_FILTER, Rlgl.TEXTURE_FILTER_LINEAR);
        Rlgl.TextureParameters(depthTexture, Rlgl.TEXTURE_WRAP_S, Rlgl.TEXTURE_WRAP_CLAMP);
        Rlgl.TextureParameters(depthTexture, Rlgl.TEXTURE_WRAP_T, Rlgl.TEXTURE_WRAP_CLAMP);
        Rlgl.EnableTexture(depthTexture);
        s_texParameteri(Texture2D, TextureCompareMode, CompareRefToTexture);
        s_texParameteri(Texture2D, TextureCompareFunc, Lequal);
        Rlgl.DisableTexture();
        return true;
    }

    /// <summary>Pushes the depth of what is drawn next away by <paramref name="slope"/> times its depth slope plus
    /// <paramref name="units"/> steps of depth; zeros turn it off.</summary>
    public static void PolygonOffset(float slope, float units)
    {
        if (!Available) return;
        if (slope == 0f && units == 0f)
        {
            s_disable(PolygonOffsetFill);
            return;
        }
        s_enable(PolygonOffsetFill);
        s_polygonOffset(slope, units);
    }

    /// <summary>Draws only what is strictly nearer than the depth already there (true), or also what is level with
    /// it (false, rlgl's own setting). Without the calls, it stays as rlgl has it.</summary>
    public static void DepthStrictlyNearer(bool strict)
    {
        Look();
        if (s_depthFunc is not null) s_depthFunc(strict ? Less : Lequal);
    }

    private static void Look()
    {
        if (s_looked) return;
        s_looked = true;
        if (!NativeLibrary.TryLoad("raylib", typeof(GlExtras).Assembly, null, out var library)) return;
        s_texParameteri = (delegate* unmanaged[Cdecl]<int, int, int, void>)Pointer(library, "glad_glTexParameteri");
        s_polygonOffset = (delegate* unmanaged[Cdecl]<float, float, void>)Pointer(library, "glad_glPolygonOffset");
        s_enable = (delegate* unmanaged[Cdecl]<int, void>)Pointer(library, "glad_glEnable");
        s_disable = (delegate* unmanaged[Cdecl]<int, void>)Pointer(library, "glad_glDisable");
        s_depthFunc = (delegate* unmanaged[Cdecl]<int, void>)Pointer(library, "glad_glDepthFunc");
    }

    private static IntPtr Pointer(IntPtr library, string name) =>
        NativeLibrary.TryGetExport(library, name, out var slot) ? *(IntPtr*)slot : IntPtr.Zero;
}
