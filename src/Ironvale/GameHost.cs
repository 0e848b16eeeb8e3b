using System.Runtime.InteropServices;
using Ironvale.Engine.Audio;
using Ironvale.Engine.Packages.Ads;
using Ironvale.Engine.Core;
using Ironvale.Engine.Input;
using Ironvale.Engine.Physics;
using Ironvale.Engine.Rendering;
using Ironvale.Engine.Storage;
using Ironvale.Engine.UI;
using Ironvale.Scenes;

namespace Ironvale;

/// <summary>Sets up the engine for one run of the game and drives its main loop.</summary>
public static class GameHost
{
    /// <summary>Fixed frame length of headless runs.</summary>
    public const double HeadlessFrame = 1.0 / 60.0;

    /// <summary>The frame a --screenshot is taken after when the run has no frame limit.</summary>
    public const int DefaultScreenshotFrame = 60;

    /// <summary>Runs the game with the given options; returns the process exit code.</summary>
    public static int Run(GameOptions options)
    {
        if (!DataFolder.TryResolve(options.DataDir, out string dataDir, out string? refusal))
        {
            // Nothing is attached yet, not even the log: the player named this folder and gets told, instead of
            // the run quietly keeping its progress in the real save folder.
            Console.Error.WriteLine($"ironvale: {refusal}");
            return 2;
        }
        using var fileLog = OpenFileLog(dataDir);
        Log.Info($"Ironvale starting; data folder: {dataDir}");

        // The store and the random sequence belong to the engine, so it comes first.
        bool fixedStep = options.Headless || options.FixedStep;
        var runtime = new EngineRuntime(fixedStep ? new ManualClock() : new StopwatchClock());
        Preferences.Store = PreferenceStore.Open(DataFolder.PreferencesFile(dataDir));
        GameRandom.Seed(options.Seed ?? Environment.TickCount);
        GameStatics.Reset();
        CursorState.Reset();
        VirtualControls.Clear();
        Pointers.Clear();
        // One world for the whole run: a scene load disables the old scene's objects, which takes their bodies out.
        runtime.Physics = new PhysicsWorld(runtime);
        UseRealisticAdTimings();
        GameScenes.Register(runtime);

        using var sigterm = PosixSignalRegistration.Create(PosixSignal.SIGTERM, ctx => { ctx.Cancel = true; runtime.Quit(); });
        ConsoleCancelEventHandler onCancel = (_, e) => { e.Cancel = true; runtime.Quit(); };
        Console.CancelKeyPress += onCancel;
        RaylibWindow? window = null;
        SceneRenderer? sceneRenderer = null;
        AudioSystem? audio = null;
        try
        {
            // Headless runs stay silent and never open a sound device.
            audio = AudioSystem.CreateDefault(options.Mute || options.Headless, runtime);
            runtime.Audio = audio;
            GameSounds.BuildAll();

            if (options.Quality is { } quality) QualitySettings.Level = quality;
            if (!options.Headless)
            {
                window = new RaylibWindow();
                if (window.Open(options.Width, options.Height, options.Fullscreen, "Ironvale"))
                {
                    runtime.Renderer = window;
                    window.ScreenshotFolder = Path.Combine(dataDir, "screenshots");
                    var scene3D = sceneRenderer = AttachDrawing(window);
                    window.StatsText = () => DescribeStats(scene3D.Stats);
                }
                else
                {
                    window.Dispose();
                    window = null;
                }
            }
            runtime.Ui = new UiSystem(runtime);
            // Input follows the window: real devices when one is open, a scripted (idle) device otherwise.
            runtime.Input = new InputSystem(window != null ? new RaylibInputDevice() : new ScriptedInputDevice());
            if (options.ScreenshotPath != null && window == null)
                Log.Warning("Screenshots need a window; --screenshot is ignored in this run.");

            if (options.ContactSheetPath != null)
            {
                if (window == null)
                {
                    Log.Error("The contact sheet needs a window, and none could be opened (is there a display?).");
                    return 1;
                }
                bool written = Scenes.Levels.ContactSheet.Write(runtime, window, options.ContactSheetPath, options.SheetLevels);
                runtime.Shutdown();
                return written ? 0 : 1;
            }
            if (options.Mode != null)
            {
                DirectStart.Apply(options.Mode, options.Level ?? 1);
                runtime.Scenes.Load(GameScenes.GamePlayIndex);
            }
            else if (options.StartScene == null || !runtime.Scenes.Load(options.StartScene))
            {
                if (options.StartScene != null) Log.Warning($"No scene called '{options.StartScene}'; starting normally.");
                runtime.Scenes.Load(GameScenes.SplashIndex);
            }
            string? recordFolder = window != null ? RecordFolder(options.RecordFolder) : null;
            int? limit = options.FrameLimit;
            int shotFrame = limit is > 0 ? limit.Value : DefaultScreenshotFrame;
            int frames = 0;
            while (!runtime.QuitRequested && (limit == null || frames < limit))
            {
                if (window != null)
                {
                    if (window.CloseRequested) break;
                    if (options.ScreenshotPath != null && frames + 1 == shotFrame) window.RequestScreenshot(options.ScreenshotPath);
                    else if (recordFolder != null && (frames + 1) % options.RecordEvery == 0)
                        window.RequestScreenshot(Path.Combine(recordFolder, $"frame-{frames + 1:D5}.png"));
                    if (options.FixedStep) runtime.RunFrame(HeadlessFrame);
                    else runtime.RunFrame();
                }
                else if (options.Headless)
                {
                    runtime.RunFrame(HeadlessFrame);
                }
                else
                {
                    // No window to pace the loop: keep to real time instead of spinning a core.
                    runtime.RunFrame();
                    Thread.Sleep(15);
                }
                frames++;
            }
            Log.Info($"Ironvale stopping after {frames} frames.");
            runtime.Shutdown();
            return 0;
        }
        catch (Exception e)
        {
            // Last line of defence: keep what the player has earned even when something unforeseen breaks.
            Log.Error($"Unexpected failure: {e}");
            Preferences.Store.Save();
            return 1;
        }
        finally
        {
            audio?.Dispose();
            if (window != null)
            {
                UiFonts.Unload();
                sceneRenderer?.Dispose();
                RaylibTextureCache.Clear();
                window.Dispose();
            }
            Console.CancelKeyPress -= onCancel;
            Log.ClearSinks();
        }
    }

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

