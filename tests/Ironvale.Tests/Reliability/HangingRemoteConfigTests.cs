/*
 * Checks that start-up survives a configuration host that accepts a connection and then stays
 * silent. SilentServer listens on a loopback port and holds each client open, so a fetch can end
 * only by its own time-out or by being abandoned. The first test shortens the time-out and drives
 * frames until the failure is logged, then checks the default values and the menu. The second runs
 * the whole game headless and checks that it exits cleanly while a fetch may still be pending.
 */
using System.Net;
using System.Net.Sockets;
using Ironvale.Engine.Core;
using Ironvale.Engine.Storage;
using Ironvale.Packages.Analytics;

namespace Ironvale.Tests.Reliability;

/// <summary>A server that accepts every connection and never says a word: the worst a configuration host can do.</summary>
internal sealed class SilentServer : IDisposable
{
    /// <summary>
    /// Port 0 lets the system pick a free port, so test runs do not collide.
    /// </summary>
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    /// <summary>
    /// Filled by the accept loop and read by the test thread, hence the lock around each use.
    /// </summary>
    private readonly List<TcpClient> _held = new();
    private readonly CancellationTokenSource _stop = new();

    public SilentServer()
    {
        _listener.Start();
        // The loop is not awaited; it runs until Dispose and swallows the exceptions that stopping
        // it raises.
        _ = AcceptAsync();
    }

    /// <summary>
    /// The port is known only after Start, which the constructor has already called.
    /// </summary>
    public string Url => $"http://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}/config.json";

    public int Accepted
    {
        get { lock (_held) return _held.Count; }
    }

    private async Task AcceptAsync()
    {
        try
        {
            while (!_stop.IsCancellationRequested)
            {
                var client = await _listener.AcceptTcpClientAsync(_stop.Token);
                lock (_held) _held.Add(client); // kept open and unread until the end of the test
            }
        }
        catch (Exception e) when (e is OperationCanceledException or ObjectDisposedException or SocketException) { }
    }

    public void Dispose()
    {
        // Cancelling comes first so that the pending accept ends, and then the held connections
        // are closed.
        _stop.Cancel();
        _listener.Stop();
        lock (_held) foreach (var c in _held) c.Dispose();
    }
}

// The configuration fetch is the one thing at start-up that waits on the outside world.
[Collection(ProcessEnvironmentCollection.Name)]
public class HangingRemoteConfigTests
{
    [Fact]
    public void A_configuration_host_that_never_answers_times_out_the_defaults_stay_and_the_menu_opens()
    {
        using var server = new SilentServer();
        using var log = new LogWatch();
        var rt = GameFixture.Create(out var input, PreferenceStore.InMemory());
        RemoteConfigSettings.Source = server.Url;
        // Source and Timeout are static and must be set before the Splash scene loads; the finally
        // block resets them for later tests.
        RemoteConfigSettings.Timeout = TimeSpan.FromSeconds(1.5);
        try
        {
            rt.Scenes.Load("Splash");
            // Game time runs on at 60 frames a second while the fetch waits in wall-clock time.
            var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(20);
            // Ends on failure, on success or after 20 s, so a fetch that never finishes fails the
            // checks below instead of hanging the run.
            while (!log.Sink.Contains("SDK_FetchTaskIsCanceledOrFaulted") && !log.Sink.Contains("Remote values applied") && DateTime.UtcNow < deadline)
            {
                rt.RunFrame(GameFixture.Frame);
                // Gives the time-out real time to pass: at 5 ms or more a frame, 1.5 s takes at
                // most about 300 frames, or 5 s of game time.
                Thread.Sleep(5);
            }
            Assert.True(server.Accepted >= 1, "the fetch never reached the server");
            Assert.Contains(log.Warnings, w => w.Contains("no complete answer within 1.5 s", StringComparison.Ordinal));
            Assert.False(log.Sink.Contains("Remote values applied"));

            var service = CSUtility.Instance!;
            Assert.True(service.EnableOpenAds);
            Assert.Equal(30, service.adTimerInter);
            Assert.Equal("", service.SDK_CP_Data);
            rt.RunFrames(8 * 60);
            Assert.Equal("MainMenu", rt.ActiveScene.Name);
            Assert.NotNull(Menus_Script_Handler.msh);
            log.AssertNoErrors();
        }
        finally
        {
            RemoteConfigSettings.Reset();
        }
    }

    [Fact]
    public async Task The_game_run_headless_against_a_silent_host_starts_and_exits_without_waiting_for_it()
    {
        using var server = new SilentServer();
        using var dir = new TempFolder();
        // With two dollar signs only doubled braces are filled in; the single ones are JSON.
        File.WriteAllText(Path.Combine(dir.Path, RemoteConfigSettings.FileName), $$"""{ "source": "{{server.Url}}" }""");
        var err = Console.Error;
        int code;
        try
        {
            Console.SetError(new StringWriter());
            // The standard 10 s time-out is longer than this whole run: exit must not wait for the fetch.
            var run = Task.Run(() => GameHost.Run(new GameOptions { Headless = true, Seconds = 9, DataDir = dir.Path, Seed = 3 }));
            // Caps the wait at 60 s, so a hang becomes a failed assertion.
            Assert.True(await Task.WhenAny(run, Task.Delay(TimeSpan.FromSeconds(60))) == run, "the game did not exit");
            // The task is already complete; awaiting it yields the exit code or rethrows what the
            // game threw.
            code = await run;
        }
        finally { Console.SetError(err); }
        Assert.Equal(0, code);
        var logText = File.ReadAllText(DataFolder.LogFile(dir.Path));
        Assert.Contains("Scene 'MainMenu' loaded.", logText);
        Assert.DoesNotContain("[error]", logText);
    }
}
