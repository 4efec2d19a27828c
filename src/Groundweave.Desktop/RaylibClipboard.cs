using Groundweave.Engine;
using Raylib_cs;

namespace Groundweave.Desktop;

/// <summary>The system clipboard through the Raylib window.</summary>
/// <remarks>Main thread, with the window open.</remarks>
internal sealed class RaylibClipboard : IClipboard
{
    public string GetText() => Raylib.GetClipboardText_() ?? "";

    public void SetText(string text) => Raylib.SetClipboardText(text);
}
