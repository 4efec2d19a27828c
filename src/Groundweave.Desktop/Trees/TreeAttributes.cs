namespace Groundweave.Desktop;

/// <summary>Where the tree shaders read their per-instance attributes; −1 for one the compiler dropped.</summary>
internal readonly record struct TreeAttributes(
    int meshTransform, int meshColor, int meshLod, int billboardPosition, int billboardScale, int billboardColor, int billboardLod);
