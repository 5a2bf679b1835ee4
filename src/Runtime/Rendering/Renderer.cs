namespace BoxedBuilds.Runtime;

/// <summary>Something the backend draws; the game reads its material and its world bounds.</summary>
public abstract class Renderer : Behaviour
{
    /// <summary>The material, shared with every renderer that uses it.</summary>
    public Material? Material;

    /// <summary>Whether it casts a shadow when shadows are on.</summary>
    public bool CastShadows = true;

    /// <summary>The mesh drawn, or null.</summary>
    public abstract Mesh? DrawnMesh { get; }

    /// <summary>Shown this frame: enabled, on an active object, with a mesh and a material.</summary>
    public bool IsVisible => IsActiveAndEnabled && DrawnMesh is not null && Material is not null;

    /// <summary>World-space box around the drawn mesh; a zero box at the object's position without one.</summary>
    public Bounds Bounds
    {
        get
        {
            var mesh = DrawnMesh;
            if (mesh is null) return new Bounds(Transform.Position, default);
            return mesh.Bounds.Transformed(Transform.LocalToWorldMatrix);
        }
    }

    internal int RegistryIndex { get; set; } = -1;

    /// <summary>Every renderer of the scene registers here, so the backend never walks the hierarchy.</summary>
    protected internal override void OnCreate() => Scene.Renderers.Add(this);

    protected internal override void OnDestroy() => Scene.Renderers.Remove(this);
}
