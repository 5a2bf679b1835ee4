using BoxedBuilds.Runtime;

namespace BoxedBuilds.Game;

/// <summary>One target place of a level model as it was authored: its look and the object itself.</summary>
/// <remarks>Every piece of the block is a clone of <see cref="gobj"/>; a press is accepted when the piece shows this very
/// material and mesh (identity, not equal content).</remarks>
[Serializable]
public class Block
{
    /// <summary>The place's own material, taken when the level was authored.</summary>
    public Material? mat;

    /// <summary>The target place: a child of the level model.</summary>
    public SceneObject? gobj;

    /// <summary>The place's mesh.</summary>
    public Mesh? mesh;

    /// <summary>Set and read by nothing; stays 0.</summary>
    public int id;
}
