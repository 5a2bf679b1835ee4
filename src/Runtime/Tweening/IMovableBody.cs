using System.Numerics;

namespace BoxedBuilds.Runtime;

/// <summary>A rigid body that a tween can move through the physics step instead of teleporting it.</summary>
public interface IMovableBody
{
    SceneObject SceneObject { get; }

    bool IsDestroyed { get; }

    /// <summary>The body's world position as the simulation has it.</summary>
    Vector3 BodyPosition { get; }

    /// <summary>Asks the next physics step to carry the body to <paramref name="worldPosition"/> (kinematic bodies
    /// move through their velocity so they push what they touch).</summary>
    void MovePosition(Vector3 worldPosition);
}
