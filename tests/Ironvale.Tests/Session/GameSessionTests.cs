/*
 * Checks that state reached through static members belongs to the current GameSession and not to
 * the whole process. The facts fill one session, build or run another, and compare what the
 * statics show with what the first session still holds; this covers successive runs, two threads
 * at once, and a thread that inherits no session. A theory checks how components publish
 * themselves through such statics. Building a session makes it current in the calling flow, so a
 * test has to take GameSession.Current before it builds the next one if it wants to look at the
 * earlier run.
 */
using Ironvale.Bench;
using Ironvale.Engine.Core;
using Ironvale.Engine.Storage;
using Ironvale.Engine.UI;
using Ironvale.Packages.Ads;
using Ironvale.Session;
using Ironvale.Tests.AdsService;
using Ironvale.Tests.Level;
using Ironvale.Tests.Menus;

namespace Ironvale.Tests.Session;

/// <summary>A run owns its state: a new session starts fresh, and sessions in different flows never see each other's.</summary>
[Collection(ProcessEnvironmentCollection.Name)]
public class GameSessionTests
{
    [Fact]
    public void A_session_built_after_a_menu_run_sees_nothing_of_it()
    {
        var menu = MenuRig.Start(pastLoading: false).Menu;
        var first = GameSession.Current;
        MyGameConstants.ModSelected = MyGameConstants.SniperMod;
        MyGameConstants.textureNoint = 2;
        var clock = new TestClock();
        GameClock.Provider = clock;
        Func<string, bool> recorder = _ => true;
        GameLinks.Opener = recorder;
        GameLinks.StoreHost = "elsewhere.example";
        CSUtility.EnableTestMode = true;
        IconAds.cpIconIndex = 3;
        // These must hold something first; otherwise the Null checks after the second session is
        // built would prove nothing.
        Assert.NotNull(Menus_Script_Handler.msh);
        Assert.NotNull(RobotSelectionHandler.rsh);
        Assert.NotNull(AnimationHandler.animationHandler);
        Assert.NotNull(SoundManager_Script._instance);
        Assert.NotNull(TimeManagement.instance);

        var second = GameFixture.CreateSession(out _);

        Assert.NotSame(first, second);
        Assert.Same(second, GameSession.Current);
        Assert.Null(Menus_Script_Handler.msh);
        Assert.Null(RobotSelectionHandler.rsh);
        Assert.Null(AnimationHandler.animationHandler);
        Assert.Null(SoundManager_Script._instance);
        Assert.Null(TimeManagement.instance);
        Assert.Null(MyGameConstants.ModSelected);
        Assert.Equal(0, MyGameConstants.textureNoint);
        Assert.Same(TimeProvider.System, GameClock.Provider);
        Assert.Equal("apps.ironvale.example", GameLinks.StoreHost);
        Assert.NotSame(recorder, GameLinks.Opener);
        Assert.False(CSUtility.EnableTestMode);
        Assert.Equal(0, IconAds.cpIconIndex);
        // The first run still holds what it had: the second one did not clear it, it simply never shared it.
        Assert.Same(menu, first.Menu.Value);
        Assert.Equal(MyGameConstants.SniperMod, first.SelectedMode);
        Assert.Same(clock, first.Clock);
        Assert.Same(recorder, first.OpenUrl);
        Assert.NotSame(first.Runtime, second.Runtime);
        Assert.NotSame(first.Store, second.Store);
    }

    [Fact]
    public void A_session_built_after_a_level_was_played_has_no_controller_level_or_soldiers()
    {
        var rig = GameplayRig.Start(MyGameConstants.FPSMod, 3);
        rig.IntoPlay();
        var first = GameSession.Current;
        var level = rig.Level;
        // Set by hand so that the flag is true whether or not a soldier has fired by now; the new
        // session must read false while first.EnemyHasFired stays true.
        EnemyBehaviourAI.IsFirstFire = true;
        Assert.NotNull(Gameplay_Script_Handler.gsh);
        Assert.NotNull(LevelModel.instance);
        Assert.NotEmpty(EnemyManager.instance!.enemyList);
        Assert.Equal(MyGameConstants.FPSMod, MyGameConstants.ModSelected);

        GameFixture.Create();

        Assert.Null(Gameplay_Script_Handler.gsh);
        Assert.Null(LevelModel.instance);
        Assert.Null(EnemyManager.instance);
        Assert.Null(EnemyManager.Instance);
        Assert.Null(CameraManager.instance);
        Assert.Null(AutoAimScript.aas);
        Assert.False(EnemyBehaviourAI.IsFirstFire);
        Assert.Null(MyGameConstants.ModSelected);
        Assert.Empty(GameSession.Current.DroppedPickups);
        Assert.NotNull(level);
        Assert.Same(level, first.Level.Value);
        Assert.True(first.EnemyHasFired);
    }

