using Ironvale.Engine.Core;
using Ironvale.Engine.Rendering;
using StbImageSharp;

namespace Ironvale.Engine.Device;

/// <summary>Downloads an image from an http(s) address and makes a texture of it, without holding up the frames.</summary>
/// <remarks>
/// Only absolute http and https addresses are asked for; anything else is refused with one log line. The body is
/// read within <see cref="Timeout"/> and up to <see cref="MaxBytes"/>, and decoded on a worker thread; the texture
/// is made on the main thread through the engine's posted work (the window back end uploads it there when it is
/// first drawn), so a headless run ends up with the same CPU-side texture a windowed one does. Every failure
/// completes the request with an error text and one log line; nothing is retried.
/// </remarks>
public static class WebTextureDownload
{
    private static readonly object Gate = new();
    private static TimeSpan _timeout = DefaultTimeout;
    private static int _maxBytes = DefaultMaxBytes;
    private static int _maxSide = DefaultMaxSide;

    public static readonly TimeSpan DefaultTimeout = TimeSpan.FromSeconds(10);
    public const int DefaultMaxBytes = 2 * 1024 * 1024;
    public const int DefaultMaxSide = 4096;

    /// <summary>The longest a download may take, body included (10 s unless set).</summary>
    public static TimeSpan Timeout
    {
        get { lock (Gate) return _timeout; }
        set { lock (Gate) _timeout = value > TimeSpan.Zero ? value : DefaultTimeout; }
    }

    /// <summary>The largest body read, in bytes (2 MB unless set); reading stops beyond it.</summary>
    public static int MaxBytes
    {
        get { lock (Gate) return _maxBytes; }
        set { lock (Gate) _maxBytes = value > 0 ? value : DefaultMaxBytes; }
    }

    /// <summary>The widest or tallest image accepted, in texels: a small file can still unpack into a huge picture.</summary>
    public static int MaxSide
    {
        get { lock (Gate) return _maxSide; }
        set { lock (Gate) _maxSide = value > 0 ? value : DefaultMaxSide; }
    }

    /// <summary>Back to the standard limits (tests and fresh sessions).</summary>
    public static void Reset()
    {
        lock (Gate)
        {
            _timeout = DefaultTimeout;
            _maxBytes = DefaultMaxBytes;
            _maxSide = DefaultMaxSide;
        }
    }

    /// <summary>Starts downloading <paramref name="url"/>; call on the main thread and yield the request's <see cref="WebTextureRequest.Finished"/>.</summary>
    public static WebTextureRequest Start(string? url)
    {
        var request = new WebTextureRequest(url ?? "");
        if (!WebAddress.TryParse(url, out var uri, out var reason))
        {
            string error = $"refused '{WebAddress.ForLog(url)}': {reason}";
            Log.Warning("Web texture: " + error + ".");
            request.Complete(null, error);
            return request;
        }
        var runtime = EngineRuntime.CurrentIfAny;
        TimeSpan timeout;
        int maxBytes, maxSide;
        lock (Gate)
        {
            timeout = _timeout;
            maxBytes = _maxBytes;
            maxSide = _maxSide;
        }
        _ = Task.Run(() => DownloadAsync(uri, request, runtime, timeout, maxBytes, maxSide));
        return request;
    }

    private static async Task DownloadAsync(Uri uri, WebTextureRequest request, EngineRuntime? runtime, TimeSpan timeout, int maxBytes, int maxSide)
    {
        Decoded result;
        try
        {
            var got = await HttpDownload.GetAsync(uri, timeout, maxBytes, "the image").ConfigureAwait(false);
            result = got.Bytes == null ? Decoded.Failed(got.Problem) : Decode(got.Bytes, maxSide);
        }
        catch (Exception e)
        {
            result = Decoded.Failed(e.Message);
        }
        string name = TextureName(uri);
        if (runtime == null) Finish(request, result, name);
        else runtime.Post(() => Finish(request, result, name));
    }

    // Runs on the main thread whenever an engine runs, so the texture and the request's outcome appear between frames.
    private static void Finish(WebTextureRequest request, Decoded result, string name)
    {
        if (result.Pixels == null)
        {
            string error = $"{WebAddress.ForLog(request.Url)}: {result.Problem}";
            Log.Warning("Web texture: " + error + ".");
            request.Complete(null, error);
            return;
        }
        var texture = Texture.FromPixels(name, result.Width, result.Height, result.Pixels);
        texture.Wrap = TextureWrap.Clamp;
        request.Complete(texture, "");
    }

    private static Decoded Decode(byte[] bytes, int maxSide)
    {
        ImageInfo? info;
        try
        {
            using var stream = new MemoryStream(bytes, writable: false);
            info = ImageInfo.FromStream(stream);
        }
        catch (Exception)
        {
            info = null;
        }
        if (info is not { } head || head.Width < 1 || head.Height < 1)
            return Decoded.Failed($"the {bytes.Length} bytes received are not an image (PNG, JPEG, BMP, TGA or GIF)");
        if (head.Width > maxSide || head.Height > maxSide)
            return Decoded.Failed($"the image is {head.Width}×{head.Height}, larger than the {maxSide}×{maxSide} allowed");
        try
        {
            var image = ImageResult.FromMemory(bytes, ColorComponents.RedGreenBlueAlpha);
            if (image?.Data == null || image.Width < 1 || image.Height < 1 || image.Data.Length != image.Width * image.Height * 4)
                return Decoded.Failed("the image could not be decoded");
            return new Decoded(image.Data, image.Width, image.Height, "");
        }
        catch (Exception e)
        {
            return Decoded.Failed($"the image could not be decoded ({e.Message})");
        }
    }

    private static string TextureName(Uri uri)
    {
        string last = uri.Segments.Length > 0 ? Uri.UnescapeDataString(uri.Segments[^1]).Trim('/') : "";
        return "web:" + (last.Length > 0 ? last : uri.Host);
    }

    private readonly record struct Decoded(byte[]? Pixels, int Width, int Height, string Problem)
    {
        public static Decoded Failed(string problem) => new(null, 0, 0, problem);
    }
}

/// <summary>One image download: done or not, and then its texture or the reason it has none.</summary>
/// <remarks>Its outcome is written on the main thread while an engine runs; a timed routine waits for it with <c>yield return request.Finished</c>.</remarks>
public sealed class WebTextureRequest
{
    private volatile bool _done;

    internal WebTextureRequest(string url)
    {
        Url = url;
        Finished = Wait.Until(() => _done);
    }

    /// <summary>The address asked for, as given.</summary>
    public string Url { get; }

    /// <summary>True once the download succeeded or failed.</summary>
    public bool IsDone => _done;

    /// <summary>The downloaded image; null until done, and for ever after a failure.</summary>
    public Texture? Texture { get; private set; }

    /// <summary>Why there is no texture (empty while running and after success).</summary>
    public string Error { get; private set; } = "";

    /// <summary>True once done with a texture.</summary>
    public bool Succeeded => _done && Texture != null;

    /// <summary>Yield this from a timed routine to resume once the request is done.</summary>
    public Wait Finished { get; }

    internal void Complete(Texture? texture, string error)
    {
        Texture = texture;
        Error = error;
        _done = true;
    }
}
