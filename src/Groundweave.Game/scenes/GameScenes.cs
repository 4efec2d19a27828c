using Groundweave.Engine;

namespace Groundweave.Game;

/// <summary>The game's scenes by index, registered with an engine before the first load.</summary>
public static class GameScenes
{
    public static void Register(GameEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        engine.RegisterScene(0, "Placeholder", PlaceholderScene.Build);
        engine.RegisterScene(ContentGalleryScene.Index, ContentGalleryScene.Name, ContentGalleryScene.Build);
    }
}
