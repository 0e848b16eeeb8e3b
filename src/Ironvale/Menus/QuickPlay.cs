using Ironvale;
using Ironvale.Engine.Core;

/// <summary>The menu's two ways into play: what choosing the mode and level would set, then the gameplay scene.</summary>
public static class QuickPlay
{
    public const string GamePlayScene = "GamePlay";

    /// <summary>Campaign mission 2.</summary>
    public static void Mission() => Start(MyGameConstants.FPSMod, 2);

    /// <summary>Endless waves.</summary>
    public static void FreeMode() => Start(MyGameConstants.FreeMod, 1);

    private static void Start(string mode, int level)
    {
        // A second click while the scene is on its way would load it twice.
        var scenes = EngineRuntime.Current.Scenes;
        if (scenes.IsLoading) return;
        DirectStart.Apply(mode, level);
        scenes.LoadAsync(GamePlayScene);
    }
}
