namespace Groundweave.Game.Tests;

/// <summary>FNV-1a fingerprints of stored results: a single changed bit changes the fingerprint.</summary>
/// <remarks>Two forms stand in stored values: over the four bytes of each value, and over each 32-bit word at once.</remarks>
internal static class Fnv1a
{
    public const ulong Offset = 14695981039346656037UL;
    private const ulong Prime = 1099511628211UL;

    /// <summary>Mixes the four bytes of <paramref name="value"/>, lowest first.</summary>
    public static ulong MixBytes(ulong hash, int value)
    {
        for (int i = 0; i < 4; i++)
        {
            hash = (hash ^ (byte)(value >> (8 * i))) * Prime;
        }

        return hash;
    }

    public static ulong MixBytes(ulong hash, float value) => MixBytes(hash, BitConverter.SingleToInt32Bits(value));

    public static ulong MixBytes(ulong hash, ReadOnlySpan<float> values)
    {
        foreach (float v in values)
        {
            hash = MixBytes(hash, v);
        }

        return hash;
    }

    /// <summary>Mixes the bits of <paramref name="value"/> as one 32-bit word.</summary>
    public static ulong MixWord(ulong hash, float value) => (hash ^ BitConverter.SingleToUInt32Bits(value)) * Prime;
}
