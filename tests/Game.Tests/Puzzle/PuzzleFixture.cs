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

    /// <summary>Presses where the camera sees <paramref name="world"/> and runs the press frame; the pointer stays held.</summary>
    protected void Press(Vector3 world)
    {
        Scene.Input.QueuePress(Stage.ScreenPoint(world));
        Frame();
    }

    /// <summary>Releases the pointer where it is; runs no frame.</summary>
    protected void Release() => Scene.Input.QueueRelease(Scene.Input.PointerPosition);

    /// <summary>A press and release on <paramref name="piece"/>; runs the press frame.</summary>
    protected void Tap(SceneObject piece)
    {
        Press(piece.Transform.Position);
        Release();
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
