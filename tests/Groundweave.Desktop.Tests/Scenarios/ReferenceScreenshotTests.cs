using Groundweave.Engine;
using Groundweave.Game;

namespace Groundweave.Desktop.Tests;

/// <summary>Reference pictures at fixed poses: each car in the garage from front and rear, and the fixed world from the ground and the air.</summary>
[Collection("Window")]
[Trait("Category", "Window")]
public sealed partial class ReferenceScreenshotTests
{
    // Rim set and spoiler shown on each car, so the pictures cover them; the rear camber is set to the garage's limit.
    private static readonly (int rims, int spoiler)[] Setups = [(0, 2), (2, 1), (3, 2)];

    [Fact]
    public void Garage_EachCarFromFrontAndRear_IsCapturedAtFullRearCamber()
    {
        string[] names = ["hatchback", "pickup", "coupe"];
        var shots = new List<string>();
        foreach (string car in names)
        {
            shots.Add("reference-garage-" + car + "-front.png");
            shots.Add("reference-garage-" + car + "-rear.png");
        }

        shots.ForEach(s => File.Delete(RepositoryRoot.Artifact(s)));
        int frame = 0;
        int shot = 0;
        bool Stop()
        {
            frame++;
            Garage garage = EngineObject.FindObjectOfType<Garage>()!;
            Camera camera = Camera.main!;
            if (frame == 2)
            {
                // Hold the garage's camera still, whatever moves it, so the poses are the test's own.
                foreach (Behaviour mover in camera.gameObject.GetComponents<Behaviour>())
                {
                    mover.enabled = mover is Camera;
                }
            }

            // Each car gets a second to drop onto the turntable and settle before its pictures.
            int carIndex = shot / 2;
            int local = frame - carIndex * 70;
            if (local == 4)
            {
                Car car = garage.car!.GetComponent<Car>()!;
                CarCustomisation.ApplyRimSet(car, Setups[carIndex].rims);
                CarCustomisation.ApplySpoiler(car, Setups[carIndex].spoiler);
                CarCustomisation.ApplyRearCamber(car, 0.5f);
            }

            if (local is 56 or 62)
            {
                Transform car = garage.car!.transform;
                // Seen from a front or a rear three-quarter, the car left of centre, clear of the customisation panel.
                Vec3 eye = car.TransformPoint(local == 56 ? new Vec3(3.6f, 1.3f, 5.2f) : new Vec3(-3.9f, 1.5f, -5.2f));
                Vec3 toCar = car.position - eye;
                Vec3 aside = Vec3.Cross(Vec3.up, toCar).normalized * 1.1f;
                camera.transform.SetPositionAndRotation(eye, Quat.LookRotation(car.position + aside - eye));
            }

            if (local is 60 or 66)
            {
                Assert.True(DesktopApp.SaveScreenshot(RepositoryRoot.Artifact(shots[shot])));
                shot++;
                if (shot == shots.Count)
                {
                    return true;
                }

                if (shot % 2 == 0)
                {
                    // Called between frames, the old car would only go at the end of the next one and stand in the new car's
                    // way for its physics steps; switched off, it is out of the way at once.
                    garage.car!.SetActive(false);
                    garage.NextCar();
                }
            }

            return false;
        }

        Assert.Equal(0, Run(GameScenes.GarageIndex, Stop, 600));
        foreach (string s in shots)
        {
            Picture picture = Picture.Load(RepositoryRoot.Artifact(s));
            Assert.True(picture.DistinctColors() > 800, $"{s}: only {picture.DistinctColors()} colours.");

            // The first start paints the car red; it fills the middle of the picture.
            (int red, _) = picture.Count(picture.Width / 5, picture.Height / 5, picture.Width * 4 / 5, picture.Height * 4 / 5,
                c => c.R > 110 && c.R > 2 * c.G && c.R > 2 * c.B);
            Assert.True(red > 10_000, $"{s}: only {red} red car pixels.");
        }
    }

    private static int Run(int scene, Func<bool> stop, int maxFrames)
    {
        string settings = Path.Combine(Path.GetTempPath(), "groundweave-reference-" + Guid.NewGuid().ToString("N"), "settings.json");
        int exitCode = -1;
        using (VirtualDisplay.Ensure())
        {
            var window = new Thread(() => exitCode = DesktopApp.Run(new DesktopRunOptions
            {
                Scene = scene,
                MaxFrames = maxFrames,
                StopWhen = stop,
                SettingsPath = settings,
                VSync = false,
            }));
            window.Start();
            Assert.True(window.Join(TimeSpan.FromMinutes(4)), "The window did not finish within 4 minutes.");
        }

        return exitCode;
    }
}
