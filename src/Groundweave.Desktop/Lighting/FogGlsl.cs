namespace Groundweave.Desktop;

/// <summary>The distance fog every lit shader includes, so terrain, grass, trees and meshes sink into the haze alike.</summary>
/// <remarks>
/// <c>fogged</c> takes a lit colour and the fragment's position relative to the camera. The fog starts at
/// <c>fogRange.x</c>, is full at <c>fogRange.y</c> (the far clip), and thickens with the square of the share between them,
/// so the near ground stays clear and the far clip never shows as a line. The values come from <see cref="SceneLight"/>.
/// </remarks>
internal static class FogGlsl
{
    public const string Fog = """
        uniform vec3 fogColor;
        uniform vec2 fogRange;

        vec3 fogged(vec3 lit, vec3 offset)
        {
            float fog = clamp((length(offset) - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0);
            return mix(lit, fogColor, fog * fog);
        }

        """;
}
