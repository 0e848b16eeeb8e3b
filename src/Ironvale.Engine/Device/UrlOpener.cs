// PLACEHOLDER BODY: the device layer's file replaces it; the signature is fixed.
namespace Ironvale.Engine.Device;

/// <summary>Opens a web address in the desktop's browser; only http and https addresses are opened.</summary>
public static class UrlOpener
{
    /// <summary>True when the address was handed to the browser (or recorded, in headless runs).</summary>
    public static bool Open(string url) => false;
}
