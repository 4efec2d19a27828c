using Groundweave.Engine;
using Groundweave.Game;
using Landscape = Groundweave.Game.Groundweave;

namespace Groundweave.Bench;

/// <summary>Holds the explorer's body at a fixed ground speed along its heading, after the flight controller had its say.</summary>
internal sealed class SoakFlight : Behaviour
{
    /// <summary>Tile updates seen finishing since the process started.</summary>
    public static long regenerated;

    public float speed = 150f;

    public Landscape? terrain;

    private readonly Dictionary<Tile, TileUpdateStatus> seen = new(ReferenceEqualityComparer.Instance);

    protected override void FixedUpdate()
    {
        Rigidbody? body = GetComponent<Rigidbody>();
        if (body is null)
        {
            return;
        }

        Vec3 ahead = body.rotation * Vec3.forward;
        var flat = new Vec3(ahead.x, 0f, ahead.z);
        flat = flat.sqrMagnitude > 1e-6f ? flat.normalized : Vec3.forward;
        body.velocity = new Vec3(flat.x * speed, body.velocity.y, flat.z * speed);
    }

    protected override void Update()
    {
        if (terrain is null)
        {
            return;
        }

        foreach (Tile t in terrain.tileList)
        {
            if (seen.TryGetValue(t, out TileUpdateStatus before) && before != TileUpdateStatus.Idle && t.updateStatus == TileUpdateStatus.Idle)
            {
                regenerated++;
            }

            seen[t] = t.updateStatus;
        }
    }
}
