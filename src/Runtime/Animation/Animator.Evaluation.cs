/*
 * Plays an animator's bound graph one frame at a time. Evaluate walks through states until the
 * frame's time is used up: it takes transitions that are ready, plays the current state to the
 * frame's end or to its earliest crossed exit, writes the pose, then fires the events passed. The
 * position lives in _current, _time, _eventCursor and _pass, which Enter resets together. _time is
 * not wrapped for looping clips. Event handlers may disturb the animator, so a false from
 * FireEvents ends the step at once.
 */
namespace BoxedBuilds.Runtime;

public sealed partial class Animator
{
    /// <summary>One animation step of <paramref name="deltaTime"/> scaled seconds (see the class remarks).</summary>
    internal void Evaluate(float deltaTime)
    {
        if (_bound is null || _current is null) return;
        if (_retryMissing) RetryMissingTargets();
        _interrupted = false;

        // An animator created during this frame shows its first pose now and starts moving next frame.
        double remaining = Scene.Time.FrameCount == _boundFrame ? 0.0 : (double)deltaTime * _speed;
        int transitions = 0;
        while (true)
        {
            // Ready transitions use up no time, so one frame can pass through several states;
            // CountTransition stops graphs that would circle here without end.
            var ready = ReadyTransition();
            if (ready is not null)
            {
                if (!CountTransition(ref transitions)) return;
                Enter(ready.To);
                continue;
            }

            var state = _current!;
            double rate = Rate(state);
            double length = state.Length;
            double start = _time;
            double end = start + remaining * rate;

            // The earliest exit time crossed in this stretch ends the state right there.
            AnimatorTransition? exit = null;
            double exitAt = 0.0;
            if (rate > 0.0 && length > 0.0)
            {
                var candidates = state.Transitions;
                for (int i = 0; i < candidates.Count; i++)
                {
                    var t = candidates[i];
                    if (t.ExitTime is not float e) continue;
                    // Exit times are fractions of the state's length: 0.75 of 2 s is crossed at
                    // 1.5 s. One at or before start is left to ReadyTransition, and of two at the
                    // same time the first listed wins.
                    double at = e * length;
                    if (at <= start || at > end || (exit is not null && at >= exitAt)) continue;
                    if (!t.ConditionsHold(_values)) continue;
                    exit = t;
                    exitAt = at;
                }
            }
            if (exit is not null) end = exitAt;

            // The pose is written before events fire, so handlers see the object where this
            // stretch ends. Events beyond an exit are not reached.
            _time = end;
            ApplyPose(state);
            if (!FireEvents(state, start, end)) return;
            if (exit is null) return;

            // State seconds are divided by rate to get back to frame seconds. With rate 2, start
            // 0.8, exit at 1.0 and 0.25 s remaining, 0.1 s is spent and 0.15 s goes to the next
            // state.
            remaining = Math.Max(0.0, remaining - (exitAt - start) / rate);
            if (!CountTransition(ref transitions)) return;
            Enter(exit.To);
        }
    }

    private void Enter(AnimatorState state)
    {
        _current = state;
        _time = 0.0;
        _eventCursor = 0;
        _pass = 0;
    }

    private AnimatorTransition? ReadyTransition()
    {
        var current = _current!;
        var any = _bound!.AnyStateTransitions;
        for (int i = 0; i < any.Count; i++)
        {
            var t = any[i];
            // Any-state transitions come before the state's own. Skipping the current state keeps
            // a condition that stays true from restarting it over and over.
            if (t.To != current && t.ConditionsHold(_values)) return t;
        }
        var own = current.Transitions;
        for (int i = 0; i < own.Count; i++)
        {
            var t = own[i];
            // An exit time already passed stays passed, so conditions that turn true later still
            // let the state leave.
            if (t.ExitTime is float e && _time < e * (double)current.Length) continue;
            if (t.ConditionsHold(_values)) return t;
        }
        return null;
    }

