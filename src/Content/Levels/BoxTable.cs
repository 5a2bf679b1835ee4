using System.Globalization;
using BoxedBuilds.Runtime;

namespace BoxedBuilds.Content;

/// <summary>Reads and checks the box table, <c>levels/boxes.txt</c>: the boxes of the shelf in play order, each with
/// its name and print, its ordinary levels in play order and its golden level (format: <c>levels/README.md</c>).</summary>
/// <remarks>Faults are collected with their line like a level file's, and every level id is checked against the level
/// files of the folder, with the nearest id offered for a slip.</remarks>
public static class BoxTable
{
    /// <summary>The box table's file name in the levels folder.</summary>
    public const string FileName = "boxes.txt";

    /// <summary>The most boxes the shelf has places for.</summary>
    public const int MaxBoxes = 7;

    /// <summary>The most ordinary levels a box's display model has slots for, beside its golden one.</summary>
    public const int MaxOrdinaryLevels = 6;

    /// <summary>The longest name the carton's print has room for.</summary>
    public const int MaxNameLength = 10;

    private static readonly string[] Keywords = ["box", "print", "level", "golden"];

    /// <summary>One level id as the table names it, with its line.</summary>
    internal readonly record struct LevelRef(string Id, int Line);

    /// <summary>One box as read; <see cref="Golden"/> is null when the box has none (reported).</summary>
    internal sealed class Entry(string name, int line)
    {
        public string Name { get; } = name;
        public int Line { get; } = line;
        public Color Colour { get; set; }
        public Color Band { get; set; }
        public int PrintLine { get; set; }
        public List<LevelRef> Levels { get; } = new();
        public LevelRef? Golden { get; set; }
    }

    /// <summary>Reads the table's text, adding its faults to <paramref name="errors"/>; <paramref name="levelIds"/> are
    /// the ids of the folder's level files (broken ones too, whose faults are reported on their own).</summary>
    internal static List<Entry> Parse(string text, IReadOnlyCollection<string> levelIds, List<LevelFileError> errors)
    {
        var reader = new Reader(levelIds, errors);
        foreach (var (line, content) in LevelFile.ContentLines(text)) reader.ReadLine(line, content);
        reader.Finish();
        return reader.Boxes;
    }

    private sealed class Reader(IReadOnlyCollection<string> levelIds, List<LevelFileError> errors)
    {
        private readonly Dictionary<string, (string Box, int Line)> _used = new(StringComparer.Ordinal);
        private Entry? _box;

        public List<Entry> Boxes { get; } = new();

        public void ReadLine(int line, string text)
        {
            var tokens = text.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            var keyword = tokens[0];
            if (Array.IndexOf(Keywords, keyword) < 0)
            {
                Error(line, $"unknown keyword '{keyword}'{NearMatch.Hint(keyword, Keywords)}; expected one of {string.Join(", ", Keywords)}");
                return;
            }
            if (keyword == "box")
            {
                StartBox(line, text[keyword.Length..].Trim());
                return;
            }
            if (_box is null)
            {
                Error(line, $"'{keyword}' before the first 'box' line; every box starts with 'box <name>'");
                return;
            }
            switch (keyword)
            {
                case "print":
                    ReadPrint(line, tokens);
                    break;
                case "level":
                    if (ReadId(line, tokens) is { } level)
                    {
                        if (_box.Levels.Count == MaxOrdinaryLevels)
                            Error(line, $"box {_box.Name} has more than {MaxOrdinaryLevels} ordinary levels, which is all its display model has slots for");
                        else _box.Levels.Add(level);
                    }
                    break;
                case "golden":
                    if (_box.Golden is { } first)
                    {
                        Error(line, $"box {_box.Name} already has its golden level (line {first.Line}); a box has one");
                        break;
                    }
                    if (ReadId(line, tokens) is { } golden) _box.Golden = golden;
                    break;
            }
        }

        private void StartBox(int line, string name)
        {
            Finish();
            if (name.Length == 0)
            {
                Error(line, "'box' needs the box's name, e.g. box Farm");
                return;
            }
            if (name.Length > MaxNameLength)
                Error(line, $"box name '{name}' has {name.Length} characters; the carton has room for {MaxNameLength}");
            if (name.FirstOrDefault(c => !PixelFont.Has(c)) is var bad and not '\0')
                Error(line, $"box name '{name}' has '{bad}', which the carton's print cannot show; use letters, digits, spaces, ! and ?");
            if (Boxes.Find(b => string.Equals(b.Name, name, StringComparison.OrdinalIgnoreCase)) is { } same)
                Error(line, $"box name '{name}' is used by the box on line {same.Line} too; each box needs its own");
            if (Boxes.Count == MaxBoxes)
                Error(line, $"box {name} is box {MaxBoxes + 1}; the shelf has places for {MaxBoxes}");
            _box = new Entry(name, line);
            Boxes.Add(_box);
        }

        private void ReadPrint(int line, string[] tokens)
        {
            const string usage = "print <colour> <band colour>, as RRGGBB hex without '#' (which starts a comment), e.g. print C82D23 FAC828";
            if (_box!.PrintLine > 0)
            {
                Error(line, $"box {_box.Name} has its print on line {_box.PrintLine} already");
                return;
            }
            if (tokens.Length != 3)
            {
                Error(line, $"'print' takes 2 colours, not {tokens.Length - 1}: {usage}");
                return;
            }
            if (Hex(line, tokens[1], "colour", out var colour) & Hex(line, tokens[2], "band colour", out var band))
            {
                _box.Colour = colour;
                _box.Band = band;
                _box.PrintLine = line;
            }
        }

        private bool Hex(int line, string token, string what, out Color colour)
        {
            colour = default;
            if (token.Length == 6 && uint.TryParse(token, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out uint rgb))
            {
                colour = Color.FromBytes((byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb);
                return true;
            }
            Error(line, $"bad {what} '{token}'; expected six hex digits RRGGBB, e.g. C82D23");
            return false;
        }

        private LevelRef? ReadId(int line, string[] tokens)
        {
            if (tokens.Length != 2)
            {
                Error(line, $"'{tokens[0]}' takes one level id (the level's file name without .level), not {tokens.Length - 1} values");
                return null;
            }
            var id = tokens[1];
            if (id.EndsWith(LevelFile.Extension, StringComparison.Ordinal)) id = id[..^LevelFile.Extension.Length];
            if (!levelIds.Contains(id))
            {
                Error(line, $"unknown level '{id}': there is no file {id}{LevelFile.Extension} in the levels folder{NearMatch.Hint(id, levelIds)}");
                return null;
            }
            if (_used.TryGetValue(id, out var first))
            {
                Error(line, $"level '{id}' is in box {first.Box} already (line {first.Line}); a level belongs to one box");
                return null;
            }
            _used[id] = (_box!.Name, line);
            return new LevelRef(id, line);
        }

        /// <summary>Checks the box read last, once its lines are over.</summary>
        public void Finish()
        {
            if (_box is null) return;
            if (_box.PrintLine == 0) Error(_box.Line, $"box {_box.Name} has no 'print' line (print <colour> <band colour>, e.g. print C82D23 FAC828)");
            if (_box.Levels.Count == 0) Error(_box.Line, $"box {_box.Name} has no 'level' line; a box needs at least one ordinary level");
            if (_box.Golden is null) Error(_box.Line, $"box {_box.Name} has no 'golden' line; a box ends with its golden level");
            _box = null;
        }

        private void Error(int line, string message) => errors.Add(new LevelFileError(FileName, line, message));
    }
}
