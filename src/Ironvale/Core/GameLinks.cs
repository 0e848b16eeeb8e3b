
/// <summary>
/// The web addresses the game opens, built from configured hosts so nothing from outside can steer them: the app
/// store page (rating, cross-promotion), the maker's developer page and privacy page.
/// </summary>
public static class GameLinks
{
    /// <summary>The app store's web host (a setting: the .example default opens nothing real).</summary>
    public static string StoreHost { get; set; } = "apps.ironvale.example";

    /// <summary>The maker's website host.</summary>
    public static string MakerHost { get; set; } = "www.ironvale.example";

    /// <summary>The maker's developer id on the app store.</summary>
    public static string DeveloperId { get; set; } = "Ironvale Studio";

    /// <summary>The store's details page of an app; the package name is escaped, never taken as a URL.</summary>
    public static string StorePage(string packageName) =>
        "https://" + StoreHost + "/store/apps/details?id=" + Uri.EscapeDataString(packageName ?? "");

    public static string DeveloperPage() => "https://" + StoreHost + "/store/apps/developer?id=" + Uri.EscapeDataString(DeveloperId);

    public static string PrivacyPolicy() => "https://" + MakerHost + "/privacypolicy.html";

}
