using System.Numerics;
using BoxedBuilds.Runtime;

namespace BoxedBuilds.Content;

/// <summary>The look of one box: its number, title and colours.</summary>
/// <param name="Number">The number printed on it, from 1.</param>
/// <param name="Title">Its name on the cover, in capitals.</param>
/// <param name="Main">The colour of the card.</param>
/// <param name="Accent">The colour of the picture and the badge.</param>
/// <param name="Picture">Which picture is on the cover.</param>
internal sealed record BoxTheme(int Number, string Title, Color Main, Color Accent, BoxPicture Picture);

/// <summary>The cover pictures the printer knows.</summary>
internal enum BoxPicture { Sun, House, Rocket, Tree, Castle }

/// <summary>Paints the printed card of the boxes: a cover picture over a band, in one texture per box.</summary>
/// <remarks>
/// One texture holds every printed surface of a box: the cover on top (what a shelf box shows the player and what
/// the opened box's flaps carry), the band below it for the narrow sides, and a strip of plain inner card. The box
/// meshes map their faces to these regions (<see cref="CoverUv0"/> and the others). The locked print is the same
/// layout in grey card, reading "COMING SOON".
/// </remarks>
internal static class BoxArt
{
    public const int Width = 512;
    public const int Height = 512;
    private const int CoverRows = 400;
    private const int BandRows = 80;

    public static Vector2 CoverUv0 => new(0f, 0f);
    public static Vector2 CoverUv1 => new(1f, CoverRows / (float)Height);
    public static Vector2 BandUv0 => new(0f, CoverRows / (float)Height);
    public static Vector2 BandUv1 => new(1f, (CoverRows + BandRows) / (float)Height);
    public static Vector2 InsideUv0 => new(0.05f, (CoverRows + BandRows + 8) / (float)Height);
    public static Vector2 InsideUv1 => new(0.95f, (Height - 6) / (float)Height);

    /// <summary>The five boxes of the shelf, in shelf order.</summary>
    public static IReadOnlyList<BoxTheme> Themes { get; } =
    [
        new(1, "SUNNY DAYS", Color.FromBytes(232, 72, 52), Color.FromBytes(255, 205, 60), BoxPicture.Sun),
        new(2, "CITY LIFE", Color.FromBytes(40, 120, 215), Color.FromBytes(255, 160, 40), BoxPicture.House),
        new(3, "SPACE TRIP", Color.FromBytes(58, 48, 140), Color.FromBytes(110, 220, 255), BoxPicture.Rocket),
        new(4, "GREEN FARM", Color.FromBytes(60, 165, 75), Color.FromBytes(255, 235, 120), BoxPicture.Tree),
        new(5, "KNIGHTS", Color.FromBytes(150, 60, 170), Color.FromBytes(250, 200, 70), BoxPicture.Castle),
    ];

    private static readonly Color Ink = Color.FromBytes(38, 36, 48);
    private static readonly Color Paper = Color.FromBytes(252, 250, 244);
    private static readonly Color InnerCard = Color.FromBytes(196, 160, 112);
    private static readonly Dictionary<int, Texture> s_prints = new();
    private static readonly object s_gate = new();
    private static Texture? s_locked;

    /// <summary>The printed card of <paramref name="theme"/>; painted once per process.</summary>
    public static Texture Print(BoxTheme theme)
    {
        lock (s_gate)
        {
            if (!s_prints.TryGetValue(theme.Number, out var texture))
            {
                texture = Paint(theme).ToTexture($"box {theme.Number} print");
                s_prints.Add(theme.Number, texture);
            }
            return texture;
        }
    }

    /// <summary>The grey "coming soon" card of a locked box.</summary>
    public static Texture LockedPrint
    {
        get
        {
            lock (s_gate) return s_locked ??= PaintLocked().ToTexture("locked print");
        }
    }

