using System.Numerics;

namespace BoxedBuilds.Runtime;

/// <summary>Which point of a label's text block sits on the label's position.</summary>
public enum TextAnchor
{
    UpperLeft,
    UpperCenter,
    UpperRight,
    MiddleLeft,
    MiddleCenter,
    MiddleRight,
    LowerLeft,
    LowerCenter,
    LowerRight,
}

/// <summary>How the lines of a label line up with each other.</summary>
public enum TextMeshAlignment
{
    Left,
    Center,
    Right,
}

/// <summary>A label in the world, such as the count on a grid cell; drawn by the backend.</summary>
/// <remarks>
/// Fields only: the backend lays the text out from them. <see cref="CharacterSize"/> is the height of a line
/// in world units before the transform's scale. With <see cref="FaceCamera"/> the text turns towards the
/// camera; otherwise it lies in the transform's XY plane, read from its -Z side (from the front).
/// </remarks>
public sealed class TextMesh3D : Behaviour
{
    /// <summary>The text; '\n' breaks lines.</summary>
    public string Text = string.Empty;

    /// <summary>Height of one line in world units, before the transform's scale.</summary>
    public float CharacterSize = 0.1f;

    /// <summary>Extra space between lines, as a multiple of the line height (1 = none).</summary>
    public float LineSpacing = 1f;

    public Color Color = Color.White;
    public TextAnchor Anchor = TextAnchor.MiddleCenter;
    public TextMeshAlignment Alignment = TextMeshAlignment.Center;

    /// <summary>Turn towards the camera (a billboard) instead of lying in the transform's plane.</summary>
    public bool FaceCamera = true;

    /// <summary>Shift of the anchor point from the transform's position, in world units and world axes.</summary>
    /// <remarks>Lets a label sit beside the object it counts (a cell's pieces stand on the cell's own point)
    /// without a child object of its own; the transform's rotation and scale do not turn or stretch it.</remarks>
    public Vector3 WorldOffset;

    /// <summary>Where the anchor point of the text sits in the world.</summary>
    public Vector3 WorldPosition => Transform.Position + WorldOffset;

    /// <summary>Line height in world units: <see cref="CharacterSize"/> times the transform's world vertical scale.</summary>
    public float WorldLineHeight => CharacterSize * MathF.Abs(Transform.LossyScale.Y);

    /// <summary>Shown this frame: enabled, on an active object, with text to show.</summary>
    public bool IsVisible => IsActiveAndEnabled && !string.IsNullOrEmpty(Text) && Color.A > 0f && CharacterSize > 0f;

    protected internal override void OnCreate() => Scene.TextMeshes.Add(this);

    protected internal override void OnDestroy() => Scene.TextMeshes.Remove(this);
}
