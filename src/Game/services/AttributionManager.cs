using BoxedBuilds.Runtime;

namespace BoxedBuilds.Game;

/// <summary>Starts the install-attribution service once, before its first frame, in the production environment.</summary>
public sealed class AttributionManager : Behaviour
{
    /// <summary>Starts the service with the build's app token.</summary>
    protected override void OnStart() =>
        GameServices.Attribution.Start(new AttributionConfig(GameServices.Settings.AttributionAppToken, AttributionEnvironment.Production));
}
