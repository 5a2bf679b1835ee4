using System.Numerics;

namespace BoxedBuilds.Content;

/// <summary>Where things stand in the room, in metres: one place for every authored position.</summary>
/// <remarks>
/// <para>
/// Every view looks roughly along −z, so world +x is on the right of the screen and +z comes towards the player. The
/// game's own fixed coordinates set the rest: the tray's top is the grid height 0.69 and holds the grid that starts at
/// (0.95, 0.69, 1.16) and grows towards −x and −z; the level model is made at tray + (0.45, 1.0, 0.15) and drops onto
/// the table beside the tray; the golden pack is offered at (0.5456, 1, 1.965), in front of the work area. A shelf box
/// hops +z towards the camera and finished display models stand 0.15 in front of their box, 0.2 lower.
/// </para>
/// <para>
/// The bookcase stands well left of the table, so no view of the work area can see (or let a tap reach) the open shelf
/// box while a box is worked; the portrait views are narrow enough for that.
/// </para>
/// </remarks>
internal static class SceneLayout
{
    // ---- the work table ----

    /// <summary>Height of the table top.</summary>
    public const float TableTop = 0.67f;
    public static readonly Vector3 TableMin = new(-0.5f, 0f, 0.35f);
    public static readonly Vector3 TableMax = new(1.45f, TableTop, 2.3f);

    /// <summary>Tray position: its top is the game's grid height, 0.69.</summary>
    public static readonly Vector3 Tray = new(0.75f, 0.68f, 0.95f);
    public static readonly Vector3 TraySize = new(0.72f, 0.02f, 0.78f);

    /// <summary>The work-area box at rest, switched off; the approach slides it 0.95 along +z onto the table's work spot.</summary>
    public static readonly Vector3 WorkBoxRest = new(0.0f, TableTop, 0.6f);
    public static readonly Vector3 WorkBoxRotation = new(0f, -180f, 0f);
    public static Vector3 WorkBoxWorkSpot => WorkBoxRest + new Vector3(0f, 0f, 0.95f);

    /// <summary>The box lying on the table: width (x), thickness (y), depth (z).</summary>
    public static readonly Vector3 LyingBox = new(0.34f, 0.09f, 0.26f);

    /// <summary>Where a box's display model comes out, beside the opened box.</summary>
    public static readonly Vector3 DisplayModelSpawn = new(-0.3f, 0.9f, 1.95f);

    /// <summary>The game's golden-offer point, for framing the box view.</summary>
    public static readonly Vector3 GoldenOffer = new(0.5456f, 1f, 1.965f);

    // ---- the bookcase ----

    /// <summary>Centre of the bookcase along x, and its back and front along z.</summary>
    public const float ShelfX = -1.65f;
    public const float ShelfBack = -0.3f;
    public const float ShelfFront = 0.17f;

    /// <summary>Tops of the four planks, from the top one down.</summary>
    public static readonly float[] PlankTops = [1.34f, 0.94f, 0.54f, 0.14f];

    /// <summary>Inner width of the bookcase and the height of its top board.</summary>
    public const float ShelfInnerWidth = 0.8f;
    public const float ShelfTop = 1.74f;
    public const float BoardThickness = 0.03f;

    /// <summary>A box standing on the shelf: width (x), height (y), thickness (z).</summary>
    public static readonly Vector3 StandingBox = new(0.3f, 0.26f, 0.09f);

    /// <summary>A shelf box's origin sits this high above its plank, so a display model placed 0.2 lower stands on it.</summary>
    public const float ShelfBoxLift = 0.2f;

    /// <summary>Depth of a shelf box's centre.</summary>
    public const float ShelfBoxZ = -0.12f;

    /// <summary>Shelf position i: two per row from the top, left then right; the last row holds one box and an ornament.</summary>
    public static Vector3 ShelfPosition(int i)
    {
        int row = i / 2, column = i % 2;
        float x = ShelfX + (column == 0 ? -0.2f : 0.2f);
        return new Vector3(x, PlankTops[row] + ShelfBoxLift, ShelfBoxZ);
    }

    /// <summary>Number of shelf positions.</summary>
    public const int ShelfPositions = 7;

    // ---- views (position, point looked at, vertical field of view) ----

    public static readonly (Vector3 Position, Vector3 LookAt, float Fov) ShelfView = (new(ShelfX, 1.02f, 2.25f), new(ShelfX, 0.9f, -0.1f), 46f);
    public static readonly Vector3 ZoomOffset = new(0.04f, 0.16f, 0.78f);
    public static readonly (Vector3 Position, Vector3 LookAt, float Fov) BoxView = (new(0.16f, 1.78f, 3.15f), new(0.14f, 0.72f, 1.55f), 52f);
    public static readonly (Vector3 Position, Vector3 LookAt, float Fov) CutView = (new(0.2f, 1.12f, 2.02f), new(0.0f, 0.74f, 1.55f), 46f);
    public static readonly (Vector3 Position, Vector3 LookAt, float Fov) ConstructionView = (new(0.84f, 1.72f, 2.05f), new(0.84f, 0.68f, 1.0f), 56f);
    public static readonly Vector3 ConstructionOffset = new(0f, 1.04f, 1.05f);

    // ---- the room ----

    public const float BackWall = -0.45f;
    public static readonly Vector3 FloorMin = new(-3.5f, 0f, BackWall);
    public static readonly Vector3 FloorMax = new(2.6f, 0f, 4.5f);
}
