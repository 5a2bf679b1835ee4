/*
 * Checks which scene objects receive press and drag calls from the pointer. The constructor builds
 * a camera and three boxes whose probes write "label:event" into one shared journal. A test queues
 * input at points computed by ScreenPoint, runs frames, and compares the filtered journal with the
 * exact calls expected. Since the lists are exact, a call to a wrong object fails a test just as a
 * missing call does.
 */
using System.Numerics;

namespace BoxedBuilds.Runtime.Tests;

public class PointerRoutingTests : SceneFixture
{
    private readonly List<string> _journal = new();
    private readonly Camera _camera;
    private readonly SceneObject _left;
    private readonly SceneObject _right;

    public PointerRoutingTests()
    {
        var cam = Obj("camera");
        // Seen from z = -2, the right box lies 0.3 sideways over a depth of 2, or 0.15 per unit.
        // At z = 1 that ray is at x = 0.45, the centre of the box placed there, so moving the
        // camera or either box breaks the alignment.
        cam.Transform.Position = new Vector3(0f, 0.2f, -2f);
        _camera = cam.AddComponent<Camera>();
        _left = Target("left", new Vector3(-0.3f, 0.2f, 0f));
        _right = Target("right", new Vector3(0.3f, 0.2f, 0f));
        // Hidden behind the right box along the touch ray: the first collider hit wins.
        Target("behind", new Vector3(0.45f, 0.2f, 1f));
        // One frame runs with the new objects, then whatever the probes wrote is dropped, so a
        // test starts with an empty journal.
        Frame();
        _journal.Clear();
    }

    private SceneObject Target(string name, Vector3 position)
    {
        var obj = Obj(name);
        obj.Transform.Position = position;
        obj.AddComponent<BoxCollider>().Size = new Vector3(0.2f, 0.2f, 0.2f);
        obj.AddComponent<Probe>().Journal = _journal;
        obj.GetComponent<Probe>()!.Label = name;
        return obj;
    }

    private Vector2 ScreenPoint(SceneObject obj)
    {
        // Uses the input's own viewport size, so the point is in the same coordinates as the
        // queued pointer positions.
        var p = _camera.WorldToScreenPoint(obj.Transform.Position, Scene.Input.ViewportSize);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>
    /// Filters by ending, so other probe entries are ignored while an unexpected label still shows
    /// up.
    /// </summary>
    private List<string> PointerEvents() => _journal.Where(e => e.EndsWith(":press") || e.EndsWith(":drag")).ToList();

    [Fact]
    public void Press_and_drag_reach_the_object_under_the_pointer_until_release()
    {
        // Shares the journal, so a call to this disabled probe would add a "disabled:" entry and
        // fail the exact comparisons below.
        var silent = _right.AddComponent<Probe>();
        silent.Label = "disabled";
        silent.Journal = _journal;
        silent.Enabled = false;

        Scene.Input.QueuePress(ScreenPoint(_right));
        Frame();
        Assert.Equal(["right:press"], PointerEvents());

        // The pointer is now over the left box, but the drags still go to the right one, which
        // took the press. They come once per held frame, even when the pointer rests.
        Scene.Input.QueuePointerMove(ScreenPoint(_left));
        Frames(3);
        Assert.Equal(["right:press", "right:drag", "right:drag", "right:drag"], PointerEvents());

        Scene.Input.QueueRelease(ScreenPoint(_left));
        Frames(2);
        // Still the one press and three drags: the frame that handles the release adds no drag.
        Assert.Equal(4, PointerEvents().Count);
        Assert.Null(Scene.GetSystem<PointerRouter>().PressedObject);
        AssertNoErrors();
    }

    [Fact]
    public void A_paused_game_gets_no_press_and_a_held_drag_stands_still_until_the_pause_ends()
    {
        Scene.Input.QueuePress(ScreenPoint(_right));
        Frames(2);
        Assert.Equal(["right:press", "right:drag"], PointerEvents());

        Scene.Time.Paused = true;
        Frames(3);
        // Both events arrive during the pause. The release still ends the old drag, and the new
        // press is lost rather than delivered late, so the left box gets nothing after the pause.
        Scene.Input.QueueRelease(ScreenPoint(_right));
        Scene.Input.QueuePress(ScreenPoint(_left));
        Frames(3);
        Assert.Equal(["right:press", "right:drag"], PointerEvents());

        Scene.Time.Paused = false;
        Frames(2);
        Assert.Equal(["right:press", "right:drag"], PointerEvents());
        Assert.Null(Scene.GetSystem<PointerRouter>().PressedObject);
        AssertNoErrors();
    }

    [Fact]
    public void Press_over_nothing_reaches_no_object()
    {
        Scene.Input.QueuePress(new Vector2(5f, 5f));
        Frames(3);
        Assert.Empty(PointerEvents());
    }

    [Fact]
    public void Press_taken_by_the_ui_does_not_reach_the_scene()
    {
        // The result is not needed: the call itself brings the system into the scene.
        Scene.GetSystem<UiTakesEveryPress>();

        Scene.Input.QueuePress(ScreenPoint(_left));
        Frames(3);

        Assert.Empty(PointerEvents());
    }

    [Fact]
    public void Drag_stops_when_the_pressed_object_is_destroyed()
    {
        Scene.Input.QueuePress(ScreenPoint(_left));
        Frames(2);
        // No release is queued, so only the destruction can end the drag.
        Scene.Destroy(_left);
        Frames(3);

        Assert.Equal(["left:press", "left:drag"], PointerEvents());
    }

    [Fact]
    public void A_throwing_handler_ends_only_its_own_call()
    {
        // The thrower sits between the target's own probe and a second one, which keeps its
        // default label "probe". Entries from the second show that the calls went on after the
        // exception.
        _left.AddComponent<Thrower>();
        _left.AddComponent<Probe>().Journal = _journal;
        Frame();

        Scene.Input.QueuePress(ScreenPoint(_left));
        Frames(2);

        Assert.Equal(["left:press", "probe:press", "left:drag", "probe:drag"], PointerEvents());
        // One error from the press frame and one from the drag frame.
        Assert.Equal(2, Scene.Log.ErrorCount);
        Assert.Contains(LogLines.Errors, e => e.Message.Contains("Thrower.OnPress on 'left'"));
        Assert.Contains(LogLines.Errors, e => e.Message.Contains("Thrower.OnDrag on 'left'"));
    }

    /// <summary>Stands in for a UI control under the pointer.</summary>
    public sealed class UiTakesEveryPress : SceneSystem
    {
        public override FramePhase Phase => FramePhase.Input;

        public override void Step()
        {
            // Must look at the raw press, since PressBegan turns false once the flag is set.
            if (Scene.Input.RawPressBegan) Scene.Input.PressTakenByUi = true;
        }
    }

    private sealed class Thrower : Behaviour
    {
        protected internal override void OnPress() => throw new InvalidOperationException("press failed");
        protected internal override void OnDrag() => throw new InvalidOperationException("drag failed");
    }
}
