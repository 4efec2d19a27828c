/*
 * Turns a surface snapshot into the bytes of a TileSurface. Build first packs the layer weights
 * into two control maps, from which LayerCells derives a coarse grid of the layers in use.
 * Composite then mixes the layer textures into the top level of the base map, reading the float
 * weights and not the packed bytes, and BuildMips fills the smaller levels from it in the same
 * array. Both the control maps and the base map place their first and last texels on the tile's
 * borders.
 */
namespace Groundweave.Desktop;

/// <summary>Builds a tile's control maps and its base map (the layers mixed once) from a surface snapshot; runs on a worker thread.</summary>
internal static class TileSurfaceBuilder
{
    /// <summary>
    /// The steps depend on each other: LayerCells reads the finished control bytes, and BuildMips
    /// the finished top level.
    /// </summary>
    public static TileSurface Build(SurfaceSnapshot s)
    {
        int res = s.alphamapResolution;
        // Layers past the limit are ignored, yet the alphamap is still indexed with its full layer
        // count, because their weights sit between those of neighbouring texels.
        int layers = Math.Min(s.AlphamapLayers, SurfaceSnapshot.MaxLayers);
        var control0 = new byte[res * res * 4];
        var control1 = new byte[res * res * 4];
        for (int texel = 0; texel < res * res; texel++)
        {
            for (int layer = 0; layer < layers; layer++)
            {
                // Weights below about 0.002 round to 0, and the layer then counts as absent for
                // that texel in LayerCells too.
                byte w = (byte)MathF.Round(Math.Clamp(s.Alphamaps[texel * s.AlphamapLayers + layer], 0f, 1f) * 255f);
                (layer < 4 ? control0 : control1)[texel * 4 + (layer & 3)] = w;
            }
        }

        byte[] layerCells = LayerCells(control0, control1, res, layers);
        int baseRes = s.BaseMapResolution;
        // Counts the levels down to 1×1: a side of 256 gives 8 + 1 = 9.
        int mips = System.Numerics.BitOperations.Log2((uint)baseRes) + 1;
        var baseMap = new byte[MipChainBytes(baseRes, mips)];
        Composite(s, layers, baseMap);
        BuildMips(baseMap, baseRes, mips);
        return new TileSurface
        {
            ControlResolution = res,
            Control0 = control0,
            Control1 = control1,
            LayerCells = layerCells,
            BaseMapResolution = baseRes,
            BaseMap = baseMap,
            BaseMapMips = mips,
        };
    }

    /// <summary>Which layers each cell of the layer grid shows: any texel the cell's bilinear control reads touch, one texel to spare.</summary>
    internal static byte[] LayerCells(byte[] control0, byte[] control1, int res, int layers)
    {
        // The result has one byte per cell, so only layers 0 to 7 fit. Ranges of adjoining cells
        // overlap on purpose: a bit too many costs a texture read, while a missing one would drop
        // a layer that is visible there.
        const int grid = TileSurface.LayerGrid;
        var cells = new byte[grid * grid];
        for (int cz = 0; cz < grid; cz++)
        {
            (int z0, int z1) = TexelRange(cz, grid, res);
            for (int cx = 0; cx < grid; cx++)
            {
                (int x0, int x1) = TexelRange(cx, grid, res);
                int mask = 0;
                for (int z = z0; z <= z1; z++)
                {
                    for (int x = x0; x <= x1; x++)
                    {
                        int o = (z * res + x) * 4;
                        for (int layer = 0; layer < layers; layer++)
                        {
                            if ((layer < 4 ? control0 : control1)[o + (layer & 3)] != 0)
                            {
                                mask |= 1 << layer;
                            }
                        }
                    }
                }

                cells[cz * grid + cx] = (byte)mask;
            }
        }

        return cells;
    }

    /// <summary>Control texels under cell <paramref name="cell"/> of <paramref name="grid"/>: texel centres sit at uv·(res − 1).</summary>
    private static (int first, int last) TexelRange(int cell, int grid, int res)
    {
        // With 512 texels, cell 1 of 16 spans 31.94 to 63.88, which widens to 30 through 65:
        // rounded outwards for the bilinear reads, then one more on each side. The clamp keeps the
        // outer cells inside the map.
        int first = (int)MathF.Floor(cell * (res - 1f) / grid) - 1;
        int last = (int)MathF.Ceiling((cell + 1) * (res - 1f) / grid) + 1;
        return (Math.Max(first, 0), Math.Min(last, res - 1));
    }