    /// <summary>The picture of <paramref name="theme"/> as it is painted, for checks.</summary>
    public static Painter Paint(BoxTheme theme)
    {
        var p = new Painter(Width, Height);
        var light = Color.Lerp(theme.Main, Color.White, 0.28f);
        var dark = Color.Lerp(theme.Main, Color.Black, 0.22f);
        p.VerticalGradient(0, 0, Width, CoverRows, light, dark);
        // A wide diagonal sash behind the picture.
        p.Band(0, CoverRows * 0.95f, new Vector2(1f, -0.55f), 58f, Color.Lerp(theme.Main, Color.White, 0.45f).WithAlpha(0.55f));

        // Title plate.
        p.RoundedRect(22, 18, Width - 44, 88, 30, Paper);
        float titleDot = MathF.Min(8.5f, (Width - 90f) / PixelFont.Width(theme.Title));
        p.TextCentred(theme.Title, Width * 0.5f, 62, titleDot, dark);

        // The picture, in a round window.
        p.Circle(Width * 0.5f + 38, 236, 118, Paper.WithAlpha(0.92f));
        PaintPicture(p, theme, new Vector2(Width * 0.5f + 38, 240));

        // The number badge and the age mark.
        p.Circle(92, 300, 66, Ink.WithAlpha(0.25f));
        p.Circle(88, 294, 66, theme.Accent);
        p.RoundedFrame(22, 228, 132, 132, 66, 7, Paper);
        p.TextCentred(theme.Number.ToString(System.Globalization.CultureInfo.InvariantCulture), 88, 296, 11, Ink);
        p.RoundedRect(Width - 116, CoverRows - 62, 96, 46, 14, Paper);
        p.TextCentred("5+", Width - 68, CoverRows - 39, 4.5f, Ink);
        p.TextCentred("BOX " + theme.Number.ToString(System.Globalization.CultureInfo.InvariantCulture), 88, 130 + 8, 5f, Paper, Ink.WithAlpha(0.35f));

        PaintBand(p, theme.Main, Paper, "BOX " + theme.Number.ToString(System.Globalization.CultureInfo.InvariantCulture));
        p.Grain(0.05f, (uint)(theme.Number * 7919));
        return p;
    }

    private static Painter PaintLocked()
    {
        var p = new Painter(Width, Height);
        var card = Color.FromBytes(170, 172, 178);
        p.VerticalGradient(0, 0, Width, CoverRows, Color.Lerp(card, Color.White, 0.2f), Color.Lerp(card, Color.Black, 0.12f));
        p.RoundedFrame(14, 14, Width - 28, CoverRows - 28, 26, 6, Color.FromBytes(120, 122, 130));
        // A padlock.
        var lockInk = Color.FromBytes(92, 94, 104);
        p.RoundedFrame(Width * 0.5f - 46, 62, 92, 110, 46, 18, lockInk);
        p.RoundedRect(Width * 0.5f - 74, 128, 148, 112, 20, lockInk);
        p.Circle(Width * 0.5f, 176, 15, Color.Lerp(card, Color.White, 0.3f));
        p.RoundedRect(Width * 0.5f - 6, 180, 12, 34, 5, Color.Lerp(card, Color.White, 0.3f));
        p.TextCentred("COMING", Width * 0.5f, 290, 9f, Color.FromBytes(70, 72, 82));
        p.TextCentred("SOON", Width * 0.5f, 358, 9f, Color.FromBytes(70, 72, 82));
        PaintBand(p, card, Color.FromBytes(236, 236, 238), "SOON");
        p.Grain(0.04f, 4242);
        return p;
    }

    private static void PaintBand(Painter p, Color main, Color stripe, string text)
    {
        p.VerticalGradient(0, CoverRows, Width, BandRows, Color.Lerp(main, Color.White, 0.1f), Color.Lerp(main, Color.Black, 0.15f));
        p.RoundedRect(-10, CoverRows + 30, Width + 20, 20, 0, stripe.WithAlpha(0.9f));
        p.TextCentred(text, 110, CoverRows + 40, 2.6f, Color.Lerp(main, Color.Black, 0.35f));
        p.TextCentred(text, Width - 110, CoverRows + 40, 2.6f, Color.Lerp(main, Color.Black, 0.35f));
        p.VerticalGradient(0, CoverRows + BandRows, Width, Height - CoverRows - BandRows, InnerCard, Color.Lerp(InnerCard, Color.Black, 0.08f));
    }

