using System.Globalization;
using Ironvale.Packages.Analytics;

namespace Ironvale.AdsService;

/// <summary>
/// Strict readings of a remote value's text, so that a value of the wrong type is told apart from a real
/// false or 0 and the caller can keep what it had.
/// </summary>
public static class RemoteValueText
{
    public static bool TryBool(ConfigValue value, out bool result)
    {
        var text = (value.Text ?? "").Trim();
        if (bool.TryParse(text, out result)) return true;
        if (text == "1") { result = true; return true; }
        if (text == "0") { result = false; return true; }
        result = false;
        return false;
    }

    /// <summary>A whole number that fits 64 bits; an integral decimal such as "30.0" counts too.</summary>
    public static bool TryLong(ConfigValue value, out long result)
    {
        var text = (value.Text ?? "").Trim();
        if (long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out result)) return true;
        if (double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out double d)
            && double.IsFinite(d) && d == Math.Floor(d) && d >= long.MinValue && d < 9.2233720368547758E18)
        {
            result = (long)d;
            return true;
        }
        result = 0;
        return false;
    }

    public static bool TryDouble(ConfigValue value, out double result)
    {
        var text = (value.Text ?? "").Trim();
        if (double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out result) && double.IsFinite(result)) return true;
        result = 0;
        return false;
    }

    public static string String(ConfigValue value) => value.Text ?? "";
}
