namespace Groundweave.Engine;

/// <summary>A box collider: <see cref="size"/> metres around <see cref="center"/>, both in the object's own space.</summary>
public sealed class BoxCollider : Collider
{
    [SerializeField] private Vec3 centerValue;
    [SerializeField] private Vec3 sizeValue = Vec3.one;

    public Vec3 center
    {
        get => centerValue;
        set
        {
            centerValue = value;
            BumpGeometry();
        }
    }

    /// <summary>Edge lengths before the object's scale.</summary>
    public Vec3 size
    {
        get => sizeValue;
        set
        {
            sizeValue = value;
            BumpGeometry();
        }
    }

    internal override ShapeOutline Describe(Vec3 scale) =>
        ShapeOutline.Box(Vec3.Scale(centerValue, scale), Abs(Vec3.Scale(sizeValue, scale)));

    internal override Bounds ComputeWorldBounds() => ShapeOutline.WorldBoundsOf(this);
}
