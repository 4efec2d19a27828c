/*
 * Supplies the GLSL text of one vertex stage and two kinds of fragment stage built on a common
 * prefix. The vertex stage hands on a camera-relative and a tile-local position; the prefix turns
 * an albedo and a normal into a lit, shadowed and fogged colour. BaseFragment feeds it a single
 * base map read, while SplatFragment writes out a main that sums the layers, fades towards that
 * same base map with distance and ends in the same shade call. The uniform names are the contract
 * with the code that compiles and binds the shaders.
 */
using System.Text;

namespace Groundweave.Desktop;

/// <summary>GLSL 330 sources of the terrain shaders: the splat mix near the camera and the base map beyond.</summary>
/// <remarks>
/// Positions stay tile-local in the vertex buffer. <c>tileOffset</c> (tile corner − a reference point near the camera)
/// and <c>eyeOffset</c> (camera − that point) place them relative to the camera, where lighting and fog work as in
/// <see cref="Shaders"/>. The splat shader is generated per layer count
/// and with or without normal maps, because GLSL 330 cannot index an array of samplers with a loop variable.
/// </remarks>
internal static class TerrainShaders
{
    /// <summary>
    /// Two positions go on because they serve different needs: fragOffset follows the camera and
    /// drives projection, shadow and fog, while fragLocal stays fixed to the ground, so uvs taken
    /// from it do not swim. viewProjection must expect the camera at the origin, as its position is
    /// already subtracted here.
    /// </summary>
    public const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;

        uniform mat4 viewProjection;
        uniform vec3 tileOffset;
        uniform vec3 eyeOffset;

        out vec3 fragOffset;
        out vec3 fragLocal;
        out vec2 fragUv;
        out vec3 fragNormal;

        void main()
        {
            // Both offsets are small and the first is exact, so a border vertex of two tiles lands on the same bits.
            fragLocal = vertexPosition;
            fragOffset = (vertexPosition + tileOffset) - eyeOffset;
            fragUv = vertexTexCoord;
            fragNormal = vertexNormal;
            gl_Position = viewProjection * vec4(fragOffset, 1.0);
        }
        """;

    /// <summary>
    /// Starts with #version, which has to precede other GLSL statements, so shaders append to this
    /// text and never prepend. The blank line before the closing quotes leaves a line break for
    /// what follows. With the noise off, macroNoise returns 0.5 per channel, which is neutral later
    /// on: tint multiplies red by 0.86 + 0.28 · 0.5 = 1, and green and blue by 1 as well. shade
    /// gives the shadow lookup the unbumped fragNormal, while the diffuse term uses the normal
    /// passed in.
    /// </summary>
    private const string Common = """
        #version 330
        in vec3 fragOffset;
        in vec3 fragLocal;
        in vec2 fragUv;
        in vec3 fragNormal;

        uniform sampler2D baseMap;
        uniform vec4 baseTransform;
        uniform vec3 sunDirection;
        uniform vec3 sunColor;
        uniform vec3 ambientColor;
        uniform sampler2D groundNoise;
        uniform vec4 noiseOrigin;
        uniform vec4 groundDetail;

        out vec4 finalColor;

        """ + ShadowGlsl.Lookup + FogGlsl.Fog + """
        vec4 shade(vec3 albedo, vec3 normal)
        {
            float diffuse = max(dot(normal, -sunDirection), 0.0) * sunShadow(fragOffset, normalize(fragNormal));
            vec3 lit = albedo * (ambientColor + sunColor * diffuse);
            return vec4(fogged(lit, fragOffset), 1.0);
        }

        vec3 baseColor()
        {
            return texture(baseMap, fragUv * baseTransform.xy + baseTransform.zw).rgb;
        }

        // The ground's large-scale noise: red and green bend the layers' uvs, blue tints. groundDetail.x is 0 when off.
        vec4 macroNoise()
        {
            return groundDetail.x > 0.0 ? texture(groundNoise, (fragLocal.xz + noiseOrigin.xy) * (1.0 / 625.0)) : vec4(0.5);
        }

        // Patches of ground a shade lighter or darker over a few hundred metres, so a layer never looks the same twice.
        vec3 tint(vec3 albedo, vec4 macro)
        {
            return albedo * (vec3(0.86, 0.88, 0.9) + vec3(0.28, 0.24, 0.2) * macro.b);
        }

