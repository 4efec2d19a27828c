/*
 * Checks that a tree taken off the terrain becomes a free body that falls. Each test lays a solid
 * ground box, registers a tree model with a landscape, adds a tile carrying one tree 3 m up, and
 * steps once before detaching around that same point. The freed tree is then found as the first
 * child of the parent passed to the call. One test uses a hand-made tree, the other the game's own
 * models.
 */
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
        // A box 1 m thick centred at -0.5 has its top face at y = 0, the height the resting
        // position is measured from.
        ground.transform.position = new Vec3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>().size = new Vec3(100f, 1f, 100f);
        GameObject oak = Vegetation.Tree("Oak");
        // Keeps the model itself far outside the 100 m ground, away from the tree under test.
        oak.transform.position = new Vec3(500f, 0f, 0f);
        Groundweave terrain = HandMadeTiles.Landscape(oak);
        HandMadeTiles.AddTile(terrain, new Vec3(-50f, 0f, -50f), new Vec3(0f, 3f, 0f));
        var fallen = new GameObject("Fallen").transform;
        h.Step();

        Groundweave.DetachTreesFromTerrain(new Vec3(0f, 3f, 0f), 1f, fallen);
        h.Step();
        Rigidbody body = fallen.GetChild(0).GetComponent<Rigidbody>()!;
        h.RunSeconds(0.3f);
        // Free fall for 0.3 s gives about 2.9 m/s, so the bound of 1 leaves room for a slow start.
        Assert.True(body.velocity.y < -1f, $"falling at {body.velocity.y}");
        h.RunSeconds(3f);

        // The root's small box collider reaches 0.2 below the foot, so that is where it rests.
        Assert.Equal(0.2f, body.transform.position.y, 1);
        Assert.True(body.velocity.magnitude < 0.1f, $"still moving at {body.velocity}");

        // Scaling the impulse by the mass makes it a speed change of 20 m/s, however heavy the
        // tree is.
        body.AddForce(new Vec3(20f * body.mass, 0f, 0f), ForceMode.Impulse);
        h.RunSeconds(0.5f);
        Assert.True(body.transform.position.x > 1f, $"moved only to {body.transform.position.x}");
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void DetachedTree_OfTheGamesOwnModels_IsSwitchedOnDrawnAndFalls(int kind)
    {
        using var h = HeadlessEngine.Start();
        var ground = new GameObject("Ground");
        ground.transform.position = new Vec3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>().size = new Vec3(100f, 1f, 100f);
        GameObject model = GameTreeModel(kind);
        Assert.False(model.activeSelf);
        Groundweave terrain = HandMadeTiles.Landscape(model);
        HandMadeTiles.AddTile(terrain, new Vec3(-50f, 0f, -50f), new Vec3(0f, 3f, 0f));
        var fallen = new GameObject("Fallen").transform;
        h.Step();

        Groundweave.DetachTreesFromTerrain(new Vec3(0f, 3f, 0f), 1f, fallen);
        h.Step();
        GameObject tree = fallen.GetChild(0).gameObject;
        Assert.True(tree.activeInHierarchy, "The free tree is switched off.");
        // Inactive parts are included on purpose: one left switched off has to be found here to
        // fail the check below.
        MeshRenderer[] parts = tree.GetComponentsInChildren<MeshRenderer>(includeInactive: true);
        Assert.NotEmpty(parts);
        Assert.All(parts, p => Assert.True(p.isActiveAndEnabled, $"\"{p.gameObject.name}\" is not drawn."));
        Rigidbody body = tree.GetComponent<Rigidbody>()!;
        h.RunSeconds(0.3f);
        Assert.True(body.velocity.y < -1f, $"falling at {body.velocity.y}");
        h.RunSeconds(3f);
        Assert.InRange(body.transform.position.y, -0.6f, 3f);
    }

    /// <summary>A tree model exactly as the game's landscape scenes make it, switched off like every template.</summary>
    private static GameObject GameTreeModel(int kind)
    {
        var holder = new GameObject("Settings holder");
        // Switched off before the component is added, so that the landscape does not wake up and
        // run; it only carries the settings the model is read from.
        holder.SetActive(false);
        Groundweave settings = holder.AddComponent<Groundweave>();
        LandscapeSettings.Apply(settings, randomWorld: false, startHeight: 12f);
        return settings.treesProperties[kind].prototype!;
    }
}
