/*
 * Pins down when the scene calls a behaviour's create, enable, start, update and disable hooks,
 * and in what order the steps of a frame run. Most tests attach probes that write "label:hook"
 * lines to one journal, step some frames and compare the whole list, so an extra or missing call
 * fails as surely as a misplaced one. Creation and enabling happen outside the frame steps, while
 * start and update need a frame. The remaining tests cover queries, logged exceptions and
 * unloading, and RecordingSystem adds a system per phase to show where the phases fall around the
 * hooks.
 */
namespace BoxedBuilds.Runtime.Tests;

public class LifecycleTests : SceneFixture
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so the journal starts empty every
    /// time.
    /// </summary>
    private readonly List<string> _journal = new();

    /// <summary>
    /// Outside a load, AddComponent runs create and enable before it returns, so neither reaches
    /// the journal. Inside Scene.Load the hooks wait until the callback has finished, and by then
    /// both fields are set.
    /// </summary>
    private Probe AddProbe(SceneObject obj, string label)
    {
        var p = obj.AddComponent<Probe>();
        p.Journal = _journal;
        p.Label = label;
        return p;
    }

    [Fact]
    public void Create_and_enable_run_at_once_start_before_the_first_update_of_the_next_frame()
    {
        // The journal is set after creation, so collect hooks from then on through a probe made in a load.
        Scene.Load(() => AddProbe(Obj("a"), "a"));
        Assert.Equal(new[] { "a:create", "a:enable" }, _journal);
        Frame();
        Frame();
        Assert.Equal(new[] { "a:create", "a:enable", "a:start", "a:update", "a:update" }, _journal);
    }

    /// <summary>
    /// The spawner adds its probe in the update of frame 1, after that frame's starts have run, so
    /// the probe's start and first update both fall in frame 2.
    /// </summary>
    [Fact]
    public void A_behaviour_added_during_an_update_starts_next_frame()
    {
        var host = Obj("host");
        var spawner = host.AddComponent<Spawner>();
        spawner.Journal = _journal;
        Frame();
        Assert.Equal(new[] { "late:create", "late:enable" }, _journal);
        Frame();
        Assert.Equal(new[] { "late:create", "late:enable", "late:start", "late:update" }, _journal);
    }

    /// <summary>
    /// Early is created second but runs first because of its order of -100; the two probes tie and
    /// keep their creation order. Create and enable run as a pair for one behaviour before the next
    /// gets its turn, whereas all three starts come before the first update.
    /// </summary>
    [Fact]
    public void Load_runs_creation_hooks_in_execution_order_then_creation_order()
    {
        Scene.SetExecutionOrder(typeof(Early), -100);
        Scene.Load(() =>
        {
            AddProbe(Obj("first"), "probe1");
            Obj("early").AddComponent<Early>().Journal = _journal;
            AddProbe(Obj("second"), "probe2");
        });
        Assert.Equal(new[] { "early:create", "early:enable", "probe1:create", "probe1:enable", "probe2:create", "probe2:enable" }, _journal);
        _journal.Clear();
        Frame();
        Assert.Equal(new[] { "early:start", "probe1:start", "probe2:start", "early:update", "probe1:update", "probe2:update" }, _journal);
    }

    [Fact]
    public void An_object_created_inactive_is_created_when_first_activated()
    {
        SceneObject obj = null!;
        Scene.Load(() =>
        {
            obj = Obj("hidden");
            // The object is switched off before the load ends, so even the create hook is held
            // back. SetActive(true) then runs create and enable at once, without waiting for a
            // frame.
            obj.SetActive(false);
            AddProbe(obj, "p");
        });
        Frames(2);
        Assert.Empty(_journal);
        obj.SetActive(true);
        Assert.Equal(new[] { "p:create", "p:enable" }, _journal);
        Frame();
        Assert.Equal(new[] { "p:create", "p:enable", "p:start", "p:update" }, _journal);
    }

    /// <summary>
    /// The frame spent inactive adds no update line, and the absence of a second c:start shows that
    /// start runs once per behaviour, not once per enabling.
    /// </summary>
    [Fact]
    public void Deactivating_an_ancestor_disables_and_reactivating_enables_without_a_second_start()
    {
        var root = Obj("root");
        var child = Obj("child", root.Transform);
        AddProbe(child, "c");
        Frame();
        _journal.Clear();

        root.SetActive(false);
        Frame();
        root.SetActive(true);
        Frame();
        Assert.Equal(new[] { "c:disable", "c:enable", "c:update" }, _journal);
    }

    [Fact]
    public void A_disabled_behaviour_is_not_updated_and_starts_only_once_enabled()
    {
        Probe p = null!;
        Scene.Load(() =>
        {
            p = AddProbe(Obj("o"), "p");
            // Only the component is off here, not its object, so create still runs at the end of
            // the load while enable and start wait. An inactive object would hold back create as
            // well.
            p.Enabled = false;
        });
        Frames(2);
        Assert.Equal(new[] { "p:create" }, _journal);
        p.Enabled = true;
        Frame();
        Assert.Equal(new[] { "p:create", "p:enable", "p:start", "p:update" }, _journal);
        p.Enabled = false;
        Frame();
        Assert.Equal("p:disable", _journal[^1]);
    }

    [Fact]
    public void A_template_gets_no_lifecycle_and_is_never_found()
    {
        // Setting or searching for an undefined tag throws, so the tag is defined first; a null
        // result below then means that nothing matched.
        Scene.Tags.Define("Target");
        var template = Scene.CreateTemplate("level");
        template.Tag = "Target";
        AddProbe(template, "t");
        Frames(2);
        Assert.Empty(_journal);
        Assert.False(template.ActiveInHierarchy);
        Assert.Null(Scene.FindWithTag("Target"));
        Assert.Null(Scene.FindComponent<Probe>());
        Assert.DoesNotContain(template, Scene.Roots);
    }

    [Fact]
    public void Queries_find_only_active_live_objects()
    {
        Scene.Tags.Define("Tray");
        // This tray is created and tagged first, so a search that ignored activity could return it
        // instead of the active one.
        var hidden = Obj("hidden tray");
        hidden.Tag = "Tray";
        hidden.SetActive(false);
        var parent = Obj("parent");
        var tray = Obj("tray", parent.Transform);
        tray.Tag = "Tray";
        AddProbe(tray, "p");

        Assert.Same(tray, Scene.FindWithTag("Tray"));
        Assert.Same(tray.GetComponent<Probe>(), Scene.FindComponent<Probe>());
        parent.SetActive(false);
        Assert.Null(Scene.FindWithTag("Tray"));
        Assert.Null(Scene.FindComponent<Probe>());
    }

    /// <summary>
    /// The thrower is created first, so its exception comes before the good probe's update in each
    /// frame. Three errors in three frames also show that throwing does not switch the behaviour
    /// off.
    /// </summary>
    [Fact]
    public void An_exception_in_one_update_is_logged_and_ends_only_that_call()
    {
        Obj("bad").AddComponent<Thrower>();
        AddProbe(Obj("good"), "g");
        Frames(3);
        Assert.Equal(3, Scene.Log.ErrorCount);
        Assert.Contains(LogLines.Errors, e => e.Message.Contains("Thrower.OnUpdate") && e.Message.Contains("boom"));
        Assert.Equal(3, _journal.Count(j => j == "g:update"));
    }

    /// <summary>
    /// The probe on a1 lies deeper than the one on b but in an earlier branch, so a breadth-first
    /// search would return b's. Switching off a hides a1 through its ancestor.
    /// </summary>
    [Fact]
    public void Get_component_in_children_searches_depth_first_and_skips_inactive_by_default()
    {
        var root = Obj("root");
        var a = Obj("a", root.Transform);
        var a1 = Obj("a1", a.Transform);
        var b = Obj("b", root.Transform);
        var pa1 = AddProbe(a1, "a1");
        var pb = AddProbe(b, "b");

        Assert.Same(pa1, root.GetComponentInChildren<Probe>());
        Assert.Equal(new[] { pa1, pb }, root.GetComponentsInChildren<Probe>());
        a.SetActive(false);
        Assert.Same(pb, root.GetComponentInChildren<Probe>());
        Assert.Same(pa1, root.GetComponentInChildren<Probe>(includeInactive: true));
    }

    [Fact]
    public void Unloading_keeps_objects_marked_to_survive()
    {
        var keep = Obj("keep");
        var child = Obj("child", keep.Transform);
        var drop = Obj("drop");
        // The mark is set on the child, yet it is the root that must survive: a child cannot
        // outlast the parent that holds it.
        Scene.MarkSurvivesSceneLoads(child);
        Scene.UnloadScene();
        Frame();
        Assert.True(keep.SurvivesSceneLoads);
        Assert.False(keep.IsDestroyed);
        Assert.True(drop.IsDestroyed);
        Assert.Equal(new[] { keep }, Scene.Roots);
    }

    /// <summary>
    /// Capitalised entries come from the systems and lower-case ones from the behaviour's hooks.
    /// Within the start and update phases the hook runs before the system of that phase.
    /// </summary>
    [Fact]
    public void One_frame_runs_its_steps_in_the_documented_order()
    {
        var order = new List<string>();
        RecordingSystem.Journal = order;
        foreach (var phase in Enum.GetValues<FramePhase>()) RecordingSystem.Add(Scene, phase);
        Scene.Load(() => Obj("o").AddComponent<Recorder>().Journal = order);
        Frame();
        Assert.Equal(new[]
        {
            "Input", "start", "Start", "Physics", "Pointer", "update", "Update", "Sequences",
            "Tweens", "Animation", "Camera", "Late", "Destroy",
        }, order);
    }

    private sealed class Spawner : Behaviour
    {
        public List<string>? Journal;
        private bool _done;

        protected internal override void OnUpdate()
        {
            // Without this guard each further update would add another probe and two more journal
            // lines.
            if (_done) return;
            _done = true;
            var p = SceneObject.AddComponent<Probe>();
            p.Label = "late";
            p.Journal = Journal;
            // The creation hooks ran before the journal was set; record them as seen.
            Journal!.Add("late:create");
            Journal.Add("late:enable");
        }
    }

    private sealed class Early : Probe
    {
        public Early() => Label = "early";
    }

    private sealed class Thrower : Behaviour
    {
        protected internal override void OnUpdate() => throw new InvalidOperationException("boom");
    }

    private sealed class Recorder : Behaviour
    {
        public List<string>? Journal;
        protected internal override void OnStart() => Journal!.Add("start");
        protected internal override void OnUpdate() => Journal!.Add("update");
    }
}

