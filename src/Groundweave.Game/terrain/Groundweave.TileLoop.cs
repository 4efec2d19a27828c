using System.Collections;
using Groundweave.Engine;

namespace Groundweave.Game;

public partial class Groundweave
{
    /// <summary>Share of the progress that the tile pipelines of a pass fill while playing; the flushes fill the rest.</summary>
    private const float PipelineShareWhilePlaying = 0.9f;

    /// <summary>Real seconds over which the flushes of one pass are spread.</summary>
    private const float FlushSpreadSeconds = 2f;

    /// <summary>Grid steps are 1 % longer than a tile, so a tile that has just jumped does not jump back at once.</summary>
    private const float DeadBandFactor = 0.505f;

    // Pass buffers: allocated when a pass has work, shared by its tiles, released at its end.
    private TerrainSample[,]? terrainSamples;
    private float[,]? heightmap;
    private float[,,]? splatmap;
    private Vec3 playerPosition;
    private Tile[] passTiles = [];

    /// <summary>Tiles of the current pass waiting for a flush.</summary>
    private int flushRequested;

    /// <summary>The routine that keeps the grid around the player: moves tiles that fell behind and regenerates them, nearest first.</summary>
    /// <remarks>Resumed at the end of every frame. After each pass it goes on only while playing and not an island.</remarks>
    public IEnumerator UpdateTiles()
    {
        do
        {
            if (player)
            {
                UpdateTilesPositions();
            }

            int n = CountTiles(TileUpdateStatus.UpdateNeeded);
            if (n == 0)
            {
                yield return EndOfFrame;
                continue;
            }

            bool playing = Application.isPlaying;
            float share = playing ? PipelineShareWhilePlaying : 1f;
            _updateStatus = 0f;
            _updateStatusDelta = share / (6 * n);
            _stopwatch.Restart();

            // StopUpdate and quitting move the epoch on; a stopped pass is dropped where it stands.
            int passEpoch = WorkerEpoch;
            AllocatePassBuffers();
            playerPosition = player ? player!.position : Vec3.zero;
            tileList.Sort(static (a, b) => a.distanceToPlayer.CompareTo(b.distanceToPlayer));

            // The pass walks its own copy, so a grid rebuilt meanwhile cannot break the walk.
            passTiles = tileList.ToArray();
            foreach (Tile candidate in passTiles)
            {
                if (candidate.updateStatus == TileUpdateStatus.UpdateNeeded && WorkerEpoch == passEpoch)
                {
                    yield return UpdateTile(candidate);
                }
            }

            if (WorkerEpoch != passEpoch)
            {
                ReleasePassBuffers();
                yield return EndOfFrame;
                continue;
            }

            _updateStatus = share;
            UpdateTilesNeighbours();

            flushRequested = CountTiles(TileUpdateStatus.FlushNeeded);
            double flushPhaseStart = Time.realtimeSinceStartupAsDouble;
            int flushed = 0;
            foreach (Tile t in passTiles)
            {
                if (t.updateStatus == TileUpdateStatus.FlushNeeded)
                {
                    if (playing)
                    {
                        // Each wait is 2 / F, measured from the phase start, so frame rounding does not add up over the flushes.
                        flushed++;
                        double due = flushPhaseStart + (double)FlushSpreadSeconds * flushed / flushRequested;
                        yield return new WaitForSecondsRealtime((float)(due - Time.realtimeSinceStartupAsDouble));
                        if (WorkerEpoch != passEpoch)
                        {
                            break;
                        }
                    }

                    if (t.terrain)
                    {
                        t.terrain!.Flush();
                    }

                    _updateStatusDelta = 0.1f / flushRequested;
                    _updateStatus += _updateStatusDelta;
                }

                t.updateStatus = TileUpdateStatus.Idle;
            }

            if (WorkerEpoch == passEpoch)
            {
                _updateStatus = 1f;
                _stopwatch.Stop();
            }

            yield return EndOfFrame;
            ReleasePassBuffers();
        }
        while (Application.isPlaying && !isIsland);
    }

    /// <summary>Moves the tiles that fell behind the player to the far side of the grid, renames them and updates every tile's distance.</summary>
    public void UpdateTilesPositions()
    {
        if (!player)
        {
            return;
        }

        Vec3 p = player!.position;
        float s = heightmapSize;
        int h = tileLayout.horizontal;
        int v = tileLayout.vertical;
        float lowX = -s * (h + 1) * DeadBandFactor;
        float highX = s * (h - 1) * DeadBandFactor;
        float lowZ = -s * (v + 1) * DeadBandFactor;
        float highZ = s * (v - 1) * DeadBandFactor;

        foreach (Tile tile in tileList)
        {
            if (!tile.terrain)
            {
                continue;
            }

            Transform t = tile.terrain!.transform;
            Vec3 corner = t.position;
            float x = corner.x;
            float z = corner.z;
            bool moved = WrapAxis(ref x, ref tile.gridX, p.x, lowX, highX, s * h, h);
            moved |= WrapAxis(ref z, ref tile.gridZ, p.z, lowZ, highZ, s * v, v);
            if (moved)
            {
                tile.updateStatus = TileUpdateStatus.UpdateNeeded;
            }

            if (tile.updateStatus == TileUpdateStatus.UpdateNeeded)
            {
                t.position = new Vec3(x, corner.y, z);
                if (tile.gameObject)
                {
                    tile.gameObject!.name = TileName(tile.gridX, tile.gridZ);
                }

                tile.terrain.enabled = false;
            }

            tile.distanceToPlayer = DistanceFromTileCenter(tile, p);
        }
    }

