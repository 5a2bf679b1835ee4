namespace BoxedBuilds.Runtime;

/// <summary>A filled, optionally textured and rounded rectangle: panels, icons, button faces.</summary>
/// <remarks><see cref="Behaviour.Enabled"/> is the flag that shows and hides the image without touching its object.</remarks>
public sealed class Image : Behaviour
{
    /// <summary>Fill colour, multiplied with the texture when there is one.</summary>
    public Color Color = Color.White;

    /// <summary>Picture stretched over the rectangle, or null for a plain fill.</summary>
    public Texture? Texture;

    /// <summary>Radius of the rounded corners in reference units; 0 for square corners.</summary>
    public float CornerRadius;

    /// <summary>Whether a press on the image is taken by the UI; a panel thus shields the scene and the controls under it.</summary>
    public bool BlocksPointer = true;
}
