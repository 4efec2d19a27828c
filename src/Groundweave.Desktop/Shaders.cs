/*
 * Lights the renderer's meshes with one vertex and one fragment stage, held as constant strings.
 * The vertex stage's outputs feed the fragment stage's inputs by name, so a rename must touch
 * both. The fragment source is joined from pieces: the shadow and fog snippets sit between the
 * declarations and main, since GLSL needs sunShadow, fogged and fogColor declared before main uses
 * them.
 */
namespace Groundweave.Desktop;

/// <summary>GLSL 330 sources of the renderer's shaders.</summary>
/// <remarks>
/// Attribute and matrix names are Raylib's defaults, so <c>DrawMesh</c> binds them. Positions and normals reach the
/// fragment stage in the engine's world axes, relative to the camera, so lighting and fog need no mirror.
/// </remarks>
internal static class Shaders
{
    /// <summary>
    /// matModel must place vertices relative to the camera, because the shadow lookup, fog and eye
    /// direction all treat fragOffset as starting there. The normal's w of 0 drops any translation.
    /// </summary>
    public const string LitVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;

        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;

        out vec3 fragOffset;
        out vec2 fragTexCoord;
        out vec3 fragNormal;
        out vec4 fragColor;

        void main()
        {
            fragOffset = vec3(matModel * vec4(vertexPosition, 1.0));
            fragTexCoord = vertexTexCoord;
            fragNormal = vec3(matNormal * vec4(vertexNormal, 0.0));
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// sunDirection is the way light travels, hence the minus, and must be unit length. With light
    /// straight down on an upward normal, diffuse is 1 in full sun; at a sunShadow of 0 only
    /// ambient, emission and sheen remain. Normals are normalised again because interpolation
    /// shortens them.
    /// </summary>
    public const string LitFragment = """
        #version 330
        in vec3 fragOffset;
        in vec2 fragTexCoord;
        in vec3 fragNormal;
        in vec4 fragColor;

        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 sunDirection;
        uniform vec3 sunColor;
        uniform vec3 ambientColor;
        uniform float emission;
        uniform float gloss;

        out vec4 finalColor;

        """ + ShadowGlsl.Lookup + FogGlsl.Fog + """
        void main()
        {
            vec4 albedo = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            vec3 normal = normalize(fragNormal);
            float sun = sunShadow(fragOffset, normal);
            float diffuse = max(dot(normal, -sunDirection), 0.0) * sun;
            vec3 lit = albedo.rgb * (ambientColor + sunColor * diffuse) + albedo.rgb * emission;
            if (gloss > 0.0)
            {
                // A sun highlight and a sky sheen toward grazing angles, for paint, glass and metal.
                vec3 toEye = -normalize(fragOffset);
                vec3 halfway = normalize(toEye - sunDirection);
                float highlight = pow(max(dot(normal, halfway), 0.0), 48.0) * sun;
                float sheen = pow(1.0 - max(dot(normal, toEye), 0.0), 5.0);
                lit += gloss * (sunColor * highlight * 0.6 + fogColor * sheen * 0.18);
            }
            finalColor = vec4(fogged(lit, fragOffset), albedo.a);
        }
        """;
}
