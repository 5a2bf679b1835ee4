using System.Numerics;

namespace BoxedBuilds.Runtime;

/// <summary>One visible UI component (an <see cref="Image"/>, a <see cref="Label"/> or a <see cref="Button"/>) and where it is on screen.</summary>
/// <param name="Component">The element itself.</param>
/// <param name="Rect">Its rectangle in viewport pixels.</param>
/// <param name="PixelsPerUnit">Viewport pixels per reference unit along x and y, with every scale up the chain: font sizes and corner radii are multiplied by it.</param>
public readonly record struct UiElement(Component Component, ScreenRect Rect, Vector2 PixelsPerUnit);
