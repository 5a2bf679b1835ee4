namespace BoxedBuilds.Runtime;

/// <summary>A handle to one running interpolation of a value, or to a <see cref="TweenTimeline"/> of them.</summary>
/// <remarks>
/// Tweens are made by the extension methods of <see cref="TransformTweens"/> and <see cref="MovableBodyTweens"/>
/// and configured with those of <see cref="TweenOptions"/>. They are advanced by the scene's <see cref="TweenEngine"/>
/// once per frame, after sequences, on scaled game time; nothing is applied at the moment a tween is made.
/// <list type="bullet">
/// <item>Its clock starts when it is made: made before the tween update of a frame, it begins in that update; made
/// later (between frames, or in a tween callback) it begins in the next one. A zero duration therefore lands at the
/// next tween update.</item>
/// <item>After its delay it starts: it reads its start value from the target then (not when it was made) and calls
/// its start callback. Its completion callback runs in the tween update of the frame in which it ends.</item>
/// <item>A tween whose target is destroyed is dropped silently: no callback, no exception.</item>
/// <item>An exception thrown by a callback is logged and ends only that callback.</item>
/// <item>A tween added to a timeline is driven by the timeline only; control the timeline instead.</item>
/// </list>
/// </remarks>
public abstract class Tween
{
    private const double Epsilon = 1e-6;

    private double _duration;
    private float _delay;
    private int _loops = 1;
    private LoopType _loopType;
    private bool _relative;
    private Ease _ease;
    private Action? _onStart;
    private Action? _onComplete;

    private RunState _state = RunState.Running;
    private bool _paused;
    private bool _captured;
    private bool _started;
    private double _time;
    private int _lastLoop = -1;

    private protected Tween(TweenEngine engine, double duration, Ease ease)
    {
        Engine = engine;
        _duration = duration;
        _ease = ease;
        engine.Register(this);
    }

    private enum RunState { Running, Complete, Killed }

    internal TweenEngine Engine { get; }

    /// <summary>The timeline this tween is a step of, or null.</summary>
    public TweenTimeline? Timeline { get; internal set; }

    /// <summary>Seconds of one loop (for a timeline: its length so far).</summary>
    public float Duration => (float)_duration;

    /// <summary>Seconds waited before the tween starts.</summary>
    public float Delay => _delay;

    /// <summary>Number of plays; -1 loops for ever.</summary>
    public int Loops => _loops;

    /// <summary>How loops after the first are played.</summary>
    public LoopType LoopType => _loopType;

    /// <summary>The curve of each loop (of a timeline: over its whole length).</summary>
    public Ease Ease => _ease;

    /// <summary>Whether the end value is an offset from the start value.</summary>
    public bool IsRelative => _relative;

    /// <summary>Not yet complete, killed or dropped (for a step: its timeline is active).</summary>
    public bool IsActive => Timeline?.IsActive ?? _state == RunState.Running;

    /// <summary>Active and not paused (for a step: its timeline is playing).</summary>
    public bool IsPlaying => Timeline?.IsPlaying ?? (_state == RunState.Running && !_paused);

    /// <summary>Reached its end, by playing or by <see cref="Kill"/> with completion.</summary>
    public bool IsComplete => _state == RunState.Complete;

    /// <summary>Stops advancing; the target keeps its current value until <see cref="Play"/>.</summary>
    public void Pause()
    {
        RequireTopLevel(nameof(Pause));
        if (_state == RunState.Running) _paused = true;
    }

    /// <summary>Resumes a paused tween from where it stood; does nothing otherwise (use <see cref="Restart"/> after it ended).</summary>
    public void Play()
    {
        RequireTopLevel(nameof(Play));
        if (_state != RunState.Running || !_paused) return;
        _paused = false;
        Engine.Resume(this);
    }

    /// <summary>Rewinds to the beginning (targets go back to the start values recorded when it first started) and plays,
    /// delay included, even after it completed. Does nothing once killed.</summary>
    /// <remarks>Start values are not read again, so every run replays the first one.</remarks>
    public void Restart()
    {
        RequireTopLevel(nameof(Restart));
        if (_state == RunState.Killed) return;
        if (_captured && IsTargetAlive) Rewind();
        _lastLoop = -1;
        _time = 0.0;
        _started = false;
        _paused = false;
        _state = RunState.Running;
        Engine.Resume(this);
    }

