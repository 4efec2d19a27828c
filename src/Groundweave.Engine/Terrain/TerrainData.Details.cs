namespace Groundweave.Engine;

public sealed partial class TerrainData
{
    private readonly List<int[]> detailLayers = [];

    /// <summary>Densities of one detail layer, row-major: index = z · <see cref="detailResolution"/> + x.</summary>
    /// <remarks>Valid until the next change of that layer, the detail resolution or the grass descriptions.</remarks>
    public ReadOnlySpan<int> GetDetailLayerSpan(int layer)
    {
        CheckDetailLayer(layer);
        return detailLayers[layer];
    }

    /// <summary>Densities of a block of one detail layer, indexed [row (z), column (x)].</summary>
    public int[,] GetDetailLayer(int xBase, int yBase, int width, int height, int layer)
    {
        CheckDetailLayer(layer);
        CheckBlock(xBase, yBase, width, height, detailRes, detailRes);
        int[] source = detailLayers[layer];
        var result = new int[height, width];
        for (int row = 0; row < height; row++)
        {
            for (int col = 0; col < width; col++)
            {
                result[row, col] = source[(yBase + row) * detailRes + xBase + col];
            }
        }

        return result;
    }

    /// <summary>Writes a block of densities, indexed [row (z), column (x)], into one detail layer from (xBase, yBase); negatives become 0.</summary>
    public void SetDetailLayer(int xBase, int yBase, int layer, int[,] details)
    {
        ArgumentNullException.ThrowIfNull(details);
        CheckDetailLayer(layer);
        int rows = details.GetLength(0);
        int cols = details.GetLength(1);
        CheckBlock(xBase, yBase, cols, rows, detailRes, detailRes);
        int[] target = detailLayers[layer];
        for (int row = 0; row < rows; row++)
        {
            TerrainValues.CopyNonNegative(TerrainValues.Row<int>(details, row, cols), target.AsSpan((yBase + row) * detailRes + xBase, cols));
        }

        detailVersion++;
    }

    private void ResetDetailLayers()
    {
        detailLayers.Clear();
        for (int i = 0; i < details.Length; i++)
        {
            detailLayers.Add(new int[detailRes * detailRes]);
        }

        detailVersion++;
    }

    private void ResizeDetailLayers(int count)
    {
        if (detailLayers.Count > count)
        {
            detailLayers.RemoveRange(count, detailLayers.Count - count);
        }

        while (detailLayers.Count < count)
        {
            detailLayers.Add(new int[detailRes * detailRes]);
        }

        detailVersion++;
    }

    private void CheckDetailLayer(int layer)
    {
        if ((uint)layer >= (uint)detailLayers.Count)
        {
            throw new ArgumentOutOfRangeException(nameof(layer), layer, $"The terrain has {detailLayers.Count} detail layers.");
        }
    }
}