    /// <summary>
    /// Loads the fonts and textures an open window draws with and gives it the game's passes: the 3D scene, the UI
    /// and the screen fade on top. The caller disposes the returned renderer before the window.
    /// </summary>
    /// <remarks><paramref name="drawUi"/>, when given, is asked each frame whether to draw the UI (measurements of the 3D pass alone).</remarks>
    public static SceneRenderer AttachDrawing(RaylibWindow window, Func<bool>? drawUi = null)
    {
        UiFonts.Load(Path.Combine(AppContext.BaseDirectory, "Content", "Fonts"));
        ProceduralTextures.WarmUp();
        var scene = new SceneRenderer();
        var painter = new RaylibUiPainter();
        window.AddPass(scene.Render);
        window.AddPass((_, _) =>
        {
            if (drawUi == null || drawUi()) UiRenderer.Draw(painter);
        });
        window.AddPass(scene.RenderFaderOnTop);
        return scene;
    }

    // The recording's folder, made if missing; a folder that cannot be made turns recording off with a log line.
    private static string? RecordFolder(string? path)
    {
        if (path == null) return null;
        try
        {
            Directory.CreateDirectory(path);
            return path;
        }
        catch (Exception e)
        {
            Log.Warning($"Cannot record into {path}: {e.Message}; recording is off.");
            return null;
        }
    }

    private static FileLogSink? OpenFileLog(string dataDir)
    {
        Log.AddSink(new ConsoleLogSink());
        try
        {
            return Log.AddSink(new FileLogSink(DataFolder.LogFile(dataDir)));
        }
        catch (Exception e)
        {
            Log.Warning($"Cannot write the log file in {dataDir}: {e.Message}");
            return null;
        }
    }

    private static string DescribeStats(RenderStats s) => string.Create(System.Globalization.CultureInfo.InvariantCulture,
        $"{s.DrawCalls} draws  {s.Triangles} tris\n{s.VisibleRenderers} shown  {s.CulledRenderers} culled\nquality {QualitySettings.Level}");
}