/// <summary>A system that writes its phase's name each time it runs; one type per phase via the generic argument.</summary>
internal abstract class RecordingSystem : SceneSystem
{
    /// <summary>
    /// The nested types share this list, and Step dereferences it, so it must be set before a frame
    /// runs.
    /// </summary>
    public static List<string>? Journal;

    public override void Step() => Journal!.Add(Phase.ToString());

    public static void Add(Scene scene, FramePhase phase)
    {
        // The returned system is not needed; asking for it is what puts it into the scene. A phase
        // without a case adds nothing, so a new phase needs a nested type, a case here and an
        // entry in the expected order.
        switch (phase)
        {
            case FramePhase.Input: scene.GetSystem<R0>(); break;
            case FramePhase.Start: scene.GetSystem<R1>(); break;
            case FramePhase.Physics: scene.GetSystem<R2>(); break;
            case FramePhase.Pointer: scene.GetSystem<R3>(); break;
            case FramePhase.Update: scene.GetSystem<R4>(); break;
            case FramePhase.Sequences: scene.GetSystem<R5>(); break;
            case FramePhase.Tweens: scene.GetSystem<R6>(); break;
            case FramePhase.Animation: scene.GetSystem<R7>(); break;
            case FramePhase.Camera: scene.GetSystem<R8>(); break;
            case FramePhase.Late: scene.GetSystem<R9>(); break;
            case FramePhase.Destroy: scene.GetSystem<R10>(); break;
        }
    }

