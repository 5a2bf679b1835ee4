using System.Runtime.CompilerServices;

namespace BoxedBuilds.Runtime;

/// <summary>Advances the scene's tweens once per frame, in <see cref="FramePhase.Tweens"/>, and fires their callbacks.</summary>
/// <remarks>
/// Reached with <see cref="Scene.Tweens"/>. Tweens run on scaled game time (<see cref="Time.DeltaTime"/>), so a time scale
/// of 0 freezes them; what is already due at the current time (a zero duration) still happens. Tweens are advanced in the
/// order they were made; one made during the update (by a callback) is first advanced in the next frame. In steady
/// state an update allocates nothing: the list is walked by index and compacted in place.
/// </remarks>
public sealed class TweenEngine : SceneSystem
{
    private readonly List<Tween> _tweens = new();
    private readonly ConditionalWeakTable<Transform, SpinChannel> _spinChannels = new();
    private long _spinChannelStamp;

    public override FramePhase Phase => FramePhase.Tweens;

    /// <summary>The ease a new tween gets unless it is given one; out-quadratic unless the project changes it.</summary>
    /// <remarks>Timelines are not affected: their own ease over the whole timeline is linear unless set.</remarks>
    public Ease DefaultEase
    {
        get => _defaultEase;
        set
        {
            if (!Enum.IsDefined(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "Unknown ease.");
            _defaultEase = value;
        }
    }

    private Ease _defaultEase = Ease.OutQuad;

    /// <summary>Tweens and timelines the engine drives that have not ended yet, paused ones included.</summary>
    public int ActiveCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < _tweens.Count; i++)
                if (_tweens[i].Timeline is null && _tweens[i].IsRunningState) n++;
            return n;
        }
    }

    /// <summary>A new, empty timeline; it plays from the next tween update unless paused first.</summary>
    public TweenTimeline CreateTimeline() => new(this);

    public override void Step()
    {
        var time = Scene.Time;
        float dt = time.DeltaTime;
        long frame = time.FrameCount;
        int count = _tweens.Count;
        for (int i = 0; i < count; i++)
        {
            var tween = _tweens[i];
            if (tween.Timeline is not null || !tween.IsRunningState) continue;
            try
            {
                if (!tween.IsTargetAlive) { tween.DropSilently(); continue; }
                if (tween.IsPaused) continue;
                // The frame in which the clock (re)started was spent before the tween existed.
                tween.Advance(tween.ClockFrame == frame ? 0f : dt);
            }
            catch (Exception e)
            {
                Scene.Log.Exception(e, tween.Description);
                tween.DropSilently();
            }
        }
        Compact();
    }

    internal void Register(Tween tween) => Resume(tween);

    /// <summary>Starts the tween's clock at the current frame and makes sure the engine drives it.</summary>
    internal void Resume(Tween tween)
    {
        tween.ClockFrame = Scene.Time.FrameCount;
        if (tween.InEngine) return;
        tween.InEngine = true;
        _tweens.Add(tween);
    }

    internal SpinChannel GetSpinChannel(Transform transform)
    {
        _spinChannelStamp++;
        return _spinChannels.GetValue(transform, static _ => new SpinChannel());
    }

    internal SpinChannel? FindSpinChannel(Transform transform) =>
        _spinChannelStamp != 0 && _spinChannels.TryGetValue(transform, out var channel) ? channel : null;

    /// <summary>Changes whenever a spin asks for its channel: a transform without one can only have gained one then.</summary>
    internal long SpinChannelStamp => _spinChannelStamp;

    private void Compact()
    {
        int write = 0;
        for (int i = 0; i < _tweens.Count; i++)
        {
            var tween = _tweens[i];
            if (tween.Timeline is null && tween.IsRunningState) _tweens[write++] = tween;
            else tween.InEngine = false;
        }
        if (write < _tweens.Count) _tweens.RemoveRange(write, _tweens.Count - write);
    }
}
