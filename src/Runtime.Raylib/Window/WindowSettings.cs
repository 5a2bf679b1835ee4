namespace BoxedBuilds.Runtime.Raylib;

/// <summary>How the game window opens.</summary>
public sealed record WindowSettings
{
    public string Title { get; init; } = "Boxed Builds";

    /// <summary>Initial client size in pixels; the game keeps this aspect by letterboxing.</summary>
    public int Width { get; init; } = 540;
    public int Height { get; init; } = 960;

    /// <summary>Ask for 4x multisampling (drivers without it silently give none).</summary>
    public bool Msaa { get; init; } = true;

    public RendererSettings Renderer { get; init; } = new();

    /// <summary>The longest real frame the scene is stepped by; a stall (a dragged window, a debugger) is cut to this.</summary>
    public float MaxFrameSeconds { get; init; } = 0.1f;

    public float Aspect => (float)Width / Height;
}
