using System.Runtime.InteropServices;
using Ironvale.Engine.Core;
using Ironvale.Engine.Storage;
using Ironvale.Scenes;

namespace Ironvale;

/// <summary>Sets up the engine for one run of the game and drives its main loop.</summary>
public static class GameHost
{
    /// <summary>Fixed frame length of headless runs.</summary>
    public const double HeadlessFrame = 1.0 / 60.0;

    /// <summary>Runs the game with the given options; returns the process exit code.</summary>
    public static int Run(GameOptions options)
    {
        string dataDir = DataFolder.Resolve(options.DataDir);
        using var fileLog = OpenFileLog(dataDir);
        Log.Info($"Ironvale starting; data folder: {dataDir}");

        Preferences.Store = PreferenceStore.Open(DataFolder.PreferencesFile(dataDir));
        GameRandom.Seed(options.Seed ?? Environment.TickCount);
        GameStatics.Reset();

        var runtime = new EngineRuntime(options.Headless ? new ManualClock() : new StopwatchClock());
        GameScenes.Register(runtime);

        using var sigterm = PosixSignalRegistration.Create(PosixSignal.SIGTERM, ctx => { ctx.Cancel = true; runtime.Quit(); });
        ConsoleCancelEventHandler onCancel = (_, e) => { e.Cancel = true; runtime.Quit(); };
        Console.CancelKeyPress += onCancel;
        try
        {
            if (!options.Headless)
                Log.Warning("No window back end is available yet; running without a window.");
            if (options.ScreenshotPath != null)
                Log.Warning("Screenshots need a window; --screenshot is ignored in this run.");

            runtime.Scenes.Load(GameScenes.SplashIndex);
            int? limit = options.FrameLimit;
            int frames = 0;
            while (!runtime.QuitRequested && (limit == null || frames < limit))
            {
                if (options.Headless) runtime.RunFrame(HeadlessFrame);
                else
                {
                    runtime.RunFrame();
                    Thread.Sleep(16);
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
            Console.CancelKeyPress -= onCancel;
            Log.ClearSinks();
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
