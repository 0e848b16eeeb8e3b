using System.Text.Json.Nodes;
using Ironvale.Engine.Core;
using Ironvale.Engine.Device;
using Ironvale.Engine.Rendering;
using Ironvale.TestSupport;

namespace Ironvale.Tests.AdsService;

/// <summary>
/// The ads rig with a local image server for cross-promotion: creatives are small PNGs of one colour each (so a
/// test can tell which one is on screen), served from 127.0.0.1, listed in a catalogue handed to the service.
/// </summary>
internal sealed class CrossPromoRig : IDisposable
{
    public readonly ImageHttpServer Server = new();
    public AdsRig Rig = null!;

    public CSUtility Ads => Rig.Ads;

    /// <summary>A record of the catalogue: package, image address, id.</summary>
    public sealed record Entry(string Package, string Link, string Id);

    /// <summary>Serves a 48 × 32 creative of one colour under /<paramref name="id"/>.png, optionally after a wait.</summary>
    public string Creative(string id, int delayMs = 0, int width = 48, int height = 32)
    {
        var tex = new Texture(id, width, height);
        tex.Fill(ColourOf(id));
        return Server.Serve("/" + id + ".png", new(200, PngEncoder.Encode(tex), delayMs));
    }

    /// <summary>The colour the creative of <paramref name="id"/> is drawn in.</summary>
    public static Color ColourOf(string id)
    {
        int h = 17;
        foreach (char c in id) h = h * 31 + c;
        return Color.FromBytes((byte)(h & 0xFF), (byte)((h >> 8) & 0xFF), (byte)((h >> 16) & 0xFF), 255);
    }

    public static Entry E(string id, string link, string? package = null) => new(package ?? "com.example." + id.ToLowerInvariant(), link, id);

    public static string Catalogue(IEnumerable<Entry>? icons, IEnumerable<Entry>? full)
    {
        static JsonArray List(IEnumerable<Entry> entries) => new(entries.Select(e => (JsonNode)new JsonObject
        {
            ["package"] = e.Package,
            ["ImageLink"] = e.Link,
            ["id"] = e.Id,
        }).ToArray());
        var root = new JsonObject();
        if (icons != null) root["iconAdsdata"] = List(icons);
        if (full != null) root["InterstatialAdsdata"] = List(full);
        return root.ToJsonString();
    }

    /// <summary>Starts the service with the catalogue and cross-promotion on; <paramref name="init"/> starts the ads network (which reads it).</summary>
    public static CrossPromoRig Start(string catalogue, Action<CSUtility>? configure = null, bool init = true, int timeoutMs = 0)
    {
        var cp = new CrossPromoRig();
        cp.Rig = AdsRig.Start(s =>
        {
            s.UseTrippleIDs = true;
            s.EnableCrossPromo = true;
            s.EnableCrossPromoIcon = true;
            s.SDK_CP_Data = catalogue;
            configure?.Invoke(s);
        });
        UrlOpener.RecordOnly = true;
        if (timeoutMs > 0) WebTextureDownload.Timeout = TimeSpan.FromMilliseconds(timeoutMs);
        if (init) cp.Rig.Init();
        return cp;
    }

    /// <summary>Runs frames, with a little real time between them, until the condition holds; returns the frames run.</summary>
    public int FramesUntil(Func<bool> condition, double seconds = 15)
    {
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(seconds);
        int frames = 0;
        while (!condition() && DateTime.UtcNow < deadline)
        {
            Rig.Frames(1);
            frames++;
            if (!condition()) Thread.Sleep(2);
        }
        Assert.True(condition(), "the condition never came true");
        return frames;
    }

    /// <summary>Waits until <paramref name="full"/> full-screen and <paramref name="icons"/> icon creatives have arrived.</summary>
    public void Arrived(int full, int icons = 0) =>
        FramesUntil(() => Ads.interCPFinalData.Count >= full && Ads.IconCPFinalData.Count >= icons);

    public string[] FullIds => Ads.interCPFinalData.Select(c => c.id).ToArray();

    /// <summary>Which creative the panel shows, by its colour; "" when it shows none.</summary>
    public string OnScreen(params string[] ids)
    {
        var tex = Ads.CPImage?.Sprite?.Texture;
        if (tex == null || !Ads.CPInter!.ActiveSelf) return "";
        var c = tex.GetPixel(0, 0);
        return ids.FirstOrDefault(id => ColourOf(id) == c) ?? "?";
    }

    public void Dispose()
    {
        Rig.Dispose();
        Server.Dispose();
        WebTextureDownload.Reset();
        UrlOpener.Reset();
    }
}
