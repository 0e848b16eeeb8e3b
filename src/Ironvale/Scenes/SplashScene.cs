using Ironvale.Engine.Core;

namespace Ironvale.Scenes;

/// <summary>Builds the start-up scene.</summary>
public static class SplashScene
{
    public static void Build(Scene scene)
    {
        new SceneObject("Splash");
    }
}