    /// <summary>Top level of the base map: per texel, the layers' colours weighted by the alphamap, each read at the texel's footprint.</summary>
    private static void Composite(SurfaceSnapshot s, int layers, byte[] target)
    {
        int baseRes = s.BaseMapResolution;
        int res = s.alphamapResolution;
        Span<float> weights = stackalloc float[SurfaceSnapshot.MaxLayers];
        Span<float> footprint = stackalloc float[SurfaceSnapshot.MaxLayers];
        // World distance between two base map texels along x, whose centres reach from border to
        // border.
        float texelWorld = s.Size.x / Math.Max(baseRes - 1, 1);
        for (int layer = 0; layer < layers; layer++)
        {
            // How many of the layer's own texels one base map texel spans, so Sample can read at a
            // matching detail: 2 units per texel, a tile scale of 0.1 and a width of 512 give
            // 102.4. The 1 for a missing texture is not used later.
            footprint[layer] = s.Textures[layer] is { } t ? texelWorld * s.TileScale[layer].x * t.Width : 1f;
        }

        for (int j = 0; j < baseRes; j++)
        {
            float v01 = j / (float)(baseRes - 1);
            for (int i = 0; i < baseRes; i++)
            {
                float u01 = i / (float)(baseRes - 1);
                float total = AlphaWeights(s, res, layers, u01, v01, weights);
                float r = 0f, g = 0f, b = 0f;
                if (total <= 0f)
                {
                    // White without any weight, the same fallback as in the splat shader, so near
                    // and far ground agree.
                    r = g = b = 1f;
                }

                for (int layer = 0; layer < layers && total > 0f; layer++)
                {
                    // total is above zero in this loop, and dividing by it makes the shares add up
                    // to 1, as the splat shader does with its own total.
                    float w = weights[layer] / total;
                    if (w <= 0f)
                    {
                        continue;
                    }

                    LayerTexels? texels = s.Textures[layer];
                    if (texels is null)
                    {
                        // A layer without a texture counts as white and keeps its share, so the
                        // other layers are not strengthened in its place.
                        r += w;
                        g += w;
                        b += w;
                        continue;
                    }

                    // The same mapping as the shader's ground uv, position times tiling plus
                    // phase, but without the noise bend, as the base map is mixed once.
                    double u = u01 * s.Size.x * s.TileScale[layer].x + s.TilePhase[layer].x;
                    double v = v01 * s.Size.z * s.TileScale[layer].y + s.TilePhase[layer].y;
                    (float lr, float lg, float lb) = texels.Sample(u, v, footprint[layer]);
                    r += w * lr;
                    g += w * lg;
                    b += w * lb;
                }

                int o = (j * baseRes + i) * 4;
                target[o] = ToByte(r);
                target[o + 1] = ToByte(g);
                target[o + 2] = ToByte(b);
                target[o + 3] = 255;
            }
        }
    }

    /// <summary>Bilinear alphamap weights at fractions of the tile's sides; returns their sum.</summary>
    private static float AlphaWeights(SurfaceSnapshot s, int res, int layers, float u01, float v01, Span<float> weights)
    {
        float gx = u01 * (res - 1);
        float gz = v01 * (res - 1);
        // Holding the corner at res - 2 lets the far border use the last pair: with 512 texels,
        // u01 = 1 gives x0 = 510 and fx = 1, which reads texel 511 and nothing beyond. The map
        // needs at least two texels per side.
        int x0 = Math.Min((int)gx, res - 2);
        int z0 = Math.Min((int)gz, res - 2);
        float fx = gx - x0;
        float fz = gz - z0;
        int stride = s.AlphamapLayers;
        int i00 = (z0 * res + x0) * stride;
        int i10 = i00 + stride;
        int i01 = i00 + res * stride;
        int i11 = i01 + stride;
        float total = 0f;
        for (int layer = 0; layer < layers; layer++)
        {
            float bottom = s.Alphamaps[i00 + layer] + (s.Alphamaps[i10 + layer] - s.Alphamaps[i00 + layer]) * fx;
            float top = s.Alphamaps[i01 + layer] + (s.Alphamaps[i11 + layer] - s.Alphamaps[i01 + layer]) * fx;
            // Negative weights become 0, so the shares formed from the total cannot fall below
            // zero.
            float w = MathF.Max(bottom + (top - bottom) * fz, 0f);
            weights[layer] = w;
            total += w;
        }

        return total;
    }

    /// <summary>
    /// Sizes must follow the halving in BuildMips, or its offsets would leave the array. A side of
    /// 4 with three levels takes 64 + 16 + 4 = 84 bytes.
    /// </summary>
    private static int MipChainBytes(int res, int mips)
    {
        int bytes = 0;
        for (int level = 0; level < mips; level++)
        {
            int size = Math.Max(1, res >> level);
            bytes += size * size * 4;
        }

        return bytes;
    }

    /// <summary>Fills each level after the first with the 2×2 box average of the one before (odd last rows and columns dropped).</summary>
    private static void BuildMips(byte[] chain, int res, int mips)
    {
        // from and to are byte offsets into the one array; each level is complete before it
        // becomes the source of the next.
        int from = 0;
        int size = res;
        for (int level = 1; level < mips; level++)
        {
            int next = Math.Max(1, size >> 1);
            int to = from + size * size * 4;
            for (int y = 0; y < next; y++)
            {
                for (int x = 0; x < next; x++)
                {
                    int a = from + ((2 * y) * size + 2 * x) * 4;
                    // The fallback to the same texel only matters for a source side of 1. For an
                    // odd side such as 5, the pairs are 0–1 and 2–3, so the bounds hold anyway.
                    int b = a + (2 * x + 1 < size ? 4 : 0);
                    int c = a + (2 * y + 1 < size ? size * 4 : 0);
                    int d = c + (b - a);
                    int o = to + (y * next + x) * 4;
                    for (int ch = 0; ch < 4; ch++)
                    {
                        // The sum is an int and cannot overflow a byte before the shift; adding 2
                        // rounds to nearest, so 10, 10, 11, 11 give 44 >> 2 = 11. An alpha of 255
                        // stays 255.
                        chain[o + ch] = (byte)((chain[a + ch] + chain[b + ch] + chain[c + ch] + chain[d + ch] + 2) >> 2);
                    }
                }
            }

            from = to;
            size = next;
        }
    }

    /// <summary>
    /// The clamp comes before the cast, because a byte cast of a value above 255 would not
    /// saturate.
    /// </summary>
    private static byte ToByte(float v) => (byte)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);
}
