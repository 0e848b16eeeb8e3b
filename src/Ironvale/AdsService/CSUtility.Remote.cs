using System.Globalization;
using Ironvale.AdsService;
using Ironvale.Engine.Core;
using Ironvale.Packages.Analytics;

namespace Ironvale.AdsService;

public partial class CSUtility
{
    internal string SDK_CP_Data = "";
    internal int adTimerInter = 30;

    /// <summary>The remote defaults as last built, in the order they were registered.</summary>
    internal OrderedDictionary<string, object>? defaults;

    /// <summary>How long a fetched configuration is reused before the next fetch asks again.</summary>
    public static readonly TimeSpan FetchCacheExpiration = TimeSpan.FromHours(12);

    /// <summary>Lets the game add its own remote defaults; only takes effect before the defaults are built.</summary>
    public void setCustomRemoteValues(Action<IDictionary<string, object>> callback) => customRemoteValuesFuntion = callback;

    private void OnDependencyCheckFinished(Task<DependencyStatus> check)
    {
        var status = check.IsCompletedSuccessfully ? check.Result : DependencyStatus.UnavailableOther;
        if (status != DependencyStatus.Available)
        {
            string why = check.IsCompletedSuccessfully ? status.ToString() : $"{status} ({check.Exception?.GetBaseException().Message})";
            Log.Error($"{LogPrefix}Could not resolve all analytics dependencies: {why}");
            FetchRemoteValues = false;
            StartupAdStep();
            return;
        }

        defaults = BuildDefaults();
        if (customRemoteValuesFuntion != null)
        {
            try { customRemoteValuesFuntion(defaults); }
            catch (Exception e) { Log.Error($"{LogPrefix}the custom remote defaults failed: {e}"); }
        }
        var snapshot = defaults;
        ContinueOnMain(Guard(() => _backend.SetDefaultsAsync(snapshot)), OnDefaultsSet);
    }

    private OrderedDictionary<string, object> BuildDefaults() => new()
    {
        [RemoteKeys.EnableLogs] = EnableLogs,
        [RemoteKeys.TestMode] = EnableTestMode,
        [RemoteKeys.UseTrippleIDs] = UseTrippleIDs,
        [RemoteKeys.DoubleBannerAds] = DoubleBannerAds,
        [RemoteKeys.EnableOpenAds] = EnableOpenAds,
        [RemoteKeys.MultipleOpenAds] = ShowMultipleOpenAds,
        [RemoteKeys.EnableCrossPromo] = EnableCrossPromo,
        [RemoteKeys.EnableCrossPromoIcon] = EnableCrossPromoIcon,
        [RemoteKeys.CrossPromoCount] = CrossPromoCount,
        [RemoteKeys.EnableQualityControl] = EnableQualityControl,
        [RemoteKeys.CrossPromoData] = SDK_CP_Data,
        [RemoteKeys.AdTimerInter] = adTimerInter,
    };

    private void OnDefaultsSet(Task set)
    {
        if (!set.IsCompletedSuccessfully)
        {
            // Without defaults nothing can be read or fetched; ads still run on the authored values.
            Log.Error($"{LogPrefix}Setting the remote defaults failed: {set.Exception?.GetBaseException().Message}");
            StartupAdStep();
            return;
        }
        RemoteServiceReady = true;
        log("Remote Config Service is ready.");
        if (!FetchRemoteValues) return;
        ContinueOnMain(Guard(() => _backend.FetchAsync(FetchCacheExpiration)), OnFetchFinished);
    }

    private void OnFetchFinished(Task<FetchStatus> fetch)
    {
        var status = fetch.IsCompletedSuccessfully ? fetch.Result : FetchStatus.Faulted;
        ContinueOnMain(Guard(() => _backend.ActivateAsync()), activation => ApplyFetchResult(status, activation));
    }

    private void ApplyFetchResult(FetchStatus status, Task<bool> activation)
    {
        if (status == FetchStatus.Success && activation.IsCompletedSuccessfully)
        {
            ApplyRemoteValues();
            StartupAdStep();
            return;
        }
        if (status == FetchStatus.Success)
            Log.Error($"{LogPrefix}Activating the fetched configuration failed: {activation.Exception?.GetBaseException().Message}");
        StartupAdStep();
        logSimpleEvent("SDK_FetchTaskIsCanceledOrFaulted");
    }

    private void ApplyRemoteValues()
    {
        EnableLogs = ReadBool(RemoteKeys.EnableLogs, EnableLogs);
        EnableTestMode = ReadBool(RemoteKeys.TestMode, EnableTestMode);
        UseTrippleIDs = ReadBool(RemoteKeys.UseTrippleIDs, UseTrippleIDs);
        DoubleBannerAds = ReadBool(RemoteKeys.DoubleBannerAds, DoubleBannerAds);
        EnableOpenAds = ReadBool(RemoteKeys.EnableOpenAds, EnableOpenAds);
        ShowMultipleOpenAds = ReadBool(RemoteKeys.MultipleOpenAds, ShowMultipleOpenAds);
        EnableCrossPromo = ReadBool(RemoteKeys.EnableCrossPromo, EnableCrossPromo);
        EnableCrossPromoIcon = ReadBool(RemoteKeys.EnableCrossPromoIcon, EnableCrossPromoIcon);
        CrossPromoCount = ReadInt32(RemoteKeys.CrossPromoCount, CrossPromoCount);
        EnableQualityControl = ReadBool(RemoteKeys.EnableQualityControl, EnableQualityControl);
        SDK_CP_Data = RemoteValueText.String(_backend.GetValue(RemoteKeys.CrossPromoData));
        adTimerInter = ReadInt32(RemoteKeys.AdTimerInter, adTimerInter);

        log(string.Create(CultureInfo.InvariantCulture,
            $"Remote values applied: EnableLogs {EnableLogs}, TestMode {EnableTestMode}, UseTrippleIDs {UseTrippleIDs}, " +
            $"DoubleBannerAds {DoubleBannerAds}, EnableOpenAds {EnableOpenAds}, MultipleOpenAds {ShowMultipleOpenAds}, " +
            $"EnableCrossPromo {EnableCrossPromo}, EnableCrossPromoIcon {EnableCrossPromoIcon}, CrossPromoCount {CrossPromoCount}, " +
            $"EnableQualityControl {EnableQualityControl}, CP data {SDK_CP_Data.Length} characters, adTimerInter {adTimerInter}"));

        // Opens the interstitial gate right away: the configuration may have shortened it.
        lastAdShownTime = ShiftSeconds(lastAdShownTime, -adTimerInter);
        ReadLateCatalogue();
    }

