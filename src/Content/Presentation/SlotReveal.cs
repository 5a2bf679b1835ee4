using System.Numerics;
using BoxedBuilds.Game;
using BoxedBuilds.Runtime;

namespace BoxedBuilds.Content;

/// <summary>Marks the moment a finished model takes its place in the box's display model: the model swells a little
/// and settles, a sparkle bursts from it and a bright "pling" sounds, so the level visibly counts towards the box.</summary>
/// <remarks>Looks and sound only: it watches the display model's slots switch on and moves nothing (the swell is the
/// renderers' drawn scale and offset about the model's middle). Slots already shown when a display model is first
/// seen, such as on models laid out on the shelf, are left as they are.</remarks>
public sealed class SlotReveal : Behaviour
{
    /// <summary>Name of the sound of a model taking its place, in the sound catalogue.</summary>
    public const string PlacedSound = "Placed";

    /// <summary>Seconds the swell takes.</summary>
    public float popSeconds = 0.35f;

    /// <summary>How much larger the model is drawn at the top of its swell.</summary>
    public float popGrowth = 0.28f;

    /// <summary>The sparkle, moved to the model and played when it takes its place.</summary>
    public ParticleBurst? sparkle;

    private SceneObject? _target;
    private bool[] _shown = new bool[16];
    private int _slots;
    private readonly List<Renderer> _popping = new();
    private float _popAge = -1f;

    /// <summary>Models that have taken their place in a display model so far.</summary>
    public int Reveals { get; private set; }

    /// <summary>When, on the game's clock, the last model took its place; never yet: negative infinity.</summary>
    public double LastRevealAt { get; private set; } = double.NegativeInfinity;

    /// <summary>Whether a model is swelling now.</summary>
    public bool Popping => _popAge >= 0f;

    protected override void OnUpdate()
    {
        var target = GameManager.instance?.target;
        if (target is { IsDestroyed: true }) target = null;
        if (!ReferenceEquals(target, _target))
        {
            // A new display model: what it shows now is where it starts, not a reveal.
            _target = target;
            Remember(target);
        }
        else if (target is not null)
        {
            Watch(target);
        }
        Pop();
    }

    private void Remember(SceneObject? target)
    {
        _slots = target?.Transform.ChildCount ?? 0;
        if (_shown.Length < _slots) _shown = new bool[_slots];
        for (int i = 0; i < _slots; i++) _shown[i] = target!.Transform.GetChild(i).SceneObject.ActiveSelf;
    }

    private void Watch(SceneObject target)
    {
        var slots = target.Transform;
        if (slots.ChildCount != _slots)
        {
            Remember(target);
            return;
        }
        for (int i = 0; i < _slots; i++)
        {
            bool shown = slots.GetChild(i).SceneObject.ActiveSelf;
            if (shown && !_shown[i]) Reveal(slots.GetChild(i).SceneObject);
            _shown[i] = shown;
        }
    }

    private void Reveal(SceneObject slot)
    {
        Reveals++;
        LastRevealAt = Scene.Time.Elapsed;
        EndPop();
        slot.GetComponentsInChildren(_popping);
        _popAge = 0f;
        SoundManager.instance?.Play(TypeSFX.SFX, PlacedSound);
        if (sparkle is null || _popping.Count == 0) return;
        sparkle.Transform.Position = Middle();
        sparkle.Play();
    }

    private void Pop()
    {
        if (_popAge < 0f) return;
        _popAge += Scene.Time.DeltaTime;
        float t = _popAge / popSeconds;
        if (t >= 1f)
        {
            EndPop();
            return;
        }
        // Up and back down, settling from the top of the swell.
        float scale = 1f + popGrowth * MathF.Sin(MathF.PI * Juice.Smooth(t)) * (1f - 0.3f * t);
        var middle = Middle();
        foreach (var r in _popping)
        {
            if (r.IsDestroyed) continue;
            r.DrawScale = scale;
            // Each brick swells about its own middle; moving it out from the model's middle makes the whole model swell as one.
            r.DrawOffset = (r.Bounds.Center - middle) * (scale - 1f);
        }
    }

    private void EndPop()
    {
        foreach (var r in _popping)
        {
            if (r.IsDestroyed) continue;
            r.DrawScale = 1f;
            r.DrawOffset = Vector3.Zero;
        }
        _popping.Clear();
        _popAge = -1f;
    }

    /// <summary>The middle of the revealed model's drawn bricks.</summary>
    private Vector3 Middle()
    {
        bool any = false;
        var box = default(Bounds);
        foreach (var r in _popping)
        {
            if (r.IsDestroyed) continue;
            if (any) box.Encapsulate(r.Bounds);
            else box = r.Bounds;
            any = true;
        }
        return any ? box.Center : Transform.Position;
    }
}
