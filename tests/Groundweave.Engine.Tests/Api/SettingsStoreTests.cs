/*
 * Exercises a typed key-value store that keeps its settings in a file. The persistence tests write
 * through one store and then open a second one on the same path, so the values read back must have
 * come from disk. No test calls a save method, so setters and deletes have to write the file
 * themselves. Temporary folders keep the tests apart.
 */
namespace Groundweave.Engine.Tests;

public class SettingsStoreTests
{
    /// <summary>
    /// Log output is discarded unless the caller passes its own LogBook, which it can then inspect.
    /// </summary>
    private static SettingsStore Open(string path, LogBook? log = null) => new(path, log ?? new LogBook(null, TextWriter.Null));

    [Fact]
    public void Values_SetAndReopened_ComeBackWithTheirTypes()
    {
        using var folder = new TempFolder();
        string path = folder.File("settings.json");
        var store = Open(path);
        store.SetInt("Car", 2);
        store.SetInt("Sedanrims", int.MinValue);
        store.SetFloat("body_color_r", 0.1f);
        store.SetFloat("SedanFrontCamber", 3f);
        // Quotes, a backslash, a line break and non-ASCII letters would damage the file or the
        // text if they were not escaped and encoded properly.
        store.SetString("driver", "Åsa \"Flash\" \\ Nyström\nline two");

        var reopened = Open(path);

        Assert.Equal(2, reopened.GetInt("Car"));
        Assert.Equal(int.MinValue, reopened.GetInt("Sedanrims"));
        Assert.Equal(0.1f, reopened.GetFloat("body_color_r"));
        // A whole-number float must stay a float, not come back as an int.
        Assert.Equal(3f, reopened.GetFloat("SedanFrontCamber"));
        // The key holds a float, so an int read gives the default 0 and does not convert the 3.
        Assert.Equal(0, reopened.GetInt("SedanFrontCamber"));
        Assert.Equal("Åsa \"Flash\" \\ Nyström\nline two", reopened.GetString("driver"));
    }

    [Theory]
    [InlineData(0x3DCCCCCD)] // 0.1
    [InlineData(0x3EAAAAAB)] // 1/3
    [InlineData(0x00000001)] // smallest subnormal
    [InlineData(0x7F7FFFFF)] // largest finite
    [InlineData(unchecked((int)0x80000000))] // -0
    [InlineData(0x7F800000)] // +infinity
    [InlineData(unchecked((int)0xFF800000))] // -infinity
    [InlineData(unchecked((int)0xFFC00000))] // NaN
    public void Float_SavedAndReopened_KeepsItsExactBits(int bits)
    {
        using var folder = new TempFolder();
        string path = folder.File("settings.json");
        // Working from bits lets the test tell -0 from 0, which compare equal as floats.
        float value = BitConverter.Int32BitsToSingle(bits);
        var log = new LogBook(null, TextWriter.Null);

        Open(path, log).SetFloat("value", value);
        // The default of 42 exposes a value that was lost on the way, since it matches none of the
        // cases.
        float read = Open(path, log).GetFloat("value", 42f);

        Assert.Equal(bits, BitConverter.SingleToInt32Bits(read));
        // Infinities and NaN have no JSON number form, yet storing and loading them must not log
        // anything.
        Assert.Empty(log.Entries);
    }

    [Fact]
    public void Get_MissingKeyOrOtherType_ReturnsTheDefault()
    {
        using var folder = new TempFolder();
        var store = Open(folder.File("settings.json"));
        store.SetInt("Car", 2);
        store.SetFloat("body_color_r", 0.5f);
        store.SetString("driver", "Åsa");

        Assert.Equal(0, store.GetInt("missing"));
        Assert.Equal(0f, store.GetFloat("missing"));
        Assert.Equal("", store.GetString("missing"));
        Assert.Equal(7, store.GetInt("missing", 7));
        // A key of another type counts as missing for the read: the int 2 comes back as 0, not 2.
        Assert.Equal(0f, store.GetFloat("Car"));
        Assert.Equal("", store.GetString("Car"));
        Assert.Equal(0, store.GetInt("body_color_r"));
        Assert.Equal(1.5f, store.GetFloat("driver", 1.5f));
        Assert.True(store.HasKey("Car"));
        Assert.False(store.HasKey("missing"));
    }

    [Fact]
    public void Set_KeyHoldingAnotherType_ReplacesTheValueAndItsType()
    {
        using var folder = new TempFolder();
        string path = folder.File("settings.json");
        var store = Open(path);
        store.SetFloat("Car", 2.5f);
        store.SetInt("Car", 3);

        var reopened = Open(path);
        Assert.Equal(3, reopened.GetInt("Car"));
        // The float 2.5 must be gone from the file too, otherwise a key could hold one value per
        // type.
        Assert.Equal(0f, reopened.GetFloat("Car"));
    }

    [Fact]
    public void DeleteKeyAndDeleteAll_AreSaved()
    {
        using var folder = new TempFolder();
        string path = folder.File("settings.json");
        var store = Open(path);
        store.SetInt("Car", 2);
        store.SetFloat("body_color_r", 0.5f);

        store.DeleteKey("Car");
        // Reopening right after the delete shows that it reached the file, and that the
        // neighbouring key was kept.
        var afterDelete = Open(path);
        Assert.False(afterDelete.HasKey("Car"));
        Assert.Equal(0.5f, afterDelete.GetFloat("body_color_r"));

        store.DeleteAll();
        Assert.False(Open(path).HasKey("body_color_r"));
    }
}
