/*
 * Holds the shader text that TreeRenderer compiles into its programs; the shadow program takes
 * MeshVertex too, with a fragment stage from ShadowGlsl. Shared pieces (fog, shadow lookup,
 * shading, fade) are spliced in after the version line and declarations, which GLSL wants first.
 * The vertex stages work out one fade per tree from the distance of its foot, and the fragment
 * stages compare it with the pixel pattern. The Bake pair runs beforehand and paints the colour
 * and normal pictures that the billboard stage reads. Attribute and uniform names are looked up as
 * strings in TreeRenderer, so both sides must change together.
 */
namespace Groundweave.Desktop;

/// <summary>GLSL 330 sources of the tree shaders: instanced meshes, instanced billboards, and the pass that paints a billboard's pictures.</summary>
/// <remarks>
/// Instances are placed against the frame's reference point (see <see cref="TreeRenderer"/>); <c>eyeOffset</c> is the
/// camera's offset from it, so positions reach lighting and fog relative to the camera, as in <see cref="Shaders"/>.
/// Mesh and billboard dissolve into each other through the same 4×4 threshold pattern, each keeping the pixels the other
/// drops, so the fade needs no blending and no sorting.
/// </remarks>
internal static class TreeShaders
{
    /// <summary>
    /// Fog comes first because shade calls fogged. The sun argument scales only the direct light,
    /// so a shadowed surface keeps its ambient part. threshold repeats every 4 pixels and runs from
    /// 0.5/16 to 15.5/16, strictly between 0 and 1, so a fade of 0 or 1 falls wholly to one side.
    /// At 0.5 the entries 0 to 7 lie below the fade: the mesh drops those 8 of 16 pixels and the
    /// billboard keeps exactly them.
    /// </summary>
    private const string Shading = FogGlsl.Fog + """
        uniform vec3 sunDirection;
        uniform vec3 sunColor;
        uniform vec3 ambientColor;

        vec3 shade(vec3 albedo, vec3 normal, vec3 offset, float sun)
        {
            float diffuse = max(dot(normal, -sunDirection), 0.0) * sun;
            vec3 lit = albedo * (ambientColor + sunColor * diffuse);
            return fogged(lit, offset);
        }

        float threshold()
        {
            const float bayer[16] = float[16](0.0, 8.0, 2.0, 10.0, 12.0, 4.0, 14.0, 6.0, 3.0, 11.0, 1.0, 9.0, 15.0, 7.0, 13.0, 5.0);
            ivec2 p = ivec2(gl_FragCoord.xy) & 3;
            return (bayer[p.y * 4 + p.x] + 0.5) / 16.0;
        }

        """;

    /// <summary>The cross-fade of <see cref="TreeLod.Fade"/>: lod is (billboard distance, fade length, tree distance).</summary>
    private const string Fade = """
        float fadeAt(float d, vec3 lod)
        {
            float span = max(lod.y, 0.0);
            if (span <= 0.0)
            {
                return d < lod.x ? 0.0 : 1.0;
            }

            return clamp((d - (lod.x - span)) / span, 0.0, 1.0);
        }

        """;

    /// <summary>
    /// With lod (50, 10, 200) the fade is 0 up to 40, 0.5 at 45 and 1 from 50 on. A tree wholly
    /// faded or past 200 has every vertex put at z 2 with w 1, outside the clip volume, so no pixel
    /// is made and the outputs left unset do not matter. For the normal, an axis scaled by 2 has a
    /// column of length 2: dividing by 4 and multiplying by that column leaves the 1/2 an inverse
    /// transpose gives.
    /// </summary>
    public const string MeshVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        in mat4 instanceTransform;
        in vec4 instanceColor;
        in vec3 instanceLod;

        uniform mat4 viewProjection;
        uniform vec3 eyeOffset;
        uniform mat4 partTransform;
        uniform mat4 partNormal;

        out vec3 fragOffset;
        out vec2 fragTexCoord;
        out vec3 fragNormal;
        out vec4 fragColor;
        flat out float fragFade;

        """ + Fade + """
        void main()
        {
            // The whole tree fades by the distance of its foot, so it never shows half mesh and half billboard.
            float d = length(instanceTransform[3].xyz - eyeOffset);
            float fade = fadeAt(d, instanceLod);
            if (fade >= 1.0 || d > instanceLod.z)
            {
                gl_Position = vec4(0.0, 0.0, 2.0, 1.0);
                return;
            }

            vec4 world = instanceTransform * (partTransform * vec4(vertexPosition, 1.0));
            fragOffset = world.xyz - eyeOffset;
            mat3 m = mat3(instanceTransform);
            vec3 n = mat3(partNormal) * vertexNormal;

            // The instance turns about y and scales its axes: dividing by the squared scales makes it the inverse transpose.
            fragNormal = m * (n / vec3(dot(m[0], m[0]), dot(m[1], m[1]), dot(m[2], m[2])));
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor * instanceColor;
            fragFade = fade;
            gl_Position = viewProjection * vec4(fragOffset, 1.0);
        }
        """;

    /// <summary>
    /// The fade is flat, one value for the whole tree, and a pixel goes when it exceeds the
    /// threshold: at 0.25 that is 4 of every 16. The normal is normalized here because the vertex
    /// stage leaves it scaled and interpolation shortens it. The shadow lookup dims the sun's part
    /// alone, and the output is opaque whatever the texture's alpha.
    /// </summary>
    public const string MeshFragment = """
        #version 330
        in vec3 fragOffset;
        in vec2 fragTexCoord;
        in vec3 fragNormal;
        in vec4 fragColor;
        flat in float fragFade;

        uniform sampler2D texture0;
        uniform vec4 colDiffuse;

        out vec4 finalColor;

