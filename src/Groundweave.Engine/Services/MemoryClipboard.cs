namespace Groundweave.Engine;

/// <summary>A clipboard that lives only as long as the engine: for headless runs and tests.</summary>
internal sealed class MemoryClipboard : IClipboard
{
    private string held = "";

    public string GetText() => held;

    public void SetText(string text) => held = text;
}