    /// <summary>Links every tile to the tiles beside it; a tile whose links change waits for a flush.</summary>
    public void UpdateTilesNeighbours()
    {
        foreach (Tile t in tileList)
        {
            Terrain? left = null;
            Terrain? top = null;
            Terrain? right = null;
            Terrain? bottom = null;
            foreach (Tile other in tileList)
            {
                if (other.gridZ == t.gridZ)
                {
                    if (other.gridX == t.gridX - 1)
                    {
                        left = other.terrain;
                    }
                    else if (other.gridX == t.gridX + 1)
                    {
                        right = other.terrain;
                    }
                }
                else if (other.gridX == t.gridX)
                {
                    if (other.gridZ == t.gridZ - 1)
                    {
                        bottom = other.terrain;
                    }
                    else if (other.gridZ == t.gridZ + 1)
                    {
                        top = other.terrain;
                    }
                }
            }

            // Identity, not engine equality: a destroyed old neighbour must count as a change.
            if (!ReferenceEquals(left, t.neighbourLeft) || !ReferenceEquals(top, t.neighbourTop)
                || !ReferenceEquals(right, t.neighbourRight) || !ReferenceEquals(bottom, t.neighbourBottom))
            {
                if (t.terrain)
                {
                    t.terrain!.SetNeighbors(left, top, right, bottom);
                }

                t.updateStatus = TileUpdateStatus.FlushNeeded;
                t.neighbourLeft = left;
                t.neighbourTop = top;
                t.neighbourRight = right;
                t.neighbourBottom = bottom;
            }
        }
    }

    /// <summary>Progress of the current pass, 0 to 100.</summary>
    public static float GetUpdateStatusPercentage() => GetUpdateStatusFactor() * 100f;

    /// <summary>Progress of the current pass, 0 to 1.</summary>
    public static float GetUpdateStatusFactor() => Mathf.Clamp01(_updateStatus);

    /// <summary>Time the current or last pass took, in seconds; whole hours are left out.</summary>
    public static float GetStopwatchElapsedSeconds() => SecondsWithinHour(_stopwatch.Elapsed);

    internal static float SecondsWithinHour(TimeSpan elapsed) =>
        elapsed.Minutes * 60 + elapsed.Seconds + elapsed.Milliseconds * 0.001f;

    /// <summary>Moves one coordinate by whole grid widths until it lies within [low, high] of the player.</summary>
    /// <returns>Whether it moved.</returns>
    private static bool WrapAxis(ref float coordinate, ref int grid, float player, float low, float high, float jump, int cells)
    {
        // A grid of no width cannot be walked; a coordinate beyond float precision stops when a jump no longer changes it.
        if (!(jump > 0f))
        {
            return false;
        }

        bool moved = false;
        while (coordinate - player < low)
        {
            moved = true;
            float next = coordinate + jump;
            if (next == coordinate)
            {
                break;
            }

            coordinate = next;
            grid += cells;
        }

        while (coordinate - player > high)
        {
            moved = true;
            float next = coordinate - jump;
            if (next == coordinate)
            {
                break;
            }

            coordinate = next;
            grid -= cells;
        }

        return moved;
    }

    private int CountTiles(TileUpdateStatus status)
    {
        int count = 0;
        foreach (Tile t in tileList)
        {
            if (t.updateStatus == status)
            {
                count++;
            }
        }

        return count;
    }

    private void AllocatePassBuffers()
    {
        int hr = heightmapResolution.resolutionInt;
        int ar = alphamapResolution.resolutionInt;
        int c = Math.Max(hr, ar);
        terrainSamples = new TerrainSample[c, c];
        heightmap = new float[hr, hr];
        splatmap = new float[ar, ar, splatTexturesHeightness.Count + splatTexturesSteepness.Count];
        listOfChildTransforms = [];
        listOfChildGameObjects = [];
    }

    private void ReleasePassBuffers()
    {
        terrainSamples = null;
        heightmap = null;
        splatmap = null;
        passTiles = [];
        listOfChildTransforms = null;
        listOfChildGameObjects = null;
    }

    private partial void StartTileUpdateRoutine()
    {
        // Without a running engine nothing would resume the routine; the tiles wait for the next start.
        if (Application.isPlaying)
        {
            StartRoutine(TileLoopWhileRunning());
        }
    }
}
