using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Text.Json;
using Ironvale.Engine.Core;
using Ironvale.Engine.Storage;

namespace Ironvale.Packages.Ads;

/// <summary>Fill, latency and failures of the simulated ad network, from <c>ads.json</c> in the data folder.</summary>
/// <remarks>
/// The file (or the <see cref="EnvironmentVariable"/> override, a JSON string of the same shape) looks like:
/// <code>
/// {
///   "seed": 7,              // fill draws repeat exactly under the same seed (default 0)
///   "latency": 0.3,         // seconds from a request to its result (default 0.3)
///   "initLatency": 0.3,     // seconds start-up takes (default: latency)
///   "fill": 1.0,            // chance a request is filled (default 1)
///   "rewardSeconds": 5,     // countdown of the rewarded formats (default 5)
///   "units": {
///     "banner-high": { "fill": 0 },                  // an exact ad-unit id
///     "inter-*": { "fill": 0.5, "latency": 1.5 },    // every id starting with "inter-"
///     "reward-low": { "error": "network" },          // always fails: no-fill, network, invalid or internal
///     "open-high": { "showFails": true }             // loads, but fails to show
///   }
/// }
/// </code>
/// An exact id wins over prefixes, and a longer prefix over a shorter one. Ids starting with
/// <see cref="AdTestIds.Prefix"/> always fill. With no file everything fills after 0.3 s. A file that cannot be
/// read or holds a wrong value is reported in one log line and the defaults are used.
/// </remarks>
public sealed class AdNetworkSettings
{
    /// <summary>The settings file's name inside the data folder.</summary>
    public const string FileName = "ads.json";

    /// <summary>Environment variable holding settings as a JSON string; it wins over the file.</summary>
    public const string EnvironmentVariable = "IRONVALE_ADS";

    /// <summary>Seconds a request takes when nothing says otherwise.</summary>
    public const double DefaultLatencySeconds = 0.3;

    private readonly object _drawGate = new();
    private readonly Dictionary<string, Random> _draws = new(StringComparer.Ordinal);

    /// <summary>Seed of the fill draws; each ad unit draws from its own sequence, so interleaved requests stay repeatable.</summary>
    public int Seed { get; init; }

    public double LatencySeconds { get; init; } = DefaultLatencySeconds;

    /// <summary>Seconds <see cref="AdNetwork.Initialize"/> takes; null uses <see cref="LatencySeconds"/>.</summary>
    public double? InitLatencySeconds { get; init; }

    /// <summary>Chance in 0..1 that a request of a unit without its own entry is filled.</summary>
    public double Fill { get; init; } = 1.0;

    /// <summary>How long the rewarded formats count down before they pay.</summary>
    public double RewardSeconds { get; init; } = 5.0;

    /// <summary>Per-unit entries: keys are exact ad-unit ids, or prefixes ending in '*'.</summary>
    public Dictionary<string, AdUnitSettings> Units { get; init; } = new(StringComparer.Ordinal);

    /// <summary>
    /// The settings in force for the current engine: those set here (tests), else the environment override, else the
    /// data folder's file, else the defaults. Setting null goes back to the environment and file, read afresh at next use.
    /// </summary>
    [AllowNull]
    public static AdNetworkSettings Current
    {
        get => AdRun.Current.Settings;
        set => AdRun.Current.Settings = value;
    }

    /// <summary>Starts every unit's fill draws again from the seed.</summary>
    public void ResetDraws()
    {
        lock (_drawGate) _draws.Clear();
    }

    /// <summary>The entry for <paramref name="adUnitId"/>: the exact one, else the longest matching prefix, else null.</summary>
    public AdUnitSettings? UnitFor(string adUnitId)
    {
        if (adUnitId == null) return null;
        if (Units.TryGetValue(adUnitId, out var exact)) return exact;
        AdUnitSettings? best = null;
        int bestLength = -1;
        foreach (var (key, unit) in Units)
        {
            if (key.Length == 0 || key[^1] != '*') continue;
            int length = key.Length - 1;
            if (length > bestLength && adUnitId.AsSpan().StartsWith(key.AsSpan(0, length), StringComparison.Ordinal))
            {
                best = unit;
                bestLength = length;
            }
        }
        return best;
    }

    /// <summary>Seconds a request for this unit takes.</summary>
    public double LatencyFor(string adUnitId) => Math.Max(0.0, UnitFor(adUnitId)?.LatencySeconds ?? LatencySeconds);

    /// <summary>Draws the outcome of one request: null when it is filled, otherwise the error it fails with.</summary>
    public AdError? DrawOutcome(string adUnitId)
    {
        if (string.IsNullOrEmpty(adUnitId)) return new AdError(AdError.InvalidRequest, "The request has no ad-unit id.");
        if (AdTestIds.IsTest(adUnitId)) return null;
        var unit = UnitFor(adUnitId);
        if (unit?.ErrorCode is { } code) return ErrorFor(code);
        double fill = Math.Clamp(unit?.Fill ?? Fill, 0.0, 1.0);
        double roll;
        lock (_drawGate)
        {
            if (!_draws.TryGetValue(adUnitId, out var random))
            {
                random = new Random(Seed ^ StableHash(adUnitId));
                _draws.Add(adUnitId, random);
            }
            roll = random.NextDouble();
        }
        return roll < fill ? null : ErrorFor(AdError.NoFill);
    }

