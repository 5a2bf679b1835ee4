using System.Numerics;

namespace BoxedBuilds.Runtime;

/// <summary>Something the backend draws; the game reads its material and its world bounds.</summary>
public abstract class Renderer : Behaviour
{
    /// <summary>The material, shared with every renderer that uses it.</summary>
    public Material? Material;

    /// <summary>Whether it casts a shadow when shadows are on.</summary>
    public bool CastShadows = true;

    /// <summary>A shift of the drawn picture in world units, for looks only (a shake): the transform, the bounds,
    /// physics and picking ignore it.</summary>
    public Vector3 DrawOffset;

    /// <summary>A uniform scale of the drawn picture about the mesh's centre, for looks only (a pulse): the
    /// transform, the bounds, physics and picking ignore it.</summary>
    public float DrawScale = 1f;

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

    /// <summary>Where the backend draws the mesh: the transform's local-to-world matrix with <see cref="DrawScale"/>
    /// and <see cref="DrawOffset"/> applied.</summary>
    public Matrix4x4 DrawMatrix
    {
        get
        {
            var world = Transform.LocalToWorldMatrix;
            if (DrawScale != 1f && DrawnMesh is { } mesh)
            {
                var centre = mesh.Bounds.Center;
                world = Matrix4x4.CreateTranslation(-centre) * Matrix4x4.CreateScale(DrawScale) * Matrix4x4.CreateTranslation(centre) * world;
            }
            world.Translation += DrawOffset;
            return world;
        }
    }

    internal int RegistryIndex { get; set; } = -1;

    /// <summary>Every renderer of the scene registers here, so the backend never walks the hierarchy.</summary>
    protected internal override void OnCreate() => Scene.Renderers.Add(this);

    protected internal override void OnDestroy() => Scene.Renderers.Remove(this);
}
