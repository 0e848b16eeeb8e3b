using Ironvale.Engine.Core;
using Ironvale.Scenes.Showcase;

namespace Ironvale.Scenes;

/// <summary>The game's build list: the start-up scene, the menu and the gameplay scene, then the engine's show pieces.</summary>
public static class GameScenes
{
    public const string Splash = "Splash";
    public const string MainMenu = "MainMenu";
    public const string GamePlay = "GamePlay";
    public const string PhysicsShowcase = "PhysicsShowcase";
    public const string Showcase = "Showcase";

    public const int SplashIndex = 0;
    public const int MainMenuIndex = 1;
    public const int GamePlayIndex = 2;
    public const int PhysicsShowcaseIndex = 3;

    /// <summary>A look at one level's geometry; not part of the game's flow.</summary>
    public const int LevelPreviewIndex = 4;

    /// <summary>Enemy soldiers at work in a yard; not part of the game's flow.</summary>
    public const int EnemyPreviewIndex = 5;

    /// <summary>The engine showcase: a lit yard, a figure, a HUD and music.</summary>
    public const int ShowcaseIndex = 6;

    /// <summary>The operators and a soldier of each enemy faction side by side; not part of the game's flow.</summary>
    public const int LineupIndex = 7;

    /// <summary>A soldier's feet and their shadow, for checking that the two meet; not part of the game's flow.</summary>
    public const int FootShadowIndex = 8;

    /// <summary>The plain stage the sheet of operators and weapons is drawn on; not part of the game's flow.</summary>
    public const int ModelSheetIndex = 9;

    /// <summary>Registers the game's three scenes, then the physics showcase, the level preview, the enemy preview, the engine showcase, the line-up, the foot-shadow check and the model sheet's stage, with an engine.</summary>
    public static void Register(EngineRuntime runtime)
    {
        // The packages play their weapon and blast sounds by name; the names are the game's recipes.
        GameSounds.Register();
        runtime.Scenes.Register(SplashIndex, Splash, SplashScene.Build);
        runtime.Scenes.Register(MainMenuIndex, MainMenu, MainMenuScene.Build);
        runtime.Scenes.Register(GamePlayIndex, GamePlay, GamePlayScene.Build);
        runtime.Scenes.Register(PhysicsShowcaseIndex, PhysicsShowcase, PhysicsShowcaseScene.Build);
        runtime.Scenes.Register(LevelPreviewIndex, Levels.LevelPreviewScene.Name, Levels.LevelPreviewScene.Build);
        runtime.Scenes.Register(EnemyPreviewIndex, EnemyPreview.EnemyPreviewScene.Name, EnemyPreview.EnemyPreviewScene.Build);
        runtime.Scenes.Register(ShowcaseIndex, Showcase, ShowcaseScene.Build);
        runtime.Scenes.Register(LineupIndex, LineupScene.Name, LineupScene.Build);
        runtime.Scenes.Register(FootShadowIndex, FootShadowScene.Name, FootShadowScene.Build);
        runtime.Scenes.Register(ModelSheetIndex, Scenes.Showcase.ModelSheet.Name, Scenes.Showcase.ModelSheet.Build);
    }
}
