using System.Numerics;

namespace Groundweave.Desktop;

/// <summary>How the terrain shaders vary the ground: fine grain up close, bent and tinted layers far off, steep faces read from the side.</summary>
/// <remarks>Main thread. Read by every terrain shader as it takes a frame's lighting.</remarks>
internal static class GroundDetail
{
    /// <summary>Metres from the camera over which the fine grain fades out.</summary>
    public const float GrainDistance = 45f;

    /// <summary>Metres the layers' uvs are bent at most, over the large noise's tens of metres: repeats no longer line up.</summary>
    public const float Bend = 4f;

    /// <summary>Up-component of the ground normal below which the side projections start to blend in.</summary>
    public const float SteepFrom = 0.8f;

    /// <summary>False draws the plain layer mix, to measure what the variation costs.</summary>
    public static bool Enabled { get; set; } = true;

    public static Vector4 Current => Enabled ? new Vector4(1f, GrainDistance, Bend, SteepFrom) : new Vector4(0f, 1f, 0f, SteepFrom);
}
