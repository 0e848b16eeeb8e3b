/*
 * Plays the ad network, analytics and remote configuration for the service under test, without any
 * real connection. A test sets the outcome through properties such as Fills, Silent and
 * FetchResult, the service calls the interface methods, and the calls are recorded in public lists
 * for the assertions. Load answers are queued as closures and reach the service only when Deliver
 * runs them, so a test can act between a request and its answer. Filled loads hand out FakeAd
 * objects, whose methods then play the user, while FakeBanner answers its own loads through the
 * same queue.
 */
using System.Globalization;
using Ironvale.AdsService;
using Ironvale.Packages.Ads;
using Ironvale.Packages.Analytics;

namespace Ironvale.Tests.AdsService;

/// <summary>
/// A scripted ad network and remote-configuration service. Load results, banner results and the network's
/// start-up completion wait in a queue until <see cref="Deliver"/> runs them, each on a worker thread (joined,
/// so tests stay deterministic); ad events are raised on worker threads by the fake ads' scripting methods.
/// </summary>
internal sealed class FakeAdsBackend : IAdsBackend
{
    /// <summary>
    /// Guards the queue and the additions to Loads, Ads and Events, which can come from worker
    /// threads. Tests read those lists without it; that works because OnWorker joins its thread
    /// before the test goes on.
    /// </summary>
    private readonly object _gate = new();
    /// <summary>
    /// One first-in, first-out queue for start-up, loads, banners and delayed remote tasks, so
    /// answers arrive in the order of the requests.
    /// </summary>
    private readonly Queue<Action> _pending = new();

    /// <summary>The thread the test runs the engine on; callbacks are never delivered on it.</summary>
    public int MainThreadId { get; } = Environment.CurrentManagedThreadId;

    /// <summary>Whether a load of a format ("banner", "interstitial", "rewarded", "rewarded-interstitial", "app-open") for an id fills.</summary>
    public Func<string, string, bool> Fills { get; set; } = (_, _) => true;

    /// <summary>Formats whose loads never answer (the request stays pending for ever).</summary>
    public HashSet<string> Silent { get; } = new();

    /// <summary>Remote tasks complete later, on a worker thread, instead of at once.</summary>
    public bool RemoteOnWorker { get; set; }

    public DependencyStatus Dependency { get; set; } = DependencyStatus.Available;
    /// <summary>
    /// Read twice: FetchAsync returns it, and ActivateAsync activates only when it is Success. Any
    /// other value therefore keeps the Remote entries out of GetValue.
    /// </summary>
    public FetchStatus FetchResult { get; set; } = FetchStatus.Success;
    public bool FetchThrows { get; set; }

    /// <summary>The fetched document, as key to value text.</summary>
    public Dictionary<string, string> Remote { get; } = new();

    /// <summary>
    /// Null until SetDefaultsAsync is called, then a list copied from the dictionary it was given.
    /// </summary>
    public List<KeyValuePair<string, object>>? Defaults { get; private set; }
    public bool Activated { get; private set; }
    public int FetchCalls { get; private set; }

    public int InitializeCalls { get; private set; }
    public List<RequestConfiguration> Configurations { get; } = new();
    /// <summary>
    /// Filled at the moment of the request, before Silent or Fills is looked at, so unanswered and
    /// failed requests are listed too.
    /// </summary>
    public List<(string Format, string Id, AdRequest Request)> Loads { get; } = new();
    public List<FakeBanner> Banners { get; } = new();
    /// <summary>
    /// Holds only loads that filled, added when the answer is delivered rather than when the load
    /// was requested.
    /// </summary>
    public List<FakeAd> Ads { get; } = new();
    public List<string> Events { get; } = new();
    /// <summary>
    /// Runs parallel to Events: entry i is the thread that logged event i.
    /// </summary>
    public List<int> EventThreads { get; } = new();
    public List<(string Class, string Method)> NativeCalls { get; } = new();

    public event Action<AppState>? AppStateChanged;

    public int AppStateListeners => AppStateChanged?.GetInvocationList().Length ?? 0;

    // ---- Scripting ---------------------------------------------------------------------------