    [Fact]
    public void Two_sessions_running_at_once_on_two_threads_each_see_their_own()
    {
        const int Rounds = 20_000;
        // Sessions are built one after the other (the engine under them is not yet per thread); the reads and
        // writes then race each other.
        using var built = new SemaphoreSlim(0);
        // Holds both threads until each has its session and component, so that the loops overlap.
        using var race = new Barrier(2);
        var failures = new System.Collections.Concurrent.ConcurrentQueue<string>();

        // The body of one thread. waitFor delays the building until the other thread releases the
        // same semaphore as its signal, so campaign builds first and sniper second. Exceptions are
        // caught and queued, since one that escapes a thread would end the test process.
        void Run(string mode, bool gameplay, SemaphoreSlim? waitFor, SemaphoreSlim? signal)
        {
            bool raced = false;
            try
            {
                waitFor?.Wait();
                var session = GameFixture.CreateSession(out _);
                Component own = gameplay
                    ? new SceneObject("Controller").AddComponent<Gameplay_Script_Handler>()
                    : new SceneObject("Menu").AddComponent<Menus_Script_Handler>();
                MyGameConstants.ModSelected = mode;
                // Released only after the component exists and the mode is set, so no part of the
                // two set-ups overlaps.
                signal?.Release();
                raced = true;
                race.SignalAndWait();
                for (int i = 0; i < Rounds; i++)
                {
                    MyGameConstants.ModSelected = mode;
                    IconAds.cpIconIndex = i;
                    if (GameSession.Current != session) failures.Enqueue($"{mode}: another session is current");
                    if (MyGameConstants.ModSelected != mode) failures.Enqueue($"{mode}: saw mode {MyGameConstants.ModSelected}");
                    if (IconAds.cpIconIndex != i) failures.Enqueue($"{mode}: saw icon index {IconAds.cpIconIndex}, not {i}");
                    // Typed as object, so the comparisons below are by reference. The gameplay
                    // thread must see its own controller and no menu, the other thread its own
                    // menu and no controller.
                    object? controller = Gameplay_Script_Handler.gsh, menu = Menus_Script_Handler.msh;
                    if (gameplay ? controller != own || menu != null : menu != own || controller != null)
                        failures.Enqueue($"{mode}: saw the other run's controller or menu");
                    if (failures.Count > 10) return;
                }
            }
            catch (Exception e)
            {
                failures.Enqueue($"{mode}: {e}");
                // A thread that fails early must still let the other go on: the release wakes one
                // waiting to build, and leaving the barrier lets the other pass it alone. Once
                // raced is set the thread stays a participant, and a second release does no harm,
                // as nobody waits for it.
                signal?.Release();
                if (!raced) race.RemoveParticipant();
            }
        }

        var campaign = new Thread(() => Run(MyGameConstants.FPSMod, true, null, built));
        var sniper = new Thread(() => Run(MyGameConstants.SniperMod, false, built, null));
        campaign.Start();
        sniper.Start();
        // The limit turns a deadlock into a failure. The queue is read only after both threads
        // have ended.
        Assert.True(campaign.Join(TimeSpan.FromSeconds(60)) && sniper.Join(TimeSpan.FromSeconds(60)), "the threads did not finish");
        Assert.Empty(failures);
    }

    /// <summary>
    /// Which of two components of one kind stays published once both have been added.
    /// </summary>
    public enum Survivor { Newer, Older }

    /// <summary>
    /// Kinds are given by name, and Add and Published each map the name back. A new kind needs a
    /// row here and a case in both switches, or they throw ArgumentOutOfRangeException.
    /// </summary>
    public static TheoryData<string, Survivor> PublishingComponents => new()
    {
        { nameof(Gameplay_Script_Handler), Survivor.Newer },
        { nameof(Menus_Script_Handler), Survivor.Newer },
        { nameof(RobotSelectionHandler), Survivor.Newer },
        { nameof(AnimationHandler), Survivor.Newer },
        { nameof(SoundManager_Script), Survivor.Newer },
        { nameof(SoundManager_Script1), Survivor.Older },
        { nameof(TimeManagement), Survivor.Older },
        { nameof(EnemyManager), Survivor.Older },
        { nameof(AutoAimScript), Survivor.Newer },
    };

