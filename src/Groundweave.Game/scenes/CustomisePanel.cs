/*
 * Polls the garage once a frame and, when its car is a different live object from the one last
 * shown, copies the stored settings into the widgets. Update detects the change and Refresh does
 * the reading, so code that stores a new choice for the same car has to call Refresh itself.
 * Values flow one way here, from StoredSettings to the widgets.
 */
using Groundweave.Engine;

namespace Groundweave.Game;

/// <summary>Keeps the garage's customisation widgets showing the stored choices of the car on the turntable.</summary>
/// <remarks>Reads back whenever the garage spawns another car, and after each choice so the chosen buttons stand out.</remarks>
public class CustomisePanel : Behaviour
{
    public Garage? garage;
    public Text? carName;
    public Text? carDescription;
    public Slider[] bodyColor = [];
    public Slider[] rimColor = [];
    public Slider? frontCamber;
    public Slider? rearCamber;
    public Button[] rimSets = [];
    public Button[] spoilers = [];

    public Rgba chosen = WidgetKit.Accent;
    public Rgba notChosen = WidgetKit.ButtonFace;

    private GameObject? shownCar;

    protected override void Update()
    {
        GameObject? car = garage ? garage!.car : null;
        // Comparing references makes a respawn of the same model count as a new car, while an
        // unchanged car costs no reads.
        if (car is not null && car && !ReferenceEquals(car, shownCar))
        {
            shownCar = car;
            Refresh();
        }
    }

    /// <summary>Shows the stored choices of the current car.</summary>
    public void Refresh()
    {
        if (shownCar is null || !shownCar)
        {
            return;
        }

        string key = shownCar.name;
        // Per-car keys use the full object name, but CarFactory's names lack the suffix:
        // "X(Clone)" reads its camber under "X(Clone)" plus the camber suffix, yet looks up its
        // texts as "X".
        string template = key.EndsWith("(Clone)", StringComparison.Ordinal) ? key[..^"(Clone)".Length] : key;
        if (carName is not null)
        {
            carName.text = CarFactory.DisplayNameOf(template);
        }

        if (carDescription is not null)
        {
            carDescription.text = DescriptionOf(template);
        }

        // The colour keys hold no car name, so the cars share one body and one rim colour, unlike
        // camber, rims and spoilers.
        Show(bodyColor, Car.BodyColorRedKey, Car.BodyColorGreenKey, Car.BodyColorBlueKey);
        Show(rimColor, Car.WheelsColorRedKey, Car.WheelsColorGreenKey, Car.WheelsColorBlueKey);
        frontCamber?.SetValueWithoutNotify(StoredSettings.GetFloat(key + Car.FrontCamberSuffix));
        rearCamber?.SetValueWithoutNotify(StoredSettings.GetFloat(key + Car.RearCamberSuffix));
        Mark(rimSets, StoredSettings.GetInt(key + Car.RimsSuffix));
        Mark(spoilers, StoredSettings.GetInt(key + Car.SpoilersSuffix));
    }

    private static string DescriptionOf(string template) => template switch
    {
        CarFactory.PickupName => "Four-wheel drive, four gears, heavy:\nsure-footed anywhere.",
        CarFactory.CoupeName => "Rear-wheel drive, five gears: the fastest,\nand its tail steps out.",
        _ => "Front-wheel drive, four gears:\nlight and quick to turn.",
    };

    private static void Show(Slider[] sliders, string red, string green, string blue)
    {
        string[] keys = [red, green, blue];
        for (int i = 0; i < sliders.Length && i < keys.Length; i++)
        {
            // Set without notifying, so showing a stored value does not pass for a choice by the
            // player. Sliders must be ordered red, green, blue.
            sliders[i].SetValueWithoutNotify(StoredSettings.GetFloat(keys[i]));
        }
    }

    private void Mark(Button[] buttons, int index)
    {
        for (int i = 0; i < buttons.Length; i++)
        {
            // An index outside the array leaves every button in the notChosen colour.
            buttons[i].color = i == index ? chosen : notChosen;
        }
    }
}