    private bool ReadBool(string key, bool current)
    {
        var value = _backend.GetValue(key);
        if (RemoteValueText.TryBool(value, out bool b)) return b;
        Log.Warning($"{LogPrefix}remote value \"{key}\" = \"{value.Text}\" is not a boolean; keeping {current}.");
        return current;
    }

    private int ReadInt32(string key, int current)
    {
        var value = _backend.GetValue(key);
        // Read as 64 bits and keep the low 32, the way the value has always been narrowed.
        if (RemoteValueText.TryLong(value, out long l)) return unchecked((int)l);
        Log.Warning($"{LogPrefix}remote value \"{key}\" = \"{value.Text}\" is not a whole number; keeping {current}.");
        return current;
    }

    private static DateTime ShiftSeconds(DateTime t, double seconds)
    {
        double ticks = t.Ticks + seconds * TimeSpan.TicksPerSecond;
        if (ticks <= DateTime.MinValue.Ticks) return DateTime.MinValue;
        if (ticks >= DateTime.MaxValue.Ticks) return DateTime.MaxValue;
        return new DateTime((long)ticks, DateTimeKind.Utc);
    }

    // ---- Analytics -----------------------------------------------------------------------------

    /// <summary>Logs an analytics event by name; dropped while the remote service is not ready.</summary>
    public virtual void logSimpleEvent(string eventName)
    {
        if (!EventGoesOut(eventName, () => logSimpleEvent(eventName))) return;
        Guard(() => _backend.LogEvent(eventName));
        log("Event logged: " + eventName);
    }

    /// <summary>Logs an analytics event with one string parameter (without it when the parameter is missing or empty).</summary>
    public void logParameterizedEvent(string eventName, string? parameterName, string? parameterValue)
    {
        if (!EventGoesOut(eventName, () => logParameterizedEvent(eventName, parameterName, parameterValue))) return;
        if (parameterName == null || string.IsNullOrEmpty(parameterValue))
        {
            Guard(() => _backend.LogEvent(eventName));
            return;
        }
        Guard(() => _backend.LogEvent(eventName, parameterName, parameterValue));
        log(eventName + " " + parameterName + " " + parameterValue);
    }

    // Every event call: made from another thread, it is handed to the main thread (the call itself, again) and
    // false comes back; on the main thread an event without a name, or one sent before the remote service is
    // ready, is dropped with a line. True: send it now.
    private bool EventGoesOut(string eventName, Action again)
    {
        if (!OnMainThread && _runtime != null)
        {
            Post(again);
            return false;
        }
        if (string.IsNullOrEmpty(eventName))
        {
            log("An analytics event without a name was dropped.");
            return false;
        }
        if (!RemoteServiceReady)
        {
            log("Analytics is not ready yet; event dropped: " + eventName);
            return false;
        }
        return true;
    }

    // ---- Typed remote values -------------------------------------------------------------------

    /// <summary>The remote-configuration value of a key, ready or not.</summary>
    public ConfigValue getRemoteValue(string key) => _backend.GetValue(key ?? "");

    /// <summary>The key's value as a 64-bit integer; <paramref name="DefaultValue"/> until the remote service is ready.</summary>
    public long getRemoteLong(string key, long DefaultValue) =>
        Typed(key, DefaultValue, "long", "a whole number", RemoteValueText.TryLong);

    /// <summary>The key's value as a boolean; <paramref name="DefaultValue"/> until the remote service is ready.</summary>
    public bool getRemoteValuebool(string key, bool DefaultValue) =>
        Typed(key, DefaultValue, "bool", "a boolean", RemoteValueText.TryBool);

    /// <summary>The key's value as a double; <paramref name="DefaultValue"/> until the remote service is ready.</summary>
    public double getValueDouble(string key, double DefaultValue) =>
        Typed(key, DefaultValue, "double", "a number", RemoteValueText.TryDouble);

    private delegate bool RemoteParse<T>(ConfigValue value, out T result);

    // A value the service holds but that does not read as the asked type falls back to the caller's default, logged.
    private T Typed<T>(string key, T defaultValue, string kind, string expected, RemoteParse<T> parse)
    {
        log($"Remote {kind} requested: {key}");
        if (!RemoteServiceReady) return defaultValue;
        var value = getRemoteValue(key);
        if (parse(value, out T result)) return result;
        Log.Warning($"{LogPrefix}remote value \"{key}\" = \"{value.Text}\" is not {expected}; using {defaultValue}.");
        return defaultValue;
    }

    /// <summary>The key's value as text; <paramref name="DefaultValue"/> until the remote service is ready.</summary>
    public string getValueString(string key, string DefaultValue)
    {
        log("Remote string requested: " + key);
        if (!RemoteServiceReady) return DefaultValue;
        return RemoteValueText.String(getRemoteValue(key));
    }
}
