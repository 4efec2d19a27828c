using System.Runtime.CompilerServices;

namespace Groundweave.Desktop.Tests;

/// <summary>Window tests judge pixels, so their scenes are drawn at the window's full size however slow the frames.</summary>
/// <remarks>A test of the smaller sizes asks for its own scale.</remarks>
internal static class FullSizePictures
{
    [ModuleInitializer]
    internal static void Set() => SceneRenderer.EveryFixedScale = 1f;
}
