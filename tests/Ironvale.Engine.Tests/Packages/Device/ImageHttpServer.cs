using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Ironvale.TestSupport;

/// <summary>
/// A small HTTP server on 127.0.0.1 answering each path with its own scripted reply (images, errors, slow or
/// oversized bodies) and remembering which paths were asked for. Shared by the engine and the game tests.
/// </summary>
internal sealed class ImageHttpServer : IDisposable
{
    /// <summary>A reply: status, body, a wait before answering, whether the length is stated, and the content type.</summary>
    public sealed record Reply(int Status, byte[] Body, int DelayMs = 0, bool SendLength = true, string ContentType = "image/png");

    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource _stop = new();
    private readonly ConcurrentDictionary<string, Reply> _routes = new(StringComparer.Ordinal);
    private readonly ConcurrentQueue<string> _asked = new();

    public ImageHttpServer()
    {
        _listener.Start();
        _ = Task.Run(AcceptLoop);
    }

    /// <summary>Answers <paramref name="path"/> (starting with '/') with <paramref name="reply"/>; returns its full address.</summary>
    public string Serve(string path, Reply reply)
    {
        _routes[path] = reply;
        return Url(path);
    }

    public string Url(string path) => $"http://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}{path}";

    /// <summary>The answer to paths with no reply of their own; a 404 when null.</summary>
    public Reply? Fallback { get; set; }

    /// <summary>The paths asked for so far, in arrival order.</summary>
    public string[] Asked => _asked.ToArray();

    public static Reply Text(int status, string body) => new(status, Encoding.UTF8.GetBytes(body), ContentType: "text/plain");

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
                var requestLine = head.ToString().Split("\r\n")[0].Split(' ');
                string path = requestLine.Length > 1 ? requestLine[1] : "/";
                _asked.Enqueue(path);
                var reply = _routes.TryGetValue(path, out var r) ? r : Fallback ?? Text(404, "not here");
                if (reply.DelayMs > 0) await Task.Delay(reply.DelayMs, _stop.Token);
                string reason = reply.Status == 200 ? "OK" : reply.Status == 404 ? "Not Found" : "Error";
                var headers = $"HTTP/1.1 {reply.Status} {reason}\r\nContent-Type: {reply.ContentType}\r\n"
                    + (reply.SendLength ? $"Content-Length: {reply.Body.Length}\r\n" : "") + "Connection: close\r\n\r\n";
                await stream.WriteAsync(Encoding.ASCII.GetBytes(headers), _stop.Token);
                await stream.WriteAsync(reply.Body, _stop.Token);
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
