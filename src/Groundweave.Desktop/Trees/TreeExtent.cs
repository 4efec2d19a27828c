namespace Groundweave.Desktop;

/// <summary>The space a tree kind takes at scale 1: its reach from the trunk's axis and its lowest and highest point above the foot.</summary>
internal readonly record struct TreeExtent(float Radius, float Bottom, float Top)
{
    public float Height => Top - Bottom;
}