        """ + ShadowGlsl.Lookup + Shading + """
        void main()
        {
            // Most trees are not fading: they skip the pattern.
            if (fragFade > 0.0 && fragFade > threshold())
            {
                discard;
            }

            vec4 albedo = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            vec3 normal = normalize(fragNormal);
            finalColor = vec4(shade(albedo.rgb, normal, fragOffset, sunShadow(fragOffset, normal)), 1.0);
        }
        """;

    /// <summary>
    /// Corners run from −1 to 1 across and 0 to 1 up, so impostorSize is half the width, the full
    /// height and the height of the bottom edge. Size (3, 12, −1) at scale (1, 2) spans 3 to each
    /// side and from −2 to 22 above the foot. Seen from −z, toward is (0, −1) and right is +x,
    /// matching how the picture was painted; an eye straight above or below the foot falls back to
    /// that same direction instead of dividing by zero. The fade test mirrors the mesh's: at 0 the
    /// mesh stands alone.
    /// </summary>
    public const string BillboardVertex = """
        #version 330
        in vec2 vertexPosition;
        in vec3 instancePosition;
        in vec2 instanceScale;
        in vec4 instanceColor;
        in vec3 instanceLod;

        uniform mat4 viewProjection;
        uniform vec3 eyeOffset;
        uniform vec3 impostorSize;

        out vec3 fragOffset;
        out vec2 fragTexCoord;
        out vec3 fragRight;
        out vec3 fragToward;
        out vec4 fragColor;
        flat out float fragFade;

        """ + Fade + """
        void main()
        {
            vec3 foot = instancePosition - eyeOffset;
            float d = length(foot);
            float fade = fadeAt(d, instanceLod);
            if (fade <= 0.0 || d > instanceLod.z)
            {
                gl_Position = vec4(0.0, 0.0, 2.0, 1.0);
                return;
            }

            // Upright, turned about the trunk to face the camera; right is the side the painted picture has as +x.
            vec2 toward = -foot.xz;
            float len = length(toward);
            toward = len > 0.0001 ? toward / len : vec2(0.0, -1.0);
            vec3 right = vec3(-toward.y, 0.0, toward.x);
            float width = impostorSize.x * abs(instanceScale.x);
            float bottom = impostorSize.z * instanceScale.y;
            float height = impostorSize.y * instanceScale.y;
            fragOffset = foot + right * (vertexPosition.x * width) + vec3(0.0, bottom + vertexPosition.y * height, 0.0);
            fragTexCoord = vec2(vertexPosition.x * 0.5 + 0.5, vertexPosition.y);
            fragRight = right;
            fragToward = vec3(toward.x, 0.0, toward.y);
            fragColor = instanceColor;
            fragFade = fade;
            gl_Position = viewProjection * vec4(fragOffset, 1.0);
        }
        """;

    /// <summary>
    /// The alpha test cuts away what the painting left empty around the tree. At full fade the
    /// pattern is skipped, and below it the test is the exact opposite of the mesh's, so the two
    /// never both keep a pixel. A stored normal of (0.5, 0.5, 1) decodes to (0, 0, 1) and so points
    /// along fragToward, at the viewer. The instance's colour is applied here because the picture
    /// is painted without it, and the sun factor is fixed at 1: billboards look up no shadow.
    /// </summary>
    public const string BillboardFragment = """
        #version 330
        in vec3 fragOffset;
        in vec2 fragTexCoord;
        in vec3 fragRight;
        in vec3 fragToward;
        in vec4 fragColor;
        flat in float fragFade;

        uniform sampler2D albedoMap;
        uniform sampler2D normalMap;

        out vec4 finalColor;

        """ + Shading + """
        void main()
        {
            vec4 albedo = texture(albedoMap, fragTexCoord);
            if (albedo.a < 0.4 || (fragFade < 1.0 && fragFade <= threshold()))
            {
                discard;
            }

            // The picture's normals are stored in its own frame: x to the right, y up, z toward the viewer.
            vec3 n = texture(normalMap, fragTexCoord).xyz * 2.0 - 1.0;
            vec3 normal = normalize(fragRight * n.x + vec3(0.0, n.y, 0.0) + fragToward * n.z);
            finalColor = vec4(shade(albedo.rgb * fragColor.rgb, normal, fragOffset, 1.0), 1.0);
        }
        """;

    /// <summary>
    /// Draws the same vertex arrays as the mesh pass, so its attributes must sit at the TreePart
    /// locations, which the constructor checks. It reads no instance turn, scale or colour: one
    /// picture serves all trees of a kind, and the billboard stage adds scale and colour later. The
    /// matrix is applied straight to the tree's own space, so it must hold the whole way to clip
    /// space.
    /// </summary>
    public const string BakeVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;

        uniform mat4 projection;
        uniform mat4 partTransform;
        uniform mat4 partNormal;

        out vec2 fragTexCoord;
        out vec3 fragNormal;
        out vec4 fragColor;

        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragNormal = mat3(partNormal) * vertexNormal;
            fragColor = vertexColor;
            gl_Position = projection * (partTransform * vec4(vertexPosition, 1.0));
        }
        """;

    /// <summary>Paints the tree as seen from −z looking along +z: its colour, or (mode 1) its normal in the picture's frame.</summary>
    public const string BakeFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec3 fragNormal;
        in vec4 fragColor;

        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform int mode;

        out vec4 finalColor;

        void main()
        {
            vec4 albedo = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            if (albedo.a < 0.5)
            {
                discard;
            }

            vec3 n = normalize(fragNormal);
            finalColor = mode == 0 ? vec4(albedo.rgb, 1.0) : vec4(vec3(n.x, n.y, -n.z) * 0.5 + 0.5, 1.0);
        }
        """;
}