    internal static AdError ErrorFor(int code) => code switch
    {
        AdError.NoFill => new AdError(code, "No fill."),
        AdError.NetworkError => new AdError(code, "Network error."),
        AdError.InvalidRequest => new AdError(code, "Invalid request."),
        _ => new AdError(AdError.InternalError, "Internal error."),
    };

    // string.GetHashCode changes from run to run; the draws must not.
    private static int StableHash(string s)
    {
        uint h = 2166136261;
        foreach (char c in s) h = (h ^ c) * 16777619;
        return (int)h;
    }

    /// <summary>Reads the environment override, else the data folder's file; falls back to the defaults (with one log line when something was unusable).</summary>
    public static AdNetworkSettings Load()
    {
        var fromEnvironment = Environment.GetEnvironmentVariable(EnvironmentVariable);
        if (!string.IsNullOrWhiteSpace(fromEnvironment))
            return Parse(fromEnvironment, EnvironmentVariable) ?? new AdNetworkSettings();
        var path = DataFolder.FileInCurrent(FileName);
        if (path == null || !File.Exists(path)) return new AdNetworkSettings();
        string text;
        try { text = File.ReadAllText(path); }
        catch (Exception e)
        {
            Log.Warning($"Ad network: '{path}' could not be read ({e.Message}); every ad fills after {DefaultLatencySeconds} s.");
            return new AdNetworkSettings();
        }
        return Parse(text, path) ?? new AdNetworkSettings();
    }

    /// <summary>Reads settings from JSON; null (and one log line naming <paramref name="origin"/>) when the text is not valid settings.</summary>
    public static AdNetworkSettings? Parse(string json, string origin)
    {
        try
        {
            using var doc = JsonDocument.Parse(json ?? "", new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            return FromJson(doc.RootElement);
        }
        // ArgumentException and InvalidOperationException: a lone surrogate, raw or escaped, which is not text.
        catch (Exception e) when (e is JsonException or FormatException or ArgumentException or InvalidOperationException)
        {
            Log.Warning($"Ad network: settings in '{origin}' are not usable ({e.Message}); every ad fills after {DefaultLatencySeconds} s.");
            return null;
        }
    }

    private static AdNetworkSettings FromJson(JsonElement root)
    {
        if (root.ValueKind != JsonValueKind.Object) throw new FormatException("the settings must be a JSON object");
        var units = new Dictionary<string, AdUnitSettings>(StringComparer.Ordinal);
        if (root.TryGetProperty("units", out var unitsElement))
        {
            if (unitsElement.ValueKind != JsonValueKind.Object) throw new FormatException("\"units\" must be an object");
            foreach (var p in unitsElement.EnumerateObject())
            {
                if (p.Value.ValueKind != JsonValueKind.Object) throw new FormatException($"unit \"{p.Name}\" must be an object");
                units[p.Name] = new AdUnitSettings
                {
                    Fill = OptionalNumber(p.Value, "fill", 0, 1),
                    LatencySeconds = OptionalNumber(p.Value, "latency", 0, 600),
                    ErrorCode = OptionalError(p.Value),
                    ShowFails = OptionalBool(p.Value, "showFails"),
                };
            }
        }
        double latency = OptionalNumber(root, "latency", 0, 600) ?? DefaultLatencySeconds;
        double? seed = OptionalNumber(root, "seed", int.MinValue, int.MaxValue);
        if (seed is { } s && s != Math.Floor(s)) throw new FormatException("\"seed\" must be a whole number");
        return new AdNetworkSettings
        {
            Seed = (int)(seed ?? 0),
            LatencySeconds = latency,
            InitLatencySeconds = OptionalNumber(root, "initLatency", 0, 600),
            Fill = OptionalNumber(root, "fill", 0, 1) ?? 1.0,
            RewardSeconds = OptionalNumber(root, "rewardSeconds", 0, 600) ?? 5.0,
            Units = units,
        };
    }

    private static double? OptionalNumber(JsonElement obj, string name, double min, double max)
    {
        if (!obj.TryGetProperty(name, out var v)) return null;
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetDouble(out var d) || !double.IsFinite(d) || d < min || d > max)
            throw new FormatException(string.Create(CultureInfo.InvariantCulture, $"\"{name}\" must be a number from {min} to {max}"));
        return d;
    }

    private static bool OptionalBool(JsonElement obj, string name)
    {
        if (!obj.TryGetProperty(name, out var v)) return false;
        return v.ValueKind switch
        {
            JsonValueKind.True => true,
            JsonValueKind.False => false,
            _ => throw new FormatException($"\"{name}\" must be true or false"),
        };
    }

    private static int? OptionalError(JsonElement obj)
    {
        if (!obj.TryGetProperty("error", out var v)) return null;
        return v.ValueKind == JsonValueKind.String ? v.GetString() switch
        {
            "no-fill" => AdError.NoFill,
            "network" => AdError.NetworkError,
            "invalid" => AdError.InvalidRequest,
            "internal" => AdError.InternalError,
            _ => throw new FormatException("\"error\" must be no-fill, network, invalid or internal"),
        } : throw new FormatException("\"error\" must be a string");
    }
}
