using System.Collections;
using System.Numerics;
using BoxedBuilds.Runtime;

namespace BoxedBuilds.Game;

// The packs: what comes out of the opened box, and moving and opening one pack at a time on the tray.
public sealed partial class GameManager
{
    private const float PackOffsetRange = 0.15f;
    private static readonly Vector3 s_packOutOfBox = new(0.05f, 0.25f, 0f);
    private static readonly Vector3 s_packOutRotation = new(-10f, 90f, 0f);
    private static readonly Vector3 s_packOnTrayRotation = new(-33f, -90f, 0f);
    private static readonly Vector3 s_packOnTrayScale = new(0.1f);
    private static readonly Vector3 s_levelAboveTray = new(0.45f, 1.0f, 0.15f);
    private static readonly Vector3 s_emptyPackAway = new(31.5f, -10f, -13.77f);

    /// <summary>Starts <see cref="SpawnPack"/>: the same start the box's <c>Pour</c> makes.</summary>
    public void StartSpawnPack() => StartSequence(SpawnPack());

    /// <summary>The contents of the opened box come out: one pack per ordinary level, the golden pack and the display
    /// model, then "Build" shows.</summary>
    /// <remarks>The ordinary packs of one box never share a z offset; the golden pack draws its own without looking.
    /// The packs are dynamic bodies and fall where the box let them out.</remarks>
    public IEnumerator SpawnPack()
    {
        var workArea = Authored.Field(box, this, nameof(box));
        var data = Authored.Component<BoxManager>(workArea);
        var template = Authored.Field(pack, this, nameof(pack));
        var random = Scene.Random;

        packList = new SceneObject?[data.levelList.Length];
        var usedOffsets = new List<float>();
        for (int i = 0; i < data.levelList.Length; i++)
        {
            float offset;
            do offset = random.Range(-PackOffsetRange, PackOffsetRange);
            while (usedOffsets.Contains(offset));
            var newPack = PackOutOfBox(template, workArea, offset);
            packList[count] = newPack;
            count++;
            yield return Wait.Seconds(0.2f);
            usedOffsets.Add(offset);
        }

        goldPack = PackOutOfBox(template, workArea, random.Range(-PackOffsetRange, PackOffsetRange));
        var gold = Authored.Field(matGoldlPack, this, nameof(matGoldlPack));
        var plastic = goldPack.GetComponentsInChildren<SkinnedMeshRenderer>();
        if (plastic.Count < 2)
            throw new InvalidOperationException($"The golden pack '{goldPack.Name}' has {plastic.Count} active skinned mesh renderers; the pack template needs two.");
        plastic[0].Material = gold;
        plastic[1].Material = gold;

        var modelTemplate = Authored.Field(data.target, data, nameof(BoxManager.target));
        var model = Scene.Instantiate(modelTemplate, data.boxSpawnPos, Quaternion.Identity);
        target = model;
        model.Layer = GameLayers.DisplayModel;
        model.Transform.TweenRotation(data.boxRot, 0f);
        // The slots are shown one by one as levels are placed; none may answer the lookup of the level in play.
        var slots = model.Transform;
        for (int i = 0; i < slots.ChildCount; i++)
        {
            var slot = slots.GetChild(i).SceneObject;
            var controller = slot.GetComponent<LevelController>();
            if (controller is not null) Scene.Destroy(controller);
            slot.Tag = GameTags.Untagged;
            slot.SetActive(false);
            DisplaySlots.Scale(slot);
        }
        yield return Wait.Seconds(0.5f);

        SurfaceDrop.DropAtOnce(model);
        BoxControl(ChildNames.Build).SetActive(true);
        Arm(FlowControl.Build);
    }

    /// <summary>"Build": moves the pack of the next ordinary level onto the tray.</summary>
    /// <remarks>"Build" is armed only while an ordinary pack remains.</remarks>
    public void StartMovingPack()
    {
        if (!TakeArmed(FlowControl.Build, "flow.ignored.build")) return;
        var data = Authored.Component<BoxManager>(Authored.Field(box, this, nameof(box)));
        StartSequence(MovePack(packList[data.currentLevel]!));
    }

