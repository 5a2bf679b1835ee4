/*
 * Turns float colours into raylib's byte colours, clamping each channel to 0..1 first.
 */
using RlColor = Raylib_cs.Color;

namespace BoxedBuilds.Runtime.Raylib;

internal static class ColorConversions
{
    public static RlColor ToRaylib(this Color c) => new(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));

    public static RlColor ToRaylib(this Color c, float alphaScale) => new(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A * alphaScale));

    /// <summary>
    /// The added 0.5 makes the truncating cast round to nearest: 0.5 gives 128, not 127.
    /// </summary>
    private static byte ToByte(float v) => (byte)(Math.Clamp(v, 0f, 1f) * 255f + 0.5f);
}
