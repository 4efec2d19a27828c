namespace Groundweave.Engine;

/// <summary>Which material a terrain is drawn with.</summary>
public enum TerrainMaterialType
{
    /// <summary>The renderer's own splat material.</summary>
    BuiltInStandard = 0,

    /// <summary>The terrain's <c>materialTemplate</c>.</summary>
    Custom = 3,
}
