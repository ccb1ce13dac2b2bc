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
}
