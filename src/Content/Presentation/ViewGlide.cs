using System.Numerics;
using BoxedBuilds.Runtime;

namespace BoxedBuilds.Content;

/// <summary>A camera view's glide from where it stood to a goal, eased over <see cref="Seconds"/>, turning back to its
/// usual turn on the way; the stages that bring a view close to a model share it.</summary>
internal struct ViewGlide
{
    /// <summary>How long a glide takes.</summary>
    public const float Seconds = 0.8f;

    private Vector3 _fromPosition;
    private Quaternion _fromRotation;

    /// <summary>A glide from the origin, unturned, until <see cref="Begin"/>.</summary>
    public ViewGlide() => _fromRotation = Quaternion.Identity;

    /// <summary>Starts a glide from where <paramref name="view"/> stands now.</summary>
    public void Begin(Transform view)
    {
        _fromPosition = view.Position;
        _fromRotation = view.Rotation;
    }

    /// <summary>Puts the view where the glide has it <paramref name="age"/> seconds after it began, on its way to
    /// <paramref name="goal"/>; returns how far along it is, 0 to 1.</summary>
    public readonly float Place(Transform view, Vector3 goal, Quaternion homeRotation, float age)
    {
        float t = Juice.Smooth(age / Seconds);
        view.SetPositionAndRotation(Vector3.Lerp(_fromPosition, goal, t), Quaternion.Slerp(_fromRotation, homeRotation, t));
        return t;
    }
}
