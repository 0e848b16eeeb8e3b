/*
 * Measures memory while a full advertising catalogue is downloaded through the engine's own path.
 * Run encodes one PNG, serves it under 64 addresses, writes a configuration file that lists them,
 * and starts an engine whose first scene builds the ads service. After a baseline reading it
 * starts the catalogue and steps frames, sampling the working set, until each creative is kept,
 * refused or failed. Kept reads the service's lists, whereas Refused and Failed count log lines,
 * so the sink must be in place before the downloads start.
 */
using System.Diagnostics;
using System.Text.Json.Nodes;
using Ironvale.Engine.Core;
using Ironvale.Engine.Rendering;
using Ironvale.Packages.Ads;
using Ironvale.Packages.Analytics;
using Ironvale.Scenes.Splash;
using Ironvale.TestSupport;

namespace Ironvale.Bench;

/// <summary>
/// The cross-promotion catalogue at its worst: 32 icon and 32 full-screen creatives (the most each list downloads),
/// every one a PNG of 4096 × 4096 texels of one colour that comes over the wire in about 70 KB, served from
/// 127.0.0.1 and listed in the remote configuration the way the live game receives it. Prints the process's peak
/// working set while they are downloaded and kept, with the creatives kept and refused.
/// Run in a process of its own: <c>dotnet run -c Release --project bench/Ironvale.Bench -- crosspromo-memory</c>.
/// </summary>
public static class CrossPromoBench
{
    /// <summary>
    /// Entries in each of the two lists, so the wait loop expects 64 outcomes. At four bytes a
    /// texel one image is 64 MB decoded, and all of them together would take 4 GB.
    /// </summary>
    private const int PerList = 32;
    private const string StartScene = "CrossPromoBench";
    private const string EmptyScene = "CrossPromoBenchMenu";

