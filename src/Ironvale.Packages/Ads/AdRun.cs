using System.Diagnostics.CodeAnalysis;
using Ironvale.Engine.Core;
using Ironvale.Engine.Input;

namespace Ironvale.Packages.Ads;

/// <summary>What the network keeps for one engine: its worker thread and clock, what it has on screen, its start-up state, options, listeners and settings.</summary>
/// <remarks>
/// Every ad and banner view belongs to the network of the engine that was current when it was made, and reports
/// through that network only, so engines running side by side never receive each other's results.
/// </remarks>
internal sealed class AdRun
{
    public readonly object Gate = new();
    public volatile bool Initialized;
    public RequestConfiguration Configuration = new();
    public Action<AppState>? AppStateChanged;
    public AdNetworkSettings? ExplicitSettings;
    public AdNetworkSettings? LoadedSettings;
    public AdOverlay? Overlay;

    private AdRun(EngineRuntime runtime)
    {
        Runtime = runtime;
        Dispatcher = new AdDispatcher(runtime);
        Presenter = new AdPresenter(this);
    }

    /// <summary>The engine this network serves.</summary>
    public EngineRuntime Runtime { get; }

    public AdDispatcher Dispatcher { get; }

    public AdPresenter Presenter { get; }

    /// <summary>The network of the current engine.</summary>
    public static AdRun Current => Of(EngineRuntime.Current);

    /// <summary>The network of <paramref name="runtime"/>.</summary>
    public static AdRun Of(EngineRuntime runtime) => runtime.Local(static rt =>
    {
        var run = new AdRun(rt);
        // The window's focus changes become application-state notifications of this engine's network.
        InputSystem.AddFocusListener(rt, focused => run.RaiseAppState(focused ? AppState.Foreground : AppState.Background));
        return run;
    });

    public void RaiseAppState(AppState state) =>
        Dispatcher.Schedule(0, "application-state notification", () =>
        {
            Action<AppState>? listeners;
            lock (Gate) listeners = AppStateChanged;
            listeners?.Invoke(state);
        });

    /// <summary>The settings in force (see <see cref="AdNetworkSettings.Current"/>).</summary>
    [AllowNull]
    public AdNetworkSettings Settings
    {
        get
        {
            lock (Gate) return ExplicitSettings ?? (LoadedSettings ??= AdNetworkSettings.Load());
        }
        set
        {
            lock (Gate)
            {
                ExplicitSettings = value;
                LoadedSettings = null;
                value?.ResetDraws();
            }
        }
    }
}
