/*
 * Checks the round trip of a car's look through StoredSettings. Tests write settings directly or
 * work a CarCustomisation screen, then read the materials, active parts and wheel pivots of a car
 * from BuildCar. The car applies stored values in its Start, which runs in the first engine step,
 * so settings meant for Start must be written before that step. StoredSettings and Log are static,
 * so the class joins the Engine collection, whose tests do not run in parallel.
 */
using Groundweave.Engine;

namespace Groundweave.Game.Tests;

/// <summary>A car's stored colours, rims, spoiler and camber, read at its start and written by the customisation screen.</summary>
[Collection("Engine")]
public sealed class CarCustomisationTests : IDisposable
{
    private readonly ShellHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Returns a car that has not been stepped, so a test can still set colours or a screen before
    /// Start runs. Its name, TestCar, is the prefix of its stored keys.
    /// </summary>
    private static Car BuildCar(int rimParts = 20, int spoilers = 3)
    {
        TestCar test = TestCarBuilder.Build(new Vec3(0f, 50f, 0f), gravity: false);
        Car car = test.Car;
        test.Controls.enabled = false;
        car.Wheels_Tuning = Parts(car, "rim", rimParts);
        car.Spoilers = Parts(car, "spoiler", spoilers);

        // A right pivot that is not the mirror of the left one shows whether camber mirrors it.
        car.FRWheel.parent!.localPosition.x = 0.9f;
        return car;
    }

    private static GameObject[] Parts(Car car, string prefix, int count)
    {
        var parts = new GameObject[count];
        for (int i = 0; i < count; i++)
        {
            parts[i] = new GameObject(prefix + i);
            parts[i].transform.SetParent(car.transform, false);
        }

        return parts;
    }

    /// <summary>
    /// Reads each part's own active flag and gives the indices in ascending order, so expected
    /// lists must be sorted.
    /// </summary>
    private static int[] Shown(GameObject[] parts) => [.. Enumerable.Range(0, parts.Length).Where(i => parts[i].activeSelf)];

    /// <summary>
    /// Camber acts on the wheel's parent, so the pivot is measured and not the wheel. Tilt is
    /// compared as an angle between rotations because one rotation has several Euler forms, such as
    /// -10 and 350 degrees.
    /// </summary>
    private static void AssertPivot(Transform wheel, float x, float tilt)
    {
        Transform pivot = wheel.parent!;
        Assert.Equal(x, pivot.localPosition.x, 4);
        Assert.True(Quat.Angle(Quat.Euler(0f, 0f, tilt), pivot.localRotation) < 0.01f, $"{pivot.name} at {pivot.localEulerAngles}");
    }

    [Fact]
    public void Start_WithNoStoredSettings_IsBlackWithFirstPartsAndMirroredUntiltedPivots()
    {
        Car car = BuildCar();
        // White beforehand proves that the black below comes from Start and not from the material
        // itself.
        car.BodyMaterial.color = Rgba.white;

        host.Engine.Step();

        Assert.Equal(new Rgba(0f, 0f, 0f, 1f), car.BodyMaterial.color);
        Assert.Equal(new Rgba(0f, 0f, 0f, 1f), car.wheels_colorMaterial.color);
        Assert.Contains(Log.Entries, e => e.Text == "0 0 0");
        Assert.Equal([0, 1, 2, 3], Shown(car.Wheels_Tuning));
        Assert.Equal([0], Shown(car.Spoilers));
        // Foffset holds the left pivot's x, and the right pivot is placed at its negative, so the
        // 0.9 from BuildCar becomes 0.8 even without camber.
        Assert.Equal(-0.8f, car.Foffset, 5);
        AssertPivot(car.FLWheel, -0.8f, 0f);
        AssertPivot(car.FRWheel, 0.8f, 0f);
        AssertPivot(car.RRWheel, 0.8f, 0f);
    }

