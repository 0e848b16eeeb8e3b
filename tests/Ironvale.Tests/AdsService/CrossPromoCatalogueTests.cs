/*
 * Runs the cross-promotion catalogue from its JSON text to the creatives the ads service keeps,
 * with pictures served by a local HTTP server. A test registers its answers, builds a catalogue
 * with an icon list and a full-screen list, starts an AdsRig with cross-promotion on, and then
 * initialises the service, which reads the catalogue. Downloads finish while frames run, so tests
 * wait for arrivals before checking the two lists, the requests made and the log. Several tests
 * run extra frames after the wait so that an unwanted late download or second read would show.
 */
using Ironvale.Engine.Core;
using Ironvale.TestSupport;
using static Ironvale.Tests.AdsService.CrossPromoRig;

namespace Ironvale.Tests.AdsService;

/// <summary>Reading the catalogue and downloading its creatives: order of arrival, failures, refused links, limits and broken documents.</summary>
[Collection(DownloadedCreativesCollection.Name)]
public class CrossPromoCatalogueTests
{
    /// <summary>
    /// Logged when initialisation finds no catalogue text worth reading.
    /// </summary>
    private const string NoData = "There is no CP Data to load. Check configurations.";

    /// <summary>
    /// Bad catalogues and failed downloads are expected conditions, so tests require this to be 0
    /// while they look for the explaining lines at lower levels.
    /// </summary>
    private static int Errors(AdsRig rig) => rig.Log.Lines.Count(l => l.Level >= LogLevel.Error);

    [Fact]
    public void Creatives_arrive_in_the_order_their_downloads_finish_and_failures_are_logged_and_left_out()
    {
        using var cp = new CrossPromoRig();
        // Listed first but answered after 700 ms, so it arrives behind B while staying inside the
        // 1.5 s limit set below.
        var slowA = cp.Creative("A", delayMs: 700);
        var fastB = cp.Creative("B");
        var iconI = cp.Creative("I");
        var missing = cp.Server.Serve("/gone.png", ImageHttpServer.Text(404, "gone"));
        var page = cp.Server.Serve("/page.png", ImageHttpServer.Text(200, "<html>not a picture</html>"));
        // 3,145,728 bytes against a limit of 2,097,152. No length is announced, so the size has to
        // be noticed while the body is being read.
        var huge = cp.Server.Serve("/huge.png", new(200, new byte[3 * 1024 * 1024], SendLength: false));
        // Answers after 8 s, well past the 1.5 s limit, so this download must be given up.
        var stuck = cp.Server.Serve("/stuck.png", new(200, new byte[10], DelayMs: 8000));
        var catalogue = Catalogue(
            [E("I", iconI), E("I404", missing)],
            [E("A", slowA), E("B", fastB), E("X404", missing), E("Page", page), E("Huge", huge), E("Stuck", stuck)]);
        cp.Rig = AdsRig.Start(s => { s.EnableCrossPromo = true; s.SDK_CP_Data = catalogue; });
        // Set before Init, because initialisation starts the downloads.
        Ironvale.Engine.Device.WebTextureDownload.Timeout = TimeSpan.FromMilliseconds(1500);
        cp.Rig.Init();

        // Frames keep coming while the slow and the stuck answers are awaited.
        int frames = cp.FramesUntil(() => cp.Rig.Log.Contains("no complete answer within 1.5 s") && cp.Ads.interCPFinalData.Count == 2);

        // A download that blocked the game loop would let only a few frames through during the
        // wait of at least 1.5 s.
        Assert.True(frames > 30, $"only {frames} frames ran while downloads were pending");
        Assert.Equal(["B", "A"], cp.FullIds);
        Assert.Equal(["I"], cp.Ads.IconCPFinalData.Select(c => c.id));
        Assert.True(cp.Ads.CPDataReady);
        // The current full-screen creative is A, the last one to arrive.
        Assert.Equal("A", cp.Ads.interTexture!.id);
        Assert.Equal("I", cp.Ads.IconTexture!.id);
        Assert.Equal("com.example.a", cp.Ads.interTexture.appPackage);
        Assert.Equal((48, 32), (cp.Ads.interTexture.mTexture!.Width, cp.Ads.interTexture.mTexture.Height));
        // One reason for each kind of failure: missing file, wrong content, too large, too slow.
        // Each line must come from the service and name the link concerned.
        foreach (var reason in new[] { "the server answered 404", "are not an image", "more than the 2097152 bytes allowed", "no complete answer" })
            Assert.Contains(cp.Rig.Log.Lines, l => l.Message.StartsWith("CustomUtilitiesSettings: http://127.0.0.1:", StringComparison.Ordinal) && l.Message.Contains(reason));
        Assert.Equal(0, Errors(cp.Rig));
    }

