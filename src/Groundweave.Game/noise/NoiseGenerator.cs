using Groundweave.Engine;

namespace Groundweave.Game;

/// <summary>Stateless coherent noise: value, Perlin and simplex noise in one to three dimensions, each with its exact derivative.</summary>
/// <remarks>
/// Every function is pure over tables that are complete before the first call, so any thread may sample at any time.
/// Two-dimensional kinds lie in the x–z plane and ignore y. Lattice cells are masked to 0–255, so the lattice repeats
/// every 256 cells. The smoothing polynomial is written out inline in every function: these run per terrain sample.
/// </remarks>
public static partial class NoiseGenerator
{
    // The table's own functions, kept apart so that the fast paths recognise them even if an entry of the public
    // table is replaced. Declared first: initialisers run in this order.
    private static readonly NoiseMethod[] builtInMethods =
    [
        Value2D,
        Value3D,
        Perlin2D,
        Perlin3D,
        SimplexValue2D,
        SimplexValue3D,
        Simplex2D,
        Simplex3D,
    ];

    /// <summary>The selectable functions, indexed by <see cref="NoiseMethodType"/> (entry 7 is <see cref="Simplex3D"/>).</summary>
    public static readonly NoiseMethod[] methods = (NoiseMethod[])builtInMethods.Clone();

    /// <summary>Ken Perlin's improved-noise permutation of 0–255, written twice so that a cell plus an offset never needs a second mask.</summary>
    public static readonly int[] hash =
    [
        151, 160, 137, 91, 90, 15, 131, 13, 201, 95, 96, 53, 194, 233, 7, 225,
        140, 36, 103, 30, 69, 142, 8, 99, 37, 240, 21, 10, 23, 190, 6, 148,
        247, 120, 234, 75, 0, 26, 197, 62, 94, 252, 219, 203, 117, 35, 11, 32,
        57, 177, 33, 88, 237, 149, 56, 87, 174, 20, 125, 136, 171, 168, 68, 175,
        74, 165, 71, 134, 139, 48, 27, 166, 77, 146, 158, 231, 83, 111, 229, 122,
        60, 211, 133, 230, 220, 105, 92, 41, 55, 46, 245, 40, 244, 102, 143, 54,
        65, 25, 63, 161, 1, 216, 80, 73, 209, 76, 132, 187, 208, 89, 18, 169,
        200, 196, 135, 130, 116, 188, 159, 86, 164, 100, 109, 198, 173, 186, 3, 64,
        52, 217, 226, 250, 124, 123, 5, 202, 38, 147, 118, 126, 255, 82, 85, 212,
        207, 206, 59, 227, 47, 16, 58, 17, 182, 189, 28, 42, 223, 183, 170, 213,
        119, 248, 152, 2, 44, 154, 163, 70, 221, 153, 101, 155, 167, 43, 172, 9,
        129, 22, 39, 253, 19, 98, 108, 110, 79, 113, 224, 232, 178, 185, 112, 104,
        218, 246, 97, 228, 251, 34, 242, 193, 238, 210, 144, 12, 191, 179, 162, 241,
        81, 51, 145, 235, 249, 14, 239, 107, 49, 192, 214, 31, 181, 199, 106, 157,
        184, 84, 204, 176, 115, 121, 50, 45, 127, 4, 150, 254, 138, 236, 205, 93,
        222, 114, 67, 29, 24, 72, 243, 141, 128, 195, 78, 66, 215, 61, 156, 180,

        151, 160, 137, 91, 90, 15, 131, 13, 201, 95, 96, 53, 194, 233, 7, 225,
        140, 36, 103, 30, 69, 142, 8, 99, 37, 240, 21, 10, 23, 190, 6, 148,
        247, 120, 234, 75, 0, 26, 197, 62, 94, 252, 219, 203, 117, 35, 11, 32,
        57, 177, 33, 88, 237, 149, 56, 87, 174, 20, 125, 136, 171, 168, 68, 175,
        74, 165, 71, 134, 139, 48, 27, 166, 77, 146, 158, 231, 83, 111, 229, 122,
        60, 211, 133, 230, 220, 105, 92, 41, 55, 46, 245, 40, 244, 102, 143, 54,
        65, 25, 63, 161, 1, 216, 80, 73, 209, 76, 132, 187, 208, 89, 18, 169,
        200, 196, 135, 130, 116, 188, 159, 86, 164, 100, 109, 198, 173, 186, 3, 64,
        52, 217, 226, 250, 124, 123, 5, 202, 38, 147, 118, 126, 255, 82, 85, 212,
        207, 206, 59, 227, 47, 16, 58, 17, 182, 189, 28, 42, 223, 183, 170, 213,
        119, 248, 152, 2, 44, 154, 163, 70, 221, 153, 101, 155, 167, 43, 172, 9,
        129, 22, 39, 253, 19, 98, 108, 110, 79, 113, 224, 232, 178, 185, 112, 104,
        218, 246, 97, 228, 251, 34, 242, 193, 238, 210, 144, 12, 191, 179, 162, 241,
        81, 51, 145, 235, 249, 14, 239, 107, 49, 192, 214, 31, 181, 199, 106, 157,
        184, 84, 204, 176, 115, 121, 50, 45, 127, 4, 150, 254, 138, 236, 205, 93,
        222, 114, 67, 29, 24, 72, 243, 141, 128, 195, 78, 66, 215, 61, 156, 180,
    ];

