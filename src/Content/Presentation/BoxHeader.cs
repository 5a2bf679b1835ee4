using System.Globalization;
using System.Numerics;
using BoxedBuilds.Game;
using BoxedBuilds.Runtime;

namespace BoxedBuilds.Content;

/// <summary>The header at the top of the screen while a box is worked: the box's name and which of its levels
/// this is ("Farm 2/3", the golden one marked, "Farm complete" once its "Continue" waits), and during construction a bar of the pieces placed in the model.</summary>
/// <remarks>Its texts are made only when the box or the level changes, never in a frame of play.</remarks>
public sealed class BoxHeader : Behaviour
{
    private const float BarSmoothing = 10f;

    /// <summary>Display name of each box, in shelf order.</summary>
    public string[] boxNames = [];

    /// <summary>The header panel, shown while a box is worked.</summary>
    public SceneObject? panel;

    /// <summary>The line with the box's name and level.</summary>
    public Label? title;

    /// <summary>The star shown before the golden level's title.</summary>
    public SceneObject? goldMark;

    /// <summary>The golden offer's panel, which shows where the header is: the header shrinks away as it grows.</summary>
    public Transform? offer;

    /// <summary>The bar of placed pieces, shown during construction.</summary>
    public SceneObject? bar;

    /// <summary>The bar's fill: its right anchor follows the share of pieces placed.</summary>
    public UiRect? fill;

    /// <summary>Where the title's middle stands, as a share of the panel's height from its top: over the bar while the
    /// bar shows, in the middle of the pill while it does not, so the pill never shows an empty lower half.</summary>
    public float titleOverBar = 0.36f;

    /// <summary>The title's place while no bar shows.</summary>
    public float titleAlone = 0.5f;

    /// <summary>Title colour of an ordinary level.</summary>
    public Color ordinaryColour = Color.FromBytes(60, 50, 40);

    /// <summary>Title colour of the golden level.</summary>
    public Color goldenColour = Color.FromBytes(196, 140, 10);

    private int _box = -1;
    private int _level = -1;
    private int _ordinary = -1;
    private int _done = -1;
    private float _shownShare;
    private LevelController? _barLevel;
    private float _titleAt = -1f;
    private readonly List<Renderer?> _placeRenderers = new();

