using System.Text.Json;
using Ironvale.Engine.Rendering;

namespace Ironvale.AdsService;

/// <summary>One creative of the cross-promotion catalogue: the promoted app's store package, the image's address and a short id.</summary>
public sealed class CPData
{
    public string package = "";
    public string ImageLink = "";
    public string id = "";
}

/// <summary>The cross-promotion catalogue: icon creatives and full-screen creatives.</summary>
/// <remarks>
/// Read from the remote value as it comes: keys match exactly, unknown keys are ignored, and anything missing or of
/// the wrong type reads as empty (a record field as "", a list as no records), reported in a few summary lines
/// rather than one per record, so a broken catalogue of thousands of records cannot flood the log.
/// </remarks>
public sealed class CrossPomotoinData
{
    public CPData[] iconAdsdata = [];
    public CPData[] InterstatialAdsdata = [];

    /// <summary>The catalogue in <paramref name="json"/>; an empty one when it cannot be read. Problems go to <paramref name="report"/>.</summary>
    public static CrossPomotoinData Parse(string json, Action<string> report)
    {
        var result = new CrossPomotoinData();
        JsonDocument doc;
        try { doc = JsonDocument.Parse(json ?? "", new JsonDocumentOptions { MaxDepth = 16 }); }
        // ArgumentException: a lone surrogate in the text, which no JSON document can hold.
        catch (Exception e) when (e is JsonException or ArgumentException)
        {
            report($"The CP data is not valid JSON ({e.Message}); there are no creatives.");
            return result;
        }
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                report($"The CP data is a JSON {Describe(root.ValueKind)}, not an object; there are no creatives.");
                return result;
            }
            result.iconAdsdata = ReadList(root, "iconAdsdata", report);
            result.InterstatialAdsdata = ReadList(root, "InterstatialAdsdata", report);
        }
        return result;
    }

    private static CPData[] ReadList(JsonElement root, string key, Action<string> report)
    {
        if (!TryGet(root, key, out var list)) return [];
        if (list.ValueKind != JsonValueKind.Array)
        {
            report($"The CP data's \"{key}\" is a JSON {Describe(list.ValueKind)}, not an array; it counts as empty.");
            return [];
        }
        var records = new List<CPData>(Math.Min(list.GetArrayLength(), 1024));
        int notObjects = 0, badFields = 0;
        foreach (var item in list.EnumerateArray())
        {
            if (item.ValueKind != JsonValueKind.Object)
            {
                notObjects++;
                continue;
            }
            records.Add(new CPData
            {
                package = Field(item, "package", ref badFields),
                ImageLink = Field(item, "ImageLink", ref badFields),
                id = Field(item, "id", ref badFields),
            });
        }
        if (notObjects > 0) report($"{notObjects} entries of the CP data's \"{key}\" are not records and are skipped.");
        if (badFields > 0) report($"{badFields} fields of the CP data's \"{key}\" are not strings and read as empty.");
        return records.ToArray();
    }

    private static string Field(JsonElement record, string key, ref int bad)
    {
        if (!TryGet(record, key, out var value)) return "";
        if (value.ValueKind == JsonValueKind.String)
        {
            // An escaped lone surrogate ("\ud800") is valid JSON but not text; reading it throws.
            try { return value.GetString() ?? ""; }
            catch (InvalidOperationException) { }
        }
        bad++;
        return "";
    }

    // Looking a key up unescapes the names it passes, and a name holding an escaped lone surrogate throws there:
    // such a record (or document) is taken as not holding the key rather than ending the whole read.
    private static bool TryGet(JsonElement obj, string key, out JsonElement value)
    {
        try { return obj.TryGetProperty(key, out value); }
        catch (InvalidOperationException)
        {
            value = default;
            return false;
        }
    }

    private static string Describe(JsonValueKind kind) => kind switch
    {
        JsonValueKind.Array => "array",
        JsonValueKind.Object => "object",
        JsonValueKind.String => "string",
        JsonValueKind.Number => "number",
        JsonValueKind.True or JsonValueKind.False => "boolean",
        JsonValueKind.Null => "null",
        _ => "value",
    };
}

/// <summary>A downloaded creative: its image and the promoted app it stands for.</summary>
public sealed class CPTexture
{
    /// <summary>The creative's image; the list holding this creative owns it.</summary>
    public Texture? mTexture;
    public string appPackage = "";
    public string id = "";

    /// <summary>Bytes of the service's creative budget that the image holds; given back when the creative is dropped.</summary>
    internal long chargedBytes;

    public CPTexture() { }

    public CPTexture(Texture texture, string package, string id)
    {
        mTexture = texture;
        appPackage = package ?? "";
        this.id = id ?? "";
    }

    /// <summary>The promoted app's page in the app store, on the configured store host (never an address from the catalogue).</summary>
    public string getLink() => GameLinks.StorePage(appPackage);
}
