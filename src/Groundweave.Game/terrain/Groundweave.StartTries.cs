using Groundweave.Engine;

namespace Groundweave.Game;

public partial class Groundweave
{
    /// <summary>One try plus this many repeats before the start settings are given up on.</summary>
    private const int StartPlacementRepeats = 1000;

    internal const string StartPlacementFailedMessage =
        "Warning (Groundweave): Failed to generate terrain with requested player start settings --> please check the settings in the inspector \"Runtime\"-menu";

    /// <summary>Draws new noise offsets until the origin is flat enough and lies on a layer the player may start on.</summary>
    /// <remarks>The last try's offsets stay when every try fails; the grid is built by the caller either way.</remarks>
    private partial void RandomizeUntilStartIsAcceptable()
    {
        for (int attempt = 0; attempt <= StartPlacementRepeats; attempt++)
        {
            RandomizeSettings();
            TerrainSample s = GetTerrainSample(Vec3.zero);
            if (player)
            {
                player!.position = new Vec3(0f, FiniteHeight(s.height, 0f) + playerStartupGroundDistance, 0f);
            }

            if (IsAcceptableStart(s))
            {
                return;
            }
        }

        Log.Info(StartPlacementFailedMessage);
    }

    internal bool IsAcceptableStart(in TerrainSample s)
    {
        if (!(s.steepness < allowedPlayerStartMaxSteepness))
        {
            return false;
        }

        int h = splatTexturesHeightness.Count;
        float normalisedHeight = s.height / heightmapMaxHeight;
        for (int i = 0; i < h; i++)
        {
            if (splatTexturesHeightness[i].blendCurve.Evaluate(normalisedHeight) > 0.8f && StartAllowedOn(i))
            {
                return true;
            }
        }

        for (int j = 0; j < splatTexturesSteepness.Count; j++)
        {
            if (splatTexturesSteepness[j].blendCurve.Evaluate(s.steepness) > 0.5f && StartAllowedOn(h + j))
            {
                return true;
            }
        }

        return false;
    }

    // A layer without a flag of its own is not a start layer.
    private bool StartAllowedOn(int channel) =>
        channel < allowedPlayerStartSplatTextures.Length && allowedPlayerStartSplatTextures[channel];
}
