/*
 * Checks the download of web images into textures, using a local server with scripted replies and
 * an engine whose frames the tests run by hand. WebTextureDownload.Start returns a request at
 * once; network and decoding work happen off the main thread, and the request completes only while
 * a frame runs. That is why the tests alternate between FramesUntil and assertions on the request.
 * Size limits, shrinking, the texture budget, refused addresses and waiting inside routines are
 * covered, with the log checked for warnings along the way.
 */
using System.Collections;
using Ironvale.Engine.Core;
using Ironvale.Engine.Device;
using Ironvale.Engine.Rendering;
using Ironvale.TestSupport;

namespace Ironvale.Engine.Tests.Packages.Device;

/// <summary>
/// One test measures the bytes allocated by the whole process, so tests of the same collection must
/// not allocate alongside it.
/// </summary>
[Collection(ProcessAllocationCollection.Name)]
public sealed class WebTextureTests : IDisposable
{
    private readonly EngineRuntime _rt = TestEngine.Create();
    private readonly MemoryLogSink _log = Log.AddSink(new MemoryLogSink());
    private readonly ImageHttpServer _server = new();

    public void Dispose()
    {
        _server.Dispose();
        Log.RemoveSink(_log);
    }

    /// <summary>
    /// Draws squares of 4 by 4 texels in two colours, one of them with alpha 0.5, so mistakes in
    /// position, colour or transparency all show up in a comparison.
    /// </summary>
    private static Texture Checker(int w, int h)
    {
        var t = new Texture("checker", w, h);
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
                t.SetPixel(x, y, ((x / 4 + y / 4) & 1) == 0 ? new Color(0.9f, 0.2f, 0.1f) : new Color(0.1f, 0.3f, 0.9f, 0.5f));
        return t;
    }

    private static byte[] Png(int w, int h) => PngEncoder.Encode(Checker(w, h));

    /// <summary>Runs frames (with a little real time between them) until the condition holds; returns the frames run.</summary>
    private int FramesUntil(Func<bool> condition, double seconds = 15)
    {
        // The limit is wall time, not a number of frames, because downloads progress in real time
        // however fast the frames run.
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(seconds);
        int frames = 0;
        while (!condition() && DateTime.UtcNow < deadline)
        {
            _rt.RunFrame(TestEngine.Step);
            frames++;
            // The sleep leaves time for the worker and the server; it is skipped once the
            // condition holds, so no time is wasted at the end.
            if (!condition()) Thread.Sleep(2);
        }
        Assert.True(condition(), "the condition never came true");
        return frames;
    }

    private string[] Warnings => _log.Lines.Where(l => l.Level >= LogLevel.Warning).Select(l => l.Message).ToArray();

    [Fact]
    public void A_served_png_becomes_a_texture_with_its_texels_only_when_the_main_thread_runs_a_frame()
    {
        var source = Checker(40, 24);
        string url = _server.Serve("/art/creative.png", new(200, PngEncoder.Encode(source)));

        var request = WebTextureDownload.Start(url);
        // The download and decoding finish on a worker; without a frame the result stays in the posted queue.
        var wait = DateTime.UtcNow + TimeSpan.FromSeconds(10);
        while (_server.Asked.Length == 0 && DateTime.UtcNow < wait) Thread.Sleep(5);
        // The server has seen the request by now, and this pause lets the worker finish. IsDone
        // must still be false afterwards, since no frame has run to deliver the result.
        Thread.Sleep(300);
        Assert.False(request.IsDone);

        FramesUntil(() => request.IsDone);
        Assert.True(request.Succeeded);
        var tex = request.Texture!;
        Assert.Equal((40, 24), (tex.Width, tex.Height));
        Assert.Equal(source.Pixels, tex.Pixels);
        // The name is "web:" followed by the last part of the address path, without the "/art"
        // folder.
        Assert.Equal("web:creative.png", tex.Name);
        Assert.Equal("", request.Error);
        Assert.Empty(Warnings);
    }

