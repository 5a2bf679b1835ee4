using System.Collections;

namespace BoxedBuilds.Runtime;

/// <summary>A running routine started on a behaviour; a handle to stop it or wait for it.</summary>
/// <remarks>
/// A routine may yield <c>null</c> (next frame), a <see cref="Wait"/>, another <see cref="Sequence"/> (resume when it
/// ends) or an <see cref="IEnumerator"/> (run it as a nested step, then carry on).
/// </remarks>
public sealed class Sequence
{
    private readonly List<IEnumerator> _stack = new(2);

    internal Sequence(Behaviour owner, IEnumerator routine, string? name)
    {
        Owner = owner;
        Name = name;
        _stack.Add(routine);
    }

    public Behaviour Owner { get; }

    /// <summary>The method name it was started by, if it was started by name.</summary>
    public string? Name { get; }

    public bool IsRunning { get; private set; } = true;

    internal Wait? CurrentWait { get; private set; }
    internal Sequence? WaitingFor { get; private set; }
    internal long WaitSetFrame { get; private set; }
    internal double ResumeAt { get; private set; }

    public void Stop() => IsRunning = false;

    /// <summary>Runs the routine until its next wait. Returns false once it has ended.</summary>
    internal bool Advance(Time time)
    {
        while (IsRunning && _stack.Count > 0)
        {
            var top = _stack[^1];
            if (!top.MoveNext())
            {
                _stack.RemoveAt(_stack.Count - 1);
                continue;
            }
            if (!IsRunning) break;
            var yielded = top.Current;
            CurrentWait = null;
            WaitingFor = null;
            WaitSetFrame = time.FrameCount;
            switch (yielded)
            {
                case null:
                    return true;
                case Wait w:
                    CurrentWait = w;
                    ResumeAt = w.WaitKind switch
                    {
                        Wait.Kind.GameSeconds => time.Elapsed + w.Duration,
                        Wait.Kind.RealSeconds => time.UnscaledElapsed + w.Duration,
                        _ => 0,
                    };
                    return true;
                case Sequence s:
                    WaitingFor = s;
                    return true;
                case IEnumerator nested:
                    _stack.Add(nested);
                    continue;
                default:
                    throw new InvalidOperationException($"A sequence yielded {yielded.GetType().Name}; yield null, a Wait, a Sequence or an IEnumerator.");
            }
        }
        IsRunning = false;
        return false;
    }

    /// <summary>Whether the current wait is over in this frame.</summary>
    internal bool IsReady(Time time)
    {
        const double Epsilon = 1e-6;
        if (time.FrameCount <= WaitSetFrame) return false;
        // A paused game holds every sequence but those counting real time (advert retries).
        if (time.Paused && CurrentWait is not { WaitKind: Wait.Kind.RealSeconds }) return false;
        if (WaitingFor is not null) return !WaitingFor.IsRunning;
        if (CurrentWait is null) return true;
        return CurrentWait.WaitKind switch
        {
            Wait.Kind.GameSeconds => time.Elapsed + Epsilon >= ResumeAt,
            Wait.Kind.RealSeconds => time.UnscaledElapsed + Epsilon >= ResumeAt,
            Wait.Kind.Until => CurrentWait.Condition!(),
            Wait.Kind.While => !CurrentWait.Condition!(),
            _ => true,
        };
    }
}
