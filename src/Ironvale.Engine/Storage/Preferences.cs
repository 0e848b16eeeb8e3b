using Ironvale.Engine.Core;

namespace Ironvale.Engine.Storage;

/// <summary>The preference store as game code sees it: static calls forwarding to <see cref="Store"/>.</summary>
/// <remarks>Main thread only, like the store itself. Each engine has its own store; the calls go to the current engine's.</remarks>
public static class Preferences
{
    private sealed class State
    {
        public PreferenceStore Store = PreferenceStore.InMemory();
    }

    /// <summary>
    /// The store every call goes to: the current engine's. The host sets it once the engine exists; until then
    /// values live in memory only (and a store set before the engine is made belongs to an engine made on the spot).
    /// </summary>
    public static PreferenceStore Store
    {
        get => StoreOf(EngineRuntime.Current);
        set
        {
            if (value == null)
            {
                Log.Warning("Preferences: the store was set to null; using an empty in-memory store instead.");
                value = PreferenceStore.InMemory();
            }
            EngineRuntime.Current.Local<State>().Store = value;
        }
    }

    /// <summary>The store of <paramref name="runtime"/>.</summary>
    internal static PreferenceStore StoreOf(EngineRuntime runtime) => runtime.Local<State>().Store;

    /// <summary>See <see cref="PreferenceStore.GetInt"/>.</summary>
    public static int GetInt(string key, int defaultValue = 0) => Store.GetInt(key, defaultValue);

    /// <summary>See <see cref="PreferenceStore.SetInt"/>.</summary>
    public static void SetInt(string key, int value) => Store.SetInt(key, value);

    /// <summary>See <see cref="PreferenceStore.GetFloat"/>.</summary>
    public static float GetFloat(string key, float defaultValue = 0f) => Store.GetFloat(key, defaultValue);

    /// <summary>See <see cref="PreferenceStore.SetFloat"/>.</summary>
    public static void SetFloat(string key, float value) => Store.SetFloat(key, value);

    /// <summary>See <see cref="PreferenceStore.GetString"/>.</summary>
    public static string GetString(string key, string defaultValue = "") => Store.GetString(key, defaultValue);

    /// <summary>See <see cref="PreferenceStore.SetString"/>.</summary>
    public static void SetString(string key, string value) => Store.SetString(key, value);

    /// <summary>See <see cref="PreferenceStore.HasKey"/>.</summary>
    public static bool HasKey(string key) => Store.HasKey(key);

    /// <summary>See <see cref="PreferenceStore.DeleteKey"/>.</summary>
    public static void DeleteKey(string key) => Store.DeleteKey(key);

    /// <summary>See <see cref="PreferenceStore.DeleteAll"/>.</summary>
    public static void DeleteAll() => Store.DeleteAll();

    /// <summary>See <see cref="PreferenceStore.Save"/>.</summary>
    public static bool Save() => Store.Save();
}
