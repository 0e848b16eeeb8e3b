using System.Runtime.InteropServices;
using Ironvale.Engine.Core;
using Ironvale.Engine.Rendering;
using Ironvale.Engine.Storage;
using Ironvale.Scenes;
using Ironvale.Session;

namespace Ironvale;

/// <summary>Builds the game's session for one run (see <see cref="GameSession"/>) and drives its main loop.</summary>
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

        bool fixedStep = options.Headless || options.FixedStep;
        // The tour plays on input of its own, so a hand on the mouse cannot throw it off.
        var tourInput = options.Tour ? new Engine.Input.ScriptedInputDevice() : null;
        var tour = tourInput != null ? new ScriptedTour(tourInput) : null;
        GameSession? session = null;
        PosixSignalRegistration? sigterm = null;
        ConsoleCancelEventHandler onCancel = (_, e) => { e.Cancel = true; session?.Runtime.Quit(); };
        try
        {
            session = GameSession.Create(new GameSessionOptions
            {
                RealClock = !fixedStep,
                DataFolder = dataDir,
                Seed = options.Seed,
                // Headless runs stay silent and never open a sound device.
                SoundDevice = true,
                Mute = options.Mute || options.Headless,
                Window = options.Headless ? null : new WindowRequest(options.Width, options.Height, options.Fullscreen, "Ironvale"),
                RealisticAdTimings = true,
                Quality = options.Quality,
                InputDevice = tourInput,
                TimeStartup = true,
            });
            var runtime = session.Runtime;
            var window = session.Window;
            if (options.DrawEach && session.SceneRenderer is { } drawing) drawing.MergeDraws = false;
            sigterm = PosixSignalRegistration.Create(PosixSignal.SIGTERM, ctx => { ctx.Cancel = true; runtime.Quit(); });
            Console.CancelKeyPress += onCancel;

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
            if (options.OperatorSheetPath != null)
            {
                if (window == null)
                {
                    Log.Error("The operator sheet needs a window, and none could be opened (is there a display?).");
                    return 1;
                }
                bool written = Scenes.Showcase.ModelSheet.Write(runtime, window, options.OperatorSheetPath);
                runtime.Shutdown();
                return written ? 0 : 1;
            }
            if (options.Mode != null || tour != null)
            {
                DirectStart.Apply(options.Mode ?? ScriptedTour.DefaultMode, options.Mode != null ? options.Level ?? 1 : ScriptedTour.DefaultLevel);
                if (options.Weapon != null || options.HoldAim) Scenes.GamePlay.AimPose.Arrange(runtime, options.Weapon, options.HoldAim);
                runtime.Scenes.Load(GameScenes.GamePlayIndex);
            }
            else if (options.StartScene == null || !runtime.Scenes.Load(options.StartScene))
            {
                if (options.StartScene != null) Log.Warning($"No scene called '{options.StartScene}'; starting normally.");
                runtime.Scenes.Load(GameScenes.SplashIndex);
            }
            runtime.Startup.Mark("first scene");
            string? recordFolder = window != null ? RecordFolder(options.RecordFolder) : null;
            int? limit = options.FrameLimit;
            int shotFrame = limit is > 0 ? limit.Value : DefaultScreenshotFrame;
            int frames = 0;
            while (!runtime.QuitRequested && (limit == null || frames < limit))
            {
                if (tour != null)
                {
                    tour.Step();
                    if (tour.Finished) break;
                }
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
            session?.Dispose();
            sigterm?.Dispose();
            Console.CancelKeyPress -= onCancel;
            Log.ClearSinks();
        }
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
}