    private bool CountTransition(ref int transitions)
    {
        if (++transitions <= MaxTransitionsPerFrame) return true;
        if (FirstWarning(Warning.TransitionLoop, _current!.Name))
            Scene.Log.Warning($"Animator on '{SceneObject.Name}': graph '{_bound!.Name}' took more than {MaxTransitionsPerFrame} transitions in one frame (around state '{_current.Name}'); the rest of the frame is dropped.");
        return false;
    }

    private double Rate(AnimatorState state)
    {
        double rate = state.Speed;
        if (state.SpeedParameterIndex >= 0) rate *= _values[state.SpeedParameterIndex];
        if (rate >= 0.0) return rate;
        if (FirstWarning(Warning.NegativeRate, state.Name))
            Scene.Log.Warning($"Animator on '{SceneObject.Name}': state '{state.Name}' would play backwards (speed parameter below 0); it holds instead.");
        // At rate 0 the pose is still applied and ready transitions are still taken; only time
        // stands still.
        return 0.0;
    }

    private void ApplyPose(AnimatorState state)
    {
        var clip = state.Clip;
        if (clip is null) return;
        float length = clip.Length;
        // In a 1 s clip, time 2.5 samples 0.5 when looping and the last pose, at 1, when not.
        float t = clip.Loop ? (float)(_time % length) : (float)Math.Min(_time, length);
        var tracks = clip.TrackList;
        var targets = _targets[state.Index];
        for (int i = 0; i < tracks.Count; i++)
        {
            // Targets run parallel to the clip's tracks; a missing or destroyed one skips only its
            // own track.
            var target = targets[i];
            if (target is null || target.SceneObject.IsDestroyed) continue;
            var track = tracks[i];
            // Only real changes are written, so a resting pose does not look like a move to physics.
            switch (track.Property)
            {
                case AnimatedProperty.Position:
                    var p = track.SampleVector(t);
                    if (target.LocalPosition != p) target.LocalPosition = p;
                    break;
                case AnimatedProperty.Rotation:
                    var q = track.SampleRotation(t);
                    if (target.LocalRotation != q) target.LocalRotation = q;
                    break;
                case AnimatedProperty.Scale:
                    var s = track.SampleVector(t);
                    if (target.LocalScale != s) target.LocalScale = s;
                    break;
                case AnimatedProperty.Active:
                    target.SceneObject.SetActive(track.SampleActive(t));
                    break;
            }
        }
    }

    /// <summary>Calls the events between <paramref name="start"/> and <paramref name="end"/>; false once the animator was replayed, reset or switched off by one.</summary>
    private bool FireEvents(AnimatorState state, double start, double end)
    {
        var clip = state.Clip;
        if (clip is null) return true;
        var events = clip.EventList;
        int n = events.Count;
        if (n == 0) return true;
        double length = clip.Length;

        if (!clip.Loop)
        {
            double limit = Math.Min(end, length);
            // The cursor moves on before the handler runs, so a reset made by the handler is not
            // overwritten.
            while (_eventCursor < n && events[_eventCursor].Time <= limit)
                if (!Fire(events[_eventCursor++], clip)) return false;
            return true;
        }

        // A cursor per pass: each event fires once per loop, however many loops one frame covers.
        while (true)
        {
            double passStart = _pass * length;
            while (_eventCursor < n && passStart + events[_eventCursor].Time <= end)
                if (!Fire(events[_eventCursor++], clip)) return false;
            // Reaching the boundary exactly starts the next pass, so an event at time 0 fires
            // right there. For a 1 s clip with an event at 0.25, an end of 2.3 has fired it at
            // 0.25, 1.25 and 2.25.
            if (end < passStart + length) return true;
            _pass++;
            _eventCursor = 0;
        }
    }

    private bool Fire(AnimationEvent e, AnimationClip clip)
    {
        int receivers = _system!.SendEvent(this, e.MethodName);
        if (receivers == 0 && FirstWarning(Warning.NoReceiver, e.MethodName))
            Scene.Log.Warning($"Animator on '{SceneObject.Name}': no component has a public parameterless method '{e.MethodName}' for the event of clip '{clip.Name}'.");
        return !_interrupted && IsActiveAndEnabled;
    }
}
