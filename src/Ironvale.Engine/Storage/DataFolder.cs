using Ironvale.Engine.Core;

namespace Ironvale.Engine.Storage;

/// <summary>Finds the per-user folder holding preferences, logs and the other files the game keeps between runs.</summary>
public static class DataFolder
{
    /// <summary>Environment variable that picks the data folder when no command-line override is given (tests use it).</summary>
    public const string EnvironmentVariable = "IRONVALE_DATA_DIR";

    private const string FolderName = "Ironvale";
    // Chosen before the run's engine exists (the log file lives here), so it belongs to the logical flow that chose
    // it and the threads that flow starts, as the log's sinks do; runs side by side keep their own folders.
    private static readonly AsyncLocal<string?> InFlow = new();

    /// <summary>
    /// The folder this run keeps its files in: set by <see cref="TryResolve"/> (tests may set it directly); null while
    /// nothing has resolved one, and then the files that live here are simply not read or written.
    /// </summary>
    public static string? Current
    {
        get => InFlow.Value;
        set => InFlow.Value = string.IsNullOrWhiteSpace(value) ? null : value;
    }

    /// <summary>A file of the current data folder, or null while there is none.</summary>
    public static string? FileInCurrent(string fileName) => InFlow.Value is { } folder ? Path.Combine(folder, fileName) : null;
    private const string LastResortFolderName = "ironvale-data";

    /// <summary>
    /// The data folder, created if needed: <paramref name="commandLineOverride"/>, else <see cref="EnvironmentVariable"/>,
    /// else the platform's local application-data folder plus "Ironvale". A folder the player named that is a file,
    /// cannot be created or cannot be written is refused (false, with <paramref name="refusal"/> saying why in one
    /// line) rather than swapped for the real save folder behind the player's back; among the default choices, one
    /// that cannot be created is logged and the next one is tried. Never throws.
    /// </summary>
    public static bool TryResolve(string? commandLineOverride, out string folder, out string? refusal)
    {
        refusal = null;
        var fromEnvironment = Environment.GetEnvironmentVariable(EnvironmentVariable);
        var (source, chosen) = !string.IsNullOrWhiteSpace(commandLineOverride) ? ("--data-dir", commandLineOverride)
            : !string.IsNullOrWhiteSpace(fromEnvironment) ? (EnvironmentVariable, fromEnvironment)
            : (null, null);
        if (chosen != null)
        {
            folder = chosen;
            if (!TryUse(chosen, out var full, out var reason))
            {
                refusal = $"{source} '{chosen}' cannot be used as the data folder: {reason}.".ReplaceLineEndings(" ");
                return false;
            }
            folder = full;
            InFlow.Value = full;
            return true;
        }

        // On Linux the application-data and home choices usually name the same folder; trying it twice only doubles the warning.
        var candidates = DefaultCandidates().DistinctBy(c => c.Folder, StringComparer.Ordinal).ToList();
        for (var i = 0; i < candidates.Count; i++)
        {
            var (from, candidate) = candidates[i];
            try
            {
                var full = Path.GetFullPath(candidate);
                Directory.CreateDirectory(full);
                InFlow.Value = folder = full;
                return true;
            }
            catch (Exception ex)
            {
                var next = i + 1 < candidates.Count ? $"trying '{candidates[i + 1].Folder}'" : "nothing left to try";
                Log.Warning($"Data folder '{candidate}' ({from}) could not be created ({TextSafety.Reason(ex)}); {next}.");
            }
        }

        // Every choice failed (read-only disk?): hand back the last one anyway; each file written
        // there reports its own failure and the game runs on with defaults.
        var last = candidates[^1].Folder;
        InFlow.Value = folder = last;
        Log.Error($"No data folder could be created; settings and progress will not be kept this run (using '{last}').");
        return true;
    }

    // A folder the player chose must take the files the game keeps: it exists (or is made) and a file can be written in it.
    private static bool TryUse(string folder, out string full, out string reason)
    {
        full = folder;
        reason = "";
        try
        {
            full = Path.GetFullPath(folder);
        }
        catch (Exception ex)
        {
            reason = $"it is not a usable path ({TextSafety.Reason(ex)})";
            return false;
        }
        if (File.Exists(full))
        {
            reason = "it names a file, not a folder";
            return false;
        }
        try
        {
            Directory.CreateDirectory(full);
        }
        catch (Exception ex)
        {
            reason = $"it could not be created ({TextSafety.Reason(ex)})";
            return false;
        }
        var probePath = Path.Combine(full, $".write-check-{Environment.ProcessId}-{Guid.NewGuid():N}");
        try
        {
            using var probe = new FileStream(probePath, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose);
            probe.WriteByte(0);
        }
        catch (Exception ex)
        {
            reason = $"nothing can be written in it ({TextSafety.Reason(ex).Replace(probePath, "a test file", StringComparison.Ordinal)})";
            return false;
        }
        return true;
    }

    /// <summary>The preference store file inside <paramref name="dataFolder"/>.</summary>
    public static string PreferencesFile(string dataFolder) => Path.Combine(dataFolder, "preferences.json");

    /// <summary>The engine log file inside <paramref name="dataFolder"/>.</summary>
    public static string LogFile(string dataFolder) => Path.Combine(dataFolder, "logs", "ironvale.log");

    private static IEnumerable<(string Source, string Folder)> DefaultCandidates()
    {
        // DoNotVerify: the plain call answers "" when the folder does not exist yet, as on a new account.
        var localData = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify);
        if (!string.IsNullOrEmpty(localData))
            yield return ("local application data", Path.Combine(localData, FolderName));

        var home = Environment.GetEnvironmentVariable("HOME");
        if (string.IsNullOrEmpty(home)) home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile, Environment.SpecialFolderOption.DoNotVerify);
        if (!string.IsNullOrEmpty(home))
            yield return ("home folder", Path.Combine(home, ".local", "share", FolderName));

        yield return ("current folder", Path.Combine(CurrentFolder(), LastResortFolderName));
    }

    private static string CurrentFolder()
    {
        try
        {
            return Environment.CurrentDirectory;
        }
        catch (Exception)
        {
            return AppContext.BaseDirectory; // the working folder was deleted from under the process
        }
    }
}
