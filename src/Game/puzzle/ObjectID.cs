using System.Numerics;
using BoxedBuilds.Runtime;

namespace BoxedBuilds.Game;

/// <summary>Remembers a position and can put its object back there; for scene content, no game code uses it.</summary>
public sealed class ObjectID : Behaviour
{
    /// <summary>An identifier set in the scene; read by nothing.</summary>
    public int objectID;

    /// <summary>A mesh set in the scene; read by nothing.</summary>
    public Mesh? mesh;

    /// <summary>The remembered world position.</summary>
    public Vector3 oldPos;

    /// <summary>The remembered world position.</summary>
    public Vector3 GetOldPos() => oldPos;

    /// <summary>Remembers <paramref name="v"/>.</summary>
    public void SetOldPos(Vector3 v) => oldPos = v;

    /// <summary>Puts the object at the remembered position, unrotated, and switches its box collider off.</summary>
    public void MoveToOldPos()
    {
        Transform.Position = oldPos;
        Transform.Rotation = Quaternion.Identity;
        Authored.Component<BoxCollider>(SceneObject).Enabled = false;
    }
}
