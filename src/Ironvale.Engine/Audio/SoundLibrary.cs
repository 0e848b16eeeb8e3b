using Ironvale.Engine.Core;

namespace Ironvale.Engine.Audio;

/// <summary>Named sound recipes a game registers once; each clip is made on first use and shared from then on.</summary>
/// <remarks>
/// Process-wide on purpose: a recipe gives the same samples every time, so every run (and every test running beside
/// another) can share the clips it made. Safe from any thread.
/// </remarks>
public static class SoundLibrary
{
    private static readonly object Gate = new();
    private static readonly Dictionary<string, Func<AudioClip>> Recipes = new(StringComparer.OrdinalIgnoreCase);
    private static readonly Dictionary<string, AudioClip> Built = new(StringComparer.OrdinalIgnoreCase);

    /// <summary>Every name registered so far.</summary>
    public static IReadOnlyCollection<string> Names
    {
        get { lock (Gate) return Recipes.Keys.ToArray(); }
    }

    /// <summary>Registers (or keeps) the recipe of <paramref name="name"/>; a name registered before keeps its first recipe.</summary>
    public static void Register(string name, Func<AudioClip> recipe)
    {
        if (string.IsNullOrEmpty(name) || recipe == null) return;
        lock (Gate) Recipes.TryAdd(name, recipe);
    }

    /// <summary>The clip called <paramref name="name"/>; null with a log line for a name nobody registered.</summary>
    public static AudioClip? Get(string name)
    {
        var clip = Find(name);
        if (clip == null) Log.Warning($"No sound called '{name}'.");
        return clip;
    }

    /// <summary>The clip called <paramref name="name"/>, or null without a word (callers whose sounds are optional).</summary>
    public static AudioClip? Find(string? name)
    {
        if (name == null) return null;
        Func<AudioClip>? recipe;
        lock (Gate)
        {
            if (Built.TryGetValue(name, out var built)) return built;
            if (!Recipes.TryGetValue(name, out recipe)) return null;
        }
        // Made outside the lock (a music loop takes a while); two threads racing keep the first clip made.
        var clip = recipe();
        lock (Gate) return Built.TryAdd(name, clip) ? clip : Built[name];
    }
}
