using Ironvale.Engine.Core;

namespace Ironvale.Engine.Storage;

/// <summary>The preference store as game code sees it: static calls forwarding to <see cref="Store"/>.</summary>
/// <remarks>Main thread only, like the store itself.</remarks>
public static class Preferences
{
    private static PreferenceStore _store = PreferenceStore.InMemory();

    /// <summary>The store every call goes to; the engine sets it at start-up, until then values live in memory only.</summary>
    public static PreferenceStore Store
    {
        get => _store;
        set
        {
            if (value == null)
            {
                Log.Warning("Preferences: the store was set to null; using an empty in-memory store instead.");
                value = PreferenceStore.InMemory();
            }
            _store = value;
        }
    }

    /// <summary>See <see cref="PreferenceStore.GetInt"/>.</summary>
    public static int GetInt(string key, int defaultValue = 0) => _store.GetInt(key, defaultValue);

    /// <summary>See <see cref="PreferenceStore.SetInt"/>.</summary>
    public static void SetInt(string key, int value) => _store.SetInt(key, value);

    /// <summary>See <see cref="PreferenceStore.GetFloat"/>.</summary>
    public static float GetFloat(string key, float defaultValue = 0f) => _store.GetFloat(key, defaultValue);

    /// <summary>See <see cref="PreferenceStore.SetFloat"/>.</summary>
    public static void SetFloat(string key, float value) => _store.SetFloat(key, value);

    /// <summary>See <see cref="PreferenceStore.GetString"/>.</summary>
    public static string GetString(string key, string defaultValue = "") => _store.GetString(key, defaultValue);

    /// <summary>See <see cref="PreferenceStore.SetString"/>.</summary>
    public static void SetString(string key, string value) => _store.SetString(key, value);

    /// <summary>See <see cref="PreferenceStore.HasKey"/>.</summary>
    public static bool HasKey(string key) => _store.HasKey(key);

    /// <summary>See <see cref="PreferenceStore.DeleteKey"/>.</summary>
    public static void DeleteKey(string key) => _store.DeleteKey(key);

    /// <summary>See <see cref="PreferenceStore.DeleteAll"/>.</summary>
    public static void DeleteAll() => _store.DeleteAll();

    /// <summary>See <see cref="PreferenceStore.Save"/>.</summary>
    public static bool Save() => _store.Save();
}
