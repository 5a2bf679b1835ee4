using System.Numerics;
using BoxedBuilds.Runtime;

namespace BoxedBuilds.Game;

/// <summary>A box: its levels, its display model and its poses; on the work-area box also the operations its animations call.</summary>
/// <remarks>
/// The same component describes the box definitions of the shelf (authored values), the shelf boxes (filled from the
/// definitions) and the work-area box (filled from the tapped shelf box). <see cref="Cut"/>, <see cref="Pour"/>,
/// <see cref="Test"/>, <see cref="FinishCutting"/> and <see cref="TestPour"/> are called by the box's animation clips.
/// </remarks>
public sealed class BoxManager : Behaviour
{
    private static readonly Vector3 s_returnRotation = new(0f, -130f, 0f);

    /// <summary>Templates of the box's ordinary levels, in play order; one pack each.</summary>
    public SceneObject[] levelList = [];

    /// <summary>Template of the golden level.</summary>
    public SceneObject? goldPack;

    /// <summary>On the work-area box: how many ordinary levels of this box are placed; from there on the golden level.</summary>
    public int currentLevel;

    /// <summary>Template of the display model: one child per ordinary level, then one for the golden level.</summary>
    public SceneObject? target;

    private Animator? animator;

    /// <summary>The resting position: where the box was when it came alive.</summary>
    public Vector3 oldPos;

    /// <summary>Carried from the box definitions to the shelf boxes.</summary>
    public bool isFinished;

    /// <summary>Set on the work-area box once its golden level is placed.</summary>
    public bool openedGoldPack;

    /// <summary>World position at which the display model is created.</summary>
    public Vector3 boxSpawnPos;

    /// <summary>Rotation (Euler degrees) of the display model when created.</summary>
    public Vector3 boxRot;

    /// <summary>Rotation (Euler degrees) of the display model on the shelf.</summary>
    public Vector3 rotOnShelf;

    /// <summary>Carried along with the box's data.</summary>
    public Vector3 posOnShelf;

#pragma warning disable CS0169, IDE0051 // Part of the box's data as authored; no operation uses it.
    private Material? def;
#pragma warning restore CS0169, IDE0051

    /// <summary>Finds the box's animation controller and records its resting position, once before its first frame.</summary>
    /// <remarks>
    /// A work-area box that starts switched off runs this in the frame after the approach switches it on; the slide
    /// made in that same frame has not moved it yet, since a tween's clock starts when it is made.
    /// </remarks>
    protected override void OnStart()
    {
        animator = GetComponent<Animator>();
        oldPos = Transform.Position;
    }

    /// <summary>The cutting sound.</summary>
    public void Cut() => Registered.Sounds.Play(TypeSFX.SFX, SoundNames.Cutting);

    /// <summary>Ends the cutting and starts the opening.</summary>
    public void FinishCutting()
    {
        var a = Animator;
        a.SetBool(AnimatorNames.Cutting, false);
        a.SetBool(AnimatorNames.Finished, true);
    }

    /// <summary>The contents come out: the box stops being solid, shakes, and the game manager lets the packs out.</summary>
    public void Pour()
    {
        Authored.Component<BoxCollider>(SceneObject).IsTrigger = true;
        Registered.Sounds.Play(TypeSFX.SFX, SoundNames.Shake);
        Registered.Game.StartSpawnPack();
    }

    /// <summary>The end of the opening: the box is reset to closed and hidden at its resting position, keeping its rotation.</summary>
    public void Test()
    {
        Authored.Component<BoxCollider>(SceneObject).IsTrigger = false;
        Transform.Position = oldPos;
        var a = Animator;
        a.Reset();
        a.SetBool(AnimatorNames.Finished, false);
        a.Play(AnimatorNames.DefaultState);
        SceneObject.SetActive(false);
    }

    /// <summary>Freezes the box's animation; nothing undoes it.</summary>
    public void TestPour() => Animator.Speed = 0f;

    /// <summary>Puts a shelf box back at its resting position, turned to (0, −130, 0).</summary>
    public void ReturnToOld()
    {
        Transform.Position = oldPos;
        Transform.Rotation = Euler.ToQuaternion(s_returnRotation);
    }

    private Animator Animator =>
        animator ?? throw new InvalidOperationException($"BoxManager on '{SceneObject.Name}': the box has no Animator.");
}
