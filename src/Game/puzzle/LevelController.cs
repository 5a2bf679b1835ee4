using System.Collections;
using System.Globalization;
using System.Numerics;
using BoxedBuilds.Runtime;

namespace BoxedBuilds.Game;

/// <summary>The construction puzzle of one level model: pours its pieces onto the tray, gathers them into labelled
/// cells in grid mode, and leads the player through the places one piece at a time.</summary>
/// <remarks>
/// It lives on the root of the level model, whose children are the target places in the order they are filled.
/// The level template carries the authored tables (<see cref="block"/>, <see cref="targetTranforms"/>,
/// <see cref="numbers"/>, filled by <see cref="SetArraySize"/>); the game flow clones it above the tray, sets
/// <see cref="pack"/> and the scale, and the controller takes over before the model's first frame.
/// </remarks>
public sealed class LevelController : Behaviour
{
    private static readonly Vector3 EditModeSpawnPoint = new(0.8f, 0.9f, 1.0f);
    private const float SpawnRise = 0.25f;
    private const float BatchInterval = 0.3f;
    private const float DefaultStartX = 0.95f;
    private const float DefaultStartZ = 1.16f;
    private static readonly Vector3 CellRotation = new(90f, 90f, 0f);
    private static readonly Vector3 GatheredPieceRotation = new(-15f, -25f, 0f);
    private const float GatherSeconds = 1f;
    private const float PoseSeconds = 0.2f;
    private const float PreviewScale = 100f;
    private const float HumanPreviewScale = 10000f;
    private const float FinishDelay = 1f;

    /// <summary>How far beyond the tray's edges a piece counts as having left the tray.</summary>
    private const float StrayMargin = 0.05f;

    /// <summary>How far a piece's centre may sink below the tray's floor before it counts as having sunk into it.</summary>
    private const float SinkMargin = 0.005f;

    /// <summary>How far inside the tray's edges a piece that left it is put back.</summary>
    private const float ReturnInset = 0.1f;

    /// <summary>How long a piece must stay off or sunk into the tray before it is put back, in game seconds.</summary>
    internal const float StrayDelay = 0.25f;

    /// <summary>How far above the floor a sunk piece's lowest point is lifted.</summary>
    private const float LiftClearance = 0.001f;

    /// <summary>The registered controller: the level model in play, reached by every piece.</summary>
    public static LevelController? instance;

    /// <summary>World scale of the level model and of every piece.</summary>
    public Vector3 scale = Vector3.One;

    /// <summary>The preview object is scaled 10000 instead of 100.</summary>
    public bool isHuman;

    /// <summary>True: pile mode, the pieces stay where they fall. False: grid mode, gathered into labelled cells.</summary>
    public bool gridDisable;

    /// <summary>Number of grid rows.</summary>
    public int gridWidth;

    /// <summary>Number of grid cells per row.</summary>
    public int gridLength;

    /// <summary>Distance along z between neighbouring cells of a row.</summary>
    public float offsetW;

    /// <summary>Distance along x between neighbouring rows.</summary>
    public float offsetL;

    /// <summary>World x of the first row; 0 means 0.95.</summary>
    public float startX;

    /// <summary>World z of the first cell of every row; 0 means 1.16.</summary>
    public float startZ;

    /// <summary>The level model: the object this controller lives on, taken before the first frame.</summary>
    public SceneObject? target;

    /// <summary>The tray, found by the tag "Tray" before the first frame.</summary>
    public SceneObject? tray;

    /// <summary>The preview object, found by the tag "Check" before the first frame.</summary>
    internal SceneObject? nextPiece;

    /// <summary>One entry per target place, in child order (authoring output).</summary>
    public Block[] block = [];

    /// <summary>The pose table: one level-model pose per piece index, in child order (authoring output).</summary>
    public targetTranform[] targetTranforms = [];

    /// <summary>Index of the block whose piece the player must place now.</summary>
    public int currentIter;

    /// <summary>Ghost material shown on a target place until its piece lands.</summary>
    public Material? mat_preview;

