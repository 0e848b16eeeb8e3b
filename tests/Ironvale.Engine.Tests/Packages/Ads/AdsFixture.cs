/*
 * This is the shared setup for the ad tests: an engine with scripted input and UI, helpers that
 * load ads synchronously, and a recorder for ad events. A test creates the fixture, loads an ad,
 * wraps it in an EventLog before showing it, then runs frames or clicks and compares the recorded
 * names and threads. Ad callbacks may arrive on other threads, so Await blocks on an event and
 * EventLog guards its list with a lock.
 */
using Ironvale.Engine.Core;
using Ironvale.Engine.Input;
using Ironvale.Engine.UI;
using Ironvale.Packages.Ads;
using Ironvale.Packages.FirstPerson;

namespace Ironvale.Engine.Tests.Packages.Ads;

/// <summary>A fresh engine with scripted input and UI, and an ad network that was never started, with instant results unless told otherwise.</summary>
internal sealed class AdsFixture : IDisposable
{
    public readonly EngineRuntime Runtime;
    public readonly ScriptedInputDevice Device = new();
    public readonly MemoryLogSink LogSink;
    /// <summary>
    /// Captured on the thread that builds the fixture, for comparison with EventLog.Threads.
    /// </summary>
    public readonly int TestThread = Environment.CurrentManagedThreadId;

    public AdsFixture(AdNetworkSettings? settings = null)
    {
        Runtime = TestEngine.Create();
        Runtime.Input = new InputSystem(Device, bindings: FirstPersonBindings.Default);
        Runtime.Ui = new UiSystem(Runtime);
        // The settings are static, so each fixture overwrites whatever an earlier one left there.
        AdNetworkSettings.Current = settings ?? new AdNetworkSettings { LatencySeconds = 0 };
        LogSink = Log.AddSink(new MemoryLogSink());
    }

    /// <summary>Starts a load and waits for its result.</summary>
    public static (T? Ad, AdError? Error) Await<T>(Action<Action<T?, AdError?>> start) where T : class
    {
        (T?, AdError?) result = default;
        using var done = new ManualResetEventSlim();
        // The result is stored before Set, so the waiting thread sees it complete. A callback made
        // at once also works, since Wait then returns immediately. No frames run during the wait,
        // so a callback that needed one would time out after ten seconds.
        start((ad, error) =>
        {
            result = (ad, error);
            done.Set();
        });
        Assert.True(done.Wait(TimeSpan.FromSeconds(10)), "the load result never came");
        return result;
    }

    /// <summary>
    /// A load that gives no ad throws here, so callers get a usable ad or a failed test; the
    /// AdError itself is dropped.
    /// </summary>
    public static InterstitialAd LoadedInterstitial(string id = "inter") =>
        Await<InterstitialAd>(cb => InterstitialAd.Load(id, new AdRequest(), cb)).Ad ?? throw new Xunit.Sdk.XunitException("no fill");

    public static RewardedAd LoadedRewarded(string id = "reward") =>
        Await<RewardedAd>(cb => RewardedAd.Load(id, new AdRequest(), cb)).Ad ?? throw new Xunit.Sdk.XunitException("no fill");

    public void Frames(int n = 1)
    {
        for (int i = 0; i < n; i++) Runtime.RunFrame(TestEngine.Step);
    }

    /// <summary>A mouse click at a window point: down in one frame, up in the next.</summary>
    public void Click(float x, float y)
    {
        // The pointer moves before the press, so the press already lands on the target.
        Device.MoveMouseTo(x, y);
        Device.Press(MouseButton.Left);
        Frames();
        Device.Release(MouseButton.Left);
        Frames();
    }

    public void Dispose() => Log.RemoveSink(LogSink);
}

/// <summary>Writes down every event of an ad with the thread it arrived on.</summary>
internal sealed class EventLog
{
    /// <summary>
    /// The list also serves as the lock for all access to it.
    /// </summary>
    private readonly List<(string Name, int Thread)> _events = new();

    /// <summary>
    /// Only events raised after this point are recorded, so the log must be made before the ad is
    /// shown.
    /// </summary>
    public EventLog(FullScreenAd ad)
    {
        ad.Opened += () => Add("opened");
        ad.ImpressionRecorded += () => Add("impression");
        ad.Paid += _ => Add("paid");
        ad.Clicked += () => Add("clicked");
        ad.Closed += () => Add("closed");
        ad.FailedToShow += _ => Add("failed");
    }

    /// <summary>
    /// Load results are recorded too, so a banner's log must exist before loading starts.
    /// </summary>
    public EventLog(BannerView view)
    {
        view.Loaded += () => Add("loaded");
        view.LoadFailed += _ => Add("load-failed");
        view.ImpressionRecorded += () => Add("impression");
        view.Paid += _ => Add("paid");
        view.Clicked += () => Add("clicked");
        view.Opened += () => Add("opened");
        view.Closed += () => Add("closed");
    }

    public void Add(string name)
    {
        lock (_events) _events.Add((name, Environment.CurrentManagedThreadId));
    }

    /// <summary>The event names after everything scheduled so far arrived.</summary>
    public string[] Names
    {
        get
        {
            // The wait comes before the lock is taken: waiting while holding it would block Add,
            // and the pending events could never finish.
            Assert.True(AdNetwork.Testing.WaitIdle());
            lock (_events) return _events.Select(e => e.Name).ToArray();
        }
    }

    public int[] Threads
    {
        get
        {
            Assert.True(AdNetwork.Testing.WaitIdle());
            // Duplicates are removed, so a single entry means that all the events arrived on one
            // thread.
            lock (_events) return _events.Select(e => e.Thread).Distinct().ToArray();
        }
    }
}
