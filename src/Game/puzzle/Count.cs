using BoxedBuilds.Runtime;

namespace BoxedBuilds.Game;

/// <summary>The number of pieces still standing in a grid cell.</summary>
public sealed class Count : Component
{
    /// <summary>Set when the grid is built, lowered by one each time a piece leaves the cell.</summary>
    public int count;
}
