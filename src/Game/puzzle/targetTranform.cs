using System.Numerics;

namespace BoxedBuilds.Game;

/// <summary>One pose of the level model: where it stands and how it is turned while one piece is wanted.</summary>
[Serializable]
public class targetTranform
{
    /// <summary>World position of the level model.</summary>
    public Vector3 position;

    /// <summary>World rotation of the level model, Euler angles in degrees.</summary>
    public Vector3 rotation;
}
