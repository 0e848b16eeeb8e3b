using System.Diagnostics;
using System.Runtime.InteropServices;
using Ironvale.Engine.Core;
using Ironvale.Engine.Rendering;
using Ironvale.Engine.UI;

namespace Ironvale.Bench;

/// <summary>
/// Rendering of campaign level 3 in a 1280×720 window with vertical sync and the frame cap off, against
/// <see cref="BareMeshLoop"/> drawing, one call per mesh with the same shaders in the same window, the meshes that
/// drawing every renderer on its own would draw in the same frame (its fixed reference), in alternating frames of one
/// run. Goals: the game's 3D pass at most 0.7× the bare loop, in at most 80 draw calls. Also times the "GamePlay" scene
/// load in the running game, merged and drawn piece by piece (goal: the merge costs the load at most 1.2×). Needs a display; under Xvfb the GL driver is Mesa's software
/// rasteriser, so all of it is CPU time: wall-clock and process CPU time per frame are printed side by side.
/// Run: <c>xvfb-run -a -s "-screen 0 1280x720x24" dotnet run -c Release --project bench/Ironvale.Bench -- render-quick</c>.
/// </summary>
public static class RenderBench
{
    private const int Width = 1280;
    private const int Height = 720;
    private const int Frames = 500;
    private const double Goal = 0.7;
    private const int DrawGoal = 80;
    private const double LoadGoal = 1.2;

    public static void RunQuick()
    {
        Console.WriteLine($"Rendering FPS level 3 at {Width}×{Height}, vsync off (goals: game 3D ≤ {Goal:0.00}× the bare loop, ≤ {DrawGoal} draws)");
        if (!RaylibWindow.DisplayAvailable())
        {
            Console.WriteLine("  (no display: run under xvfb-run -a -s \"-screen 0 1280x720x24\")");
            return;
        }
        QualitySettings.VSyncCount = 0;
        var window = new RaylibWindow { FrameRateCap = 0 };
        if (!window.Open(Width, Height, false, "Ironvale render bench"))
        {
            Console.WriteLine("  (the window could not be opened)");
            return;
        }
        SceneRenderer? scene = null;
        try
        {
            Console.WriteLine($"  GL: {GlRenderer()}; quality level {QualitySettings.Level} ({QualitySettings.Current.Name}: shadows {QualitySettings.ShadowMapSize}, MSAA {QualitySettings.AntiAliasing}x)");
            scene = Ironvale.Session.GameSession.AttachDrawing(window, () => _drawUi);
            ProceduralTextures.WarmUp();
            Measure(window, scene);
        }
        finally
        {
            UiFonts.Unload();
            scene?.Dispose();
            RaylibTextureCache.Clear();
            window.Dispose();
        }
    }

    private static bool _drawUi = true;

