/*
 * Paints the UI elements of a scene in the order the layout lists them, so later ones cover
 * earlier ones. Draw collects them into a reused list, clips to the viewport and hands each to
 * DrawImage or DrawLabel, which add the viewport's origin to turn viewport pixels into window
 * pixels. The texture cache and font are borrowed from the caller and are not disposed here. Draw
 * must run between raylib's BeginDrawing and EndDrawing.
 */
using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;

namespace BoxedBuilds.Runtime.Raylib;

/// <summary>Draws the scene's canvases over the 3D picture: rounded or textured images, buttons' looks and labels.</summary>
/// <remarks>
/// Elements come from the runtime's layout in draw order, already placed in viewport pixels with every scale up
/// their chain (the canvas's and each transform's local scale), so corner radii and font sizes scale with them.
/// A button has no paint of its own: the image on its object takes its look, a little lighter while hovered, darker
/// and slightly smaller while pressed, greyed when not interactable.
/// </remarks>
internal sealed class UiRenderer
{
    private readonly List<UiElement> _elements = new();
    private readonly TextureCache _textures;
    private readonly GameFont _font;

    public UiRenderer(TextureCache textures, GameFont font)
    {
        _textures = textures;
        _font = font;
    }

    public void Draw(Scene scene, Letterbox viewport, long frame)
    {
        var ui = scene.FindSystem<UiInputSystem>();
        if (ui is null) return;
        ui.CollectElements(viewport.Size, _elements);
        if (_elements.Count == 0) return;
        // Clips to the viewport, so an element hanging over its edge does not paint the letterbox
        // bars.
        BeginScissorMode(viewport.X, viewport.Y, viewport.Width, viewport.Height);
        var origin = new Vector2(viewport.X, viewport.Y);
        for (int i = 0; i < _elements.Count; i++)
        {
            var e = _elements[i];
            // Other components draw nothing here; a button shows only through the image on its
            // object.
            switch (e.Component)
            {
                case Image image:
                    DrawImage(image, e, origin, frame);
                    break;
                case Label label:
                    DrawLabel(label, e, origin);
                    break;
            }
        }
        EndScissorMode();
        // Drops the references to scene components until the next frame.
        _elements.Clear();
    }

    private void DrawImage(Image image, in UiElement e, Vector2 origin, long frame)
    {
        var rect = e.Rect;
        var color = image.Color;
        var button = image.SceneObject.GetComponent<Button>();
        if (button is not null && button.IsActiveAndEnabled)
        {
            switch (button.VisualState)
            {
                case ButtonVisualState.Hovered:
                    // WithAlpha puts the image's own alpha back after the blend, so hovering does
                    // not change its transparency.
                    color = Color.Lerp(color, Color.White, 0.15f).WithAlpha(color.A);
                    break;
                case ButtonVisualState.Pressed:
                    color = Color.Lerp(color, Color.Black, 0.2f).WithAlpha(color.A);
                    rect = Shrink(rect, 0.04f);
                    break;
                case ButtonVisualState.Disabled:
                    // The weights add up to 1, so white keeps its brightness while pure green
                    // becomes 0.59 grey.
                    float grey = color.R * 0.3f + color.G * 0.59f + color.B * 0.11f;
                    color = new Color(grey, grey, grey, color.A * 0.6f);
                    break;
            }
        }
        var dest = new Rectangle(origin.X + rect.X, origin.Y + rect.Y, rect.Width, rect.Height);
        // Returning before the cache is asked leaves an invisible image's texture to age towards
        // unloading, and it keeps a zero short side out of the division below.
        if (dest.Width <= 0 || dest.Height <= 0 || color.A <= 0f) return;
        if (image.Texture is not null)
        {
            var texture = _textures.Get(image.Texture, frame);
            // The whole texture is stretched over the rectangle and tinted by the colour;
            // CornerRadius has no effect on this path.
            DrawTexturePro(texture, new Rectangle(0, 0, texture.Width, texture.Height), dest, Vector2.Zero, 0f, color.ToRaylib());
            return;
        }
        // The smaller of the two scales keeps corners circular under uneven scaling.
        float radius = image.CornerRadius * MathF.Min(e.PixelsPerUnit.X, e.PixelsPerUnit.Y);
        float shortSide = MathF.Min(dest.Width, dest.Height);
        if (radius <= 0.5f)
        {
            DrawRectangleRec(dest, color.ToRaylib());
            return;
        }
        // Raylib takes roundness as a share of half the short side: radius 10 on a 100 by 40 box
        // gives 20 / 40 = 0.5, and any radius from 20 up gives fully round ends.
        float roundness = Math.Clamp(2f * radius / shortSide, 0f, 1f);
        // Larger corners get more segments, within limits: radius 10 gives 5, raised to 6, and
        // radius 30 gives 15.
        int segments = Math.Clamp((int)(radius / 2f), 6, 24);
        DrawRectangleRounded(dest, roundness, segments, color.ToRaylib());
    }

    private void DrawLabel(Label label, in UiElement e, Vector2 origin)
    {
        var text = label.Text.AsSpan();
        if (text.IsEmpty) return;
        float size = label.FontSize * e.PixelsPerUnit.Y;
        if (size < 1f) return;
        var color = label.Color.ToRaylib();
        var rect = e.Rect;
        int lines = 1;
        foreach (char c in text) if (c == '\n') lines++;
        float lineHeight = size * GameFont.LineSpacing;
        // The last line adds only its font size, not the spacing after it: three lines at size 20
        // take 20 + 2 * 23 = 66 pixels.
        float blockHeight = size + (lines - 1) * lineHeight;
        // Relies on alignment values running row by row, three columns each: 5 gives column 2 and
        // row 1, so right and middle.
        int column = (int)label.Alignment % 3, row = (int)label.Alignment / 3;
        // A block taller than its rectangle is not shrunk: it overflows downwards, both ways or
        // upwards, by row.
        float top = origin.Y + rect.Y + row switch
        {
            0 => 0f,
            1 => (rect.Height - blockHeight) * 0.5f,
            _ => rect.Height - blockHeight,
        };
        while (true)
        {
            int nl = text.IndexOf('\n');
            var line = nl < 0 ? text : text[..nl];
            // The font has no glyph for a carriage return and would draw it as '?'.
            if (line.Length > 0 && line[^1] == '\r') line = line[..^1];
            float width = _font.MeasureLine(line, size);
            float left = origin.X + rect.X + column switch
            {
                0 => 0f,
                1 => (rect.Width - width) * 0.5f,
                _ => rect.Width - width,
            };
            // Only the drawn position is rounded to whole pixels; top keeps its fraction, so
            // rounding errors do not add up over the lines.
            _font.DrawLine(line, new Vector2(MathF.Round(left), MathF.Round(top)), size, color);
            if (nl < 0) break;
            text = text[(nl + 1)..];
            top += lineHeight;
        }
    }

    /// <summary>
    /// Takes the share off each dimension around the same centre: at 0.04, a width of 200 becomes
    /// 192 and the left edge moves 4 right.
    /// </summary>
    private static ScreenRect Shrink(ScreenRect r, float share) =>
        new(r.X + r.Width * share * 0.5f, r.Y + r.Height * share * 0.5f, r.Width * (1 - share), r.Height * (1 - share));
}
