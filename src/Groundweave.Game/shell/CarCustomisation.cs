using Groundweave.Engine;

namespace Groundweave.Game;

/// <summary>The garage's customisation screen: stores a car's colours, rims, spoiler and camber and shows them on it at once.</summary>
/// <remarks>
/// Writes the very keys a car reads when it starts, prefixed with the car object's name, so the choice reaches the same car
/// in the game scene. Indices are kept within what the car has, so what is stored can always be shown.
/// </remarks>
public class CarCustomisation : Behaviour
{
    /// <summary>The colours offered by the palette buttons.</summary>
    public static readonly Rgba[] Palette =
    [
        new(0.95f, 0.95f, 0.95f, 1f),
        new(0.08f, 0.08f, 0.09f, 1f),
        new(0.78f, 0.07f, 0.07f, 1f),
        new(0.98f, 0.78f, 0.10f, 1f),
        new(0.10f, 0.30f, 0.80f, 1f),
        new(0.12f, 0.55f, 0.22f, 1f),
        new(0.95f, 0.45f, 0.05f, 1f),
        new(0.62f, 0.64f, 0.67f, 1f),
    ];

    /// <summary>The car to customise; left empty, the car the garage spawned last.</summary>
    public Car? car;

    public Garage? garage;

    /// <summary>The car the buttons act on, or null while there is none.</summary>
    public Car? Target
    {
        get
        {
            if (car)
            {
                return car;
            }

            return garage is not null && garage.car ? garage.car!.GetComponent<Car>() : null;
        }
    }

    public void SetBodyColor(int paletteIndex) => With(c => ApplyBodyColor(c, PaletteColor(paletteIndex)));

    public void SetRimColor(int paletteIndex) => With(c => ApplyRimColor(c, PaletteColor(paletteIndex)));

    public void SetBodyRed(float value) => With(c => ApplyBodyColor(c, c.BodyMaterial.color with { r = value }));

    public void SetBodyGreen(float value) => With(c => ApplyBodyColor(c, c.BodyMaterial.color with { g = value }));

    public void SetBodyBlue(float value) => With(c => ApplyBodyColor(c, c.BodyMaterial.color with { b = value }));

    public void SetRimRed(float value) => With(c => ApplyRimColor(c, c.wheels_colorMaterial.color with { r = value }));

    public void SetRimGreen(float value) => With(c => ApplyRimColor(c, c.wheels_colorMaterial.color with { g = value }));

    public void SetRimBlue(float value) => With(c => ApplyRimColor(c, c.wheels_colorMaterial.color with { b = value }));

    public void SetRims(int set) => With(c => ApplyRimSet(c, set));

    /// <summary>Steps to the next rim set, after the last back to the first.</summary>
    public void NextRims() => With(c => ApplyRimSet(c, (StoredSettings.GetInt(c.name + Car.RimsSuffix) + 1) % (CarSetup.LastRimSet + 1)));

    public void SetSpoiler(int index) => With(c => ApplySpoiler(c, index));

    /// <summary>Steps to the next spoiler, after the last back to the first.</summary>
    public void NextSpoiler() =>
        With(c => ApplySpoiler(c, c.Spoilers.Length == 0 ? 0 : (StoredSettings.GetInt(c.name + Car.SpoilersSuffix) + 1) % c.Spoilers.Length));

    public void SetFrontCamber(float camber) => With(c => ApplyCamber(c, Car.FrontCamberSuffix, camber));

    public void SetRearCamber(float camber) => With(c => ApplyCamber(c, Car.RearCamberSuffix, camber));

    /// <summary>Stores <paramref name="color"/> as the body colour (channels clamped to 0..1) and paints the car with it.</summary>
    public static void ApplyBodyColor(Car car, Rgba color)
    {
        Rgba c = Opaque(color);
        StoredSettings.SetFloat(Car.BodyColorRedKey, c.r);
        StoredSettings.SetFloat(Car.BodyColorGreenKey, c.g);
        StoredSettings.SetFloat(Car.BodyColorBlueKey, c.b);
        car.BodyMaterial.color = c;
    }

    /// <summary>Stores <paramref name="color"/> as the rim colour (channels clamped to 0..1) and paints the rims with it.</summary>
    public static void ApplyRimColor(Car car, Rgba color)
    {
        Rgba c = Opaque(color);
        StoredSettings.SetFloat(Car.WheelsColorRedKey, c.r);
        StoredSettings.SetFloat(Car.WheelsColorGreenKey, c.g);
        StoredSettings.SetFloat(Car.WheelsColorBlueKey, c.b);
        car.wheels_colorMaterial.color = c;
    }

    /// <summary>Stores and shows rim set <paramref name="set"/>, clamped to 0..4.</summary>
    public static void ApplyRimSet(Car car, int set)
    {
        int s = Math.Clamp(set, 0, CarSetup.LastRimSet);
        StoredSettings.SetInt(car.name + Car.RimsSuffix, s);
        car.ChooseWheels(s);
    }

    /// <summary>Stores and shows spoiler <paramref name="index"/>, clamped to the car's spoilers.</summary>
    public static void ApplySpoiler(Car car, int index)
    {
        int s = Math.Clamp(index, 0, Math.Max(0, car.Spoilers.Length - 1));
        StoredSettings.SetInt(car.name + Car.SpoilersSuffix, s);
        car.ResetTuning(s);
    }

    /// <summary>Stores the front or rear camber and tilts the car's wheel pivots to it.</summary>
    private static void ApplyCamber(Car car, string suffix, float camber)
    {
        StoredSettings.SetFloat(car.name + suffix, camber);
        car.ChangeCamberWheels();
    }

    public static void ApplyFrontCamber(Car car, float camber) => ApplyCamber(car, Car.FrontCamberSuffix, camber);

    public static void ApplyRearCamber(Car car, float camber) => ApplyCamber(car, Car.RearCamberSuffix, camber);

    private static Rgba PaletteColor(int index) => Palette[((index % Palette.Length) + Palette.Length) % Palette.Length];

    private static Rgba Opaque(Rgba c) => new(Mathf.Clamp01(c.r), Mathf.Clamp01(c.g), Mathf.Clamp01(c.b), 1f);

    private void With(Action<Car> change)
    {
        Car? target = Target;
        if (target is null)
        {
            Log.Warning($"CarCustomisation on \"{name}\" has no car to change.");
            return;
        }

        change(target);
    }
}
