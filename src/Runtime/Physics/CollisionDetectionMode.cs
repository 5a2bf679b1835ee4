namespace BoxedBuilds.Runtime;

/// <summary>How a <see cref="Rigidbody"/> looks for contacts.</summary>
public enum CollisionDetectionMode
{
    /// <summary>Contacts are found at the end of each step; a small fast body may pass through a thin one.</summary>
    Discrete,

    /// <summary>The body's motion during a step is swept, so small fast pieces do not tunnel through the tray.</summary>
    ContinuousSpeculative,
}
