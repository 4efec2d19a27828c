namespace Groundweave.Engine;

/// <summary>The system clipboard as a front end offers it.</summary>
/// <remarks>Main thread only.</remarks>
public interface IClipboard
{
    /// <summary>The clipboard's text, or "" when it holds none.</summary>
    string GetText();

    void SetText(string text);
}