    /// <summary>Runs every waiting callback on a worker thread, and the ones they queue, until none is left.</summary>
    public void Deliver()
    {
        // Each round takes what is waiting now; whatever those callbacks queue belongs to the next
        // round. A walk from a failed high identifier over medium to low thus takes three rounds,
        // and the fourth finds the queue empty and returns. The limit turns an endless chain of
        // retries into an exception instead of a hanging test.
        for (int round = 0; round < 100; round++)
        {
            Action[] batch;
            lock (_gate)
            {
                if (_pending.Count == 0) return;
                batch = _pending.ToArray();
                _pending.Clear();
            }
            // Runs outside the lock on purpose. A callback may call Queue from its worker thread,
            // and if this thread held the lock while joining that worker, both would wait for
            // ever.
            foreach (var a in batch) OnWorker(a);
        }
        throw new InvalidOperationException("callbacks keep queueing more callbacks");
    }

    public bool HasPending
    {
        get { lock (_gate) return _pending.Count > 0; }
    }

    public void RaiseAppState(AppState state) => OnWorker(() => AppStateChanged?.Invoke(state));

    public IEnumerable<string> LoadIds(string format) => Loads.Where(l => l.Format == format).Select(l => l.Id);

    public IEnumerable<FakeAd> AdsOf(string format) => Ads.Where(a => a.Format == format);

    /// <summary>
    /// Throws when no load of the format has filled and been delivered yet, so tests call it only
    /// after the answer has arrived.
    /// </summary>
    public FakeAd LastAd(string format) => AdsOf(format).Last();

    /// <summary>Runs <paramref name="action"/> on a fresh thread and waits for it, passing on what it throws.</summary>
    public static void OnWorker(Action action)
    {
        // An exception left unhandled on a thread would end the whole test process. It is caught
        // there and rethrown on the calling thread, with the first exception kept as the inner
        // one.
        Exception? failure = null;
        var t = new Thread(() =>
        {
            try { action(); }
            catch (Exception e) { failure = e; }
        });
        t.Start();
        t.Join();
        if (failure != null) throw new InvalidOperationException("a callback on the worker thread failed", failure);
    }

    internal void AddLoad(string format, string id, AdRequest request)
    {
        lock (_gate) Loads.Add((format, id, request));
    }

    internal void Queue(Action a)
    {
        lock (_gate) _pending.Enqueue(a);
    }

    // ---- The network -------------------------------------------------------------------------

    public void Initialize(Action onComplete)
    {
        // The count rises at once, but completion waits for Deliver, which leaves room to test
        // calls made before the network reports in.
        InitializeCalls++;
        Queue(onComplete);
    }

    public void SetRequestConfiguration(RequestConfiguration configuration) => Configurations.Add(configuration);

    public IBannerAd CreateBanner(string adUnitId, AdSize size, AdPosition position)
    {
        var b = new FakeBanner(this, adUnitId, size, position);
        Banners.Add(b);
        return b;
    }

    /// <summary>
    /// Splits the two-argument callback into a success and a failure path, so the service gets
    /// either an ad or an error, with null for the other.
    /// </summary>
    public void LoadInterstitial(string adUnitId, AdRequest request, Action<IInterstitialAd?, AdError?> onLoaded) =>
        Load("interstitial", adUnitId, request, ad => onLoaded(ad, null), e => onLoaded(null, e));

    public void LoadRewarded(string adUnitId, AdRequest request, Action<IRewardedAd?, AdError?> onLoaded) =>
        Load("rewarded", adUnitId, request, ad => onLoaded(ad, null), e => onLoaded(null, e));

    public void LoadRewardedInterstitial(string adUnitId, AdRequest request, Action<IRewardedInterstitialAd?, AdError?> onLoaded) =>
        Load("rewarded-interstitial", adUnitId, request, ad => onLoaded(ad, null), e => onLoaded(null, e));

    public void LoadAppOpen(string adUnitId, AdRequest request, Action<IAppOpenAd?, AdError?> onLoaded) =>
        Load("app-open", adUnitId, request, ad => onLoaded(ad, null), e => onLoaded(null, e));

    /// <summary>
    /// Silent is consulted when the load is requested, Fills only when the answer is delivered.
    /// Clearing Silent later therefore does not revive a request already swallowed, while changing
    /// Fills still affects loads that are waiting.
    /// </summary>
    private void Load(string format, string id, AdRequest request, Action<FakeAd> loaded, Action<AdError> failed)
    {
        AddLoad(format, id, request);
        if (Silent.Contains(format)) return;
        Queue(() =>
        {
            if (Fills(format, id))
            {
                var ad = new FakeAd(this, format, id);
                lock (_gate) Ads.Add(ad);
                loaded(ad);
            }
            else failed(new AdError(3, "No fill for " + id));
        });
    }

