namespace BoxedBuilds.Runtime;

/// <summary>Where the physics world runs its steps.</summary>
public enum PhysicsThreading
{
    /// <summary>On the worker threads when enough bodies are awake for them to pay, else on the calling thread.</summary>
    Automatic,
    /// <summary>Always on the calling thread.</summary>
    SingleThreaded,
    /// <summary>Always on Jitter's worker threads.</summary>
    MultiThreaded,
}