    // Each kind publishes itself in its own way: the newest replaces the last one, or the first one stays and a
    // later one removes itself. Either way, destroying the one that is not published leaves the published one.
    [Theory]
    [MemberData(nameof(PublishingComponents))]
    public void Destroying_a_component_that_is_not_the_published_one_leaves_the_published_one(string kind, Survivor survivor)
    {
        var runtime = GameFixture.Create();
        var older = Add(kind);
        runtime.RunFrame(GameFixture.Frame);
        Assert.Same(older, Published(kind));
        var newer = Add(kind);
        runtime.RunFrame(GameFixture.Frame);
        // For SoundManager_Script1 the row says Older, so kept is the first component and gone the
        // second; for AnimationHandler it is the other way round.
        var (kept, gone) = survivor == Survivor.Newer ? (newer, older) : (older, newer);
        Assert.Same(kept, Published(kind));

        SceneObject.Destroy(gone.SceneObject);
        runtime.RunFrame(GameFixture.Frame);
        runtime.RunFrame(GameFixture.Frame);

        Assert.True(gone.SceneObject.IsDestroyed);
        // A destroyed component may clear the static only if it is the one published there;
        // clearing it unconditionally would make this null.
        Assert.Same(kept, Published(kind));
        SceneObject.Destroy(kept.SceneObject);
        runtime.RunFrame(GameFixture.Frame);
        // Once the published one goes too, the static must be empty and not keep a destroyed
        // component.
        Assert.Null(Published(kind));
    }

    private static Component Add(string kind)
    {
        var obj = new SceneObject(kind);
        return kind switch
        {
            nameof(Gameplay_Script_Handler) => obj.AddComponent<Gameplay_Script_Handler>(),
            nameof(Menus_Script_Handler) => obj.AddComponent<Menus_Script_Handler>(),
            nameof(RobotSelectionHandler) => obj.AddComponent<RobotSelectionHandler>(),
            nameof(AnimationHandler) => obj.AddComponent<AnimationHandler>(),
            nameof(SoundManager_Script) => obj.AddComponent<SoundManager_Script>(),
            nameof(SoundManager_Script1) => obj.AddComponent<SoundManager_Script1>(),
            nameof(TimeManagement) => obj.AddComponent<TimeManagement>(),
            nameof(EnemyManager) => obj.AddComponent<EnemyManager>(),
            nameof(AutoAimScript) => obj.AddComponent<AutoAimScript>(),
            _ => throw new ArgumentOutOfRangeException(nameof(kind)),
        };
    }

    private static Component? Published(string kind) => kind switch
    {
        nameof(Gameplay_Script_Handler) => Gameplay_Script_Handler.gsh,
        nameof(Menus_Script_Handler) => Menus_Script_Handler.msh,
        nameof(RobotSelectionHandler) => RobotSelectionHandler.rsh,
        nameof(AnimationHandler) => AnimationHandler.animationHandler,
        nameof(SoundManager_Script) => SoundManager_Script._instance,
        nameof(SoundManager_Script1) => SoundManager_Script1._instance,
        nameof(TimeManagement) => TimeManagement.instance,
        nameof(EnemyManager) => EnemyManager.instance,
        nameof(AutoAimScript) => AutoAimScript.aas,
        _ => throw new ArgumentOutOfRangeException(nameof(kind)),
    };

    [Fact]
    public void The_game_the_tests_and_the_benchmarks_build_their_run_the_same_way()
    {
        var fixture = GameFixture.CreateSession(out _);
        // Described at once, because Systems also reads the statics Screen and Preferences, which
        // the next run may change.
        string tests = Systems(fixture);

        var benchRuntime = GameplayRun.CreateEngine();
        var bench = GameSession.Current;
        Assert.Same(benchRuntime, bench.Runtime);
        Assert.NotSame(fixture, bench);
        string measurements = Systems(bench);

        using var dir = new TempFolder();
        // Console.Error belongs to the whole process, so it is put back even if the run throws or
        // returns a non-zero code.
        var err = Console.Error;
        try
        {
            Console.SetError(new StringWriter());
            Assert.Equal(0, GameHost.Run(new GameOptions { Headless = true, Frames = 2, DataDir = dir.Path, Seed = 4 }));
        }
        finally { Console.SetError(err); }
        // The host's run was built in this very flow, so it is the current one now.
        var host = GameSession.Current;
        Assert.NotSame(bench, host);
        Assert.Equal(Path.GetFullPath(dir.Path), host.Options.DataFolder);
        Assert.Equal(4, host.Options.Seed);

        Assert.Equal(tests, measurements);
        Assert.Equal(tests, Systems(host));
    }

