/*
 * Checks that screenshots go under the pictures variable's folder when it is absolute, and under
 * the home folder's Pictures otherwise, with the file name built from the moment down to
 * milliseconds.
 */
namespace Groundweave.Desktop.Tests;

public sealed class UserPicturesTests
{
    private static readonly DateTime Moment = new(2031, 4, 5, 6, 7, 8, 9);

    [Theory]
    [InlineData("/data/shots", "/data/shots/Groundweave/groundweave-20310405-060708-009.png")]
    [InlineData("shots", "/home/ann/Pictures/Groundweave/groundweave-20310405-060708-009.png")]
    [InlineData(null, "/home/ann/Pictures/Groundweave/groundweave-20310405-060708-009.png")]
    public void ScreenshotPath_ForThePicturesVariable_UsesOnlyAnAbsoluteFolder(string? variable, string expected)
    {
        // The lookup answers for XDG_PICTURES_DIR alone, so the result can't depend on the real
        // environment.
        string path = UserPictures.ScreenshotPath(name => name == "XDG_PICTURES_DIR" ? variable : null, "/home/ann", Moment);
        Assert.Equal(expected, path);
    }
}
