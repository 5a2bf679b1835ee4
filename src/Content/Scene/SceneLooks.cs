/*
 * Supplies the surface looks of a scene, mixing textures painted in code with flat tinted colours.
 * Creating an instance runs the property initialisers first, which force the lazy wood, floor and
 * header textures on first use, and then the constructor adds one print material per box theme.
 * WoodTexture gets its grain from ValueNoise, whose lattice depends only on the seed, so the same
 * seed gives the same boards on every run. The static textures are shared between instances, while
 * the materials belong to the instance that made them.
 */
using System.Numerics;
using BoxedBuilds.Runtime;

namespace BoxedBuilds.Content;

/// <summary>The materials of one built scene: furniture, room, tray, knife, packs, the box prints and the locked card.</summary>
/// <remarks>Textures are painted once per process and shared; materials are made per scene, as a scene's assets.</remarks>
internal sealed class SceneLooks
{
    /// <summary>
    /// Lazy runs the painter on the first read of Value and keeps the result; if painting throws,
    /// the exception is kept too and thrown again at each later read.
    /// </summary>
    private static readonly Lazy<Texture> s_wood = new(() => WoodTexture("wood", Color.FromBytes(176, 120, 74), Color.FromBytes(132, 84, 48), 11));
    private static readonly Lazy<Texture> s_floor = new(() => WoodTexture("floor boards", Color.FromBytes(196, 150, 104), Color.FromBytes(150, 104, 66), 29, boards: true));
    private static readonly Lazy<Texture> s_header = new(() => Header());

    public SceneLooks()
    {
        // Prints[i] belongs to Themes[i], so reordering the themes reorders the prints as well.
        var themes = BoxArt.Themes;
        Prints = new Material[themes.Count];
        for (int i = 0; i < themes.Count; i++)
            Prints[i] = new Material($"box {themes[i].Number} print", Color.White, BoxArt.Print(themes[i])) { Glossiness = 0.35f };
    }

    /// <summary>The printed card of each box, in shelf order.</summary>
    public Material[] Prints { get; }

    /// <summary>The card of a locked box: grey, reading "coming soon".</summary>
    public Material Locked { get; } = new("locked", Color.White, BoxArt.LockedPrint) { Glossiness = 0.15f };

    public Material Wood { get; } = new("wood", Color.White, s_wood.Value) { Glossiness = 0.25f };
    /// <summary>
    /// Shares the texture object of Wood, so repainting that grain changes both; only tint and
    /// gloss set them apart.
    /// </summary>
    public Material DarkWood { get; } = new("dark wood", Color.FromBytes(150, 110, 90), s_wood.Value) { Glossiness = 0.2f };
    public Material Floor { get; } = new("floor", Color.White, s_floor.Value) { Glossiness = 0.2f };
    public Material Wall { get; } = new("wall", Color.FromBytes(246, 226, 204)) { Glossiness = 0.05f };
    public Material WallTrim { get; } = new("skirting", Color.FromBytes(250, 248, 242)) { Glossiness = 0.3f };
    public Material WindowLight { get; } = new("window light", Color.FromBytes(230, 244, 255)) { Emission = Color.FromBytes(200, 226, 255), Glossiness = 0f };
    public Material Rug { get; } = new("rug", Color.FromBytes(96, 150, 170)) { Glossiness = 0.02f };
    public Material Tray { get; } = new("tray", Color.FromBytes(120, 196, 230)) { Glossiness = 0.55f };
    public Material TrayRim { get; } = new("tray rim", Color.FromBytes(80, 160, 210)) { Glossiness = 0.55f };
    public Material KnifeGrip { get; } = new("knife grip", Color.FromBytes(255, 140, 20)) { Glossiness = 0.5f };
    public Material KnifeBlade { get; } = new("knife blade", Color.FromBytes(214, 220, 228)) { Glossiness = 0.95f, Emission = Color.FromBytes(30, 32, 36) };
    public Material Tape { get; } = new("tape", Color.FromBytes(236, 222, 176).WithAlpha(0.85f)) { Glossiness = 0.7f };
    public Material Plastic { get; } = new("pack plastic", Color.FromBytes(214, 236, 255).WithAlpha(0.78f)) { Glossiness = 0.9f };
    public Material PackHeader { get; } = new("pack header", Color.White, s_header.Value) { Glossiness = 0.4f };
    public Material PackStrip { get; } = new("tear strip", Color.FromBytes(255, 90, 80)) { Glossiness = 0.6f };
    public Material ContactShadow { get; } = new("contact shadow", new Color(0f, 0f, 0f, 0.28f)) { Glossiness = 0f };

    /// <summary>The golden pack's foil: warm gold that shines a little by itself.</summary>
    public Material GoldFoil { get; } = new("gold foil", Color.FromBytes(255, 196, 60)) { Glossiness = 0.95f, Emission = Color.FromBytes(90, 60, 6) };
    public Material GoldGlow { get; } = new("gold glow", Color.FromBytes(255, 228, 120).WithAlpha(0.45f)) { Emission = Color.FromBytes(255, 200, 80), Glossiness = 0f };

