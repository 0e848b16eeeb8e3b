namespace Ironvale.Engine.Device;

/// <summary>Checks that an address from outside (settings, catalogues, remote values) is an absolute http or https address with a host.</summary>
public static class WebAddress
{
    /// <summary>True for an absolute http or https address with a host; <paramref name="reason"/> says why not otherwise.</summary>
    public static bool TryParse(string? url, out Uri uri, out string reason)
    {
        uri = null!;
        if (string.IsNullOrWhiteSpace(url)) { reason = "the address is empty"; return false; }
        if (!Uri.TryCreate(url.Trim(), UriKind.Absolute, out var parsed)) { reason = "it is not an absolute address"; return false; }
        if (parsed.Scheme != Uri.UriSchemeHttp && parsed.Scheme != Uri.UriSchemeHttps) { reason = $"'{parsed.Scheme}' is not a web address (http or https)"; return false; }
        if (string.IsNullOrEmpty(parsed.Host)) { reason = "it names no host"; return false; }
        uri = parsed;
        reason = "";
        return true;
    }

    /// <summary>The address cut to a loggable length, on one line.</summary>
    public static string ForLog(string? url)
    {
        if (url == null) return "";
        var s = url.Length > 120 ? url[..120] + "…" : url;
        return s.Replace('\n', ' ').Replace('\r', ' ');
    }
}
