using System.Collections;
using System.Numerics;
using BoxedBuilds.Runtime;

namespace BoxedBuilds.Game;

/// <summary>The game flow: from the tap on a shelf box to the finished display model on the shelf.</summary>
/// <remarks>
/// There is no phase variable: where a level stands is carried by the active views, the shown controls,
/// <see cref="canClick"/>, <see cref="finishedPour"/> and the work-area box's <c>currentLevel</c>. Views are ranked
/// (highest first) <see cref="shelf1View"/>, <see cref="zoomView"/>, <see cref="boxView"/>, <see cref="cutView"/>,
/// <see cref="constructionView"/>; switching one off hands the camera to the next active one, blended over the rig's
/// default blend time. The on-screen controls call the public operations without arguments.
/// </remarks>
public sealed partial class GameManager : Behaviour
{
    private static readonly Vector3 s_shelfBoxHop = new(0f, 0.1f, 0.15f);
    private static readonly Vector3 s_openedBoxRotation = new(0f, -180f, 0f);

    /// <summary>The one game-flow controller: the one created last.</summary>
    public static GameManager? instance;

    /// <summary>Construction editing aid, read by the construction controller.</summary>
    public bool editMode;

    /// <summary>Read by the construction controller.</summary>
    public bool testMode;

    /// <summary>No adverts: the golden pack is granted at once and no interstitials are checked.</summary>
    public bool noAds;

    /// <summary>View of the shelf.</summary>
    public SceneObject? shelf1View;

    /// <summary>View that follows the tapped shelf box.</summary>
    public SceneObject? zoomView;

    /// <summary>View of the work area.</summary>
    public SceneObject? boxView;

    /// <summary>View of the cutting.</summary>
    public SceneObject? cutView;

    /// <summary>View that follows the pack on the tray.</summary>
    public SceneObject? constructionView;

    /// <summary>Construction controls: "Open", "Continue", "Preview" (with "Find").</summary>
    public SceneObject? constructionCanvas;

    /// <summary>Box controls: "Open", "Build", "Continue", "Gold".</summary>
    public SceneObject? boxCanvas;

    /// <summary>Holds the golden-pack panel (child 0), whose child 2 is the skip control.</summary>
    public SceneObject? goldPackCanvas;

    /// <summary>Not used by the flow.</summary>
    public Transform? targetPos;

    /// <summary>Not used by the flow.</summary>
    public Transform? packPos;

    /// <summary>Not used by the flow.</summary>
    public Transform? spawnPos;

    /// <summary>The work-area box: a <see cref="BoxManager"/>, an animator, a box collider, children "box" and "knife".</summary>
    public SceneObject? box;

    /// <summary>Template of a pack.</summary>
    public SceneObject? pack;

    /// <summary>The tray; its position anchors the pack, the level model and the finished level.</summary>
    public SceneObject? tray;

    /// <summary>Look of the picture while on the shelf.</summary>
    public PostProcessProfile? inhouse;

    /// <summary>Look of the picture while a box is worked.</summary>
    public PostProcessProfile? window;

    /// <summary>Template of the confetti burst of a finished level.</summary>
    public SceneObject? confettiExp;

    /// <summary>Material of the golden pack.</summary>
    public Material? matGoldlPack;

    /// <summary>Cleared when the cutting ends; nothing reads it.</summary>
    public bool canCut;

    /// <summary>Arms the tap handler.</summary>
    public bool canClick = true;

    /// <summary>The shelf box being worked.</summary>
    public SceneObject? gobj;

    /// <summary>Not used by the flow.</summary>
    public Transform? test;

    /// <summary>The ordinary packs of the current box, in spawn order.</summary>
    public SceneObject?[] packList = [];

    /// <summary>How many packs are stored in <see cref="packList"/> for the current box.</summary>
    public int count;

    /// <summary>The display model of the current box.</summary>
    public SceneObject? target;

    /// <summary>The level model being built.</summary>
    public SceneObject? level;

    /// <summary>The golden pack of the current box.</summary>
    public SceneObject? goldPack;

    /// <summary>Set by the construction controller once all pieces have poured onto the tray.</summary>
    public bool finishedPour;

    /// <summary>Spin of the finished level model.</summary>
    [NotStored] public Tween? packRot;

