namespace Groundweave.Game;

/// <summary>
/// A short, shareable name of one landscape: a landscape preset and a seed from which every random offset of the world is drawn.
/// </summary>
/// <remarks>
/// Twelve characters of an alphabet without look-alikes (no 0, 1, I or O), written in groups of four: eleven carry 55 bits
/// (20 of the preset, 35 of the seed), the twelfth is a check character over the others, so a single mistyped character (but for 2
/// and Z, which the check cannot tell apart) or two swapped neighbours are caught. Seed 0 is the preset as saved, without offsets added. Preset 0 is the game's own landscape; any other names a saved preset by its fingerprint.
/// </remarks>
public readonly record struct WorldCode(uint preset, ulong seed)
{
    public const string Alphabet = "23456789ABCDEFGHJKLMNPQRSTUVWXYZ";
    public const int Length = 12;
    public const uint PresetMask = (1u << PresetBits) - 1u;
    public const ulong SeedMask = (1UL << SeedBits) - 1UL;

    private const int PresetBits = 20;
    private const int SeedBits = 35;
    private const int DataLength = Length - 1;
    private const int CheckModulus = 31;
    private const ulong DataMask = (1UL << (PresetBits + SeedBits)) - 1UL;

    // A mask and an odd multiplier spread every preset and seed over all the characters, so codes do not look alike.
    private const ulong Mask = 0x5BD1E9953C6EF372UL & DataMask;
    private const ulong Spread = 0x2545F4914F6CDD1DUL & DataMask;
    private static readonly ulong Unspread = Inverse(Spread);

    /// <summary>The game's own landscape, as a code's preset.</summary>
    public const uint GamePreset = 0u;

    /// <summary>A fresh seed for the game's landscape or <paramref name="preset"/>, from a generator of the caller's.</summary>
    public static WorldCode Random(Random generator, uint preset = GamePreset)
    {
        ArgumentNullException.ThrowIfNull(generator);
        ulong seed = (ulong)generator.NextInt64() & SeedMask;
        return new WorldCode(preset & PresetMask, seed == 0 ? 1UL : seed);
    }

    /// <summary>The code as the player reads it: "ABCD-EFGH-JKLM".</summary>
    public override string ToString()
    {
        Span<char> text = stackalloc char[Length + 2];
        Span<int> digits = stackalloc int[Length];
        ulong bits = (((((ulong)(preset & PresetMask) << SeedBits) | (seed & SeedMask)) ^ Mask) * Spread) & DataMask;
        for (int i = DataLength - 1; i >= 0; i--)
        {
            digits[i] = (int)(bits & 31UL);
            bits >>= 5;
        }

        digits[DataLength] = Check(digits[..DataLength]);
        int at = 0;
        for (int i = 0; i < Length; i++)
        {
            if (i > 0 && i % 4 == 0)
            {
                text[at++] = '-';
            }

            text[at++] = Alphabet[digits[i]];
        }

        return new string(text);
    }

    /// <summary>Reads a code typed or pasted by a player: case, spaces and dashes do not matter.</summary>
    /// <param name="error">Why the text is not a code, in words for the player; null on success.</param>
    public static bool TryParse(string? text, out WorldCode code, out string? error)
    {
        code = default;
        Span<int> digits = stackalloc int[Length];
        int count = 0;
        foreach (char raw in text ?? "")
        {
            if (raw is '-' or ' ' or '\t')
            {
                continue;
            }

            char c = char.ToUpperInvariant(raw);
            int digit = Alphabet.IndexOf(c, StringComparison.Ordinal);
            if (digit < 0)
            {
                error = c is '0' or '1' or 'I' or 'O'
                    ? $"\"{raw}\" is not used in world codes (they avoid 0, 1, I and O)."
                    : $"\"{raw}\" is not a world-code character.";
                return false;
            }

            if (count == Length)
            {
                error = $"A world code has {Length} characters; this one is longer.";
                return false;
            }

            digits[count++] = digit;
        }

        if (count < Length)
        {
            error = count == 0 ? "Type or paste a world code." : $"A world code has {Length} characters; this one has {count}.";
            return false;
        }

        if (Check(digits[..DataLength]) != digits[DataLength])
        {
            error = "That code has a typing mistake: its check character does not match.";
            return false;
        }

        ulong bits = 0;
        for (int i = 0; i < DataLength; i++)
        {
            bits = (bits << 5) | (uint)digits[i];
        }

        bits = ((bits * Unspread) & DataMask) ^ Mask;
        code = new WorldCode((uint)(bits >> SeedBits) & PresetMask, bits & SeedMask);
        error = null;
        return true;
    }

    /// <summary>The world's random offsets drawn from the seed: the same on every machine and every run.</summary>
    /// <remarks>Seed 0 adds nothing: the preset exactly as it was saved.</remarks>
    public WorldOffsets Offsets()
    {
        if (seed == 0)
        {
            return default;
        }

        ulong state = seed ^ 0x9E3779B97F4A7C15UL;
        return new WorldOffsets(Draw(ref state), Draw(ref state), Draw(ref state), Draw(ref state), Draw(ref state));
    }

    // Newton's iteration doubles the correct low bits each step: 3, 6, 12, 24, 48, 96.
    private static ulong Inverse(ulong odd)
    {
        ulong x = odd;
        for (int i = 0; i < 5; i++)
        {
            x *= 2UL - odd * x;
        }

        return x & DataMask;
    }

    // Position-weighted sum modulo a prime: every single change and every swap of neighbours moves it.
    private static int Check(ReadOnlySpan<int> digits)
    {
        int sum = 0;
        for (int i = 0; i < digits.Length; i++)
        {
            sum += (i + 1) * digits[i];
        }

        return sum % CheckModulus;
    }

    // SplitMix64: fixed arithmetic, unlike a library generator whose sequence may change between runtimes.
    private static int Draw(ref ulong state)
    {
        state += 0x9E3779B97F4A7C15UL;
        ulong z = state;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        z ^= z >> 31;
        return (int)(z % (2 * Groundweave.OffsetRange)) - Groundweave.OffsetRange;
    }
}

/// <summary>The random part of a world: the height noise offsets and the level shifts of the tree and object noise layers.</summary>
public readonly record struct WorldOffsets(int heightX, int heightY, int heightZ, int trees, int objects);
