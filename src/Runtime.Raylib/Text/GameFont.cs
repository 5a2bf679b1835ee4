using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;

namespace BoxedBuilds.Runtime.Raylib;

/// <summary>The game's TrueType font (DejaVu Sans Bold, shipped inside this assembly) rasterised once, laid out and drawn by us.</summary>
/// <remarks>
/// The atlas is rendered at <see cref="BaseSize"/> pixels with mipmaps and trilinear filtering, so it stays smooth
/// from small labels up to big titles. Layout walks the text as it is (no substrings, no allocation): code points
/// missing from the atlas draw as '?'. The same glyphs draw flat on the screen or as quads in the 3D world.
/// </remarks>
internal sealed class GameFont : IDisposable
{
    public const int BaseSize = 64;
    private const string ResourceName = "BoxedBuilds.Fonts.DejaVuSans-Bold.ttf";

    private readonly Dictionary<int, int> _glyphByCodepoint = new();
    private readonly Rectangle[] _source;
    private readonly Vector2[] _offset;
    private readonly float[] _advance;
    private readonly int _fallback;
    private Font _font;

    public unsafe GameFont()
    {
        using var stream = typeof(GameFont).Assembly.GetManifestResourceStream(ResourceName)
            ?? throw new InvalidOperationException($"The font {ResourceName} is missing from {typeof(GameFont).Assembly.GetName().Name}.");
        var data = new byte[stream.Length];
        stream.ReadExactly(data);
        var codepoints = Codepoints();
        fixed (byte* fileData = data)
        fixed (int* cps = codepoints)
        {
            var type = ".ttf"u8;
            fixed (byte* fileType = type)
                _font = LoadFontFromMemory((sbyte*)fileType, fileData, data.Length, BaseSize, cps, codepoints.Length);
        }
        if (_font.GlyphCount == 0 || _font.Texture.Id == 0) throw new InvalidOperationException("The game font could not be loaded.");
        var texture = _font.Texture;
        GenTextureMipmaps(ref texture);
        SetTextureFilter(texture, TextureFilter.Trilinear);
        _font.Texture = texture;

        int count = _font.GlyphCount, padding = _font.GlyphPadding;
        _source = new Rectangle[count];
        _offset = new Vector2[count];
        _advance = new float[count];
        for (int i = 0; i < count; i++)
        {
            var rec = _font.Recs[i];
            var glyph = _font.Glyphs[i];
            _source[i] = new Rectangle(rec.X - padding, rec.Y - padding, rec.Width + 2 * padding, rec.Height + 2 * padding);
            _offset[i] = new Vector2(glyph.OffsetX - padding, glyph.OffsetY - padding);
            _advance[i] = glyph.AdvanceX != 0 ? glyph.AdvanceX : rec.Width;
            _glyphByCodepoint.TryAdd(glyph.Value, i);
        }
        _fallback = _glyphByCodepoint.GetValueOrDefault('?', 0);
    }

    public Texture2D Texture => _font.Texture;

    /// <summary>Distance between the tops of two lines, as a share of the font size.</summary>
    public const float LineSpacing = 1.15f;

    /// <summary>Width in pixels of one line of text at <paramref name="size"/> pixels.</summary>
    public float MeasureLine(ReadOnlySpan<char> line, float size)
    {
        float scale = size / BaseSize, width = 0;
        for (int i = 0; i < line.Length; i++) width += _advance[Glyph(line, ref i)] * scale;
        return width;
    }

    /// <summary>Draws one line with its top-left corner at <paramref name="position"/> (window pixels).</summary>
    public void DrawLine(ReadOnlySpan<char> line, Vector2 position, float size, RlColor color)
    {
        float scale = size / BaseSize, x = position.X;
        for (int i = 0; i < line.Length; i++)
        {
            char c = line[i];
            int g = Glyph(line, ref i);
            if (c != ' ')
            {
                var src = _source[g];
                var dst = new Rectangle(x + _offset[g].X * scale, position.Y + _offset[g].Y * scale, src.Width * scale, src.Height * scale);
                DrawTexturePro(_font.Texture, src, dst, Vector2.Zero, 0f, color);
            }
            x += _advance[g] * scale;
        }
    }

    /// <summary>
    /// Emits one line as textured quads in the label's own plane: x to the right, y up, the line's top-left corner at
    /// (<paramref name="left"/>, <paramref name="top"/>), one unit per <paramref name="unitsPerPixel"/> of atlas pixel,
    /// carried into the world by <paramref name="world"/>. Call between <c>Rlgl.Begin(Quads)</c> and <c>Rlgl.End()</c>.
    /// </summary>
    public void EmitLine3D(ReadOnlySpan<char> line, float left, float top, float unitsPerPixel, in Matrix4x4 world)
    {
        float x = left;
        float tw = _font.Texture.Width, th = _font.Texture.Height;
        for (int i = 0; i < line.Length; i++)
        {
            char c = line[i];
            int g = Glyph(line, ref i);
            if (c != ' ')
            {
                var src = _source[g];
                float x0 = x + _offset[g].X * unitsPerPixel, y0 = top - _offset[g].Y * unitsPerPixel;
                float x1 = x0 + src.Width * unitsPerPixel, y1 = y0 - src.Height * unitsPerPixel;
                float u0 = src.X / tw, v0 = src.Y / th, u1 = (src.X + src.Width) / tw, v1 = (src.Y + src.Height) / th;
                Vertex(x0, y0, u0, v0, world);
                Vertex(x0, y1, u0, v1, world);
                Vertex(x1, y1, u1, v1, world);
                Vertex(x1, y0, u1, v0, world);
            }
            x += _advance[g] * unitsPerPixel;
        }
    }

    /// <summary>Width of one line in atlas pixels (multiply by a scale to place it).</summary>
    public float LineWidthPixels(ReadOnlySpan<char> line) => MeasureLine(line, BaseSize);

    private static void Vertex(float x, float y, float u, float v, in Matrix4x4 world)
    {
        var p = Vector3.Transform(new Vector3(x, y, 0), world);
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    private int Glyph(ReadOnlySpan<char> text, ref int i)
    {
        int cp = text[i];
        if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
        {
            cp = char.ConvertToUtf32(text[i], text[i + 1]);
            i++;
        }
        return _glyphByCodepoint.TryGetValue(cp, out var g) ? g : _fallback;
    }

    private static int[] Codepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++) list.Add(c);
        for (int c = 160; c < 256; c++) list.Add(c);
        list.AddRange([0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2190, 0x2192, 0x2605, 0x2713, 0x25B6, 0x2665]);
        return list.ToArray();
    }

    public void Dispose()
    {
        if (_font.Texture.Id != 0) UnloadFont(_font);
        _font = default;
    }
}
