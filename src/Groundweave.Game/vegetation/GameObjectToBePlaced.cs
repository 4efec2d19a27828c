using Groundweave.Engine;

namespace Groundweave.Game;

/// <summary>Where one scattered object goes on a tile, as a placement worker computed it.</summary>
public struct GameObjectToBePlaced
{
    /// <summary>Index of the kind in the component's object kinds.</summary>
    public int gameObjectsPropertiesID;

    /// <summary>World position of the object's origin.</summary>
    public Vec3 position;

    public Quat rotation;
    public float scale;

    /// <summary>The kind's spacing radius at placement time.</summary>
    public float minDistance;
}
