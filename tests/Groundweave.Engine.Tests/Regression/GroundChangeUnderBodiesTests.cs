/*
 * Runs a headless engine in which bodies come to rest on flat terrain tiles, then changes the
 * ground and checks where each body ends up. A test builds its tile with FlatTile and its body
 * with Make, waits in SettleAsleep, records the rest pose, and only then calls ChangeGround or
 * moves a tile. Expected positions are the recorded rest height plus the rise, so they hold for
 * each shape alike. Several tests also follow the highest point reached, since a body thrown
 * upwards could still land in the right place. The parked car comes from WheelTestCar and is
 * judged by its ride height and wheel contact.
 */
using Groundweave.Engine;

namespace Groundweave.Engine.Tests;

/// <summary>Bodies lying on a tile whose heights are replaced or which is moved: buried ones come up, left-floating ones fall.</summary>
[Collection("Engine")]
public sealed class GroundChangeUnderBodiesTests
{
    private const float TileWidth = 128f;
    /// <summary>
    /// Flat tiles start at half this height, 4 m above their floor, which leaves room for height
    /// changes of up to 4 m either way.
    /// </summary>
    private const float TileDepth = 8f;
    /// <summary>
    /// 65 samples span 64 cells, so each cell is 128 / 64 = 2 m wide.
    /// </summary>
    private const int Resolution = 65;

    /// <summary>
    /// Both ways end with the same flat surface, but one rewrites the samples and the other leaves
    /// them alone and shifts the tile's transform.
    /// </summary>
    public enum Change
    {
        Heights,
        Move,
    }

    /// <summary>
    /// The shapes touch the ground differently: a box on a face, a ball at one point, a log along a
    /// line.
    /// </summary>
    public enum Kind
    {
        Crate,
        Ball,
        Log,
        TiltedCrate,
    }

    /// <summary>The ground under a body asleep on it rises by <paramref name="rise"/> (negative: falls away).</summary>
    [Theory]
    [InlineData(Kind.Crate, Change.Heights, 0.6f)]
    [InlineData(Kind.Crate, Change.Move, 0.6f)]
    [InlineData(Kind.Crate, Change.Heights, 2.5f)]
    [InlineData(Kind.Ball, Change.Heights, 0.3f)]
    [InlineData(Kind.Ball, Change.Move, 1.5f)]
    [InlineData(Kind.Log, Change.Heights, 1.2f)]
    [InlineData(Kind.TiltedCrate, Change.Move, 0.8f)]
    [InlineData(Kind.Crate, Change.Heights, -1.5f)]
    [InlineData(Kind.Log, Change.Move, -2f)]
    public void SleepingBody_GroundUnderItChanges_EndsRestingOnTheNewGround(Kind kind, Change change, float rise)
    {
        using var h = HeadlessEngine.Start(frameTime: 0.02f);
        TerrainCollider tile = FlatTile(Vec3.zero);
        Rigidbody body = Make(kind, new Vec3(3.3f, 0f, -2.2f));
        SettleAsleep(h, body);
        // Measured after settling, not taken from the spawn height, so a small contact offset
        // cancels out of the checks below.
        float restY = body.position.y;
        Quat restRotation = body.rotation;

        ChangeGround(tile, change, rise);
        float highest = float.NegativeInfinity;
        // 150 steps of 0.02 s give the body 3 s to rise or fall and come to rest again.
        for (int i = 0; i < 150; i++)
        {
            h.Step();
            highest = MathF.Max(highest, body.position.y);
        }

        Assert.InRange(body.position.y, restY + rise - 0.03f, restY + rise + 0.03f);
        // For a rise of 0.6 the limit is 0.7 m above the old rest. When the ground falls away the
        // rise counts as 0, so the body may not hop more than 0.1 m before it drops.
        Assert.True(highest < restY + MathF.Max(rise, 0f) + 0.1f, $"thrown up to {highest - restY:F3} m above its rest for a rise of {rise}");
        Assert.True(body.velocity.magnitude < 0.05f, $"still moving at {body.velocity}");
        // Only a lifted body must keep its orientation to within 1°; after a drop the turn is not
        // checked.
        if (rise > 0f)
        {
            Assert.True(Quat.Angle(restRotation, body.rotation) < 1f, $"turned {Quat.Angle(restRotation, body.rotation):F2}°");
        }
    }

