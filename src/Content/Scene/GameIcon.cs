using BoxedBuilds.Runtime;

namespace BoxedBuilds.Content;

/// <summary>The game's icon, painted in code like the cartons: a red brick with two studs and the game's initials.</summary>
/// <remarks>Used for the window and, as a PNG, for the desktop entry of the Linux package. Transparent around the brick.</remarks>
public static class GameIcon
{
    /// <summary>The size the icon is designed at; other sizes are the same picture scaled, edges kept crisp.</summary>
    public const int DesignSize = 256;

    private static readonly Color s_red = Color.FromBytes(201, 26, 9);
    private static readonly Color s_white = Color.FromBytes(250, 248, 240);

    /// <summary>The icon as an RGBA texture of <paramref name="size"/> x <paramref name="size"/> pixels.</summary>
    public static Texture Render(int size = DesignSize)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(size, 16);
        var full = Paint();
        if (size == DesignSize) return full;
        // Box-filter down (or nearest up): each target pixel averages the design pixels it covers.
        var px = new byte[size * size * 4];
        var src = full.Pixels;
        Span<int> sum = stackalloc int[4];
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                int x0 = x * DesignSize / size, x1 = Math.Max(x0 + 1, (x + 1) * DesignSize / size);
                int y0 = y * DesignSize / size, y1 = Math.Max(y0 + 1, (y + 1) * DesignSize / size);
                sum.Clear();
                for (int sy = y0; sy < y1; sy++)
                    for (int sx = x0; sx < x1; sx++)
                        for (int c = 0; c < 4; c++) sum[c] += src[(sy * DesignSize + sx) * 4 + c];
                int n = (x1 - x0) * (y1 - y0);
                for (int c = 0; c < 4; c++) px[(y * size + x) * 4 + c] = (byte)(sum[c] / n);
            }
        return new Texture($"game icon {size}", size, size, px);
    }

    private static Texture Paint()
    {
        var c = new BoxArt.Canvas2D("game icon", DesignSize, DesignSize);
        var dark = BoxArt.Shade(s_red, 0.62f);
        var light = BoxArt.Shade(s_red, 1.3f);
        // Two studs standing on the top face, shadow side first.
        foreach (int cx in new[] { 78, 178 })
        {
            c.Fill(cx - 34, 44, 68, 22, dark);
            c.Disc(cx, 66, 34, dark);
            c.Disc(cx, 44, 34, light);
            c.Disc(cx, 40, 26, BoxArt.Shade(s_red, 1.45f));
        }
        // The brick's body with rounded corners and a darker base edge.
        RoundedBox(c, 14, 74, 228, 170, 22, dark);
        RoundedBox(c, 14, 66, 228, 164, 22, s_red);
        c.Fill(14 + 22, 66, 228 - 44, 10, light);
        // The initials in a white disc, like the number on a carton.
        c.Disc(128, 152, 62, dark);
        c.Disc(128, 148, 62, s_white);
        c.Text("BB", 128, 148, 8, s_red);
        return c.ToTexture();
    }

    private static void RoundedBox(BoxArt.Canvas2D c, int x, int y, int w, int h, int r, Color colour)
    {
        c.Fill(x + r, y, w - 2 * r, h, colour);
        c.Fill(x, y + r, w, h - 2 * r, colour);
        c.Disc(x + r, y + r, r, colour);
        c.Disc(x + w - r - 1, y + r, r, colour);
        c.Disc(x + r, y + h - r - 1, r, colour);
        c.Disc(x + w - r - 1, y + h - r - 1, r, colour);
    }
}
