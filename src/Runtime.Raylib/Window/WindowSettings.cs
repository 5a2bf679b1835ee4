namespace BoxedBuilds.Runtime.Raylib;

/// <summary>How the game window opens.</summary>
public sealed record WindowSettings
{
    /// <summary>The window's title.</summary>
    public string Title { get; init; } = "Boxed Builds";

    /// <summary>The window's icon (RGBA), shown by the desktop's task bar and switcher; null keeps the system's.</summary>
    public Texture? Icon { get; init; }

    /// <summary>Initial client width in pixels.</summary>
    public int Width { get; init; } = 540;

    /// <summary>Initial client height in pixels.</summary>
    public int Height { get; init; } = 960;

    /// <summary>Width over height of the game's viewport, kept whatever the window's shape by letterboxing: a portrait 9:16.</summary>
    public float Aspect { get; init; } = 9f / 16f;

    /// <summary>Ask for 4x multisampling (drivers without it silently give none).</summary>
    public bool Msaa { get; init; } = true;

    /// <summary>How the scene is drawn.</summary>
    public RendererSettings Renderer { get; init; } = new();

    /// <summary>Draw every frame, even one that would look exactly like the last (benchmarks measure the drawing).</summary>
    public bool RedrawUnchanged { get; init; }

    /// <summary>The longest real frame the scene is stepped by; a stall (a dragged window, a debugger) is cut to this.</summary>
    public float MaxFrameSeconds { get; init; } = 0.1f;
}
