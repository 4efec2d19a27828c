namespace Groundweave.Desktop;

/// <summary>Where screenshots go: the user's pictures folder, in a folder of the game's own.</summary>
internal static class UserPictures
{
    public static string ScreenshotPath(DateTime now) =>
        ScreenshotPath(Environment.GetEnvironmentVariable, Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), now);

    /// <remarks>A relative XDG folder is invalid by the XDG rules, so it is ignored rather than resolved against the working folder.</remarks>
    public static string ScreenshotPath(Func<string, string?> getVariable, string home, DateTime now)
    {
        string pictures = getVariable("XDG_PICTURES_DIR") is { Length: > 0 } folder && Path.IsPathRooted(folder)
            ? folder
            : Path.Combine(home, "Pictures");
        string stamp = now.ToString("yyyyMMdd-HHmmss-fff", System.Globalization.CultureInfo.InvariantCulture);
        return Path.Combine(pictures, "Groundweave", $"groundweave-{stamp}.png");
    }
}
