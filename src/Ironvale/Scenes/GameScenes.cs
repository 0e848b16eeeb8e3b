using Ironvale.Engine.Core;
using Ironvale.Scenes.Showcase;

namespace Ironvale.Scenes;

/// <summary>The game's build list: the start-up scene, the menu, the gameplay scene and the physics showcase, in that order.</summary>
public static class GameScenes
{
    public const string Splash = "Splash";
    public const string MainMenu = "MainMenu";
    public const string GamePlay = "GamePlay";
    public const string PhysicsShowcase = "PhysicsShowcase";

    public const int SplashIndex = 0;
    public const int MainMenuIndex = 1;
    public const int GamePlayIndex = 2;
    public const int PhysicsShowcaseIndex = 3;

    /// <summary>A look at one level's geometry; not part of the game's flow.</summary>
    public const int LevelPreviewIndex = 4;

    /// <summary>Enemy soldiers at work in a yard; not part of the game's flow.</summary>
    public const int EnemyPreviewIndex = 5;

    /// <summary>Registers the game's three scenes, then the engine showcase, the level preview and the enemy preview, with an engine.</summary>
    public static void Register(EngineRuntime runtime)
    {
        runtime.Scenes.Register(SplashIndex, Splash, SplashScene.Build);
        runtime.Scenes.Register(MainMenuIndex, MainMenu, MainMenuScene.Build);
        runtime.Scenes.Register(GamePlayIndex, GamePlay, GamePlayScene.Build);
        runtime.Scenes.Register(PhysicsShowcaseIndex, PhysicsShowcase, PhysicsShowcaseScene.Build);
        runtime.Scenes.Register(LevelPreviewIndex, Levels.LevelPreviewScene.Name, Levels.LevelPreviewScene.Build);
        runtime.Scenes.Register(EnemyPreviewIndex, EnemyPreview.EnemyPreviewScene.Name, EnemyPreview.EnemyPreviewScene.Build);
    }
}
