using System.Diagnostics;
using Ironvale.Engine.Rendering;
using Raylib_cs;

namespace Ironvale.Bench;

/// <summary>
/// Start-up of a fresh process to its first drawn frame: an empty window of the graphics library (this program's
/// <c>empty-window</c> mode) against the game itself to its start-up scene, to the main menu, and straight into the
/// "GamePlay" scene of campaign level 3, all at 1280×720 in one run; the median of three launches each, after one
/// launch that fills the data folder's cache of generated content (its time is printed too). Each process prints a
/// line right after its first frame, and the time is taken when that line arrives; each figure is printed beside
/// its goal, a multiple of the empty window's time.
/// Run: <c>xvfb-run -a -s "-screen 0 1280x720x24" dotnet run -c Release --project bench/Ironvale.Bench -- startup</c>.
/// </summary>
public static class StartupBench
{
    private const int Launches = 3;
    private const string FirstFrameLine = "first frame drawn";
    // The game logs this after the frame limit's last frame, so with a limit of one it follows the first frame.
    private const string GameFirstFrameLine = "stopping after 1 frames";

    public static void Run()
    {
        Console.WriteLine("Start-up to the first drawn frame, 1280×720, fresh process each (median of 3)");
        if (!RaylibWindow.DisplayAvailable())
        {
            Console.WriteLine("  (no display: run under xvfb-run -a -s \"-screen 0 1280x720x24\")");
            return;
        }
        string dir = AppContext.BaseDirectory;
        string data = Path.Combine(Path.GetTempPath(), "ironvale-bench-" + Environment.ProcessId);
        try
        {
            double empty = Median(() => TimeToLine(Self(dir, "empty-window"), FirstFrameLine));
            Console.WriteLine($"  empty library window              {empty,7:0} ms");
            string common = $"--windowed --width 1280 --height 720 --frames 1 --mute --seed 1 --data-dir \"{data}\"";
            // A first launch fills the data folder's cache of generated content, as a player's first run does; the
            // launches measured are the runs after it.
            double cold = TimeToLine(Game(dir, common + " --mode FPSMod --level 3"), GameFirstFrameLine);
            Console.WriteLine($"  {"(GamePlay 3, empty cache, once)",-33} {cold,7:0} ms   ({cold / empty:0.00}× the empty window)");
            Report("game, start-up scene", Median(() => TimeToLine(Game(dir, common), GameFirstFrameLine)), empty, StartupSceneGoal);
            Report("game, main menu", Median(() => TimeToLine(Game(dir, common + " --scene MainMenu"), GameFirstFrameLine)), empty, MenuGoal);
            Report("game, straight into GamePlay 3", Median(() => TimeToLine(Game(dir, common + " --mode FPSMod --level 3"), GameFirstFrameLine)), empty, LevelGoal);
        }
        finally
        {
            try { Directory.Delete(data, recursive: true); }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        }
    }

    /// <summary>The child of <see cref="Run"/>: opens a window as the game does, draws one cleared frame, says so and closes.</summary>
    public static void EmptyWindow()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | SceneRenderer.WindowHints());
        Raylib.InitWindow(1280, 720, "empty");
        Raylib.BeginDrawing();
        Raylib.ClearBackground(new Raylib_cs.Color(34, 40, 30, 255));
        Raylib.EndDrawing();
        Console.WriteLine(FirstFrameLine);
        Console.Out.Flush();
        Raylib.CloseWindow();
    }

    /// <summary>Runs another mode of this program in a fresh process and passes its output on.</summary>
    public static void RelayChild(string mode)
    {
        var info = Self(AppContext.BaseDirectory, mode);
        info.UseShellExecute = false;
        using var process = Process.Start(info);
        process?.WaitForExit();
    }

    // Each goal is a multiple of the empty window's time, measured in the same run.
    private const double StartupSceneGoal = 1.5, MenuGoal = 2.0, LevelGoal = 2.5;

    private static void Report(string label, double ms, double empty, double goal) =>
        Console.WriteLine($"  {label,-33} {ms,7:0} ms   ({ms / empty:0.00}× the empty window, goal ≤ {goal:0.0}×; {ms - empty:0} ms of the game's own)   {(ms / empty <= goal ? "met" : "missed")}");

    private static ProcessStartInfo Self(string dir, string mode)
    {
        string host = Path.Combine(dir, OperatingSystem.IsWindows() ? "Ironvale.Bench.exe" : "Ironvale.Bench");
        return File.Exists(host)
            ? new ProcessStartInfo(host, mode)
            : new ProcessStartInfo("dotnet", $"\"{Path.Combine(dir, "Ironvale.Bench.dll")}\" {mode}");
    }

    private static ProcessStartInfo Game(string dir, string arguments)
    {
        string host = Path.Combine(dir, OperatingSystem.IsWindows() ? "Ironvale.exe" : "Ironvale");
        return File.Exists(host)
            ? new ProcessStartInfo(host, arguments)
            : new ProcessStartInfo("dotnet", $"\"{Path.Combine(dir, "Ironvale.dll")}\" {arguments}");
    }

    // Milliseconds from launching the process to the line arriving on its output or error stream; NaN when it never does.
    private static double TimeToLine(ProcessStartInfo info, string line)
    {
        info.RedirectStandardOutput = true;
        info.RedirectStandardError = true;
        info.UseShellExecute = false;
        double seen = double.NaN;
        var watch = Stopwatch.StartNew();
        using var process = new Process { StartInfo = info };
        void Check(object _, DataReceivedEventArgs e)
        {
            if (e.Data != null && e.Data.Contains(line, StringComparison.Ordinal) && double.IsNaN(seen)) seen = watch.Elapsed.TotalMilliseconds;
        }
        process.OutputDataReceived += Check;
        process.ErrorDataReceived += Check;
        process.Start();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        if (!process.WaitForExit(60_000)) process.Kill(entireProcessTree: true);
        process.WaitForExit();
        return seen;
    }

    private static double Median(Func<double> measure)
    {
        var values = new List<double>();
        for (int i = 0; i < Launches; i++) values.Add(measure());
        return RenderBench.Median(values);
    }
}
