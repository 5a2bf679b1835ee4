using BoxedBuilds.Runtime;

namespace BoxedBuilds.Content;

/// <summary>Keeps a pack from throwing its shadow while its golden shine shows: offered, it floats high over the mat
/// with nothing under it, so its shadow would land far off on the table as a dark patch that belongs to nothing.</summary>
/// <remarks>Only the renderers that cast a shadow as authored are switched, and they cast again as soon as the shine
/// goes (the pack granted and sent to the tray).</remarks>
public sealed class OfferShadow : Behaviour
{
    /// <summary>The golden shine, shown while the pack is offered.</summary>
    public SceneObject? shine;

    private Renderer[] _casters = [];
    private bool _hidden;

    protected override void OnStart()
    {
        var casters = new List<Renderer>();
        foreach (var r in SceneObject.GetComponentsInChildren<Renderer>(includeInactive: true))
            if (r.CastShadows) casters.Add(r);
        _casters = [.. casters];
    }

    protected override void OnUpdate()
    {
        bool offered = shine is { IsDestroyed: false, ActiveSelf: true };
        if (offered == _hidden) return;
        _hidden = offered;
        foreach (var r in _casters) r.CastShadows = !offered;
    }

    /// <summary>Whether the pack's shadow is held back now.</summary>
    public bool Hidden => _hidden;
}
