using System.Globalization;
using System.Text.Json;

namespace Groundweave.Engine;

// The file is one JSON object; each key maps to an object naming the value's type:
// { "Car": { "int": 2 }, "body_color_r": { "float": 0.5 }, "name": { "string": "Rally" } }
public sealed partial class SettingsStore
{
    private const string IntTag = "int";
    private const string FloatTag = "float";
    private const string StringTag = "string";

    private void WriteValues(Stream stream)
    {
        using var json = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true });
        json.WriteStartObject();
        // Sorted, so that the same values always give the same file.
        foreach (var key in values.Keys.Order(StringComparer.Ordinal))
        {
            json.WritePropertyName(key);
            json.WriteStartObject();
            switch (values[key])
            {
                case int i:
                    json.WriteNumber(IntTag, i);
                    break;
                case float f when float.IsFinite(f):
                    // Shortest text that parses back to the same bits.
                    json.WritePropertyName(FloatTag);
                    json.WriteRawValue(f.ToString("R", CultureInfo.InvariantCulture));
                    break;
                case float f:
                    // JSON has no NaN or infinity; they are kept as their names.
                    json.WriteString(FloatTag, f.ToString(CultureInfo.InvariantCulture));
                    break;
                case string s:
                    json.WriteString(StringTag, s);
                    break;
            }
            json.WriteEndObject();
        }
        json.WriteEndObject();
    }

    /// <summary>Reads the file's values into <paramref name="into"/>; returns what is wrong with the whole file, or null.</summary>
    /// <remarks>A key whose value cannot be read is left out alone and named in <paramref name="skipped"/> with the reason.</remarks>
    private static string? ReadValues(byte[] bytes, Dictionary<string, object> into, List<(string key, string reason)> skipped)
    {
        ReadOnlyMemory<byte> text = bytes;
        if (text.Span.StartsWith("\uFEFF"u8))
        {
            text = text[3..];
        }
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(text);
        }
        catch (JsonException e)
        {
            return $"not valid JSON: {e.Message}";
        }
        using (document)
        {
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                return $"expected an object of keys, found {Describe(root.ValueKind)}";
            }
            foreach (var property in root.EnumerateObject())
            {
                string? reason = TryReadValue(property.Value, out var value);
                if (reason is null)
                {
                    into[property.Name] = value;
                }
                else
                {
                    skipped.Add((property.Name, reason));
                }
            }
        }
        return null;
    }

    /// <summary>The value of one key; returns why it cannot be read, or null.</summary>
    private static string? TryReadValue(JsonElement element, out object value)
    {
        value = 0;
        if (element.ValueKind != JsonValueKind.Object)
        {
            return $"{Describe(element.ValueKind)} instead of an object naming the type";
        }
        using var fields = element.EnumerateObject();
        if (!fields.MoveNext())
        {
            return "no value";
        }
        var field = fields.Current;
        if (fields.MoveNext())
        {
            return "more than one value";
        }
        var v = field.Value;
        switch (field.Name)
        {
            case IntTag when v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int i):
                value = i;
                return null;
            case IntTag when v.ValueKind == JsonValueKind.Number && v.TryGetDouble(out double d) && d == Math.Floor(d) && d >= int.MinValue && d <= int.MaxValue:
                // A whole number written with a fraction part (2.0) is that int.
                value = (int)d;
                return null;
            case IntTag when v.ValueKind == JsonValueKind.Number:
                return $"int {v.GetRawText()} is not a whole number within {int.MinValue}..{int.MaxValue}";
            case FloatTag when v.ValueKind == JsonValueKind.Number && v.TryGetSingle(out float f) && float.IsFinite(f):
                value = f;
                return null;
            case FloatTag when v.ValueKind == JsonValueKind.Number:
                return $"float {v.GetRawText()} is beyond the float range";
            case FloatTag when v.ValueKind == JsonValueKind.String && TryParseNonFinite(v.GetString()!, out float special):
                value = special;
                return null;
            case StringTag when v.ValueKind == JsonValueKind.String:
                value = v.GetString()!;
                return null;
            case IntTag or FloatTag or StringTag:
                return $"{Describe(v.ValueKind)} where {(field.Name == IntTag ? "an" : "a")} {field.Name} belongs";
            default:
                return $"unknown type \"{field.Name}\"";
        }
    }

    private static bool TryParseNonFinite(string text, out float value)
    {
        value = text switch
        {
            "NaN" => float.NaN,
            "Infinity" => float.PositiveInfinity,
            "-Infinity" => float.NegativeInfinity,
            _ => 0f,
        };
        return !float.IsFinite(value);
    }

    private static string Describe(JsonValueKind kind) => kind switch
    {
        JsonValueKind.Array => "an array",
        JsonValueKind.String => "a string",
        JsonValueKind.Number => "a number",
        JsonValueKind.True or JsonValueKind.False => "a boolean",
        JsonValueKind.Object => "an object",
        _ => "null",
    };
}
