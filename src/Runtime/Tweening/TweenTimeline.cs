namespace BoxedBuilds.Runtime;

/// <summary>Tweens laid out on one time line and played as one tween: steps, intervals, an overall ease.</summary>
/// <remarks>
/// Made by <see cref="TweenEngine.CreateTimeline"/>. Steps are added before the timeline starts: <see cref="Append"/> puts a
/// tween after everything so far, <see cref="Join"/> starts it with the step added last, <see cref="Insert"/> at a given
/// time; <see cref="AppendInterval"/> and <see cref="PrependInterval"/> add waits. A step's own delay shifts it on the
/// line. A timeline starts like any tween (its start callback fires before an interval at its beginning) and it plays
/// at once unless paused; play or restart a paused one later.
/// <para>The ease of a timeline maps its whole length (linear unless set, so step times are exact); each step keeps its
/// own ease inside its span. A step reads its start value when the timeline reaches it. Steps are driven by the timeline
/// only. If the target of any step is destroyed, the whole timeline is dropped silently.</para>
/// <para>Restart loops rewind every step to its start value before the next loop; yoyo loops play the line backwards.</para>
/// </remarks>
public sealed class TweenTimeline : Tween
{
    private const double Epsilon = 1e-6;
    private const double BeforeStart = -1.0;

    private readonly List<Tween> _steps = new();
    private double _length;
    private double _lastPlacement;
    private double _cursor = BeforeStart;

    internal TweenTimeline(TweenEngine engine) : base(engine, 0.0, Ease.Linear) { }

    /// <summary>Number of tween steps (intervals are not steps).</summary>
    public int StepCount => _steps.Count;

    /// <summary>Adds <paramref name="tween"/> after the end of everything added so far.</summary>
    public TweenTimeline Append(Tween tween) => Place(tween, _length, nameof(Append));

    /// <summary>Adds <paramref name="tween"/> at the same time as the step added last (at 0 when there is none).</summary>
    public TweenTimeline Join(Tween tween) => Place(tween, _lastPlacement, nameof(Join));

    /// <summary>Adds <paramref name="tween"/> at <paramref name="atSeconds"/> from the timeline's beginning.</summary>
    public TweenTimeline Insert(float atSeconds, Tween tween)
    {
        RequireSeconds(atSeconds, nameof(atSeconds));
        return Place(tween, atSeconds, nameof(Insert));
    }

    /// <summary>Adds a wait of <paramref name="seconds"/> after the end of everything added so far.</summary>
    public TweenTimeline AppendInterval(float seconds)
    {
        RequireSeconds(seconds, nameof(seconds));
        EnsureEditable(nameof(AppendInterval));
        _length += seconds;
        SetDuration(_length);
        return this;
    }

    /// <summary>Adds a wait of <paramref name="seconds"/> at the beginning, moving every step later.</summary>
    /// <remarks>Unlike a delay, the wait is part of the timeline: its start callback fires before it.</remarks>
    public TweenTimeline PrependInterval(float seconds)
    {
        RequireSeconds(seconds, nameof(seconds));
        EnsureEditable(nameof(PrependInterval));
        for (int i = 0; i < _steps.Count; i++) _steps[i].StepStart += seconds;
        _lastPlacement += seconds;
        _length += seconds;
        SetDuration(_length);
        return this;
    }

    internal override bool IsTargetAlive
    {
        get
        {
            for (int i = 0; i < _steps.Count; i++)
                if (!_steps[i].IsTargetAlive) return false;
            return true;
        }
    }

    internal override string Description => $"a timeline of {_steps.Count} steps";

    private protected override void CheckLoops(int count, LoopType type)
    {
        if (type == LoopType.Incremental)
            throw new ArgumentException("A timeline loops with Restart or Yoyo; incremental loops belong on its single tweens.", nameof(type));
    }

    // Steps read their start values when the line reaches them.
    private protected override void Capture() { }

    private protected override void Apply(int loop, double eased) => Goto(Math.Clamp(eased * _length, 0.0, _length));

    private protected override void OnLoopWrapped()
    {
        if (LoopType == LoopType.Restart) RewindSteps();
    }

