using System.Numerics;
using BoxedBuilds.Runtime;

namespace BoxedBuilds.Content;

/// <summary>One target place of a level model: which piece goes there and where it sits.</summary>
public sealed class LevelPiece
{
    internal LevelPiece(int index, int line, BrickType type, Material material, int x, int layer, int z, int rotation, Vector3 localPosition)
    {
        Index = index;
        Line = line;
        Type = type;
        Material = material;
        X = x;
        Layer = layer;
        Z = z;
        Rotation = rotation;
        LocalPosition = localPosition;
        LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, rotation * (MathF.PI / 180f));
        Kind = type.Name + " " + material.Name;
    }

    /// <summary>Position in build order, from 0.</summary>
    public int Index { get; }

    /// <summary>Line of the level file that placed it.</summary>
    public int Line { get; }

    public BrickType Type { get; }
    public Mesh Mesh => Type.Mesh;
    public Material Material { get; }

    /// <summary>The piece kind, "mesh material", e.g. "Brick2x4 Red": the name the game gives every piece of it.</summary>
    public string Kind { get; }

    /// <summary>Stud column of the turned footprint's smallest-x corner, as written in the file.</summary>
    public int X { get; }

    /// <summary>Plate layer of the body's bottom, 0 on the tray.</summary>
    public int Layer { get; }

    /// <summary>Stud row of the turned footprint's smallest-z corner, as written in the file.</summary>
    public int Z { get; }

    /// <summary>Turn about y in degrees: 0, 90, 180 or 270.</summary>
    public int Rotation { get; }

    /// <summary>Position of the body's centre in the model, in mesh units, with the model centred over its footprint.</summary>
    public Vector3 LocalPosition { get; }

    public Quaternion LocalRotation { get; }

    public override string ToString() => $"{Index:00} {Kind}";
}
