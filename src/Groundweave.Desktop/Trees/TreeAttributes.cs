namespace Groundweave.Desktop;

/// <summary>Where the tree shaders read their per-instance attributes; −1 for one the compiler dropped.</summary>
internal readonly record struct TreeAttributes(
    int MeshTransform, int MeshColor, int MeshLod, int BillboardPosition, int BillboardScale, int BillboardColor, int BillboardLod);
