using System.Collections;
using System.Numerics;
using BoxedBuilds.Runtime;

namespace BoxedBuilds.Game;

/// <summary>The shelf: lays the boxes out from the saved progress, and opens the next box each time one is shelved.</summary>
/// <remarks>
/// <para>
/// Child i of <see cref="Level"/> is shelf position i for the whole run; entry i of <see cref="boxOrder"/> is the box
/// definition that gives it its levels and its look. With c the current position: boxes before c are finished (hidden,
/// their display models stand in their place), box c is open (tagged "Box", the only one a tap starts), every later
/// box and every position without a definition is locked (tagged "Untagged", in the <see cref="locked"/> material).
/// </para>
/// <para>
/// Positions below both the number of shelf boxes and the number of definitions are playable. Definitions beyond
/// the shelf are never played (a warning says so), and a saved position outside 0 to the number of playable
/// positions is clamped into that range (see <see cref="SavedProgress"/>).
/// </para>
/// </remarks>
public sealed class SelectLevelManager : Behaviour
{
    private static readonly Vector3 s_finishedModelOffset = new(0f, -0.2f, 0.15f);

    /// <summary>The registered shelf controller.</summary>
    public static SelectLevelManager? instance;

    /// <summary>The shelf object; its children, in order, are the shelf boxes.</summary>
    public SceneObject? Level;

    /// <summary>Material of the body of a locked shelf box.</summary>
    public Material? locked;

    /// <summary>The current shelf position; mirrors the saved "currentLevel" during the run.</summary>
    public int currentBoxInt;

    /// <summary>The box definitions, in shelf order.</summary>
    public SceneObject[] boxOrder = [];

    static SelectLevelManager() => GameSession.RegisterReset(static () => instance = null);

    /// <summary>Registers the shelf controller, applies the first-run rule and lays out the shelf.</summary>
    /// <remarks>A second shelf controller sets the frame rate, then destroys its own object and changes nothing else.</remarks>
    protected override void OnCreate()
    {
        Scene.Time.TargetFrameRate = 120;
        if (instance is not null && !instance.IsDestroyed)
        {
            Scene.Destroy(SceneObject);
            return;
        }
        instance = this;

        var shelf = Authored.Field(Level, this, nameof(Level));
        var definitions = Authored.Field(boxOrder, this, nameof(boxOrder));
        int shelfCount = shelf.Transform.ChildCount;
        int definitionCount = definitions.Length;
        if (definitionCount > shelfCount)
            Scene.Log.Warning($"SelectLevelManager on '{SceneObject.Name}': boxOrder has {definitionCount} box definitions but the shelf only {shelfCount} positions; definitions from {shelfCount} on are never played.");
        int playable = Math.Min(shelfCount, definitionCount);

        if (SavedProgress.ApplyFirstRunRule())
        {
            currentBoxInt = SavedProgress.ReadCurrentLevel(playable);
            StartSequence(FirstTime());
        }

        currentBoxInt = SavedProgress.ReadCurrentLevel(playable);
        int current = currentBoxInt;
        Scene.Log.Info($"Current shelf position: {current}");

        for (int i = 0; i < playable; i++) CopyDefinition(i);
        for (int i = current + 1; i < shelfCount; i++) Lock(i);
        for (int i = definitionCount; i < shelfCount; i++) Lock(i);

        var goldenBuilt = current > 0 ? SavedProgress.ReadGoldenBuilt() : null;
        for (int i = 0; i < current; i++)
        {
            var definition = Authored.Component<BoxManager>(Definition(i));
            var shelfBox = ShelfBox(i);
            var modelTemplate = Authored.Field(definition.target, definition, nameof(BoxManager.target));
            var model = Scene.Instantiate(modelTemplate, shelfBox.Transform.Position + s_finishedModelOffset, Euler.ToQuaternion(definition.rotOnShelf));
            model.Tag = GameTags.Finished;
            // Every slot at the scale it had when the box was shelved (a small figure is held at 1/100 in the template
            // and would not show), and the golden model only where the player built it.
            var slots = model.Transform;
            for (int s = 0; s < slots.ChildCount; s++) DisplaySlots.Scale(slots.GetChild(s).SceneObject);
            DisplaySlots.Golden(model)?.SetActive(goldenBuilt!.Contains(i));
            shelfBox.SetActive(false);
        }
    }

    /// <summary>The first-run start: taps are ignored, and half a second later shelf box 0 sets off to the work area by itself.</summary>
    public IEnumerator FirstTime()
    {
        var game = Registered.Game;
        game.canClick = false;
        yield return Wait.Seconds(0.5f);

        var first = ShelfBox(0);
        game.gobj = first;
        StartSequence(game.MoveBox(first));
    }

    /// <summary>A box was shelved: the current position moves on, is saved, and the next shelf box opens.</summary>
    public void NextBox()
    {
        currentBoxInt++;
        SavedProgress.SaveCurrentLevel(currentBoxInt);
        Scene.Log.Info($"Current shelf position: {currentBoxInt}");
        ShowNextBox(currentBoxInt);
    }

    /// <summary>Opens shelf position <paramref name="iter"/>: its printed look back and the tag "Box".</summary>
    /// <remarks>Positions outside the playable ones do nothing; the box's data came with the layout at creation.</remarks>
    public void ShowNextBox(int iter)
    {
        var shelf = Authored.Field(Level, this, nameof(Level));
        if (iter < 0 || iter >= boxOrder.Length || iter >= shelf.Transform.ChildCount) return;
        var shelfBox = ShelfBox(iter);
        Authored.BoxBody(shelfBox).Material = Authored.BoxBody(Definition(iter)).Material;
        shelfBox.Tag = GameTags.Box;
    }

    private void CopyDefinition(int i)
    {
        var definitionObject = Definition(i);
        var shelfBox = ShelfBox(i);
        var definition = Authored.Component<BoxManager>(definitionObject);
        var onShelf = Authored.Component<BoxManager>(shelfBox);
        onShelf.levelList = definition.levelList;
        onShelf.currentLevel = definition.currentLevel;
        Authored.BoxBody(shelfBox).Material = Authored.BoxBody(definitionObject).Material;
        onShelf.target = definition.target;
        onShelf.goldPack = definition.goldPack;
        onShelf.boxSpawnPos = definition.boxSpawnPos;
        onShelf.boxRot = definition.boxRot;
        onShelf.isFinished = definition.isFinished;
        onShelf.openedGoldPack = definition.openedGoldPack;
        onShelf.posOnShelf = definition.posOnShelf;
        onShelf.rotOnShelf = definition.rotOnShelf;
        shelfBox.Tag = GameTags.Box;
    }

    private void Lock(int i)
    {
        var shelfBox = ShelfBox(i);
        Authored.BoxBody(shelfBox).Material = Authored.Field(locked, this, nameof(locked));
        shelfBox.Tag = GameTags.Untagged;
    }

    private SceneObject ShelfBox(int i) => Authored.ChildAt(Authored.Field(Level, this, nameof(Level)), i);

    private SceneObject Definition(int i) =>
        boxOrder[i] ?? throw new InvalidOperationException($"SelectLevelManager on '{SceneObject.Name}': boxOrder entry {i} is not set.");
}