    /// <summary>The spawn order: a permutation of the block indices, shuffled before the first frame.</summary>
    public List<int> numbers = new();

    /// <summary>The opened pack; pieces are spawned above it. Set by the game flow when it clones the model.</summary>
    public SceneObject? pack;

    /// <summary>Every spawned piece in spawn order; in grid mode re-sorted by name.</summary>
    public List<SceneObject> sorted = new();

    /// <summary>Template of a grid cell: a <see cref="Count"/> and a 3D text, no children.</summary>
    public SceneObject? blank;

    /// <summary>Every grid cell made, in creation order.</summary>
    public List<SceneObject> grid = new();

    /// <summary>Selection flag; gates nothing, read through <see cref="GetState"/>.</summary>
    internal bool canSelect = true;

    /// <summary>Stored in the template; read by nothing.</summary>
    public SceneObject? CountText;

    /// <summary>Stored in the template; read by nothing.</summary>
    public SceneObject? test;

    // Part of the level's data from the start; nothing reads them.
    internal bool canTouch = true;
    internal float timer = 3.5f;
    internal float tempSec = 0f;
    internal float tempTimer = 0f;

    static LevelController() => GameSession.RegisterReset(static () => instance = null);

    /// <summary>Registers this controller unless a live one is registered already.</summary>
    protected override void OnCreate()
    {
        if (instance is null || instance.IsDestroyed) instance = this;
    }

    /// <summary>Takes the tray, its own model and the preview, hides every place, shuffles the spawn order and starts pouring.</summary>
    /// <remarks>The level that starts pouring is the one in play, so it registers itself whatever was registered
    /// before. Its model is the object it lives on, never another object tagged "Target": a model left over from an
    /// earlier level cannot take its place.</remarks>
    protected override void OnStart()
    {
        instance = this;
        var game = Registered.Game;
        if (game.editMode)
        {
            var canvas = Authored.Field(game.constructionCanvas, game, nameof(GameManager.constructionCanvas));
            canvas.SetActive(true);
            Authored.Child(canvas, ChildNames.Continue).SetActive(false);
            Authored.Child(canvas, ChildNames.Open).SetActive(false);
        }

        currentIter = 0;
        tray = FindTagged(GameTags.Tray);
        target = SceneObject;
        nextPiece = FindTagged(GameTags.Check);
        CheckTables();

        var places = target.Transform;
        for (int i = 0; i < places.ChildCount; i++)
        {
            var place = places.GetChild(i).SceneObject;
            Authored.Component<Renderer>(place).Material = mat_preview;
            place.SetActive(false);
        }

        var random = Scene.Random;
        for (int i = 0; i < numbers.Count; i++)
        {
            int r = random.Range(i, numbers.Count);
            (numbers[i], numbers[r]) = (numbers[r], numbers[i]);
        }

        canSelect = false;
        StartSequence(SpawnBlock());
    }

    /// <summary>Pieces that left the tray come back onto it; in edit mode (and not in test mode), the model's current
    /// pose becomes the pose of the wanted index.</summary>
    protected override void OnUpdate()
    {
        ReturnStrayPieces();
        var game = GameManager.instance;
        if (game is null || !game.editMode || game.testMode) return;
        if (target is null || currentIter < 0 || currentIter >= block.Length || currentIter >= targetTranforms.Length) return;
        var pose = targetTranforms[currentIter] ??= new targetTranform();
        pose.position = target.Transform.Position;
        pose.rotation = target.Transform.EulerAngles;
    }

