namespace BoxedBuilds.Runtime;

public sealed partial class Scene
{
    /// <summary>Every created <see cref="TextMesh3D"/>, for the backend to draw.</summary>
    public TextMeshRegistry TextMeshes { get; } = new();
}