    /// <summary>Ghost look of a target place until its piece lands.</summary>
    public Material Ghost { get; } = new("ghost", new Color(0.92f, 0.96f, 1f, 0.35f)) { Glossiness = 0.2f, Emission = Color.FromBytes(40, 50, 70) };
    public Material Cell { get; } = new("grid cell", Color.FromBytes(250, 250, 246).WithAlpha(0.9f)) { Glossiness = 0.3f };
    public Material Baseplate { get; } = new("baseplate", Color.FromBytes(90, 170, 80)) { Glossiness = 0.45f };

    private static Texture WoodTexture(string name, Color light, Color dark, uint seed, bool boards = false)
    {
        const int size = 256;
        var noise = new ValueNoise(seed);
        var p = new Painter(size, size);
        p.PerPixel((x, y) =>
        {
            float u = x / size, v = y / size;
            // Grain runs along u: long stretched rings, wobbled by low-frequency noise.
            float wobble = noise.At(u * 3f, v * 18f) * 0.9f;
            // The sine repeats every 2 units of its argument, so 26 across v gives 13 light-dark
            // rings, bent by the wobble; the result is shifted into 0..1.
            float rings = 0.5f + 0.5f * MathF.Sin((v * 26f + wobble * 3f) * MathF.PI);
            float fine = noise.At(u * 40f, v * 160f);
            // The weights sum to 0.95 and the blend below takes 0.8 of that, so the grain goes at
            // most 76 % of the way to the dark colour.
            float t = Math.Clamp(0.55f * rings + 0.3f * fine + 0.1f * noise.At(u * 6f, v * 6f), 0f, 1f);
            var c = Color.Lerp(light, dark, t * 0.8f);
            if (boards)
            {
                // Distance to the nearest of the seams that cut v into four boards, in board
                // widths: v = 0.26 gives 1.04 - 1 = 0.04, which is outside the 0.012 seam.
                float seam = MathF.Abs(v * 4f - MathF.Round(v * 4f));
                if (seam < 0.012f) c = Color.Lerp(c, Color.Black, 0.35f);
                // Floor gives one value for a whole board, so each board gets a single tone, up to
                // 6 % lighter.
                c = Color.Lerp(c, Color.White, 0.06f * noise.At(MathF.Floor(v * 4f) * 7.1f, 0.5f));
            }
            return c;
        });
        return p.ToTexture(name);
    }

    private static Texture Header()
    {
        var p = new Painter(128, 64);
        // The fill must come first, as the frame and lettering are painted over it.
        p.Fill(Color.FromBytes(255, 214, 64));
        p.RoundedFrame(3, 3, 122, 58, 10, 4, Color.White);
        p.TextCentred("NEW!", 64, 32, 4.5f, Color.FromBytes(220, 60, 40));
        return p.ToTexture("pack header");
    }

    /// <summary>Smooth value noise in 0..1 over the plane, tiling every 256 units.</summary>
    private sealed class ValueNoise(uint seed)
    {
        private readonly float[] _lattice = MakeLattice(seed);

        public float At(float x, float y)
        {
            int x0 = (int)MathF.Floor(x), y0 = (int)MathF.Floor(y);
            float fx = x - x0, fy = y - y0;
            // Smoothstep weights have zero slope at 0 and 1, which hides the lattice lines; at fx
            // = fy = 0.5 both are 0.5 and the result is the plain average of the four corners.
            float sx = fx * fx * (3 - 2 * fx), sy = fy * fy * (3 - 2 * fy);
            float a = Cell(x0, y0), b = Cell(x0 + 1, y0), c = Cell(x0, y0 + 1), d = Cell(x0 + 1, y0 + 1);
            return a + (b - a) * sx + (c - a) * sy + (a - b - c + d) * sx * sy;
        }

        /// <summary>
        /// The mask wraps negative coordinates too: -1 becomes 255. With x in the high byte and y
        /// in the low one, the index stays within the 65536 entries.
        /// </summary>
        private float Cell(int x, int y) => _lattice[((x & 255) << 8) | (y & 255)];

        private static float[] MakeLattice(uint seed)
        {
            var values = new float[256 * 256];
            // Xorshift never leaves zero, so a zero seed would make a flat lattice; 1 stands in
            // for it.
            uint s = seed == 0 ? 1u : seed;
            for (int i = 0; i < values.Length; i++)
            {
                s ^= s << 13;
                s ^= s >> 17;
                s ^= s << 5;
                // The low 24 bits fit a float exactly, so values span 0 to 1 with both ends
                // included.
                values[i] = (s & 0xFFFFFF) / (float)0xFFFFFF;
            }
            return values;
        }
    }
}
