using System.Numerics;
using BoxedBuilds.Runtime;

namespace BoxedBuilds.Game;

/// <summary>Lowering an object onto whatever is under it: the ray from the bottom of its box collider, straight down.</summary>
/// <remarks>
/// The ray starts at the minimum corner of the collider's world bounds and has unlimited length on the default ray-cast
/// layers. The object is lowered by the hit distance, x and z unchanged; with no hit it stays where it is. Callers
/// choose whether it moves at once (<see cref="DropAtOnce"/>) or by a tween to <see cref="TryFindLanding"/>'s position.
/// </remarks>
public static class SurfaceDrop
{
    /// <summary>The surface under <paramref name="obj"/>'s box collider, if any.</summary>
    public static bool TryFindSurface(SceneObject obj, out RaycastHit hit)
    {
        ArgumentNullException.ThrowIfNull(obj);
        var bottom = Authored.Component<BoxCollider>(obj).Bounds.Min;
        return obj.Scene.Physics.Raycast(new Ray(bottom, -Vector3.UnitY), out hit);
    }

    /// <summary>Where <paramref name="obj"/> lands: its position lowered by the distance to the surface under it.</summary>
    /// <returns>False, with the current position, when there is no surface under it.</returns>
    public static bool TryFindLanding(SceneObject obj, out Vector3 landing, out RaycastHit hit)
    {
        landing = obj.Transform.Position;
        if (!TryFindSurface(obj, out hit)) return false;
        landing.Y -= hit.Distance;
        return true;
    }

    /// <summary>Puts <paramref name="obj"/> onto the surface under it at once; false (and no move) when there is none.</summary>
    public static bool DropAtOnce(SceneObject obj)
    {
        if (!TryFindLanding(obj, out var landing, out _)) return false;
        obj.Transform.Position = landing;
        return true;
    }
}
