using Groundweave.Engine;
using Groundweave.Game;
using Landscape = Groundweave.Game.Groundweave;

namespace Groundweave.Bench;

/// <summary>What a long run watches: finished tile updates, logged errors, and the sizes that must stay flat.</summary>
internal sealed class SoakCounts
{
    private readonly Dictionary<Tile, TileUpdateStatus> seen = new(ReferenceEqualityComparer.Instance);

    public long regenerations;

    /// <summary>Counts the tiles that went back to idle since the last call; call it every frame.</summary>
    public void Watch(Landscape terrain)
    {
        foreach (Tile t in terrain.tileList)
        {
            if (seen.TryGetValue(t, out TileUpdateStatus before) && before != TileUpdateStatus.Idle && t.updateStatus == TileUpdateStatus.Idle)
            {
                regenerations++;
            }

            seen[t] = t.updateStatus;
        }
    }

    public static string Header => "sim min  wall s  regenerations  errors  warnings  managed MB  objects  colliders  bodies  tree pool  extra";

    public string Line(double simulatedSeconds, double wallSeconds, Landscape terrain, LineCounter log, string extra)
    {
        long managed = GC.GetTotalMemory(forceFullCollection: true);
        GameEngine engine = GameEngine.Current!;
        var physics = engine.FindSubsystem<Groundweave.Engine.PhysicsWorld>();
        int pool = 0;
        foreach (PropertiesTree kind in terrain.treesProperties)
        {
            pool += kind.colliders.Count;
        }

        return $"{simulatedSeconds / 60.0,7:0}  {wallSeconds,6:0}  {regenerations,13}  {log.errors,6}  {log.warnings,8}  {managed / 1048576.0,10:0.0}  " +
            $"{engine.ObjectCount,7}  {physics?.ColliderCount ?? 0,9}  {physics?.BodyCount ?? 0,6}  {pool,9}  {extra}";
    }
}
