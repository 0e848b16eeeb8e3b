using Ironvale.Engine.Core;

namespace Ironvale.Level.Files;

/// <summary>All level files of a folder, keyed by mode and level number; broken files are logged and left out.</summary>
public static class LevelCatalog
{
    /// <summary>The levels shipped with the game: Content/levels beside the game's binaries.</summary>
    public static string DefaultDirectory => Path.Combine(AppContext.BaseDirectory, "Content", "levels");

    /// <summary>Loads every *.json file of <paramref name="directory"/> in name order; the first file of a (mode, level) wins.</summary>
    public static Dictionary<(string Mode, int Level), LevelFile> LoadAll(string directory)
    {
        var levels = new Dictionary<(string Mode, int Level), LevelFile>();
        string[] files;
        try
        {
            if (!Directory.Exists(directory))
            {
                Log.Warning($"Level folder '{directory}' does not exist; no levels loaded.");
                return levels;
            }
            files = Directory.GetFiles(directory, "*.json");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Warning($"Level folder '{directory}' cannot be listed ({e.Message}); no levels loaded.");
            return levels;
        }
        Array.Sort(files, StringComparer.Ordinal);
        foreach (var file in files)
        {
            if (!LevelFileLoader.TryLoad(file, out var level) || level == null) continue;
            var key = (level.Mode, level.Level);
            if (levels.TryGetValue(key, out var first))
            {
                Log.Warning($"Level file '{level.SourceName}': $: {level.Mode} level {level.Level} is already defined by '{first.SourceName}'; ignored.");
                continue;
            }
            levels.Add(key, level);
        }
        return levels;
    }
}