        """;

    /// <summary>
    /// Must stay in step with the splat shader, which at fade 1 also arrives at baseColor, the same
    /// tint and the unbumped normal; a change to only one of them would show where the two meet.
    /// </summary>
    public static readonly string BaseFragment = Common + """
        void main()
        {
            finalColor = shade(tint(baseColor(), macroNoise()), normalize(fragNormal));
        }
        """;

    /// <summary>The splat mix of <paramref name="slots"/> (1–8) layers, reading their normal maps when <paramref name="normalMaps"/>.</summary>
    /// <remarks>
    /// A slot is one layer the patches drawn with it actually show: its weight is picked out of the control maps by
    /// <c>layerSelect</c>, so layers whose weight is zero over a whole patch cost no texture reads there. Reads the second
    /// control map only when <paramref name="secondControl"/> (a tile with more than four layers).
    /// </remarks>
    public static string SplatFragment(int slots, bool normalMaps, bool secondControl)
    {
        // Needs at least one slot, since GLSL has no arrays of length zero.
        var s = new StringBuilder(Common);
        s.AppendLine("uniform sampler2D control0;");
        s.AppendLine("uniform sampler2D control1;");
        s.AppendLine("uniform vec4 controlTransform;");
        s.AppendLine("uniform vec2 baseFade;");
        // These arrays are indexed by slot, not by layer number, so they have to be filled in the
        // order in which diffuse0, diffuse1 and so on are bound.
        s.AppendLine($"uniform vec4 layerTiling[{slots}];");
        s.AppendLine($"uniform float layerNormalScale[{slots}];");
        s.AppendLine($"uniform vec4 layerSelect0[{slots}];");
        s.AppendLine($"uniform vec4 layerSelect1[{slots}];");
        for (int i = 0; i < slots; i++)
        {
            s.AppendLine($"uniform sampler2D diffuse{i};");
            if (normalMaps)
            {
                s.AppendLine($"uniform sampler2D normal{i};");
            }
        }

        // uvX reuses the ground's v scale and phase along z, and uvZ its u scale and phase along
        // x, so the pattern on a side keeps the ground's density. The gradients are the
        // derivatives of those uvs; the phases are constant and drop out. weights.x belongs to the
        // plane facing x, weights.y to the one facing z.
        s.AppendLine("""
            // A layer read on the two vertical planes, with the gradients of the whole quad, as this runs in a branch.
            vec3 Side(sampler2D map, vec4 tiling, vec2 weights, vec3 dx, vec3 dy)
            {
                vec2 uvX = vec2(fragLocal.z * tiling.y + tiling.w, fragLocal.y * tiling.x);
                vec2 uvZ = vec2(fragLocal.x * tiling.x + tiling.z, fragLocal.y * tiling.y);
                vec3 x = textureGrad(map, uvX, vec2(dx.z * tiling.y, dx.y * tiling.x), vec2(dy.z * tiling.y, dy.y * tiling.x)).rgb;
                vec3 z = textureGrad(map, uvZ, vec2(dx.x * tiling.x, dx.y * tiling.y), vec2(dy.x * tiling.x, dy.y * tiling.y)).rgb;
                return x * weights.x + z * weights.y;
            }

            """);
        s.AppendLine("void main()");
        s.AppendLine("{");
        s.AppendLine("    vec2 controlUv = fragUv * controlTransform.xy + controlTransform.zw;");
        s.AppendLine("    vec4 c0 = texture(control0, controlUv);");
        // A zero c1 lets the weight line of each slot stay the same with four layers or fewer,
        // without a second texture read.
        s.AppendLine(secondControl ? "    vec4 c1 = texture(control1, controlUv);" : "    vec4 c1 = vec4(0.0);");
        s.AppendLine("    vec3 albedo = vec3(0.0);");
        s.AppendLine("    vec3 bump = vec3(0.0);");
        s.AppendLine("    float total = 0.0;");
        s.AppendLine("    float w;");
        s.AppendLine("    vec2 uv;");
        // The fourth power sharpens the choice of side: a normal with xz of (0.6, 0.3) gives
        // 0.1296 and 0.0081, so weights of about 0.94 and 0.06. The floor of 0.0001 avoids 0 / 0
        // on level ground. dFdx and dFdy are taken here, outside any branch, because derivatives
        // are undefined in non-uniform control flow.
        s.AppendLine("""
                vec4 macro = macroNoise();
                vec2 ground = fragLocal.xz + (macro.rg - 0.5) * groundDetail.z;
                vec3 geometric = normalize(fragNormal);

