/*
 * Compares the sample creatives, catalogue and remote configuration in the output folder with what
 * CrossPromoSampleArt and Catalogue produce now. Art pairs each file name with its drawing and
 * feeds both the check and WriteSamples, so the written and the expected files come from one
 * source. Setting IRONVALE_WRITE_CP_SAMPLES to 1 makes the PNG test rewrite the samples before it
 * compares them. The catalogue test writes nothing itself and reads what is already in the output
 * folder.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Ironvale.Engine.Rendering;
using StbImageSharp;

namespace Ironvale.Tests.AdsService;

/// <summary>The shipped sample creatives and catalogue: what the art code draws, and a catalogue the service reads.</summary>
public sealed class CrossPromoSampleTests
{
    public const string SamplePort = "8765";

    private static string ShippedFolder => Path.Combine(AppContext.BaseDirectory, "Content", "crosspromo");

    private static string SourceFolder
    {
        // Climbs from the output folder to the first parent holding Ironvale.sln, so it needs a
        // run from inside a source checkout. Only WriteSamples uses it; an ordinary run reads
        // ShippedFolder alone.
        get
        {
            var dir = new DirectoryInfo(AppContext.BaseDirectory);
            while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Ironvale.sln"))) dir = dir.Parent;
            return Path.Combine(dir!.FullName, "src", "Ironvale", "Content", "crosspromo");
        }
    }

    /// <summary>The sample catalogue, with image links under <paramref name="baseUrl"/>.</summary>
    public static string Catalogue(string baseUrl)
    {
        // The suffix must match the names Art gives the files: a title with id "x" and kind "icon"
        // links to "x-icon.png".
        JsonArray List(string kind) => new(CrossPromoSampleArt.Titles.Select(t => (JsonNode)new JsonObject
        {
            ["package"] = t.Package,
            ["ImageLink"] = $"{baseUrl}/{t.Id}-{kind}.png",
            ["id"] = t.Id,
        }).ToArray());
        // These keys keep the spelling of the members that the catalogue test reads from the
        // parsed result.
        var root = new JsonObject { ["iconAdsdata"] = List("icon"), ["InterstatialAdsdata"] = List("full") };
        return root.ToJsonString(new JsonSerializerOptions { WriteIndented = true });
    }

    /// <summary>
    /// The catalogue goes in as one string value, not as nested JSON, so it is escaped here and
    /// read back with GetValue&lt;string&gt; in the test.
    /// </summary>
    private static string RemoteConfigSample(string catalogue) => new JsonObject
    {
        ["SDKEnableCrossPromo"] = true,
        ["SDKEnableCrossPromoIcon"] = true,
        ["SDKCrossPromoCount"] = 1,
        ["SDK_adTimerInter"] = 5,
        ["SDK_CP_Data"] = catalogue,
    }.ToJsonString(new JsonSerializerOptions { WriteIndented = true });

    private static IEnumerable<(string File, Texture Art)> Art() =>
        CrossPromoSampleArt.Titles.SelectMany(t => new[]
        {
            ($"{t.Id}-full.png", CrossPromoSampleArt.FullScreen(t)),
            ($"{t.Id}-icon.png", CrossPromoSampleArt.Icon(t)),
        });

    [Fact]
    public void The_shipped_pngs_are_what_the_art_code_draws_at_their_sizes()
    {
        if (Environment.GetEnvironmentVariable("IRONVALE_WRITE_CP_SAMPLES") == "1") WriteSamples();
        foreach (var (file, art) in Art())
        {
            var path = Path.Combine(ShippedFolder, file);
            Assert.True(File.Exists(path), $"{file} is not shipped");
            var image = ImageResult.FromMemory(File.ReadAllBytes(path), ColorComponents.RedGreenBlueAlpha);
            Assert.Equal((art.Width, art.Height), (image.Width, image.Height));
            // Fixes the sizes independently of the art code: regenerating after a size change
            // there would satisfy the comparison above but still fail here.
            Assert.Equal(file.EndsWith("-full.png", StringComparison.Ordinal) ? 256 : 128, image.Width);
            // Decoded RGBA pixels are compared, not file bytes, so a different PNG compression of
            // the same picture passes.
            Assert.True(art.Pixels.AsSpan().SequenceEqual(image.Data), $"{file} differs from what the art code draws");
        }
    }

    [Fact]
    public void The_shipped_catalogue_and_remote_configuration_sample_list_every_creative_on_the_local_port()
    {
        var catalogue = File.ReadAllText(Path.Combine(ShippedFolder, "catalogue.json"));
        // A checkout may hold CRLF line ends and WriteSamples adds a final newline, so both are
        // evened out first.
        Assert.Equal(Catalogue("http://127.0.0.1:" + SamplePort), catalogue.ReplaceLineEndings("\n").TrimEnd());
        var remote = JsonNode.Parse(File.ReadAllText(Path.Combine(ShippedFolder, "remote-config.sample.json")))!;
        Assert.Equal(catalogue.ReplaceLineEndings("\n").TrimEnd(), remote["SDK_CP_Data"]!.GetValue<string>());
        // Any message the parser reports fails the test.
        var parsed = CrossPomotoinData.Parse(catalogue, m => Assert.Fail(m));
        Assert.Equal(3, parsed.iconAdsdata.Length);
        Assert.Equal(3, parsed.InterstatialAdsdata.Length);
    }

    private static void WriteSamples()
    {
        Directory.CreateDirectory(SourceFolder);
        Directory.CreateDirectory(ShippedFolder);
        foreach (var (file, art) in Art())
        {
            var bytes = PngEncoder.Encode(art);
            File.WriteAllBytes(Path.Combine(SourceFolder, file), bytes);
            // The tests read the output folder, so writing there too lets the comparison see new
            // files without a build.
            File.WriteAllBytes(Path.Combine(ShippedFolder, file), bytes);
        }
        var catalogue = Catalogue("http://127.0.0.1:" + SamplePort);
        foreach (var folder in new[] { SourceFolder, ShippedFolder })
        {
            File.WriteAllText(Path.Combine(folder, "catalogue.json"), catalogue + "\n");
            File.WriteAllText(Path.Combine(folder, "remote-config.sample.json"), RemoteConfigSample(catalogue) + "\n");
        }
    }
}