    [Fact]
    public void Start_WithStoredChoices_AppliesThemUnderTheCarsName()
    {
        // Colour keys carry no car name, while rim, spoiler and camber keys begin with it. A
        // channel with nothing stored counts as 0, as red and blue of the wheels do here.
        StoredSettings.SetFloat("body_color_r", 0.5f);
        StoredSettings.SetFloat("body_color_g", 0.25f);
        StoredSettings.SetFloat("body_color_b", 1f);
        StoredSettings.SetFloat("wheels_color_g", 0.75f);
        StoredSettings.SetInt("TestCarrims", 4);
        StoredSettings.SetInt("TestCarspoilers", 2);
        StoredSettings.SetFloat("TestCarFrontCamber", 1f);
        StoredSettings.SetFloat("TestCarRearCamber", -0.5f);
        Car car = BuildCar();

        host.Engine.Step();

        Assert.Equal(new Rgba(0.5f, 0.25f, 1f, 1f), car.BodyMaterial.color);
        Assert.Equal(new Rgba(0f, 0.75f, 0f, 1f), car.wheels_colorMaterial.color);
        Assert.Contains(Log.Entries, e => e.Text == "0.5 0.25 1");
        // Set 4 starts at part 4 * 4 = 16 and has three parts, so part 19 stays hidden.
        Assert.Equal([16, 17, 18], Shown(car.Wheels_Tuning));
        Assert.Equal([2], Shown(car.Spoilers));
        // Camber 1 tilts the left pivot 20 degrees and moves it to -0.8 + 0.125 = -0.675. Rear
        // camber -0.5 gives -10 degrees and -0.8 - 0.0625 = -0.8625. The right side takes the
        // opposite signs.
        AssertPivot(car.FLWheel, -0.675f, 20f);
        AssertPivot(car.FRWheel, 0.675f, -20f);
        AssertPivot(car.RLWheel, -0.8625f, -10f);
        AssertPivot(car.RRWheel, 0.8625f, 10f);
    }

    [Fact]
    public void Start_WithStoredIndicesTheCarLacks_ShowsNoneOfThoseParts()
    {
        StoredSettings.SetInt("TestCarrims", 3);
        StoredSettings.SetInt("TestCarspoilers", 5);
        // Set 3 would need parts 12 to 15 of 8, and spoiler 5 lies past the last of 3.
        Car car = BuildCar(rimParts: 8);

        host.Engine.Step(2);

        Assert.Empty(Shown(car.Wheels_Tuning));
        Assert.Empty(Shown(car.Spoilers));
        Assert.DoesNotContain(Log.Entries, e => e.Level == LogLevel.Error);
    }

    [Fact]
    public void Screen_StoresChoicesInRangeAndShowsThemAtOnce_AndTheNextCarStartsWithThem()
    {
        Car car = BuildCar();
        CarCustomisation screen = new GameObject("Customise").AddComponent<CarCustomisation>();
        screen.car = car;
        host.Engine.Step();

        screen.SetBodyColor(2);
        screen.SetRimGreen(0.5f);
        // This index and the next are too high and are clamped to the last choice before being
        // stored: 7 to 4, 9 to 2.
        screen.SetRims(7);
        screen.SetSpoiler(9);
        screen.SetFrontCamber(1f);
        // The repeat shows that camber starts from the fixed offset and not from the current
        // position; adding up would give -0.55 instead of -0.675.
        screen.SetFrontCamber(1f);

        Assert.Equal(CarCustomisation.Palette[2], car.BodyMaterial.color);
        Assert.Equal(new Rgba(0f, 0.5f, 0f, 1f), car.wheels_colorMaterial.color);
        Assert.Equal(4, StoredSettings.GetInt("TestCarrims"));
        Assert.Equal([16, 17, 18], Shown(car.Wheels_Tuning));
        Assert.Equal(2, StoredSettings.GetInt("TestCarspoilers"));
        Assert.Equal([2], Shown(car.Spoilers));
        AssertPivot(car.FLWheel, -0.675f, 20f);

        // The second car has the same name and therefore reads the same keys.
        Car next = BuildCar();
        host.Engine.Step();
        Assert.Equal(CarCustomisation.Palette[2], next.BodyMaterial.color);
        Assert.Equal([16, 17, 18], Shown(next.Wheels_Tuning));
        Assert.Equal([2], Shown(next.Spoilers));
        AssertPivot(next.FRWheel, 0.675f, -20f);
    }

    [Fact]
    public void Screen_NextChoices_WrapAfterTheLast()
    {
        Car car = BuildCar();
        CarCustomisation screen = new GameObject("Customise").AddComponent<CarCustomisation>();
        screen.car = car;
        host.Engine.Step();
        screen.SetRims(4);
        screen.SetSpoiler(2);

        screen.NextRims();
        screen.NextSpoiler();

        Assert.Equal([0, 1, 2, 3], Shown(car.Wheels_Tuning));
        Assert.Equal([0], Shown(car.Spoilers));
    }
}