    /// <summary>Ends the tween now. Without <paramref name="complete"/> the target stays where it is and no callback runs;
    /// with it the target jumps to the end value (of the current loop when looping for ever) and the completion callback runs.</summary>
    /// <remarks>Does nothing once the tween has ended.</remarks>
    public void Kill(bool complete = false)
    {
        RequireTopLevel(nameof(Kill));
        if (_state != RunState.Running) return;
        if (!complete || !IsTargetAlive)
        {
            _state = RunState.Killed;
            return;
        }
        if (!_started)
        {
            Begin();
            if (_state != RunState.Running) return;
        }
        ApplyFinal();
        if (_state != RunState.Running) return;
        _state = RunState.Complete;
        Invoke(_onComplete, "completion");
    }

    // ---- configuration (through TweenOptions) ----

    internal void ConfigureEase(Ease ease)
    {
        if (!Enum.IsDefined(ease)) throw new ArgumentOutOfRangeException(nameof(ease), ease, "Unknown ease.");
        _ease = ease;
    }

    internal void ConfigureDelay(float seconds)
    {
        if (!float.IsFinite(seconds) || seconds < 0f) throw new ArgumentOutOfRangeException(nameof(seconds), $"Delay {seconds} must be a finite number of 0 or more.");
        EnsureConfigurable("SetDelay");
        _delay = seconds;
    }

    internal void ConfigureLoops(int count, LoopType type)
    {
        if (count < -1 || count == 0) throw new ArgumentOutOfRangeException(nameof(count), $"Loop count {count} must be -1 (for ever) or 1 or more.");
        if (!Enum.IsDefined(type)) throw new ArgumentOutOfRangeException(nameof(type), type, "Unknown loop type.");
        EnsureConfigurable("SetLoops");
        CheckLoops(count, type);
        _loops = count;
        _loopType = type;
    }

    internal void ConfigureRelative(bool relative)
    {
        EnsureConfigurable("SetRelative");
        _relative = relative;
    }

    internal void ConfigureOnStart(Action? callback) => _onStart = callback;

    internal void ConfigureOnComplete(Action? callback) => _onComplete = callback;

    // ---- what the kinds of tween provide ----

    /// <summary>Reads the start values from the target; called once, when the tween first starts.</summary>
    private protected abstract void Capture();

    /// <summary>Sets the target to the value at eased progress <paramref name="eased"/> of loop <paramref name="loop"/>.</summary>
    private protected abstract void Apply(int loop, double eased);

    /// <summary>Whether whatever this tween drives still exists.</summary>
    internal abstract bool IsTargetAlive { get; }

    /// <summary>Names the tween in log lines, e.g. "the position tween of 'Piece'".</summary>
    internal abstract string Description { get; }

    /// <summary>Rejects loop settings this kind cannot play.</summary>
    private protected virtual void CheckLoops(int count, LoopType type)
    {
        if (count < 0 && _duration <= 0.0) throw new ArgumentException("A tween of zero duration cannot loop for ever.", nameof(count));
    }

    /// <summary>A loop ended and the next one begins (the old loop's end value has just been applied).</summary>
    private protected virtual void OnLoopWrapped() { }

    /// <summary>Puts the target back to the start value.</summary>
    private protected virtual void Rewind() => ApplyLoop(0, 0.0);

    private protected void SetDuration(double seconds) => _duration = seconds;

    // ---- state seen by the engine and by timelines ----

    internal long ClockFrame;
    internal bool InEngine;
    internal double StepStart;
    internal double StepSpan;
    internal StepPhase StepPhase;

    internal bool IsRunningState => _state == RunState.Running;
    internal bool IsPaused => _paused;
    internal bool HasCaptured => _captured;

    /// <summary>Never started, completed or killed: it may still become a timeline step.</summary>
    internal bool IsFresh => _state == RunState.Running && !_captured && !_started;