    [Theory]
    [InlineData("missing", "the server answered 404")]
    [InlineData("text", "are not an image")]
    [InlineData("truncated", "are not an image")]
    [InlineData("huge-declared", "more than the 4096 allowed")]
    [InlineData("huge-streamed", "more than the 4096 bytes allowed")]
    [InlineData("slow", "no complete answer within 0.3 s")]
    [InlineData("too-wide", "larger than the 64×64 allowed")]
    public void A_bad_answer_fails_the_request_with_its_reason_and_one_log_line(string kind, string reason)
    {
        // The limits are kept small so that small replies can break them: the huge bodies have
        // 65536 bytes against 4096, the slow reply waits 5 s against 0.3 s, and the wide picture
        // has 65 texels against 64.
        WebTextureDownload.MaxBytes = 4096;
        WebTextureDownload.Timeout = TimeSpan.FromMilliseconds(300);
        WebTextureDownload.MaxSide = 64;
        var png = Png(16, 16);
        var reply = kind switch
        {
            "missing" => ImageHttpServer.Text(404, "no such creative"),
            "text" => ImageHttpServer.Text(200, "<html>this is a web page, not an image</html>"),
            "truncated" => new ImageHttpServer.Reply(200, png[..20]),
            "huge-declared" => new ImageHttpServer.Reply(200, new byte[64 * 1024]),
            "huge-streamed" => new ImageHttpServer.Reply(200, new byte[64 * 1024], SendLength: false),
            "slow" => new ImageHttpServer.Reply(200, png, DelayMs: 5000),
            "too-wide" => new ImageHttpServer.Reply(200, Png(65, 8)),
            _ => throw new ArgumentOutOfRangeException(nameof(kind)),
        };
        string url = _server.Serve("/" + kind + ".png", reply);

        var request = WebTextureDownload.Start(url);
        FramesUntil(() => request.IsDone);

        Assert.False(request.Succeeded);
        Assert.Null(request.Texture);
        Assert.Contains(reason, request.Error);
        // The error must name the address as well as the reason, so a log line can be traced to
        // its picture.
        Assert.Contains(url, request.Error);
        var line = Assert.Single(Warnings);
        Assert.Contains(reason, line);
    }

    [Theory]
    [InlineData(20, 20, 20, 12)]
    [InlineData(0, 6, 10, 6)]
    [InlineData(10, 0, 10, 6)]
    [InlineData(80, 80, 40, 24)]
    public void A_picture_larger_than_its_fit_is_shrunk_to_it_keeping_its_proportions_and_colours(int fitW, int fitH, int w, int h)
    {
        // The source is 40×24. A 20×20 fit allows a scale of 20/40 = 0.5 by width, the tighter
        // side, giving 20×12. A side of 0 sets no limit, so (0, 6) scales by 6/24 to 10×6. A fit
        // of 80×80 leaves the picture at 40×24, as pictures are never enlarged in these cases.
        var source = Checker(40, 24);
        string url = _server.Serve("/creative.png", new(200, PngEncoder.Encode(source)));
        var budget = new TextureBudget(1 << 20);

        var request = WebTextureDownload.Start(url, new WebTextureFit(fitW, fitH, budget));
        FramesUntil(() => request.IsDone);

        var tex = request.Texture!;
        Assert.Equal((w, h), (tex.Width, tex.Height));
        // This is the side of the source block behind one kept texel: 2 for a width of 20, 4 for
        // 10 and 1 for 40. All of these divide the 4-texel squares evenly, so no block mixes two
        // colours.
        int step = 40 / w;
        // Each kept texel averages a block inside one square of the checker, so it keeps that square's colour.
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
                Assert.Equal(source.GetPixel(x * step, y * step), tex.GetPixel(x, y));
        // The charge is four bytes per texel of the shrunk size, not of the source: 20×12 costs
        // 960 bytes.
        Assert.Equal(w * h * 4L, request.ChargedBytes);
        Assert.Equal(request.ChargedBytes, budget.Held);
        Assert.Empty(Warnings);
    }

    [Fact]
    public void Shrinking_averages_by_coverage_so_clear_texels_do_not_darken_the_colour()
    {
        var source = new Texture("edge", 2, 1);
        source.SetPixel(0, 0, new Color(1f, 1f, 1f, 1f));
        source.SetPixel(1, 0, new Color(0f, 0f, 0f, 0f));
        string url = _server.Serve("/edge.png", new(200, PngEncoder.Encode(source)));

        var request = WebTextureDownload.Start(url, new WebTextureFit(1, 1));
        FramesUntil(() => request.IsDone);

        // Alpha is the plain average, 255/2 rounded up to 128. Colour is weighted by alpha, so the
        // clear black texel counts for nothing and white stays 255; an unweighted average would
        // have given grey.
        Assert.Equal(Color.FromBytes(255, 255, 255, 128), request.Texture!.GetPixel(0, 0));
        // The fit carried no budget, so nothing is charged.
        Assert.Equal(0, request.ChargedBytes);
    }

    // A PNG of 4096 × 4096 texels of one colour: about 650 KB on the wire, 64 MB once decoded.
    private static readonly Lazy<byte[]> HugeFlatPng = new(() =>
    {
        var t = new Texture("flat", 4096, 4096);
        t.Fill(new Color(0.2f, 0.4f, 0.6f));
        return PngEncoder.Encode(t);
    });