    [Theory]
    [InlineData("javascript:alert(document.cookie)")]
    [InlineData("file:///etc/passwd")]
    [InlineData("ftp://127.0.0.1/A.png")]
    [InlineData("A.png")]
    [InlineData("")]
    public void A_link_that_is_not_a_web_address_downloads_nothing_and_the_rest_still_arrives(string link)
    {
        using var cp = new CrossPromoRig();
        var good = cp.Creative("B");
        // The bad link is in both lists, which is why each refusal is counted twice below: once
        // per list by the texture download and once per list by the service.
        cp.Rig = AdsRig.Start(s => { s.EnableCrossPromo = true; s.SDK_CP_Data = Catalogue([E("Bad", link)], [E("Bad", link), E("B", good)]); });
        cp.Rig.Init();

        cp.Arrived(full: 1);
        cp.Rig.Frames(10);

        Assert.Equal(["B"], cp.FullIds);
        Assert.Empty(cp.Ads.IconCPFinalData);
        // The server saw a single request, so the bad link was refused before anything was sent to
        // it.
        Assert.Equal(["/B.png"], cp.Server.Asked);
        Assert.Equal(2, cp.Rig.LogCount("Web texture: refused"));
        Assert.Equal(2, cp.Rig.LogCount("CustomUtilitiesSettings: refused"));
    }

    [Fact]
    public void Only_the_first_records_of_a_huge_catalogue_are_downloaded_with_one_line_for_the_rest()
    {
        using var cp = new CrossPromoRig();
        var link = cp.Creative("A");
        var many = Enumerable.Range(0, 5000).Select(i => E("R" + i, link)).ToArray();
        cp.Rig = AdsRig.Start(s => { s.EnableCrossPromo = true; s.SDK_CP_Data = Catalogue(many, many); });
        cp.Rig.Init();

        cp.Arrived(full: CSUtility.MaxCreativesPerList, icons: CSUtility.MaxCreativesPerList);
        cp.Rig.Frames(10);

        // All records share one link, yet there are 64 requests, 32 per list: the limit counts
        // records and repeated links are not merged.
        Assert.Equal(2 * CSUtility.MaxCreativesPerList, cp.Server.Asked.Length);
        Assert.Equal(CSUtility.MaxCreativesPerList, cp.Ads.interCPFinalData.Count);
        // 5000 records minus the 32 that are downloaded leaves 4968, reported in one line per
        // list.
        Assert.Equal(1, cp.Rig.LogCount("4968 more icon CP creatives are listed; only the first 32 are downloaded."));
        Assert.Equal(1, cp.Rig.LogCount("4968 more full-screen CP creatives are listed"));
    }

    // A PNG of 4096 × 4096 texels of one colour: well under a megabyte on the wire, 64 MB once decoded.
    private static readonly Lazy<byte[]> HugeFlatPng = new(() =>
    {
        var t = new Ironvale.Engine.Rendering.Texture("flat", 4096, 4096);
        t.Fill(new Color(0.8f, 0.3f, 0.1f));
        return Ironvale.Engine.Rendering.PngEncoder.Encode(t);
    });