    /// <summary>A crate on a crate, and a log across both, asleep: the ground rising under the bottom one lifts the pile whole.</summary>
    [Theory]
    [InlineData(Change.Heights, 0.7f)]
    [InlineData(Change.Move, 2f)]
    public void SleepingPile_GroundRisesUnderIt_RisesWholeWithoutThrowingTheTop(Change change, float rise)
    {
        using var h = HeadlessEngine.Start(frameTime: 0.02f);
        TerrainCollider tile = FlatTile(Vec3.zero);
        // The heights given are those of each body's underside: the crates' centres start at 0.5
        // and 1.5, the log's axis at 2.3. The 0.1 m sideways offsets keep the pile from being
        // perfectly aligned.
        Rigidbody bottom = Make(Kind.Crate, new Vec3(3.3f, 0f, -2.2f));
        Rigidbody top = Make(Kind.Crate, new Vec3(3.4f, 1f, -2.1f));
        Rigidbody log = Make(Kind.Log, new Vec3(3.4f, 2f, -2.1f));
        SettleAsleep(h, bottom);
        // SettleAsleep waited for the bottom crate alone, so the other two need their own wait
        // before the rest heights are read.
        Assert.True(h.RunUntil(() => top.IsSleeping() && log.IsSleeping(), 500), "the pile never fell asleep");
        Rigidbody[] pile = [bottom, top, log];
        float[] rest = pile.Select(b => b.position.y).ToArray();

        ChangeGround(tile, change, rise);
        var highest = new float[pile.Length];
        Array.Fill(highest, float.NegativeInfinity);
        for (int i = 0; i < 150; i++)
        {
            h.Step();
            for (int k = 0; k < pile.Length; k++)
            {
                // Each body keeps its own peak, because the top of the pile can be thrown while
                // the bottom rises cleanly.
                highest[k] = MathF.Max(highest[k], pile[k].position.y);
            }
        }

        for (int k = 0; k < pile.Length; k++)
        {
            // The tolerance is 5 cm here, against 3 cm for a single body.
            Assert.InRange(pile[k].position.y, rest[k] + rise - 0.05f, rest[k] + rise + 0.05f);
            Assert.True(highest[k] < rest[k] + rise + 0.1f, $"{pile[k].name} thrown up to {highest[k] - rest[k]:F3} m above its rest for a rise of {rise}");
        }
    }

    /// <summary>
    /// These changes reach the terrain without altering the surface beneath the body, which lies
    /// near the centre of its own tile.
    /// </summary>
    public enum Elsewhere
    {
        SameHeightsAgain,
        TileBesideRises,
        FarCornerOfItsTileRises,
    }

    /// <summary>Ground that changed only where the body does not lie: it stays asleep exactly where it lay.</summary>
    [Theory]
    [InlineData(Kind.Crate, Elsewhere.SameHeightsAgain)]
    [InlineData(Kind.TiltedCrate, Elsewhere.SameHeightsAgain)]
    [InlineData(Kind.Log, Elsewhere.SameHeightsAgain)]
    [InlineData(Kind.Crate, Elsewhere.TileBesideRises)]
    [InlineData(Kind.Log, Elsewhere.FarCornerOfItsTileRises)]
    public void RestingBody_GroundChangesOnlyElsewhere_StaysAsleepWhereItLay(Kind kind, Elsewhere change)
    {
        using var h = HeadlessEngine.Start(frameTime: 0.02f);
        TerrainCollider tile = FlatTile(Vec3.zero);
        // Centred one tile width along x, this tile meets the first at x = 64, about 60 m from the
        // body.
        TerrainCollider beside = FlatTile(new Vec3(TileWidth, 0f, 0f));
        Rigidbody body = Make(kind, new Vec3(3.3f, 0f, -2.2f));
        SettleAsleep(h, body);
        Vec3 restPosition = body.position;
        Quat restRotation = body.rotation;

        TerrainData data = tile.terrainData!;
        switch (change)
        {
            case Elsewhere.SameHeightsAgain:
                // Writes back exactly the heights just read, so SetHeights is called although the
                // surface stays as it was.
                data.SetHeights(0, 0, data.GetHeights(0, 0, Resolution, Resolution));
                break;
            case Elsewhere.TileBesideRises:
                ChangeGround(beside, Change.Heights, 1.5f);
                break;
            case Elsewhere.FarCornerOfItsTileRises:
                // Zeros put the first 8 × 8 samples at the tile's floor, 4 m down. They cover 14 m
                // from the corner at (-64, -64), and the slope back up ends at -48, far from the
                // body at (3.3, -2.2).
                data.SetHeights(0, 0, new float[8, 8]);
                break;
        }

        for (int i = 0; i < 100; i++)
        {
            h.Step();
            // Compared without tolerance and after each step: a body that woke, shifted and slept
            // again would pass a check made only at the end.
            Assert.True(body.position == restPosition, $"moved {(body.position - restPosition).magnitude:F6} m by step {i}");
            Assert.True(body.IsSleeping(), $"woken at step {i}");
        }

        Assert.True(body.rotation == restRotation, $"turned {Quat.Angle(restRotation, body.rotation):F4}°");
    }

