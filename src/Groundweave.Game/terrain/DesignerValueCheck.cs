using System.Globalization;
using Groundweave.Engine;

namespace Groundweave.Game;

/// <summary>Puts designer values into the range the landscape needs, with one warning per value it had to change.</summary>
/// <remarks>Main thread only. Each warning names the value, says what was wrong and which value is used instead.</remarks>
public sealed class DesignerValueCheck
{
    private readonly List<string> changes = [];

    /// <summary>The warnings written so far, one per changed value.</summary>
    public IReadOnlyList<string> Changes => changes;

    /// <summary>A finite value within <paramref name="min"/>..<paramref name="max"/>; a non-finite one becomes <paramref name="fallback"/>.</summary>
    public void Float(string name, ref float value, float min, float max, float fallback)
    {
        if (!float.IsFinite(value))
        {
            Warn(name, value, "is not a finite number", fallback);
            value = fallback;
        }
        else if (value < min || value > max)
        {
            float used = Math.Clamp(value, min, max);
            Warn(name, value, $"is outside {Text(min)}..{Text(max)}", used);
            value = used;
        }
    }

    /// <summary>A value above zero (and at most <paramref name="max"/>); zero, negative or non-finite ones become <paramref name="fallback"/>.</summary>
    public void Positive(string name, ref float value, float max, float fallback)
    {
        if (!float.IsFinite(value) || value <= 0f)
        {
            Warn(name, value, float.IsFinite(value) ? "is not above 0" : "is not a finite number", fallback);
            value = fallback;
        }
        else if (value > max)
        {
            Warn(name, value, $"is above {Text(max)}", max);
            value = max;
        }
    }

    public void Int(string name, ref int value, int min, int max)
    {
        if (value < min || value > max)
        {
            int used = Math.Clamp(value, min, max);
            Warn(name, value, $"is outside {min}..{max}", used);
            value = used;
        }
    }

    /// <summary>Reports a value that is replaced as a whole, such as an unknown choice or a missing list.</summary>
    public void Replaced(string name, object? value, string problem, object used) => Warn(name, value, problem, used);

    private void Warn(string name, object? value, string problem, object used)
    {
        string text = $"Landscape value {name} = {Text(value)} {problem}; using {Text(used)}.";
        changes.Add(text);
        Log.Warning(text);
    }

    private static string Text(object? value) => value switch
    {
        null => "nothing",
        float f => f.ToString("R", CultureInfo.InvariantCulture),
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        _ => value.ToString() ?? "",
    };
}
