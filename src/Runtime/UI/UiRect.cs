using System.Numerics;

namespace BoxedBuilds.Runtime;

/// <summary>Where a UI element sits inside its parent's rectangle, in reference units.</summary>
/// <remarks>
/// <para>
/// Coordinates run like the screen: x right, y down, (0, 0) the top-left corner of the parent. The anchors mark a
/// span of the parent (fractions of its size); <see cref="Size"/> is added to that span, so with equal anchors it is
/// the element's size, and with stretched anchors 0 fills the span and a negative size insets it. The point
/// <see cref="Pivot"/> (a fraction of the element's own size) sits at the anchors' point plus <see cref="AnchoredPosition"/>.
/// </para>
/// <para>
/// The transform's local scale (x and y) scales the element and everything under it about the pivot, so scale tweens
/// work on controls; a zero scale hides the element and its children and takes them out of hit testing. Rotation is
/// not applied: UI rectangles stay upright. An object under a canvas without a <see cref="UiRect"/> fills its parent.
/// </para>
/// </remarks>
public sealed class UiRect : Component
{
    /// <summary>Fill the parent: the layout of an object under a canvas that has no <see cref="UiRect"/>.</summary>
    internal static readonly (Vector2 AnchorMin, Vector2 AnchorMax, Vector2 Pivot, Vector2 Size, Vector2 Position) Stretch =
        (Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, Vector2.Zero);

    /// <summary>Top-left corner of the anchored span, as fractions of the parent's size.</summary>
    public Vector2 AnchorMin = new(0.5f, 0.5f);

    /// <summary>Bottom-right corner of the anchored span, as fractions of the parent's size.</summary>
    public Vector2 AnchorMax = new(0.5f, 0.5f);

    /// <summary>The element's fixed point, as fractions of its own size; it scales about this point.</summary>
    public Vector2 Pivot = new(0.5f, 0.5f);

    /// <summary>Reference units added to the anchored span (the size itself when the anchors meet).</summary>
    public Vector2 Size = new(100f, 100f);

    /// <summary>Offset of the pivot from the anchors' point, in reference units.</summary>
    public Vector2 AnchoredPosition;

    /// <summary>The element's rectangle in viewport pixels; false when it is not under a canvas.</summary>
    public bool TryGetScreenRect(Vector2 viewport, out ScreenRect rect) => UiLayout.TryGetScreenRect(Transform, viewport, out rect);

    /// <summary>The element's rectangle in viewport pixels.</summary>
    /// <exception cref="InvalidOperationException">The element is not under a canvas.</exception>
    public ScreenRect GetScreenRect(Vector2 viewport) =>
        TryGetScreenRect(viewport, out var rect) ? rect : throw new InvalidOperationException($"UI element '{SceneObject.Name}' is not under a canvas.");
}
