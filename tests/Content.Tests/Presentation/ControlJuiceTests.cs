/*
 * Checks how ControlJuice scales the body of a button over time. The constructor builds a canvas
 * with one control and a body below it, and the single test then takes them through appearing,
 * pressing, hiding, showing again and an outside change. The steps build on each other, since each
 * starts from the rest state the one before has reached.
 */
using System.Numerics;
using BoxedBuilds.Runtime;
using BoxedBuilds.Testing;

namespace BoxedBuilds.Content.Tests;

public class ControlJuiceTests : SceneTestBase
{
    private static readonly Vector2 s_middle = new(270f, 480f);

    private readonly SceneObject _control;
    private readonly SceneObject _body;

    public ControlJuiceTests()
    {
        var canvas = Scene.CreateObject("canvas").AddComponent<Canvas>();
        _control = Scene.CreateObject("control", canvas.Transform);
        // The anchors stretch the control over the whole canvas, so a press in the middle lands on
        // it.
        var rect = _control.AddComponent<UiRect>();
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        _control.AddComponent<Image>();
        _control.AddComponent<Button>();
        _body = Scene.CreateObject("body", _control.Transform);
        _control.AddComponent<ControlJuice>().body = _body;
    }

    private Vector3 Body => _body.Transform.LocalScale;

    private void AssertBody(Vector3 expected, float within)
    {
        Assert.True(Vector3.Distance(expected, Body) <= within, $"the body is at {Body}, expected {expected}");
    }

    /// <summary>A control at rest is left alone, so everything that should still move it is tried after it has come to rest.</summary>
    [Fact]
    public void A_control_at_rest_still_squashes_under_a_press_pops_in_when_shown_again_and_keeps_its_body_at_rest()
    {
        Frame();
        Assert.True(Body.X < 0.2f, $"the body starts from nothing, not {Body}");
        Seconds(1f);
        // The comparison is exact, so the body must end on a scale of one and not merely approach
        // it.
        Assert.Equal(Vector3.One, Body);

        Scene.Input.QueuePress(s_middle);
        Seconds(0.5f);
        // A held press leaves the body wider and lower than at rest: 1.06 across and 0.86 high.
        AssertBody(new Vector3(1.06f, 0.86f, 1f), 0.01f);
        Scene.Input.QueueRelease(s_middle);
        Seconds(2f);
        Assert.Equal(Vector3.One, Body);

        // Scaling the control itself to zero is what hides it here; the object stays active.
        _control.Transform.LocalScale = Vector3.Zero;
        Seconds(0.5f);
        _control.Transform.LocalScale = Vector3.One;
        Frames(2);
        Assert.True(Body.X < 0.5f, $"shown again, the body pops in anew, not {Body}");
        Seconds(1f);
        Assert.Equal(Vector3.One, Body);

        // A scale written by other code while the control rests must be undone within one frame.
        _body.Transform.LocalScale = new Vector3(3f, 3f, 1f);
        Frame();
        Assert.Equal(Vector3.One, Body);
    }
}
