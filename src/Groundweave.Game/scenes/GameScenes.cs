using Groundweave.Engine;

namespace Groundweave.Game;

/// <summary>The game's scenes by index, registered with an engine before the first load.</summary>
public static class GameScenes
{
    public const int GarageIndex = Garage.GarageSceneIndex;
    public const int GameIndex = Garage.GameSceneIndex;
    public const int ExploreIndex = 2;
    public const int DevelopmentIndex = 3;

    public static void Register(GameEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);

        // The player's window, quality and volumes hold from the first frame on.
        GameOptions.Apply(window: true);
        engine.RegisterScene(GarageIndex, GarageScene.Name, GarageScene.Build);
        engine.RegisterScene(GameIndex, GameScene.Name, GameScene.Build);
        engine.RegisterScene(ExploreIndex, ExploreScene.Name, ExploreScene.Build);
        engine.RegisterScene(DevelopmentIndex, ExploreScene.DevelopmentName, ExploreScene.BuildDevelopment);
        engine.RegisterScene(ContentGalleryScene.Index, ContentGalleryScene.Name, ContentGalleryScene.Build);
    }
}
