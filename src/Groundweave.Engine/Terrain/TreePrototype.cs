namespace Groundweave.Engine;

/// <summary>One tree kind that tree instances refer to by index.</summary>
public sealed class TreePrototype
{
    /// <summary>The tree model drawn at every instance of this kind.</summary>
    public GameObject? prefab;

    /// <summary>How much the wind bends the tree.</summary>
    public float bendFactor;
}