    // ---- Analytics and remote configuration ----------------------------------------------------

    public Task<DependencyStatus> CheckAndFixDependenciesAsync() => Complete(Dependency);

    public void LogEvent(string name) => Record(name);

    /// <summary>
    /// Flattened into one string so that tests can compare it directly: name "a", parameter "b" and
    /// value "c" become "a|b|c".
    /// </summary>
    public void LogEvent(string name, string parameterName, string parameterValue) => Record($"{name}|{parameterName}|{parameterValue}");

    private void Record(string e)
    {
        // Both lists grow under one lock, which keeps their indexes paired.
        lock (_gate)
        {
            Events.Add(e);
            EventThreads.Add(Environment.CurrentManagedThreadId);
        }
    }

    public Task SetDefaultsAsync(IDictionary<string, object> defaults)
    {
        Defaults = defaults.ToList();
        return Complete(true);
    }

    public Task<FetchStatus> FetchAsync(TimeSpan cacheExpiration)
    {
        // Counted before the possible throw, so a failed attempt shows up as well. The exception
        // leaves the call itself instead of arriving in a faulted task.
        FetchCalls++;
        if (FetchThrows) throw new IOException("network down");
        return Complete(FetchResult);
    }

    public Task<bool> ActivateAsync()
    {
        // Worked out from the scripted fetch outcome alone; whether FetchAsync was called first
        // makes no difference.
        Activated = FetchResult == FetchStatus.Success && !FetchThrows;
        return Complete(Activated);
    }

    /// <summary>
    /// Looks in the fetched values, then the defaults, then falls back to an empty static value.
    /// With Remote holding "5" and a default of 30 for a key, the answer is "30" before activation
    /// and "5" after it.
    /// </summary>
    public ConfigValue GetValue(string key)
    {
        if (Activated && Remote.TryGetValue(key, out var text)) return new ConfigValue(text, ValueSource.Remote);
        var d = Defaults?.FirstOrDefault(p => p.Key == key);
        // The pairs are structs, so a missing key yields a default pair whose Key is null, and no
        // defaults at all yields null. The pattern rejects both.
        if (d is { Key: not null } found) return new ConfigValue(Text(found.Value), ValueSource.Default);
        return new ConfigValue("", ValueSource.Static);
    }

    /// <summary>
    /// A bool would otherwise print as "True", and numbers would follow the culture of the machine:
    /// 1.5 must not become "1,5".
    /// </summary>
    private static string Text(object value) => value switch
    {
        bool b => b ? "true" : "false",
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        _ => value?.ToString() ?? "",
    };

    /// <summary>
    /// With RemoteOnWorker set, the task stays incomplete until Deliver runs its entry. SetResult
    /// is then called on the worker thread, and continuations of the awaiting code can run there
    /// too.
    /// </summary>
    private Task<T> Complete<T>(T value)
    {
        if (!RemoteOnWorker) return Task.FromResult(value);
        var tcs = new TaskCompletionSource<T>();
        Queue(() => tcs.SetResult(value));
        return tcs.Task;
    }

    public void CallNativeStatic(string className, string method) => NativeCalls.Add((className, method));
}

/// <summary>A loaded full-screen ad of any format; the test plays the user through its methods.</summary>
internal sealed class FakeAd : IInterstitialAd, IRewardedAd, IRewardedInterstitialAd, IAppOpenAd
{
    private readonly FakeAdsBackend _net;
    /// <summary>
    /// Kept by a successful Show for Earn to call; while it is null, Earn does nothing.
    /// </summary>
    private Action<AdReward>? _onReward;

    public FakeAd(FakeAdsBackend net, string format, string id)
    {
        _net = net;
        Format = format;
        AdUnitId = id;
    }

    public string Format { get; }
    public string AdUnitId { get; }
    public bool Shown { get; private set; }
    public bool Destroyed { get; private set; }
    public int ShowCalls { get; private set; }

    /// <summary>Set to make the network refuse to show it although it loaded.</summary>
    public bool Unshowable { get; set; }

