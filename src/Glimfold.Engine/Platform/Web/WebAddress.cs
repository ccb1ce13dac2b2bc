namespace Glimfold.Engine.Platform.Web;

/// <summary>Checks on web addresses that come from settings or from outside (remote lists). Pure; any thread.</summary>
public static class WebAddress
{
    /// <summary>True for an absolute http or https address with a host; everything else (file:, javascript:, relative, blank) is refused.</summary>
    public static bool IsHttp(string? address)
    {
        if (string.IsNullOrWhiteSpace(address)) return false;
        if (!Uri.TryCreate(address, UriKind.Absolute, out var uri)) return false;
        return (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps) && !string.IsNullOrEmpty(uri.Host);
    }

    /// <summary>
    /// The address as it may be written to the log: a user name and password in it become "***" (the rest is
    /// kept), and control characters are escaped so that remote text cannot forge a log line.
    /// </summary>
    public static string ForLog(string? address)
    {
        if (string.IsNullOrEmpty(address)) return "";
        var shown = address;
        var scheme = address.IndexOf("://", StringComparison.Ordinal);
        if (scheme > 0)
        {
            var hostStart = scheme + 3;
            var end = address.IndexOfAny(['/', '?', '#'], hostStart);
            var authority = end < 0 ? address[hostStart..] : address[hostStart..end];
            var at = authority.LastIndexOf('@');
            if (at >= 0) shown = address[..hostStart] + "***@" + address[(hostStart + at + 1)..];
        }
        return Diagnostics.Log.Escape(shown);
    }
}
