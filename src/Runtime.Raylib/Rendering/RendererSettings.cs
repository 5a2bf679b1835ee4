namespace BoxedBuilds.Runtime.Raylib;

/// <summary>How the window renderer draws; picked at start-up.</summary>
public sealed record RendererSettings
{
    /// <summary>Shadows off, on, or decided from the measured frame time (the renderer's <see cref="SceneRenderer.Shadows"/> changes it later).</summary>
    public ShadowQuality Shadows { get; init; } = ShadowQuality.Auto;

    /// <summary>Real seconds from the first frame drawn during which the picture fades in from black; 0 shows it at once.</summary>
    public float FadeInSeconds { get; init; } = 0.4f;

    /// <summary>Texels along each side of the full shadow map.</summary>
    public int ShadowMapSize { get; init; } = 2048;
}
