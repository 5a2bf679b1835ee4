namespace BoxedBuilds.Game;

/// <summary>The physics layers the game relies on.</summary>
public static class GameLayers
{
    /// <summary>The runtime's default layer.</summary>
    public const int Default = 0;

    /// <summary>The runtime's ignore-ray-cast layer: the game's ray casts never hit it.</summary>
    public const int IgnoreRaycast = 2;

    /// <summary>Display models, which do not collide with the default layer.</summary>
    public const int DisplayModel = 8;
}
