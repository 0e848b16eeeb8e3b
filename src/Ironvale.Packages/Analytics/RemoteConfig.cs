using System.Globalization;
using System.Text.Json;
using Ironvale.Engine.Core;

namespace Ironvale.Packages.Analytics;

/// <summary>Remote configuration: defaults, a fetch with a cache expiration, activation, typed values.</summary>
/// <remarks>
/// A value reads from the activated fetched document (<see cref="ValueSource.Remote"/>), else from the defaults
/// (<see cref="ValueSource.Default"/>), else as an empty <see cref="ValueSource.Static"/> value. A fetch that finds a
/// cached document younger than the expiration uses it without a network call. Every fetch that fails ends
/// <see cref="FetchStatus.Faulted"/> with one log line: no answer, an error answer, a document larger than the cap,
/// or malformed JSON. A value whose type does not match its default (or that is an object, array or null) is left
/// out with one log line naming its key, so that key keeps its default while the rest of the document applies. With no source configured at all a fetch is
/// Faulted too (logged once a run), so the caller keeps its defaults exactly as after a network failure. Every
/// task completes on the engine's main thread. Defaults, fetched and active values belong to the current engine.
/// </remarks>
public static class RemoteConfig
{
    private sealed class State
    {
        public Dictionary<string, (string Text, RemoteKind Kind)> Defaults = new(StringComparer.Ordinal);
        public Dictionary<string, string>? Fetched;
        public Dictionary<string, string> Active = new(StringComparer.Ordinal);
        public bool ReportedNoSource;
    }

    private static State S => EngineRuntime.Current.Local<State>();

    /// <summary>Replaces the defaults; values may be booleans, whole numbers, decimals or strings (others are skipped with a log line).</summary>
    public static Task SetDefaultsAsync(IDictionary<string, object> defaults)
    {
        var map = new Dictionary<string, (string, RemoteKind)>(StringComparer.Ordinal);
        if (defaults == null) Log.Warning("Remote configuration: empty defaults were given; no key has a default now.");
        else
        {
            foreach (var (key, value) in defaults)
            {
                if (key == null) continue;
                if (TryText(value, out var text, out var kind)) map[key] = (text, kind);
                else Log.Warning($"Remote configuration: the default of '{key}' is {(value == null ? "null" : value.GetType().Name)}, not a boolean, number or string; skipped.");
            }
        }
        var state = S;
        lock (state) state.Defaults = map;
        return MainThreadResult.From(true);
    }

    /// <summary>Fetches the document (or takes the cached one while it is younger than <paramref name="cacheExpiration"/>); activate to use it.</summary>
    public static Task<FetchStatus> FetchAsync(TimeSpan cacheExpiration)
    {
        // The fetch may end on another thread; what it fetched goes to the engine that asked.
        var state = S;
        var source = RemoteConfigSettings.ResolveSource();
        if (source == null)
        {
            bool report;
            lock (state) { report = !state.ReportedNoSource; state.ReportedNoSource = true; }
            if (report) Log.Warning($"Remote configuration: no source is configured ({RemoteConfigSettings.FileName} or {RemoteConfigSettings.EnvironmentVariable}); fetches fail and defaults stay in use.");
            return MainThreadResult.From(FetchStatus.Faulted);
        }
        var kinds = ExpectedKinds(state);
        var cacheFile = RemoteConfigSettings.ResolvedCacheFile;
        var cached = RemoteConfigCache.TryRead(cacheFile, source, cacheExpiration, kinds);
        if (cached != null)
        {
            lock (state) state.Fetched = cached;
            Log.Debug($"Remote configuration: using the cached document of '{source}'.");
            return MainThreadResult.From(FetchStatus.Success);
        }
        var timeout = RemoteConfigSettings.Timeout;
        int maxBytes = RemoteConfigSettings.MaxBytes;
        return MainThreadResult.Run(async () =>
        {
            var result = await RemoteFetcher.FetchAsync(source, timeout, maxBytes).ConfigureAwait(false);
            if (result.Text == null)
            {
                Log.Warning($"Remote configuration: fetching '{source}' failed: {result.Problem}.");
                return FetchStatus.Faulted;
            }
            var values = RemoteDocument.Read(result.Text, kinds, out var problem, out var refused);
            if (values == null)
            {
                Log.Warning($"Remote configuration: the document from '{source}' was refused: {problem}.");
                return FetchStatus.Faulted;
            }
            foreach (var why in refused)
                Log.Warning($"Remote configuration: in the document from '{source}', {why}; that key keeps its default.");
            lock (state) state.Fetched = values;
            RemoteConfigCache.Write(cacheFile, source, DateTime.UtcNow, values);
            return FetchStatus.Success;
        }, FetchStatus.Faulted, "Remote configuration fetch");
    }

    /// <summary>Makes the last fetched values current; true when something changed.</summary>
    public static Task<bool> ActivateAsync()
    {
        bool changed;
        var state = S;
        lock (state)
        {
            changed = state.Fetched != null && !Same(state.Fetched, state.Active);
            if (state.Fetched != null) state.Active = state.Fetched;
            state.Fetched = null;
        }
        return MainThreadResult.From(changed);
    }

    public static ConfigValue GetValue(string key)
    {
        if (key == null) return new ConfigValue("", ValueSource.Static);
        var state = S;
        lock (state)
        {
            if (state.Active.TryGetValue(key, out var remote)) return new ConfigValue(remote, ValueSource.Remote);
            if (state.Defaults.TryGetValue(key, out var d)) return new ConfigValue(d.Text, ValueSource.Default);
        }
        return new ConfigValue("", ValueSource.Static);
    }

    /// <summary>Forgets defaults, fetched and active values and the settings (tests and fresh sessions).</summary>
    public static void Reset()
    {
        var state = S;
        lock (state)
        {
            state.Defaults = new(StringComparer.Ordinal);
            state.Fetched = null;
            state.Active = new(StringComparer.Ordinal);
            state.ReportedNoSource = false;
        }
        RemoteConfigSettings.Reset();
    }

    private static Dictionary<string, RemoteKind> ExpectedKinds(State state)
    {
        lock (state)
        {
            var kinds = new Dictionary<string, RemoteKind>(StringComparer.Ordinal);
            foreach (var (key, d) in state.Defaults) kinds[key] = d.Kind;
            return kinds;
        }
    }

    private static bool TryText(object? value, out string text, out RemoteKind kind)
    {
        var inv = CultureInfo.InvariantCulture;
        (text, kind) = value switch
        {
            bool b => (b ? "true" : "false", RemoteKind.Boolean),
            sbyte or byte or short or ushort or int or uint or long => (Convert.ToInt64(value, inv).ToString(inv), RemoteKind.Whole),
            ulong u => (u.ToString(inv), RemoteKind.Whole),
            float f => (f.ToString("R", inv), RemoteKind.Decimal),
            double d => (d.ToString("R", inv), RemoteKind.Decimal),
            decimal m => (m.ToString(inv), RemoteKind.Decimal),
            string s => (s, RemoteKind.Text),
            _ => ("", RemoteKind.Text),
        };
        return value is bool or sbyte or byte or short or ushort or int or uint or long or ulong or float or double or decimal or string;
    }

    private static bool Same(Dictionary<string, string> a, Dictionary<string, string> b)
    {
        if (a.Count != b.Count) return false;
        foreach (var (k, v) in a)
            if (!b.TryGetValue(k, out var w) || w != v) return false;
        return true;
    }
}
