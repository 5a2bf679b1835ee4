using System.Numerics;

namespace BoxedBuilds.Runtime;

/// <summary>Everything the spins of one transform have turned it by, so that other rotation tweens can keep it.</summary>
/// <remarks>
/// A spin turns the local rotation about a local axis: R = R * step. An absolute rotation tween writes its own value
/// every frame, which would wipe those turns out; instead it writes its value times the spin turned since it started
/// (<c>Inverse(atStart) * Turned</c>), so both motions combine and neither knows the order they run in.
/// </remarks>
internal sealed class SpinChannel
{
    /// <summary>The product of every spin step applied to the transform, in order.</summary>
    public Quaternion Turned = Quaternion.Identity;
}
