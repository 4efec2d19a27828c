using System.Globalization;
using Groundweave.Engine;

namespace Groundweave.Game;

public partial class Car
{
    public const string BodyColorRedKey = "body_color_r";
    public const string BodyColorGreenKey = "body_color_g";
    public const string BodyColorBlueKey = "body_color_b";
    public const string WheelsColorRedKey = "wheels_color_r";
    public const string WheelsColorGreenKey = "wheels_color_g";
    public const string WheelsColorBlueKey = "wheels_color_b";
    public const string RimsSuffix = "rims";
    public const string SpoilersSuffix = "spoilers";
    public const string FrontCamberSuffix = "FrontCamber";
    public const string RearCamberSuffix = "RearCamber";

    /// <summary>Shows spoiler <paramref name="sp"/> and hides the others; an index the car has no spoiler for hides them all.</summary>
    public virtual void ResetTuning(int sp) => CarSetup.ShowSpoiler(Spoilers, sp);

    /// <summary>Shows rim set <paramref name="wh"/> (0 to 4) and hides the others; below 0 hides all, above 4 changes nothing.</summary>
    public virtual void ChooseWheels(int wh) => CarSetup.ShowRimSet(Wheels_Tuning, wh);

    /// <summary>Tilts and moves the four wheel pivots by the stored front and rear camber.</summary>
    /// <remarks>Starts from the pivot offsets taken at start, so applying it again never accumulates.</remarks>
    public virtual void ChangeCamberWheels()
    {
        float cf = StoredSettings.GetFloat(name + FrontCamberSuffix);
        float cr = StoredSettings.GetFloat(name + RearCamberSuffix);
        CarSetup.ApplyCamber(Pivot(FLWheel), Pivot(FRWheel), Foffset, cf);
        CarSetup.ApplyCamber(Pivot(RLWheel), Pivot(RRWheel), Roffset, cr);
    }

    private partial void ApplyCustomisation()
    {
        BodyMaterial.color = CarSetup.StoredColor(BodyColorRedKey, BodyColorGreenKey, BodyColorBlueKey);
        wheels_colorMaterial.color = CarSetup.StoredColor(WheelsColorRedKey, WheelsColorGreenKey, WheelsColorBlueKey);
        Log.Debug(string.Join(' ',
            FloatText(StoredSettings.GetFloat(BodyColorRedKey)),
            FloatText(StoredSettings.GetFloat(BodyColorGreenKey)),
            FloatText(StoredSettings.GetFloat(BodyColorBlueKey))));
        ChooseWheels(StoredSettings.GetInt(name + RimsSuffix));
        ResetTuning(StoredSettings.GetInt(name + SpoilersSuffix));
        Foffset = Pivot(FLWheel).localPosition.x;
        Roffset = Pivot(RLWheel).localPosition.x;
        ChangeCamberWheels();
    }

    private static string FloatText(float value) => value.ToString(CultureInfo.InvariantCulture);

    private static Transform Pivot(Transform wheel) =>
        wheel.parent ?? throw new InvalidOperationException($"Wheel \"{wheel.name}\" has no pivot above it.");
}
