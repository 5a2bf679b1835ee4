using System.Globalization;
using System.Numerics;
using BoxedBuilds.Game;
using BoxedBuilds.Runtime;

namespace BoxedBuilds.Content;

/// <summary>Checks that a buildable level also fits the game as it is played: a size a player finishes in a sitting,
/// studs large enough to pick out on the tray, gathered pieces that fit their cells and cells that fit the tray, and
/// the model seen whole where it is built and where it is celebrated.</summary>
/// <remarks>Measured on the scene's own construction view, controls and tray at the 540 x 960 reference window, so a
/// file that passes here is framed as the content tests see the built scene. Each fault names the line to change and
/// a value that passes.</remarks>
public static class LevelFit
{
    public const int MinPieces = 6;
    public const int MaxPieces = 60;

    /// <summary>The smallest stud on the tray, in pixels of the reference window, that a player can still pick out.</summary>
    public const float MinStudPixels = 15f;

    /// <summary>How much wider than the spacing a gathered piece may lie: neighbours turn away from each other a little.</summary>
    private const float CellSlack = 1.1f;

    private const int Turns = 8;

    /// <summary>How the level controller stands gathered pieces in their cells.</summary>
    private static readonly Quaternion s_gathered = Euler.ToQuaternion(new Vector3(-15f, -25f, 0f));

    /// <summary>Where the finished level spins while it is celebrated.</summary>
    private static readonly Vector3 s_celebrated = GameScene.TrayCenter + GameWorld.FinishedLevelOnTray;

    private static readonly Vector2 s_viewport = new(540f, 960f);
    private static readonly Lazy<ConstructionView> s_view = new(ConstructionView.Measure);

    /// <summary>Adds every way <paramref name="level"/> does not fit the game to <paramref name="errors"/>.</summary>
    public static void Check(LevelDefinition level, List<LevelFileError> errors)
    {
        var view = s_view.Value;
        CheckPieceCount(level, errors);
        CheckStudSize(level, view, errors);
        if (level.Mode == LevelMode.Grid) CheckGrid(level, view, errors);
        CheckFraming(level, view, errors);
    }

    /// <summary>The smallest scale at which a stud reads on the tray.</summary>
    public static float MinScale => Up(MinStudPixels / s_view.Value.PixelsPerUnit);

    private static void CheckPieceCount(LevelDefinition level, List<LevelFileError> errors)
    {
        int n = level.Pieces.Count;
        if (n < MinPieces)
            Error(errors, level, level.Pieces[^1].Line,
                $"the level has {n} piece{(n == 1 ? "" : "s")}; a level has {MinPieces} to {MaxPieces}, so add {MinPieces - n} more");
        else if (n > MaxPieces)
            Error(errors, level, level.Pieces[MaxPieces].Line,
                $"piece {MaxPieces + 1} of {n}: a level has at most {MaxPieces} pieces; end it at line {level.Pieces[MaxPieces - 1].Line} or make two levels of it");
    }

    private static void CheckStudSize(LevelDefinition level, ConstructionView view, List<LevelFileError> errors)
    {
        float pixels = level.Scale * view.PixelsPerUnit;
        if (pixels >= MinStudPixels) return;
        Error(errors, level, level.LineOf("scale"),
            $"scale {F(level.Scale)} makes a stud {pixels:0.0} pixels on the tray, too small to pick out; scale {F(MinScale)} or more makes it {MinStudPixels:0}");
    }

    private static void CheckGrid(LevelDefinition level, ConstructionView view, List<LevelFileError> errors)
    {
        var (reach, widest) = GatheredReach(level);
        int line = level.LineOf("spacing") is > 0 and var spacingLine ? spacingLine : level.LineOf("grid");
        float width = 2f * reach.Z * level.Scale;
        if (width > level.OffsetW * CellSlack)
        {
            Error(errors, level, line,
                $"gathered in its cell, the {widest} lies {F(width)} wide at scale {F(level.Scale)}, more than the {F(level.OffsetW)} between cells; " +
                $"spacing {F(Up(width / CellSlack, 100f))} {F(level.OffsetL)} or scale {F(Down(level.OffsetW * CellSlack / (2f * reach.Z)))} fits");
            return;
        }
        if (CellOffTray(level, level.Scale, level.OffsetW, level.OffsetL, reach, view) is not { } off) return;

        var fixes = new List<string>();
        if (LargestPassing(level.Scale, s => CellOffTray(level, s, level.OffsetW, level.OffsetL, reach, view) is null) is { } scale)
            fixes.Add($"scale {F(scale)}");
        if (LargestPassing(1f, k => 2f * reach.Z * level.Scale <= level.OffsetW * k * CellSlack
                && CellOffTray(level, level.Scale, level.OffsetW * k, level.OffsetL * k, reach, view) is null, 100f) is { } k)
            fixes.Add($"spacing {F(Down(level.OffsetW * k, 100f))} {F(Down(level.OffsetL * k, 100f))}");
        var fix = fixes.Count > 0 ? string.Join(" or ", fixes) + " fits" : "fewer cells per row fit (and more rows)";
        Error(errors, level, line, $"grid {level.GridWidth} x {level.GridLength} does not fit on the tray: {off}; {fix}");
    }