    /// <summary>Streaming moves the tile away from under a sleeping body, and another tile, or none, into its place.</summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void SleepingBody_TileMovesAwayFromUnderIt_LandsOnTheTileMovedInOrFalls(bool anotherMovesIn)
    {
        const float higher = 1f;
        using var h = HeadlessEngine.Start(frameTime: 0.02f);
        TerrainCollider under = FlatTile(Vec3.zero);
        // Waits 384 m away along z with its surface already 1 m up, well clear of the body until
        // it is moved in.
        TerrainCollider other = FlatTile(new Vec3(0f, higher, 3f * TileWidth));
        Rigidbody body = Make(Kind.Crate, new Vec3(3.3f, 0f, -2.2f));
        SettleAsleep(h, body);
        float restY = body.position.y;

        // Read before the move, since the incoming tile must take this same corner. The transform
        // marks the tile's corner, not its centre.
        Vec3 corner = under.transform.position;
        under.transform.position = corner + new Vec3(5f * TileWidth, 0f, 0f);
        if (anotherMovesIn)
        {
            // The corner lies at y = -4 and the surface 4 m above it, so adding 1 puts the new
            // ground at y = 1.
            other.transform.position = corner + new Vec3(0f, higher, 0f);
        }

        h.RunSeconds(2f);

        if (anotherMovesIn)
        {
            Assert.InRange(body.position.y, restY + higher - 0.03f, restY + higher + 0.03f);
        }
        else
        {
            // At 9.81 m/s², 2 s of free fall cover about 19.6 m, so a 10 m drop leaves a wide
            // margin.
            Assert.True(body.position.y < restY - 10f, $"still at {body.position.y} with no ground under it");
        }
    }

    /// <summary>A parked car (a body on wheel rays) whose ground rises above its tyres or falls away drives on from the new ground.</summary>
    [Theory]
    [InlineData(Change.Heights, 0.5f)]
    [InlineData(Change.Move, 1.5f)]
    [InlineData(Change.Heights, -1f)]
    public void ParkedCar_GroundUnderItChanges_StandsOnItsWheelsOnTheNewGround(Change change, float rise)
    {
        using var h = HeadlessEngine.Start(frameTime: 0.02f);
        TerrainCollider tile = FlatTile(Vec3.zero);
        WheelTestCar car = WheelTestCar.Build(5f, 0f, -4f);
        h.RunSeconds(2f);
        // Confirms the car stands at its nominal 0.65 m first, because the expected height below
        // builds on that constant and not on a measured rest.
        Assert.InRange(car.Body.position.y, WheelTestCar.GroundBelowRoot - 0.01f, WheelTestCar.GroundBelowRoot + 0.01f);

        // With the mounts at 0.65, a rise of 0.5 brings the ground up to the wheel centres, while
        // 1.5 buries the whole car, whose box ends at 1.4.
        ChangeGround(tile, change, rise);
        float highest = float.NegativeInfinity;
        for (int i = 0; i < 150; i++)
        {
            h.Step();
            highest = MathF.Max(highest, car.Body.position.y);
        }

        float rest = WheelTestCar.GroundBelowRoot + rise;
        Assert.InRange(car.Body.position.y, rest - 0.02f, rest + 0.02f);
        Assert.True(highest < WheelTestCar.GroundBelowRoot + MathF.Max(rise, 0f) + 0.1f, $"thrown up to {highest:F3} for a rise of {rise}");
        Assert.True(car.Body.velocity.magnitude < 0.05f, $"still moving at {car.Body.velocity}");
        Assert.True(Quat.Angle(Quat.identity, car.Body.rotation) < 1f, $"tilted {Quat.Angle(Quat.identity, car.Body.rotation):F2}°");
        foreach (WheelCollider w in car.Wheels)
        {
            Assert.True(w.isGrounded, $"{w.name} off the ground");
        }
    }

