using Ironvale.AdsService;
using Ironvale.Engine.Animation;
using Ironvale.Engine.Audio;
using Ironvale.Engine.Core;
using Ironvale.Engine.Device;
using Ironvale.Engine.Input;
using Ironvale.Engine.Physics;
using Ironvale.Engine.Rendering;
using Ironvale.Engine.Storage;
using Ironvale.Engine.UI;
using Ironvale.Level.Files;
using Ironvale.Packages.Ads;
using Ironvale.Packages.FirstPerson;
using Ironvale.Scenes;

namespace Ironvale.Session;

/// <summary>
/// One run of the game and everything it owns: the engine, the preference store, the selected mode, the ads and
/// analytics service, the live instances the components publish, and the small settings the game keeps in memory.
/// The game, the tests and the benchmarks all build their run through <see cref="Create"/>, so a run is set up
/// one way only, and a new run starts with fresh state because nothing of an earlier one is shared.
/// </summary>
/// <remarks>
/// The class-wide members the game's code reads (<c>Gameplay_Script_Handler.gsh</c>, <c>MyGameConstants.ModSelected</c>,
/// <c>CSUtility.Instance</c>, …) forward to <see cref="Current"/>. Main thread only, like the components; work on
/// other threads keeps the session of the flow that started it.
/// </remarks>
public sealed class GameSession : IDisposable
{
    private static readonly AsyncLocal<GameSession?> CurrentInFlow = new();

    private readonly EngineRuntime? _runtime;
    private readonly PreferenceStore? _store;
    private SceneRenderer? _sceneRenderer;
    private IAdsBackend? _adsBackend;
    private bool _disposed;
    // Generation started on worker threads, finished (and its cache files written) before the run lets go.
    private readonly List<Task> _preparing = new();
    private GeneratedAssetCache? _cache;

    private GameSession(GameSessionOptions options, EngineRuntime? runtime, PreferenceStore? store)
    {
        Options = options;
        _runtime = runtime;
        _store = store;
        LevelDirectory = options.LevelDirectory ?? LevelCatalog.DefaultDirectory;
    }

    /// <summary>
    /// The session of the run this code belongs to: the one built last in this flow of execution (a test on its
    /// own thread sees its own). Code run outside any built session (an engine-only check) gets a fresh one, made
    /// on first use, that owns no engine of its own and talks to whichever engine is current.
    /// </summary>
    public static GameSession Current => CurrentInFlow.Value ??= new GameSession(new GameSessionOptions(), null, null);

    /// <summary>How this session was built.</summary>
    public GameSessionOptions Options { get; }

    /// <summary>The engine of this run.</summary>
    public EngineRuntime Runtime => _runtime ?? EngineRuntime.Current;

    /// <summary>The preference store of this run.</summary>
    public PreferenceStore Store => _store ?? Preferences.Store;

    /// <summary>The window the game is drawn in, when this session opened one.</summary>
    public RaylibWindow? Window { get; private set; }

    /// <summary>The 3D pass of <see cref="Window"/>, when this session opened one.</summary>
    public SceneRenderer? SceneRenderer => _sceneRenderer;

    /// <summary>The device input comes from.</summary>
    public IInputDevice? InputDevice { get; private set; }

    /// <summary>The sound of this run.</summary>
    public AudioSystem? Audio { get; private set; }

    /// <summary>The player's keys, display and quality as this run applies them; null only before the run is built.</summary>
    public SettingsApplier? Settings { get; private set; }

    // ---- What the run keeps in memory (each forwarded to by the class-wide member the game's code reads) ------

    /// <summary>The player's progress, read and written through the run's preference store (<c>PlayerProgress.Current</c>).</summary>
    public PlayerProgress Progress { get; } = PlayerProgress.OverPreferences();

    /// <summary>The mode chosen in the menu; null until a mode is chosen (<c>MyGameConstants.ModSelected</c>).</summary>
    public string? SelectedMode { get; set; }

    /// <summary>The character skin shown on the character-skin screen (<c>MyGameConstants.textureNoint</c>).</summary>
    public int ShownCharacterSkin { get; set; }

    /// <summary>Set by the first shot any enemy fires, and never cleared in the run (<c>EnemyBehaviourAI.IsFirstFire</c>).</summary>
    public bool EnemyHasFired { get; set; }

    /// <summary>The wall clock the daily bonus and timed unlocks read (<c>GameClock.Provider</c>).</summary>
    public TimeProvider Clock { get; set; } = TimeProvider.System;

    /// <summary>Where level files are read from (<c>GamePlayScene.LevelDirectory</c>).</summary>
    public string LevelDirectory { get; set; }

    /// <summary>A level the preview scene shows instead of the one the environment names (<c>LevelPreviewScene.Shown</c>).</summary>
    public LevelFile? PreviewLevel { get; set; }

