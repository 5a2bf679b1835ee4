/*
 * Keeps a list of sequences and a list of delayed method calls, and goes through both once per
 * frame in Step, sequences first. A sequence runs up to its first wait as soon as it is started;
 * from then on Step resumes it when that wait is over. Stopping, cancelling and component teardown
 * only set flags, and entries are removed only after each loop in Step, so routines and called
 * methods can start, stop or cancel work while a loop is running.
 */
using System.Collections;
using System.Reflection;

namespace BoxedBuilds.Runtime;

/// <summary>Resumes the scene's sequences and runs its delayed calls, once per frame.</summary>
public sealed class SequenceRunner : SceneSystem
{
    private readonly List<Sequence> _sequences = new();
    private readonly List<DelayedCall> _calls = new();

    private sealed class DelayedCall
    {
        public required Behaviour Owner;
        public required MethodInfo Method;
        public double DueAt;
        public long SetFrame;
        public bool Cancelled;
    }

    public override FramePhase Phase => FramePhase.Sequences;

    /// <summary>Sequences still running, for diagnostics and tests.</summary>
    public int RunningCount
    {
        get
        {
            int n = 0;
            foreach (var s in _sequences) if (s.IsRunning) n++;
            return n;
        }
    }

    internal Sequence Start(Behaviour owner, IEnumerator routine, string? name)
    {
        ArgumentNullException.ThrowIfNull(routine);
        var seq = new Sequence(owner, routine, name);
        // The caller gets a handle that is already stopped, so a sequence yielding it resumes on a
        // later frame instead of waiting forever.
        if (owner.IsDestroyed || !owner.SceneObject.ActiveInHierarchy)
        {
            Scene.Log.Warning($"Sequence {name ?? "(routine)"} not started: '{owner.SceneObject.Name}' is inactive or destroyed.");
            seq.Stop();
            return seq;
        }
        // Listed before its first run so that StopByName and StopAll reach it when called from
        // inside the routine.
        _sequences.Add(seq);
        Run(seq);
        return seq;
    }

    internal void StopByName(Behaviour owner, string name)
    {
        foreach (var s in _sequences)
            if (s.Owner == owner && s.Name == name) s.Stop();
    }

    internal void StopAll(Behaviour owner)
    {
        foreach (var s in _sequences)
            if (s.Owner == owner) s.Stop();
    }

    internal void CallLater(Behaviour owner, MethodInfo method, float delay)
    {
        var time = Scene.Time;
        _calls.Add(new DelayedCall { Owner = owner, Method = method, DueAt = time.Elapsed + delay, SetFrame = time.FrameCount });
    }

    internal bool IsCallPending(Behaviour owner, string name)
    {
        foreach (var c in _calls)
            if (!c.Cancelled && c.Owner == owner && c.Method.Name == name) return true;
        return false;
    }

    internal void CancelCalls(Behaviour owner, string name)
    {
        foreach (var c in _calls)
            if (c.Owner == owner && c.Method.Name == name) c.Cancelled = true;
    }

    public override void Step()
    {
        var time = Scene.Time;
        // Sequences started during the loop land beyond this count; they have already run to their
        // first wait.
        int count = _sequences.Count;
        for (int i = 0; i < count; i++)
        {
            var s = _sequences[i];
            if (!s.IsRunning) continue;
            if (s.Owner.IsDestroyed) { s.Stop(); continue; }
            bool ready;
            // Until and While conditions run here, and one that throws ends only its own sequence.
            try { ready = s.IsReady(time); }
            catch (Exception e)
            {
                Scene.Log.Exception(e, $"wait condition of a sequence on '{s.Owner.SceneObject.Name}'");
                s.Stop();
                continue;
            }
            if (ready) Run(s);
        }
        _sequences.RemoveAll(static s => !s.IsRunning);

        int callCount = _calls.Count;
        for (int i = 0; i < callCount; i++)
        {
            var c = _calls[i];
            if (c.Cancelled) continue;
            if (c.Owner.IsDestroyed) { c.Cancelled = true; continue; }
            // A delay of 0 set in frame 10 runs in frame 11 at the earliest. The tolerance absorbs
            // rounding: a call due at 2.0 runs at 1.9999995.
            if (time.FrameCount <= c.SetFrame || time.Elapsed + 1e-6 < c.DueAt) continue;
            // Marked before the call, so a throwing method is not repeated and a method that
            // schedules itself again leaves only the new entry pending.
            c.Cancelled = true;
            try { HookCache.Call(c.Method, c.Owner); }
            catch (Exception e) { Scene.Log.Exception(e, $"delayed call {c.Method.Name} on '{c.Owner.SceneObject.Name}'"); }
        }
        _calls.RemoveAll(static c => c.Cancelled);
    }

    private void Run(Sequence s)
    {
        try { s.Advance(Scene.Time); }
        catch (Exception e)
        {
            Scene.Log.Exception(e, $"sequence {s.Name ?? "(routine)"} on '{s.Owner.SceneObject.Name}'");
            // Advance leaves IsRunning true when the routine throws, so the sequence must be
            // stopped here.
            s.Stop();
        }
    }

    protected internal override void OnComponentDestroyed(Component component)
    {
        if (component is not Behaviour b) return;
        StopAll(b);
        foreach (var c in _calls) if (c.Owner == b) c.Cancelled = true;
    }
}
