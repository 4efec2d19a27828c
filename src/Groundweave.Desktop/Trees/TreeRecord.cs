using System.Numerics;

namespace Groundweave.Desktop;

/// <summary>One tree of a tile as the renderer keeps it: the foot relative to the tile's corner and what the instance says.</summary>
internal struct TreeRecord
{
    public Vector3 Foot;
    public float WidthScale;
    public float HeightScale;
    public float rotation;
    public uint Color;
    public int prototype;
}
