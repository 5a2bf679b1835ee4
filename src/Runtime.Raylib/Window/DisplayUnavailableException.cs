namespace BoxedBuilds.Runtime.Raylib;

/// <summary>No window can be opened on this machine (no display server reachable).</summary>
public sealed class DisplayUnavailableException(string reason) : Exception($"No display to open a window on: {reason}.")
{
    /// <summary>Why there is no display, in a few words.</summary>
    public string Reason { get; } = reason;
}
