using Ironvale.Engine.Core;
using Ironvale.Engine.Device;
using Ironvale.Session;

namespace Ironvale.Core;

/// <summary>
/// The web addresses the game opens, built from configured hosts so nothing from outside can steer them: the app
/// store page (rating, cross-promotion), the maker's developer page, privacy page and terms.
/// </summary>
public static class GameLinks
{
    /// <summary>The app store's web host (a setting: the .example default opens nothing real).</summary>
    public static string StoreHost
    {
        get => GameSession.Current.StoreHost;
        set => GameSession.Current.StoreHost = value;
    }

    /// <summary>The maker's website host.</summary>
    public static string MakerHost
    {
        get => GameSession.Current.MakerHost;
        set => GameSession.Current.MakerHost = value;
    }

    /// <summary>The maker's developer id on the app store.</summary>
    public static string DeveloperId
    {
        get => GameSession.Current.DeveloperId;
        set => GameSession.Current.DeveloperId = value;
    }

    /// <summary>The store's details page of an app; the package name is escaped, never taken as a URL.</summary>
    public static string StorePage(string packageName) =>
        "https://" + StoreHost + "/store/apps/details?id=" + Uri.EscapeDataString(packageName ?? "");

    public static string DeveloperPage() => "https://" + StoreHost + "/store/apps/developer?id=" + Uri.EscapeDataString(DeveloperId);

    public static string PrivacyPolicy() => "https://" + MakerHost + "/privacypolicy.html";

    public static string TermsPage() => "https://" + MakerHost + "/terms.html";

    /// <summary>Hands an address to the desktop's browser; tests put a recorder here.</summary>
    public static Func<string, bool> Opener
    {
        get => GameSession.Current.OpenUrl;
        set => GameSession.Current.OpenUrl = value ?? UrlOpener.Open;
    }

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
}
