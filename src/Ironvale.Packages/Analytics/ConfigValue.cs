using System.Globalization;
using System.Numerics;
using Ironvale.Engine.Core;

namespace Ironvale.Packages.Analytics;

/// <summary>One remote-configuration value, readable as each type.</summary>
/// <remarks>
/// Values travel as text and are read invariantly, whatever the machine's culture: booleans from "true", "1",
/// "yes" or "on" (any case; everything else reads false), whole numbers in 64 bits (anything else reads 0; a number
/// too large for 64 bits also logs a line), decimals with a point.
/// </remarks>
public readonly record struct ConfigValue(string Text, ValueSource Source)
{
    public bool BooleanValue
    {
        get
        {
            var t = (Text ?? "").Trim();
            return t.Equals("true", StringComparison.OrdinalIgnoreCase) || t == "1"
                || t.Equals("yes", StringComparison.OrdinalIgnoreCase) || t.Equals("on", StringComparison.OrdinalIgnoreCase);
        }
    }

    public long LongValue
    {
        get
        {
            var t = (Text ?? "").Trim();
            if (long.TryParse(t, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v)) return v;
            if (BigInteger.TryParse(t, NumberStyles.Integer, CultureInfo.InvariantCulture, out _))
                Log.Warning($"Remote configuration: '{t}' does not fit in 64 bits; it reads as 0.");
            return 0;
        }
    }

    public double DoubleValue =>
        double.TryParse((Text ?? "").Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && double.IsFinite(v) ? v : 0.0;

    public string StringValue => Text ?? "";
}