    private static void Measure(RaylibWindow window, SceneRenderer scene)
    {
        // The first load in this process (code still being compiled, as when the menu starts a level), then a second
        // one once everything is warm (as when the player retries): each the request and the frame that builds the
        // scene, then the first frame drawn after it (which uploads the level's meshes and textures).
        var runtime = GameplayRun.CreateEngine();
        var (coldBuild, coldFirst) = TimeLoad(runtime, window);
        for (int i = 0; i < 150; i++) Frame(runtime, window);
        var (warmBuild, warmFirst) = TimeLoad(runtime, window);
        // The same load drawn piece by piece, as loading was before the pieces were merged on the first frame: the
        // two kinds alternate, twice each, and the quicker of each pair counts.
        double eachBuild = double.MaxValue, eachFirst = double.MaxValue;
        for (int round = 0; round < 2; round++)
        {
            for (int i = 0; i < 150; i++) Frame(runtime, window);
            scene.MergeDraws = false;
            var (b, f) = TimeLoad(runtime, window);
            (eachBuild, eachFirst) = (Math.Min(eachBuild, b), Math.Min(eachFirst, f));
            for (int i = 0; i < 150; i++) Frame(runtime, window);
            scene.MergeDraws = true;
            if (round == 1) break;
            (b, f) = TimeLoad(runtime, window);
            (warmBuild, warmFirst) = (Math.Min(warmBuild, b), Math.Min(warmFirst, f));
        }
        // Past the level's fly-over, so play is what gets measured.
        GameplayRun.RunToObjectives(() => Frame(runtime, window));
        var session = GameplayRun.Attach(runtime);
        if (session == null)
        {
            Console.WriteLine("  (no level 3 in this build)");
            return;
        }
        for (int i = 0; i < 120; i++) Frame(runtime, window);

        var log = new List<SceneRenderer.DrawnMesh>();
        using var bare = new BareMeshLoop(Width, Height);
        for (int i = 0; i < 30; i++)
        {
            Capture(scene, window, log);
            bare.Take(log);
            bare.DrawFrame();
        }

        // Game and bare frames alternate one by one, so a machine whose load changes during the run slows both alike.
        var gameDraw = new List<double>();
        var gameUpdate = new List<double>();
        var bareDraw = new List<double>();
        var sceneDraw = new List<double>();
        double gameCpu = 0, bareCpu = 0;
        var process = Process.GetCurrentProcess();
        var watch = new Stopwatch();
        for (int i = 0; i < Frames; i++)
        {
            process.Refresh();
            var cpu = process.TotalProcessorTime;
            watch.Restart();
            runtime.RunFrame(GameplayRun.Frame);
            gameUpdate.Add(watch.Elapsed.TotalMilliseconds);
            // The frame's meshes are noted as it is drawn, so the bare loop draws what this very frame drew: the
            // level moves on between frames (soldiers come into view), and a frame captured once would drift.
            log.Clear();
            scene.DrawLog = log;
            watch.Restart();
            window.Render();
            gameDraw.Add(watch.Elapsed.TotalMilliseconds);
            scene.DrawLog = null;
            process.Refresh();
            gameCpu += (process.TotalProcessorTime - cpu).TotalMilliseconds;

            bare.Take(log);
            process.Refresh();
            var beforeBare = process.TotalProcessorTime;
            watch.Restart();
            bare.DrawFrame();
            bareDraw.Add(watch.Elapsed.TotalMilliseconds);
            process.Refresh();
            bareCpu += (process.TotalProcessorTime - beforeBare).TotalMilliseconds;

            // The same game frame once more without the UI: the 3D pass alone draws what the bare loop draws.
            _drawUi = false;
            watch.Restart();
            window.Render();
            sceneDraw.Add(watch.Elapsed.TotalMilliseconds);
            _drawUi = true;
        }
        var stats = scene.Stats;
        // The same frames again with every renderer drawn on its own, for what merging and instancing save.
        var eachDraw = new List<double>();
        scene.MergeDraws = false;
        _drawUi = false;
        for (int i = 0; i < Frames / 2; i++)
        {
            runtime.RunFrame(GameplayRun.Frame);
            watch.Restart();
            window.Render();
            eachDraw.Add(watch.Elapsed.TotalMilliseconds);
        }
        var eachStats = scene.Stats;
        _drawUi = true;
        scene.MergeDraws = true;
        int n = Frames;
        double g = Median(gameDraw), u = Median(gameUpdate), r = Median(bareDraw), d = Median(sceneDraw);
        var (lit, shadow) = bare.Counts;
        Console.WriteLine($"  game frame, drawing         median {g,7:0.00} ms wall   (3D + UI + fader; {stats.DrawCalls} draws, {stats.Triangles} tris, {stats.VisibleRenderers} shown, {stats.CulledRenderers} culled)");
        Console.WriteLine($"  game frame, update          median {u,7:0.00} ms wall   (the headless part, for context)");
        Console.WriteLine($"  bare loop, same meshes      median {r,7:0.00} ms wall   ({lit} lit + {shadow} shadow-map meshes, same shaders)");
        Console.WriteLine($"  process CPU per frame       game {(gameCpu / n),7:0.00} ms (update + drawing, all threads)   bare {(bareCpu / n),7:0.00} ms");
        Console.WriteLine($"  game frame, 3D pass alone   median {d,7:0.00} ms wall   (the same frame without its UI; the UI costs {g - d:0.00} ms)");
        Console.WriteLine($"  ratio game 3D / bare        {d / r,5:0.00}  (goal ≤ {Goal:0.00}: the same frame, same shaders)   {(d / r <= Goal ? "met" : "missed")}");
        Console.WriteLine($"  draw calls                  {stats.DrawCalls,5}  (goal ≤ {DrawGoal}; {stats.Triangles} tris)   {(stats.DrawCalls <= DrawGoal ? "met" : "missed")}");
        double e = Median(eachDraw);
        Console.WriteLine($"  3D pass, piece by piece     median {e,7:0.00} ms wall   ({eachStats.DrawCalls} draws, {eachStats.Triangles} tris; no merged or instanced draws; ratio to bare {e / r:0.00})");
        Console.WriteLine($"  ratio game drawing / bare   {g / r,5:0.00}  (3D + UI + fader, for context)");
        Console.WriteLine($"  ratio game frame / bare     {(g + u) / r,5:0.00}  (drawing + update)");
        Console.WriteLine($"  \"GamePlay\" load, first with the window build {coldBuild,7:0.0} ms, to its first drawn frame {coldFirst,7:0.0} ms");
        Console.WriteLine($"  \"GamePlay\" load, again (warm)           build {warmBuild,7:0.0} ms, to its first drawn frame {warmFirst,7:0.0} ms");
        Console.WriteLine($"  \"GamePlay\" load, piece by piece (warm)  build {eachBuild,7:0.0} ms, to its first drawn frame {eachFirst,7:0.0} ms");
        double loadRatio = warmFirst / eachFirst;
        Console.WriteLine($"  load with the merge / without {loadRatio,5:0.00}  (goal ≤ {LoadGoal:0.0}, to the first drawn frame)   {(loadRatio <= LoadGoal ? "met" : "missed")}");
        session.Shutdown();
    }

    private static (double Build, double FirstFrame) TimeLoad(EngineRuntime runtime, RaylibWindow window)
    {
        var watch = Stopwatch.StartNew();
        GameplayRun.RequestLevel(runtime, MyGameConstants.FPSMod, 3);
        runtime.RunFrame(GameplayRun.Frame);
        double build = watch.Elapsed.TotalMilliseconds;
        window.Render();
        return (build, watch.Elapsed.TotalMilliseconds);
    }

    private static void Capture(SceneRenderer scene, RaylibWindow window, List<SceneRenderer.DrawnMesh> log)
    {
        log.Clear();
        scene.DrawLog = log;
        window.Render();
        scene.DrawLog = null;
    }

    private static void Frame(EngineRuntime runtime, RaylibWindow window)
    {
        runtime.RunFrame(GameplayRun.Frame);
        window.Render();
    }

    internal static double Median(List<double> values)
    {
        if (values.Count == 0) return 0;
        var sorted = values.ToArray();
        Array.Sort(sorted);
        return sorted[sorted.Length / 2];
    }

    [DllImport("libGL.so.1", EntryPoint = "glGetString")]
    private static extern IntPtr GlGetString(uint name);

    private static string GlRenderer()
    {
        try
        {
            const uint renderer = 0x1F01, version = 0x1F02;
            return $"{Marshal.PtrToStringAnsi(GlGetString(renderer))}, {Marshal.PtrToStringAnsi(GlGetString(version))}";
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return "driver name not available";
        }
    }
}
