namespace BoxedBuilds.Game;

/// <summary>Children the game reaches by position rather than by name.</summary>
public static class ChildIndices
{
    /// <summary>Child of <c>goldPackCanvas</c>: the golden-pack panel.</summary>
    public const int GoldPackPanel = 0;

    /// <summary>Child of the golden-pack panel: the skip control.</summary>
    public const int SkipControl = 2;

    /// <summary>Child of a pack placed at a fixed local position when the pack goes to the tray.</summary>
    public const int PackInner = 1;
}
