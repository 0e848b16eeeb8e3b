using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Ironvale.Engine.Tests.Packages.Analytics;

/// <summary>A tiny HTTP server on 127.0.0.1 giving every request the same fixed reply, and counting requests.</summary>
internal sealed class LocalHttpServer : IDisposable
{
    /// <summary>What the server answers: a status, a body, an optional wait before answering, and whether it states the length.</summary>
    public sealed record Reply(int Status, string Body, int DelayMs = 0, bool SendLength = true);

    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource _stop = new();
    private int _requests;

    public LocalHttpServer(Reply reply)
    {
        Answer = reply;
        _listener.Start();
        _ = Task.Run(AcceptLoop);
    }

    public Reply Answer { get; set; }

    public int Requests => Volatile.Read(ref _requests);

    public string Url => $"http://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}/config.json";

    private async Task AcceptLoop()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            try { client = await _listener.AcceptTcpClientAsync(_stop.Token); }
            catch (Exception) { return; }
            _ = Task.Run(() => Serve(client));
        }
    }

    private async Task Serve(TcpClient client)
    {
        using (client)
        {
            try
            {
                var stream = client.GetStream();
                var head = new StringBuilder();
                var buffer = new byte[4096];
                while (!head.ToString().Contains("\r\n\r\n", StringComparison.Ordinal) && head.Length < 65536)
                {
                    int n = await stream.ReadAsync(buffer, _stop.Token);
                    if (n == 0) return;
                    head.Append(Encoding.ASCII.GetString(buffer, 0, n));
                }
                Interlocked.Increment(ref _requests);
                var reply = Answer;
                if (reply.DelayMs > 0) await Task.Delay(reply.DelayMs, _stop.Token);
                var body = Encoding.UTF8.GetBytes(reply.Body);
                var headers = $"HTTP/1.1 {reply.Status} {(reply.Status == 200 ? "OK" : "Not Found")}\r\nContent-Type: application/json\r\n"
                    + (reply.SendLength ? $"Content-Length: {body.Length}\r\n" : "") + "Connection: close\r\n\r\n";
                await stream.WriteAsync(Encoding.ASCII.GetBytes(headers), _stop.Token);
                await stream.WriteAsync(body, _stop.Token);
                await stream.FlushAsync(_stop.Token);
            }
            catch (Exception) { /* the test is over or the client gave up */ }
        }
    }

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Stop();
        _stop.Dispose();
    }
}
