namespace Groundweave.Engine;

/// <summary>A capsule collider: a cylinder with half-sphere caps, <see cref="height"/> from tip to tip along one axis.</summary>
public sealed class CapsuleCollider : Collider
{
    [SerializeField] private Vec3 centerValue;
    [SerializeField] private float radiusValue = 0.5f;
    [SerializeField] private float heightValue = 2f;
    [SerializeField] private int directionValue = 1;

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

    /// <summary>Tip to tip; a height below twice the radius gives a sphere.</summary>
    public float height
    {
        get => heightValue;
        set
        {
            heightValue = value;
            BumpGeometry();
        }
    }

    /// <summary>The axis of the capsule: 0 = x, 1 = y, 2 = z.</summary>
    public int direction
    {
        get => directionValue;
        set
        {
            if (value is < 0 or > 2)
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "A capsule's direction is 0 (x), 1 (y) or 2 (z).");
            }

            directionValue = value;
            BumpGeometry();
        }
    }

    internal override ShapeOutline Describe(Vec3 scale)
    {
        Vec3 a = Abs(scale);
        float axisScale = directionValue switch { 0 => a.x, 2 => a.z, _ => a.y };
        float crossScale = directionValue switch
        {
            0 => MathF.Max(a.y, a.z),
            2 => MathF.Max(a.x, a.y),
            _ => MathF.Max(a.x, a.z),
        };
        return ShapeOutline.Capsule(Vec3.Scale(centerValue, scale), MathF.Abs(radiusValue) * crossScale, MathF.Abs(heightValue) * axisScale, directionValue);
    }

    internal override Bounds ComputeWorldBounds() => ShapeOutline.WorldBoundsOf(this);
}
