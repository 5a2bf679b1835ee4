using System.Numerics;

namespace BoxedBuilds.App.Tests;

/// <summary>An in-place radix-2 fast Fourier transform, for finding known sounds in long recordings.</summary>
internal static class Fft
{
    /// <summary>The smallest power of two that is at least <paramref name="n"/>.</summary>
    public static int Size(int n)
    {
        int size = 1;
        while (size < n) size <<= 1;
        return size;
    }

    /// <summary>Transforms <paramref name="data"/> (a power of two long) in place; <paramref name="inverse"/> also scales by 1/n.</summary>
    public static void Transform(Complex[] data, bool inverse)
    {
        int n = data.Length;
        if (n == 0 || (n & (n - 1)) != 0) throw new ArgumentException($"{n} is not a power of two.", nameof(data));
        for (int i = 1, j = 0; i < n; i++)
        {
            int bit = n >> 1;
            for (; (j & bit) != 0; bit >>= 1) j ^= bit;
            j ^= bit;
            if (i < j) (data[i], data[j]) = (data[j], data[i]);
        }
        for (int len = 2; len <= n; len <<= 1)
        {
            double angle = 2 * Math.PI / len * (inverse ? 1 : -1);
            var unit = new Complex(Math.Cos(angle), Math.Sin(angle));
            int half = len / 2;
            var twiddles = new Complex[half];
            twiddles[0] = Complex.One;
            for (int k = 1; k < half; k++) twiddles[k] = twiddles[k - 1] * unit;
            for (int start = 0; start < n; start += len)
                for (int k = 0; k < half; k++)
                {
                    var a = data[start + k];
                    var b = data[start + k + half] * twiddles[k];
                    data[start + k] = a + b;
                    data[start + k + half] = a - b;
                }
        }
        if (!inverse) return;
        for (int i = 0; i < n; i++) data[i] /= n;
    }
}
