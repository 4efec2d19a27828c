/*
 * Paints ground textures pixel by pixel from noise. Create runs two passes: the first asks Texel
 * for a colour and a height at each pixel, and the second turns differences between neighbouring
 * heights into the normal map, so it can start only when all heights are known. Both passes treat
 * the texture as a torus, which is what keeps the repeats seamless. GrassBlades stands apart and
 * draws a cut-out tuft with a transparent background for clamped use.
 */
using Groundweave.Engine;

namespace Groundweave.Game;

/// <summary>Ground textures made at start: colour and normal map for each kind of surface, repeating without a seam.</summary>
public static class GroundTextures
{
    public const int Size = 256;

    /// <summary>
    /// Snow is drawn by Texel's default case, so a kind added here without a case of its own would
    /// look like snow.
    /// </summary>
    public enum Kind
    {
        Grass,
        Meadow,
        Dirt,
        Rock,
        Sand,
        Snow,
    }

    /// <summary>The colour texture and the normal map of one surface kind.</summary>
    public static (Texture2D albedo, Texture2D normal) Create(Kind kind, int size = Size)
    {
        // Heights are stored row by row, x varying fastest, and serve only to derive the normals.
        var heights = new float[size * size];
        var albedo = new Texture2D(size, size) { name = kind + " albedo", wrapMode = TextureWrapMode.Repeat };
        var normal = new Texture2D(size, size) { name = kind + " normal", wrapMode = TextureWrapMode.Repeat };
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                // Dividing by size rather than size − 1 keeps u below 1: the last of 256 columns
                // is at 0.996 and the next would be column 0 again. Otherwise the first and last
                // columns would repeat the same sample.
                float u = (float)x / size;
                float v = (float)y / size;
                (Rgba colour, float height) = Texel(kind, u, v);
                albedo.SetPixel(x, y, colour);
                heights[y * size + x] = height;
            }
        }

        // Scales height differences into slope, so a larger value gives a rougher look. The
        // differences are taken per pixel, so a larger texture of the same pattern comes out
        // flatter at the same strength.
        float strength = kind switch
        {
            Kind.Rock => 6f,
            Kind.Dirt => 3f,
            Kind.Snow => 1.5f,
            Kind.Sand => 2f,
            _ => 2.5f,
        };
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                // Neighbours wrap around the edge. Adding size − 1 instead of subtracting 1 keeps
                // the remainder positive: at x = 0 and size 256 the left neighbour is column 255.
                float dx = heights[y * size + (x + 1) % size] - heights[y * size + (x + size - 1) % size];
                float dy = heights[((y + 1) % size) * size + x] - heights[((y + size - 1) % size) * size + x];

                // Tangent-space normal packed into 0..1; z is up out of the surface.
                Vec3 n = new Vec3(-dx * strength, -dy * strength, 1f).normalized;
                // Level ground gives (0.5, 0.5, 1). On rock, a dx of 0.1 becomes a slope of −0.6,
                // which normalizes to about (−0.51, 0, 0.86) and is stored as (0.24, 0.5, 0.93).
                normal.SetPixel(x, y, new Rgba(n.x * 0.5f + 0.5f, n.y * 0.5f + 0.5f, n.z * 0.5f + 0.5f, 1f));
            }
        }

        albedo.Apply();
        normal.Apply();
        return (albedo, normal);
    }

    /// <summary>
    /// The height drives only the normal map, so a pattern left out of it changes the colour
    /// without giving relief.
    /// </summary>
    private static (Rgba colour, float height) Texel(Kind kind, float u, float v)
    {
        switch (kind)
        {
            case Kind.Grass:
            {
                float broad = TileableNoise.Fbm(u, v, 4, 4, 11u);
                float blades = TileableNoise.Fbm(u, v, 64, 2, 12u);
                var dark = new Rgba(0.16f, 0.30f, 0.08f);
                var light = new Rgba(0.36f, 0.52f, 0.16f);
                // The blend is unclamped and its weights add up to 1.2 − 0.1, so for noise within
                // 0..1 the factor runs from −0.1 to 1.1 and slightly overshoots both colours.
                Rgba c = Rgba.LerpUnclamped(dark, light, broad * 0.7f + blades * 0.5f - 0.1f);
                return (c, blades * 0.6f + broad * 0.4f);
            }

            case Kind.Meadow:
            {
                float broad = TileableNoise.Fbm(u, v, 4, 4, 21u);
                float fine = TileableNoise.Fbm(u, v, 48, 2, 22u);
                var green = new Rgba(0.30f, 0.42f, 0.12f);
                var straw = new Rgba(0.55f, 0.52f, 0.24f);
                Rgba c = Rgba.LerpUnclamped(green, straw, Mathf.SmoothStep(0.35f, 0.75f, broad));
                c = c * (0.8f + fine * 0.35f);
                // Scaling a colour can scale its alpha too, so the ground is made opaque again.
                c.a = 1f;
                // Only the fine noise gives relief; the broad green and straw patches are flat
                // colour.
                return (c, fine);
            }

            case Kind.Dirt:
            {
                float broad = TileableNoise.Fbm(u, v, 8, 4, 31u);
                // Inverted so that low cell values become the high, pale spots.
                float pebbles = 1f - TileableNoise.Cells(u, v, 24, 32u);
                var brown = new Rgba(0.33f, 0.24f, 0.15f);
                var pale = new Rgba(0.50f, 0.40f, 0.28f);
                Rgba c = Rgba.LerpUnclamped(brown, pale, broad * 0.8f + Mathf.SmoothStep(0.6f, 0.9f, pebbles) * 0.5f);
                return (c, broad * 0.5f + pebbles * 0.5f);
            }

            case Kind.Rock:
            {
                float broad = TileableNoise.Fbm(u, v, 4, 5, 41u, 0.55f);
                float cracks = TileableNoise.Cells(u, v, 6, 42u);
                // Twelve whole waves fit along v, so the bands meet at the seam; a fractional
                // count would show a break there. The broad noise shifts the phase and bends the
                // bands.
                float strata = 0.5f + 0.5f * MathF.Sin((v * 12f + broad * 3f) * MathF.PI * 2f);
                var grey = new Rgba(0.36f, 0.35f, 0.33f);
                var light = new Rgba(0.60f, 0.58f, 0.54f);
                Rgba c = Rgba.LerpUnclamped(grey, light, broad * 0.8f + strata * 0.2f);
                c = c * (0.7f + 0.3f * Mathf.SmoothStep(0.05f, 0.25f, cracks));
                c.a = 1f;
                return (c, broad * 0.7f + cracks * 0.3f);
            }

            case Kind.Sand:
            {
                float broad = TileableNoise.Fbm(u, v, 4, 3, 51u);
                // As with the rock's bands, the 20 waves along u must stay a whole number to
                // repeat cleanly.
                float ripples = 0.5f + 0.5f * MathF.Sin((u * 20f + broad * 2f) * MathF.PI * 2f);
                var sand = new Rgba(0.76f, 0.68f, 0.48f);
                var wet = new Rgba(0.62f, 0.54f, 0.38f);
                return (Rgba.LerpUnclamped(wet, sand, broad * 0.7f + ripples * 0.3f), ripples * 0.4f + broad * 0.2f);
            }

            default:
            {
                float broad = TileableNoise.Fbm(u, v, 4, 4, 61u);
                float sparkle = TileableNoise.Fbm(u, v, 64, 1, 62u);
                var shade = new Rgba(0.78f, 0.82f, 0.88f);
                var white = new Rgba(0.96f, 0.97f, 1f);
                return (Rgba.LerpUnclamped(shade, white, broad * 0.8f + sparkle * 0.2f), broad);
            }
        }
    }

    /// <summary>A tuft of grass blades on a transparent background, for camera-facing grass quads.</summary>
    public static Texture2D GrassBlades(int size = 64)
    {
        var tex = new Texture2D(size, size) { name = "Grass blades", wrapMode = TextureWrapMode.Clamp };
        // Transparent pixels still carry a green, so filtering across a blade's edge mixes towards
        // green instead of black.
        var clearPixel = new Rgba(0.3f, 0.45f, 0.15f, 0f);
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                tex.SetPixel(x, y, clearPixel);
            }
        }

        const int blades = 14;
        for (int b = 0; b < blades; b++)
        {
            // Each property hashes the blade's number with its own index, 1 to 4, so the tuft does
            // not change between calls.
            float baseX = (0.12f + 0.76f * TileableNoise.Hash01(b, 1, 7u)) * size;
            float lean = (TileableNoise.Hash01(b, 2, 7u) - 0.5f) * 0.5f * size;
            float height = (0.55f + 0.45f * TileableNoise.Hash01(b, 3, 7u)) * size;
            float shade = 0.75f + 0.25f * TileableNoise.Hash01(b, 4, 7u);
            // A blade can be as tall as the texture, hence the second bound. Row 0 is the root.
            for (int y = 0; y < (int)height && y < size; y++)
            {
                float t = y / height;
                // The square keeps the root upright and bends the tip: halfway up, a blade has
                // moved by a quarter of its lean.
                float cx = baseX + lean * t * t;
                // At size 64 the half-width shrinks from 2.24 at the root and stays at 0.5 from
                // about 78% of the height, so the tip never vanishes.
                float halfWidth = MathF.Max(0.5f, (1f - t) * size * 0.035f);
                for (int x = (int)(cx - halfWidth); x <= (int)(cx + halfWidth); x++)
                {
                    // A leaning blade may leave the texture sideways; those pixels are dropped,
                    // not wrapped.
                    if (x < 0 || x >= size)
                    {
                        continue;
                    }

                    var c = new Rgba((0.22f + 0.25f * t) * shade, (0.40f + 0.25f * t) * shade, 0.10f * shade, 1f);
                    tex.SetPixel(x, y, c);
                }
            }
        }

        tex.Apply();
        return tex;
    }
}
