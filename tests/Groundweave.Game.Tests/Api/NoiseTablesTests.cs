/*
 * Pins the static tables of NoiseGenerator: the hash permutation, the array of noise methods, the
 * gradient vectors and a scale factor. The noise functions' results depend on the order of such
 * entries, so the tests check positions as well as contents.
 */
using Groundweave.Engine;

namespace Groundweave.Game.Tests;

public class NoiseTablesTests
{
    [Fact]
    public void Hash_IsOnePermutationOf0To255WrittenTwice()
    {
        int[] hash = NoiseGenerator.hash;

        Assert.Equal(512, hash.Length);
        Assert.Equal(Enumerable.Range(0, 256), hash.Take(256).Order());
        // The repeat lets a hash value plus an offset, each up to 255, index the table without
        // wrapping.
        Assert.Equal(hash.Take(256), hash.Skip(256));
        // Sorting above accepts any permutation, so the first sixteen entries and the last one pin
        // the order.
        Assert.Equal([151, 160, 137, 91, 90, 15, 131, 13, 201, 95, 96, 53, 194, 233, 7, 225], hash.Take(16));
        Assert.Equal(180, hash[255]);
    }

    [Fact]
    public void Methods_FollowTheKindNumbering_WithSimplex3DLast()
    {
        NoiseMethod[] methods = NoiseGenerator.methods;
        var point = new Vec3(0.3f, -1.7f, 2.9f);

        Assert.Equal(8, methods.Length);
        // The enum value serves as the array index, so reordering either one alone breaks the
        // lookup.
        Assert.Equal(NoiseGenerator.Value2D(point, 1f), methods[(int)NoiseMethodType.Value2D](point, 1f));
        Assert.Equal(NoiseGenerator.Value3D(point, 1f), methods[(int)NoiseMethodType.Value3D](point, 1f));
        Assert.Equal(NoiseGenerator.Perlin2D(point, 1f), methods[(int)NoiseMethodType.Perlin2D](point, 1f));
        Assert.Equal(NoiseGenerator.Perlin3D(point, 1f), methods[(int)NoiseMethodType.Perlin3D](point, 1f));
        Assert.Equal(NoiseGenerator.SimplexValue2D(point, 1f), methods[(int)NoiseMethodType.SimplexValue2D](point, 1f));
        Assert.Equal(NoiseGenerator.SimplexValue3D(point, 1f), methods[(int)NoiseMethodType.SimplexValue3D](point, 1f));
        Assert.Equal(NoiseGenerator.Simplex2D(point, 1f), methods[(int)NoiseMethodType.SimplexGradient2D](point, 1f));
        Assert.Equal(NoiseGenerator.Simplex3D(point, 1f), methods[7](point, 1f));
    }

    [Fact]
    public void Gradients_HaveTheirDocumentedLengths()
    {
        Assert.All(NoiseGenerator.gradients2D, g => Assert.Equal(1f, g.magnitude, 1e-6f));
        Assert.All(NoiseGenerator.simplexGradients3D, g => Assert.Equal(1f, g.magnitude, 1e-6f));
        // These gradients are not normalised, unlike the other two tables: their squared length is
        // exactly 2.
        Assert.All(NoiseGenerator.gradients3D, g => Assert.Equal(2f, g.sqrMagnitude));
        Assert.Equal(new Vec2(-1f, 1f) / NoiseGenerator.sqr2, NoiseGenerator.gradients2D[5]);
        Assert.Equal(new Vec3(1f, -1f, -1f).normalized, NoiseGenerator.simplexGradients3D[30]);
    }

    [Fact]
    public void SimplexScale2D_IsRootTwoTimes2916Over125()
    {
        // 2916 * 1.414214 / 125 = 32.99077.
        Assert.Equal(32.990772f, NoiseGenerator.simplexScale2D, 1e-5f);
    }
}
