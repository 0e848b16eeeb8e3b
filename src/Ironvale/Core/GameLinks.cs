using Ironvale.Engine.Core;
using Ironvale.Engine.Device;

/// <summary>The web addresses the game opens, built from their hosts in this one place.</summary>
public static class GameLinks
{
    /// <summary>The maker's website (privacy policy, terms).</summary>
    public const string MakerHost = "www.northgate-studios.example";

    /// <summary>The app store's web pages (app details, the maker's developer page).</summary>
    public const string StoreHost = "store.example";

    public const string PrivacyPolicyUrl = "https://" + MakerHost + "/privacypolicy.html";
    public const string TermsUrl = "https://" + MakerHost + "/terms.html";

    /// <summary>Hands an address to the desktop's browser; tests put a recorder here.</summary>
    public static Func<string, bool> Opener { get; set; } = UrlOpener.Open;

    /// <summary>Opens an address, logging one line when it cannot be opened.</summary>
    public static bool Open(string? url)
    {
        if (string.IsNullOrWhiteSpace(url))
        {
            Log.Warning("No web address to open.");
            return false;
        }
        bool opened;
        try { opened = Opener(url); }
        catch (Exception e)
        {
            Log.Warning($"Opening {url} failed: {e.Message}");
            return false;
        }
        if (!opened) Log.Warning($"Could not open {url}.");
        return opened;
    }

    /// <summary>Back to the desktop's browser (tests and fresh sessions).</summary>
    public static void Reset() => Opener = UrlOpener.Open;
}
