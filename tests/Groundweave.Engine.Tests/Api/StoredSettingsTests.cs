/*
 * Checks that the static settings facade passes its calls to the store installed with Use, which
 * must come before the first set, and that the values reach that store's file.
 */
namespace Groundweave.Engine.Tests;

[Collection("Engine")]
public class StoredSettingsTests
{
    [Fact]
    public void StoredSettings_SetThroughTheFacade_IsSavedToTheInstalledStore()
    {
        using var folder = new TempFolder();
        string path = folder.File("settings.json");
        StoredSettings.Use(new SettingsStore(path, new LogBook(null, TextWriter.Null)));

        StoredSettings.SetInt("Car", 3);
        StoredSettings.SetFloat("wheels_color_g", 0.25f);

        Assert.Equal(3, StoredSettings.GetInt("Car"));
        // A second store on the same path reads the file, not the first store's memory.
        var onDisk = new SettingsStore(path, new LogBook(null, TextWriter.Null));
        Assert.Equal(3, onDisk.GetInt("Car"));
        Assert.Equal(0.25f, onDisk.GetFloat("wheels_color_g"));
    }
}
