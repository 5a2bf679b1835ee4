namespace BoxedBuilds.Content;

/// <summary>The measures every brick mesh and level file is written in.</summary>
/// <remarks>
/// One stud pitch is one mesh unit in x and z; heights count in plates (three plates make a brick). Levels
/// place pieces on this grid and the game scales the whole model down to the tray.
/// </remarks>
public static class BrickUnits
{
    /// <summary>Distance between neighbouring studs, in mesh units.</summary>
    public const float StudPitch = 1f;

    /// <summary>Height of a plate's body; a brick is three plates.</summary>
    public const float PlateHeight = 0.4f;

    public const float StudDiameter = 0.6f;
    public const float StudHeight = 0.2f;

    /// <summary>Size of the chamfer on every edge of a body, small enough to read as a highlight, not a shape.</summary>
    public const float Bevel = 0.04f;
}
