namespace Groundweave.Desktop;

/// <summary>The sun-shadow lookup every shader that receives shadows includes, and the depth-only fragment casters draw with.</summary>
/// <remarks>
/// <c>sunShadow</c> takes a position relative to the camera and its surface normal and answers 1 in full sun, 0 in full
/// shadow. Four filtered compares half a texel apart soften the edge over about two texels. The shadow is pushed along the
/// normal by a texel or so, which keeps a surface from shadowing itself where the sun grazes it, and it fades out toward the
/// box's border so the box never shows. With <c>shadowParams.x</c> at 0 (shadows off) nothing is read.
/// </remarks>
internal static class ShadowGlsl
{
    /// <summary>Every receiver binds its <c>shadowMap</c> sampler to this unit; nothing else uses it.</summary>
    public const int Unit = 24;

    public const string Lookup = """
        uniform sampler2DShadow shadowMap;
        uniform mat4 shadowMatrix;
        uniform vec4 shadowParams;

        float sunShadow(vec3 offset, vec3 normal)
        {
            if (shadowParams.x <= 0.0)
            {
                return 1.0;
            }

            vec3 p = (shadowMatrix * vec4(offset + normal * shadowParams.z, 1.0)).xyz;
            vec3 edge = min(p, 1.0 - p);
            if (min(min(edge.x, edge.y), edge.z) <= 0.0)
            {
                return 1.0;
            }

            float z = p.z - shadowParams.w;
            float t = shadowParams.y * 0.5;
            float lit = texture(shadowMap, vec3(p.x - t, p.y - t, z))
                + texture(shadowMap, vec3(p.x + t, p.y - t, z))
                + texture(shadowMap, vec3(p.x - t, p.y + t, z))
                + texture(shadowMap, vec3(p.x + t, p.y + t, z));
            return mix(1.0, lit * 0.25, clamp(min(edge.x, edge.y) * 12.0, 0.0, 1.0));
        }

        """;

    public const string CasterFragment = """
        #version 330
        void main()
        {
        }
        """;

    public const string CasterVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        void main()
        {
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;
}