    [Fact]
    public void A_catalogue_of_small_files_that_unpack_huge_is_shrunk_to_its_drawn_size_and_held_within_the_budget()
    {
        using var cp = new CrossPromoRig();
        var png = HugeFlatPng.Value;
        // Keeps the file below the 2 MB download limit, so that only its decoded size can get it
        // refused.
        Assert.True(png.Length < 1024 * 1024, $"{png.Length} bytes");
        var icons = Enumerable.Range(0, CSUtility.MaxCreativesPerList)
            .Select(i => E("I" + i, cp.Server.Serve($"/icon{i}.png", new(200, png)))).ToArray();
        var full = Enumerable.Range(0, CSUtility.MaxCreativesPerList)
            .Select(i => E("F" + i, cp.Server.Serve($"/full{i}.png", new(200, png)))).ToArray();
        cp.Rig = AdsRig.Start(s => { s.EnableCrossPromo = true; s.SDK_CP_Data = Catalogue(icons, full); });
        cp.Rig.Init();

        // Counts the service's own lines about the decoded-size budget, one for each creative
        // turned away.
        int Refused() => cp.Rig.Log.Lines.Count(l => l.Message.StartsWith("CustomUtilitiesSettings: ", StringComparison.Ordinal) && l.Message.Contains("-byte budget"));
        // The wait ends when all 64 creatives are accounted for, either kept or refused.
        cp.FramesUntil(() => cp.Ads.interCPFinalData.Count + cp.Ads.IconCPFinalData.Count + Refused() == 2 * CSUtility.MaxCreativesPerList, seconds: 60);

        // The pixel arrays are counted in bytes, four per texel, and summed as long because the
        // total is compared with a byte budget.
        long held = cp.Ads.interCPFinalData.Concat(cp.Ads.IconCPFinalData).Sum(c => (long)c.mTexture!.Pixels.Length);
        Assert.InRange(held, 1, CSUtility.CPDecodedBudgetBytes);
        Assert.Equal(held, cp.Ads.CPDecodedBytes);
        // Every icon fits its share; the full-screen pictures, shrunk to the panel, fill the rest and the others are refused.
        Assert.Equal(CSUtility.MaxCreativesPerList, cp.Ads.IconCPFinalData.Count);
        // Icons have a reserved part of the budget and full-screen pictures share the rest. Each
        // takes 900 × 900 × 4 = 3,240,000 bytes, and the division rounds down because a picture
        // that fits only partly is refused.
        Assert.Equal((int)((CSUtility.CPDecodedBudgetBytes - CSUtility.CPIconBudgetBytes) / (900 * 900 * 4)), cp.Ads.interCPFinalData.Count);
        Assert.Equal(CSUtility.MaxCreativesPerList - cp.Ads.interCPFinalData.Count, Refused());
        // At 192 × 192 × 4 = 147,456 bytes each, the 32 icons hold 4,718,592 bytes together.
        Assert.All(cp.Ads.IconCPFinalData, c => Assert.Equal((192, 192), (c.mTexture!.Width, c.mTexture.Height)));
        Assert.All(cp.Ads.interCPFinalData, c => Assert.Equal((900, 900), (c.mTexture!.Width, c.mTexture.Height)));
        // The fill colour 0.8, 0.3, 0.1 times 255 is 204, 76.5 and 25.5, rounded up to 77 and 26.
        // Finding it in the middle shows that shrinking kept the picture's colour.
        Assert.Equal(Color.FromBytes(204, 77, 26, 255), cp.Ads.interCPFinalData[0].mTexture!.GetPixel(450, 450));
        Assert.Equal(0, Errors(cp.Rig));

        // A kept creative is shown as usual, letterboxed in the panel.
        cp.Rig.Clock.AdvanceSeconds(31);
        cp.Ads.showCPAd();
        Assert.True(cp.Ads.CPisBeingShown);
        // Closed again, so the sound it paused comes back for whatever runs next.
        cp.Ads.onCPAdClosed();
        Assert.False(cp.Ads.CPisBeingShown);
    }

