using System.Security.Cryptography;

namespace BoxedBuilds.Runtime;

/// <summary>A seedable source of uniform random numbers.</summary>
/// <remarks>
/// The generator is PCG32 (the XSH-RR output of a 64-bit linear congruential state, by Melissa O'Neill), written
/// out here rather than taken from <see cref="System.Random"/>, whose algorithm may change between .NET versions:
/// a seed gives the same numbers on every run, machine and runtime version. Not thread-safe; not for secrets.
/// </remarks>
public sealed class GameRandom
{
    /// <summary>The seed a scene's shared generator starts from, so headless runs repeat.</summary>
    public const ulong DefaultSeed = 0x9E3779B97F4A7C15UL;

    private const ulong Multiplier = 6364136223846793005UL;

    // 24 random bits give every float step in [0, 1] that a uniform draw can hit evenly.
    private const float UnitScale = 1f / 16777215f;

    private ulong _state;
    private ulong _increment;

    /// <summary>A generator on <paramref name="seed"/> and, optionally, one of its independent streams.</summary>
    public GameRandom(ulong seed, ulong stream = 0) => Reseed(seed, stream);

    /// <summary>The seed this generator was last started from.</summary>
    public ulong Seed { get; private set; }

    /// <summary>The stream this generator was last started on.</summary>
    public ulong Stream { get; private set; }

    /// <summary>A seed that differs from run to run, for a game that should not repeat itself.</summary>
    public static ulong NewSeed()
    {
        Span<byte> bytes = stackalloc byte[8];
        RandomNumberGenerator.Fill(bytes);
        return BitConverter.ToUInt64(bytes);
    }

    /// <summary>Starts over from <paramref name="seed"/>: the numbers that follow repeat those of any generator made with it.</summary>
    public void Reseed(ulong seed, ulong stream = 0)
    {
        Seed = seed;
        Stream = stream;
        _state = 0;
        _increment = (stream << 1) | 1UL;
        NextUInt();
        _state = unchecked(_state + seed);
        NextUInt();
    }

    /// <summary>The next 32 uniformly random bits.</summary>
    public uint NextUInt()
    {
        ulong old = _state;
        _state = unchecked(old * Multiplier + _increment);
        uint xorShifted = (uint)(((old >> 18) ^ old) >> 27);
        int rotation = (int)(old >> 59);
        return (xorShifted >> rotation) | (xorShifted << (-rotation & 31));
    }

    /// <summary>A uniform float in [0, 1], both ends included.</summary>
    public float Value => (NextUInt() >> 8) * UnitScale;

    /// <summary>A uniform float between <paramref name="min"/> and <paramref name="max"/>, both ends included.</summary>
    /// <remarks>The ends may come in either order; <c>Range(2f, 2f)</c> is 2.</remarks>
    public float Range(float min, float max)
    {
        if (!float.IsFinite(min) || !float.IsFinite(max))
            throw new ArgumentOutOfRangeException(nameof(min), $"A random range needs finite ends, not {min} and {max}.");
        float t = Value;
        // This form gives exactly min at t = 0 and exactly max at t = 1, and cannot overflow for wide ranges;
        // rounding in between may step a hair outside, which the clamp takes back.
        float x = min * (1f - t) + max * t;
        return min <= max ? Math.Clamp(x, min, max) : Math.Clamp(x, max, min);
    }

    /// <summary>A uniform integer from <paramref name="min"/> up to, but excluding, <paramref name="maxExclusive"/>.</summary>
    public int Range(int min, int maxExclusive)
    {
        if (maxExclusive <= min)
            throw new ArgumentOutOfRangeException(nameof(maxExclusive), $"An integer random range [{min}, {maxExclusive}) needs its end above its start.");
        uint span = (uint)((long)maxExclusive - min);
        return (int)(min + (long)Below(span));
    }

    /// <summary>An unbiased uniform integer in [0, <paramref name="bound"/>) (Lemire's multiply-and-reject).</summary>
    private uint Below(uint bound)
    {
        ulong product = (ulong)NextUInt() * bound;
        uint low = (uint)product;
        if (low < bound)
        {
            uint threshold = unchecked(0u - bound) % bound;
            while (low < threshold)
            {
                product = (ulong)NextUInt() * bound;
                low = (uint)product;
            }
        }
        return (uint)(product >> 32);
    }
}
