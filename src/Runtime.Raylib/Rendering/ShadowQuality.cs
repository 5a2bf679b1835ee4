namespace BoxedBuilds.Runtime.Raylib;

/// <summary>Which shadows the renderer draws; a setting the player may change while the game runs.</summary>
public enum ShadowQuality
{
    /// <summary>None: surfaces get only their direct and ambient light.</summary>
    Off,
    /// <summary>Full shadows: a large map over the whole view, with soft edges, whatever they cost.</summary>
    On,
    /// <summary>Full shadows when the first second's frames show the machine draws them within its frame budget,
    /// otherwise flat ones, which cost next to nothing, so pieces, packs and models always stand on their shadows.</summary>
    Auto,
}

/// <summary>The shadows drawn in a frame.</summary>
public enum ShadowForm
{
    None,
    /// <summary>Each caster in view laid flat along the light onto the surface it stands or hangs over (<see cref="PlanarShadows"/>).</summary>
    Flat,
    /// <summary>The large map over the shadow distance, three by three filtered lookups a pixel; everything receives them.</summary>
    Full,
}