    /// <summary>Spin of the display model.</summary>
    [NotStored] public Tween? rot;

    static GameManager() => GameSession.RegisterReset(static () => instance = null);

    /// <summary>Registers this controller, hides the canvases for the shelf and asks for 120 frames per second.</summary>
    /// <remarks>The canvases keep the state the scene gave them unless the game starts on the shelf view. Objects on the
    /// default layer never collide with the display model's layer, from the start: the packs fall out of the box onto
    /// the table through the display model that comes out with them, before any piece exists.</remarks>
    protected override void OnCreate()
    {
        instance = this;
        Scene.Physics.IgnoreLayerCollision(GameLayers.Default, GameLayers.DisplayModel);
        if (Authored.Field(shelf1View, this, nameof(shelf1View)).ActiveInHierarchy)
        {
            Authored.Field(constructionCanvas, this, nameof(constructionCanvas)).SetActive(false);
            Authored.Field(boxCanvas, this, nameof(boxCanvas)).SetActive(false);
        }
        Scene.Time.TargetFrameRate = 120;
    }

    /// <summary>Starts the music, puts the golden-pack panel away and listens for rewarded adverts.</summary>
    protected override void OnStart()
    {
        Registered.Sounds.Play(TypeSFX.BGM, SoundNames.Music);
        var canvas = Authored.Field(goldPackCanvas, this, nameof(goldPackCanvas));
        canvas.SetActive(true);
        var panel = Authored.ChildAt(canvas, ChildIndices.GoldPackPanel);
        panel.Transform.TweenScale(Vector3.Zero, 0f);
        Authored.ChildAt(panel, ChildIndices.SkipControl).Transform.TweenScale(Vector3.Zero, 0f);
        SubscribeToRewardClosed();
    }

    /// <summary>The tap handler: a press on the shelf box tagged "Box" starts its approach.</summary>
    /// <remarks>One ray, only in frames in which a press begins that no control took.</remarks>
    protected override void OnUpdate()
    {
        if (!canClick) return;
        var input = Scene.Input;
        if (!input.PressBegan) return;
        var camera = Camera.Main(Scene) ?? throw new InvalidOperationException("The scene has no main camera to cast the touch ray from.");
        if (!camera.CastTouchRay(input.PointerPosition, input.ViewportSize, out var hit)) return;
        var tapped = hit.SceneObject;
        if (!tapped.CompareTag(GameTags.Box)) return;
        gobj = tapped;
        StartSequence(MoveBox(tapped));
    }

    /// <summary>The approach: the camera goes to the shelf box, which hops; the work-area box slides in with its look and "Open" shows.</summary>
    /// <remarks>Taps stay ignored from here until the box is back on the shelf (the shelving sequence arms them again):
    /// only a shelf box that lost its tag "Box" before the camera reached the work area arms them at once, bringing nothing in.</remarks>
    public IEnumerator MoveBox(SceneObject shelfBox)
    {
        ArgumentNullException.ThrowIfNull(shelfBox);
        var zoom = Authored.Field(zoomView, this, nameof(zoomView));
        var zoomCamera = Authored.Component<VirtualCamera>(zoom);

        canClick = false;
        zoomCamera.Follow = shelfBox.Transform;
        Authored.Field(shelf1View, this, nameof(shelf1View)).SetActive(false);
        yield return Wait.Seconds(BlendTime());

        zoomCamera.Follow = null;
        shelfBox.Transform.TweenPosition(shelfBox.Transform.Position + s_shelfBoxHop, 0.5f);
        yield return Wait.Seconds(0.5f);

        zoom.SetActive(false);
        yield return Wait.Seconds(0.5f);

        CameraVolume().Profile = window;
        yield return Wait.Seconds(BlendTime());

        if (!shelfBox.CompareTag(GameTags.Box))
        {
            canClick = true;
            yield break;
        }
        var workArea = Authored.Field(box, this, nameof(box));
        workArea.SetActive(true);
        workArea.Transform.TweenPosition(workArea.Transform.Position + GameWorld.WorkAreaSlide, 0.5f);
        var shelfData = Authored.Component<BoxManager>(shelfBox);
        TakeOverBox(Authored.Component<BoxManager>(workArea), shelfData);
        Authored.BoxBody(workArea).Material = Authored.BoxBody(shelfBox).Material;
        shelfData.ReturnToOld();
        yield return Wait.Seconds(0.1f);

        var controls = Authored.Field(boxCanvas, this, nameof(boxCanvas));
        controls.SetActive(true);
        Authored.Child(controls, ChildNames.Build).SetActive(false);
        Authored.Child(controls, ChildNames.Open).SetActive(true);
        Authored.Child(controls, ChildNames.Continue).SetActive(false);
        Arm(FlowControl.OpenBox);
    }

