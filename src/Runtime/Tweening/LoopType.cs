namespace BoxedBuilds.Runtime;

/// <summary>How a looping tween plays its loops after the first.</summary>
public enum LoopType
{
    /// <summary>Every loop goes from the start value to the end value again.</summary>
    Restart,
    /// <summary>Loops alternate forward and backward (the backward loop is the forward one played in reverse).</summary>
    Yoyo,
    /// <summary>Every loop starts where the previous one ended and adds the same change again.</summary>
    Incremental,
}