                // Steep ground also reads each layer from the side, blended by how the face turns, so cliffs do not stretch.
                float steep = groundDetail.x > 0.0 ? smoothstep(groundDetail.w, groundDetail.w - 0.15, geometric.y) : 0.0;
                vec2 sideWeights = pow(abs(geometric.xz), vec2(4.0));
                sideWeights /= max(sideWeights.x + sideWeights.y, 0.0001);
                vec3 dx = dFdx(fragLocal), dy = dFdy(fragLocal);
                vec3 c;
            """);
        for (int i = 0; i < slots; i++)
        {
            // The select vectors act as channel masks: for layer 5, which sits in the green
            // channel of the second control map, layerSelect0 is zero and layerSelect1 is (0, 1,
            // 0, 0).
            s.AppendLine($"    w = dot(c0, layerSelect0[{i}]) + dot(c1, layerSelect1[{i}]);");
            s.AppendLine($"    uv = ground * layerTiling[{i}].xy + layerTiling[{i}].zw;");
            s.AppendLine($"    c = texture(diffuse{i}, uv).rgb;");
            s.AppendLine($"    if (steep > 0.0) c = mix(c, Side(diffuse{i}, layerTiling[{i}], sideWeights, dx, dy), steep);");
            s.AppendLine("    albedo += w * c;");
            if (normalMaps)
            {
                // Only x and y are scaled, so a scale of 0 flattens the layer's bump to a vector
                // along the surface normal and larger scales tilt it further.
                s.AppendLine($"    bump += w * ((texture(normal{i}, uv).xyz * 2.0 - 1.0) * vec3(layerNormalScale[{i}], layerNormalScale[{i}], 1.0));");
            }

            // Kept for the division below, so weights that do not add up to 1, after rounding to
            // bytes for instance, neither darken nor brighten the ground.
            s.AppendLine("    total += w;");
        }

        // Without any weight the ground turns white, as in the base map's composite. The fade runs
        // from 0 at baseFade.x to 1 at baseFade.y, and the base map is read only once it has
        // begun. Grain shifts brightness by at most 17.5 percent: 0.5 · 0.35 at closeness 1. The
        // tint comes after the fade because the base map is stored untinted.
        s.AppendLine("""
                albedo = total > 0.0001 ? albedo / total : vec3(1.0);
                float fade = clamp((length(fragOffset) - baseFade.x) / max(baseFade.y - baseFade.x, 0.001), 0.0, 1.0);
                if (fade > 0.0)
                {
                    albedo = mix(albedo, baseColor(), fade);
                }

                float closeness = groundDetail.x * (1.0 - clamp(length(fragOffset) / groundDetail.y, 0.0, 1.0));
                if (closeness > 0.0)
                {
                    // Fine grain close to the camera, where the layers' own texels grow blurry.
                    float grain = texture(groundNoise, (fragLocal.xz + noiseOrigin.zw) * (1.0 / 8.0)).a;
                    albedo *= 1.0 + (grain - 0.5) * 0.35 * closeness;
                }

                albedo = tint(albedo, macro);
                vec3 normal = geometric;
            """);
        // On level ground the tangent is +x and the cross product gives +z, matching the uv axes;
        // swapping its operands would flip the bumps along z. Blending to the plain normal with
        // fade ends the bumps where the base map takes over.
        if (normalMaps)
        {
            s.AppendLine("""
                    if (total > 0.0001)
                    {
                        // The ground's tangent runs along x and its bitangent along z, as the layers' uvs do.
                        vec3 tangent = normalize(vec3(1.0, 0.0, 0.0) - normal * normal.x);
                        vec3 bitangent = cross(tangent, normal);
                        vec3 t = bump / total;
                        normal = normalize(mix(tangent * t.x + bitangent * t.y + normal * t.z, normal, fade));
                    }
                """);
        }

        s.AppendLine("    finalColor = shade(albedo, normal);");
        s.AppendLine("}");
        return s.ToString();
    }
}
