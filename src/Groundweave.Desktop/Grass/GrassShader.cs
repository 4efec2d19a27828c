/*
 * Compiles the grass program once, checks that its inputs sit where the grass buffers put them,
 * and then feeds it uniforms at three rates: per frame, per tile and per kind. Begin has to come
 * before the Set methods, because they write to whichever program is bound. The vertex stage
 * thins, grows and sways the blades, and the fragment stage cuts them out by alpha and lights
 * them. Tile and eye offsets must share one reference point, since the shader subtracts one from
 * the other.
 */
using System.Numerics;
using Raylib_cs;

namespace Groundweave.Desktop;

/// <summary>The grass shader: expands each corner from its instance's base, turns billboards to the camera, sways, thins with distance, alpha-tests.</summary>
/// <remarks>
/// Main thread, with the window open. Positions are placed like the terrain's: tile-local in the buffer, then
/// <c>tileOffset</c> (tile corner − reference point) and <c>eyeOffset</c> (camera − reference point).
/// </remarks>
internal sealed unsafe class GrassShader : IDisposable
{
    public const int TextureUnit = 0;

    /// <summary>
    /// The second texture coordinate carries an instance's rank in x and its sway phase in y. With
    /// a full radius of 40, keep gives 40² / 80² = 0.25 at distance 80, before any fade near the
    /// limit: rank 0.1 stands at full size, rank 0.2 at two thirds, and rank 0.25 or more has
    /// shrunk to nothing. The small floor in the divisor avoids dividing by zero where keep is 0.
    /// Sway grows with the square of height, so roots stay put and a corner at half height moves a
    /// quarter as far.
    /// </summary>
    private const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec2 vertexTexCoord;
        in vec2 vertexTexCoord2;
        in vec4 vertexColor;

        uniform mat4 viewProjection;
        uniform vec3 tileOffset;
        uniform vec3 eyeOffset;
        uniform vec3 cameraRight;
        uniform float shape;
        uniform vec3 thinning;
        uniform vec4 wind;

        out vec3 fragOffset;
        out vec2 fragUv;
        out vec3 fragColor;
        out float fragHeight;

        float keep(float d)
        {
            if (d >= thinning.y) return 0.0;
            float k = d <= thinning.x ? 1.0 : thinning.x * thinning.x / (d * d);
            float fadeStart = thinning.y * (1.0 - thinning.z);
            if (d > fadeStart) k *= (thinning.y - d) / (thinning.y - fadeStart);
            return k;
        }

        void main()
        {
            vec3 base = (vertexPosition + tileOffset) - eyeOffset;
            float k = keep(length(base));

            // An instance grows in as the kept share passes its rank, so thinning never pops.
            float grow = clamp((k - vertexTexCoord2.x) / max(0.3 * k, 0.0001), 0.0, 1.0);
            vec3 corner = shape < 0.5 ? cameraRight * vertexNormal.x + vec3(0.0, vertexNormal.y, 0.0) : vertexNormal;
            float up = max(vertexNormal.y, 0.0);
            float t = wind.x + vertexTexCoord2.y;
            float sway = 0.7 * sin(t * 1.9) + 0.3 * sin(t * 3.7 + 1.3);
            corner.xz += wind.zw * (wind.y * 0.12 * up * up * sway);
            fragOffset = base + corner * grow;
            fragUv = vertexTexCoord;
            fragColor = vertexColor.rgb;
            fragHeight = shape > 1.5 ? clamp(up, 0.0, 1.0) : vertexTexCoord.y;
            gl_Position = viewProjection * vec4(fragOffset, 1.0);
        }
        """;

    /// <summary>
    /// Texels under 0.4 alpha are discarded and the rest written opaque, so blades need no sorting
    /// for blending. The sun direction points away from the sun, hence the minus sign; a sun below
    /// the horizon adds nothing. Roots get 55% of the light at the tip.
    /// </summary>
    private const string Fragment = """
        #version 330
        in vec3 fragOffset;
        in vec2 fragUv;
        in vec3 fragColor;
        in float fragHeight;

        uniform sampler2D texture0;
        uniform vec3 sunDirection;
        uniform vec3 sunColor;
        uniform vec3 ambientColor;

        out vec4 finalColor;

