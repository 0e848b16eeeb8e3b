using Ironvale.Engine.Core;
using Ironvale.Engine.Input;

namespace Ironvale.Packages.Ads;

/// <summary>The network itself: start-up, request options, application-state notifications.</summary>
/// <remarks>
/// Everything the network reports (start-up, load results, ad events, application state) arrives on its own
/// worker thread, as a real network's callbacks may; handlers must hand scene work to the main thread themselves.
/// Everything here is the current engine's network: each engine starts and configures its own.
/// </remarks>
public static partial class AdNetwork
{
    /// <summary>Starts the network; <paramref name="onComplete"/> runs on a worker thread after a short latency.</summary>
    public static void Initialize(Action onComplete)
    {
        var run = AdRun.Current;
        var settings = run.Settings;
        double latency = settings.InitLatencySeconds ?? settings.LatencySeconds;
        run.Dispatcher.Schedule(latency, "start-up", () =>
        {
            run.Initialized = true;
            onComplete?.Invoke();
        });
    }

    /// <summary>True once start-up has completed.</summary>
    public static bool IsInitialized => AdRun.Current.Initialized;

    /// <summary>Sets the options of every later request; null is refused with a log line.</summary>
    public static void SetRequestConfiguration(RequestConfiguration configuration)
    {
        if (configuration == null)
        {
            Log.Warning("Ad network: an empty request configuration was ignored.");
            return;
        }
        var run = AdRun.Current;
        lock (run.Gate) run.Configuration = configuration;
    }

    /// <summary>The options in force for new requests.</summary>
    public static RequestConfiguration CurrentConfiguration
    {
        get { var run = AdRun.Current; lock (run.Gate) return run.Configuration; }
    }

    /// <summary>Raised (on a worker thread) when the window loses or regains focus.</summary>
    public static event Action<AppState>? AppStateChanged
    {
        add { var run = AdRun.Current; lock (run.Gate) run.AppStateChanged += value; }
        remove { var run = AdRun.Current; lock (run.Gate) run.AppStateChanged -= value; }
    }

    internal static void RaiseAppState(AppState state) => AdRun.Current.RaiseAppState(state);

    // Tests start every case from a network that was never started.
    private static void ResetCore()
    {
        var run = AdRun.Current;
        run.Initialized = false;
        lock (run.Gate)
        {
            run.Configuration = new RequestConfiguration();
            run.AppStateChanged = null;
        }
    }
}
