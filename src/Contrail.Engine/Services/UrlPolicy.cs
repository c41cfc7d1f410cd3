namespace Contrail.Engine.Services;

/// <summary>Decides which links may be handed to the desktop's opener.</summary>
public static class UrlPolicy
{
    private const int MaxLength = 4096;

    /// <summary>
    /// True only for an absolute http or https link with a host, written out in full ("http://" or
    /// "https://" first) and free of whitespace and control characters, so that nothing else
    /// (a file, a script, an option for the opener) can pass as a link.
    /// </summary>
    public static bool IsAllowedWebLink(string? url)
    {
        if (string.IsNullOrEmpty(url) || url.Length > MaxLength) return false;
        foreach (char c in url)
        {
            if (char.IsControl(c) || char.IsWhiteSpace(c) || c == '\\') return false;
        }

        if (!url.StartsWith("http://", StringComparison.OrdinalIgnoreCase) &&
            !url.StartsWith("https://", StringComparison.OrdinalIgnoreCase))
        {
            return false;
        }

        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri)) return false;
        return (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)
            && uri.HostNameType != UriHostNameType.Unknown
            && uri.Host.Length > 0;
    }
}
