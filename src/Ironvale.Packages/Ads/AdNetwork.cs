using Ironvale.Engine.Core;
using Ironvale.Engine.Input;

namespace Ironvale.Packages.Ads;

/// <summary>The network itself: start-up, request options, application-state notifications.</summary>
/// <remarks>
/// Everything the network reports (start-up, load results, ad events, application state) arrives on its own
/// worker thread, as a real network's callbacks may; handlers must hand scene work to the main thread themselves.
/// </remarks>
public static partial class AdNetwork
{
    private static readonly object Gate = new();
    private static volatile bool _initialized;
    private static RequestConfiguration _configuration = new();

    static AdNetwork()
    {
        InputSystem.FocusChanged += focused => RaiseAppState(focused ? AppState.Foreground : AppState.Background);
    }

    /// <summary>Starts the network; <paramref name="onComplete"/> runs on a worker thread after a short latency.</summary>
    public static void Initialize(Action onComplete)
    {
        var settings = AdNetworkSettings.Current;
        double latency = settings.InitLatencySeconds ?? settings.LatencySeconds;
        AdDispatcher.Schedule(latency, "start-up", () =>
        {
            _initialized = true;
            onComplete?.Invoke();
        });
    }

    /// <summary>True once start-up has completed.</summary>
    public static bool IsInitialized => _initialized;

    /// <summary>Sets the options of every later request; null is refused with a log line.</summary>
    public static void SetRequestConfiguration(RequestConfiguration configuration)
    {
        if (configuration == null)
        {
            Log.Warning("Ad network: an empty request configuration was ignored.");
            return;
        }
        lock (Gate) _configuration = configuration;
    }

    /// <summary>The options in force for new requests.</summary>
    public static RequestConfiguration CurrentConfiguration
    {
        get { lock (Gate) return _configuration; }
    }

    /// <summary>Raised (on a worker thread) when the window loses or regains focus.</summary>
    public static event Action<AppState>? AppStateChanged;

    internal static void RaiseAppState(AppState state) =>
        AdDispatcher.Schedule(0, "application-state notification", () => AppStateChanged?.Invoke(state));

    // Tests start every case from a network that was never started.
    private static void ResetCore()
    {
        _initialized = false;
        lock (Gate) _configuration = new RequestConfiguration();
        AppStateChanged = null;
    }
}