    /// <summary>Authoring: fills <see cref="block"/>, <see cref="targetTranforms"/> and <see cref="numbers"/> from the
    /// model's children as they stand now. Run once on a level template; the game never calls it.</summary>
    /// <remarks>Every pose of the table is the model's current world pose, so the template must stand where the model
    /// should rest on the tray during construction: the model turns to pose 0 when the pour ends.</remarks>
    /// <exception cref="InvalidOperationException"><see cref="numbers"/> is not empty, or a child lacks a mesh filter
    /// with a mesh or a renderer with a material.</exception>
    public void SetArraySize()
    {
        if (numbers.Count != 0)
            throw new InvalidOperationException($"LevelController on '{SceneObject.Name}': SetArraySize needs an empty spawn order, but it holds {numbers.Count} entries; it was run before.");
        var places = Transform;
        int n = places.ChildCount;
        block = new Block[n];
        targetTranforms = new targetTranform[n];
        for (int i = 0; i < n; i++)
        {
            var place = places.GetChild(i).SceneObject;
            var material = Authored.Component<Renderer>(place).Material
                ?? throw new InvalidOperationException($"Place {i} '{place.Name}' of '{SceneObject.Name}' has a renderer without a material.");
            var mesh = Authored.Component<MeshFilter>(place).Mesh
                ?? throw new InvalidOperationException($"Place {i} '{place.Name}' of '{SceneObject.Name}' has a mesh filter without a mesh.");
            numbers.Add(i);
            block[i] = new Block { mat = material, gobj = place, mesh = mesh };
            targetTranforms[i] = new targetTranform { position = Transform.Position, rotation = Transform.EulerAngles };
        }
    }

    /// <summary>The tray.</summary>
    public SceneObject? GetTrayBounds() => tray;

    /// <summary>The lower corner of the world box around the tray's mesh.</summary>
    public Vector3 GetOffSetMin(SceneObject tray) => Authored.Component<MeshRenderer>(tray).Bounds.Min;

    /// <summary>The upper corner of the world box around the tray's mesh.</summary>
    public Vector3 GetOffSetMax(SceneObject tray) => Authored.Component<MeshRenderer>(tray).Bounds.Max;

    // ---- the piece queue ----

    /// <summary>Shows the piece of block <paramref name="iter"/> in the preview; past the last block, clears the
    /// preview, removes the grid and asks for the finish 1 s later.</summary>
    public void ShowNextPiece(int iter)
    {
        var preview = Authored.Field(nextPiece, this, nameof(nextPiece));
        var filter = Authored.Component<MeshFilter>(preview);
        if (iter < block.Length)
        {
            preview.Transform.LocalScale = new Vector3(isHuman ? HumanPreviewScale : PreviewScale);
            filter.Mesh = block[iter].mesh;
            Authored.Component<Renderer>(preview).Material = block[iter].mat;
            return;
        }
        filter.Mesh = null;
        CallLater(nameof(InvokeFinish), FinishDelay);
        for (int i = 0; i < grid.Count; i++) Scene.Destroy(grid[i]);
    }

    /// <summary>The wanted piece was accepted: the next one is wanted (or, after the last, the finish begins).</summary>
    public void NextPiece()
    {
        currentIter++;
        if (currentIter <= block.Length) ShowNextPiece(currentIter);
    }

    /// <summary>The piece accepted as number <paramref name="iter"/> − 1 has landed: its place takes its own material
    /// and the next place is shown in the ghost material.</summary>
    /// <remarks>
    /// The model keeps pose 0 for the whole level: only pose 0 is ever authored, so re-posing would only replay it.
    /// Nothing here stops the controller's sequences, so a piece that lands while the pour is still running leaves the
    /// pour to finish. Such a landing can also come before the pour has shown any place, so the filled place is shown here.
    /// </remarks>
    public void UpdateNextPiece(int iter)
    {
        var places = Authored.Field(target, this, nameof(target));
        var filled = Authored.ChildAt(places, iter - 1);
        Authored.Component<Renderer>(filled).Material = block[iter - 1].mat;
        filled.SetActive(true);
        if (iter < block.Length) Authored.ChildAt(places, iter).SetActive(true);
    }