    public const int hashMask = 255;

    public static readonly float[] gradients1D = [1f, -1f];

    public const int gradientsMask1D = 1;

    /// <summary>Axis and diagonal unit gradients; the second component pairs with world z.</summary>
    public static readonly Vec2[] gradients2D =
    [
        new(1f, 0f),
        new(-1f, 0f),
        new(0f, 1f),
        new(0f, -1f),
        new Vec2(1f, 1f).normalized,
        new Vec2(-1f, 1f).normalized,
        new Vec2(1f, -1f).normalized,
        new Vec2(-1f, -1f).normalized,
    ];

    public const int gradientsMask2D = 7;

    /// <summary>The twelve cube edge directions, padded to sixteen by repeating four of them; not normalised.</summary>
    public static readonly Vec3[] gradients3D =
    [
        new(1f, 1f, 0f),
        new(-1f, 1f, 0f),
        new(1f, -1f, 0f),
        new(-1f, -1f, 0f),
        new(1f, 0f, 1f),
        new(-1f, 0f, 1f),
        new(1f, 0f, -1f),
        new(-1f, 0f, -1f),
        new(0f, 1f, 1f),
        new(0f, -1f, 1f),
        new(0f, 1f, -1f),
        new(0f, -1f, -1f),

        new(1f, 1f, 0f),
        new(-1f, 1f, 0f),
        new(0f, -1f, 1f),
        new(0f, -1f, -1f),
    ];

    public const int gradientsMask3D = 15;

    /// <summary>Unit gradients: the twelve edge directions twice, then the eight corner directions.</summary>
    public static readonly Vec3[] simplexGradients3D =
    [
        new Vec3(1f, 1f, 0f).normalized,
        new Vec3(-1f, 1f, 0f).normalized,
        new Vec3(1f, -1f, 0f).normalized,
        new Vec3(-1f, -1f, 0f).normalized,
        new Vec3(1f, 0f, 1f).normalized,
        new Vec3(-1f, 0f, 1f).normalized,
        new Vec3(1f, 0f, -1f).normalized,
        new Vec3(-1f, 0f, -1f).normalized,
        new Vec3(0f, 1f, 1f).normalized,
        new Vec3(0f, -1f, 1f).normalized,
        new Vec3(0f, 1f, -1f).normalized,
        new Vec3(0f, -1f, -1f).normalized,

        new Vec3(1f, 1f, 0f).normalized,
        new Vec3(-1f, 1f, 0f).normalized,
        new Vec3(1f, -1f, 0f).normalized,
        new Vec3(-1f, -1f, 0f).normalized,
        new Vec3(1f, 0f, 1f).normalized,
        new Vec3(-1f, 0f, 1f).normalized,
        new Vec3(1f, 0f, -1f).normalized,
        new Vec3(-1f, 0f, -1f).normalized,
        new Vec3(0f, 1f, 1f).normalized,
        new Vec3(0f, -1f, 1f).normalized,
        new Vec3(0f, 1f, -1f).normalized,
        new Vec3(0f, -1f, -1f).normalized,

        new Vec3(1f, 1f, 1f).normalized,
        new Vec3(-1f, 1f, 1f).normalized,
        new Vec3(1f, -1f, 1f).normalized,
        new Vec3(-1f, -1f, 1f).normalized,
        new Vec3(1f, 1f, -1f).normalized,
        new Vec3(-1f, 1f, -1f).normalized,
        new Vec3(1f, -1f, -1f).normalized,
        new Vec3(-1f, -1f, -1f).normalized,
    ];

    public const int simplexGradientsMask3D = 31;

    public const float sqr2 = 1.4142135f;

    /// <summary>Unskews a square lattice onto triangles: (3 − √3) / 6.</summary>
    public const float squaresToTriangles = 0.21132487f;

    /// <summary>Skews the triangle lattice onto squares: (√3 − 1) / 2.</summary>
    public const float trianglesToSquares = 0.3660254f;

    /// <summary>Brings two-dimensional simplex gradient noise to about [−1, 1].</summary>
    public static readonly float simplexScale2D = ComputeSimplexScale2D();

    /// <summary>Brings three-dimensional simplex gradient noise to about [−1, 1]: 8192·√3 / 375.</summary>
    public const float simplexScale3D = 37.837227f;

    // Hashes run 0–255; this maps them onto [0, 2] before the value is shifted down by 1.
    private const float ValueScale = 0.007843138f;

    // A simplex corner at its peak gives 255 · 0.5³; this maps that onto 2 before the value is shifted down by 1.
    private const float SimplexValueScale = 0.0627451f;

    private const float OneSixth = 0.16666667f;
    private const float OneThird = 0.33333334f;

    /// <summary>The quintic fade 6t⁵ − 15t⁴ + 10t³: flat in slope and curvature at 0 and 1.</summary>
    public static float Smooth(float t) => t * t * t * (t * (t * 6f - 15f) + 10f);

    /// <summary>The slope of <see cref="Smooth"/>: 30t²(t² − 2t + 1).</summary>
    public static float SmoothDerivative(float t) => 30f * t * t * (t * (t - 2f) + 1f);

    // A separate method keeps the product in float arithmetic, multiplied before it is divided.
    private static float ComputeSimplexScale2D()
    {
        float scale = sqr2 * 2916f;
        return scale / 125f;
    }
}
