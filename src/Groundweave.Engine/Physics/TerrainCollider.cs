namespace Groundweave.Engine;

/// <summary>Makes a terrain's heightmap solid for the physics world.</summary>
public sealed class TerrainCollider : Component
{
    [SerializeField]
    private bool enabledFlag = true;

    public TerrainData? terrainData;

    public bool enabled
    {
        get => enabledFlag;
        set => enabledFlag = value;
    }
}
