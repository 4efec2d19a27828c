/*
 * Supplies eight small structs, one per kind of noise, that route the batch loops to the vector
 * function for that kind. A kind is used as a type argument: Sample evaluates one octave for eight
 * points, while Octaves and Octaves16 sum several octaves for eight and sixteen points. The
 * structs hold no data, so the route is settled by the type alone, and the arithmetic sits in the
 * noise functions they forward to. The 2D kinds pass on x and z and drop y. Within a kind, the
 * three methods must keep naming the same noise, or a point's result would depend on which path
 * reached it.
 */
using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;

namespace Groundweave.Game;

// The table's kinds as the batch loops see them: each names its eight-lane and sixteen-lane bodies, so that every loop
// is compiled once per kind with direct calls in it.
public static partial class NoiseGenerator
{
    /// <summary>
    /// Implemented by structs rather than classes because the runtime compiles generic code
    /// separately for each struct type argument; a class or an interface-typed variable would bring
    /// back indirect calls inside the loops. A new kind needs all three methods, with matching
    /// results.
    /// </summary>
    private interface IWideKind
    {
        /// <summary>
        /// One octave, unweighted. Frequency is a vector here, so the eight points may each use a
        /// different one, whereas the summing methods take a single frequency for all their lanes.
        /// The table pointer must stay valid and pinned for the whole call, since it is read
        /// directly.
        /// </summary>
        unsafe Wide Sample(Vector256<float> x, Vector256<float> y, Vector256<float> z, Vector256<float> frequency, byte* table);

        /// <summary>The octaves summed as <see cref="SumOctaves{TKind}"/> adds them.</summary>
        unsafe Wide Octaves(
            Vector256<float> x, Vector256<float> y, Vector256<float> z, float frequency, int octaves, float lacunarity, float persistence, byte* table);

        /// <summary>The octaves of sixteen points, as <see cref="Octaves"/> adds them for eight.</summary>
        Wide16 Octaves16(
            Vector512<float> x, Vector512<float> y, Vector512<float> z, float frequency, int octaves, float lacunarity, float persistence);
    }

    /// <summary>
    /// Bilinear value noise on the x, z plane. Its eight-lane function has no octave loop of its
    /// own, so the sum goes through the shared SumOctaves.
    /// </summary>
    private readonly struct Value2DWide : IWideKind
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public unsafe Wide Sample(Vector256<float> x, Vector256<float> y, Vector256<float> z, Vector256<float> frequency, byte* table) =>
            Value2D(x, z, frequency, table);

        /// <summary>
        /// Passing this fixes the type argument of SumOctaves to this struct, which is how the
        /// general loop is tied to this kind's noise. Both x, y and z are handed over, although
        /// Sample will drop y.
        /// </summary>
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public unsafe Wide Octaves(
            Vector256<float> x, Vector256<float> y, Vector256<float> z, float frequency, int octaves, float lacunarity, float persistence, byte* table) =>
            SumOctaves(this, x, y, z, frequency, octaves, lacunarity, persistence, table);