    public static void Run()
    {
        Console.WriteLine($"Cross-promotion catalogue of {2 * PerList} PNGs of 4096×4096 (headless)");
        var process = Process.GetCurrentProcess();
        // The process id keeps concurrent runs out of each other's folder.
        string folder = Path.Combine(Path.GetTempPath(), "ironvale-cp-bench-" + Environment.ProcessId);
        Directory.CreateDirectory(folder);
        var log = Log.AddSink(new MemoryLogSink());
        using var server = new ImageHttpServer();
        try
        {
            var flat = new Texture("flat", 4096, 4096);
            flat.Fill(new Color(0.8f, 0.3f, 0.1f));
            var png = PngEncoder.Encode(flat);
            // Drops the decoded source image so that the collection below can free it before the
            // baseline is read.
            flat = null;
            var catalogue = new JsonObject
            {
                ["iconAdsdata"] = Records(server, png, "icon"),
                ["InterstatialAdsdata"] = Records(server, png, "full"),
            };
            string source = Path.Combine(folder, "remote.json");
            // The catalogue is stored as a string inside the outer object, so it is JSON escaped
            // within JSON, not a nested object.
            File.WriteAllText(source, new JsonObject { ["SDK_CP_Data"] = catalogue.ToJsonString() }.ToJsonString());
            // After the engine is made: making it sets every setting of a session back to its default.
            var runtime = GameplayRun.CreateEngine();
            RemoteConfigSettings.Source = source;
            RemoteConfigSettings.CacheFile = Path.Combine(folder, "cache.json");
            runtime.Scenes.Register(runtime.Scenes.Count, StartScene, _ => AdsServiceObject.Build(s =>
            {
                s.SplashSceneName = StartScene;
                s.MainMenuSceneName = EmptyScene;
                s.EnableOpenAds = false;
                s.EnableLogs = true;
            }));
            runtime.Scenes.Register(runtime.Scenes.Count, EmptyScene, _ => { });
            runtime.Scenes.Load(StartScene);
            // Lets the start scene settle and the ads service come up, because CSUtility.Instance
            // is used without a null check below.
            for (int i = 0; i < 10; i++) runtime.RunFrame(GameplayRun.Frame);
            GC.Collect();
            process.Refresh();
            long startSet = process.WorkingSet64;
            Console.WriteLine($"  PNG {png.Length / 1024.0:0} KB each; working set before the catalogue {MB(startSet):0} MB");

            var watch = Stopwatch.StartNew();
            CSUtility.Instance!.initCSUtility(true, AdSize.Banner, AdPosition.Top, false);
            long peakSet = startSet;
            // Failures count as finished too, so one broken download does not hold the loop until
            // its three-minute limit.
            int Done() => Kept() + Refused(log) + Failed(log);
            while (Done() < 2 * PerList && watch.Elapsed < TimeSpan.FromMinutes(3))
            {
                runtime.RunFrame(GameplayRun.Frame);
                // Process caches its figures, so without Refresh each sample would repeat an
                // earlier one. A spike between two samples shows up only in the OS high-water mark
                // printed below.
                process.Refresh();
                peakSet = Math.Max(peakSet, process.WorkingSet64);
                Thread.Sleep(2);
            }
            process.Refresh();
            // Read before the forced collection on the next line, which could otherwise lower the
            // final working set.
            long endSet = process.WorkingSet64;
            long live = GC.GetTotalMemory(forceFullCollection: true);
            Console.WriteLine($"  {Kept()} creatives kept ({CSUtility.Instance.getIconCPData()?.Count ?? 0} icons), {Refused(log)} refused over the budget, {Failed(log)} failed otherwise, in {watch.Elapsed.TotalSeconds:0.0} s");
            Console.WriteLine($"  working set   start {MB(startSet),7:0.0} MB   peak {MB(peakSet),7:0.0} MB   end {MB(endSet),7:0.0} MB   (OS high-water mark {MB(process.PeakWorkingSet64):0} MB)");
            Console.WriteLine($"  creatives hold {MB(CSUtility.Instance.CPDecodedBytes):0.0} MB decoded (goal: at most {MB(CSUtility.CPDecodedBudgetBytes):0} MB); managed heap live after a full collection {MB(live):0.0} MB");
            runtime.Shutdown();
        }
        finally
        {
            // Runs on failure as well, so the sink and settings do not outlive the benchmark. A
            // folder still in use is left behind rather than hiding the result.
            Log.RemoveSink(log);
            RemoteConfigSettings.Reset();
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// Each entry gets an address of its own, such as /icon0.png to /icon31.png, though the bytes
    /// behind them are the same array. The kind keeps the two lists' addresses and ids apart.
    /// </summary>
    private static JsonArray Records(ImageHttpServer server, byte[] png, string kind) =>
        new(Enumerable.Range(0, PerList).Select(i => (JsonNode)new JsonObject
        {
            ["package"] = $"com.example.{kind}{i}",
            ["ImageLink"] = server.Serve($"/{kind}{i}.png", new(200, png)),
            ["id"] = kind + i,
        }).ToArray());

    private static int Kept() => CSUtility.Instance is { } s ? s.IconCPFinalData.Count + s.interCPFinalData.Count : 0;

    /// <summary>
    /// Depends on the exact wording of the service's log messages; if that changes, the count stays
    /// at 0 and the wait runs to its limit.
    /// </summary>
    private static int Refused(MemoryLogSink log) => log.Lines.Count(l => l.Message.StartsWith("CustomUtilitiesSettings: ", StringComparison.Ordinal) && l.Message.Contains("-byte budget"));

    /// <summary>
    /// Leaves out budget messages, so a line counted by Refused is not counted again here.
    /// </summary>
    private static int Failed(MemoryLogSink log) => log.Lines.Count(l => l.Message.StartsWith("CustomUtilitiesSettings: http", StringComparison.Ordinal) && !l.Message.Contains("-byte budget"));

    /// <summary>
    /// Binary megabytes: 67,108,864 bytes give 64.
    /// </summary>
    private static double MB(long bytes) => bytes / (1024.0 * 1024.0);
}
