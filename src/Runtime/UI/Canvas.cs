using System.Numerics;

namespace BoxedBuilds.Runtime;

/// <summary>How a canvas's reference size is fitted to the viewport.</summary>
public enum CanvasScaleMode
{
    /// <summary>The reference width fills the viewport width; a taller or shorter viewport gains or loses room at top and bottom.</summary>
    MatchWidth,
    /// <summary>The reference height fills the viewport height; a wider or narrower viewport gains or loses room at the sides.</summary>
    MatchHeight,
}

/// <summary>The root of a screen-space UI: its rectangle is the whole viewport, measured in reference units.</summary>
/// <remarks>
/// Controls are laid out in reference units (a portrait 1080 x 1920 by default) and the canvas scales them to the
/// viewport uniformly, so they keep their aspect: one scale factor, taken from the width or from the height
/// (<see cref="ScaleMode"/>; width by default, as suits a portrait phone layout). Canvases with a higher
/// <see cref="SortOrder"/> draw on top and are hit first; equal orders keep creation order. The canvas object's own
/// transform does not move or scale the canvas.
/// </remarks>
public sealed class Canvas : Behaviour
{
    [Stored] private Vector2 _referenceResolution = new(1080f, 1920f);

    /// <summary>Which side of the reference size is fitted to the viewport.</summary>
    public CanvasScaleMode ScaleMode = CanvasScaleMode.MatchWidth;

    /// <summary>Higher draws on top of lower.</summary>
    public int SortOrder;

    /// <summary>The layout size in reference units along the matched side (and the other side's design size).</summary>
    public Vector2 ReferenceResolution
    {
        get => _referenceResolution;
        set
        {
            if (!(value.X > 0f && value.Y > 0f) || !float.IsFinite(value.X) || !float.IsFinite(value.Y))
                throw new ArgumentOutOfRangeException(nameof(value), $"{this}: reference resolution {value} must be positive.");
            _referenceResolution = value;
        }
    }

    /// <summary>Viewport pixels per reference unit.</summary>
    public float ScaleFactor(Vector2 viewport) =>
        ScaleMode == CanvasScaleMode.MatchWidth ? viewport.X / _referenceResolution.X : viewport.Y / _referenceResolution.Y;

    /// <summary>The whole viewport in reference units: the rectangle children are laid out in.</summary>
    public Vector2 SizeInUnits(Vector2 viewport)
    {
        float s = ScaleFactor(viewport);
        return s > 0f ? viewport / s : Vector2.Zero;
    }

    protected internal override void OnCreate() => Scene.GetSystem<UiInputSystem>().Add(this);

    protected internal override void OnDestroy() => Scene.GetSystem<UiInputSystem>().Remove(this);
}
