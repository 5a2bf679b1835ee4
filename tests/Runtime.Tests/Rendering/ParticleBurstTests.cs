/*
 * Checks that a ParticleBurst repeats for a given seed, that its flakes obey spread, gravity,
 * lifetime and pause, and that their state does not depend on how often it is read. A burst emits
 * in the first frame after it is added, so the tests change its settings before running a frame.
 * Where two runs are compared, each has a Scene of its own.
 */
using System.Numerics;
using BoxedBuilds.Runtime;

namespace BoxedBuilds.Runtime.Tests;

public class ParticleBurstTests : SceneFixture
{
    private ParticleBurst Burst(int seed, Vector3 at, float lifetime = 1f)
    {
        var obj = Scene.CreateObject("confetti", at, Quaternion.Identity);
        var burst = obj.AddComponent<ParticleBurst>();
        burst.Seed = seed;
        burst.Lifetime = lifetime;
        return burst;
    }

    /// <summary>
    /// Runs one burst for 60 frames in a scene of its own, so two calls share no random sequence or
    /// clock. The array is a copy that can be compared after the scene is gone.
    /// </summary>
    private static Particle[] Run(int seed)
    {
        var scene = new Scene();
        var obj = scene.CreateObject("confetti", new Vector3(0f, 1f, 0f), Quaternion.Identity);
        var burst = obj.AddComponent<ParticleBurst>();
        burst.Seed = seed;
        new HeadlessDriver(scene).Frames(60);
        return burst.Particles.ToArray();
    }

    [Fact]
    public void The_same_seed_gives_the_same_flakes_and_another_seed_other_flakes()
    {
        var a = Run(7);
        var b = Run(7);
        var c = Run(8);
        // Count is not set here, so 80 is the default, and no flake has died within the 60 frames.
        Assert.Equal(80, a.Length);
        Assert.Equal(a, b);
        Assert.NotEqual(a.Select(p => p.Position), c.Select(p => p.Position));
    }

    [Fact]
    public void Bursts_without_a_seed_take_the_scene_sequence_so_a_run_repeats()
    {
        static Vector3[] Second()
        {
            var scene = new Scene();
            scene.CreateObject("first").AddComponent<ParticleBurst>();
            // Both bursts draw from the scene's generator, so what the second one gets depends on
            // the first. It repeats because a new Scene starts from the same seed.
            var second = scene.CreateObject("second").AddComponent<ParticleBurst>();
            new HeadlessDriver(scene).Frames(30);
            return second.Particles.ToArray().Select(p => p.Position).ToArray();
        }
        Assert.Equal(Second(), Second());
    }

    [Fact]
    public void Flakes_leave_in_the_cone_fall_and_all_die_after_the_lifetime()
    {
        var burst = Burst(3, new Vector3(2f, 1f, 0f), lifetime: 1.5f);
        burst.Spread = 30f;
        Assert.True(burst.IsAlive);
        Frame();
        // Emitted this frame, from the object, not moved yet.
        Assert.All(burst.Particles.ToArray(), p => Assert.Equal(new Vector3(2f, 1f, 0f), p.Position));
        Assert.All(burst.Particles.ToArray(), p =>
        {
            // The dot product with the up axis is the cosine of the angle to it, here turned into
            // degrees. The extra 0.01 covers float rounding at the rim of the cone.
            float angle = MathF.Acos(Vector3.Dot(Vector3.Normalize(p.Velocity), Vector3.UnitY)) * 180f / MathF.PI;
            Assert.InRange(angle, 0f, 30.01f);
        });

        // The lifetime is 1.5: at 1.4 the flakes must still live, and 0.2 later, at 1.6, all must
        // be gone.
        Seconds(1.4f);
        Assert.True(burst.IsAlive);
        Assert.All(burst.Particles.ToArray(), p => Assert.True(p.Velocity.Y < 0f, "gravity has turned every flake down by now"));
        Assert.InRange(burst.Particles[0].Age, 1.39f, 1.41f);
        Seconds(0.2f);
        Assert.False(burst.IsAlive);
        Assert.True(burst.Particles.IsEmpty);
        AssertNoErrors();
    }

    [Fact]
    public void Flakes_hold_still_while_the_game_is_paused()
    {
        var burst = Burst(5, Vector3.Zero);
        Seconds(0.2f);
        var before = burst.Particles.ToArray();
        Scene.Time.TimeScale = 0f;
        // Three seconds is longer than the lifetime of 1, so flakes that aged during the pause
        // would be dead by now.
        Seconds(3f);
        Assert.Equal(before, burst.Particles.ToArray());
        Assert.True(burst.IsAlive);
    }

    [Fact]
    public void Bad_settings_are_reported_and_nothing_is_emitted()
    {
        var burst = Burst(1, Vector3.Zero);
        burst.Count = -3;
        Frame();
        Assert.False(burst.IsAlive);
        Assert.Contains(LogLines.Errors, e => e.Message.Contains("count -3"));
    }

    [Theory]
    [InlineData(3)]
    [InlineData(7)]
    [InlineData(1000)]
    public void Flakes_read_seldom_are_where_flakes_read_every_frame_are(int readEvery)
    {
        // The flakes move only when read; whenever that is, they must be exactly where step-by-step moves put them.
        static (Scene Scene, ParticleBurst Burst) Make()
        {
            var scene = new Scene();
            var burst = scene.CreateObject("confetti", new Vector3(0f, 1f, 0f), Quaternion.Identity).AddComponent<ParticleBurst>();
            burst.Seed = 11;
            burst.Lifetime = 3f;
            return (scene, burst);
        }
        var (reference, everyFrame) = Make();
        var (scene, seldom) = Make();
        for (int frame = 0; frame < 200; frame++)
        {
            // Frames of two lengths and a change of drag on the way: each must be applied as it came.
            float dt = frame % 50 < 40 ? 1f / 120f : 1f / 45f;
            // With readEvery 1000 the flakes are read at frames 0 and 199 only, so the late read
            // has to apply the old drag up to here and the new one afterwards.
            if (frame == 90) everyFrame.Drag = seldom.Drag = 3f;
            if (frame == 150) everyFrame.Gravity = seldom.Gravity = -2f;
            reference.Step(dt);
            scene.Step(dt);
            // This read belongs outside the condition below: reading in every frame is what makes
            // this burst the step-by-step reference.
            var expected = everyFrame.Particles.ToArray();
            if (frame % readEvery == 0 || frame == 199) Assert.Equal(expected, seldom.Particles.ToArray());
            Assert.Equal(everyFrame.Age, seldom.Age);
        }
        // 160 frames of 1/120 and 40 of 1/45 make about 2.22 seconds, less than the lifetime of 3.
        // The further second below goes past it.
        Assert.True(seldom.IsAlive);
        Assert.Equal(80, seldom.Particles.Length);
        reference.Step(1f);
        scene.Step(1f);
        Assert.False(seldom.IsAlive);
        Assert.True(seldom.Particles.IsEmpty);
    }
}