    private static void PaintPicture(Painter p, BoxTheme theme, Vector2 c)
    {
        var accent = theme.Accent;
        var main = theme.Main;
        var shade = Color.Lerp(accent, Color.Black, 0.25f);
        switch (theme.Picture)
        {
            case BoxPicture.Sun:
                for (int i = 0; i < 12; i++)
                {
                    float a = MathF.Tau * i / 12f;
                    var dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
                    p.Circle(c.X + dir.X * 78, c.Y + dir.Y * 78, 13, accent);
                }
                p.Circle(c.X, c.Y, 58, accent);
                p.Circle(c.X - 18, c.Y - 10, 7, Ink);
                p.Circle(c.X + 18, c.Y - 10, 7, Ink);
                p.RoundedRect(c.X - 24, c.Y + 16, 48, 10, 5, Ink);
                break;
            case BoxPicture.House:
                p.RoundedRect(c.X - 70, c.Y - 10, 140, 96, 8, accent);
                for (int row = 0; row < 5; row++)
                    p.RoundedRect(c.X - 82 + row * 16, c.Y - 18 - row * 16, 164 - row * 32, 18, 6, main);
                p.RoundedRect(c.X - 18, c.Y + 30, 36, 56, 6, Ink);
                p.RoundedRect(c.X - 58, c.Y + 10, 28, 26, 4, Paper);
                p.RoundedRect(c.X + 30, c.Y + 10, 28, 26, 4, Paper);
                break;
            case BoxPicture.Rocket:
                p.RoundedRect(c.X - 30, c.Y - 80, 60, 150, 30, Paper);
                p.Circle(c.X, c.Y - 26, 17, accent);
                p.RoundedRect(c.X - 58, c.Y + 30, 30, 48, 10, main);
                p.RoundedRect(c.X + 28, c.Y + 30, 30, 48, 10, main);
                p.Circle(c.X, c.Y + 88, 20, Color.FromBytes(255, 150, 40));
                p.Circle(c.X, c.Y + 100, 12, Color.FromBytes(255, 230, 90));
                for (int i = 0; i < 5; i++) p.Circle(c.X - 90 + i * 45, c.Y - 90 + (i % 2) * 160, 5, accent);
                break;
            case BoxPicture.Tree:
                p.RoundedRect(c.X - 14, c.Y + 10, 28, 80, 6, Color.FromBytes(130, 80, 40));
                p.Circle(c.X, c.Y - 30, 60, Color.Lerp(main, Color.Black, 0.1f));
                p.Circle(c.X - 40, c.Y - 4, 40, main);
                p.Circle(c.X + 40, c.Y - 4, 40, main);
                p.Circle(c.X - 20, c.Y - 44, 9, accent);
                p.Circle(c.X + 26, c.Y - 20, 9, accent);
                p.Circle(c.X - 4, c.Y + 2, 9, accent);
                break;
            case BoxPicture.Castle:
                p.RoundedRect(c.X - 74, c.Y - 30, 148, 112, 6, accent);
                for (int i = 0; i < 5; i++) p.RoundedRect(c.X - 74 + i * 32, c.Y - 52, 20, 26, 3, accent);
                p.RoundedRect(c.X - 22, c.Y + 22, 44, 60, 20, Ink);
                p.RoundedRect(c.X - 56, c.Y - 8, 20, 26, 8, shade);
                p.RoundedRect(c.X + 36, c.Y - 8, 20, 26, 8, shade);
                p.RoundedRect(c.X - 3, c.Y - 120, 6, 70, 3, Ink);
                p.RoundedRect(c.X + 3, c.Y - 120, 40, 24, 4, main);
                break;
        }
    }
}