    internal double TotalDuration => _loops < 0 ? double.PositiveInfinity : _duration * _loops;

    internal Tween Root
    {
        get
        {
            var t = this;
            while (t.Timeline is not null) t = t.Timeline;
            return t;
        }
    }

    internal void DropSilently() => _state = RunState.Killed;

    /// <summary>One frame of a tween the engine drives itself.</summary>
    internal void Advance(float deltaTime)
    {
        _time += deltaTime;
        if (!_started)
        {
            if (_time + Epsilon < _delay) return;
            Begin();
            if (_state != RunState.Running) return;
            if (!IsTargetAlive) { _state = RunState.Killed; return; }
        }
        bool done = ApplyAtPlayTime(Math.Max(0.0, _time - _delay));
        if (!done || _state != RunState.Running) return;
        if (!IsTargetAlive) { _state = RunState.Killed; return; }
        _state = RunState.Complete;
        Invoke(_onComplete, "completion");
    }

    // Steps of a timeline: the timeline decides when they begin, where they stand and when they finish.

    internal void StepBegin()
    {
        if (!_started) Begin();
    }

    internal void StepApply(double localTime) => ApplyAtPlayTime(Math.Clamp(localTime, 0.0, StepSpan));

    internal void StepApplyStart()
    {
        _lastLoop = 0;
        ApplyLoop(0, 0.0);
    }

    internal void StepApplyEnd() => ApplyFinal();

    internal void StepFinish()
    {
        _state = RunState.Complete;
        Invoke(_onComplete, "completion");
    }

    internal void StepUnfinish() => _state = RunState.Running;

    internal void StepReset()
    {
        _started = false;
        _state = RunState.Running;
    }

    // ---- the clock ----

    private void Begin()
    {
        if (!_captured)
        {
            Capture();
            _captured = true;
        }
        _started = true;
        Invoke(_onStart, "start");
    }

    /// <summary>Applies the value at <paramref name="playTime"/> seconds after the start; true once past the last loop.</summary>
    private bool ApplyAtPlayTime(double playTime)
    {
        double d = _duration;
        if (d <= 0.0 || (_loops > 0 && playTime + Epsilon >= d * _loops))
        {
            ApplyFinal();
            return true;
        }
        int loop = (int)Math.Min(Math.Floor(playTime / d), int.MaxValue - 1);
        double u = Math.Clamp((playTime - loop * d) / d, 0.0, 1.0);
        EnterLoop(loop);
        ApplyLoop(loop, u);
        return false;
    }

    private void ApplyFinal()
    {
        int last = _loops > 0 ? _loops - 1 : Math.Max(_lastLoop, 0);
        EnterLoop(last);
        ApplyLoop(last, 1.0);
    }

    private void EnterLoop(int loop)
    {
        if (_lastLoop >= 0 && loop != _lastLoop)
        {
            // Close the loop that was running so that nothing of it is skipped, then begin the new one.
            ApplyLoop(_lastLoop, 1.0);
            _lastLoop = loop;
            OnLoopWrapped();
        }
        _lastLoop = loop;
    }

    private void ApplyLoop(int loop, double u)
    {
        double f = _loopType == LoopType.Yoyo && (loop & 1) == 1 ? 1.0 - u : u;
        Apply(loop, Easing.Evaluate(_ease, f));
    }

    private void Invoke(Action? callback, string which)
    {
        if (callback is null) return;
        try { callback(); }
        catch (Exception e) { Engine.Scene.Log.Exception(e, $"{which} callback of {Description}"); }
    }

    private void EnsureConfigurable(string option)
    {
        if (Timeline is not null) throw new InvalidOperationException($"{option} must be called before the tween is added to a timeline.");
        if (_captured) throw new InvalidOperationException($"{option} must be called before the tween starts.");
    }

    private void RequireTopLevel(string action)
    {
        if (Timeline is not null) throw new InvalidOperationException($"{action}: this tween is a step of a timeline, which drives it; {action} the timeline instead.");
    }
}

/// <summary>Where a timeline's time stands relative to one of its steps.</summary>
internal enum StepPhase { Before, Inside, After }