    [Fact]
    public void A_picture_that_would_not_fit_the_budget_is_refused_from_its_header_before_anything_is_decoded()
    {
        // The picture is built before the allocation count starts; creating and encoding it inside
        // the measured span would swamp the result.
        var png = HugeFlatPng.Value;
        string url = _server.Serve("/huge.png", new(200, png));
        var budget = new TextureBudget(8L * 1024 * 1024);
        // Holding 1024 bytes beforehand shows that the check uses what is left, 8388608 - 1024 =
        // 8387584, and not the whole budget.
        budget.TryReserve(1024);

        long before = GC.GetTotalAllocatedBytes(precise: true);
        var request = WebTextureDownload.Start(url, new WebTextureFit(0, 0, budget));
        FramesUntil(() => request.IsDone);
        long allocated = GC.GetTotalAllocatedBytes(precise: true) - before;

        Assert.Null(request.Texture);
        Assert.Contains("would take 67108864 bytes decoded at 4096×4096, more than the 8387584 bytes left of its 8388608-byte budget", request.Error);
        Assert.Single(Warnings);
        // A refusal must leave the budget as it was, with only the earlier 1024 bytes held.
        Assert.Equal(1024, budget.Held);
        // Decoding would have taken at least the 64 MB of texels; refusing takes little more than the download.
        Assert.True(allocated < 8 * 1024 * 1024, $"{allocated} bytes were allocated for a refused picture");

        // Shrunk to fit, the same picture is kept, and what it holds comes back to the budget when it is let go.
        var shrunk = WebTextureDownload.Start(url, new WebTextureFit(1024, 1024, budget));
        FramesUntil(() => shrunk.IsDone);
        Assert.Equal((1024, 1024), (shrunk.Texture!.Width, shrunk.Texture.Height));
        // At 1024×1024 the texture takes 4194304 bytes, which fits beside the 1024 already held.
        // The budget does not get them back by itself: the holder passes ChargedBytes to Release.
        Assert.Equal(1024 + 4L * 1024 * 1024, budget.Held);
        budget.Release(shrunk.ChargedBytes);
        Assert.Equal(1024, budget.Held);
    }

    [Theory]
    [InlineData("javascript:alert(1)")]
    [InlineData("file:///etc/passwd")]
    [InlineData("ftp://127.0.0.1/creative.png")]
    [InlineData("/creative.png")]
    [InlineData("creative.png")]
    [InlineData("")]
    [InlineData(null)]
    public void Anything_but_a_web_address_is_refused_at_once_without_a_request(string? url)
    {
        var request = WebTextureDownload.Start(url);

        // The request is finished when Start returns, before any frame has run, so callers must be
        // ready for a result that is there immediately.
        Assert.True(request.IsDone);
        Assert.Null(request.Texture);
        Assert.StartsWith("refused", request.Error);
        Assert.Single(Warnings, w => w.StartsWith("Web texture: refused", StringComparison.Ordinal));
        // A few frames give a request that was wrongly sent a chance to show up before the
        // server's list is checked.
        _rt.RunFrames(3);
        Assert.Empty(_server.Asked);
    }

    /// <summary>
    /// Runs downloads as routines and notes the order in which they end, marking failures with "!".
    /// Its frame counter shows whether the component kept being updated meanwhile.
    /// </summary>
    private sealed class Downloader : Component
    {
        public readonly List<string> Finished = new();
        public int Frames;

        public void Fetch(string name, string url) => StartRoutine(Run(name, url));

        private IEnumerator Run(string name, string url)
        {
            var request = WebTextureDownload.Start(url);
            // The routine is suspended here until the request ends, whether it succeeded or
            // failed, so the outcome has to be read afterwards.
            yield return request.Finished;
            Finished.Add(name + (request.Succeeded ? "" : "!"));
        }

        protected internal override void OnFrame() => Frames++;
    }

    [Fact]
    public void Routines_wait_for_their_downloads_while_frames_go_on_and_finish_in_the_order_the_answers_arrive()
    {
        var png = Png(8, 8);
        var slow = _server.Serve("/slow.png", new(200, png, DelayMs: 700));
        var fast = _server.Serve("/fast.png", new(200, png));
        var broken = _server.Serve("/broken.png", ImageHttpServer.Text(500, "oops"));
        var d = new SceneObject("Downloader").AddComponent<Downloader>();

        d.Fetch("slow", slow);
        d.Fetch("fast", fast);
        d.Fetch("broken", broken);
        int frames = FramesUntil(() => d.Finished.Count == 3);

        // Only the slow download has a fixed place. The fast and the broken one are answered
        // without delay and may end in either order.
        Assert.Equal("slow", d.Finished[^1]);
        Assert.Contains("fast", d.Finished);
        Assert.Contains("broken!", d.Finished);
        // The slow answer took 0.7 s of wall time; the loop kept drawing frames all along instead of waiting on it.
        Assert.True(frames > 20, $"only {frames} frames ran while the downloads were pending");
        // One frame of slack is allowed between the frames run and those the component counted.
        Assert.True(d.Frames >= frames - 1);
    }
}