        /// <summary>
        /// The Vector512 arguments and the octave parameters select the sixteen-lane overload of
        /// Value2D, not the single-octave one that Sample calls. The scalar frequency is copied to
        /// all sixteen lanes first.
        /// </summary>
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public Wide16 Octaves16(
            Vector512<float> x, Vector512<float> y, Vector512<float> z, float frequency, int octaves, float lacunarity, float persistence) =>
            Value2D(x, z, Vector512.Create(frequency), octaves, lacunarity, persistence);
    }

    /// <summary>
    /// Trilinear value noise. Unlike the 2D kind, it has a dedicated eight-lane sum, so Octaves
    /// does not go through SumOctaves.
    /// </summary>
    private readonly struct Value3DWide : IWideKind
    {
        /// <summary>
        /// Calls the same Value3DOctave that Value3D runs inside its loop, so a sum of one octave
        /// starts from exactly this sample.
        /// </summary>
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public unsafe Wide Sample(Vector256<float> x, Vector256<float> y, Vector256<float> z, Vector256<float> frequency, byte* table) =>
            Value3DOctave(x, y, z, frequency, table);

        /// <summary>
        /// Value3D takes a frequency per lane and multiplies it by lacunarity between octaves,
        /// hence the broadcast: a frequency of 0.5 becomes eight lanes of 0.5.
        /// </summary>
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public unsafe Wide Octaves(
            Vector256<float> x, Vector256<float> y, Vector256<float> z, float frequency, int octaves, float lacunarity, float persistence, byte* table) =>
            Value3D(x, y, z, Vector256.Create(frequency), octaves, lacunarity, persistence, table);

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public Wide16 Octaves16(
            Vector512<float> x, Vector512<float> y, Vector512<float> z, float frequency, int octaves, float lacunarity, float persistence) =>
            Value3D(x, y, z, Vector512.Create(frequency), octaves, lacunarity, persistence);
    }

    /// <summary>
    /// Shares the Simplex2D functions with Simplex2DWide and differs from it just in the gradient
    /// argument, which has to be false in both Sample and Octaves16. Octaves picks the flag up
    /// through Sample.
    /// </summary>
    private readonly struct SimplexValue2DWide : IWideKind
    {
        /// <summary>
        /// The flag is a constant at the call, so where Simplex2D is inlined the compiler can drop
        /// the branch not taken.
        /// </summary>
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public unsafe Wide Sample(Vector256<float> x, Vector256<float> y, Vector256<float> z, Vector256<float> frequency, byte* table) =>
            Simplex2D(x, z, frequency, table, gradient: false);

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public unsafe Wide Octaves(
            Vector256<float> x, Vector256<float> y, Vector256<float> z, float frequency, int octaves, float lacunarity, float persistence, byte* table) =>
            SumOctaves(this, x, y, z, frequency, octaves, lacunarity, persistence, table);

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public Wide16 Octaves16(
            Vector512<float> x, Vector512<float> y, Vector512<float> z, float frequency, int octaves, float lacunarity, float persistence) =>
            Simplex2D(x, z, Vector512.Create(frequency), octaves, lacunarity, persistence, gradient: false);
    }

    /// <summary>
    /// The gradient: true counterpart of SimplexValue2DWide; a change to the forwarding in one
    /// usually belongs in the other.
    /// </summary>
    private readonly struct Simplex2DWide : IWideKind
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public unsafe Wide Sample(Vector256<float> x, Vector256<float> y, Vector256<float> z, Vector256<float> frequency, byte* table) =>
            Simplex2D(x, z, frequency, table, gradient: true);

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public unsafe Wide Octaves(
            Vector256<float> x, Vector256<float> y, Vector256<float> z, float frequency, int octaves, float lacunarity, float persistence, byte* table) =>
            SumOctaves(this, x, y, z, frequency, octaves, lacunarity, persistence, table);

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public Wide16 Octaves16(
            Vector512<float> x, Vector512<float> y, Vector512<float> z, float frequency, int octaves, float lacunarity, float persistence) =>
            Simplex2D(x, z, Vector512.Create(frequency), octaves, lacunarity, persistence, gradient: true);
    }

    /// <summary>
    /// Here the flag is written out in all three methods, because Octaves calls Simplex3D directly
    /// instead of coming back through Sample. Changing it in one place alone would make sums
    /// disagree with single samples.
    /// </summary>
    private readonly struct SimplexValue3DWide : IWideKind
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public unsafe Wide Sample(Vector256<float> x, Vector256<float> y, Vector256<float> z, Vector256<float> frequency, byte* table) =>
            Simplex3DOctave(x, y, z, frequency, table, gradient: false);

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public unsafe Wide Octaves(
            Vector256<float> x, Vector256<float> y, Vector256<float> z, float frequency, int octaves, float lacunarity, float persistence, byte* table) =>
            Simplex3D(x, y, z, Vector256.Create(frequency), octaves, lacunarity, persistence, table, gradient: false);

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public Wide16 Octaves16(
            Vector512<float> x, Vector512<float> y, Vector512<float> z, float frequency, int octaves, float lacunarity, float persistence) =>
            Simplex3D(x, y, z, Vector512.Create(frequency), octaves, lacunarity, persistence, gradient: false);
    }

    /// <summary>
    /// Same routes as SimplexValue3DWide with gradient: true, again repeated in each of the three
    /// methods.
    /// </summary>
    private readonly struct Simplex3DWide : IWideKind
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public unsafe Wide Sample(Vector256<float> x, Vector256<float> y, Vector256<float> z, Vector256<float> frequency, byte* table) =>
            Simplex3DOctave(x, y, z, frequency, table, gradient: true);

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public unsafe Wide Octaves(
            Vector256<float> x, Vector256<float> y, Vector256<float> z, float frequency, int octaves, float lacunarity, float persistence, byte* table) =>
            Simplex3D(x, y, z, Vector256.Create(frequency), octaves, lacunarity, persistence, table, gradient: true);

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public Wide16 Octaves16(
            Vector512<float> x, Vector512<float> y, Vector512<float> z, float frequency, int octaves, float lacunarity, float persistence) =>
            Simplex3D(x, y, z, Vector512.Create(frequency), octaves, lacunarity, persistence, gradient: true);
    }

    /// <summary>
    /// Sample and Octaves meet in Perlin2DOctave: Sample calls it once, and Perlin2D calls it once
    /// per octave, so an edit to that body reaches both.
    /// </summary>
    private readonly struct Perlin2DWide : IWideKind
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public unsafe Wide Sample(Vector256<float> x, Vector256<float> y, Vector256<float> z, Vector256<float> frequency, byte* table) =>
            Perlin2DOctave(x, z, frequency, table);

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public unsafe Wide Octaves(
            Vector256<float> x, Vector256<float> y, Vector256<float> z, float frequency, int octaves, float lacunarity, float persistence, byte* table) =>
            Perlin2D(x, z, Vector256.Create(frequency), octaves, lacunarity, persistence, table);

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public Wide16 Octaves16(
            Vector512<float> x, Vector512<float> y, Vector512<float> z, float frequency, int octaves, float lacunarity, float persistence) =>
            Perlin2D(x, z, Vector512.Create(frequency), octaves, lacunarity, persistence);
    }

    /// <summary>
    /// All the eight-lane work is in Perlin3D, whose octave loop and noise body are one method, so
    /// there is no separate single-octave function to call.
    /// </summary>
    private readonly struct Perlin3DWide : IWideKind
    {
        /// <summary>
        /// Asks for a sum of one octave. The loop adds octave 0 with amplitude 1 and returns before
        /// it would multiply by lacunarity or persistence, so the two 1f arguments have no effect
        /// on the result.
        /// </summary>
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public unsafe Wide Sample(Vector256<float> x, Vector256<float> y, Vector256<float> z, Vector256<float> frequency, byte* table) =>
            Perlin3D(x, y, z, frequency, 1, 1f, 1f, table);

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public unsafe Wide Octaves(
            Vector256<float> x, Vector256<float> y, Vector256<float> z, float frequency, int octaves, float lacunarity, float persistence, byte* table) =>
            Perlin3D(x, y, z, Vector256.Create(frequency), octaves, lacunarity, persistence, table);

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public Wide16 Octaves16(
            Vector512<float> x, Vector512<float> y, Vector512<float> z, float frequency, int octaves, float lacunarity, float persistence) =>
            Perlin3D(x, y, z, Vector512.Create(frequency), octaves, lacunarity, persistence);
    }
}
