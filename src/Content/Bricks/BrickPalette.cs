using BoxedBuilds.Runtime;

namespace BoxedBuilds.Content;

/// <summary>The shared brick materials, one per colour name.</summary>
/// <remarks>
/// A piece's kind is "mesh material", so names carry no spaces. Each name always gives the same
/// <see cref="Material"/> instance: the game tells kinds apart by material identity. Colours are written as
/// designers pick them (0..255); translucent ones start with "Trans-".
/// </remarks>
public static class BrickPalette
{
    private const float Plastic = 0.45f;
    private const float Glass = 0.8f;

    private static readonly List<Material> Materials =
    [
        Solid("Red", 201, 26, 9),
        Solid("DarkRed", 120, 20, 22),
        Solid("Orange", 254, 138, 24),
        Solid("Yellow", 245, 205, 47),
        Solid("Tan", 228, 205, 158),
        Solid("Brown", 105, 58, 28),
        Solid("Lime", 165, 202, 24),
        Solid("Green", 35, 135, 65),
        Solid("DarkGreen", 24, 80, 42),
        Solid("Azure", 54, 174, 220),
        Solid("Blue", 0, 87, 190),
        Solid("DarkBlue", 14, 45, 92),
        Solid("Purple", 118, 58, 168),
        Solid("Pink", 252, 151, 172),
        Solid("White", 244, 244, 242),
        Solid("LightGray", 163, 167, 170),
        Solid("DarkGray", 99, 103, 107),
        Solid("Black", 30, 31, 34),
        Metal("Gold", 220, 170, 40),
        Metal("Silver", 190, 194, 200),
        Clear("Trans-Clear", 235, 242, 250, 0.35f),
        Clear("Trans-Red", 225, 40, 30, 0.55f),
        Clear("Trans-Blue", 70, 140, 230, 0.55f),
        Clear("Trans-Yellow", 250, 220, 60, 0.55f),
    ];

    private static readonly Dictionary<string, Material> ByName = Materials.ToDictionary(m => m.Name, StringComparer.Ordinal);

    /// <summary>Every material, in palette order.</summary>
    public static IReadOnlyList<Material> All => Materials;

    public static bool TryGet(string name, out Material material) => ByName.TryGetValue(name, out material!);

    /// <summary>The material called <paramref name="name"/>; throws with the list of colours if there is none.</summary>
    public static Material Get(string name) =>
        TryGet(name, out var m) ? m : throw new KeyNotFoundException($"Unknown colour '{name}'; known: {string.Join(", ", ByName.Keys)}.");

    private static Material Solid(string name, byte r, byte g, byte b) =>
        new(name, Color.FromBytes(r, g, b)) { Glossiness = Plastic };

    private static Material Clear(string name, byte r, byte g, byte b, float alpha) =>
        new(name, Color.FromBytes(r, g, b).WithAlpha(alpha)) { Glossiness = Glass };

    // Metallic colours glow a touch so they read as shiny even away from the highlight.
    private static Material Metal(string name, byte r, byte g, byte b)
    {
        var color = Color.FromBytes(r, g, b);
        return new Material(name, color) { Glossiness = 0.9f, Emission = new Color(color.R * 0.08f, color.G * 0.08f, color.B * 0.08f) };
    }
}
