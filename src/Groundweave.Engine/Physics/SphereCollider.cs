namespace Groundweave.Engine;

/// <summary>A sphere collider of <see cref="radius"/> around <see cref="center"/> (object space).</summary>
/// <remarks>The radius scales with the largest of the object's scale factors.</remarks>
public sealed class SphereCollider : Collider
{
    [SerializeField] private Vec3 centerValue;
    [SerializeField] private float radiusValue = 0.5f;

    public Vec3 center
    {
        get => centerValue;
        set
        {
            centerValue = value;
            BumpGeometry();
        }
    }

    public float radius
    {
        get => radiusValue;
        set
        {
            radiusValue = value;
            BumpGeometry();
        }
    }

    internal override ShapeOutline Describe(Vec3 scale)
    {
        Vec3 a = Abs(scale);
        return ShapeOutline.Sphere(Vec3.Scale(centerValue, scale), MathF.Abs(radiusValue) * MathF.Max(a.x, MathF.Max(a.y, a.z)));
    }

    internal override Bounds ComputeWorldBounds() => ShapeOutline.WorldBoundsOf(this);
}