    public event Action? Opened;
    public event Action? Closed;
    public event Action? ImpressionRecorded;
    public event Action? Clicked;
    public event Action<AdError>? FailedToShow;
    public event Action<AdValue>? Paid;

    /// <summary>
    /// Closing does not reset Shown, so an ad can be shown once and a further show needs a newly
    /// loaded one.
    /// </summary>
    public bool CanShowAd() => !Shown && !Destroyed && !Unshowable;

    /// <summary>
    /// Marks the ad only; handlers stay attached, and the scripting methods can still raise events.
    /// </summary>
    public void Destroy() => Destroyed = true;

    public void Show() => Show(null);

    public void Show(Action<AdReward>? onRewardEarned)
    {
        // Refused calls are counted too. A refusal is reported through FailedToShow at the next
        // delivery, and a success raises nothing by itself: the test has to call Open for the
        // service to hear of it.
        ShowCalls++;
        if (!CanShowAd())
        {
            _net.Queue(() => FailedToShow?.Invoke(new AdError(1, "The ad cannot be shown")));
            return;
        }
        Shown = true;
        _onReward = onRewardEarned;
    }

    /// <summary>
    /// Counts the subscriptions to the two named events, so a test can see a handler attached
    /// twice; any other name gives 0.
    /// </summary>
    public int Handlers(string which) => which switch
    {
        "opened" => Opened?.GetInvocationList().Length ?? 0,
        "closed" => Closed?.GetInvocationList().Length ?? 0,
        _ => 0,
    };

    // The user, as the network reports them: every event on a worker thread.
    public void Open() => FakeAdsBackend.OnWorker(() => { Opened?.Invoke(); ImpressionRecorded?.Invoke(); });
    public void Earn() => FakeAdsBackend.OnWorker(() => _onReward?.Invoke(new AdReward("coins", 1)));
    public void Pay() => FakeAdsBackend.OnWorker(() => Paid?.Invoke(new AdValue(1500, "EUR", 1)));
    public void Click() => FakeAdsBackend.OnWorker(() => Clicked?.Invoke());
    public void Close() => FakeAdsBackend.OnWorker(() => Closed?.Invoke());
    public void FailToPresent() => FakeAdsBackend.OnWorker(() => FailedToShow?.Invoke(new AdError(2, "Presentation failed")));

    /// <summary>Opened, watched to the end (reward and paid event), closed.</summary>
    public void WatchToEnd()
    {
        // Each step joins its worker thread before the next starts, so the reward reaches the
        // service before the closing does.
        Open();
        Earn();
        Pay();
        Close();
    }
}

/// <summary>A banner view; its load answers through the backend's queue.</summary>
internal sealed class FakeBanner : IBannerAd
{
    private readonly FakeAdsBackend _net;

    public FakeBanner(FakeAdsBackend net, string id, AdSize size, AdPosition position)
    {
        _net = net;
        AdUnitId = id;
        Size = size;
        Position = position;
    }

    public string AdUnitId { get; }
    public AdSize Size { get; }
    public AdPosition Position { get; }
    public bool Destroyed { get; private set; }
    public AdRequest? Request { get; private set; }

    public event Action? Loaded;
    public event Action<AdError>? LoadFailed;
    public event Action? Opened;
    public event Action? Closed;
    public event Action<AdValue>? Paid;

    public void LoadAd(AdRequest request)
    {
        Request = request;
        // The size decides the format name, which lets a test fail or silence big banners
        // separately from ordinary ones.
        string format = Size == AdSize.MediumRectangle ? "big-banner" : "banner";
        _net.AddLoad(format, AdUnitId, request);
        if (_net.Silent.Contains(format)) return;
        _net.Queue(() =>
        {
            // A view destroyed between request and delivery stays quiet, so its late answer cannot
            // reach the service.
            if (Destroyed) return;
            if (_net.Fills(format, AdUnitId)) Loaded?.Invoke();
            else LoadFailed?.Invoke(new AdError(3, "No fill for " + AdUnitId));
        });
    }

    public void Destroy() => Destroyed = true;

    /// <summary>
    /// Covers all five events, so false proves that the service detached every handler it had
    /// added.
    /// </summary>
    public bool HasListeners => Loaded != null || LoadFailed != null || Opened != null || Closed != null || Paid != null;
}
