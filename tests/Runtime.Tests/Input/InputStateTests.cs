/*
 * Checks how queued input turns into per-frame state. Queue calls take effect when Frame() runs; a
 * press or key-down then shows for one frame, while PointerHeld lasts until a release is
 * processed.
 */
using System.Numerics;

namespace BoxedBuilds.Runtime.Tests;

public class InputStateTests : SceneFixture
{
    [Fact]
    public void A_press_begins_is_held_and_is_released_across_frames()
    {
        var input = Scene.Input;
        input.QueuePress(new Vector2(10, 20));
        Frame();
        Assert.True(input.PressBegan);
        Assert.True(input.PointerHeld);
        Assert.Equal(new Vector2(10, 20), input.PointerPosition);
        Frame();
        Assert.False(input.PressBegan);
        Assert.True(input.PointerHeld);
        input.QueueRelease(new Vector2(12, 22));
        Frame();
        Assert.True(input.Released);
        Assert.False(input.PointerHeld);
    }

    [Fact]
    public void A_tap_within_one_frame_both_begins_and_ends()
    {
        // Both events wait for the same frame, so the release must not swallow the press.
        Scene.Input.QueuePress(new Vector2(5, 5));
        Scene.Input.QueueRelease(new Vector2(5, 5));
        Frame();
        Assert.True(Scene.Input.PressBegan);
        Assert.True(Scene.Input.Released);
        Assert.False(Scene.Input.PointerHeld);
    }

    [Fact]
    public void Keys_go_down_for_one_frame_and_a_press_taken_by_ui_is_hidden_from_the_scene()
    {
        Scene.Input.QueueKey(Key.Space);
        Scene.Input.QueuePress(Vector2.Zero);
        Frame();
        Assert.True(Scene.Input.KeyWentDown(Key.Space));
        // Set after the frame has run, yet PressBegan changes at once: the flag masks it on
        // reading, and RawPressBegan ignores the flag.
        Scene.Input.PressTakenByUi = true;
        Assert.True(Scene.Input.RawPressBegan);
        Assert.False(Scene.Input.PressBegan);
        Frame();
        Assert.False(Scene.Input.KeyWentDown(Key.Space));
        // A frame without a new press does not clear the flag.
        Assert.True(Scene.Input.PressTakenByUi);
    }
}
