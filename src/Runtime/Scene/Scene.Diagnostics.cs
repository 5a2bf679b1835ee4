namespace BoxedBuilds.Runtime;

public sealed partial class Scene
{
    /// <summary>Moments the game marks for screenshots.</summary>
    public Moments Moments { get; } = new();

    /// <summary>The game's own counters about this run, reported at exit.</summary>
    public GameCounters Counters { get; } = new();
}
