/*
 * Tests a slider's value rules: clamping, whole-number rounding, change events and the normalised
 * view of its range. A headless engine is started for each test and disposed after it, and a
 * listener collects the reported values in a list.
 */
namespace Groundweave.Engine.Tests;

[Collection("Engine")]
public sealed class SliderTests : IDisposable
{
    /// <summary>
    /// Field initialisers run in order, so the engine is up before the slider's GameObject is
    /// created.
    /// </summary>
    private readonly HeadlessEngine host = HeadlessEngine.Start();
    private readonly Slider slider = new GameObject("progress").AddComponent<Slider>();
    private readonly List<float> changes = new();

    public SliderTests()
    {
        slider.maxValue = 100f;
        slider.onValueChanged.AddListener(changes.Add);
    }

    public void Dispose() => host.Dispose();

    [Theory]
    [InlineData(false, 150f, 100f)]
    [InlineData(false, -5f, 0f)]
    [InlineData(false, 42.4f, 42.4f)]
    [InlineData(true, 42.4f, 42f)]
    [InlineData(true, 42.5f, 42f)]
    [InlineData(true, 43.5f, 44f)]
    [InlineData(true, 100.7f, 100f)]
    public void Value_IsClampedToTheRange_AndRoundedForWholeNumbers(bool wholeNumbers, float input, float expected)
    {
        slider.wholeNumbers = wholeNumbers;
        // Halves round to the even number: 42.5 gives 42, but 43.5 gives 44.
        slider.value = input;

        Assert.Equal(expected, slider.value);
    }

    [Fact]
    public void OnValueChanged_FiresOnlyWhenTheStoredValueChanges()
    {
        slider.value = 80f;
        slider.value = 80f;
        slider.value = 120f;
        slider.value = 130f;
        slider.maxValue = 50f;
        slider.SetValueWithoutNotify(10f);
        slider.value = float.NaN;
        slider.wholeNumbers = true;

        // 120 is stored as 100 and reported; 130 clamps to the same 100 and stays silent. Lowering
        // the maximum reports 50. The silent set, NaN and the rounding switch add nothing.
        Assert.Equal(new[] { 80f, 100f, 50f }, changes);
        Assert.Equal(10f, slider.value);
    }

    [Fact]
    public void NormalizedValue_MapsTheRangeToZeroOne_AndIsZeroForAnEmptyRange()
    {
        slider.minValue = 20f;
        slider.value = 60f;
        // (60 - 20) / (100 - 20) = 0.5.
        Assert.Equal(0.5f, slider.normalizedValue, 5);

        slider.normalizedValue = 0.25f;
        Assert.Equal(40f, slider.value, 4);

        slider.maxValue = 20f;
        // With both ends at 20 the division would be 0 / 0, so the result is defined as 0.
        Assert.Equal(0f, slider.normalizedValue);
    }
}