        """ + ShadowGlsl.Lookup + FogGlsl.Fog + """
        void main()
        {
            vec4 texel = texture(texture0, fragUv);
            if (texel.a < 0.4) discard;

            // Blades are lit as if they faced up, darker toward the roots where they shade each other.
            float diffuse = max(-sunDirection.y, 0.0) * sunShadow(fragOffset, vec3(0.0, 1.0, 0.0));
            float roots = mix(0.55, 1.0, fragHeight);
            vec3 lit = texel.rgb * fragColor * (ambientColor + sunColor * diffuse) * roots;
            finalColor = vec4(fogged(lit, fragOffset), 1.0);
        }
        """;

    private readonly Shader shader;
    private readonly int viewProjection, tileOffset, eyeOffset, cameraRight, shape, thinning, wind;
    private readonly LightUniforms light;
    private readonly ShadowReceiver shadow;

    public GrassShader()
    {
        shader = Raylib.LoadShaderFromMemory(Vertex, Fragment);
        // Checked before any location is looked up, so a driver that rejects the source fails here
        // with a clear message instead of drawing nothing later.
        if (!Raylib.IsShaderValid(shader))
        {
            throw new InvalidOperationException("The grass shader did not compile; the OpenGL driver must offer GLSL 330.");
        }

        // The vertex arrays use fixed locations, so a program that placed an input elsewhere would
        // read the wrong data without any error from OpenGL.
        CheckAttribute("vertexPosition", GrassBuffer.PositionLocation);
        CheckAttribute("vertexTexCoord", GrassBuffer.TexCoordLocation);
        CheckAttribute("vertexNormal", GrassBuffer.OffsetLocation);
        CheckAttribute("vertexColor", GrassBuffer.ColorLocation);
        CheckAttribute("vertexTexCoord2", GrassBuffer.ExtraLocation);
        // Names must match the GLSL text exactly. An unknown name gives -1, and OpenGL silently
        // ignores writes to that location.
        viewProjection = Location("viewProjection");
        tileOffset = Location("tileOffset");
        eyeOffset = Location("eyeOffset");
        cameraRight = Location("cameraRight");
        shape = Location("shape");
        thinning = Location("thinning");
        wind = Location("wind");
        light = new LightUniforms(shader);
        shadow = new ShadowReceiver(shader);
        Rlgl.DisableShader();
        Rlgl.EnableShader(shader.Id);
        int unit = TextureUnit;
        // A sampler's unit is stored in the program, so setting it once is enough, but the program
        // has to be bound while it is set.
        Rlgl.SetUniform(Location("texture0"), &unit, (int)ShaderUniformDataType.Int, 1);
        Rlgl.DisableShader();
    }

    public void Begin() => Rlgl.EnableShader(shader.Id);

    public void SetFrame(in Matrix4x4 viewProjectionMatrix, Vector3 eye, Vector3 right, in SceneLight sceneLight)
    {
        Rlgl.SetUniformMatrix(viewProjection, viewProjectionMatrix);
        Set(eyeOffset, eye);
        Set(cameraRight, right);
        light.Apply(sceneLight);
        shadow.Apply();
    }

    /// <summary>
    /// The radius and draw distance must be the ones used to count instances on the CPU; otherwise
    /// draws would cut off blades that the shader still shows.
    /// </summary>
    public void SetTile(Vector3 offset, float fullRadius, float drawDistance)
    {
        Set(tileOffset, offset);
        var thin = new Vector3(fullRadius, drawDistance, GrassThinning.FadeShare);
        Set(thinning, thin);
    }

    public void SetKind(GrassShape kindShape, float time, float bendFactor, Vector2 windDirection)
    {
        // The shader compares this number with 0.5 and 1.5, so the numeric values of GrassShape
        // matter: 0 turns to the camera, and from 2 up root shading follows the corner's height
        // instead of the texture coordinate.
        float value = (float)kindShape;
        Rlgl.SetUniform(shape, &value, (int)ShaderUniformDataType.Float, 1);
        // Packed as the shader unpacks it: x is time, y the bend strength, and z and w the wind
        // along world X and Z.
        var w = new Vector4(time, bendFactor, windDirection.X, windDirection.Y);
        Rlgl.SetUniform(wind, &w, (int)ShaderUniformDataType.Vec4, 1);
    }

    public void Dispose() => Raylib.UnloadShader(shader);

    /// <summary>
    /// The parameter is a copy on the stack, so its address can be taken without pinning and stays
    /// valid for the call.
    /// </summary>
    private static void Set(int location, Vector3 value) => Rlgl.SetUniform(location, &value, (int)ShaderUniformDataType.Vec3, 1);

    private int Location(string name) => Raylib.GetShaderLocation(shader, name);

    private void CheckAttribute(string name, int expected)
    {
        int location = Raylib.GetShaderLocationAttrib(shader, name);
        // A location of -1 is accepted because a driver drops inputs that the program does not
        // use, and then there is nothing to misread.
        if (location != expected && location != -1)
        {
            throw new InvalidOperationException($"The grass shader's {name} sits at {location}, not at {expected} where the grass buffers put it.");
        }
    }
}
