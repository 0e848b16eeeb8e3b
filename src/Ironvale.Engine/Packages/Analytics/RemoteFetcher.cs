/*
 * Turns a source string into a document's text, over HTTP or from disk. FetchAsync picks the route
 * from the form of the string; both routes hold the size to maxBytes and decode the bytes the same
 * way. Foreseen failures such as an error status, an oversized body or a missing file come back as
 * a Result with null Text and a reason in Problem, so callers test Text first. Calls share just
 * the HTTP client, and each sets its own deadline, so they may overlap.
 */
using System.Text;
using Ironvale.Engine.Storage;

namespace Ironvale.Engine.Packages.Analytics;

/// <summary>Gets a remote-configuration document from an http(s) address or a local file, within a time-out and a size cap.</summary>
internal static class RemoteFetcher
{
    private static readonly HttpClient Client = new(new SocketsHttpHandler { AllowAutoRedirect = true, MaxAutomaticRedirections = 3 })
    {
        // Each request brings its own deadline, which covers reading the body as well.
        Timeout = System.Threading.Timeout.InfiniteTimeSpan,
    };

    /// <summary>The document's text, or null with <paramref name="Problem"/> saying what went wrong.</summary>
    public readonly record struct Result(string? Text, string Problem);

    public static async Task<Result> FetchAsync(string source, TimeSpan timeout, int maxBytes)
    {
        // A bare relative name such as "config.json" is not an absolute URI, so it falls through
        // to the path handling below.
        if (Uri.TryCreate(source, UriKind.Absolute, out var uri))
        {
            if (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps) return await FetchHttpAsync(uri, timeout, maxBytes).ConfigureAwait(false);
            if (uri.IsFile) return ReadFile(uri.LocalPath, maxBytes);
            return new Result(null, $"'{uri.Scheme}' addresses are not supported (http, https or a file)");
        }
        // Relative paths are resolved against the data folder, or the working directory while
        // DataFolder.Current is null.
        string path = Path.IsPathRooted(source) ? source : Path.Combine(DataFolder.Current ?? Environment.CurrentDirectory, source);
        return ReadFile(path, maxBytes);
    }

    private static async Task<Result> FetchHttpAsync(Uri uri, TimeSpan timeout, int maxBytes)
    {
        using var deadline = new CancellationTokenSource(timeout);
        try
        {
            // Returning once the headers are in lets the status and declared length be checked
            // before the body is downloaded.
            using var response = await Client.GetAsync(uri, HttpCompletionOption.ResponseHeadersRead, deadline.Token).ConfigureAwait(false);
            if (!response.IsSuccessStatusCode)
                return new Result(null, $"the server answered {(int)response.StatusCode} {response.ReasonPhrase}");
            // A chunked response declares no length, so this early refusal is skipped and the
            // capped read enforces the limit.
            if (response.Content.Headers.ContentLength is long length && length > maxBytes)
                return new Result(null, $"the document is {length} bytes, more than the {maxBytes} allowed");
            await using var stream = await response.Content.ReadAsStreamAsync(deadline.Token).ConfigureAwait(false);
            var bytes = await ReadCappedAsync(stream, maxBytes, deadline.Token).ConfigureAwait(false);
            return bytes == null
                ? new Result(null, $"the document is more than the {maxBytes} bytes allowed")
                : new Result(Decode(bytes), "");
        }
        catch (OperationCanceledException) when (deadline.IsCancellationRequested)
        {
            return new Result(null, $"no complete answer within {timeout.TotalSeconds:0.###} s");
        }
        catch (HttpRequestException e)
        {
            return new Result(null, e.Message);
        }
    }

    // Reads at most one byte beyond the cap, so an endless body cannot fill the memory.
    private static async Task<byte[]?> ReadCappedAsync(Stream stream, int maxBytes, CancellationToken token)
    {
        var buffer = new MemoryStream();
        var chunk = new byte[16 * 1024];
        while (true)
        {
            int n = await stream.ReadAsync(chunk.AsMemory(0, chunk.Length), token).ConfigureAwait(false);
            if (n == 0) return buffer.ToArray();
            // Tested before writing, so the buffer never outgrows the cap, and a body of exactly
            // maxBytes passes. With a cap of 20000, 16384 bytes held plus 4000 more make 20384,
            // which gives null.
            if (buffer.Length + n > maxBytes) return null;
            buffer.Write(chunk, 0, n);
        }
    }

    private static Result ReadFile(string path, int maxBytes)
    {
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists) return new Result(null, $"there is no file '{path}'");
            // Checking the size first keeps an oversized file from being loaded at all.
            if (info.Length > maxBytes) return new Result(null, $"'{path}' is {info.Length} bytes, more than the {maxBytes} allowed");
            return new Result(Decode(File.ReadAllBytes(path)), "");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return new Result(null, $"'{path}' could not be read ({e.Message})");
        }
    }

    private static string Decode(byte[] bytes)
    {
        var text = Encoding.UTF8.GetString(bytes);
        // GetString keeps a leading byte order mark as a character, which would otherwise stand
        // before the document's first real one.
        return text.Length > 0 && text[0] == '\uFEFF' ? text[1..] : text;
    }
}
