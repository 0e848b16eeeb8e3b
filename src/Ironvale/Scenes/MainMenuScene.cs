using Ironvale.Engine.Core;

namespace Ironvale.Scenes;

/// <summary>Builds the menu scene.</summary>
public static class MainMenuScene
{
    public static void Build(Scene scene)
    {
        new SceneObject("Menus").AddComponent<Menus_Script_Handler>();
    }
}
