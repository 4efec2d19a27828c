using System.Collections;
using Groundweave.Engine;

namespace Groundweave.Game;

public partial class Groundweave
{
    /// <summary>Progress steps of one tile, in halves of <see cref="_updateStatusDelta"/>: six stages, two of them half steps.</summary>
    private const int TileProgressHalves = 12;

    // Loop state of the tile being updated.
    private Tile? tile;
    private Vec3 tilePosition;
    private List<Transform>? listOfChildTransforms;
    private List<GameObject>? listOfChildGameObjects;
    private List<GameObjectToBePlaced> gameObjectsToBePlacedOnTile = [];
    private TreeInstance[] treeInstances = [];
    private List<TreeInfo> treeInfoList = [];
    private int tileProgressHalves;

    /// <summary>Regenerates one tile: six stages, each on its own worker, each result handed to the tile's terrain as it arrives.</summary>
    /// <remarks>
    /// NOTE: between starting a worker and seeing it done, nothing here touches the worker's inputs or outputs; the pass
    /// buffers are reused by the next stage only after that. A stage that fails or is stopped ends the tile's update.
    /// </remarks>
    private IEnumerator UpdateTile(Tile next)
    {
        tile = next;
        next.updateStatus = TileUpdateStatus.UpdateInProgress;
        tileProgressHalves = 0;
        if (!next.terrain || next.terrainData is null || !next.gameObject)
        {
            // A tile whose objects were destroyed meanwhile has nothing to draw on.
            AbandonTile(failed: false);
            yield break;
        }

        Terrain terrain = next.terrain!;
        HideScatteredObjects(next.gameObject!);
        terrain.enabled = false;
        tilePosition = terrain.transform.position;

        TileWorker worker = StartStage("terrain samples", cancel => UpdateTiles_TerrainSamplesThread(terrainSamples!, tilePosition, cancel));
        _terrainSamplesThread = worker.Thread;
        while (!worker.IsDone)
        {
            yield return EndOfFrame;
        }

        if (!Finished(worker))
        {
            yield break;
        }

        AddTileProgress(2);

        worker = StartStage("heightmap", cancel => UpdateTiles_HeightmapThread(heightmap!, terrainSamples!, cancel));
        _heightmapThread = worker.Thread;
        while (!worker.IsDone)
        {
            yield return EndOfFrame;
        }

        if (!Finished(worker) || !Applied("heightmap", ApplyHeights))
        {
            yield break;
        }

        AddTileProgress(2);

        worker = StartStage("alphamap", cancel => UpdateTiles_AlphamapThread(splatmap!, terrainSamples!, cancel));
        _alphamapThread = worker.Thread;
        while (!worker.IsDone)
        {
            yield return EndOfFrame;
        }

        if (!Finished(worker) || !Applied("alphamap", ApplyAlphamaps))
        {
            yield break;
        }

        AddTileProgress(2);

        if (drawTreesAndFoliage)
        {
            worker = StartStage("grass", cancel => UpdateTiles_detailmapThread(splatmap!, cancel));
            _detailmapThread = worker.Thread;
            while (!worker.IsDone)
            {
                yield return EndOfFrame;
            }

            if (!Finished(worker) || !Applied("grass", ApplyDetailLayers))
            {
                yield break;
            }
        }

        AddTileProgress(2);

        gameObjectsToBePlacedOnTile = [];
        worker = StartStage("object placement", cancel =>
            UpdateTiles_gameObjectsPlacementThread(ref gameObjectsToBePlacedOnTile, splatmap!, tilePosition, playerPosition, cancel));
        _gameObjectsPlacementThread = worker.Thread;
        while (!worker.IsDone)
        {
            yield return EndOfFrame;
        }

        if (!Finished(worker))
        {
            yield break;
        }

        AddTileProgress(1);

        if (drawTreesAndFoliage)
        {
            ReturnTreeColliders(next);
            next.treeInfoList.Clear();
            treeInstances = [];
            treeInfoList = [];
            worker = StartStage("tree placement", cancel => UpdateTiles_treesPlacementThread(
                ref treeInstances, splatmap!, gameObjectsToBePlacedOnTile, tilePosition, playerPosition, ref treeInfoList, cancel));
            _treesPlacementThread = worker.Thread;
            while (!worker.IsDone)
            {
                yield return EndOfFrame;
            }

            if (!Finished(worker) || !Applied("trees", ApplyTrees))
            {
                yield break;
            }
        }

        AddTileProgress(2);

        if (!Applied("objects", PlaceScatteredObjects))
        {
            yield break;
        }

        AddTileProgress(1);

        next.updateStatus = TileUpdateStatus.FlushNeeded;
        terrain.enabled = true;
        tile = null;
    }

    /// <summary>The tile's scattered objects are switched off and hidden; the object step may bring them back.</summary>
    private void HideScatteredObjects(GameObject tileObject)
    {
        List<Transform> children = listOfChildTransforms ??= [];
        children.Clear();
        tileObject.GetComponentsInChildren(true, children);
        children.Remove(tileObject.transform);
        foreach (Transform child in children)
        {
            DisableCollidersOfScatteredObject(child.gameObject);
            child.gameObject.SetActive(false);
        }
    }

