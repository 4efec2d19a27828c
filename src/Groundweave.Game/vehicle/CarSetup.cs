using Groundweave.Engine;

namespace Groundweave.Game;

/// <summary>The car's interchangeable parts and wheel pivots: which spoiler and rim set show, and where camber puts the pivots.</summary>
/// <remarks>
/// Indices come from stored settings that outlive scene edits, so one that names a part the car does not have shows nothing
/// there instead of failing: a spoiler index outside the list hides every spoiler, rim entries past the list are skipped.
/// </remarks>
internal static class CarSetup
{
    /// <summary>Rim parts per rim set; the last set has one fewer.</summary>
    public const int RimPartsPerSet = 4;

    public const int LastRimSet = 4;

    /// <summary>Tilt of a wheel pivot in degrees per unit of camber.</summary>
    public const float CamberDegrees = 20f;

    /// <summary>Sideways shift of a wheel pivot in world units per unit of camber.</summary>
    public const float CamberShift = 0.125f;

    public static void ShowSpoiler(GameObject?[] spoilers, int sp)
    {
        if (spoilers.Length == 0)
        {
            return;
        }

        foreach (GameObject? spoiler in spoilers)
        {
            spoiler?.SetActive(false);
        }

        if (sp >= 0 && sp < spoilers.Length)
        {
            spoilers[sp]?.SetActive(true);
        }
    }

    /// <summary>Shows rim set <paramref name="wh"/>: sets 0 to 3 are four consecutive parts, set 4 three; below 0 none.</summary>
    /// <remarks>Above the last set nothing is hidden or shown, so the parts stay as they are.</remarks>
    public static void ShowRimSet(GameObject?[] parts, int wh)
    {
        if (parts.Length == 0)
        {
            return;
        }

        if (wh <= LastRimSet)
        {
            foreach (GameObject? part in parts)
            {
                part?.SetActive(false);
            }
        }

        if (wh < 0 || wh > LastRimSet)
        {
            return;
        }

        int first = wh * RimPartsPerSet;
        int count = wh == LastRimSet ? RimPartsPerSet - 1 : RimPartsPerSet;
        for (int i = first; i < first + count && i < parts.Length; i++)
        {
            parts[i]?.SetActive(true);
        }
    }

    /// <summary>Tilts and moves one axle's pivots; the right pivot mirrors the left one's base offset.</summary>
    /// <remarks>Any other rotation of the pivots is replaced; y and z of their positions stay.</remarks>
    public static void ApplyCamber(Transform left, Transform right, float leftOffset, float camber)
    {
        left.localEulerAngles = new Vec3(0f, 0f, CamberDegrees * camber);
        right.localEulerAngles = new Vec3(0f, 0f, -CamberDegrees * camber);
        left.localPosition.x = leftOffset + CamberShift * camber;
        right.localPosition.x = -CamberShift * camber - leftOffset;
    }

    /// <summary>An opaque colour from three stored floats; missing keys read as 0.</summary>
    public static Rgba StoredColor(string redKey, string greenKey, string blueKey) =>
        new(StoredSettings.GetFloat(redKey), StoredSettings.GetFloat(greenKey), StoredSettings.GetFloat(blueKey), 1f);
}