    /// <summary>In grid mode, the accepted piece leaves its cell and the cell's label counts down.</summary>
    /// <remarks>A piece that stands in no cell (its kind found no cell, or it was taken before the grid was built) is
    /// accepted without touching any cell.</remarks>
    public void RemoveCount(Transform tf)
    {
        ArgumentNullException.ThrowIfNull(tf);
        if (gridDisable) return;
        var cell = tf.Parent?.SceneObject;
        var counter = cell?.GetComponent<Count>();
        if (cell is null || counter is null) return;
        counter.count--;
        Authored.Component<TextMesh3D>(cell).Text = counter.count == 0 ? string.Empty : " x" + counter.count.ToString(CultureInfo.InvariantCulture);
        tf.SetParent(null, keepWorldPose: true);
    }

    /// <summary>The selection flag.</summary>
    public bool GetState() => canSelect;

    /// <summary>Sets the selection flag.</summary>
    public void SetState(bool booolean) => canSelect = booolean;

    /// <summary>The delayed finish: only while this controller's model is still the level in play.</summary>
    private void InvokeFinish()
    {
        var game = Registered.Game;
        if (ReferenceEquals(game.level, SceneObject)) game.FinishLevel();
    }

    /// <summary>A destroyed level is no longer the registered one.</summary>
    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    // ---- pouring ----

    /// <summary>Pours the pieces three at a time, then shows the first piece and, in grid mode, gathers the pieces.</summary>
    private IEnumerator SpawnBlock()
    {
        for (int s = 0; s <= block.Length; s += 3)
        {
            SpawnBlock(s, -0.025f);
            SpawnBlock(s + 1, 0f);
            SpawnBlock(s + 2, 0.025f);
            yield return Wait.Seconds(BatchInterval);
        }

        var model = Authored.Field(target, this, nameof(target));
        // Every piece may already have been taken while the pour ran; the finish has then begun already.
        if (currentIter < block.Length)
        {
            ShowNextPiece(currentIter);
            Authored.ChildAt(model, currentIter).SetActive(true);
        }
        model.Transform.TweenPosition(targetTranforms[0].position, PoseSeconds).SetEase(Ease.Linear);
        model.Transform.TweenRotation(targetTranforms[0].rotation, PoseSeconds).SetEase(Ease.Linear).OnComplete(() => canSelect = true);
        Registered.Game.finishedPour = true;
        if (!gridDisable) SortList();
    }

    /// <summary>Spawns the piece of spawn slot <paramref name="i"/> above the pack, shifted by <paramref name="y"/> along z.</summary>
    private void SpawnBlock(int i, float y)
    {
        if (i < 0 || i >= block.Length) return;
        var b = block[numbers[i]];
        var original = b.gobj ?? throw new InvalidOperationException($"LevelController on '{SceneObject.Name}': block {numbers[i]} has no place object.");

        Vector3 spawn;
        if (Registered.Game.editMode) spawn = EditModeSpawnPoint;
        else
        {
            var p = Authored.Field(pack, this, nameof(pack)).Transform.Position;
            spawn = new Vector3(p.X, p.Y + SpawnRise, p.Z + y);
        }

        var piece = Scene.Instantiate(original, spawn, Quaternion.Identity);
        sorted.Add(piece);
        Authored.Component<MeshFilter>(piece).Mesh = b.mesh;
        var body = piece.AddComponent<Rigidbody>();
        piece.Transform.LocalScale = scale;
        piece.Tag = GameTags.Pieces;
        body.Mass = 100f;
        body.CollisionDetection = CollisionDetectionMode.ContinuousSpeculative;
        piece.AddComponent<DragController>().level = this;
        if (piece.GetComponent<BoxCollider>() is null) piece.AddComponent<BoxCollider>();
        piece.SetActive(true);
        // Last, so the piece wears the block's very material: the press compares by identity.
        var renderer = Authored.Component<Renderer>(piece);
        renderer.Material = b.mat;
        piece.Name = (b.mesh?.Name ?? string.Empty) + " " + (b.mat?.Name ?? string.Empty);
    }

    /// <summary>Sorts the pieces by name, the current culture's way, so each kind is one run, and builds the grid.</summary>
    private void SortList()
    {
        sorted.Sort(static (a, b) => string.Compare(a.Name, b.Name, CultureInfo.CurrentCulture, CompareOptions.None));
        SpawnArray(gridWidth, gridLength);
    }

