/*
 * Forwards the menu scene's build call to MenuSceneBuilder, which does the work.
 */
using Ironvale.Engine.Core;
using Ironvale.Scenes.Menu;

namespace Ironvale.Scenes;

/// <summary>Builds the menu scene.</summary>
public static class MainMenuScene
{
    public static void Build(Scene scene) => MenuSceneBuilder.Build();
}