    /// <summary>
    /// GetSystem picks a system by its type, so each phase needs a type of its own, differing only
    /// in the phase it reports.
    /// </summary>
    private sealed class R0 : RecordingSystem { public override FramePhase Phase => FramePhase.Input; }
    private sealed class R1 : RecordingSystem { public override FramePhase Phase => FramePhase.Start; }
    private sealed class R2 : RecordingSystem { public override FramePhase Phase => FramePhase.Physics; }
    private sealed class R3 : RecordingSystem { public override FramePhase Phase => FramePhase.Pointer; }
    private sealed class R4 : RecordingSystem { public override FramePhase Phase => FramePhase.Update; }
    private sealed class R5 : RecordingSystem { public override FramePhase Phase => FramePhase.Sequences; }
    private sealed class R6 : RecordingSystem { public override FramePhase Phase => FramePhase.Tweens; }
    private sealed class R7 : RecordingSystem { public override FramePhase Phase => FramePhase.Animation; }
    private sealed class R8 : RecordingSystem { public override FramePhase Phase => FramePhase.Camera; }
    private sealed class R9 : RecordingSystem { public override FramePhase Phase => FramePhase.Late; }
    private sealed class R10 : RecordingSystem { public override FramePhase Phase => FramePhase.Destroy; }
}
