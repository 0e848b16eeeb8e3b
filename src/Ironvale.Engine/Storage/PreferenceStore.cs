using System.Globalization;
using System.Text;
using Ironvale.Engine.Core;

namespace Ironvale.Engine.Storage;

/// <summary>The game's key-value store of typed values (32-bit int, 32-bit float, string), kept in one file of the data folder.</summary>
/// <remarks>
/// Not thread-safe by design: only the main thread touches it, so it carries no locks.
/// A key holds one value of one type. Reading it as another type converts it where nothing is lost and the meaning
/// is plain (numeric text, a whole float, an int a float holds), with a log line; any other value is damage: the
/// store is copied aside, the value dropped and the caller's default read, so the next write cannot erase it unseen.
/// Nothing here throws into game code: bad keys, damaged files and failed writes are logged and play goes on.
/// </remarks>
public sealed class PreferenceStore
{
    /// <summary>The shortest wall-clock gap between end-of-frame retries after a write failed.</summary>
    public static readonly TimeSpan RetryInterval = TimeSpan.FromSeconds(2);

    private const int MaxKeysNamedInLog = 10;
    private const int MaxKeyLengthInLog = 64;

    private readonly Dictionary<string, PreferenceValue> _values = new(StringComparer.Ordinal);
    private readonly string? _path;
    private readonly TimeProvider _clock;

    private bool _failing;
    private int _failedAttempts;
    private long _lastFailedAttempt;
    private bool _reportedNullKey;
    private readonly HashSet<(string Key, PreferenceKind Kind)> _reportedConversions = new();

    // A copy aside that still holds every value the store holds (it may hold more); null once anything changed since.
    private string? _asideCopy;

    private PreferenceStore(string? path, TimeProvider clock)
    {
        _path = path;
        _clock = clock;
    }

    /// <summary>The file this store reads and writes, or null for an in-memory store.</summary>
    public string? FilePath => _path;

