using System.Numerics;
using System.Runtime.CompilerServices;

namespace BoxedBuilds.Runtime.Raylib;

/// <summary>A running 64-bit fingerprint of everything a frame draws, to tell a frame that would look exactly like the
/// last one.</summary>
/// <remarks>
/// Each step is a bijection of the running value (xor, then a multiply by an odd constant), so a frame that differs
/// from the last in a single value always gets a different fingerprint; several changes cancelling out is a
/// one-in-2^64 chance, and the window redraws now and then regardless.
/// </remarks>
internal struct FrameSignature
{
    private const ulong Prime = 0x100000001B3UL;
    private ulong _value;

    public FrameSignature() => _value = 0xCBF29CE484222325UL;

    public readonly ulong Value => _value;

    public void Add(int v) => _value = (_value ^ (uint)v) * Prime;

    public void Add(bool v) => Add(v ? 1 : 0);

    public void Add(float v) => Add(BitConverter.SingleToInt32Bits(v));

    public void Add(Vector2 v)
    {
        Add(v.X);
        Add(v.Y);
    }

    public void Add(Vector3 v)
    {
        Add(v.X);
        Add(v.Y);
        Add(v.Z);
    }

    public void Add(Quaternion q)
    {
        Add(q.X);
        Add(q.Y);
        Add(q.Z);
        Add(q.W);
    }

    public void Add(Color c)
    {
        Add(c.R);
        Add(c.G);
        Add(c.B);
        Add(c.A);
    }

    public void Add(in Matrix4x4 m)
    {
        Add(m.M11); Add(m.M12); Add(m.M13);
        Add(m.M21); Add(m.M22); Add(m.M23);
        Add(m.M31); Add(m.M32); Add(m.M33);
        Add(m.M41); Add(m.M42); Add(m.M43);
    }

    public void Add(ScreenRect r)
    {
        Add(r.X);
        Add(r.Y);
        Add(r.Width);
        Add(r.Height);
    }

    /// <summary>Which object it is (not its contents).</summary>
    public void AddIdentity(object? o) => Add(o is null ? 0 : RuntimeHelpers.GetHashCode(o));

    public void Add(ReadOnlySpan<char> text)
    {
        Add(text.Length);
        foreach (char c in text) Add(c);
    }
}
