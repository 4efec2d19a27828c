namespace Groundweave.Engine;

/// <summary>Copy and paste text through the front end's clipboard; without one (headless runs) a clipboard of the engine's own.</summary>
/// <remarks>Main thread only.</remarks>
public static class Clipboard
{
    public static string text
    {
        get => GameEngine.Require().clipboard.GetText();
        set => GameEngine.Require().clipboard.SetText(value ?? "");
    }
}
