using Groundweave.Engine;

namespace Groundweave.Game.Tests;

/// <summary>A headless engine at one physics step per frame, with stored settings in a fresh temp folder deleted on dispose.</summary>
internal sealed class ShellHost : IDisposable
{
    private readonly string folder;

    public ShellHost(float frameTime = 0.02f, ScriptedInput? input = null)
    {
        folder = Path.Combine(Path.GetTempPath(), "groundweave-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        SettingsPath = Path.Combine(folder, "settings.json");
        Engine = HeadlessEngine.Start(frameTime: frameTime, randomSeed: 1, input: input, settingsPath: SettingsPath);
    }

    public HeadlessEngine Engine { get; }

    public string SettingsPath { get; }

    public void Dispose()
    {
        Engine.Dispose();
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (IOException)
        {
            // A file still open elsewhere only leaves litter in the temp folder.
        }
    }
}