    /// <summary>What the header says for box <paramref name="boxName"/> at level index <paramref name="currentLevel"/>
    /// of <paramref name="ordinaryLevels"/> ordinary ones: "Farm 2/3", or "Farm Golden" once every ordinary level is placed.</summary>
    public static string Text(string boxName, int currentLevel, int ordinaryLevels)
    {
        if (IsGolden(currentLevel, ordinaryLevels)) return boxName + " Golden";
        int shown = Math.Max(currentLevel, 0) + 1;
        return boxName + " " + shown.ToString(CultureInfo.InvariantCulture) + "/" + ordinaryLevels.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>What the header says once every level of box <paramref name="boxName"/> is done and its "Continue" waits:
    /// "Farm complete", whether the golden level was built or declined.</summary>
    public static string DoneText(string boxName) => boxName + " complete";

    /// <summary>Whether level index <paramref name="currentLevel"/> is past the ordinary ones: the golden level.</summary>
    public static bool IsGolden(int currentLevel, int ordinaryLevels) => ordinaryLevels > 0 && currentLevel >= ordinaryLevels;

    /// <summary>The box name shown for box <paramref name="box"/>: "Box 6" when no name is authored for it.</summary>
    public string BoxName(int box) =>
        box >= 0 && box < boxNames.Length ? boxNames[box] : "Box " + (box + 1).ToString(CultureInfo.InvariantCulture);

    protected override void OnUpdate()
    {
        var game = GameManager.instance;
        var workArea = game?.box?.GetComponent<BoxManager>();
        bool working = game is not null && workArea is not null && game.gobj is { IsDestroyed: false } && game.shelf1View is { ActiveSelf: false };
        if (panel is not null && panel.ActiveSelf != working) panel.SetActive(working);
        if (!working)
        {
            _titleAt = -1f;
            return;
        }
        MakeRoomForOffer();

        int box = SelectLevelManager.instance?.currentBoxInt ?? 0;
        // Until the approach hands the tapped box's data to the work-area box, that box still holds the last box's
        // (or none): the tapped box is the one to name, at its first level.
        var tapped = game!.gobj!.GetComponent<BoxManager>();
        bool handedOver = tapped is null || ReferenceEquals(workArea!.levelList, tapped.levelList);
        int ordinary = handedOver ? workArea!.levelList.Length : tapped!.levelList.Length;
        int level = handedOver ? workArea!.currentLevel : 0;
        // 0: levels to play; 1: the box is done without its golden level; 2: done with it.
        int done = !BoxDone(game) ? 0 : GoldenBuilt(game) ? 2 : 1;
        if (box != _box || level != _level || ordinary != _ordinary || done != _done)
        {
            _box = box;
            _level = level;
            _ordinary = ordinary;
            _done = done;
            // Once the box is done the star stays only for a golden level that was built: a declined one is no golden level.
            bool golden = done == 0 ? IsGolden(level, ordinary) : done == 2;
            if (title is not null)
            {
                title.Text = done == 0 ? Text(BoxName(box), level, ordinary) : DoneText(BoxName(box));
                title.Color = golden ? goldenColour : ordinaryColour;
            }
            goldMark?.SetActive(golden);
        }
        UpdateBar(game!);
    }

    /// <summary>Whether the box's own "Continue" waits: every level placed, the golden one built or declined.</summary>
    private static bool BoxDone(GameManager game) =>
        game.boxCanvas is { ActiveSelf: true } canvas && canvas.Transform.Find(ChildNames.Continue) is { SceneObject.ActiveSelf: true };

    /// <summary>Whether the display model shows its golden slot, the last one.</summary>
    private static bool GoldenBuilt(GameManager game) =>
        game.target is { IsDestroyed: false } display && display.Transform.ChildCount > 0
        && display.Transform.GetChild(display.Transform.ChildCount - 1).SceneObject.ActiveSelf;

    private void MakeRoomForOffer()
    {
        if (panel is null) return;
        float offered = offer is { SceneObject.IsDestroyed: false } shown ? Math.Clamp(shown.LocalScale.X, 0f, 1f) : 0f;
        var scale = new Vector3(1f - offered);
        if (panel.Transform.LocalScale != scale) panel.Transform.LocalScale = scale;
    }

    private void UpdateBar(GameManager game)
    {
        var level = game.level is { IsDestroyed: false } model ? model.GetComponent<LevelController>() : null;
        bool building = level is not null && level.block.Length > 0 && level.target is not null;
        if (bar is not null && bar.ActiveSelf != building) bar.SetActive(building);
        PlaceTitle(building);
        if (!building || fill is null) return;
        if (!ReferenceEquals(level, _barLevel)) _placeRenderers.Clear();
        float share = (float)Placed(level!, _placeRenderers) / level!.block.Length;
        if (!ReferenceEquals(level, _barLevel))
        {
            _barLevel = level;
            _shownShare = share;
        }
        _shownShare += (share - _shownShare) * MathF.Min(1f, BarSmoothing * Scene.Time.UnscaledDeltaTime);
        fill.AnchorMax = new System.Numerics.Vector2(_shownShare, 1f);
    }

    /// <summary>Glides the title (and the golden star beside it) to its place over the bar or alone in the pill; the
    /// first frame a box shows the header it is put there at once.</summary>
    private void PlaceTitle(bool overBar)
    {
        float wanted = overBar ? titleOverBar : titleAlone;
        _titleAt = _titleAt < 0f ? wanted : _titleAt + (wanted - _titleAt) * MathF.Min(1f, BarSmoothing * Scene.Time.UnscaledDeltaTime);
        if (MathF.Abs(_titleAt - wanted) < 1e-3f) _titleAt = wanted;
        SetAnchorY(title?.GetComponent<UiRect>(), _titleAt);
        SetAnchorY(goldMark?.GetComponent<UiRect>(), _titleAt);
    }

    private static void SetAnchorY(UiRect? rect, float y)
    {
        if (rect is null || (rect.AnchorMin.Y == y && rect.AnchorMax.Y == y)) return;
        rect.AnchorMin = new System.Numerics.Vector2(rect.AnchorMin.X, y);
        rect.AnchorMax = new System.Numerics.Vector2(rect.AnchorMax.X, y);
    }

    /// <summary>Places of the model that wear their own material: the pieces that have landed.</summary>
    public static int Placed(LevelController level) => Placed(level, new List<Renderer?>());

    /// <summary>As <see cref="Placed(LevelController)"/>, with each place's renderer kept in <paramref name="renderers"/>
    /// (by place, for this one level) from one frame to the next: the count is taken every frame of construction.</summary>
    private static int Placed(LevelController level, List<Renderer?> renderers)
    {
        var places = level.target!.Transform;
        int placed = 0;
        int n = Math.Min(places.ChildCount, level.block.Length);
        for (int i = 0; i < n; i++)
        {
            var place = places.GetChild(i).SceneObject;
            if (!place.ActiveSelf) continue;
            while (renderers.Count <= i) renderers.Add(null);
            var renderer = renderers[i];
            if (renderer is null || renderer.IsDestroyed || !ReferenceEquals(renderer.SceneObject, place))
                renderers[i] = renderer = place.GetComponent<Renderer>();
            if (ReferenceEquals(renderer?.Material, level.block[i].mat)) placed++;
        }
        return placed;
    }
}