    /// <summary>"Open" on the box controls: cuts the box open.</summary>
    public void StartOpeningBox()
    {
        if (!TakeArmed(FlowControl.OpenBox, "flow.ignored.openBox")) return;
        StartSequence(OpenBox());
    }

    /// <summary>The cutting: the knife runs along the seam in the cutting view, then the box turns and opens.</summary>
    /// <remarks>Waits for ever, knife shown, if the box's animation never reaches the state "End".</remarks>
    public IEnumerator OpenBox()
    {
        var workArea = Authored.Field(box, this, nameof(box));
        var animator = Authored.Component<Animator>(workArea);
        var knife = Authored.Child(workArea, ChildNames.Knife);
        var view = Authored.Field(boxView, this, nameof(boxView));

        BoxControl(ChildNames.Open).SetActive(false);
        view.SetActive(false);
        yield return Wait.Seconds(BlendTime());

        knife.SetActive(true);
        animator.SetBool(AnimatorNames.Cutting, true);
        animator.SetFloat(AnimatorNames.Speed, 1f);
        yield return Wait.Until(() => animator.CurrentStateName == AnimatorNames.EndState);

        knife.SetActive(false);
        canCut = false;
        view.SetActive(true);
        yield return Wait.Seconds(BlendTime() * 0.5f);

        animator.SetBool(AnimatorNames.Cutting, false);
        workArea.Transform.TweenRotation(s_openedBoxRotation, 0.2f);
        animator.SetBool(AnimatorNames.Finished, true);
        yield return Wait.Seconds(2.7f);
    }

    /// <summary>The work-area box takes over the tapped shelf box's data and starts at its first level.</summary>
    /// <remarks>Whether a golden level was placed is not taken over; it starts cleared for the new box, as the one left
    /// from the last box's golden level would say so of a box whose golden pack has not even been offered.</remarks>
    private static void TakeOverBox(BoxManager workArea, BoxManager shelfBox)
    {
        workArea.currentLevel = 0;
        workArea.openedGoldPack = false;
        workArea.levelList = shelfBox.levelList;
        workArea.target = shelfBox.target;
        workArea.goldPack = shelfBox.goldPack;
        workArea.boxSpawnPos = shelfBox.boxSpawnPos;
        workArea.boxRot = shelfBox.boxRot;
        workArea.rotOnShelf = shelfBox.rotOnShelf;
        workArea.posOnShelf = shelfBox.posOnShelf;
    }

    private SceneObject BoxControl(string name) => Authored.Child(Authored.Field(boxCanvas, this, nameof(boxCanvas)), name);

    private SceneObject ConstructionControl(string name) => Authored.Child(Authored.Field(constructionCanvas, this, nameof(constructionCanvas)), name);

    /// <summary>The picture of the wanted piece under the construction controls, with its "Find" label.</summary>
    private static void ShowPreview(SceneObject constructionControls, bool shown)
    {
        var preview = Authored.Child(constructionControls, ChildNames.Preview);
        Authored.Component<Image>(preview).Enabled = shown;
        Authored.Child(preview, ChildNames.Find).SetActive(shown);
    }

    /// <summary>The camera rig's blend time, read now.</summary>
    private float BlendTime() =>
        (CameraBrain.Main(Scene) ?? throw new InvalidOperationException("The main camera has no CameraBrain to read the blend time from.")).DefaultBlendTime;

    private PostProcessVolume CameraVolume()
    {
        var camera = Camera.Main(Scene) ?? throw new InvalidOperationException("The scene has no main camera.");
        return Authored.Component<PostProcessVolume>(camera.SceneObject);
    }
}