    /// <summary>Enemy AI paused (false) or resumed (true) by the gameplay controller (<c>Gameplay_Script_Handler.EnemyPaused</c>).</summary>
    public event Action<bool>? EnemyPaused;

    /// <summary>Tells the run's listeners that enemy AI was paused or resumed.</summary>
    public void RaiseEnemyPaused(bool running) => EnemyPaused?.Invoke(running);

    /// <summary>Pickups dropped by dead enemies and still lying about, oldest first (see <c>PickupSpawner</c>).</summary>
    public List<SceneObject> DroppedPickups { get; } = new();

    // The web addresses the game opens (GameLinks).

    /// <summary>The app store's web host.</summary>
    public string StoreHost { get; set; } = "apps.ironvale.example";

    /// <summary>The maker's website host.</summary>
    public string MakerHost { get; set; } = "www.ironvale.example";

    /// <summary>The maker's developer id on the app store.</summary>
    public string DeveloperId { get; set; } = "Ironvale Studio";

    /// <summary>Hands an address to the desktop's browser.</summary>
    public Func<string, bool> OpenUrl { get; set; } = UrlOpener.Open;

    // The ads and analytics service and its class-wide switches (CSUtility, IconAds).

    /// <summary>What the ads service talks to (<c>CSUtility.Backend</c>).</summary>
    public IAdsBackend AdsBackend
    {
        get => _adsBackend ??= new EngineAdsBackend();
        set => _adsBackend = value;
    }

    /// <summary>The UTC wall clock of the ads service's time gates (<c>CSUtility.WallClock</c>).</summary>
    public TimeProvider AdsWallClock { get; set; } = TimeProvider.System;

    /// <summary>At the next ads initialisation every identifier becomes the network's test identifier (<c>CSUtility.EnableTestMode</c>).</summary>
    public bool AdsTestMode { get; set; }

    /// <summary>The next cross-promotion icon to show, shared by every icon (<c>IconAds.cpIconIndex</c>).</summary>
    public int CrossPromoIconIndex { get; set; }

    /// <summary>The cross-promotion icon list last fetched (<c>IconAds.mList</c>).</summary>
    public List<CPTexture>? CrossPromoIcons { get; set; }

    // ---- Live instances -----------------------------------------------------------------------------------

    /// <summary>The ads, analytics and remote-configuration service (<c>CSUtility.Instance</c>).</summary>
    public LiveInstance<CSUtility> Ads { get; } = new();

    /// <summary>The gameplay controller (<c>Gameplay_Script_Handler.gsh</c>).</summary>
    public LiveInstance<Gameplay_Script_Handler> Gameplay { get; } = new();

    /// <summary>The menu's handler (<c>Menus_Script_Handler.msh</c>).</summary>
    public LiveInstance<Menus_Script_Handler> Menu { get; } = new();

    /// <summary>The character screens (<c>RobotSelectionHandler.rsh</c>).</summary>
    public LiveInstance<RobotSelectionHandler> CharacterSelection { get; } = new();

    /// <summary>The time manager kept across loads (<c>TimeManagement.instance</c>).</summary>
    public LiveInstance<TimeManagement> TimeManager { get; } = new();

    /// <summary>The menu's card animations (<c>AnimationHandler.animationHandler</c>).</summary>
    public LiveInstance<AnimationHandler> MenuAnimations { get; } = new();

    /// <summary>The sound manager the menu makes and the gameplay scene keeps (<c>SoundManager_Script._instance</c>).</summary>
    public LiveInstance<SoundManager_Script> Sound { get; } = new();

    /// <summary>The gameplay scene's subtitles (<c>Subtitles.Current</c>).</summary>
    public LiveInstance<Subtitles> Subtitles { get; } = new();

    /// <summary>The second sound manager (<c>SoundManager_Script1._instance</c>).</summary>
    public LiveInstance<SoundManager_Script1> SecondSound { get; } = new();

    /// <summary>The level model set up last (<c>LevelModel.instance</c>).</summary>
    public LiveInstance<LevelModel> Level { get; } = new();

    /// <summary>The enemy registry (<c>EnemyManager.instance</c>).</summary>
    public LiveInstance<EnemyManager> EnemyRegistry { get; } = new();

    /// <summary>The camera rig (<c>CameraManager.instance</c>).</summary>
    public LiveInstance<CameraManager> Camera { get; } = new();

    /// <summary>The camera shaker (<c>Shaker.instance</c>).</summary>
    public LiveInstance<Shaker> CameraShaker { get; } = new();

    /// <summary>The auto-aim cone started last (<c>AutoAimScript.aas</c>).</summary>
    public LiveInstance<AutoAimScript> AutoAim { get; } = new();

