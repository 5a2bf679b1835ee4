using BoxedBuilds.Runtime;

namespace BoxedBuilds.Content;

/// <summary>One box of the shelf, checked: its name and print, its ordinary levels in play order and its golden level.</summary>
public sealed class BoxEntry
{
    internal BoxEntry(int position, string name, int line, Color colour, Color band, IReadOnlyList<LevelDefinition> levels, LevelDefinition golden)
    {
        Position = position;
        Name = name;
        Line = line;
        Colour = colour;
        Band = band;
        Levels = levels;
        Golden = golden;
    }

    /// <summary>Shelf position, from 0: the order boxes are played in.</summary>
    public int Position { get; }

    /// <summary>The box's name, printed on its carton in capitals.</summary>
    public string Name { get; }

    /// <summary>Line of the box table that starts the box.</summary>
    public int Line { get; }

    /// <summary>The carton's colour.</summary>
    public Color Colour { get; }

    /// <summary>The colour of the band the name is printed on.</summary>
    public Color Band { get; }

    /// <summary>The ordinary levels, in play order: one pack each.</summary>
    public IReadOnlyList<LevelDefinition> Levels { get; }

    /// <summary>The golden level, behind the rewarded advert.</summary>
    public LevelDefinition Golden { get; }

    /// <summary>The ordinary levels and then the golden one: the box's display model's slots in order.</summary>
    public IEnumerable<LevelDefinition> AllLevels => Levels.Append(Golden);

    public override string ToString() => $"box {Position + 1} {Name}: {Levels.Count} levels and {Golden.Id}";
}
