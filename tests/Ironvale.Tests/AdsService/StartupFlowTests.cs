/*
 * Runs the real Splash scene without a window and follows the hand-over to MainMenu. Boot creates
 * the engine, installs the scripted network and clock, and loads Splash; Seconds then alternates
 * network delivery with fixed frames. The menu can come by two routes, a finished app-open load or
 * a seven-second wait, and the tests check that it is loaded once whichever applies. Anything that
 * shapes the start, such as silencing a format, has to be set before Boot.
 */
using Ironvale.Engine.Core;
using Ironvale.Engine.Device;
using Ironvale.Engine.Input;
using Ironvale.Engine.Storage;
using Ironvale.Engine.UI;

namespace Ironvale.Tests.AdsService;

/// <summary>The real start-up scene end to end, headless, on a scripted network: Splash, then the menu.</summary>
[Collection(ProcessEnvironmentCollection.Name)]
public class StartupFlowTests : IDisposable
{
    /// <summary>
    /// The log is shared by the whole process, so the sink added for a test is removed again in
    /// Dispose; otherwise it would go on collecting lines from later tests.
    /// </summary>
    private readonly MemoryLogSink _log = Log.AddSink(new MemoryLogSink());
    private readonly FakeAdsBackend _net = new();
    private EngineRuntime _rt = null!;
    private ScriptedInputDevice _input = null!;

    public void Dispose() => Log.RemoveSink(_log);

    /// <summary>
    /// The backend and clock are static and must be in place before Splash is loaded, since the
    /// scene brings up the ads service that uses them. The runtime and input fields are null until
    /// this has run.
    /// </summary>
    private void Boot(PreferenceStore? store = null)
    {
        _rt = GameFixture.Create(out _input, store);
        CSUtility.Backend = _net;
        CSUtility.WallClock = new ManualWallClock();
        _rt.Scenes.Load("Splash");
    }

    private void Seconds(double s)
    {
        // Rounds up to whole frames, but takes off a tiny amount first so that division error does
        // not add one: a quotient of 30.0000000001 gives 30 frames, not 31.
        int frames = (int)Math.Ceiling(s / GameFixture.Frame - 1e-9);
        for (int i = 0; i < frames; i++)
        {
            // Delivered before the frame, so the frame's update already sees the network's
            // answers.
            _net.Deliver();
            _rt.RunFrame(GameFixture.Frame);
        }
    }

    /// <summary>
    /// The menu is already active while the ad is showing; the cover hides it until the ad closes.
    /// The service has been moved to the kept scene, which is how it outlives Splash.
    /// </summary>
    [Fact]
    public void The_first_open_ad_hands_over_to_the_menu_under_its_cover_and_the_service_stays()
    {
        Boot();
        Seconds(0.5);
        Assert.Equal("MainMenu", _rt.ActiveScene.Name);
        var service = CSUtility.Instance!;
        Assert.True(service.IsAlive);
        Assert.Same(_rt.KeptScene, service.SceneObject.Scene);
        Assert.True(service.OpenAdBG!.ActiveInHierarchy);
        var ad = _net.LastAd("app-open");
        Assert.Equal(1, ad.ShowCalls);

        ad.Open();
        ad.Close();
        Seconds(0.1);
        Assert.False(service.OpenAdBG.ActiveInHierarchy);
        // Runs past the seven-second mark to show that the fallback was called off and does not
        // load the menu again.
        Seconds(8);
        Assert.Equal(1, _log.Count("Scene 'MainMenu' loaded."));
        Assert.Equal(0, _log.Count("Scene Switched after Waiting for Ad."));
        Assert.False(DeviceServices.ScreenSleepAllowed);
    }

    /// <summary>
    /// A silent format gives neither success nor failure, so only the wait can end Splash. The
    /// checks sit on both sides of the limit, at 6.9 and about 7.05 seconds, and ten more seconds
    /// show that it fires once.
    /// </summary>
    [Fact]
    public void With_no_open_ad_result_the_menu_comes_after_seven_seconds_once()
    {
        _net.Silent.Add("app-open");
        Boot();
        Seconds(6.9);
        Assert.Equal("Splash", _rt.ActiveScene.Name);
        Seconds(0.15);
        Assert.Equal("MainMenu", _rt.ActiveScene.Name);
        Seconds(10);
        Assert.Equal(1, _log.Count("Scene 'MainMenu' loaded."));
        Assert.Equal(1, _log.Count("Scene Switched after Waiting for Ad."));
    }

    /// <summary>
    /// The same button is clicked twice. The first click is used up by ending the clip and stores
    /// no consent; only the second reaches the button.
    /// </summary>
    [Fact]
    public void A_click_during_the_brand_clip_ends_it_without_answering_the_consent_question()
    {
        _net.Silent.Add("app-open");
        var store = PreferenceStore.InMemory();
        Boot(store);
        Seconds(0.5);
        Assert.Equal("Northgate.mp4", MoviePlayer.NowPlaying);
        var yes = _rt.FindComponents<Button>().First(b => b.SceneObject.Name == "YES Button");

        GameFixture.Click(_rt, _input, yes);
        Assert.False(MoviePlayer.IsPlaying);
        Assert.False(store.HasKey("ConsentAccepted"));

        GameFixture.Click(_rt, _input, yes);
        Assert.Equal(1, store.GetInt("ConsentAccepted", 0));
        Assert.True(CSUtility.Instance!._Consent);
    }

    [Fact]
    public void A_second_service_object_is_removed_and_only_the_first_one_starts()
    {
        _net.Silent.Add("app-open");
        Boot();
        var first = CSUtility.Instance!;
        // Built while the first service is alive, so it must remove itself before its own start:
        // the start message is counted once for both objects.
        var second = Ironvale.Scenes.Splash.AdsServiceObject.Build();
        Seconds(8);
        Assert.False(second.IsAlive);
        Assert.Same(first, CSUtility.Instance);
        Assert.Equal(1, _log.Count("Start Method Called."));
        Assert.Equal(1, _log.Count("Scene 'MainMenu' loaded."));
    }

    /// <summary>
    /// Eight seconds leaves room for the seven-second wait. Standard error belongs to the process,
    /// so it is restored even when the run fails.
    /// </summary>
    [Fact]
    public void The_game_started_headless_reaches_the_menu()
    {
        using var dir = new TempFolder();
        var err = Console.Error;
        try
        {
            Console.SetError(new StringWriter());
            Assert.Equal(0, GameHost.Run(new GameOptions { Headless = true, Seconds = 8, DataDir = dir.Path, Seed = 2 }));
        }
        finally { Console.SetError(err); }
        var log = File.ReadAllText(DataFolder.LogFile(dir.Path));
        Assert.Contains("Scene 'Splash' loaded.", log);
        Assert.Single(System.Text.RegularExpressions.Regex.Matches(log, "Scene 'MainMenu' loaded\\."));
    }
}
