using System.Globalization;
using System.Numerics;
using BoxedBuilds.Runtime;

namespace BoxedBuilds.Content;

/// <summary>Reads and checks a level file (format: <c>levels/README.md</c>).</summary>
/// <remarks>
/// Every fault is collected with its file and line and reported together, so a designer fixes a file in one
/// round. The checks make sure the model can be built in its build order: no two pieces share a cell of the
/// stud grid, and every piece above the tray rests on a stud of a piece placed before it.
/// </remarks>
public static class LevelFile
{
    /// <summary>The extension of level files.</summary>
    public const string Extension = ".level";

    /// <summary>Distance between neighbouring cells of a row when the file gives no spacing, in world units.</summary>
    public const float DefaultCellSpacing = 0.14f;

    /// <summary>Distance between neighbouring rows when the file gives no spacing: a little more than between
    /// cells, as each cell's count stands below its pieces.</summary>
    public const float DefaultRowSpacing = 0.15f;

    /// <summary>How far from the origin a piece's x and z may lie, in studs.</summary>
    /// <remarks>A model 64 studs across is 1.4 world units wide even at the least readable scale (0.022), three times
    /// the tray and far beyond what the construction view frames (the shipped models span 13 studs). Refusing pieces
    /// further out at once keeps the stud-grid checks exact and their messages about the piece that is wrong, instead
    /// of a framing fault about the whole model.</remarks>
    public const int MaxStudOffset = 32;

    /// <summary>The highest plate layer a piece may stand on: 32 bricks, about as tall as 64 studs are wide.</summary>
    public const int MaxLayer = 96;

    private static readonly string[] Keywords = ["name", "mode", "grid", "spacing", "start", "scale", "human", "piece"];
    private static readonly string[] GridOnly = ["grid", "spacing", "start"];

    /// <summary>Reads the file at <paramref name="path"/>; errors name it by its file name.</summary>
    /// <exception cref="LevelFileException">The file has faults.</exception>
    public static LevelDefinition Load(string path) => Parse(System.IO.File.ReadAllText(path), Path.GetFileName(path));

    /// <summary>Reads level text; <paramref name="fileName"/> names it in errors and gives the level its id.</summary>
    /// <exception cref="LevelFileException">The text has faults.</exception>
    public static LevelDefinition Parse(string text, string fileName)
    {
        var errors = new List<LevelFileError>();
        return TryParse(text, fileName, errors) ?? throw new LevelFileException(errors);
    }

    /// <summary>Reads level text, adding its faults to <paramref name="errors"/>; null if it has any.</summary>
    public static LevelDefinition? TryParse(string text, string fileName, List<LevelFileError> errors)
    {
        var reader = new Reader(fileName);
        reader.Read(text);
        var definition = reader.Check();
        errors.AddRange(reader.Errors.OrderBy(static e => e.Line));
        return reader.Errors.Count == 0 ? definition : null;
    }

