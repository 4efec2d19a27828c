using Groundweave.Engine;

namespace Groundweave.Game.Tests;

[Collection("Engine")]
public class DetachedTreeFallTests
{
    [Fact]
    public void DetachedTree_AboveGround_FallsComesToRestOnTheGroundAndCanBePushed()
    {
        using var h = HeadlessEngine.Start();
        var ground = new GameObject("Ground");
        ground.transform.position = new Vec3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>().size = new Vec3(100f, 1f, 100f);
        GameObject oak = Vegetation.Tree("Oak");
        oak.transform.position = new Vec3(500f, 0f, 0f);
        Groundweave terrain = HandMadeTiles.Landscape(oak);
        HandMadeTiles.AddTile(terrain, new Vec3(-50f, 0f, -50f), new Vec3(0f, 3f, 0f));
        var fallen = new GameObject("Fallen").transform;
        h.Step();

        Groundweave.DetachTreesFromTerrain(new Vec3(0f, 3f, 0f), 1f, fallen);
        h.Step();
        Rigidbody body = fallen.GetChild(0).GetComponent<Rigidbody>()!;
        h.RunSeconds(0.3f);
        Assert.True(body.velocity.y < -1f, $"falling at {body.velocity.y}");
        h.RunSeconds(3f);

        // The root's small box collider reaches 0.2 below the foot, so that is where it rests.
        Assert.Equal(0.2f, body.transform.position.y, 1);
        Assert.True(body.velocity.magnitude < 0.1f, $"still moving at {body.velocity}");

        body.AddForce(new Vec3(20f * body.mass, 0f, 0f), ForceMode.Impulse);
        h.RunSeconds(0.5f);
        Assert.True(body.transform.position.x > 1f, $"moved only to {body.transform.position.x}");
    }
}
