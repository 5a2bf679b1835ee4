/*
 * Follows a finished level through FinishLevel on one timeline of ten seconds, with waits that add
 * up from the call. The model glides aside in the first 0.5 s, the confetti lives for 1.5 s, and
 * the spin held in packRot runs for the whole time.
 */
using System.Numerics;
using BoxedBuilds.Runtime;

namespace BoxedBuilds.Game.Tests;

public sealed class FinishLevelTests : PuzzleFixture
{
    [Fact]
    public void A_finished_level_sounds_the_win_shows_Continue_moves_aside_under_confetti_and_spins_450_degrees_in_10_s()
    {
        var game = Stage.Game;
        var model = Scene.CreateObject("finished model");
        var start = new Vector3(1.2f, 0.7f, 1.0f);
        model.Transform.Position = start;
        game.level = model;
        // The place the model must glide to, given relative to the tray centre.
        var aside = PuzzleStage.TrayCenter + new Vector3(0.3f, 0.3f, 0f);

        game.FinishLevel();
        Assert.True(Stage.Source(SoundNames.Win).IsPlaying);
        Assert.True(Stage.Control(Stage.ConstructionCanvas, ChildNames.Continue).ActiveSelf);
        var burst = Scene.FindComponent<ParticleBurst>()!.SceneObject;
        AssertNear(start + new Vector3(0f, 0.5f, 0f), burst.Transform.Position);
        Assert.Equal(Quaternion.Identity, burst.Transform.Rotation);
        Assert.NotNull(game.packRot);

        Seconds(0.25f);
        // Half of the 0.5 s glide has passed and the model is exactly half-way, so the movement is
        // linear.
        AssertNear(Vector3.Lerp(start, aside, 0.5f), model.Transform.Position);
        Seconds(0.25f);
        AssertNear(aside, model.Transform.Position);

        // With the 0.5 s already passed, this stops one frame of 1/120 s short of 1.5 s, which
        // pins the burst's removal to the next frame.
        Seconds(1f - 1f / 120f);
        Assert.False(burst.IsDestroyed);
        Frame();
        Assert.True(burst.IsDestroyed);
        Seconds(0.5f);
        // 2 s in: one quarter turn about the model's own y axis.
        Assert.True(AngleBetween(Euler.ToQuaternion(new Vector3(0f, 90f, 0f)), model.Transform.Rotation) < 0.1f);
        Seconds(3f);
        // The spin is steady at 450 / 10 = 45 degrees a second, so 5 s give 225.
        Assert.True(AngleBetween(Euler.ToQuaternion(new Vector3(0f, 225f, 0f)), model.Transform.Rotation) < 0.1f);
        Assert.True(game.packRot!.IsActive);
        Seconds(5f);
        // As rotations, 450 and 90 degrees are equal, so this line alone could not tell a full
        // extra turn; the 225 degrees seen at half time do.
        Assert.True(AngleBetween(Euler.ToQuaternion(new Vector3(0f, 450f, 0f)), model.Transform.Rotation) < 0.1f);
        Assert.True(game.packRot.IsComplete);
        AssertNoErrors();
    }
}