    /// <summary>How far the pieces reach from their cell's point at scale 1 when gathered, and the piece that lies widest.</summary>
    private static (Vector3 Reach, string Widest) GatheredReach(LevelDefinition level)
    {
        var reach = Vector3.Zero;
        string widest = level.Pieces[0].Type.Name;
        foreach (var piece in level.Pieces)
            foreach (var corner in Corners(piece.Mesh.Bounds))
            {
                var p = Vector3.Abs(Vector3.Transform(corner, s_gathered));
                if (p.Z > reach.Z) widest = piece.Type.Name;
                reach = Vector3.Max(reach, p);
            }
        return (reach, widest);
    }

    /// <summary>The first cell whose pieces or count would leave the tray's floor, described, or null when all stay on.</summary>
    private static string? CellOffTray(LevelDefinition level, float scale, float offsetW, float offsetL, Vector3 reachAtOne, ConstructionView view)
    {
        var floor = view.Tray;
        var reach = reachAtOne * scale;
        var (startX, startZ) = GameScene.GridStart(level, offsetW, offsetL);
        for (int row = 0; row < level.GridWidth; row++)
            for (int cell = 0; cell < level.GridLength; cell++)
            {
                var at = new Vector3(startX - row * offsetL, GameWorld.CellHeight, startZ - cell * offsetW);
                var label = at + GameScene.CellLabelShift - new Vector3(0.05f, 0f, 0f);
                foreach (var (p, what) in new[] { (at + reach, "pieces"), (at - reach, "pieces"), (label, "count") })
                    if (!(p.X > floor.Min.X && p.X < floor.Max.X && p.Z > floor.Min.Z && p.Z < floor.Max.Z))
                        return $"the {what} of row {row + 1}, cell {cell + 1} would lie at x {F(p.X)}, z {F(p.Z)}, past its edge";
            }
        return null;
    }

    private static void CheckFraming(LevelDefinition level, ConstructionView view, List<LevelFileError> errors)
    {
        if (Unframed(level, level.Scale, view) is not { } why) return;
        var fix = LargestPassing(level.Scale, s => Unframed(level, s, view) is null) is { } scale
            ? $"scale {F(scale)} or less fits"
            : "no scale fits it";
        Error(errors, level, level.LineOf("scale"), $"at scale {F(level.Scale)} the model {why}; {fix}");
    }

    /// <summary>How the model at <paramref name="scale"/> is not seen whole, or null when it is.</summary>
    private static string? Unframed(LevelDefinition level, float scale, ConstructionView view)
    {
        var built = view.Rect(level.Bounds, scale, GameScene.BuildPoint, Euler.ToQuaternion(GameScene.BuildRotation));
        if (built is not { } b || !view.OnScreen(b)) return "leaves the screen where it is built";
        if (Overlap(b, view.Panel)) return "runs into the preview panel where it is built";
        if (b.Max.Y >= view.TrayTop) return "hangs over the tray where it is built";
        for (int turn = 0; turn < Turns; turn++)
        {
            var spun = Quaternion.CreateFromAxisAngle(Vector3.UnitY, turn * MathF.Tau / Turns) * Euler.ToQuaternion(GameScene.BuildRotation);
            var c = view.Rect(level.Bounds, scale, s_celebrated, spun);
            if (c is not { } r || !view.OnScreen(r)) return "leaves the screen as it spins when finished";
            if (r.Max.Y >= view.ControlsTop) return "reaches under the controls as it spins when finished";
        }
        return null;
    }

    /// <summary>The largest value up to <paramref name="limit"/>, rounded down to <paramref name="steps"/> per unit,
    /// for which <paramref name="passes"/> holds, or null when none does.</summary>
    /// <remarks>Every check here only gets easier as the value shrinks, so halving the gap finds the edge.</remarks>
    private static float? LargestPassing(float limit, Func<float, bool> passes, float steps = 1000f)
    {
        float low = 0f, high = limit;
        for (int i = 0; i < 30; i++)
        {
            float mid = (low + high) / 2f;
            if (passes(mid)) low = mid;
            else high = mid;
        }
        float value = Down(low, steps);
        return value > 0f && passes(value) ? value : null;
    }

