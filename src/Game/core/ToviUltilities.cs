namespace BoxedBuilds.Game;

/// <summary>Small stateless helpers.</summary>
public class ToviUltilities
{
    /// <summary>A number drawn uniformly between <paramref name="start"/> and <paramref name="end"/>, both included.</summary>
    /// <remarks>
    /// Drawn from the playing scene's shared random numbers and remembering nothing, so two calls may return the same
    /// number; the name promises more than it does.
    /// </remarks>
    public static float RandomWithoutDup(float start, float end) => GameSession.Scene.Random.Range(start, end);
}
