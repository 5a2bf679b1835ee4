namespace BoxedBuilds.Runtime.Raylib;

/// <summary>Whether the renderer draws shadows.</summary>
public enum ShadowQuality
{
    /// <summary>Never: surfaces get only their direct and ambient light.</summary>
    Off,
    /// <summary>Always, whatever they cost.</summary>
    On,
    /// <summary>On while the measured frame time stays within the frame budget; switched off for good once it does not.</summary>
    Auto,
}