    // ---- Building and ending a run ------------------------------------------------------------------------

    /// <summary>
    /// Builds a run and makes it <see cref="Current"/>: the engine first, then its preference store, the random
    /// seed, the physics world, the window when asked for, input, UI, sound and the game's scenes.
    /// </summary>
    public static GameSession Create(GameSessionOptions? options = null)
    {
        options ??= new GameSessionOptions();
        var runtime = new EngineRuntime(options.RealClock ? new StopwatchClock() : new ManualClock());
        if (options.TimeStartup) runtime.Startup.BeginFromProcessStart();
        var store = options.Store
            ?? (options.DataFolder != null ? PreferenceStore.Open(DataFolder.PreferencesFile(options.DataFolder)) : PreferenceStore.InMemory());
        var session = new GameSession(options, runtime, store);
        CurrentInFlow.Value = session;
        session.Build();
        return session;
    }

    private void Build()
    {
        var runtime = Runtime;
        Preferences.Store = Store;
        GameRandom.Seed(Options.Seed ?? Environment.TickCount);
        // Generated sounds and textures come from the data folder's cache when an earlier run of this code made them.
        var cache = _cache = GeneratedAssetCache.InDataFolder(Options.DataFolder);
        GeneratedAssetCache.Attach(runtime, cache);
        if (cache != null) _preparing.Add(Task.Run(cache.RemoveLeftovers));
        runtime.Startup.Mark("preferences");
        // One world for the whole run: a scene load disables the old scene's objects, which takes their bodies out.
        runtime.Physics = new PhysicsWorld(runtime);
        runtime.Startup.Mark("physics");
        bool fullscreen = SettingsApplier.BeforeWindow(Progress, Options.Quality, Options.Window?.Fullscreen);
        // The window keeps the main thread busy for a while; meanwhile a worker gets the input set-up that follows
        // compiled, on an engine of its own that is thrown away.
        if (Options.Window != null) _ = Task.Run(WarmUpInput);
        // The menu and the levels both read the level files, and the menu stands the four operators on its podium;
        // workers read the files and shape the operators' bodies meanwhile.
        if (Options.Window != null)
        {
            _ = Task.Run(ReadLevels);
            _ = Task.Run(ShapeOperators);
        }
        if (Options.Window != null) OpenWindow(Options.Window, fullscreen);
        if (Window == null)
        {
            runtime.Renderer = Options.Renderer;
            // Without a window of its own the run lays its UI out on the reference resolution.
            Screen.SetSize(Screen.ReferenceWidth, Screen.ReferenceHeight);
        }
        // Input follows the window: real devices when one is open, a scripted (idle) device otherwise.
        InputDevice = Options.InputDevice ?? (Window != null ? new RaylibInputDevice(Window) : new ScriptedInputDevice());
        var input = new InputSystem(InputDevice, bindings: FirstPersonBindings.Default);
        runtime.Input = input;
        runtime.Startup.Mark("input");
        Settings = SettingsApplier.Start(Progress, input, Window, fullscreen);
        runtime.Startup.Mark("settings");
        runtime.Ui = new UiSystem(runtime);
        runtime.Startup.Mark("UI");
        Audio = Options.SoundDevice
            ? AudioSystem.CreateDefault(Options.Mute, runtime)
            : new AudioSystem(new NullAudioBackend(), runtime) { Muted = Options.Mute };
        runtime.Audio = Audio;
        runtime.Startup.Mark("sound device");
        // Made on worker threads: the first screen needs none of them, and one asked for early is waited for.
        _preparing.Add(GameSounds.PrepareAll());
        runtime.Startup.Mark("sounds");
        if (Options.TimeStartup && cache != null) TellWhenPrepared(cache);
        if (Options.RealisticAdTimings) UseRealisticAdTimings();
        GameScenes.Register(runtime);
        runtime.Startup.Mark("scenes");
    }

    /// <summary>Ends the run: every object is destroyed (their destroyed callbacks run) and the saves are written.</summary>
    public void Shutdown() => Runtime.Shutdown();

