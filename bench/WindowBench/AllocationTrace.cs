using BoxedBuilds.Runtime;

namespace BoxedBuilds.WindowBench;

/// <summary>Tells where in a frame the main thread allocated: the input the window feeds, each phase of the scene's
/// step, and the drawing after it.</summary>
/// <remarks>A marker system at the end of every phase reads the thread's allocated bytes; a frame that allocated
/// anything is printed with the part it allocated in, so a stray allocation can be found without a profiler.</remarks>
internal sealed class AllocationTrace
{
    private static readonly FramePhase[] s_phases = Enum.GetValues<FramePhase>();
    // The running thread's bytes at the start of the frame, at the start of the step, and at the end of each phase.
    private readonly long[] _marks = new long[s_phases.Length + 2];
    private readonly List<string> _found = new();
    private int _frame;

    public AllocationTrace(Scene scene)
    {
        Current = this;
        scene.GetSystem<InputEnd>();
        scene.GetSystem<StartEnd>();
        scene.GetSystem<PhysicsEnd>();
        scene.GetSystem<PointerEnd>();
        scene.GetSystem<UpdateEnd>();
        scene.GetSystem<SequencesEnd>();
        scene.GetSystem<TweensEnd>();
        scene.GetSystem<AnimationEnd>();
        scene.GetSystem<CameraEnd>();
        scene.GetSystem<LateEnd>();
        scene.GetSystem<DestroyEnd>();
    }

    private static AllocationTrace? Current { get; set; }

    /// <summary>Frames that allocated, one line each.</summary>
    public IReadOnlyList<string> Found => _found;

    public void BeginFrame() => _marks[0] = GC.GetAllocatedBytesForCurrentThread();

    /// <summary>Just before the scene steps (after the window fed its input).</summary>
    public void BeforeStep() => _marks[1] = GC.GetAllocatedBytesForCurrentThread();

    public void EndFrame(Scene scene)
    {
        long end = GC.GetAllocatedBytesForCurrentThread();
        _frame++;
        if (end == _marks[0]) return;
        var parts = new List<string>();
        long last = _marks[0];
        for (int i = 1; i < _marks.Length; i++)
        {
            if (_marks[i] < last) _marks[i] = last; // a phase whose marker did not run this frame
            if (_marks[i] > last) parts.Add($"{_marks[i] - last} B in {(i == 1 ? "the window's input" : s_phases[i - 2].ToString())}");
            last = _marks[i];
        }
        if (end > last) parts.Add($"{end - last} B in the drawing and the frame's end");
        _found.Add($"frame {_frame} (game {scene.Time.Elapsed:F2} s, real {scene.Time.UnscaledElapsed:F2} s): {end - _marks[0]} B: {string.Join(", ", parts)}");
        Array.Fill(_marks, 0);
    }

    private void Mark(FramePhase phase) => _marks[(int)phase + 2] = GC.GetAllocatedBytesForCurrentThread();

    private abstract class PhaseEnd : SceneSystem
    {
        public override void Step() => Current?.Mark(Phase);
    }

    private sealed class InputEnd : PhaseEnd { public override FramePhase Phase => FramePhase.Input; }
    private sealed class StartEnd : PhaseEnd { public override FramePhase Phase => FramePhase.Start; }
    private sealed class PhysicsEnd : PhaseEnd { public override FramePhase Phase => FramePhase.Physics; }
    private sealed class PointerEnd : PhaseEnd { public override FramePhase Phase => FramePhase.Pointer; }
    private sealed class UpdateEnd : PhaseEnd { public override FramePhase Phase => FramePhase.Update; }
    private sealed class SequencesEnd : PhaseEnd { public override FramePhase Phase => FramePhase.Sequences; }
    private sealed class TweensEnd : PhaseEnd { public override FramePhase Phase => FramePhase.Tweens; }
    private sealed class AnimationEnd : PhaseEnd { public override FramePhase Phase => FramePhase.Animation; }
    private sealed class CameraEnd : PhaseEnd { public override FramePhase Phase => FramePhase.Camera; }
    private sealed class LateEnd : PhaseEnd { public override FramePhase Phase => FramePhase.Late; }
    private sealed class DestroyEnd : PhaseEnd { public override FramePhase Phase => FramePhase.Destroy; }
}
