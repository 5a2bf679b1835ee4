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

    /// <summary>Texels along each side of the near shadow map.</summary>
    /// <remarks>Measured on software GL in the construction view: a 512 map costs a few percent of the frame, a 1024
    /// one over half of it.</remarks>
    public int NearShadowMapSize { get; init; } = 512;

    /// <summary>How far from the camera, in world units, near shadows reach (the light's own shadow distance if shorter).</summary>
    /// <remarks>Every view of the game keeps its subject within a couple of metres of the camera.</remarks>
    public float NearShadowDistance { get; init; } = 1.8f;
}