    /// <summary>
    /// The second value is the log line the case must produce. A list of the wrong type is named,
    /// and unusable entries or fields are counted: 1, "two", null and [3] make four. Key names are
    /// case-sensitive, so "iconadsdata" counts as absent and, like two empty lists, brings no
    /// complaint; those cases only check that start-up completes.
    /// </summary>
    [Theory]
    [InlineData("{\"i\":[1]}", NoData)] // nine characters: no catalogue at all
    [InlineData("", NoData)]
    [InlineData("{\"iconAdsdata\": [ {\"package\": ", "not valid JSON")]
    [InlineData("[{\"package\": \"a\", \"ImageLink\": \"http://127.0.0.1:1/a.png\", \"id\": \"a\"}]", "is a JSON array, not an object")]
    [InlineData("{\"iconAdsdata\": {\"package\": \"a\"}, \"InterstatialAdsdata\": \"none\"}", "\"iconAdsdata\" is a JSON object, not an array")]
    [InlineData("{\"iconAdsdata\": [], \"InterstatialAdsdata\": []}", "Ads SDK Initialized")]
    [InlineData("{\"iconadsdata\": [{\"package\": \"a\", \"ImageLink\": \"http://127.0.0.1:1/a.png\", \"id\": \"a\"}]}", "Ads SDK Initialized")]
    [InlineData("{\"InterstatialAdsdata\": [1, \"two\", null, [3]]}", "4 entries of the CP data's \"InterstatialAdsdata\" are not records")]
    [InlineData("{\"InterstatialAdsdata\": [{\"package\": 7, \"ImageLink\": true, \"id\": {}}]}", "3 fields of the CP data's \"InterstatialAdsdata\" are not strings")]
    [InlineData("{\"InterstatialAdsdata\": [[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]}", "not valid JSON")]
    public void A_catalogue_that_lists_nothing_usable_leaves_both_lists_empty_and_says_why(string catalogue, string line)
    {
        using var cp = new CrossPromoRig();
        cp.Rig = AdsRig.Start(s => { s.EnableCrossPromo = true; s.SDK_CP_Data = catalogue; });
        cp.Rig.Init();
        cp.Rig.Frames(5);

        // The expected line is also the failure message, so a failing case shows what was missing.
        Assert.True(cp.Rig.Log.Contains(line), line);
        Assert.Empty(cp.Ads.interCPFinalData);
        Assert.Empty(cp.Ads.IconCPFinalData);
        Assert.Null(cp.Ads.getIconCPData());
        Assert.False(cp.Ads.CPDataReady);
        Assert.Equal(0, Errors(cp.Rig));
        // With nothing to show, the cross-promotion's slot goes back to the interstitial.
        cp.Rig.Clock.AdvanceSeconds(31);
        cp.Ads.showCPAd();
        // The log line shows that the request was passed on and not silently dropped.
        Assert.Equal(1, cp.Rig.LogCount("CP has Failed trying to show other Ad"));
    }

    [Fact]
    public void A_catalogue_fetched_after_the_ads_network_started_is_read_once()
    {
        using var cp = new CrossPromoRig();
        var a = cp.Creative("A");
        // The catalogue exists only in the remote values, and with no frames run their callbacks
        // have not been delivered yet.
        cp.Rig = AdsRig.Start(s => s.EnableCrossPromo = true, n => n.Remote[Ironvale.AdsService.RemoteKeys.CrossPromoData] = Catalogue(null, [E("A", a)]),
            fetch: true, frames: 0);
        // The consent answer comes before the remote configuration, as on a first start.
        cp.Ads.initCSUtility(true, Ironvale.Packages.Ads.AdSize.Banner, Ironvale.Packages.Ads.AdPosition.Top, false);
        // The service is initialised directly because the rig's Init would also run three frames
        // and could deliver the remote values before this check.
        Assert.Equal(1, cp.Rig.LogCount(NoData));

        cp.Arrived(full: 1);
        // Leaves time for a second read of the same catalogue, which would show as another log
        // line or another request for A.
        cp.Rig.Frames(30);

        Assert.Equal(["A"], cp.FullIds);
        Assert.Equal(1, cp.Rig.LogCount("CP Data arrived after initialisation"));
        Assert.Equal(["/A.png"], cp.Server.Asked);
    }
}
