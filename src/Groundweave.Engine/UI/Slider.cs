namespace Groundweave.Engine;

/// <summary>A value between a minimum and a maximum, shown as a bar filled from the left; dragging sets it from the pointer.</summary>
/// <remarks>
/// The value is always clamped to the range (and rounded when <see cref="wholeNumbers"/> is set; halves round to even).
/// <see cref="onValueChanged"/> fires only when the stored value actually changes, including when a new range clamps it.
/// </remarks>
public sealed class Slider : Selectable
{
    [SerializeField]
    private float min;

    [SerializeField]
    private float max = 1f;

    [SerializeField]
    private float current;

    [SerializeField]
    private bool whole;

    public UIEvent<float> onValueChanged = new();

    public Slider()
    {
        sizeDelta = new Vec2(160f, 20f);
    }

    public float minValue
    {
        get => min;
        set
        {
            min = value;
            Set(current, notify: true);
        }
    }

    public float maxValue
    {
        get => max;
        set
        {
            max = value;
            Set(current, notify: true);
        }
    }

    public bool wholeNumbers
    {
        get => whole;
        set
        {
            whole = value;
            Set(current, notify: true);
        }
    }

    public float value
    {
        get => current;
        set => Set(value, notify: true);
    }

    /// <summary>The value as a fraction of the range, 0 at the minimum and 1 at the maximum; 0 when the range is empty.</summary>
    public float normalizedValue
    {
        get => Mathf.InverseLerp(min, max, current);
        set => Set(Mathf.Lerp(min, max, value), notify: true);
    }

    public void SetValueWithoutNotify(float input) => Set(input, notify: false);

    internal override void OnPointerDown(Vec2 position, bool first) => FollowPointer(position);

    internal override void OnPointerDrag(Vec2 position) => FollowPointer(position);

    private void FollowPointer(Vec2 position)
    {
        Rect rect = GetScreenRect();
        if (rect.width > 0f)
        {
            normalizedValue = Mathf.Clamp01((position.x - rect.x) / rect.width);
        }
    }

    private void Set(float input, bool notify)
    {
        // NaN would poison every reader of the value; it changes nothing.
        if (float.IsNaN(input))
        {
            return;
        }

        float clamped = Math.Clamp(input, MathF.Min(min, max), MathF.Max(min, max));
        if (whole)
        {
            clamped = MathF.Round(clamped);
        }

        if (clamped == current)
        {
            return;
        }

        current = clamped;
        if (notify)
        {
            onValueChanged.Invoke(current);
        }
    }
}
