namespace Groundweave.Engine;

/// <summary>The running game as a whole: quitting, whether it plays, where it runs.</summary>
public static class Application
{
    /// <summary>Asks the game to end: at the end of this frame every behaviour gets its quit call, then the loop ends.</summary>
    public static void Quit() => GameEngine.Require().RequestQuit();

    /// <summary>True while an engine runs and has not quit.</summary>
    public static bool isPlaying => GameEngine.Current?.IsPlaying ?? false;

    /// <summary>Always false: there is no editor; everything runs as the built game.</summary>
    public static bool isEditor => false;

    /// <summary>The folder for the player's own files (saved presets and the like): the user's data folder, or GROUNDWEAVE_DATA.</summary>
    /// <remarks>It may not exist yet; whoever writes into it creates it.</remarks>
    public static string persistentDataPath => UserPaths.Data();

    public static RuntimePlatform platform => GameEngine.Current?.Platform ?? ApplicationPlatform.Detect();

    /// <summary>Frames per second the front end aims at; 0 or less draws as fast as it can (or as the display's refresh allows).</summary>
    public static int targetFrameRate { get; set; }

    public static bool isMobilePlatform => platform is RuntimePlatform.Android or RuntimePlatform.IPhonePlayer;
}
