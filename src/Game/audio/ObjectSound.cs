namespace BoxedBuilds.Game;

/// <summary>One group of the catalogue: the sounds of one kind, in catalogue order.</summary>
[Serializable]
public class ObjectSound
{
    /// <summary>The group's kind.</summary>
    public TypeSFX type;

    /// <summary>The group's sounds; the scene configuration fills it.</summary>
    public List<Sound>? track;

    /// <summary>A group of kind <paramref name="_type"/> with no sounds yet.</summary>
    public ObjectSound(TypeSFX _type)
    {
        type = _type;
    }
}
