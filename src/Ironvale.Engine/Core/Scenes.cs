/*
 * Forwards static calls to whichever engine is current at that moment; it caches nothing, so a
 * later call can reach a different engine.
 */
namespace Ironvale.Engine.Core;

/// <summary>Scene loading and object look-up in the running engine, for game code.</summary>
public static class Scenes
{
    private static EngineRuntime R => EngineRuntime.Current;

    /// <summary>The scene in play.</summary>
    public static Scene Active => R.ActiveScene;

    public static bool Load(string name) => R.Scenes.Load(name);
    /// <summary>
    /// With three scenes registered, 0 to 2 load; -1 or 3 logs an error and returns false.
    /// </summary>
    public static bool Load(int buildIndex) => R.Scenes.Load(buildIndex);
    /// <summary>
    /// An unknown name still returns an operation, already done at progress 1, so a Completed
    /// handler added afterwards never runs.
    /// </summary>
    public static SceneLoadOperation LoadAsync(string name) => R.Scenes.LoadAsync(name);
    public static SceneLoadOperation LoadAsync(int buildIndex) => R.Scenes.LoadAsync(buildIndex);

    public static T? FindComponent<T>(bool includeInactive = false) where T : class => R.FindComponent<T>(includeInactive);
    public static List<T> FindComponents<T>(bool includeInactive = false) where T : class => R.FindComponents<T>(includeInactive);
    public static SceneObject? FindObject(string name) => R.FindObject(name);
    public static SceneObject? FindWithTag(string tag) => R.FindWithTag(tag);
    public static List<SceneObject> FindAllWithTag(string tag) => R.FindAllWithTag(tag);
}
