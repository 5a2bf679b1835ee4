namespace BoxedBuilds.Game;

/// <summary>Parameters and states of the content's animation controllers.</summary>
public static class AnimatorNames
{
    /// <summary>Bool of the work-area box: the knife is cutting.</summary>
    public const string Cutting = "Cutting";

    /// <summary>Bool of the work-area box: the cut is done and the box opens.</summary>
    public const string Finished = "Finished";

    /// <summary>Float of the work-area box: speed of the cutting.</summary>
    public const string Speed = "speed";

    /// <summary>Bool of a pack: it tears and pours.</summary>
    public const string Pour = "Pour";

    /// <summary>Bool of the golden pack: it is offered.</summary>
    public const string Gold = "Gold";

    /// <summary>State of the work-area box (layer 0) reached when the cut is complete.</summary>
    public const string EndState = "End";

    /// <summary>State of the closed box and of the resting golden pack.</summary>
    public const string DefaultState = "Default";
}
