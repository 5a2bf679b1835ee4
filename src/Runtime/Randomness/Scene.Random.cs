namespace BoxedBuilds.Runtime;

public sealed partial class Scene
{
    /// <summary>The scene's shared random numbers, used wherever the game asks the runtime for a random draw.</summary>
    /// <remarks>
    /// It starts from <see cref="GameRandom.DefaultSeed"/> so that headless runs and tests repeat exactly; a game
    /// that should differ from run to run reseeds it once at start-up (<see cref="GameRandom.NewSeed"/>).
    /// </remarks>
    public GameRandom Random { get; } = new(GameRandom.DefaultSeed);
}
