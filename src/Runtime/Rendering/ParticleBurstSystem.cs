namespace BoxedBuilds.Runtime;

/// <summary>Emits and moves the scene's particle bursts on scaled game time, late in the frame.</summary>
/// <remarks>Bursts on inactive objects hold still. Nothing is allocated per frame once a burst has emitted.</remarks>
public sealed class ParticleBurstSystem : SceneSystem
{
    private readonly List<ParticleBurst> _bursts = new();
    private int _seeds;

    public override FramePhase Phase => FramePhase.Late;

    /// <summary>Every live burst in creation order, for the backend to draw (those active and alive).</summary>
    public IReadOnlyList<ParticleBurst> Bursts => _bursts;

    public override void Step()
    {
        float dt = Scene.Time.DeltaTime;
        // Bursts only leave at teardown, after this step, so the list holds still here.
        for (int i = 0; i < _bursts.Count; i++)
        {
            var b = _bursts[i];
            if (!b.IsActiveAndEnabled) continue;
            try { b.Step(dt); }
            catch (Exception e) { Scene.Log.Exception(e, $"particle burst on '{b.SceneObject.Name}'"); }
        }
    }

    internal void Register(ParticleBurst burst) => _bursts.Add(burst);

    /// <summary>Seeds for bursts that name none: the same sequence every run.</summary>
    internal int NextSeed() => ++_seeds;

    protected internal override void OnComponentDestroyed(Component component)
    {
        if (component is ParticleBurst b) _bursts.Remove(b);
    }
}