    /// <summary>Lays out <paramref name="width"/> rows of <paramref name="length"/> cells, one kind per cell in sorted
    /// order, then labels the cells that hold pieces and removes the others.</summary>
    private void SpawnArray(int width, int length)
    {
        var cellTemplate = Authored.Field(blank, this, nameof(blank));
        float x0 = startX == 0f ? DefaultStartX : startX;
        float z0 = startZ == 0f ? DefaultStartZ : startZ;
        var cellRotation = Euler.ToQuaternion(CellRotation);

        int j = 0;
        string kind = sorted.Count > 0 ? sorted[0].Name : string.Empty;
        for (int r = 0; r < width; r++)
        {
            float x = x0 - r * offsetL;
            for (int c = 0; c < length; c++)
            {
                float z = z0 - c * offsetW;
                var cellPosition = new Vector3(x, GameWorld.CellHeight, z);
                var cell = Scene.Instantiate(cellTemplate, cellPosition, cellRotation);
                grid.Add(cell);

                while (j < sorted.Count && string.Equals(sorted[j].Name, kind, StringComparison.Ordinal))
                {
                    var piece = sorted[j++];
                    // A piece taken while the pour ran is flying to its place or gone: it belongs to no cell.
                    if (piece.IsDestroyed || piece.GetComponent<DragController>() is not { accepted: false }) continue;
                    Authored.Component<Rigidbody>(piece).IsKinematic = true;
                    piece.Transform.TweenPosition(cellPosition, GatherSeconds);
                    piece.Transform.TweenRotation(GatheredPieceRotation, 0f);
                    piece.Transform.SetParent(cell.Transform, keepWorldPose: true);
                }
                if (j < sorted.Count) kind = sorted[j].Name;
            }
        }

        for (int i = 0; i < grid.Count; i++)
        {
            var cell = grid[i];
            int held = cell.Transform.ChildCount;
            if (held == 0)
            {
                Scene.Destroy(cell);
                continue;
            }
            Authored.Component<Count>(cell).count = held;
            Authored.Component<TextMesh3D>(cell).Text = "  x" + held.ToString(CultureInfo.InvariantCulture);
        }
    }

    // ---- pieces that left the tray ----

    // The tray's box and, by place in sorted, each piece last found inside it with its pose's version then.
    private (Vector3 Min, Vector3 Max, float Floor) _trayLookedAt;
    private readonly List<(Transform? Piece, long Version)> _insideAt = new();

