using System.Numerics;
using BoxedBuilds.Game;
using BoxedBuilds.Runtime;

namespace BoxedBuilds.Content;

/// <summary>Shows each grid cell's count on a badge drawn over the picture, where the cell's own label points,
/// so no piece ever hides it.</summary>
/// <remarks>
/// The game writes the counts into the cells' 3D labels; the cell template draws those labels clear, and this
/// component copies each label's text onto a badge from a fixed pool, placed each frame at the label's point on
/// screen. A badge flashes and shakes when the player presses a wrong piece in its cell.
/// </remarks>
public sealed class CountBadges : Behaviour
{
    private const float FlashSeconds = 0.45f;
    private const float ShakePixels = 14f;

    /// <summary>The badges: each a panel (<see cref="UiRect"/>, <see cref="Image"/>) with a label child.</summary>
    public SceneObject[] badges = [];

    /// <summary>Colour of a badge at rest.</summary>
    public Color colour = Color.FromBytes(40, 34, 30, 230);

    /// <summary>Colour of a badge flashing after a wrong press.</summary>
    public Color flashColour = Color.FromBytes(226, 60, 48, 240);

    /// <summary>The canvas the badges are drawn on.</summary>
    public Canvas? canvas;

    /// <summary>Shift of a badge's centre from its label's point, in reference units.</summary>
    public Vector2 shift;

    private int _shown;
    private SceneObject? _flashed;
    private float _flashAge = float.PositiveInfinity;

    /// <summary>Badges on screen this frame.</summary>
    public int Shown => _shown;

    /// <summary>Flashes the badge of <paramref name="cell"/>.</summary>
    public void Flash(SceneObject cell)
    {
        _flashed = cell;
        _flashAge = 0f;
    }

    protected override void OnUpdate()
    {
        _flashAge += Scene.Time.DeltaTime;
        int used = 0;
        var level = LevelController.instance;
        var camera = Camera.Main(Scene);
        if (level is { IsDestroyed: false } && camera is not null && canvas is not null)
        {
            var viewport = Scene.Input.ViewportSize;
            float unitsPerPixel = 1f / canvas.ScaleFactor(viewport);
            var grid = level.grid;
            for (int i = 0; i < grid.Count && used < badges.Length; i++)
            {
                var cell = grid[i];
                if (cell.IsDestroyed || !cell.ActiveInHierarchy) continue;
                var text = cell.GetComponent<TextMesh3D>();
                if (text is null || string.IsNullOrEmpty(text.Text)) continue;
                var p = camera.WorldToScreenPoint(text.WorldPosition, viewport);
                if (p.Z <= 0f) continue;
                Place(badges[used++], cell, text.Text, new Vector2(p.X, p.Y) * unitsPerPixel);
            }
        }
        for (int i = used; i < _shown; i++) badges[i].SetActive(false);
        _shown = used;
    }

    private void Place(SceneObject badge, SceneObject cell, string text, Vector2 at)
    {
        if (!badge.ActiveSelf) badge.SetActive(true);
        bool flashing = ReferenceEquals(cell, _flashed) && _flashAge < FlashSeconds;
        var image = badge.GetComponent<Image>()!;
        if (flashing)
        {
            float t = _flashAge / FlashSeconds;
            at.X += ShakePixels * (1f - t) * MathF.Sin(t * 4f * MathF.Tau);
            image.Color = Color.Lerp(flashColour, colour, t * t);
        }
        else image.Color = colour;
        badge.GetComponent<UiRect>()!.AnchoredPosition = at + shift;
        var label = badge.Transform.GetChild(0).SceneObject.GetComponent<Label>()!;
        if (!ReferenceEquals(label.Text, text)) label.Text = text;
    }
}