    // The engine systems a run is made of, and what stands behind them.
    private static string Systems(GameSession s)
    {
        // Builds one line of text to compare runs by. A missing system leaves an empty entry, or
        // "no renderer", so two runs match only if they lack the same ones. The last entry shows
        // whether Preferences uses this session's store, so the session must be the current one.
        var r = s.Runtime;
        return string.Join(", ",
            r.Input?.GetType().Name, s.InputDevice?.GetType().Name, r.Ui?.GetType().Name, r.Physics?.GetType().Name,
            s.Audio?.GetType().Name, s.Audio?.Backend.GetType().Name, r.Renderer?.GetType().Name ?? "no renderer",
            $"{r.Scenes.Count} scenes", $"screen {Screen.Width}×{Screen.Height}", Preferences.Store == s.Store ? "its own store" : "another store");
    }

    // The ad network's one worker thread outlives runs, so the run current on it is whichever started it.
    [Fact]
    public void The_ads_service_times_an_ad_that_arrives_on_the_network_thread_by_its_own_runs_clock()
    {
        var network = AdNetworkSettings.Parse("""{ "fill": 1, "latency": 0.05, "initLatency": 0.05 }""", "test")!;
        // This run is given no manual clock, so a time taken through the worker thread's session
        // would not match the one expected below.
        var earlier = StartWithAds(network);
        Run(earlier.Runtime, 1.0);
        Assert.True(AdNetwork.Testing.WaitIdle());

        var clock = new ManualWallClock();
        var session = StartWithAds(network, clock, networkWaits: true);
        var service = CSUtility.Instance!;
        // The requests wait for the network's own clock; the run's wall clock moves on meanwhile.
        clock.Advance(TimeSpan.FromHours(1));
        // Each round moves the network's clock half a second, waits for its thread to finish, then
        // runs a frame so the session can take up the result. Forty rounds, 20 seconds of network
        // time, bound the wait.
        for (int i = 0; i < 40 && service.Openad == null; i++)
        {
            AdNetwork.Testing.Advance(0.5);
            Assert.True(AdNetwork.Testing.WaitIdle());
            session.Runtime.RunFrame(GameFixture.Frame);
        }

        Assert.NotNull(service.Openad);
        Assert.Equal(new DateTime(2025, 3, 14, 10, 0, 0, DateTimeKind.Utc), service.loadTime);
    }

    /// <summary>
    /// Creates a session and takes it through the Splash scene until the consent question is
    /// answered. The network settings and any manual clocks are put in place before the scene
    /// loads, so that whatever it starts already uses them.
    /// </summary>
    private static GameSession StartWithAds(AdNetworkSettings network, TimeProvider? clock = null, bool networkWaits = false)
    {
        var session = GameFixture.CreateSession(out var input);
        AdNetworkSettings.Current = network;
        if (networkWaits) AdNetwork.Testing.UseManualClock();
        if (clock != null) CSUtility.WallClock = clock;
        var rt = session.Runtime;
        rt.Scenes.Load("Splash");
        Run(rt, 0.5);
        var yes = rt.FindComponents<Button>().First(b => b.SceneObject.Name == "YES Button");
        GameFixture.Click(rt, input, yes); // ends the brand clip
        GameFixture.Click(rt, input, yes); // answers the consent question
        return session;
    }

    private static void Run(EngineRuntime rt, double seconds)
    {
        // Rounds up to whole frames at 60 a second: 0.5 gives 30, 0.51 gives 31. Taking off 1e-9
        // keeps a rounding error just above a whole number from adding a frame.
        for (int i = 0; i < (int)Math.Ceiling(seconds * 60 - 1e-9); i++) rt.RunFrame(GameFixture.Frame);
    }

    [Fact]
    public void Code_run_outside_any_built_session_gets_a_fresh_one_of_its_own()
    {
        GameFixture.Create();
        MyGameConstants.ModSelected = MyGameConstants.FreeMod;
        // Starts as non-null text, so the Null check below proves that the thread ran and read the
        // mode.
        string? seen = "unset";
        GameSession? other = null;
        var thread = new Thread(() =>
        {
            // Nothing has been built in this flow, so reading Current has to bring a session into
            // being by itself.
            other = GameSession.Current;
            seen = MyGameConstants.ModSelected;
        });
        // A flow that starts from nothing, like a thread made by the system rather than by a run.
        using (ExecutionContext.SuppressFlow()) thread.Start();
        thread.Join();
        Assert.Null(seen);
        Assert.NotNull(other);
        Assert.NotSame(GameSession.Current, other);
        Assert.Equal(MyGameConstants.FreeMod, MyGameConstants.ModSelected);
    }
}
