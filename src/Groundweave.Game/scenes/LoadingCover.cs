using System.Globalization;
using Groundweave.Engine;

namespace Groundweave.Game;

/// <summary>
/// Covers the screen at scene start until the first frame can be whole: the ground near the player built and drawn with its
/// grass and trees, and the car (if any) resting on its wheels. Gives up after <see cref="timeout"/> with a log line.
/// </summary>
/// <remarks>
/// What the front end draws comes through <see cref="DrawReport"/> and the tiles' drawn versions; without a front end only the
/// game's own conditions are waited for.
/// </remarks>
public class LoadingCover : Behaviour
{
    /// <summary>The full-screen panel; shown from the first frame and hidden once everything is in.</summary>
    public GameObject? cover;

    public Slider? progressBar;
    public Text? progressText;

    public Groundweave? terrain;

    /// <summary>The car's link, when the scene drives one; the cover waits until the car rests on its wheels.</summary>
    public SpawnedCarLink? carLink;

    /// <summary>Every tile within this many metres of the player must be drawn before the cover lifts.</summary>
    public float readyRadius = 60f;

    /// <summary>Seconds of real time after which the cover lifts whatever is missing.</summary>
    public float timeout = 30f;

    /// <summary>The car counts as settled after this long below <see cref="settleSpeed"/> with every wheel on the ground.</summary>
    public float settleSeconds = 0.4f;
    public float settleSpeed = 0.3f;

    /// <summary>Called once, in the frame the cover lifts.</summary>
    public Action? lifted;

    private float startTime;
    private float settledSince = -1f;
    private bool covering = true;
    private WheelCollider[] wheels = [];
    private Rigidbody? carBody;
    private float shownPercent = float.NaN;

    /// <summary>True while the cover is up.</summary>
    public bool isCovering => covering;

    protected override void Start()
    {
        startTime = Time.realtimeSinceStartup;
        if (cover)
        {
            cover!.SetActive(true);
        }
    }

    protected override void Update()
    {
        if (!covering)
        {
            return;
        }

        ShowProgress();
        string? missing = Missing();
        if (missing is null)
        {
            Lift();
        }
        else if (Time.realtimeSinceStartup - startTime > timeout)
        {
            Log.Warning(string.Create(CultureInfo.InvariantCulture, $"The loading cover lifted after {timeout:F1} s without {missing}."));
            Lift();
        }
    }

    /// <summary>What the cover still waits for, or null when everything is in.</summary>
    public string? Missing()
    {
        if (!terrain)
        {
            return null;
        }

        Transform? player = terrain!.player;
        if (player is null || !player)
        {
            return "a player";
        }

        Vec3 p = player.position;
        bool found = false;
        foreach (Tile tile in terrain.tileList)
        {
            if (tile.terrain is null || !tile.terrain || tile.terrainData is null || !Near(tile, p))
            {
                continue;
            }

            found = true;
            if (tile.updateStatus is not (TileUpdateStatus.Idle or TileUpdateStatus.FlushNeeded) || !tile.terrain.enabled)
            {
                return "the ground near the player";
            }

            if (DrawReport.active && !Drawn(tile.terrain, tile.terrainData))
            {
                return "the drawn ground, grass and trees near the player";
            }
        }

        if (!found)
        {
            return "the ground near the player";
        }

        if (DrawReport.active && !DrawReport.grassSettled)
        {
            return "the grass near the camera";
        }

        return carLink ? CarMissing() : null;
    }

    private static bool Drawn(Terrain t, TerrainData data) =>
        t.drawnHeightsVersion == data.heightsVersion && t.drawnDetailVersion == data.detailVersion && t.drawnTreesVersion == data.treesVersion;

    private bool Near(Tile tile, Vec3 p)
    {
        Vec3 corner = tile.terrain!.GetPosition();
        Vec3 size = tile.terrainData!.size;
        float dx = MathF.Max(MathF.Max(corner.x - p.x, p.x - (corner.x + size.x)), 0f);
        float dz = MathF.Max(MathF.Max(corner.z - p.z, p.z - (corner.z + size.z)), 0f);
        return dx * dx + dz * dz <= readyRadius * readyRadius;
    }

    private string? CarMissing()
    {
        SpawnedCarLink link = carLink!;
        if (link.isWaitingForGround)
        {
            settledSince = -1f;
            return "the car on the ground";
        }

        if (carBody is null && link.garage && link.garage!.car)
        {
            carBody = link.garage.car!.GetComponent<Rigidbody>();
            wheels = link.garage.car.GetComponentsInChildren<WheelCollider>();
        }

        bool resting = carBody is null || carBody.velocity.magnitude < settleSpeed;
        foreach (WheelCollider wheel in wheels)
        {
            resting &= wheel.isGrounded;
        }

        float now = Time.time;
        if (!resting)
        {
            settledSince = -1f;
            return "the car resting on its wheels";
        }

        if (settledSince < 0f)
        {
            settledSince = now;
        }

        return now - settledSince >= settleSeconds ? null : "the car resting on its wheels";
    }

    private void Lift()
    {
        covering = false;
        if (cover)
        {
            cover!.SetActive(false);
        }

        lifted?.Invoke();
    }

    private void ShowProgress()
    {
        float p = Groundweave.GetUpdateStatusPercentage();
        if (progressBar)
        {
            progressBar!.value = p;
        }

        float shown = MathF.Round(p);
        if (progressText && shown != shownPercent)
        {
            shownPercent = shown;
            progressText!.text = string.Format(CultureInfo.InvariantCulture, "{0:F0}%", shown);
        }
    }
}