    /// <summary>A piece line as read; <see cref="Type"/> null if its shape or position could not be read.</summary>
    /// <summary>The non-empty lines of <paramref name="text"/> with their 1-based numbers, comments ('#' to the end
    /// of the line) cut and the rest trimmed; the box table is written in the same line format.</summary>
    internal static IEnumerable<(int Line, string Text)> ContentLines(string text)
    {
        var lines = text.Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            var line = lines[i];
            int hash = line.IndexOf('#');
            if (hash >= 0) line = line[..hash];
            line = line.Trim();
            if (line.Length > 0) yield return (i + 1, line);
        }
    }

    private sealed record RawPiece(int Line, BrickType? Type, Material? Material, int X, int Layer, int Z, int Rotation);

    private sealed class Reader(string file)
    {
        private readonly Dictionary<string, int> _settingLines = new(StringComparer.Ordinal);
        private readonly List<RawPiece> _pieces = new();
        private string? _name;
        private LevelMode? _mode;
        private int _gridWidth, _gridLength;
        private float _offsetW = DefaultCellSpacing, _offsetL = DefaultRowSpacing;
        private float _startX, _startZ;
        private float? _scale;
        private bool _isHuman;

        public List<LevelFileError> Errors { get; } = new();

        public void Read(string text)
        {
            foreach (var (line, content) in ContentLines(text)) ReadLine(line, content);
        }

        private void ReadLine(int line, string text)
        {
            var tokens = text.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            var keyword = tokens[0];
            if (keyword == "piece")
            {
                ReadPiece(line, tokens);
                return;
            }
            if (Array.IndexOf(Keywords, keyword) < 0)
            {
                Error(line, $"unknown keyword '{keyword}'; expected one of {string.Join(", ", Keywords)}");
                return;
            }
            if (_settingLines.TryGetValue(keyword, out int first))
            {
                Error(line, $"'{keyword}' is set twice (first on line {first})");
                return;
            }
            _settingLines[keyword] = line;

            switch (keyword)
            {
                case "name":
                    var name = text[keyword.Length..].Trim();
                    if (name.Length == 0) Error(line, "'name' needs the level's name, e.g. name Red racer");
                    else _name = name;
                    break;
                case "mode":
                    if (!Count(line, tokens, 1, "mode grid|pile")) break;
                    if (tokens[1] == "grid") _mode = LevelMode.Grid;
                    else if (tokens[1] == "pile") _mode = LevelMode.Pile;
                    else Error(line, $"unknown mode '{tokens[1]}'; expected grid or pile");
                    break;
                case "grid":
                    if (!Count(line, tokens, 2, "grid <rows> <cells per row>")) break;
                    if (Int(line, tokens[1], "grid rows", out int rows) & Int(line, tokens[2], "grid cells per row", out int cells))
                    {
                        if (rows < 1 || cells < 1) Error(line, $"grid {rows} x {cells} has no cells; it needs at least 1 row of 1 cell");
                        else (_gridWidth, _gridLength) = (rows, cells);
                    }
                    break;
                case "spacing":
                    if (!Count(line, tokens, 2, "spacing <between cells> <between rows>")) break;
                    if (Float(line, tokens[1], "spacing between cells", out float w) & Float(line, tokens[2], "spacing between rows", out float l))
                    {
                        if (w <= 0f || l <= 0f) Error(line, $"spacing {tokens[1]} {tokens[2]} must be more than 0");
                        else (_offsetW, _offsetL) = (w, l);
                    }
                    break;
                case "start":
                    if (!Count(line, tokens, 2, "start <x> <z>")) break;
                    if (Float(line, tokens[1], "start x", out float sx) & Float(line, tokens[2], "start z", out float sz))
                        (_startX, _startZ) = (sx, sz);
                    break;
                case "scale":
                    if (!Count(line, tokens, 1, "scale <factor>")) break;
                    if (Float(line, tokens[1], "scale", out float s))
                    {
                        if (s <= 0f) Error(line, $"scale {tokens[1]} must be more than 0");
                        else _scale = s;
                    }
                    break;
                case "human":
                    if (!Count(line, tokens, 1, "human yes|no")) break;
                    if (tokens[1] == "yes") _isHuman = true;
                    else if (tokens[1] == "no") _isHuman = false;
                    else Error(line, $"'human' is yes or no, not '{tokens[1]}'");
                    break;
            }
        }

        private void ReadPiece(int line, string[] tokens)
        {
            const string usage = "piece <type> <colour> <x> <y> <z> [rotation], e.g. piece Brick2x4 Red 0 0 0 90";
            if (tokens.Length is < 6 or > 7)
            {
                Error(line, $"a piece line has {tokens.Length - 1} values; expected {usage}");
                _pieces.Add(new RawPiece(line, null, null, 0, 0, 0, 0));
                return;
            }
            bool ok = true;
            if (!BrickCatalog.TryGet(tokens[1], out var type))
            {
                Error(line, $"unknown piece type '{tokens[1]}'{Suggest(tokens[1], BrickCatalog.All.Select(t => t.Name))}");
                ok = false;
            }
            if (!BrickPalette.TryGet(tokens[2], out var material))
            {
                Error(line, $"unknown colour '{tokens[2]}'{Suggest(tokens[2], BrickPalette.All.Select(m => m.Name))}");
                material = null;
            }
            ok &= Int(line, tokens[3], "x", out int x);
            ok &= Int(line, tokens[4], "y (layer)", out int layer);
            ok &= Int(line, tokens[5], "z", out int z);
            if (ok && layer < 0)
            {
                Error(line, $"layer {layer} is below the tray; layers count plates up from 0");
                ok = false;
            }
            if (ok && !WithinReach(line, x, layer, z)) ok = false;
            int rotation = 0;
            if (tokens.Length == 7)
            {
                if (!int.TryParse(tokens[6], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out rotation))
                {
                    Error(line, $"bad rotation '{tokens[6]}'; expected 0, 90, 180 or 270");
                    ok = false;
                }
                else if (rotation % 90 != 0)
                {
                    Error(line, $"rotation {rotation} is not a multiple of 90");
                    ok = false;
                }
                else rotation = BrickType.QuarterTurns(rotation) * 90;
            }
            _pieces.Add(new RawPiece(line, ok ? type : null, material, x, layer, z, rotation));
        }

        /// <summary>Checks the level as a whole; the definition, or null when anything was wrong.</summary>
        public LevelDefinition? Check()
        {
            Require("name", "name <level name>");
            Require("mode", "mode grid|pile");
            Require("scale", "scale <factor>, e.g. scale 0.03");
            if (_mode == LevelMode.Grid && !_settingLines.ContainsKey("grid"))
                Error(0, "missing setting 'grid' (grid <rows> <cells per row>), which grid mode needs");
            if (_mode == LevelMode.Pile)
                foreach (var keyword in GridOnly)
                    if (_settingLines.TryGetValue(keyword, out int line))
                        Error(line, $"'{keyword}' is only used in grid mode and this level is 'mode pile'");

            if (_pieces.Count == 0)
            {
                Error(0, "the level has no pieces; add 'piece' lines in build order");
                return null;
            }

            CheckPlacement();

            bool complete = _pieces.TrueForAll(static p => p.Type is not null && p.Material is not null);
            if (!complete) return null;
            var kinds = new List<string>();
            foreach (var p in _pieces)
            {
                var kind = p.Type!.Name + " " + p.Material!.Name;
                if (!kinds.Contains(kind)) kinds.Add(kind);
            }
            int cells = _gridWidth * _gridLength;
            if (_mode == LevelMode.Grid && cells > 0 && kinds.Count > cells)
                Error(_settingLines["grid"], $"grid {_gridWidth} x {_gridLength} has {cells} cell{(cells == 1 ? "" : "s")} for {kinds.Count} kinds of piece; every kind needs its own cell");

            if (Errors.Count > 0) return null;
            return Build(kinds);
        }

        private void CheckPlacement()
        {
            var cells = new Dictionary<(int X, int Layer, int Z), int>();
            var overlapping = new bool[_pieces.Count];
            var studs = new Dictionary<(int X, int Layer, int Z), int>();
            bool allPlaced = true;

            for (int i = 0; i < _pieces.Count; i++)
            {
                var p = _pieces[i];
                if (p.Type is not { } type)
                {
                    allPlaced = false;
                    continue;
                }
                var (fw, fl) = type.FootprintSize(p.Rotation);
                bool reported = false;
                for (int layer = p.Layer; layer < p.Layer + type.HeightInPlates; layer++)
                    for (int dx = 0; dx < fw; dx++)
                        for (int dz = 0; dz < fl; dz++)
                        {
                            var key = (p.X + dx, layer, p.Z + dz);
                            if (cells.TryAdd(key, i) || reported) continue;
                            var other = _pieces[cells[key]];
                            Error(p.Line, $"{type.Name} overlaps the {other.Type!.Name} of line {other.Line} at x {key.Item1}, z {key.Item3}, layer {layer}; " +
                                $"at y {other.Layer + other.Type.HeightInPlates} it would stand on it");
                            reported = overlapping[i] = true;
                        }
                for (int sx = 0; sx < type.Width; sx++)
                    for (int sz = 0; sz < type.Length; sz++)
                    {
                        if (!type.HasStud(sx, sz)) continue;
                        var (cx, cz) = type.RotateCell(sx, sz, p.Rotation);
                        studs.TryAdd((p.X + cx, p.Layer + type.HeightInPlates, p.Z + cz), i);
                    }
            }

            // A piece missing from the grid could be the one that holds others up; judging support then would
            // only report faults that are not there.
            if (!allPlaced) return;

            for (int i = 0; i < _pieces.Count; i++)
            {
                // One fault per piece: one that overlaps another is misplaced already.
                if (overlapping[i]) continue;
                if (!CheckSupport(i, cells, studs)) continue;
                CheckNothingRestsOnItYet(i, cells);
            }
        }

        /// <summary>Reports piece <paramref name="i"/> if nothing placed before it holds it up; false when it did.</summary>
        private bool CheckSupport(int i, Dictionary<(int X, int Layer, int Z), int> cells, Dictionary<(int X, int Layer, int Z), int> studs)
        {
            var p = _pieces[i];
            if (p.Layer == 0) return true;
            var type = p.Type!;
            var (fw, fl) = type.FootprintSize(p.Rotation);
            int support = int.MaxValue, body = int.MaxValue;
            for (int dx = 0; dx < fw; dx++)
                for (int dz = 0; dz < fl; dz++)
                {
                    if (studs.TryGetValue((p.X + dx, p.Layer, p.Z + dz), out int below)) support = Math.Min(support, below);
                    if (cells.TryGetValue((p.X + dx, p.Layer - 1, p.Z + dz), out int under)) body = Math.Min(body, under);
                }
            if (support < i) return true;
            if (support != int.MaxValue)
            {
                Error(p.Line, $"{type.Name} rests only on pieces placed after it (first on line {_pieces[support].Line}); move it below them in the file");
                return false;
            }
            if (body != int.MaxValue)
            {
                var under = _pieces[body];
                var where = under.Type!.Name.StartsWith("Slope", StringComparison.Ordinal)
                    ? $"the studless front of the {under.Type.Name} of line {under.Line}; its studs are on its back row ({StudRow(under)})"
                    : $"the {under.Type.Name} of line {under.Line}, which has no studs on top";
                Error(p.Line, $"{type.Name} at layer {p.Layer} sits on {where}; nothing holds it there");
                return false;
            }
            Error(p.Line, $"{type.Name} at layer {p.Layer} floats: nothing is under it in layer {p.Layer - 1}; {Landing(i, fw, fl)}");
            return false;
        }

        /// <summary>Where a floating piece would come to rest if lowered straight down.</summary>
        private string Landing(int i, int fw, int fl)
        {
            var p = _pieces[i];
            int top = 0, on = -1;
            for (int j = 0; j < i; j++)
            {
                var q = _pieces[j];
                var (qw, ql) = q.Type!.FootprintSize(q.Rotation);
                int qTop = q.Layer + q.Type.HeightInPlates;
                bool under = q.X < p.X + fw && p.X < q.X + qw && q.Z < p.Z + fl && p.Z < q.Z + ql;
                if (under && qTop <= p.Layer && qTop > top) (top, on) = (qTop, j);
            }
            return on < 0 ? "at y 0 it would stand on the tray" : $"at y {top} it would stand on the {_pieces[on].Type!.Name} of line {_pieces[on].Line}";
        }

        /// <summary>The studs on top of a piece, as "x a..b, z c..d" of the stud grid.</summary>
        private static string StudRow(RawPiece p)
        {
            var type = p.Type!;
            int minX = int.MaxValue, maxX = int.MinValue, minZ = int.MaxValue, maxZ = int.MinValue;
            for (int sx = 0; sx < type.Width; sx++)
                for (int sz = 0; sz < type.Length; sz++)
                {
                    if (!type.HasStud(sx, sz)) continue;
                    var (cx, cz) = type.RotateCell(sx, sz, p.Rotation);
                    (minX, maxX) = (Math.Min(minX, p.X + cx), Math.Max(maxX, p.X + cx));
                    (minZ, maxZ) = (Math.Min(minZ, p.Z + cz), Math.Max(maxZ, p.Z + cz));
                }
            static string Span(int a, int b) => a == b ? $"{a}" : $"{a}..{b}";
            return $"x {Span(minX, maxX)}, z {Span(minZ, maxZ)}";
        }

        /// <summary>Reports piece <paramref name="i"/> if a piece placed before it already sits right on top of it:
        /// the player builds downwards, so it could never be slid in underneath.</summary>
        private void CheckNothingRestsOnItYet(int i, Dictionary<(int X, int Layer, int Z), int> cells)
        {
            var p = _pieces[i];
            var (fw, fl) = p.Type!.FootprintSize(p.Rotation);
            int top = p.Layer + p.Type.HeightInPlates;
            int above = int.MaxValue;
            for (int dx = 0; dx < fw; dx++)
                for (int dz = 0; dz < fl; dz++)
                    if (cells.TryGetValue((p.X + dx, top, p.Z + dz), out int j) && j < i) above = Math.Min(above, j);
            if (above == int.MaxValue) return;
            var q = _pieces[above];
            Error(p.Line, $"{p.Type.Name} goes under the {q.Type!.Name} of line {q.Line}, which is placed before it and would have to be slid in underneath; move this line above line {q.Line}");
        }

        private LevelDefinition Build(List<string> kinds)
        {
            var positions = new Vector3[_pieces.Count];
            var bounds = default(Bounds);
            for (int i = 0; i < _pieces.Count; i++)
            {
                var p = _pieces[i];
                var type = p.Type!;
                var (fw, fl) = type.FootprintSize(p.Rotation);
                var centre = new Vector3(p.X + fw / 2f, p.Layer * BrickUnits.PlateHeight + type.Height / 2f, p.Z + fl / 2f);
                positions[i] = centre;
                var matrix = Matrix4x4.CreateFromAxisAngle(Vector3.UnitY, p.Rotation * (MathF.PI / 180f)) * Matrix4x4.CreateTranslation(centre);
                var box = type.Mesh.Bounds.Transformed(matrix);
                if (i == 0) bounds = box;
                else bounds.Encapsulate(box);
            }

            // Bottom centre of the model to the origin, so it stands centred on whatever it is placed on.
            var shift = new Vector3(bounds.Center.X, bounds.Min.Y, bounds.Center.Z);
            bounds.Center -= shift;
            var pieces = new LevelPiece[_pieces.Count];
            for (int i = 0; i < pieces.Length; i++)
            {
                var p = _pieces[i];
                pieces[i] = new LevelPiece(i, p.Line, p.Type!, p.Material!, p.X, p.Layer, p.Z, p.Rotation, positions[i] - shift);
            }

            bool grid = _mode == LevelMode.Grid;
            return new LevelDefinition(
                Path.GetFileNameWithoutExtension(file), file, _name!, _mode!.Value,
                grid ? _gridWidth : 0, grid ? _gridLength : 0, _offsetW, _offsetL, _startX, _startZ,
                _scale!.Value, _isHuman, pieces, kinds, bounds, new Dictionary<string, int>(_settingLines, StringComparer.Ordinal));
        }

        /// <summary>Whether a piece at (x, layer, z) lies within the size of model the game can show; says why not.</summary>
        private bool WithinReach(int line, int x, int layer, int z)
        {
            bool ok = true;
            foreach (var (value, axis) in new[] { (x, "x"), (z, "z") })
                if (value is < -MaxStudOffset or > MaxStudOffset)
                {
                    Error(line, $"{axis} {value} is too far out; pieces stand within {-MaxStudOffset} to {MaxStudOffset} studs of the origin");
                    ok = false;
                }
            if (layer > MaxLayer)
            {
                Error(line, $"layer {layer} is too high; pieces stand at layers 0 to {MaxLayer}");
                ok = false;
            }
            return ok;
        }

        private void Require(string keyword, string usage)
        {
            if (!_settingLines.ContainsKey(keyword)) Error(0, $"missing setting '{keyword}' ({usage})");
        }

        private bool Count(int line, string[] tokens, int expected, string usage)
        {
            if (tokens.Length - 1 == expected) return true;
            Error(line, $"'{tokens[0]}' takes {expected} value{(expected == 1 ? "" : "s")}, not {tokens.Length - 1}: {usage}");
            return false;
        }

        private bool Int(int line, string token, string what, out int value)
        {
            if (int.TryParse(token, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value)) return true;
            Error(line, $"bad number '{token}' for {what}; expected a whole number");
            return false;
        }

        private bool Float(int line, string token, string what, out float value)
        {
            if (float.TryParse(token, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && float.IsFinite(value)) return true;
            Error(line, $"bad number '{token}' for {what}");
            return false;
        }

        private void Error(int line, string message) => Errors.Add(new LevelFileError(file, line, message));

        private static string Suggest(string given, IEnumerable<string> known)
        {
            var names = known.ToList();
            var near = names.Find(n => string.Equals(n, given, StringComparison.OrdinalIgnoreCase));
            return near is not null ? $"; did you mean '{near}'?" : $"; known: {string.Join(", ", names)}";
        }
    }
}
