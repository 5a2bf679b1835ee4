namespace BoxedBuilds.Runtime.Raylib;

/// <summary>What the renderer did in its last frame.</summary>
public struct RenderStats
{
    /// <summary>Renderers drawn (opaque and transparent).</summary>
    public int Renderers;

    /// <summary>Instanced draws of opaque batches.</summary>
    public int OpaqueDraws;

    /// <summary>Single draws of transparent renderers, back to front.</summary>
    public int TransparentDraws;

    /// <summary>Instanced draws into the shadow map (0 when shadows are off).</summary>
    public int ShadowDraws;

    /// <summary>Flat shadows drawn (one per caster in view that found a surface; 0 unless the form is flat).</summary>
    public int FlatShadows;

    /// <summary>Ray casts the flat shadows made to find their surfaces (none for casters and surfaces that stood still).</summary>
    public int ShadowRays;

    /// <summary>Milliseconds the flat shadows took to find their surfaces.</summary>
    public double ShadowFindMs;

    /// <summary>Confetti flakes drawn.</summary>
    public int Confetti;

    /// <summary>World-space labels drawn.</summary>
    public int Labels;

    /// <summary>Whether the frame was drawn with shadows.</summary>
    public bool Shadows;

    /// <summary>Which shadows it was drawn with.</summary>
    public ShadowForm ShadowForm;
}
