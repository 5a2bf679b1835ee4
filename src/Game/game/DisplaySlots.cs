using System.Numerics;
using BoxedBuilds.Runtime;

namespace BoxedBuilds.Game;

/// <summary>The slots of a display model: its direct children, one per ordinary level and the golden level last.</summary>
public static class DisplaySlots
{
    private const float HumanScale = 100f;

    /// <summary>Gives a slot the scale it is shown at: one whose name contains "human" (case-sensitive, anywhere)
    /// holds its small figure at 1/100 and is scaled by 100; every other slot stands at scale 1.</summary>
    public static void Scale(SceneObject slot)
    {
        ArgumentNullException.ThrowIfNull(slot);
        slot.Transform.LocalScale = new Vector3(slot.Name.Contains(ChildNames.HumanMarker, StringComparison.Ordinal) ? HumanScale : 1f);
    }

    /// <summary>The golden level's slot of <paramref name="model"/>: its last child; null when it has no slots.</summary>
    public static SceneObject? Golden(SceneObject model)
    {
        ArgumentNullException.ThrowIfNull(model);
        var slots = model.Transform;
        return slots.ChildCount > 0 ? slots.GetChild(slots.ChildCount - 1).SceneObject : null;
    }
}
