namespace Ironvale.Engine.Device;

/// <summary>Gets a body over http(s) within a time-out and a size cap; shared by every download of the engine.</summary>
public static class HttpDownload
{
    private static readonly HttpClient Client = new(new SocketsHttpHandler { AllowAutoRedirect = true, MaxAutomaticRedirections = 3 })
    {
        // Each request brings its own deadline, which covers reading the body as well.
        Timeout = System.Threading.Timeout.InfiniteTimeSpan,
    };

    /// <summary>The body, or null with <paramref name="Problem"/> saying what went wrong.</summary>
    public readonly record struct Result(byte[]? Bytes, string Problem);

    /// <summary>Downloads <paramref name="uri"/>; <paramref name="what"/> names the body in problems ("the document", "the image").</summary>
    public static async Task<Result> GetAsync(Uri uri, TimeSpan timeout, int maxBytes, string what)
    {
        using var deadline = new CancellationTokenSource(timeout);
        try
        {
            using var response = await Client.GetAsync(uri, HttpCompletionOption.ResponseHeadersRead, deadline.Token).ConfigureAwait(false);
            if (!response.IsSuccessStatusCode)
                return new Result(null, $"the server answered {(int)response.StatusCode} {response.ReasonPhrase}");
            if (response.Content.Headers.ContentLength is long length && length > maxBytes)
                return new Result(null, $"{what} is {length} bytes, more than the {maxBytes} allowed");
            await using var stream = await response.Content.ReadAsStreamAsync(deadline.Token).ConfigureAwait(false);
            var bytes = await ReadCappedAsync(stream, maxBytes, deadline.Token).ConfigureAwait(false);
            return bytes == null
                ? new Result(null, $"{what} is more than the {maxBytes} bytes allowed")
                : new Result(bytes, "");
        }
        catch (OperationCanceledException) when (deadline.IsCancellationRequested)
        {
            return new Result(null, $"no complete answer within {timeout.TotalSeconds:0.###} s");
        }
        catch (HttpRequestException e)
        {
            return new Result(null, e.Message);
        }
        catch (IOException e)
        {
            return new Result(null, e.Message);
        }
    }

    // Stops at the first chunk that would go beyond the cap, so an endless body cannot fill the memory.
    private static async Task<byte[]?> ReadCappedAsync(Stream stream, int maxBytes, CancellationToken token)
    {
        var buffer = new MemoryStream();
        var chunk = new byte[16 * 1024];
        while (true)
        {
            int n = await stream.ReadAsync(chunk.AsMemory(0, chunk.Length), token).ConfigureAwait(false);
            if (n == 0) return buffer.ToArray();
            if (buffer.Length + n > maxBytes) return null;
            buffer.Write(chunk, 0, n);
        }
    }
}
