using System.Numerics;

namespace BoxedBuilds.Runtime.Raylib;

/// <summary>The largest box of the game's aspect that fits the window, centred; bars fill the rest.</summary>
/// <remarks>Coordinates are window pixels, origin top left. The game's viewport is this box, one window pixel per viewport pixel.</remarks>
public readonly record struct Letterbox(int X, int Y, int Width, int Height)
{
    /// <summary>The box of aspect <paramref name="aspect"/> (width over height) that fits a window of the given size.</summary>
    public static Letterbox Fit(int windowWidth, int windowHeight, float aspect)
    {
        if (!(aspect > 0f) || !float.IsFinite(aspect)) throw new ArgumentOutOfRangeException(nameof(aspect), $"Aspect {aspect} must be a positive number.");
        windowWidth = Math.Max(windowWidth, 1);
        windowHeight = Math.Max(windowHeight, 1);
        int width = windowWidth;
        int height = (int)MathF.Round(width / aspect);
        if (height > windowHeight)
        {
            height = windowHeight;
            width = Math.Clamp((int)MathF.Round(height * aspect), 1, windowWidth);
        }
        height = Math.Max(height, 1);
        return new Letterbox((windowWidth - width) / 2, (windowHeight - height) / 2, width, height);
    }

    /// <summary>Size of the viewport in pixels.</summary>
    public Vector2 Size => new(Width, Height);

    /// <summary>A window point in viewport pixels (outside the box it falls outside 0..size).</summary>
    public Vector2 ToViewport(Vector2 window) => new(window.X - X, window.Y - Y);

    /// <summary>Whether a window point lies inside the box.</summary>
    public bool Contains(Vector2 window) =>
        window.X >= X && window.Y >= Y && window.X < X + Width && window.Y < Y + Height;
}