    /// <summary>A piece thrown off the tray, or sunk into or through it, is lost to the player (a tap on it reaches the
    /// tray), and when it is the wanted one the level could never end: every such piece is put back onto the tray.</summary>
    /// <remarks>
    /// <para>The floor is the top of the tray's own collider (its underside without one): a piece resting on the tray
    /// has its centre above it. Pieces in a grid cell or accepted and flying are the game's own to move and are left
    /// alone, and so is the piece the pointer holds: the drag keeps it over the tray.</para>
    /// <para>A piece counts as gone only once it has been out for <see cref="StrayDelay"/>: a plate the pile presses a
    /// little into the floor, or a piece grazing the rim, is mostly pushed back by the physics within a few steps, and
    /// putting it back at once would make it pop. One that sank into the floor is lifted just clear of it where it
    /// lies; one that left the tray falls back onto it from the drag height, 0.1 inside the edges.</para>
    /// </remarks>
    private void ReturnStrayPieces()
    {
        if (sorted.Count == 0 || tray is null || tray.IsDestroyed) return;
        var bounds = Authored.Component<MeshRenderer>(tray).Bounds;
        var min = bounds.Min;
        var max = bounds.Max;
        var surface = tray.GetComponent<BoxCollider>() is { Enabled: true } floorCollider ? floorCollider.Bounds : (Bounds?)null;
        float floor = surface is { } top ? top.Max.Y - SinkMargin : min.Y - StrayMargin;
        var held = Scene.Input.PointerHeld ? Scene.FindSystem<PointerRouter>()?.PressedObject : null;
        float dt = Scene.Time.DeltaTime;
        var trayBox = (min, max, floor);
        if (trayBox != _trayLookedAt)
        {
            _trayLookedAt = trayBox;
            _insideAt.Clear();
        }
        while (_insideAt.Count < sorted.Count) _insideAt.Add(default);
        for (int i = 0; i < sorted.Count; i++)
        {
            var piece = sorted[i];
            if (piece.IsDestroyed || piece.Transform.Parent is not null) continue;
            // Found inside and not moved since (its pose's version), on the tray as it was then: inside still.
            var seen = _insideAt[i];
            if (ReferenceEquals(seen.Piece, piece.Transform) && seen.Version == piece.Transform.Version) continue;
            var p = piece.Transform.Position;
            bool off = p.X < min.X - StrayMargin || p.X > max.X + StrayMargin || p.Z < min.Z - StrayMargin || p.Z > max.Z + StrayMargin;
            var collider = piece.GetComponent<BoxCollider>();
            bool sunk = !off && (p.Y < floor || (surface is { } floorBox && collider is not null && MostlyBuried(collider.Bounds, floorBox.Max.Y)));
            // Where it lies is the cheap test, made for every piece every frame; whose it is, only for one that is out.
            if (!off && !sunk)
            {
                if (piece.GetComponent<DragController>() is { strayFor: > 0f } inside) inside.strayFor = 0f;
                _insideAt[i] = (piece.Transform, piece.Transform.Version);
                continue;
            }
            if (piece.GetComponent<DragController>() is not { accepted: false } hand || ReferenceEquals(piece, held)) continue;
            hand.strayFor += dt;
            if (hand.strayFor < StrayDelay) continue;
            hand.strayFor = 0f;

            if (sunk && surface is { } under && collider is not null && p.Y > under.Min.Y)
                piece.Transform.Position = p + new Vector3(0f, under.Max.Y + LiftClearance - collider.Bounds.Min.Y, 0f);
            else
                piece.Transform.Position = new Vector3(
                    Math.Clamp(p.X, min.X + ReturnInset, MathF.Max(min.X + ReturnInset, max.X - ReturnInset)),
                    DragController.DragHeight,
                    Math.Clamp(p.Z, min.Z + ReturnInset, MathF.Max(min.Z + ReturnInset, max.Z - ReturnInset)));
            if (piece.GetComponent<Rigidbody>() is { } body)
            {
                body.Velocity = Vector3.Zero;
                body.AngularVelocity = Vector3.Zero;
            }
            Scene.Counters.Increment("puzzle.piecesReturned");
            Scene.Log.Info($"Piece '{piece.Name}' left the tray at {p}; it is put back at {piece.Transform.Position}.");
        }
    }

    /// <summary>Less than a third of the piece's height shows above the floor: a thin plate can lie that deep with its
    /// centre still within <see cref="SinkMargin"/> of the top, and then the little of it that shows is all but
    /// impossible to press.</summary>
    private static bool MostlyBuried(Bounds piece, float floorTop) => piece.Max.Y - floorTop < (piece.Max.Y - piece.Min.Y) / 3f;

    // ---- helpers ----

    private SceneObject FindTagged(string tag) =>
        Scene.FindWithTag(tag) ?? throw new InvalidOperationException($"LevelController on '{SceneObject.Name}': no active object is tagged \"{tag}\".");

    private void CheckTables()
    {
        int children = target!.Transform.ChildCount;
        int n = block.Length;
        if (n == 0 || n != children || targetTranforms.Length != n || numbers.Count != n)
            throw new InvalidOperationException(
                $"LevelController on '{SceneObject.Name}': the level model '{target.Name}' has {children} places but {n} blocks, "
                + $"{targetTranforms.Length} poses and {numbers.Count} spawn slots; run SetArraySize on its template.");
    }
}
