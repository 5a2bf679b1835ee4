using System.Numerics;
using BoxedBuilds.Runtime;

namespace BoxedBuilds.Content;

/// <summary>Paints the procedural pictures of the scene (box prints, labels, wood) into an RGBA image, with smooth edges.</summary>
/// <remarks>
/// Coordinates are pixels from the top-left corner, y down. Shapes are drawn from signed distances, so their edges
/// are anti-aliased over about one pixel; every shape is blended over what is there already. Colours are display
/// colours, as materials take them.
/// </remarks>
internal sealed class Painter
{
    private readonly float[] _rgba;

    public Painter(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"A picture of {width} x {height} pixels has nothing to paint.");
        Width = width;
        Height = height;
        _rgba = new float[width * height * 4];
    }

    public int Width { get; }
    public int Height { get; }

    public void Fill(Color color)
    {
        for (int i = 0; i < _rgba.Length; i += 4)
        {
            _rgba[i] = color.R;
            _rgba[i + 1] = color.G;
            _rgba[i + 2] = color.B;
            _rgba[i + 3] = color.A;
        }
    }

    /// <summary>A top-to-bottom gradient over the rectangle.</summary>
    public void VerticalGradient(float x, float y, float w, float h, Color top, Color bottom)
    {
        int x0 = Math.Max(0, (int)x), x1 = Math.Min(Width, (int)MathF.Ceiling(x + w));
        int y0 = Math.Max(0, (int)y), y1 = Math.Min(Height, (int)MathF.Ceiling(y + h));
        for (int py = y0; py < y1; py++)
        {
            var c = Color.Lerp(top, bottom, Math.Clamp((py + 0.5f - y) / h, 0f, 1f));
            for (int px = x0; px < x1; px++) Blend(px, py, c, 1f);
        }
    }

    public void RoundedRect(float x, float y, float w, float h, float radius, Color color)
    {
        var centre = new Vector2(x + w * 0.5f, y + h * 0.5f);
        var half = new Vector2(w * 0.5f, h * 0.5f);
        float r = MathF.Min(radius, MathF.Min(half.X, half.Y));
        Shape(x, y, w, h, color, p =>
        {
            var q = Vector2.Abs(p - centre) - half + new Vector2(r);
            return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - r;
        });
    }

    /// <summary>A rounded rectangle's outline of the given thickness, inside its edge.</summary>
    public void RoundedFrame(float x, float y, float w, float h, float radius, float thickness, Color color)
    {
        var centre = new Vector2(x + w * 0.5f, y + h * 0.5f);
        var half = new Vector2(w * 0.5f, h * 0.5f);
        float r = MathF.Min(radius, MathF.Min(half.X, half.Y));
        Shape(x, y, w, h, color, p =>
        {
            var q = Vector2.Abs(p - centre) - half + new Vector2(r);
            float d = Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - r;
            return MathF.Abs(d + thickness * 0.5f) - thickness * 0.5f;
        });
    }

    public void Circle(float cx, float cy, float radius, Color color)
    {
        var c = new Vector2(cx, cy);
        Shape(cx - radius, cy - radius, radius * 2f, radius * 2f, color, p => Vector2.Distance(p, c) - radius);
    }

    /// <summary>A straight band through the whole picture: the points within <paramref name="halfWidth"/> of the line
    /// through (<paramref name="x"/>, <paramref name="y"/>) along <paramref name="direction"/>.</summary>
    public void Band(float x, float y, Vector2 direction, float halfWidth, Color color)
    {
        var n = Vector2.Normalize(new Vector2(-direction.Y, direction.X));
        var o = new Vector2(x, y);
        Shape(0, 0, Width, Height, color, p => MathF.Abs(Vector2.Dot(p - o, n)) - halfWidth);
    }

    /// <summary>Text in the block font, <paramref name="dot"/> pixels per font dot, its top-left at (x, y).</summary>
    public void Text(string text, float x, float y, float dot, Color color)
    {
        float pen = x;
        foreach (char c in text)
        {
            for (int gy = 0; gy < PixelFont.GlyphHeight; gy++)
            for (int gx = 0; gx < PixelFont.GlyphWidth; gx++)
            {
                if (!PixelFont.Dot(c, gx, gy)) continue;
                // Dots overlap a hair so the strokes of a letter join without seams.
                RoundedRect(pen + gx * dot - 0.5f, y + gy * dot - 0.5f, dot + 1f, dot + 1f, dot * 0.18f, color);
            }
            pen += (PixelFont.GlyphWidth + 1) * dot;
        }
    }

    /// <summary>Text centred on (<paramref name="cx"/>, <paramref name="cy"/>), with a soft drop shadow when one is given.</summary>
    public void TextCentred(string text, float cx, float cy, float dot, Color color, Color? shadow = null)
    {
        float w = PixelFont.Width(text) * dot, h = PixelFont.GlyphHeight * dot;
        if (shadow is { } s) Text(text, cx - w * 0.5f + dot * 0.35f, cy - h * 0.5f + dot * 0.45f, dot, s);
        Text(text, cx - w * 0.5f, cy - h * 0.5f, dot, color);
    }

    /// <summary>Multiplies every pixel's colour by a little grain, so large flat prints do not look like plastic.</summary>
    public void Grain(float amount, uint seed)
    {
        uint state = seed == 0 ? 0x1234567u : seed;
        for (int i = 0; i < _rgba.Length; i += 4)
        {
            state ^= state << 13;
            state ^= state >> 17;
            state ^= state << 5;
            float f = 1f + amount * ((state & 0xFFFF) / 65535f - 0.5f);
            _rgba[i] = Math.Clamp(_rgba[i] * f, 0f, 1f);
            _rgba[i + 1] = Math.Clamp(_rgba[i + 1] * f, 0f, 1f);
            _rgba[i + 2] = Math.Clamp(_rgba[i + 2] * f, 0f, 1f);
        }
    }

    /// <summary>Paints with a per-pixel function of the pixel's centre (for wood grain and similar).</summary>
    public void PerPixel(Func<float, float, Color> colourAt)
    {
        for (int py = 0; py < Height; py++)
        for (int px = 0; px < Width; px++)
        {
            var c = colourAt(px + 0.5f, py + 0.5f);
            int i = (py * Width + px) * 4;
            _rgba[i] = c.R;
            _rgba[i + 1] = c.G;
            _rgba[i + 2] = c.B;
            _rgba[i + 3] = c.A;
        }
    }

    public Texture ToTexture(string name)
    {
        var bytes = new byte[_rgba.Length];
        for (int i = 0; i < bytes.Length; i++) bytes[i] = (byte)MathF.Round(Math.Clamp(_rgba[i], 0f, 1f) * 255f);
        return new Texture(name, Width, Height, bytes);
    }

    /// <summary>The colour at a pixel, for tests and checks.</summary>
    public Color At(int x, int y)
    {
        int i = (y * Width + x) * 4;
        return new Color(_rgba[i], _rgba[i + 1], _rgba[i + 2], _rgba[i + 3]);
    }

    private void Shape(float x, float y, float w, float h, Color color, Func<Vector2, float> distance)
    {
        int x0 = Math.Max(0, (int)MathF.Floor(x - 1f)), x1 = Math.Min(Width, (int)MathF.Ceiling(x + w + 1f));
        int y0 = Math.Max(0, (int)MathF.Floor(y - 1f)), y1 = Math.Min(Height, (int)MathF.Ceiling(y + h + 1f));
        for (int py = y0; py < y1; py++)
        for (int px = x0; px < x1; px++)
        {
            float coverage = Math.Clamp(0.5f - distance(new Vector2(px + 0.5f, py + 0.5f)), 0f, 1f);
            if (coverage > 0f) Blend(px, py, color, coverage);
        }
    }

    private void Blend(int px, int py, Color c, float coverage)
    {
        int i = (py * Width + px) * 4;
        float a = c.A * coverage;
        float keep = 1f - a;
        _rgba[i] = c.R * a + _rgba[i] * keep;
        _rgba[i + 1] = c.G * a + _rgba[i + 1] * keep;
        _rgba[i + 2] = c.B * a + _rgba[i + 2] * keep;
        _rgba[i + 3] = a + _rgba[i + 3] * keep;
    }
}
