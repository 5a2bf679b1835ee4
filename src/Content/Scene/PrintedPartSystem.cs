using BoxedBuilds.Runtime;

namespace BoxedBuilds.Content;

/// <summary>Keeps every <see cref="PrintedPart"/> in its body's material, after the game's sequences, tweens and
/// animation events have run and before the frame is drawn.</summary>
public sealed class PrintedPartSystem : SceneSystem
{
    private readonly List<PrintedPart> _parts = new();

    public override FramePhase Phase => FramePhase.Late;

    public override void Step()
    {
        for (int i = 0; i < _parts.Count; i++) _parts[i].Match();
    }

    internal void Add(PrintedPart part) => _parts.Add(part);

    internal void Remove(PrintedPart part) => _parts.Remove(part);
}
