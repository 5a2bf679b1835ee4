using BoxedBuilds.Runtime;

namespace BoxedBuilds.Game;

/// <summary>Starts the install-attribution service once, before its first frame, in the production environment.</summary>
/// <remarks>Nothing in the game reacts to the attribution failing: a start the service refuses is logged as a warning.</remarks>
public sealed class AttributionManager : Behaviour
{
    /// <summary>Starts the service with the build's app token.</summary>
    protected override void OnStart()
    {
        try
        {
            GameServices.Attribution.Start(new AttributionConfig(GameServices.Settings.AttributionAppToken, AttributionEnvironment.Production));
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Scene.Log.Warning($"The attribution service could not start ({e.GetType().Name}: {e.Message}); the game plays on without it.");
        }
    }
}
