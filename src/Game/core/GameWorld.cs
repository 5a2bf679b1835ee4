using System.Numerics;

namespace BoxedBuilds.Game;

/// <summary>The fixed world coordinates and offsets the game moves things to.</summary>
/// <remarks>The game owns these numbers; the authored scene is laid out around them and its checks read them from
/// here, so a change to one is seen by the content and its tests at once.</remarks>
public static class GameWorld
{
    /// <summary>World height of the grid cells' centres, where gathered pieces stand.</summary>
    public const float CellHeight = 0.69f;

    /// <summary>How far the work-area box slides in from where it waits, when a shelf box is tapped.</summary>
    public static readonly Vector3 WorkAreaSlide = new(0f, 0f, 0.95f);

    /// <summary>Where the golden pack floats while it is offered.</summary>
    public static readonly Vector3 GoldenOfferPosition = new(0.5456f, 1f, 1.965f);

    /// <summary>How the golden pack is turned while it is offered (Euler angles, degrees).</summary>
    public static readonly Vector3 GoldenOfferRotation = new(35f, 90f, -15f);

    /// <summary>Where a pack stands on the tray, from the tray's position.</summary>
    public static readonly Vector3 PackOnTray = new(0.1f, 0f, 0f);

    /// <summary>Local position of a pack's inner child (<see cref="ChildIndices.PackInner"/>) once the pack is on the tray.</summary>
    public static readonly Vector3 PackInnerOnTray = new(0f, 1.8f, 0f);

    /// <summary>Where a finished level is celebrated, from the tray's position.</summary>
    public static readonly Vector3 FinishedLevelOnTray = new(0.3f, 0.3f, 0f);
}
