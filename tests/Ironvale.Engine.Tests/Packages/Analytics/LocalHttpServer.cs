using System.Text;
using Ironvale.TestSupport;

namespace Ironvale.Engine.Tests.Packages.Analytics;

/// <summary>A tiny HTTP server on 127.0.0.1 giving every request the same fixed reply, and counting requests.</summary>
internal sealed class LocalHttpServer : IDisposable
{
    /// <summary>What the server answers: a status, a body, an optional wait before answering, and whether it states the length.</summary>
    public sealed record Reply(int Status, string Body, int DelayMs = 0, bool SendLength = true);

    private readonly ImageHttpServer _server = new();
    private Reply _answer = null!;

    public LocalHttpServer(Reply reply) => Answer = reply;

    public Reply Answer
    {
        get => _answer;
        set
        {
            _answer = value;
            _server.Fallback = new ImageHttpServer.Reply(value.Status, Encoding.UTF8.GetBytes(value.Body), value.DelayMs,
                value.SendLength, "application/json");
        }
    }

    public int Requests => _server.Asked.Length;

    public string Url => _server.Url("/config.json");

    public void Dispose() => _server.Dispose();
}
