using System.Collections.Concurrent;
using System.Diagnostics;
using Ironvale.Engine.Storage;
using Ironvale.StoreProbe;
using Xunit.Abstractions;

namespace Ironvale.Engine.Tests.Storage;

// A real process, killed at random moments while it saves in a loop: the only honest check that a
// crash mid-write leaves a complete file behind.
public class PreferenceStoreKillTests(ITestOutputHelper output)
{
    private const int Kills = 100;

    // The kills are shared among probes that run side by side, each saving its own file; a kill takes a process
    // start and a random wait, which would otherwise make this one test outlast all the others together.
    private const int Lanes = 10;
    private static readonly TimeSpan StartTimeout = TimeSpan.FromSeconds(15);

    [Fact]
    public async Task A_process_killed_while_saving_always_leaves_a_complete_consistent_file()
    {
        using var folder = new TempFolder();
        var lanes = await Task.WhenAll(Enumerable.Range(0, Lanes).Select(lane => KillRepeatedly(folder, lane, Kills / Lanes)));
        output.WriteLine($"{lanes.Sum(l => l.Unfinished)} of {Kills} kills interrupted a write; {lanes.Sum(l => l.Saves)} saves in all.");
    }

    private static async Task<(int Unfinished, int Saves)> KillRepeatedly(TempFolder folder, int lane, int kills)
    {
        var path = folder.File($"preferences-{lane}.json");
        var random = new Random(20310506 + lane);
        var lastGeneration = 0;
        var unfinishedWrites = 0;

        for (var kill = 0; kill < kills; kill++)
        {
            var errors = new ConcurrentQueue<string>();
            using (var probe = StartProbe(path, errors))
            {
                try
                {
                    var started = probe.StandardOutput.ReadLineAsync();
                    var first = await Task.WhenAny(started, Task.Delay(StartTimeout)) == started ? await started : null;
                    Assert.True(first?.StartsWith("saving", StringComparison.Ordinal) == true,
                        $"the probe did not start saving: {string.Join(" | ", errors)}");
                    await Task.Delay(random.Next(50, 301));
                }
                finally
                {
                    Stop(probe);
                }
            }

            if (File.Exists(path + ".tmp")) unfinishedWrites++;
            using var log = new LogCapture();
            var store = PreferenceStore.Open(path);

            Assert.Empty(log.Warnings);
            var generation = store.GetInt(ProbeLayout.GenerationKey);
            Assert.True(generation > lastGeneration, $"lane {lane}, kill {kill}: generation {generation} after {lastGeneration}");
            var mixed = Enumerable.Range(0, ProbeLayout.EntryCount)
                .Where(i => store.GetString(ProbeLayout.EntryKey(i)) != ProbeLayout.EntryValue(generation, i))
                .Select(ProbeLayout.EntryKey)
                .ToList();
            Assert.True(mixed.Count == 0, $"lane {lane}, kill {kill}: generation {generation} file has entries from another save: {string.Join(", ", mixed.Take(5))}");
            lastGeneration = generation;
        }
        return (unfinishedWrites, lastGeneration);
    }

    private static Process StartProbe(string preferencesFile, ConcurrentQueue<string> errors)
    {
        var start = new ProcessStartInfo(DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Ironvale.StoreProbe.dll"));
        start.ArgumentList.Add(preferencesFile);
        var probe = Process.Start(start) ?? throw new InvalidOperationException("the probe process did not start");
        probe.ErrorDataReceived += (_, e) => { if (e.Data != null) errors.Enqueue(e.Data); };
        probe.BeginErrorReadLine();
        return probe;
    }

    private static void Stop(Process probe)
    {
        try
        {
            if (!probe.HasExited) probe.Kill(entireProcessTree: true);
        }
        catch (InvalidOperationException)
        {
            // exited on its own between the check and the kill
        }
        probe.WaitForExit(5000);
    }

    // The host that runs the tests can run the probe too; the SDK names it for child processes.
    private static string DotnetHost()
    {
        var fromSdk = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (!string.IsNullOrEmpty(fromSdk) && File.Exists(fromSdk)) return fromSdk;
        var current = Environment.ProcessPath;
        if (current != null && Path.GetFileNameWithoutExtension(current) == "dotnet") return current;
        return "dotnet";
    }
}
