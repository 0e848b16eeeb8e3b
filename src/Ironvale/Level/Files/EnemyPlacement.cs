using System.Globalization;
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization;
using Ironvale.Engine.Core;

namespace Ironvale.Level.Files;

/// <summary>An enemy soldier placed in a level: its kind, start, patrol and free-form settings.</summary>
/// <remarks>
/// Settings are kept as raw JSON so new enemy options need no format change; read them with the typed getters,
/// which fall back (and log the first bad value of each key) instead of failing.
/// </remarks>
public sealed record EnemyPlacement
{
    private HashSet<string>? _reported;

    /// <summary>One of <see cref="EnemyKinds"/>.</summary>
    public string Kind { get; set; } = "";

    /// <summary>The enemy's feet, in metres.</summary>
    public Vector3 Position { get; set; }

    /// <summary>Facing in degrees about the vertical axis; 0 looks along +Z.</summary>
    public float Yaw { get; set; }

    /// <summary>Fixed patrol points, walked in order; empty for enemies that stand or roam.</summary>
    public List<Vector3> Patrol { get; set; } = new();

    /// <summary>Anything else an enemy may need: hit points, fire rate, accuracy, chase range, guard type ….</summary>
    public Dictionary<string, JsonElement> Settings { get; set; } = new();

    /// <summary>Names this enemy in log lines (file and JSON path once loaded).</summary>
    [JsonIgnore]
    public string Origin { get; internal set; } = "Enemy";

    /// <summary>True when the settings hold <paramref name="key"/> at all.</summary>
    public bool Has(string key) => Settings.ContainsKey(key);

    /// <summary>A finite number setting, or <paramref name="fallback"/> when absent or not a number.</summary>
    public float GetFloat(string key, float fallback)
    {
        if (!Settings.TryGetValue(key, out var e)) return fallback;
        if (e.ValueKind == JsonValueKind.Number && e.TryGetDouble(out double d))
        {
            float f = (float)d;
            if (float.IsFinite(f)) return f;
        }
        Report(key, e, "a number", fallback.ToString(CultureInfo.InvariantCulture));
        return fallback;
    }

    /// <summary>A whole-number setting, or <paramref name="fallback"/> when absent, fractional or out of range.</summary>
    public int GetInt(string key, int fallback)
    {
        if (!Settings.TryGetValue(key, out var e)) return fallback;
        if (e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out int i)) return i;
        Report(key, e, "a whole number", fallback.ToString(CultureInfo.InvariantCulture));
        return fallback;
    }

    /// <summary>A true/false setting, or <paramref name="fallback"/> when absent or not a boolean.</summary>
    public bool GetBool(string key, bool fallback)
    {
        if (!Settings.TryGetValue(key, out var e)) return fallback;
        if (e.ValueKind == JsonValueKind.True) return true;
        if (e.ValueKind == JsonValueKind.False) return false;
        Report(key, e, "true or false", fallback ? "true" : "false");
        return fallback;
    }

    /// <summary>A text setting, or <paramref name="fallback"/> when absent or not a string.</summary>
    public string GetString(string key, string fallback)
    {
        if (!Settings.TryGetValue(key, out var e)) return fallback;
        if (e.ValueKind == JsonValueKind.String) return e.GetString() ?? fallback;
        Report(key, e, "a string", "\"" + fallback + "\"");
        return fallback;
    }

    // Getters run every time an enemy is set up; one line per bad key is enough to find the typo.
    private void Report(string key, JsonElement value, string expected, string fallback)
    {
        _reported ??= new HashSet<string>(StringComparer.Ordinal);
        if (!_reported.Add(key)) return;
        Log.Warning($"{Origin}.settings.{key}: expected {expected}, found {Describe(value.ValueKind)}; using {fallback}.");
    }

    private static string Describe(JsonValueKind kind) => kind switch
    {
        JsonValueKind.Number => "a number out of range",
        JsonValueKind.String => "a string",
        JsonValueKind.True or JsonValueKind.False => "a boolean",
        JsonValueKind.Array => "an array",
        JsonValueKind.Object => "an object",
        JsonValueKind.Null => "null",
        _ => "nothing",
    };
}