    private protected override void Rewind() => RewindSteps();

    private TweenTimeline Place(Tween tween, double at, string operation)
    {
        ArgumentNullException.ThrowIfNull(tween);
        EnsureEditable(operation);
        if (ReferenceEquals(tween, this)) throw new ArgumentException("A timeline cannot contain itself.", nameof(tween));
        if (tween.Engine != Engine) throw new ArgumentException("The tween belongs to another scene.", nameof(tween));
        if (tween.Timeline is not null) throw new InvalidOperationException($"{operation}: the tween is already a step of a timeline.");
        if (!tween.IsFresh) throw new InvalidOperationException($"{operation}: the tween has already started or ended; add tweens to a timeline right after making them.");
        if (tween.Loops < 0) throw new ArgumentException("A tween that loops for ever cannot be a timeline step: the timeline would never end.", nameof(tween));

        tween.Timeline = this;
        tween.StepStart = at + tween.Delay;
        tween.StepSpan = tween.TotalDuration;
        tween.StepPhase = StepPhase.Before;
        _steps.Add(tween);
        _lastPlacement = at;
        _length = Math.Max(_length, tween.StepStart + tween.StepSpan);
        SetDuration(_length);
        return this;
    }

    /// <summary>Moves the line to <paramref name="to"/>: the steps it passes, enters or leaves are applied in line order
    /// going forward (so a step starts from what the one before it left) and in reverse going backward.</summary>
    private void Goto(double to)
    {
        double from = _cursor;
        _cursor = to;
        var root = Root;
        if (to >= from)
        {
            for (int i = 0; i < _steps.Count; i++)
            {
                var step = _steps[i];
                var phase = PhaseAt(step, to);
                if (phase == StepPhase.Before || (phase == StepPhase.After && step.StepPhase == StepPhase.After)) continue;
                if (!step.IsTargetAlive) { root.DropSilently(); return; }
                step.StepBegin();
                if (!root.IsRunningState) return;
                if (phase == StepPhase.After) step.StepApplyEnd();
                else step.StepApply(to - step.StepStart);
                step.StepPhase = phase;
                if (phase == StepPhase.After)
                {
                    step.StepFinish();
                    if (!root.IsRunningState) return;
                }
            }
        }
        else
        {
            for (int i = _steps.Count - 1; i >= 0; i--)
            {
                var step = _steps[i];
                var phase = PhaseAt(step, to);
                if (phase == StepPhase.After || (phase == StepPhase.Before && step.StepPhase == StepPhase.Before)) continue;
                if (!step.IsTargetAlive) { root.DropSilently(); return; }
                if (phase == StepPhase.Before) step.StepApplyStart();
                else step.StepApply(to - step.StepStart);
                step.StepPhase = phase;
                step.StepUnfinish();
            }
        }
    }

    /// <summary>Puts every step that has run back to its start value, latest first, so the earliest start wins.</summary>
    private void RewindSteps()
    {
        for (int i = _steps.Count - 1; i >= 0; i--)
        {
            var step = _steps[i];
            if (step is TweenTimeline inner) inner.RewindSteps();
            else if (step.HasCaptured && step.IsTargetAlive) step.StepApplyStart();
            step.StepPhase = StepPhase.Before;
            step.StepReset();
        }
        _cursor = BeforeStart;
    }

    private static StepPhase PhaseAt(Tween step, double time)
    {
        if (time + Epsilon < step.StepStart) return StepPhase.Before;
        if (time + Epsilon >= step.StepStart + step.StepSpan) return StepPhase.After;
        return StepPhase.Inside;
    }

    private void EnsureEditable(string operation)
    {
        if (Timeline is not null) throw new InvalidOperationException($"{operation}: this timeline is a step of another one; build it completely before adding it.");
        if (!IsFresh) throw new InvalidOperationException($"{operation}: steps must be added before the timeline starts.");
    }

    private static void RequireSeconds(float seconds, string name)
    {
        if (!float.IsFinite(seconds) || seconds < 0f) throw new ArgumentOutOfRangeException(name, $"{seconds} s must be a finite number of 0 or more.");
    }
}