    /// <summary>The tile's old tree colliders go back to their pools.</summary>
    private static void ReturnTreeColliders(Tile t)
    {
        foreach (TreeInfo info in t.treeInfoList)
        {
            if (info.colliderInstance)
            {
                info.colliderInstance!.SetActive(false);
            }

            info.colliderInstance = null;
        }
    }

    private void ApplyHeights() => tile!.terrainData!.SetHeights(0, 0, heightmap!);

    private void ApplyAlphamaps() => tile!.terrainData!.SetAlphamaps(0, 0, splatmap!);

    private void ApplyDetailLayers()
    {
        for (int i = 0; i < detailsProperties.Count; i++)
        {
            tile!.terrainData!.SetDetailLayer(0, 0, i, detailsProperties[i].detailLayer);
        }
    }

    private void ApplyTrees()
    {
        tile!.treeInfoList = treeInfoList;
        tile.terrainData!.treeInstances = treeInstances;
    }

    private void PlaceScatteredObjects()
    {
        List<GameObject> objects = listOfChildGameObjects ??= [];
        objects.Clear();
        foreach (Transform child in listOfChildTransforms ?? [])
        {
            objects.Add(child.gameObject);
        }

        PlaceGameObjectsOnTile(tile!, gameObjectsToBePlacedOnTile, objects);
    }

    /// <summary>One progress step of the tile: a whole delta, or half of one for the two object steps.</summary>
    private void AddTileProgress(int halves)
    {
        tileProgressHalves += halves;
        if (halves == 1)
        {
            _updateStatus += 0.5f * _updateStatusDelta;
        }
        else
        {
            _updateStatus += _updateStatusDelta;
        }
    }

    /// <summary>Whether the stage ran to its end; otherwise its results are dropped and the tile's update ends here.</summary>
    private bool Finished(TileWorker worker)
    {
        if (ReferenceEquals(runningWorker, worker))
        {
            runningWorker = null;
        }

        RecordStageTime(worker);
        if (worker.Stopped)
        {
            AbandonTile(failed: false);
            return false;
        }

        if (worker.Error is not null)
        {
            Log.Exception(worker.Error, $"Groundweave {worker.Name} worker of tile '{TileLabel()}'");
            AbandonTile(failed: true);
            return false;
        }

        return true;
    }

    /// <summary>Hands a finished result to the tile's terrain; a failure is logged and ends the tile's update.</summary>
    private bool Applied(string what, Action apply)
    {
        try
        {
            apply();
            return true;
        }
        catch (Exception e)
        {
            Log.Exception(e, $"Groundweave applying the {what} of tile '{TileLabel()}'");
            AbandonTile(failed: true);
            return false;
        }
    }

    /// <summary>Ends the current tile's update early: the terrain is drawn again with what it had been given so far.</summary>
    /// <remarks>
    /// A failed tile still waits for its flush and fills its share of the progress, so the pass ends as usual. A stopped
    /// one is left to whoever stopped it.
    /// </remarks>
    private void AbandonTile(bool failed)
    {
        Tile? t = tile;
        tile = null;
        if (t is null)
        {
            return;
        }

        if (t.terrain)
        {
            t.terrain!.enabled = true;
        }

        if (failed)
        {
            _updateStatus += (TileProgressHalves - tileProgressHalves) * 0.5f * _updateStatusDelta;
            t.updateStatus = TileUpdateStatus.FlushNeeded;
        }
        else if (t.updateStatus == TileUpdateStatus.UpdateInProgress)
        {
            t.updateStatus = TileUpdateStatus.Idle;
        }
    }

    // Filled in by the designer's view of the loop: what the stage just finished cost.
    private partial void RecordStageTime(TileWorker worker);

    private string TileLabel() => tile?.gameObject is { } go && go ? go.name : "?";

    // Filled in by the scattered-object code: DisableAllColliders on one of the tile's objects before it is hidden.
    private partial void DisableCollidersOfScatteredObject(GameObject scatteredObject);

    // Filled in by the scattered-object code: where the tile's objects go; runs on a worker thread, checking cancel per row.
    private partial void UpdateTiles_gameObjectsPlacementThread(
        ref List<GameObjectToBePlaced> gameObjectsToBePlacedOnTile, float[,,] splatmap, Vec3 tilePosition, Vec3 playerPosition,
        CancellationToken cancel);

    // Filled in by the tree code: the tile's trees, clear of the placed objects; runs on a worker thread, checking cancel per row.
    private partial void UpdateTiles_treesPlacementThread(
        ref TreeInstance[] treeInstances, float[,,] splatmap, List<GameObjectToBePlaced> gameObjectsToBePlacedOnTile,
        Vec3 tilePosition, Vec3 playerPosition, ref List<TreeInfo> treeInfoList, CancellationToken cancel);

    // Filled in by the scattered-object code: each placement becomes an active object on the tile, reusing a hidden one by name.
    private partial void PlaceGameObjectsOnTile(Tile tile, List<GameObjectToBePlaced> gameObjectsToBePlacedOnTile, List<GameObject> listOfChildGameObjects);
}
