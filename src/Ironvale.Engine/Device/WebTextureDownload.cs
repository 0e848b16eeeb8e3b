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
/// <para>
/// A caller may say how large the picture is ever drawn (<see cref="WebTextureFit"/>): a bigger image is shrunk to
/// fit inside that size, keeping its proportions, before the texture is made. The image's header is read first,
/// so a size beyond <see cref="MaxSide"/>, or a texture that would not fit in the caller's
/// <see cref="TextureBudget"/>, is refused before a single texel is decoded. Full-size decodes run
/// <see cref="ConcurrentDecodes"/> at a time (across every engine of the process), which bounds the memory they
/// take on the way. The limits belong to the current engine.
/// </para>
/// </remarks>
public static class WebTextureDownload
{
    private sealed class Limits
    {
        public TimeSpan Timeout = DefaultTimeout;
        public int MaxBytes = DefaultMaxBytes;
        public int MaxSide = DefaultMaxSide;
    }

    private static Limits L => EngineRuntime.Current.Local<Limits>();

    // Each decode briefly holds the whole picture at full size (up to 64 MB at the largest side allowed) besides its
    // inflated rows; a catalogue of such pictures decoded all at once would take gigabytes on the way.
    private static readonly SemaphoreSlim DecodeGate = new(ConcurrentDecodes, ConcurrentDecodes);

    /// <summary>How many downloaded images are decoded at the same time.</summary>
    public const int ConcurrentDecodes = 2;

    public static readonly TimeSpan DefaultTimeout = TimeSpan.FromSeconds(10);
    public const int DefaultMaxBytes = 2 * 1024 * 1024;
    public const int DefaultMaxSide = 4096;

    /// <summary>The longest a download may take, body included (10 s unless set).</summary>
    public static TimeSpan Timeout
    {
        get { var l = L; lock (l) return l.Timeout; }
        set { var l = L; lock (l) l.Timeout = value > TimeSpan.Zero ? value : DefaultTimeout; }
    }

    /// <summary>The largest body read, in bytes (2 MB unless set); reading stops beyond it.</summary>
    public static int MaxBytes
    {
        get { var l = L; lock (l) return l.MaxBytes; }
        set { var l = L; lock (l) l.MaxBytes = value > 0 ? value : DefaultMaxBytes; }
    }

    /// <summary>The widest or tallest image accepted, in texels: a small file can still unpack into a huge picture.</summary>
    public static int MaxSide
    {
        get { var l = L; lock (l) return l.MaxSide; }
        set { var l = L; lock (l) l.MaxSide = value > 0 ? value : DefaultMaxSide; }
    }

    /// <summary>Back to the standard limits (tests and fresh sessions).</summary>
    public static void Reset()
    {
        var l = L;
        lock (l)
        {
            l.Timeout = DefaultTimeout;
            l.MaxBytes = DefaultMaxBytes;
            l.MaxSide = DefaultMaxSide;
        }
    }

    /// <summary>Starts downloading <paramref name="url"/>; call on the main thread and yield the request's <see cref="WebTextureRequest.Finished"/>.</summary>
    public static WebTextureRequest Start(string? url) => Start(url, default);

