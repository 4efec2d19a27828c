using System.Numerics;
using Groundweave.Engine;
using EngineCamera = Groundweave.Engine.Camera;

namespace Groundweave.Desktop;

/// <summary>The sun, ambient and fog of one frame, as every lit shader reads them.</summary>
/// <remarks>
/// The scene renderer takes it once a frame from the scene's sun and the camera and hands it to every renderer, so terrain,
/// grass, trees, meshes, the sky and the shadow map can never disagree within a frame.
/// </remarks>
internal readonly record struct SceneLight(Vector3 SunDirection, Vector3 SunColor, bool SunShines, Vector3 FogColor, Vector2 FogRange)
{
    /// <summary>The light that reaches surfaces the sun does not.</summary>
    public static readonly Vector3 Ambient = new(0.36f, 0.38f, 0.43f);

    /// <summary>Fog starts at this share of the far clip distance and is full at the far clip.</summary>
    public const float FogStart = 0.35f;

    /// <summary>The way toward the sun, for the sky's disc and glow.</summary>
    public Vector3 TowardSun => -SunDirection;

    /// <summary>The scene's sun (straight down and dark when there is none) and the camera's fog: its background colour, reaching to the far clip the quality allows.</summary>
    public static SceneLight Of(EngineCamera camera)
    {
        Light? sun = FrontEndHost.Sun;
        Vector3 direction = sun is null ? -Vector3.UnitY : sun.direction.normalized.ToNumerics();
        Rgba color = sun is null ? Rgba.black : sun.color * sun.intensity;
        Rgba fog = camera.backgroundColor;
        float farClip = QualitySettings.render.FarClipOf(camera);
        return new SceneLight(
            direction,
            new Vector3(color.r, color.g, color.b),
            sun is not null && sun.intensity > 0f,
            new Vector3(fog.r, fog.g, fog.b),
            new Vector2(farClip * FogStart, farClip));
    }
}
