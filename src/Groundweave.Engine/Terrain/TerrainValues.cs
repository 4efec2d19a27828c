using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;

namespace Groundweave.Engine;

/// <summary>Copies of a tile's rows into terrain data, made valid on the way, eight values at a time.</summary>
/// <remarks>A tile's heights, alphamaps and grass arrive on the main thread in one call each; row by row and element by element they took 1–3.5 ms there.</remarks>
internal static class TerrainValues
{
    /// <summary>The row <paramref name="row"/> of a [rows, <paramref name="length"/>] (or [rows, n, m] with n · m = length) array.</summary>
    public static ReadOnlySpan<T> Row<T>(Array values, int row, int length)
        where T : struct
    {
        ref T first = ref Unsafe.As<byte, T>(ref MemoryMarshal.GetArrayDataReference(values));
        return MemoryMarshal.CreateReadOnlySpan(ref Unsafe.Add(ref first, (nint)row * length), length);
    }

    /// <summary>Each value clamped to 0..1, NaN as 0 (as <c>float.IsNaN(v) ? 0 : Math.Clamp(v, 0, 1)</c>, bit for bit).</summary>
    public static void CopyUnit(ReadOnlySpan<float> source, Span<float> target)
    {
        int i = 0;
        if (Vector256.IsHardwareAccelerated)
        {
            Vector256<float> one = Vector256<float>.One;
            for (; i <= source.Length - Vector256<float>.Count; i += Vector256<float>.Count)
            {
                Vector256<float> v = Vector256.Create(source.Slice(i, Vector256<float>.Count));
                Vector256<float> low = Vector256.LessThan(v, Vector256<float>.Zero) | ~Vector256.Equals(v, v);
                v = Vector256.ConditionalSelect(Vector256.GreaterThan(v, one), one, v);
                Vector256.AndNot(v, low).CopyTo(target.Slice(i, Vector256<float>.Count));
            }
        }

        for (; i < source.Length; i++)
        {
            float v = source[i];
            target[i] = float.IsNaN(v) ? 0f : Math.Clamp(v, 0f, 1f);
        }
    }

    /// <summary>Each value, negative ones as 0.</summary>
    public static void CopyNonNegative(ReadOnlySpan<int> source, Span<int> target)
    {
        int i = 0;
        if (Vector256.IsHardwareAccelerated)
        {
            for (; i <= source.Length - Vector256<int>.Count; i += Vector256<int>.Count)
            {
                Vector256.Max(Vector256.Create(source.Slice(i, Vector256<int>.Count)), Vector256<int>.Zero)
                    .CopyTo(target.Slice(i, Vector256<int>.Count));
            }
        }

        for (; i < source.Length; i++)
        {
            target[i] = Math.Max(0, source[i]);
        }
    }
}
