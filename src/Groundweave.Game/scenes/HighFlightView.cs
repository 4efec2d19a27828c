using Groundweave.Engine;

namespace Groundweave.Game;

/// <summary>Keeps the land in view when flying high: the far clip (and the fog with it) grows with the height above the ground, up to a ceiling.</summary>
/// <remarks>
/// Near the ground the far clip stays as set; higher up it grows to reach the edge of the built land seen from the player's
/// height, so the land fades into the haze at the horizon instead of being cut off. The player cannot climb above <see cref="ceiling"/> metres over the ground, nor so
/// high that the built land drops out of the bottom of a level view.
/// </remarks>
public class HighFlightView : Behaviour
{
    public Camera? view;
    public Rigidbody? body;

    /// <summary>Highest the player may fly above the ground under it.</summary>
    public float ceiling = 1500f;

    /// <summary>Horizontal distance from the player to the edge of the built land.</summary>
    public float landRadius = 1250f;

    /// <summary>The far clip near the ground; it never drops below this.</summary>
    public float lowFarClip = 1000f;

    /// <summary>The height limit in force: <see cref="ceiling"/>, or lower where a level view would no longer reach the land's edge.</summary>
    public float highest
    {
        get
        {
            float fov = view is not null && view ? view.fieldOfView : 60f;
            float seen = landRadius * MathF.Tan(fov * 0.5f * Mathf.Deg2Rad) * 0.8f;
            return landRadius > 0f ? MathF.Min(ceiling, seen) : ceiling;
        }
    }

    /// <summary>Height of the player above the ground at the last physics step.</summary>
    public float heightAboveGround { get; private set; }

    protected override void FixedUpdate()
    {
        if (body is null || !body || Groundweave._heightmapNoiseSettings is null)
        {
            return;
        }

        Vec3 p = body.position;
        float ground = Groundweave.GetTerrainSample(p).height;
        float top = highest;
        if (p.y > ground + top)
        {
            body.MovePosition(new Vec3(p.x, ground + top, p.z));
            Vec3 v = body.velocity;
            if (v.y > 0f)
            {
                body.velocity = new Vec3(v.x, 0f, v.z);
            }

            p.y = ground + top;
        }

        heightAboveGround = MathF.Max(p.y - ground, 0f);
    }

    protected override void Update()
    {
        if (view is null || !view)
        {
            return;
        }

        // Unchanged near the ground, then growing twice as fast as the height: at the height limit it reaches past the land's
        // edge, sqrt(h² + landRadius²).
        float h = heightAboveGround;
        view.farClipPlane = MathF.Sqrt(lowFarClip * lowFarClip + 4f * h * h);

        // The quality's far-clip limit caps the view near the ground; the view grows from that cap as it grows from the low
        // far clip here, or a preset with a short sight would show only haze from high up.
        float cap = MathF.Min(QualitySettings.render.FarClip, lowFarClip);
        view.farClipBeyondQuality = MathF.Sqrt(cap * cap + 4f * h * h) - cap;
    }
}