    /// <summary>Opens the temporary file a write fills before it is renamed over the real one; tests swap it to watch or break that write.</summary>
    internal Func<string, FileStream> OpenTempFile { get; set; } =
        path => new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None);

    /// <summary>True when something changed since the last successful write.</summary>
    public bool IsDirty { get; private set; }

    /// <summary>Loads the store kept at <paramref name="filePath"/>; a missing file is a fresh install. Never throws.</summary>
    public static PreferenceStore Open(string filePath) => Open(filePath, TimeProvider.System);

    /// <summary>A store that never touches the disk, for tests and headless runs.</summary>
    public static PreferenceStore InMemory() => new(null, TimeProvider.System);

    internal static PreferenceStore Open(string filePath, TimeProvider clock)
    {
        string? path = null;
        string? problem = null;
        if (string.IsNullOrWhiteSpace(filePath))
        {
            problem = "the path is empty";
        }
        else
        {
            try { path = Path.GetFullPath(filePath); }
            catch (Exception ex) { problem = TextSafety.Reason(ex); }
        }
        if (path == null)
        {
            Log.Warning($"Preferences: cannot use file path '{filePath}' ({problem}); keeping preferences in memory only, they will not survive a restart.");
            return new PreferenceStore(null, clock);
        }

        var store = new PreferenceStore(path, clock);
        store.Load();
        return store;
    }

    /// <summary>The int stored under <paramref name="key"/>, or <paramref name="defaultValue"/> when it is absent or holds a value no int can stand for.</summary>
    public int GetInt(string key, int defaultValue = 0) =>
        TryGet(key, PreferenceKind.Int, nameof(GetInt), out var value) ? value.Int : defaultValue;

    /// <summary>The float stored under <paramref name="key"/>, or <paramref name="defaultValue"/> when it is absent or holds a value no float can stand for.</summary>
    public float GetFloat(string key, float defaultValue = 0f) =>
        TryGet(key, PreferenceKind.Float, nameof(GetFloat), out var value) ? value.Float : defaultValue;

    /// <summary>The string stored under <paramref name="key"/>, or <paramref name="defaultValue"/> when it is absent or holds a number.</summary>
    public string GetString(string key, string defaultValue = "") =>
        TryGet(key, PreferenceKind.String, nameof(GetString), out var value) ? value.String : defaultValue ?? "";

    /// <summary>Stores an int, replacing whatever <paramref name="key"/> held.</summary>
    public void SetInt(string key, int value) => Set(key, PreferenceValue.Of(value), nameof(SetInt));

    /// <summary>Stores a float, replacing whatever <paramref name="key"/> held.</summary>
    public void SetFloat(string key, float value) => Set(key, PreferenceValue.Of(value), nameof(SetFloat));

    /// <summary>Stores a string (null is stored as ""), replacing whatever <paramref name="key"/> held.</summary>
    public void SetString(string key, string value) =>
        Set(key, PreferenceValue.Of(TextSafety.Clean(value ?? "")), nameof(SetString));

    /// <summary>True when <paramref name="key"/> holds a value of any type.</summary>
    public bool HasKey(string key) => CleanKey(key, nameof(HasKey)) is { } k && _values.ContainsKey(k);

    /// <summary>The type <paramref name="key"/> holds, or null when it is absent; reads nothing, so converts and drops nothing.</summary>
    internal PreferenceKind? KindOf(string key) => _values.TryGetValue(key, out var value) ? value.Kind : null;

    /// <summary>Removes <paramref name="key"/> and its value, if present.</summary>
    public void DeleteKey(string key)
    {
        if (CleanKey(key, nameof(DeleteKey)) is { } k && _values.Remove(k)) Changed();
    }

    /// <summary>Removes every key.</summary>
    public void DeleteAll()
    {
        if (_values.Count == 0) return;
        _values.Clear();
        Changed();
    }

    /// <summary>Writes now if anything changed, however recently a write failed; true when the file is up to date.</summary>
    public bool Save()
    {
        if (!IsDirty) return true;
        if (_path == null)
        {
            IsDirty = false;
            return true;
        }
        return Write(_path);
    }

    /// <summary>The end-of-frame write: does nothing when unchanged, and after a failed write waits <see cref="RetryInterval"/> before trying again.</summary>
    public void SaveIfChanged()
    {
        if (!IsDirty) return;
        if (_failing && _clock.GetElapsedTime(_lastFailedAttempt) < RetryInterval) return;
        Save();
    }

    private bool TryGet(string key, PreferenceKind kind, string operation, out PreferenceValue value)
    {
        value = default;
        if (CleanKey(key, operation) is not { } k || !_values.TryGetValue(k, out var stored)) return false;
        if (stored.Kind == kind)
        {
            value = stored;
            return true;
        }
        if (PreferenceConversion.TryConvert(stored, kind, out value))
        {
            // The stored value stays as it is until the game writes the key; one line says how it was read.
            if (_reportedConversions.Add((k, kind)))
                Log.Info($"Preferences: {TextSafety.Quote(k)} holds {PreferenceConversion.Describe(stored)}; read it as {PreferenceConversion.Describe(value)}.");
            return true;
        }
        DropWrongType(k, stored, kind);
        value = default;
        return false;
    }

    /// <summary>
    /// A value that cannot stand for the type read: without a trace the caller's default would be written over it
    /// at the next change, so the store is first copied aside, then the value dropped (so the same damage is not
    /// reported, and copied again, on every read and every start).
    /// </summary>
    private void DropWrongType(string key, PreferenceValue stored, PreferenceKind wanted)
    {
        string kept;
        if (_path == null)
        {
            kept = "this store is not kept in a file, so nothing is copied";
        }
        else
        {
            string? error = null;
            var aside = _asideCopy ?? TrySetAside(_path, CopyOfValues(), out error);
            _asideCopy = aside;
            kept = aside != null
                ? $"the preferences holding it are copied to '{aside}'"
                : $"the preferences holding it could not be copied to '{AsideBaseName(_path)}' ({error})";
        }
        _values.Remove(key);
        IsDirty = true;
        Log.Warning($"Preferences: {TextSafety.Quote(key)} holds {PreferenceConversion.Describe(stored)}, which cannot be read as {PreferenceConversion.Name(wanted)}; dropped it and read the default instead; {kept}.");
    }

    // The file itself while it matches the store (a hand-edited file keeps its layout), otherwise the store as it is now.
    private byte[] CopyOfValues()
    {
        if (!IsDirty && _path != null)
        {
            try
            {
                if (File.Exists(_path)) return File.ReadAllBytes(_path);
            }
            catch (Exception)
            {
                // Unreadable now: the store's own values are the copy.
            }
        }
        return PreferenceFileFormat.Write(_values);
    }

    private void Set(string key, PreferenceValue value, string operation)
    {
        if (CleanKey(key, operation) is not { } k) return;
        // Game code often stores the same value every frame; only a real change costs a write.
        if (_values.TryGetValue(k, out var old) && old.Equals(value)) return;
        _values[k] = value;
        Changed();
    }

    private void Changed()
    {
        IsDirty = true;
        _asideCopy = null;
    }

    private string? CleanKey(string? key, string operation)
    {
        if (key != null) return TextSafety.Clean(key);
        // Reported once: a null key in a per-frame call would otherwise flood the log.
        if (!_reportedNullKey)
        {
            _reportedNullKey = true;
            Log.Warning($"Preferences: {operation} was given a null key and ignored it (later null keys are ignored without a log line).");
        }
        return null;
    }

    private bool Write(string path)
    {
        var temp = TempPath(path);
        try
        {
            var bytes = PreferenceFileFormat.Write(_values);
            // The folder may have been removed while the game ran (a user clearing data by hand).
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            // Write a complete copy beside the real file and swap it in with a rename, so a crash or
            // power cut at any moment leaves either the old file or the new one, never half of one.
            using (var stream = OpenTempFile(temp))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite: true);
        }
        catch (Exception ex)
        {
            TryDelete(temp);
            _failedAttempts++;
            _lastFailedAttempt = _clock.GetTimestamp();
            if (!_failing)
            {
                _failing = true;
                Log.Warning($"Preferences could not be written to '{path}' ({TextSafety.Reason(ex)}); changes are kept in memory and the write is retried every {RetryInterval.TotalSeconds:0} s.");
            }
            return false;
        }

        IsDirty = false;
        if (_failing)
        {
            Log.Info($"Preferences written to '{path}' again after {_failedAttempts} failed attempt(s).");
            _failing = false;
            _failedAttempts = 0;
        }
        return true;
    }

    private void Load()
    {
        var path = _path!;
        var folder = Path.GetDirectoryName(path)!;
        try
        {
            Directory.CreateDirectory(folder);
        }
        catch (Exception ex)
        {
            // Saves will report their own failure; here it is enough that play goes on with defaults.
            Log.Warning($"Preferences folder '{folder}' could not be created ({TextSafety.Reason(ex)}); starting from defaults.");
            return;
        }

        RemoveLeftoverTemp(path);
        if (!File.Exists(path)) return;

        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception ex)
        {
            SetWholeFileAside(path, $"it could not be read: {TextSafety.Reason(ex)}");
            return;
        }

        var content = PreferenceFileFormat.Read(bytes);
        if (content.IsWhollyDamaged)
        {
            SetWholeFileAside(path, content.DamageReason!);
            return;
        }

        foreach (var (key, value) in content.Values) _values[key] = value;
        if (content.DroppedKeys.Count > 0) KeepCopyOfPartlyDamagedFile(path, bytes, content);
    }

    private void SetWholeFileAside(string path, string reason)
    {
        var aside = TrySetAside(path, null, out var error);
        Log.Warning(aside != null
            ? $"Preferences file '{path}' is damaged ({reason}); moved it to '{aside}' and starting from defaults."
            : $"Preferences file '{path}' is damaged ({reason}) and could not be moved to '{AsideBaseName(path)}' ({error}); starting from defaults.");
    }

    private void KeepCopyOfPartlyDamagedFile(string path, byte[] original, PreferenceFileContent content)
    {
        var aside = TrySetAside(path, original, out var error);
        _asideCopy = aside;
        var dropped = content.DroppedKeys;
        var copy = aside != null
            ? $"the original is copied to '{aside}'"
            : $"the original could not be copied to '{AsideBaseName(path)}' ({error})";
        Log.Warning($"Preferences file '{path}' has {dropped.Count} unreadable entr{(dropped.Count == 1 ? "y" : "ies")}, dropped: {DescribeKeys(dropped)}; kept {content.Values.Count} good entr{(content.Values.Count == 1 ? "y" : "ies")}; {copy}.");
        // Rewrite the file without the bad entries at the next save, so the same damage is not
        // reported (and copied aside again) on every start.
        IsDirty = true;
    }

    /// <summary>Moves the file aside (or, given <paramref name="copyOf"/>, writes those bytes aside) under a name no earlier damage used.</summary>
    private string? TrySetAside(string path, byte[]? copyOf, out string? error)
    {
        error = null;
        var baseName = AsideBaseName(path);
        for (var n = 1; n <= 1000; n++)
        {
            var candidate = n == 1 ? baseName : $"{baseName}-{n}";
            if (File.Exists(candidate) || Directory.Exists(candidate)) continue;
            try
            {
                if (copyOf == null)
                {
                    File.Move(path, candidate, overwrite: false);
                }
                else
                {
                    using var stream = new FileStream(candidate, FileMode.CreateNew, FileAccess.Write, FileShare.None);
                    stream.Write(copyOf);
                    stream.Flush(flushToDisk: true);
                }
                return candidate;
            }
            catch (IOException) when (File.Exists(candidate))
            {
                // Appeared between the check and the move; try the next name rather than overwrite it.
            }
            catch (Exception ex)
            {
                error = TextSafety.Reason(ex);
                return null;
            }
        }
        error = "every candidate name is taken";
        return null;
    }

    // No colons: the name must be valid on every desktop file system.
    private string AsideBaseName(string path) =>
        $"{path}.damaged-{_clock.GetUtcNow().UtcDateTime.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture)}";

    private static string TempPath(string path) => path + ".tmp";

    private static void RemoveLeftoverTemp(string path)
    {
        // A write killed before its rename leaves this behind; the real file is still the last complete one.
        var temp = TempPath(path);
        if (!File.Exists(temp)) return;
        if (TryDelete(temp)) Log.Info($"Preferences: removed '{temp}', left by a save that was interrupted.");
    }

    private static bool TryDelete(string file)
    {
        try
        {
            File.Delete(file);
            return true;
        }
        catch (Exception)
        {
            return false; // harmless: the next write truncates it
        }
    }

    private static string DescribeKeys(IReadOnlyList<string> keys)
    {
        var text = new StringBuilder();
        for (var i = 0; i < keys.Count && i < MaxKeysNamedInLog; i++)
        {
            if (i > 0) text.Append(", ");
            text.Append(TextSafety.Quote(keys[i], MaxKeyLengthInLog));
        }
        if (keys.Count > MaxKeysNamedInLog) text.Append($" and {keys.Count - MaxKeysNamedInLog} more");
        return text.ToString();
    }
}
