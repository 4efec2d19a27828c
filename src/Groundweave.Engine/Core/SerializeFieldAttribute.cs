namespace Groundweave.Engine;

/// <summary>Marks a private field as designer data, so template copies carry its value.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SerializeFieldAttribute : Attribute
{
}
