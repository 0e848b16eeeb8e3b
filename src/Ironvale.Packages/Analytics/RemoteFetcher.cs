/*
 * Turns a configured source string into document text, choosing the route by its form: http and
 * https go through HttpDownload, file addresses and plain paths through ReadFile. Both routes end
 * in Decode and report the failures they handle as a Result with null Text and a Problem, which
 * RemoteConfig puts in its log line. The JSON itself is checked later, by RemoteDocument.
 */
using System.Text;
using Ironvale.Engine.Device;
using Ironvale.Engine.Storage;

namespace Ironvale.Packages.Analytics;

/// <summary>Gets a remote-configuration document from an http(s) address or a local file, within a time-out and a size cap.</summary>
internal static class RemoteFetcher
{
    /// <summary>The document's text, or null with <paramref name="Problem"/> saying what went wrong.</summary>
    public readonly record struct Result(string? Text, string Problem);

    public static async Task<Result> FetchAsync(string source, TimeSpan timeout, int maxBytes)
    {
        // A relative path such as "config.json" is not an absolute address, so it falls through to
        // the path handling below.
        if (Uri.TryCreate(source, UriKind.Absolute, out var uri))
        {
            if (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps) return await FetchHttpAsync(uri, timeout, maxBytes).ConfigureAwait(false);
            // The time-out applies to downloads only; a file read is bound by the size cap alone.
            if (uri.IsFile) return ReadFile(uri.LocalPath, maxBytes);
            return new Result(null, $"'{uri.Scheme}' addresses are not supported (http, https or a file)");
        }
        string path = Path.IsPathRooted(source) ? source : Path.Combine(DataFolder.Current ?? Environment.CurrentDirectory, source);
        return ReadFile(path, maxBytes);
    }

    private static async Task<Result> FetchHttpAsync(Uri uri, TimeSpan timeout, int maxBytes)
    {
        var got = await HttpDownload.GetAsync(uri, timeout, maxBytes, "the document").ConfigureAwait(false);
        return got.Bytes == null ? new Result(null, got.Problem) : new Result(Decode(got.Bytes), "");
    }

    private static Result ReadFile(string path, int maxBytes)
    {
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists) return new Result(null, $"there is no file '{path}'");
            // The length is checked before reading, so an oversized file is never loaded into
            // memory.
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
        // GetString keeps a leading byte order mark as a character, and the JSON parser would
        // reject the text because of it. Invalid bytes become replacement characters instead of
        // raising an error.
        var text = Encoding.UTF8.GetString(bytes);
        return text.Length > 0 && text[0] == '\uFEFF' ? text[1..] : text;
    }
}
