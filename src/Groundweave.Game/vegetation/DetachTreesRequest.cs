using Groundweave.Engine;

namespace Groundweave.Game;

/// <summary>A queued request to turn the trees inside a sphere into free physical objects.</summary>
public struct DetachTreesRequest
{
    /// <summary>Centre of the sphere, world coordinates.</summary>
    public Vec3 point;

    public float radius;

    /// <summary>Message sent to each detached tree's new object, or null for none.</summary>
    public string? message;

    /// <summary>Value passed with <see cref="message"/>.</summary>
    public object? objectMessageValue;

    /// <summary>Parent of the new objects, or null for none.</summary>
    public Transform? parentTransform;
}
