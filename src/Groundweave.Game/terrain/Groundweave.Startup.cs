using Groundweave.Engine;

namespace Groundweave.Game;

public partial class Groundweave
{
    /// <summary>Normalises the settings and writes the process-wide mirrors.</summary>
    /// <remarks>Runs whenever the component is enabled and again at start.</remarks>
    public void Initialize()
    {
        // The guard in front of the normalisations below: every value in range, one warning for each that was not.
        ValidateDesignerValues();
        parentTransform = transform;
        gameObject.isStatic = true;

        // Writing each value back recomputes the counts it implies.
        tileLayout.layout = tileLayout.layout;
        heightmapResolution.resolution = heightmapResolution.resolution;
        detailResolution.resolution = detailResolution.resolution;
        heightmapBaseMapResolution.resolution = heightmapBaseMapResolution.resolution;
        alphamapResolution.resolution = alphamapResolution.resolution;
        CapResolutions();

        if (autoTreeDistance)
        {
            treeDistance = AutomaticTreeDistance();
        }

        WriteMirrors();

        if (isIsland && waterTransform)
        {
            Vec3 water = waterTransform!.position;
            waterTransform.position = new Vec3(water.x, waterHeight, water.z);
        }

        CreateTreeCollidersRootTransform();
        CreateSplatTexturesBlendCurves();
    }

    /// <summary>Sets every tile idle, then stops the workers as at quit.</summary>
    public void StopUpdate()
    {
        foreach (Tile tile in tileList)
        {
            tile.updateStatus = TileUpdateStatus.Idle;
        }

        QuitSteps();
    }

    protected override void OnEnable() => Initialize();

    protected override void Start()
    {
        Initialize();
        ColliderAgentsCheckPopulation();
        if (tileList.Count == 0 || generateAtStart)
        {
            GenerateTerrainTilesAtStart();
        }
        else
        {
            // Saved tiles are adopted as they are.
            PutPlayerAboveOrigin();
        }

        FillTreeColliderPools();
        StartTileUpdateRoutine();
        StartColliderRoutine();
    }

    protected override void OnApplicationQuit() => QuitSteps();

    private void CapResolutions()
    {
        heightmapBaseMapResolution.Max(heightmapResolution);
        detailResolution.Max(alphamapResolution);
    }

    private float AutomaticTreeDistance()
    {
        float reach = heightmapSize * Math.Max(1, tileLayout.vertical) * 0.5f;
        Camera? camera = autoAdjustPlayerCameraMaxDistance ? Camera.main : null;

        // Without a main camera there is no view angle to narrow the reach by.
        return camera is null ? reach : reach * MathF.Cos(camera.fieldOfView * camera.aspect * 0.5f * Mathf.Deg2Rad);
    }

    private void PutPlayerAboveOrigin()
    {
        if (player)
        {
            float h = FiniteHeight(GetTerrainSample(Vec3.zero).height, 0f);
            player!.position = new Vec3(0f, h + playerStartupGroundDistance, 0f);
        }
    }

    /// <summary>Pre-fills each tree kind's collider pool from the agents' reach and the kind's density.</summary>
    private void FillTreeColliderPools()
    {
        foreach (PropertiesTree kind in treesProperties)
        {
            int n = TreeColliderPrefill(kind, capped: true);
            int wanted = TreeColliderPrefill(kind, capped: false);
            if (wanted > n)
            {
                // The pool grows whenever it runs short, so copies beyond what the reach uses would only hold up the start.
                new DesignerValueCheck().Replaced($"{nameof(treesProperties)}[{treesProperties.IndexOf(kind)}] collider pool pre-fill", wanted,
                    "is more than the reach can use at start", n);
            }

            // A kind without a collider template (no tree model) has nothing to copy.
            if (n < 1 || !kind.colliderPrefab)
            {
                continue;
            }

            for (int i = 0; i < n; i++)
            {
                GameObject copy = Instantiate(kind.colliderPrefab!);
                copy.transform.SetParent(treeCollidersRoot);
                copy.transform.position = Vec3.zero;
                copy.transform.localScale = Vec3.one;
                copy.layer = treeColliderLayer;
                copy.SetActive(false);
                kind.colliders.Add(copy);
            }
        }
    }

    /// <summary>Each started worker is abandoned, the stopwatch stops and the progress reads complete.</summary>
    /// <remarks>
    /// NOTE: .NET cannot abort a thread, so a running worker is asked to stop at its next row and waited for briefly.
    /// The epoch moves on, and whoever started a worker must drop its results when the epoch it started under is no
    /// longer current.
    /// </remarks>
    private static void QuitSteps()
    {
        Interlocked.Increment(ref workerEpoch);
        StopWorkers();
        _stopwatch.Stop();
        _updateStatus = 1f;
    }

    private void ResetInspectorVariables()
    {
        inspMenuIndex = 0;
        inspGrassSelectorIndex = 0;
        inspTreeSelectorIndex = 0;
        inspGameObjectSelectorIndex = 0;
        inspTileListEnabled = false;
        inspDebugMode = false;
    }

    // Filled in by the collider-agent code: the player first, no duplicates, no lost objects.
    private partial void ColliderAgentsCheckPopulation();

    // Filled in by the surface-layer code: the blend curves rebuilt from the layers' ranges.
    private partial void CreateSplatTexturesBlendCurves();

    // Filled in by the tile update loop: hands the routine that regenerates tiles to the engine.
    private partial void StartTileUpdateRoutine();

    // Filled in by the collider-agent code: hands the routine that moves colliders with the agents to the engine.
    private partial void StartColliderRoutine();
}
