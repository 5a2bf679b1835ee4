using System.Numerics;
using BoxedBuilds.Runtime;

namespace BoxedBuilds.Content;

/// <summary>The controls' icons, drawn at start-up as white shapes on a clear ground (the button tints nothing:
/// they sit on the coloured face as they are).</summary>
internal static class SceneIcons
{
    private const int Size = 64;

    /// <summary>A blade cutting along a dashed seam: opening a box.</summary>
    public static readonly Lazy<Texture> Cut = new(() => Draw("icon cut", static (x, y) =>
        Segment(x, y, new(14, 50), new(50, 14), 5f) || (y > 52 && y < 58 && (x / 8) % 2 == 0)));

    /// <summary>A plus: build the next pack.</summary>
    public static readonly Lazy<Texture> Plus = new(() => Draw("icon plus", static (x, y) =>
        (MathF.Abs(x - 32) < 7 && MathF.Abs(y - 32) < 24) || (MathF.Abs(y - 32) < 7 && MathF.Abs(x - 32) < 24)));

    /// <summary>Two tear lines opening a pack.</summary>
    public static readonly Lazy<Texture> Tear = new(() => Draw("icon tear", static (x, y) =>
        Segment(x, y, new(10, 20), new(26, 32), 4.5f) || Segment(x, y, new(26, 32), new(38, 22), 4.5f) ||
        Segment(x, y, new(38, 22), new(54, 34), 4.5f) || (y > 40 && y < 54 && x > 12 && x < 52)));

    /// <summary>A play arrow: carry on.</summary>
    public static readonly Lazy<Texture> Play = new(() => Draw("icon play", static (x, y) =>
        x > 18 && x < 50 && MathF.Abs(y - 32) < (50 - x) * 0.62f));

    /// <summary>A five-pointed star: the golden pack.</summary>
    public static readonly Lazy<Texture> Star = new(() => Draw("icon star", static (x, y) => InStar(x - 32, 33 - y)));

    /// <summary>A cross: no thanks, close.</summary>
    public static readonly Lazy<Texture> Cross = new(() => Draw("icon cross", static (x, y) =>
        Segment(x, y, new(16, 16), new(48, 48), 5.5f) || Segment(x, y, new(48, 16), new(16, 48), 5.5f)));

    /// <summary>A cog with eight teeth round a hole: the settings.</summary>
    public static readonly Lazy<Texture> Gear = new(() => Draw("icon gear", static (x, y) => InGear(x - 32, y - 32)));

    private static Texture Draw(string name, Func<float, float, bool> inside)
    {
        var pixels = new byte[Size * Size * 4];
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
            {
                // 4 samples a pixel for soft edges.
                int hits = 0;
                for (int s = 0; s < 4; s++)
                    if (inside(x + 0.25f + 0.5f * (s & 1), y + 0.25f + 0.5f * (s >> 1))) hits++;
                int i = (y * Size + x) * 4;
                pixels[i] = pixels[i + 1] = pixels[i + 2] = 255;
                pixels[i + 3] = (byte)(hits * 255 / 4);
            }
        return new Texture(name, Size, Size, pixels);
    }

    private static bool Segment(float x, float y, Vector2 a, Vector2 b, float halfWidth)
    {
        var p = new Vector2(x, y);
        var ab = b - a;
        float t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
        return Vector2.Distance(p, a + ab * t) <= halfWidth;
    }

    private static bool InStar(float x, float y)
    {
        float r = MathF.Sqrt(x * x + y * y);
        if (r > 27f) return false;
        float angle = MathF.Atan2(x, y);
        // Distance to the edge of a star with outer radius 27 and inner radius 11, by the angle within a point.
        float sector = MathF.PI * 2f / 5f;
        float a = MathF.Abs(((angle % sector) + sector) % sector - sector / 2f) / (sector / 2f);
        float edge = 11f + (27f - 11f) * (1f - a) * (1f - a * 0.15f);
        return r <= edge;
    }

    private static bool InGear(float x, float y)
    {
        float r = MathF.Sqrt(x * x + y * y);
        if (r < 9f || r > 27f) return false;
        if (r <= 20f) return true;
        // Eight flat-topped teeth, each about the middle half of its eighth of a turn.
        float sector = MathF.PI * 2f / 8f;
        float angle = MathF.Atan2(y, x) + MathF.PI;
        float within = MathF.Abs(angle % sector - sector / 2f);
        return within < sector * 0.26f;
    }
}
