namespace BoxedBuilds.Runtime;

/// <summary>A renderer that carries its own mesh, as the soft plastic of packs and box bodies are authored.</summary>
/// <remarks>
/// Skinning is not simulated: there are no bones or blend shapes, and the mesh is drawn as it is, with the
/// object's transform, exactly like a <see cref="MeshRenderer"/>. Its motion comes from animated child
/// transforms instead. The game only reads and replaces its material and reads its bounds.
/// </remarks>
public sealed class SkinnedMeshRenderer : Renderer
{
    /// <summary>The mesh drawn, shared by reference.</summary>
    public Mesh? Mesh;

    public override Mesh? DrawnMesh => Mesh;
}
