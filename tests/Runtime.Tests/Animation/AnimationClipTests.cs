/*
 * Checks animation clips and graphs as authored data, mostly without playing them in a scene.
 * Tracks are sampled directly at chosen times to pin interpolation, jumps and held values. Faulty
 * authoring must throw at the call that makes it, while a transition that could fire every frame
 * is refused only when an Animator is given the graph.
 */
using System.Numerics;
using BoxedBuilds.Runtime;

namespace BoxedBuilds.Runtime.Tests;

public class AnimationClipTests
{
    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(0f, 0f)]
    [InlineData(0.5f, 1f)]
    [InlineData(1f, 2f)]
    [InlineData(1.5f, 4f)]    // the jump: a second key at 1.5 s wins from then on
    [InlineData(1.75f, 6f)]
    [InlineData(3f, 10f)]     // after the last key its value holds
    public void Positions_interpolate_linearly_between_keys(float time, float expectedX)
    {
        // Two keys share 1.5 s to make a jump: x holds 2 up to it, is 4 from 1.5 s on, and at 1.75
        // s is halfway from 4 to 8.
        var clip = new AnimationClip("Slide", 3f).Position("a",
            (0f, Vector3.Zero), (1f, new Vector3(2f, 0f, 0f)), (1.5f, new Vector3(2f, 0f, 0f)), (1.5f, new Vector3(4f, 0f, 0f)), (2f, new Vector3(8f, 0f, 0f)), (2.5f, new Vector3(10f, 0f, 0f)));
        Assert.Equal(expectedX, clip.Tracks[0].SampleVector(time).X, 5);
    }

    [Fact]
    public void Rotations_slerp_and_Euler_keys_mean_the_runtime_convention()
    {
        var clip = new AnimationClip("Turn", 1f).EulerRotation("lid", (0f, Vector3.Zero), (1f, new Vector3(0f, 90f, 0f)));
        var half = clip.Tracks[0].SampleRotation(0.5f);
        var expected = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 4f);
        // A quaternion and its negative are the same rotation, so the sign of the dot product is
        // dropped.
        Assert.True(MathF.Abs(Quaternion.Dot(half, expected)) > 0.99999f, $"{half} is not 45 degrees about Y");
    }

    [Fact]
    public void The_active_flag_holds_each_key_until_the_next()
    {
        var clip = new AnimationClip("Blink", 1f).Active("knife", (0.2f, true), (0.6f, false));
        var track = clip.Tracks[0];
        // Time 0 lies before the first key at 0.2 s and already takes that key's value. A key
        // counts from its exact time, so 0.59 is still true and 0.6 is false.
        Assert.Equal([true, true, true, false, false], new[] { 0f, 0.2f, 0.59f, 0.6f, 1f }.Select(track.SampleActive));
    }

    /// <summary>
    /// Each row pairs a fragment of the expected message with the authoring that must cause it. The
    /// fragment also names the test case, and matching it shows that the intended check fired and
    /// not some other exception.
    /// </summary>
    public static TheoryData<string, Action> BadAuthoring() => new()
    {
        { "outside the clip", () => new AnimationClip("c", 1f).Position("a", (1.5f, Vector3.Zero)) },
        { "time order", () => new AnimationClip("c", 1f).Position("a", (0.5f, Vector3.Zero), (0.2f, Vector3.One)) },
        { "at least one key", () => new AnimationClip("c", 1f).Scale("a") },
        { "already has a Position track", () => new AnimationClip("c", 1f).Position("a", (0f, Vector3.Zero)).Position("a", (1f, Vector3.One)) },
        { "not a child path", () => new AnimationClip("c", 1f).Position("a//b", (0f, Vector3.Zero)) },
        { "not finite", () => new AnimationClip("c", 1f).Position("a", (0f, new Vector3(float.NaN, 0f, 0f))) },
        { "lies outside the clip", () => new AnimationClip("c", 1f).Event(2f, "Pour") },
        { "at least 0.001 s", () => _ = new AnimationClip("c", 0f, loop: true) },
        { "not declared", () => { var g = new AnimatorGraph("g"); var s = g.AddState("s", null); g.AddTransition(s, s).When("Cutting", true); } },
        { "needs a float parameter", () => { var g = new AnimatorGraph("g").AddBool("speed"); g.AddState("s", null, speedParameter: "speed"); } },
        { "already has a state 's'", () => { var g = new AnimatorGraph("g"); g.AddState("s", null); g.AddState("s", null); } },
        { "cannot have an exit time", () => { var g = new AnimatorGraph("g"); g.AddAnyStateTransition(g.AddState("s", null)).AfterExitTime(); } },
    };

    [Theory]
    [MemberData(nameof(BadAuthoring))]
    public void Bad_authoring_is_refused_with_a_clear_message(string expectedText, Action author)
    {
        // ThrowsAny accepts derived exception types, so the rows may fail with different ones.
        var e = Assert.ThrowsAny<Exception>(author);
        Assert.Contains(expectedText, e.Message);
    }

    [Fact]
    public void A_transition_without_condition_or_exit_time_is_refused_when_the_graph_is_first_played()
    {
        var g = new AnimatorGraph("g");
        var s = g.AddState("s", null);
        // This call must not throw, because a condition or exit time can still be chained onto the
        // returned transition. Only assigning the graph shows that none will follow.
        g.AddTransition(s, g.AddState("t", null));
        var scene = new Scene();
        var obj = scene.CreateObject("o");
        var animator = obj.AddComponent<Animator>();
        var e = Assert.Throws<InvalidOperationException>(() => animator.Graph = g);
        Assert.Contains("would fire every frame", e.Message);
        // A refused graph stays unsealed, so its author can still complete it.
        Assert.False(g.IsSealed);
    }
}
