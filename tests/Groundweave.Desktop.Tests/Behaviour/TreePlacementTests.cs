/*
 * Checks how a tree instance becomes a model matrix and then a flat record of floats.
 * LocalPosition scales the instance's fractional position by the tile size, Model builds the
 * matrix around that foot, and WriteMesh lays it out with the colour and one more vector behind
 * it. Apply multiplies by hand because these matrices keep their translation in the fourth column.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Groundweave.Engine;

namespace Groundweave.Desktop.Tests;

public sealed class TreePlacementTests
{
    [Theory]
    [InlineData(0f, 0f, 1f)]
    [InlineData(MathF.PI / 2f, 1f, 0f)]
    [InlineData(MathF.PI, 0f, -1f)]
    public void Model_OfAnInstanceOnATile_StandsAtItsFootTurnedAndScaled(float rotation, float forwardX, float forwardZ)
    {
        var tree = new TreeInstance { position = new Vec3(0.25f, 0.1f, 0.75f), widthScale = 2f, heightScale = 3f, rotation = rotation };
        var tileOffset = new Vector3(-1000f, 5f, 2048f);
        // The foot on the tile is (0.25 · 400, 0.1 · 200, 0.75 · 800) = (100, 20, 600), and the
        // tile offset makes it (−900, 25, 2648).
        Vector3 foot = tileOffset + TreePlacement.LocalPosition(tree, new Vec3(400f, 200f, 800f));
        Matrix4x4 m = TreePlacement.Model(foot, tree.rotation, tree.widthScale, tree.heightScale);

        AssertNear(new Vector3(-900f, 25f, 2648f), Apply(m, Vector3.Zero));
        AssertNear(foot + new Vector3(0f, 3f, 0f), Apply(m, Vector3.UnitY));
        // Width scales both x and z. The rotation is in radians, and π/2 turns forward from +z to
        // +x.
        AssertNear(foot + 2f * new Vector3(forwardX, 0f, forwardZ), Apply(m, Vector3.UnitZ));

        // Right stays a quarter turn clockwise of forward, seen from above.
        AssertNear(foot + 2f * new Vector3(forwardZ, 0f, -forwardX), Apply(m, Vector3.UnitX));
    }

    [Fact]
    public void WriteMesh_LaysTheMatrixOutByColumnsAndKeepsTheColourBits()
    {
        Matrix4x4 m = TreePlacement.Model(new Vector3(7f, 8f, 9f), 0.3f, 1.5f, 2f);

        // Bytes whose bit pattern reads as a signalling NaN when taken for a float.
        uint color = TreePlacement.Pack(new Rgba32(1, 0, 128, 255));
        var record = new float[TreePlacement.MeshFloats];
        TreePlacement.WriteMesh(record, m, color, new Vector3(100f, 20f, 2000f));

        Assert.Equal([m.M11, m.M21, m.M31, 0f], record[0..4]);
        Assert.Equal([7f, 8f, 9f, 1f], record[12..16]);
        // Compared as an integer, since a NaN never equals itself as a float and a float operation
        // may alter its bits.
        Assert.Equal(color, MemoryMarshal.Cast<float, uint>(record.AsSpan())[16]);
        // Red is the lowest byte and alpha the highest: 1, 0, 128, 255 pack to FF 80 00 01.
        Assert.Equal(0xFF800001u, color);
        Assert.Equal([100f, 20f, 2000f], record[17..20]);
    }

    private static Vector3 Apply(in Matrix4x4 m, Vector3 p) => new(
        m.M11 * p.X + m.M12 * p.Y + m.M13 * p.Z + m.M14,
        m.M21 * p.X + m.M22 * p.Y + m.M23 * p.Z + m.M24,
        m.M31 * p.X + m.M32 * p.Y + m.M33 * p.Z + m.M34);

    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"Expected {expected}, got {actual}.");
}
