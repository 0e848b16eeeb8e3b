using Ironvale.Engine.Core;
using Ironvale.Engine.Input;
using Ironvale.Engine.Storage;
using Ironvale.Packages.Ads;
using Ironvale.Scenes.Splash;

namespace Ironvale.Tests.AdsService;

/// <summary>A UTC clock that moves only when told to.</summary>
internal sealed class ManualWallClock : TimeProvider
{
    private DateTimeOffset _now = new(2025, 3, 14, 9, 0, 0, TimeSpan.Zero);

    public override DateTimeOffset GetUtcNow() => _now;

    public void Advance(TimeSpan by) => _now += by;

    public void AdvanceSeconds(double seconds) => _now += TimeSpan.FromSeconds(seconds);
}

/// <summary>
/// A headless engine with the ads service on a scripted network: the service object is built as the game builds
/// it (authored configuration, cover), in a start-up scene of its own, with adjustments per test.
/// </summary>
internal sealed class AdsRig : IDisposable
{
    public const string StartScene = "AdsStart";

    public EngineRuntime Rt = null!;
    public ScriptedInputDevice Input = null!;
    public FakeAdsBackend Net = null!;
    public ManualWallClock Clock = null!;
    public MemoryLogSink Log = null!;

    /// <summary>Run the network's waiting callbacks before every frame.</summary>
    public bool AutoDeliver = true;

    public CSUtility Ads => CSUtility.Instance!;

    /// <summary>
    /// Starts the rig. The service's start-up then runs through its first frames: with the defaults here, open ads
    /// and remote fetching are off, so the menu is loaded at once and no open-ad traffic mixes into a test.
    /// </summary>
    public static AdsRig Start(Action<CSUtility>? configure = null, Action<FakeAdsBackend>? net = null,
        PreferenceStore? store = null, bool openAds = false, bool fetch = false, int frames = 3,
        bool service = true, Action? alsoBuild = null)
    {
        var rig = new AdsRig();
        rig.Rt = GameFixture.Create(out rig.Input, store);
        rig.Net = new FakeAdsBackend();
        net?.Invoke(rig.Net);
        rig.Clock = new ManualWallClock();
        CSUtility.Backend = rig.Net;
        CSUtility.WallClock = rig.Clock;
        rig.Log = Engine.Core.Log.AddSink(new MemoryLogSink());
        rig.Rt.Scenes.Register(rig.Rt.Scenes.Count, StartScene, _ =>
        {
            if (service)
            {
                AdsServiceObject.Build(s =>
                {
                    s.SplashSceneName = StartScene;
                    s.EnableOpenAds = openAds;
                    s.FetchRemoteValues = fetch;
                    configure?.Invoke(s);
                });
            }
            alsoBuild?.Invoke();
        });
        rig.Rt.Scenes.Load(StartScene);
        rig.Frames(frames);
        return rig;
    }

    public void Frames(int n)
    {
        for (int i = 0; i < n; i++)
        {
            if (AutoDeliver) Net.Deliver();
            Rt.RunFrame(GameFixture.Frame);
        }
    }

    public void Seconds(double seconds) => Frames((int)Math.Ceiling(seconds / GameFixture.Frame - 1e-9));

    /// <summary>Starts the ads network with a consent answer and lets it report in.</summary>
    public void Init(bool consent = true)
    {
        Ads.initCSUtility(consent, AdSize.Banner, AdPosition.Top, false);
        Frames(3);
    }

    public string SceneName => Rt.ActiveScene.Name;

    public int LogCount(string fragment) => Log.Count(fragment);

    public void Dispose() => Engine.Core.Log.RemoveSink(Log);
}
