namespace Groundweave.Engine;

public sealed partial class TerrainData
{
    private float[] alphamaps = [];
    private int alphaLayers;

    /// <summary>Number of alphamap channels: one per surface layer.</summary>
    public int alphamapLayers => alphaLayers;

    /// <summary>All alphamap weights, row-major with the channels innermost: index = (z · <see cref="alphamapResolution"/> + x) · <see cref="alphamapLayers"/> + layer.</summary>
    /// <remarks>Valid until the next <see cref="SetAlphamaps"/>, resolution or layer change; do not cache it across frames.</remarks>
    public ReadOnlySpan<float> AlphamapsSpan => alphamaps;

    /// <summary>Weights of a block, indexed [row (z), column (x), layer].</summary>
    public float[,,] GetAlphamaps(int x, int y, int width, int height)
    {
        CheckBlock(x, y, width, height, alphamapRes, alphamapRes);
        var result = new float[height, width, alphaLayers];
        for (int row = 0; row < height; row++)
        {
            for (int col = 0; col < width; col++)
            {
                int src = ((y + row) * alphamapRes + x + col) * alphaLayers;
                for (int layer = 0; layer < alphaLayers; layer++)
                {
                    result[row, col, layer] = alphamaps[src + layer];
                }
            }
        }

        return result;
    }

    /// <summary>Writes a block of weights, indexed [row (z), column (x), layer], from (x, y); the third size must equal <see cref="alphamapLayers"/>.</summary>
    public void SetAlphamaps(int x, int y, float[,,] map)
    {
        ArgumentNullException.ThrowIfNull(map);
        if (map.GetLength(2) != alphaLayers)
        {
            throw new ArgumentException(
                $"The alphamap block has {map.GetLength(2)} channels but the terrain has {alphaLayers} layers.", nameof(map));
        }

        int rows = map.GetLength(0);
        int cols = map.GetLength(1);
        CheckBlock(x, y, cols, rows, alphamapRes, alphamapRes);
        int length = cols * alphaLayers;
        for (int row = 0; row < rows; row++)
        {
            int dst = ((y + row) * alphamapRes + x) * alphaLayers;
            TerrainValues.CopyUnit(TerrainValues.Row<float>(map, row, length), alphamaps.AsSpan(dst, length));
        }

        alphamapsVersion++;
    }

    private void ResetAlphamaps(int layerCount)
    {
        alphaLayers = layerCount;
        alphamaps = new float[alphamapRes * alphamapRes * layerCount];
        if (layerCount > 0)
        {
            for (int i = 0; i < alphamaps.Length; i += layerCount)
            {
                alphamaps[i] = 1f;
            }
        }

        alphamapsVersion++;
    }

    private void ResizeAlphamapLayers(int before, int after)
    {
        if (before == 0)
        {
            ResetAlphamaps(after);
            return;
        }

        var next = new float[alphamapRes * alphamapRes * after];
        int kept = Math.Min(before, after);
        for (int texel = 0; texel < alphamapRes * alphamapRes; texel++)
        {
            Array.Copy(alphamaps, texel * before, next, texel * after, kept);
        }

        alphamaps = next;
        alphaLayers = after;
        alphamapsVersion++;
    }
}
