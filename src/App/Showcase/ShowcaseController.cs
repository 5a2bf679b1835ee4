/*
 * Runs the live part of the showcase: OnUpdate spins the golden brick by frame time, while
 * Celebrate, bound to the UI button by ShowcaseScene, carries out one click. ShowcaseScene.Build
 * assigns the public references after adding the component, and a part whose reference is null is
 * passed over. Clicks selects the glow, brick colour and angle, whereas the new brick's height
 * comes from the tower's child count.
 */
using System.Numerics;
using BoxedBuilds.Runtime;

namespace BoxedBuilds.App.Showcase;

/// <summary>Turns the golden brick and answers the button: each click adds a brick to the tower with confetti and a pop, and recolours the glow.</summary>
public sealed class ShowcaseController : Behaviour
{
    /// <summary>The counter each click adds one to.</summary>
    public const string ClicksCounter = "showcase.clicks";

    /// <summary>
    /// Entry 0 equals the emission the gold material is built with, so the first click (index 1)
    /// visibly changes it; the third click returns to entry 0.
    /// </summary>
    private static readonly Color[] Glows =
    [
        new(0.45f, 0.3f, 0.05f),
        new(0.05f, 0.35f, 0.45f),
        new(0.45f, 0.08f, 0.35f),
    ];

    public Transform? Golden;
    public Material? GoldMaterial;
    public Transform? Tower;
    public Mesh? TowerMesh;
    public Material[] TowerColors = [];
    public Label? ClicksLabel;
    public TextMesh3D? TowerLabel;
    public ParticleBurst? Confetti;
    public AudioSource? ClickSound;

    /// <summary>Degrees per second the golden brick turns.</summary>
    public float TurnSpeed = 40f;

    public int Clicks { get; private set; }

    protected override void OnUpdate()
    {
        Golden?.RotateWorld(Vector3.UnitY, TurnSpeed * Scene.Time.DeltaTime);
    }

    /// <summary>The button's reaction.</summary>
    public void Celebrate()
    {
        Clicks++;
        Scene.Counters.Increment(ClicksCounter);
        if (ClicksLabel is not null) ClicksLabel.Text = Clicks == 1 ? "1 click" : $"{Clicks} clicks";
        if (GoldMaterial is not null) GoldMaterial.Emission = Glows[Clicks % Glows.Length];
        if (Tower is not null && TowerMesh is not null && TowerColors.Length > 0)
        {
            // Must be read before the new brick is parented. With the four starting bricks, level
            // is 4 and the brick stands at 0.2 + 4 * 0.96 = 4.04, the top of the stack.
            int level = Tower.ChildCount;
            var brick = ShowcaseScene.Brick(Scene, $"Tower {level}", TowerMesh, TowerColors[Clicks % TowerColors.Length],
                new Vector3(-0.8f, ShowcaseScene.TrayTop + level * ShowcaseMeshes.BrickHeight, 2f), Clicks * 37f);
            brick.Transform.SetParent(Tower, keepWorldPose: true);
            if (TowerLabel is not null) TowerLabel.Text = $"Tower: {Tower.ChildCount}";
            if (Confetti is not null)
            {
                Confetti.Transform.Position = brick.Transform.Position + new Vector3(0, ShowcaseMeshes.BrickHeight + 0.2f, 0);
                Confetti.Play();
            }
        }
        ClickSound?.Play();
        Scene.Moments.Mark($"click-{Clicks}");
    }
}
