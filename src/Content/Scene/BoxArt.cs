using BoxedBuilds.Runtime;

namespace BoxedBuilds.Content;

/// <summary>The printed cartons and the other painted surfaces, drawn into textures in code.</summary>
/// <remarks>
/// A carton texture is <see cref="Width"/> x <see cref="Height"/>: the print fills the rows down to
/// <see cref="PrintBottom"/> of the height and a strip of plain card lies below it (see <see cref="SceneMeshes"/>).
/// Glyphs come from a 5 x 7 pixel font blown up in blocks, so numbers stay crisp at any distance.
/// </remarks>
internal static class BoxArt
{
    public const int Width = 256;
    public const int Height = 320;

    /// <summary>V of the bottom edge of the print area (v = 0 is the top row).</summary>
    public const float PrintBottom = 256f / Height;

    /// <summary>V inside the plain card strip.</summary>
    public const float CardStripV = 288f / Height;

    private static readonly Color s_card = Color.FromBytes(196, 160, 112);
    private static readonly Color s_white = Color.FromBytes(250, 248, 240);

    /// <summary>A printed carton: bold <paramref name="colour"/>, a row of studs, the number in a white disc, a band with a word.</summary>
    public static Texture Carton(string name, Color colour, Color band, string number, string word)
    {
        var c = new Canvas2D(name, Width, Height);
        c.Fill(0, 0, Width, 256, colour);
        var dark = Shade(colour, 0.6f);
        var light = Shade(colour, 1.25f);
        // Studs along the top, like the top of a brick.
        for (int i = 0; i < 4; i++)
        {
            int cx = 32 + i * 64;
            c.Disc(cx, 26, 17, dark);
            c.Disc(cx, 24, 16, light);
        }
        c.Fill(0, 50, Width, 6, dark);
        c.Disc(128, 122, 58, dark);
        c.Disc(128, 118, 58, s_white);
        c.Text(number, 128, 118, 12, dark);
        c.Fill(0, 190, Width, 44, band);
        c.Fill(0, 186, Width, 4, s_white);
        c.Fill(0, 234, Width, 4, s_white);
        c.Text(word, 128, 212, 4, s_white);
        c.Fill(0, 238, Width, 18, colour);
        c.Fill(0, 256, Width, Height - 256, s_card);
        return c.ToTexture();
    }

    /// <summary>The locked carton: plain grey card with a question mark.</summary>
    public static Texture Locked(string name)
    {
        var grey = Color.FromBytes(150, 150, 146);
        var c = new Canvas2D(name, Width, Height);
        c.Fill(0, 0, Width, Height, grey);
        var dark = Shade(grey, 0.7f);
        c.Fill(0, 50, Width, 6, dark);
        c.Disc(128, 122, 58, Shade(grey, 1.15f));
        c.Text("?", 128, 122, 12, dark);
        c.Fill(0, 200, Width, 30, dark);
        return c.ToTexture();
    }

    /// <summary>Wood grain: fine stripes of two tones along u, gently wavy, with finer fibres between them.</summary>
    /// <remarks>Every term repeats exactly over the tile, so a surface larger than one tile shows no seams.</remarks>
    public static Texture Wood(string name, Color light, Color dark)
    {
        const int size = 128;
        const float k = MathF.Tau / size;
        var c = new Canvas2D(name, size, size);
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                float wobble = 2.5f * MathF.Sin(k * x) + 1.2f * MathF.Sin(k * (3 * x + 2 * y)) + 0.6f * MathF.Sin(k * (7 * x - 3 * y));
                float along = y + wobble;
                float grain = 0.5f + 0.5f * MathF.Sin(k * 14 * along);
                float fibre = 0.5f + 0.5f * MathF.Sin(k * 46 * along + 1.3f * MathF.Sin(k * 5 * x));
                float t = 0.62f * grain * grain + 0.18f * fibre;
                c.Set(x, y, Color.Lerp(light, dark, t * 0.6f));
            }
        }
        return c.ToTexture();
    }

    /// <summary>A cutting mat: green with a light grid every <paramref name="cell"/> pixels.</summary>
    public static Texture Mat(string name, Color colour, Color line, int cell)
    {
        const int size = 128;
        var c = new Canvas2D(name, size, size);
        c.Fill(0, 0, size, size, colour);
        for (int i = 0; i < size; i += cell)
        {
            c.Fill(i, 0, 1, size, line);
            c.Fill(0, i, size, 1, line);
        }
        return c.ToTexture();
    }

    internal static Color Shade(Color c, float f) =>
        new(MathF.Min(1f, c.R * f), MathF.Min(1f, c.G * f), MathF.Min(1f, c.B * f), c.A);

    /// <summary>A small RGBA drawing surface.</summary>
    internal sealed class Canvas2D
    {
        private readonly string _name;
        private readonly int _w;
        private readonly int _h;
        private readonly byte[] _px;

        public Canvas2D(string name, int w, int h)
        {
            _name = name;
            _w = w;
            _h = h;
            _px = new byte[w * h * 4];
        }

        public void Set(int x, int y, Color c)
        {
            if ((uint)x >= (uint)_w || (uint)y >= (uint)_h) return;
            int i = (y * _w + x) * 4;
            _px[i] = ToByte(c.R);
            _px[i + 1] = ToByte(c.G);
            _px[i + 2] = ToByte(c.B);
            _px[i + 3] = ToByte(c.A);
        }

        public void Fill(int x0, int y0, int w, int h, Color c)
        {
            for (int y = y0; y < y0 + h; y++)
                for (int x = x0; x < x0 + w; x++) Set(x, y, c);
        }

        public void Disc(int cx, int cy, int r, Color c)
        {
            for (int y = cy - r; y <= cy + r; y++)
                for (int x = cx - r; x <= cx + r; x++)
                {
                    int dx = x - cx, dy = y - cy;
                    if (dx * dx + dy * dy <= r * r) Set(x, y, c);
                }
        }

        /// <summary>Text centred on (<paramref name="cx"/>, <paramref name="cy"/>), each font pixel a block of <paramref name="scale"/>.</summary>
        public void Text(string text, int cx, int cy, int scale, Color c)
        {
            int advance = (PixelFont.GlyphWidth + 1) * scale;
            int width = text.Length * advance - scale;
            int x0 = cx - width / 2;
            int y0 = cy - PixelFont.GlyphHeight * scale / 2;
            for (int i = 0; i < text.Length; i++)
            {
                var rows = PixelFont.Glyph(text[i]);
                for (int gy = 0; gy < PixelFont.GlyphHeight; gy++)
                    for (int gx = 0; gx < PixelFont.GlyphWidth; gx++)
                        if ((rows[gy] >> (PixelFont.GlyphWidth - 1 - gx) & 1) != 0)
                            Fill(x0 + i * advance + gx * scale, y0 + gy * scale, scale, scale, c);
            }
        }

        public Texture ToTexture() => new(_name, _w, _h, _px);

        private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
    }
}