    /// <summary>Puts <paramref name="pack"/> on the tray, shrunk and held still, under the construction view, and shows "Open".</summary>
    public IEnumerator MovePack(SceneObject pack)
    {
        ArgumentNullException.ThrowIfNull(pack);
        Authored.Field(boxView, this, nameof(boxView)).SetActive(false);
        Authored.Field(cutView, this, nameof(cutView)).SetActive(false);
        BoxControl(ChildNames.Build).SetActive(false);
        yield return Wait.Seconds(1f);

        Authored.Component<VirtualCamera>(Authored.Field(constructionView, this, nameof(constructionView))).Follow = pack.Transform;
        Authored.Component<Rigidbody>(pack).IsKinematic = true;
        pack.Transform.TweenRotation(s_packOnTrayRotation, 0.2f);
        pack.Transform.TweenScale(s_packOnTrayScale, 0f);
        Authored.ChildAt(pack, ChildIndices.PackInner).Transform.LocalPosition = GameWorld.PackInnerOnTray;
        pack.Transform.TweenPosition(TrayPosition() + GameWorld.PackOnTray, 1.5f);

        var controls = Authored.Field(constructionCanvas, this, nameof(constructionCanvas));
        controls.SetActive(true);
        ShowPreview(controls, false);
        Authored.Child(controls, ChildNames.Continue).SetActive(false);
        Authored.Child(controls, ChildNames.Open).SetActive(true);
        Arm(FlowControl.OpenPack);
    }

    /// <summary>"Open" on the tray: opens the golden pack once every ordinary level is placed, otherwise the pack of the next level.</summary>
    public void StartOpeningPack()
    {
        if (!TakeArmed(FlowControl.OpenPack, "flow.ignored.openPack")) return;
        var data = Authored.Component<BoxManager>(Authored.Field(box, this, nameof(box)));
        int cl = data.currentLevel;
        var opened = IsGoldenLevel(cl) ? Authored.Field(goldPack, this, nameof(goldPack)) : packList[cl]!;
        StartSequence(OpenPack(opened));
    }

    /// <summary>Tears <paramref name="pack"/>, creates the level model above the tray, waits for its pieces to pour out and
    /// sends the empty pack away; construction begins.</summary>
    /// <remarks>Waits for ever, pack on the tray, if the level model never finishes pouring.</remarks>
    public IEnumerator OpenPack(SceneObject pack)
    {
        ArgumentNullException.ThrowIfNull(pack);
        var controls = Authored.Field(constructionCanvas, this, nameof(constructionCanvas));
        var packAnimator = Authored.Component<Pack>(pack).Animator
            ?? throw new InvalidOperationException($"The pack '{pack.Name}' has no Animator.");
        packAnimator.SetBool(AnimatorNames.Pour, true);
        Authored.Child(controls, ChildNames.Open).SetActive(false);
        yield return Wait.Seconds(4f);

        var data = Authored.Component<BoxManager>(Authored.Field(box, this, nameof(box)));
        int cl = data.currentLevel;
        var levelTemplate = IsGoldenLevel(cl) ? Authored.Field(data.goldPack, data, nameof(BoxManager.goldPack)) : data.levelList[cl];
        var model = Scene.Instantiate(levelTemplate, TrayPosition() + s_levelAboveTray, Quaternion.Identity);
        level = model;
        var construction = Authored.Component<LevelController>(model);
        construction.pack = pack;
        model.Transform.LocalScale = construction.scale;
        yield return Wait.Seconds(0.5f);

        SurfaceDrop.DropAtOnce(model);
        // The components of the display-model template's rotation are taken as Euler degrees: for the unrotated
        // templates the content has, that is the identity the model already has.
        var q = Authored.Field(data.target, data, nameof(BoxManager.target)).Transform.Rotation;
        model.Transform.Rotation = Euler.ToQuaternion(new Vector3(q.X, q.Y, q.Z));
        yield return Wait.Until(() => finishedPour);

        ShowPreview(controls, true);
        Authored.Component<MeshCollider>(pack).Enabled = false;
        pack.Transform.TweenPosition(s_emptyPackAway, 0.5f).OnComplete(() => Scene.Destroy(pack));
    }

    /// <summary>Whether the next level to open, finish and place is the golden one.</summary>
    private bool IsGoldenLevel(int cl) => cl < 0 || cl >= packList.Length;

    private Vector3 TrayPosition() => Authored.Field(tray, this, nameof(tray)).Transform.Position;

    private SceneObject PackOutOfBox(SceneObject template, SceneObject workArea, float offset)
    {
        var newPack = Scene.Instantiate(template, workArea.Transform.Position + s_packOutOfBox + new Vector3(0f, 0f, offset), Quaternion.Identity);
        newPack.Transform.LocalRotation = Euler.ToQuaternion(s_packOutRotation);
        return newPack;
    }
}
