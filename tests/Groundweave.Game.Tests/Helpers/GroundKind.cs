namespace Groundweave.Game.Tests;

/// <summary>What a car scenario drives on: a static box collider or terrain tiles.</summary>
public enum GroundKind
{
    Box,
    Terrain,
}
