using System.Numerics;
using BoxedBuilds.Runtime;

namespace BoxedBuilds.Content;

/// <summary>The little verbs the scene is written with: make an object, give it a mesh, a collider, a UI rectangle.</summary>
internal static class Authoring
{
    /// <summary>A live object under <paramref name="parent"/> at a local position and Euler rotation.</summary>
    public static SceneObject Object(Scene scene, string name, SceneObject? parent, Vector3 localPosition, Vector3 localEuler = default)
    {
        var obj = scene.CreateObject(name, parent?.Transform);
        obj.Transform.LocalPosition = localPosition;
        if (localEuler != default) obj.Transform.LocalRotation = Euler.ToQuaternion(localEuler);
        return obj;
    }

    /// <summary>A template under <paramref name="parent"/> (a template too, or none) at a local position.</summary>
    public static SceneObject Template(Scene scene, string name, SceneObject? parent, Vector3 localPosition, Vector3 localEuler = default)
    {
        var obj = scene.CreateTemplate(name, parent?.Transform);
        obj.Transform.LocalPosition = localPosition;
        if (localEuler != default) obj.Transform.LocalRotation = Euler.ToQuaternion(localEuler);
        return obj;
    }

    /// <summary>Gives <paramref name="obj"/> a mesh filter and a mesh renderer.</summary>
    public static MeshRenderer Draw(SceneObject obj, Mesh mesh, Material material, bool castShadows = true)
    {
        obj.AddComponent<MeshFilter>().Mesh = mesh;
        var renderer = obj.AddComponent<MeshRenderer>();
        renderer.Material = material;
        renderer.CastShadows = castShadows;
        return renderer;
    }

    /// <summary>A static piece of furniture: a block drawn and solid, from <paramref name="min"/> to <paramref name="max"/> in world space.</summary>
    public static SceneObject Block(Scene scene, string name, SceneObject? parent, Vector3 min, Vector3 max, Material material, bool solid = true)
    {
        var centre = (min + max) * 0.5f;
        var obj = Object(scene, name, parent, parent is null ? centre : parent.Transform.InverseTransformPoint(centre));
        var half = (max - min) * 0.5f;
        Draw(obj, SceneMeshes.Block(name, -half, half), material);
        if (solid) obj.AddComponent<BoxCollider>().Size = max - min;
        return obj;
    }

    /// <summary>A UI rectangle anchored at one point of its parent, <paramref name="size"/> reference units large.</summary>
    public static UiRect Rect(SceneObject obj, Vector2 anchor, Vector2 size, Vector2 offset = default)
    {
        var rect = obj.AddComponent<UiRect>();
        rect.AnchorMin = anchor;
        rect.AnchorMax = anchor;
        rect.Size = size;
        rect.AnchoredPosition = offset;
        return rect;
    }

    /// <summary>A UI rectangle filling its parent, inset by <paramref name="inset"/> on every side.</summary>
    public static UiRect Fill(SceneObject obj, float inset = 0f, Vector2 offset = default)
    {
        var rect = obj.AddComponent<UiRect>();
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.Size = new Vector2(-2f * inset);
        rect.AnchoredPosition = offset;
        return rect;
    }

    /// <summary>The rotation that looks from <paramref name="from"/> at <paramref name="at"/>.</summary>
    public static Quaternion LookAt(Vector3 from, Vector3 at) => CameraPose.LookRotation(at - from);
}
