namespace Groundweave.Engine;

/// <summary>The enabled terrains of one engine, so a new engine never sees the terrains of an old one.</summary>
internal sealed class TerrainRegistry : IEngineSubsystem
{
    public readonly List<Terrain> terrains = [];

    public int Order => 0;

    public void PhysicsStep(float deltaTime)
    {
    }

    public void LateFrame()
    {
    }

    public void Shutdown() => terrains.Clear();
}
