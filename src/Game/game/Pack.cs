using BoxedBuilds.Runtime;

namespace BoxedBuilds.Game;

/// <summary>A plastic pack of pieces; its "Pour" animation tears it open and calls back here for the sounds.</summary>
public sealed class Pack : Behaviour
{
    private Animator? animator;

    /// <summary>The pack's own animation controller, found whenever the pack's object is enabled.</summary>
    public Animator? Animator => animator;

    /// <summary>Finds the pack's animation controller.</summary>
    protected override void OnEnable() => animator = GetComponent<Animator>();

    /// <summary>The plastic tears: plays "Tearing".</summary>
    public void Tear() => Registered.Sounds.Play(TypeSFX.SFX, SoundNames.Tearing);

    /// <summary>The pieces drop: plays "LegoDrop".</summary>
    public void DropLego() => Registered.Sounds.Play(TypeSFX.SFX, SoundNames.LegoDrop);
}
