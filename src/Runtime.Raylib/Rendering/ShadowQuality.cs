namespace BoxedBuilds.Runtime.Raylib;

/// <summary>Which shadows the renderer draws; a setting the player may change while the game runs.</summary>
public enum ShadowQuality
{
    /// <summary>None: surfaces get only their direct and ambient light.</summary>
    Off,
    /// <summary>Full shadows: a large map over the whole view, with soft edges, whatever they cost.</summary>
    On,
    /// <summary>Full shadows when the first second's frames show the machine draws them within its frame budget,
    /// otherwise near shadows: a small map over the part of the view close to the camera, where the work is, so
    /// pieces, packs and models always stand on their shadows.</summary>
    Auto,
}

/// <summary>The shadows drawn in a frame.</summary>
public enum ShadowForm
{
    None,
    /// <summary>A small map fitted to the near part of the view, two by two filtered lookups a pixel.</summary>
    Near,
    /// <summary>The large map over the shadow distance, three by three filtered lookups a pixel.</summary>
    Full,
}
