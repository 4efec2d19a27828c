namespace Groundweave.Engine;

/// <summary>A loaded scene: its name and registered index.</summary>
public readonly record struct Scene(string name, int buildIndex, int handle)
{
    public bool isLoaded => handle != 0;
}
