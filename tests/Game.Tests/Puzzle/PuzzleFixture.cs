using System.Numerics;
using BoxedBuilds.Runtime;

namespace BoxedBuilds.Game.Tests;

/// <summary>A <see cref="PuzzleStage"/> per test and the moves a player makes on it.</summary>
public abstract class PuzzleFixture : GameFixture
{
    protected PuzzleFixture() => Stage = new PuzzleStage(Scene);

    protected PuzzleStage Stage { get; }

    /// <summary>Clones the level (the controller starts in the next frame) and runs that frame: the first batch is out.</summary>
    protected LevelController Begin(SceneObject template)
    {
        var level = Stage.StartLevel(template);
        Frame();
        return level;
    }

    /// <summary>Runs frames until the pour has ended and, in grid mode, the pieces stand in their cells.</summary>
    protected void PourAndGather()
    {
        Assert.True(Driver.Until(() => Stage.Game.finishedPour, 20f), "the pour never ended");
        Seconds(1.1f);
    }

    /// <summary>Lays the poured pieces of a pile side by side across the tray, so a press finds each one alone, and
    /// lets them settle.</summary>
    protected void SpreadOut(LevelController level)
    {
        for (int i = 0; i < level.sorted.Count; i++)
        {
            var piece = level.sorted[i];
            piece.Transform.SetPositionAndRotation(new Vector3(0.15f + 0.1f * (i % 14), 0.7f, 0.3f + 0.15f * (i / 14)), Quaternion.Identity);
            piece.GetComponent<Rigidbody>()!.Velocity = Vector3.Zero;
        }
        Seconds(0.5f);
    }

    /// <summary>Presses where the camera sees <paramref name="world"/> and runs the press frame; the pointer stays held.</summary>
    /// <returns>The object the touch ray hit, whose handlers got the press.</returns>
    protected SceneObject? Press(Vector3 world)
    {
        Scene.Input.QueuePress(Stage.ScreenPoint(world));
        Frame();
        return Scene.FindSystem<PointerRouter>()?.PressedObject;
    }

    /// <summary>Releases the pointer where it is; runs no frame.</summary>
    protected void Release() => Scene.Input.QueueRelease(Scene.Input.PointerPosition);

    /// <summary>A press and release on <paramref name="piece"/>; runs the press frame.</summary>
    /// <returns>The object the touch ray hit: in a grid cell, any piece of the cell.</returns>
    protected SceneObject Tap(SceneObject piece)
    {
        var hit = Press(piece.Transform.Position);
        Release();
        Assert.NotNull(hit);
        return hit;
    }

    /// <summary>A live piece on the tray of the kind block <paramref name="blockIndex"/> wants, not yet taken.</summary>
    protected static SceneObject PieceFor(LevelController level, int blockIndex)
    {
        var b = level.block[blockIndex];
        return level.sorted.First(p => !p.IsDestroyed && p.GetComponent<BoxCollider>() is not null
            && ReferenceEquals(p.GetComponent<Renderer>()!.Material, b.mat) && ReferenceEquals(p.GetComponent<MeshFilter>()!.Mesh, b.mesh));
    }

    /// <summary>A live piece of another kind than block <paramref name="blockIndex"/> wants.</summary>
    protected static SceneObject WrongPieceFor(LevelController level, int blockIndex)
    {
        var b = level.block[blockIndex];
        return level.sorted.First(p => !p.IsDestroyed && !ReferenceEquals(p.GetComponent<Renderer>()!.Material, b.mat));
    }

    protected static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, was {actual}");

    protected static float AngleBetween(Quaternion a, Quaternion b) =>
        2f * MathF.Acos(Math.Clamp(MathF.Abs(Quaternion.Dot(a, b)), 0f, 1f)) * 180f / MathF.PI;
}
