using Ironvale.Engine.Core;

namespace Ironvale.Scenes;

/// <summary>Builds the gameplay scene.</summary>
public static class GamePlayScene
{
    public static void Build(Scene scene)
    {
        new SceneObject("GamePlay");
    }
}