    /// <summary>
    /// Starts downloading <paramref name="url"/>, shrinking the picture to <paramref name="fit"/> and charging its
    /// texels to the fit's budget; the charge is the texture's <see cref="WebTextureRequest.ChargedBytes"/>, which the
    /// caller releases when it drops the texture. A failed request holds nothing.
    /// </summary>
    public static WebTextureRequest Start(string? url, WebTextureFit fit)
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
        var limits = L;
        lock (limits)
        {
            timeout = limits.Timeout;
            maxBytes = limits.MaxBytes;
            maxSide = limits.MaxSide;
        }
        _ = Task.Run(() => DownloadAsync(uri, request, runtime, timeout, maxBytes, maxSide, fit));
        return request;
    }

    private static async Task DownloadAsync(Uri uri, WebTextureRequest request, EngineRuntime? runtime, TimeSpan timeout, int maxBytes, int maxSide,
        WebTextureFit fit)
    {
        Decoded result;
        try
        {
            var got = await HttpDownload.GetAsync(uri, timeout, maxBytes, "the image").ConfigureAwait(false);
            result = got.Bytes == null ? Decoded.Failed(got.Problem) : await DecodeAsync(got.Bytes, maxSide, fit).ConfigureAwait(false);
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
        request.Complete(texture, "", result.Charged);
    }

    // Header first: the size decides whether the picture may be decoded at all and what it will cost once shrunk.
    private static async Task<Decoded> DecodeAsync(byte[] bytes, int maxSide, WebTextureFit fit)
    {
        if (ReadHeader(bytes, maxSide, out int width, out int height) is { } refused) return refused;
        var (keepW, keepH) = fit.SizeFor(width, height);
        long cost = (long)keepW * keepH * 4;
        var budget = fit.Budget;
        if (budget != null && !budget.TryReserve(cost))
            return Decoded.Failed(string.Create(System.Globalization.CultureInfo.InvariantCulture,
                $"the image would take {cost} bytes decoded at {keepW}×{keepH}, more than the {budget.Left} bytes left of its {budget.Capacity}-byte budget"));
        Decoded result;
        await DecodeGate.WaitAsync().ConfigureAwait(false);
        try { result = Decode(bytes, width, height, keepW, keepH); }
        finally { DecodeGate.Release(); }
        if (result.Pixels == null) budget?.Release(cost);
        return result with { Charged = budget != null && result.Pixels != null ? cost : 0 };
    }

    private static Decoded? ReadHeader(byte[] bytes, int maxSide, out int width, out int height)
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
        width = height = 0;
        if (info is not { } head || head.Width < 1 || head.Height < 1)
            return Decoded.Failed($"the {bytes.Length} bytes received are not an image (PNG, JPEG, BMP, TGA or GIF)");
        if (head.Width > maxSide || head.Height > maxSide)
            return Decoded.Failed($"the image is {head.Width}×{head.Height}, larger than the {maxSide}×{maxSide} allowed");
        width = head.Width;
        height = head.Height;
        return null;
    }

    private static Decoded Decode(byte[] bytes, int width, int height, int keepW, int keepH)
    {
        try
        {
            var image = ImageResult.FromMemory(bytes, ColorComponents.RedGreenBlueAlpha);
            if (image?.Data == null || image.Width < 1 || image.Height < 1 || image.Data.Length != image.Width * image.Height * 4)
                return Decoded.Failed("the image could not be decoded");
            // The charge was worked out from the header; a picture of another size is not what was paid for.
            if (image.Width != width || image.Height != height)
                return Decoded.Failed($"the image decoded at {image.Width}×{image.Height}, not the {width}×{height} its header gave");
            if (image.Width == keepW && image.Height == keepH) return new Decoded(image.Data, keepW, keepH, "");
            var kept = TexelShrink.Shrink(image.Data, image.Width, image.Height, keepW, keepH);
            ReturnLargeBuffer(ref image);
            return new Decoded(kept, keepW, keepH, "");
        }
        catch (Exception e)
        {
            return Decoded.Failed($"the image could not be decoded ({e.Message})");
        }
    }

    // The full-size picture is garbage once shrunk, but a large block like this is only reclaimed by a full
    // collection, which the runtime puts off while memory is plentiful: a catalogue of big pictures then piles up
    // hundreds of megabytes of dead texels. Collecting right away keeps the process near what it really holds.
    private static void ReturnLargeBuffer(ref ImageResult? image)
    {
        long bytes = image?.Data?.LongLength ?? 0;
        image = null;
        if (bytes >= LargeBufferBytes) GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true);
    }

    private const long LargeBufferBytes = 16L * 1024 * 1024;

    private static string TextureName(Uri uri)
    {
        string last = uri.Segments.Length > 0 ? Uri.UnescapeDataString(uri.Segments[^1]).Trim('/') : "";
        return "web:" + (last.Length > 0 ? last : uri.Host);
    }

    private readonly record struct Decoded(byte[]? Pixels, int Width, int Height, string Problem, long Charged = 0)
    {
        public static Decoded Failed(string problem) => new(null, 0, 0, problem);
    }
}

/// <summary>
/// How large a downloaded picture is kept: at most <paramref name="MaxWidth"/> × <paramref name="MaxHeight"/> texels
/// (0 leaves that side free), with its texels charged to <paramref name="Budget"/> when one is given.
/// </summary>
public readonly record struct WebTextureFit(int MaxWidth, int MaxHeight, TextureBudget? Budget = null)
{
    /// <summary>The size an image of <paramref name="width"/> × <paramref name="height"/> is kept at: shrunk to fit, proportions kept, never enlarged.</summary>
    public (int Width, int Height) SizeFor(int width, int height)
    {
        double scale = 1.0;
        if (MaxWidth > 0 && width > MaxWidth) scale = Math.Min(scale, MaxWidth / (double)width);
        if (MaxHeight > 0 && height > MaxHeight) scale = Math.Min(scale, MaxHeight / (double)height);
        if (scale >= 1.0) return (width, height);
        int w = Math.Clamp((int)Math.Round(width * scale), 1, width);
        int h = Math.Clamp((int)Math.Round(height * scale), 1, height);
        // Rounding must not push a side past its limit.
        if (MaxWidth > 0) w = Math.Min(w, MaxWidth);
        if (MaxHeight > 0) h = Math.Min(h, MaxHeight);
        return (w, h);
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

    /// <summary>Bytes of the fit's budget that the texture holds (0 without a budget or a texture); the caller releases them.</summary>
    public long ChargedBytes { get; private set; }

    internal void Complete(Texture? texture, string error, long charged = 0)
    {
        Texture = texture;
        Error = error;
        ChargedBytes = texture != null ? charged : 0;
        _done = true;
    }
}