    /// <summary>Lets go of the sound device, the window and what was loaded to draw in it.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        FinishPreparing();
        Settings?.Dispose();
        Audio?.Dispose();
        if (Window != null)
        {
            UiFonts.Unload();
            _sceneRenderer?.Dispose();
            RaylibTextureCache.Clear();
            Window.Dispose();
        }
    }

    private static void ShapeOperators()
    {
        try
        {
            for (int i = 0; i < 4; i++) _ = SoldierBody.For(SoldierLook.Operator(i));
        }
        catch (Exception e) { Log.Warning($"Shaping the operators ahead failed: {e.Message}; they are shaped when first needed."); }
    }

    private static void ReadLevels()
    {
        try { _ = GamePlayScene.Catalog; }
        catch (Exception e) { Log.Warning($"Reading the level files ahead failed: {e.Message}; they are read when first needed."); }
    }

    // Only compiles: the engine and the input system made here are dropped, and nothing of the run's is touched.
    private static void WarmUpInput()
    {
        _ = new EngineRuntime();
        var input = new InputSystem(new ScriptedInputDevice(), bindings: FirstPersonBindings.Default);
        input.SetBindings(KeyBindingTable.FromText(null).ToInputBindings());
    }

    // One line for the maintainer once everything generated is ready, saying how much the cache spared.
    private void TellWhenPrepared(GeneratedAssetCache cache)
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        var all = Task.WhenAll(_preparing.ToArray());
        _preparing.Add(all.ContinueWith(t =>
        {
            if (t.IsCompletedSuccessfully)
                Log.Info($"Generated sounds and textures ready {watch.Elapsed.TotalMilliseconds:0} ms after the sound device; {cache.Reads} of them read from the cache.");
        }, TaskScheduler.Default));
    }

    // A run ended right after it began still leaves its generated content whole in the cache; a generator that
    // hangs does not hold up the exit for long.
    private void FinishPreparing()
    {
        // Without a cache there is nothing to leave whole, and nothing to wait for.
        if (_cache == null) return;
        try
        {
            if (!Task.WaitAll(_preparing.ToArray(), TimeSpan.FromSeconds(5)))
                Log.Warning("Generated sounds or textures were still being made when the run ended; the cache will be filled next time.");
        }
        catch (AggregateException e)
        {
            Log.Error($"Making the generated sounds or textures failed: {e.InnerException}");
        }
    }

    private void OpenWindow(WindowRequest request, bool fullscreen)
    {
        var window = new RaylibWindow();
        if (!window.Open(request.Width, request.Height, request.Fullscreen == true, request.Title))
        {
            window.Dispose();
            return;
        }
        // The settings' full screen is the one F11 and the dialog switch to: a borderless window over the whole screen.
        if (fullscreen && request.Fullscreen == null) window.Fullscreen = true;
        Runtime.Startup.Mark("window");
        Window = window;
        Runtime.Renderer = window;
        if (Options.DataFolder != null) window.ScreenshotFolder = Path.Combine(Options.DataFolder, "screenshots");
        var scene = _sceneRenderer = AttachDrawing(window);
        // Painted on worker threads; the first frame that draws one waits for just that one.
        _preparing.Add(ProceduralTextures.WarmUpInBackground());
        Runtime.Startup.Mark("textures");
        window.StatsText = () => DescribeStats(scene.Stats);
    }

    /// <summary>
    /// Gets the fonts an open window draws with ready (on worker threads) and gives it the game's passes: the 3D
    /// scene, the UI and the screen fade on top. The caller disposes the returned renderer before the window.
    /// </summary>
    /// <remarks><paramref name="drawUi"/>, when given, is asked each frame whether to draw the UI (measurements of the 3D pass alone).</remarks>
    public static SceneRenderer AttachDrawing(RaylibWindow window, Func<bool>? drawUi = null)
    {
        var startup = EngineRuntime.Current.Startup;
        UiFonts.Load(Path.Combine(AppContext.BaseDirectory, "Content", "Fonts"));
        startup.Mark("fonts");
        var scene = new SceneRenderer();
        startup.Mark("3D programs");
        var painter = new RaylibUiPainter();
        window.AddPass(scene.Render);
        window.AddPass((_, _) =>
        {
            if (drawUi == null || drawUi()) UiRenderer.Draw(painter);
        });
        window.AddPass(scene.RenderFaderOnTop);
        return scene;
    }

    private static string DescribeStats(RenderStats s) => string.Create(System.Globalization.CultureInfo.InvariantCulture,
        $"{s.DrawCalls} draws  {s.Triangles} tris\n{s.VisibleRenderers} shown  {s.CulledRenderers} culled\nquality {QualitySettings.Level}");

    // Without an ads.json of the player's own, the app-open ad takes as long to arrive as it does on a real network,
    // so the brand clip and the consent question are seen before it covers them.
    private static void UseRealisticAdTimings()
    {
        if (!string.IsNullOrWhiteSpace(Environment.GetEnvironmentVariable(AdNetworkSettings.EnvironmentVariable))) return;
        var file = DataFolder.FileInCurrent(AdNetworkSettings.FileName);
        if (file != null && File.Exists(file)) return;
        var settings = new AdNetworkSettings();
        settings.Units["ironvale/app-open/*"] = new AdUnitSettings { LatencySeconds = 6 };
        AdNetworkSettings.Current = settings;
    }
}