    /// <summary>A flat tile, its surface at the height of <paramref name="corner"/> (x, z: the tile's centre less half a width).</summary>
    private static TerrainCollider FlatTile(Vec3 offset) =>
        TestTerrain.Tile(offset + new Vec3(-TileWidth / 2f, -TileDepth / 2f, -TileWidth / 2f), Resolution, TileWidth, TileDepth, (_, _) => TileDepth / 2f);

    /// <summary>
    /// Assumes a tile from FlatTile that is still at its starting height. Move adds to the current
    /// position, whereas Heights sets an absolute level around the tile's middle, so a second
    /// Heights call would not add up.
    /// </summary>
    private static void ChangeGround(TerrainCollider tile, Change change, float rise)
    {
        if (change == Change.Move)
        {
            tile.transform.position += new Vec3(0f, rise, 0f);
            return;
        }

        var values = new float[Resolution, Resolution];
        for (int z = 0; z < Resolution; z++)
        {
            for (int x = 0; x < Resolution; x++)
            {
                // Samples are fractions of the tile's depth: a rise of 0.6 gives (4 + 0.6) / 8 =
                // 0.575. The rise must stay within -4 to 4 to keep them between 0 and 1.
                values[z, x] = (TileDepth / 2f + rise) / TileDepth;
            }
        }

        tile.terrainData!.SetHeights(0, 0, values);
    }

    /// <summary>A body lying on the ground at (x, z), its surface at y = 0.</summary>
    private static Rigidbody Make(Kind kind, Vec3 at)
    {
        var go = new GameObject(kind.ToString());
        switch (kind)
        {
            case Kind.Crate:
                // The centre goes up by half the box's height so that its underside starts on the
                // ground; the other shapes are lifted by their half height or radius likewise.
                go.transform.position = at + new Vec3(0f, 0.5f, 0f);
                go.AddComponent<BoxCollider>().size = Vec3.one;
                break;
            case Kind.TiltedCrate:
                // Turned about y only, so it rests flat, with its box's corners off the grid.
                go.transform.SetPositionAndRotation(at + new Vec3(0f, 0.4f, 0f), Quat.AngleAxis(33f, Vec3.up));
                go.AddComponent<BoxCollider>().size = new Vec3(1.4f, 0.8f, 0.6f);
                break;
            case Kind.Ball:
                go.transform.position = at + new Vec3(0f, 0.5f, 0f);
                go.AddComponent<SphereCollider>().radius = 0.5f;
                break;
            case Kind.Log:
                // A trunk lying along x, as a knocked-loose tree comes to rest.
                go.transform.position = at + new Vec3(0f, 0.3f, 0f);
                CapsuleCollider capsule = go.AddComponent<CapsuleCollider>();
                capsule.radius = 0.3f;
                capsule.height = 5f;
                capsule.direction = 0;
                break;
        }

        Rigidbody body = go.AddComponent<Rigidbody>();
        body.mass = 50f;
        return body;
    }

    /// <summary>
    /// Call this before changing the ground, so that the change meets a sleeping body and not one
    /// still settling.
    /// </summary>
    private static void SettleAsleep(HeadlessEngine h, Rigidbody body)
    {
        Assert.True(h.RunUntil(body.IsSleeping, 500), $"{body.name} never fell asleep");

        // Long past the time a patch no awake body needs lasts: asleep, it keeps its ground and stays asleep.
        h.RunSeconds(1f);
        Assert.True(body.IsSleeping(), $"{body.name} woke up on its own");
    }
}