    private static bool Overlap(ScreenRect a, ScreenRect b) =>
        a.X < b.Max.X && b.X < a.Max.X && a.Y < b.Max.Y && b.Y < a.Max.Y;

    private static IEnumerable<Vector3> Corners(Bounds b)
    {
        for (int i = 0; i < 8; i++)
            yield return new Vector3((i & 1) == 0 ? b.Min.X : b.Max.X, (i & 2) == 0 ? b.Min.Y : b.Max.Y, (i & 4) == 0 ? b.Min.Z : b.Max.Z);
    }

    private static float Up(float value, float steps = 1000f) => MathF.Ceiling(value * steps - 1e-3f) / steps;

    private static float Down(float value, float steps = 1000f) => MathF.Floor(value * steps + 1e-3f) / steps;

    private static string F(float value) => value.ToString("0.###", CultureInfo.InvariantCulture);

    private static void Error(List<LevelFileError> errors, LevelDefinition level, int line, string message) =>
        errors.Add(new LevelFileError(level.File, line, message));

    /// <summary>The construction view as the player sees it: its camera, the preview panel, the top of its controls and the tray.</summary>
    private sealed class ConstructionView
    {
        private readonly Camera _camera;

        private ConstructionView(Camera camera, ScreenRect panel, float controlsTop, Bounds tray)
        {
            _camera = camera;
            Panel = panel;
            ControlsTop = controlsTop;
            Tray = tray;
            var trayRect = Rect(tray, 1f, Vector3.Zero, Quaternion.Identity)!.Value;
            TrayTop = trayRect.Y;
            float distance = Vector3.Distance(camera.Transform.Position, GameScene.TrayCenter);
            PixelsPerUnit = s_viewport.Y / 2f / MathF.Tan(camera.FieldOfView * MathF.PI / 360f) / distance;
        }

        public ScreenRect Panel { get; }
        public float ControlsTop { get; }
        public Bounds Tray { get; }
        public float TrayTop { get; }

        /// <summary>Pixels of the reference window per world unit at the tray.</summary>
        public float PixelsPerUnit { get; }

        /// <summary>Builds the view's camera and controls into a scene of their own and measures them.</summary>
        public static ConstructionView Measure()
        {
            var scene = new Scene();
            var camera = scene.CreateObject("construction view").AddComponent<Camera>();
            camera.FieldOfView = GameScene.ConstructionFieldOfView;
            camera.Transform.SetPositionAndRotation(GameScene.ConstructionAim + GameScene.ConstructionOffset, CameraPose.LookRotation(-GameScene.ConstructionOffset));
            var canvas = GameScene.BuildConstructionCanvas(scene);
            var panel = canvas.Transform.Find(ChildNames.Preview)!.SceneObject.GetComponent<UiRect>()!.GetScreenRect(s_viewport);
            float top = s_viewport.Y;
            foreach (var button in canvas.GetComponentsInChildren<Button>(includeInactive: true))
            {
                var r = button.GetComponent<UiRect>()!.GetScreenRect(s_viewport);
                if (r.Center.Y > s_viewport.Y / 2f) top = MathF.Min(top, r.Y);
            }
            var tray = GameScene.TrayMesh().Bounds;
            tray.Center += GameScene.TrayCenter;
            return new ConstructionView(camera, panel, top, tray);
        }

        /// <summary>The screen rectangle of <paramref name="box"/> scaled, turned and placed; null if part of it is behind the camera.</summary>
        public ScreenRect? Rect(Bounds box, float scale, Vector3 at, Quaternion rotation)
        {
            float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
            foreach (var corner in Corners(box))
            {
                var p = _camera.WorldToScreenPoint(at + Vector3.Transform(corner * scale, rotation), s_viewport);
                if (!(p.Z > 0f)) return null;
                (minX, minY, maxX, maxY) = (MathF.Min(minX, p.X), MathF.Min(minY, p.Y), MathF.Max(maxX, p.X), MathF.Max(maxY, p.Y));
            }
            return new ScreenRect(minX, minY, maxX - minX, maxY - minY);
        }

        public bool OnScreen(ScreenRect r) => r.X >= 0f && r.Y >= 0f && r.Max.X <= s_viewport.X && r.Max.Y <= s_viewport.Y;
    }
}
