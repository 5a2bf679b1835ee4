namespace BoxedBuilds.Runtime;

/// <summary>How a <see cref="Rigidbody"/> looks for contacts.</summary>
public enum CollisionDetectionMode
{
    /// <summary>Contacts are found at the end of each step; a small fast body may pass through a thin one.</summary>
    Discrete,

    /// <summary>While the body moves fast it gets contacts ahead with whatever it may reach in a step, so small fast
    /// pieces do not tunnel through the tray or press into a thin plate.</summary>
    ContinuousSpeculative,
}
