namespace Barricade.Engine.Services;

/// <summary>Decides which addresses may be handed to the system browser.</summary>
public static class UrlCheck
{
    /// <summary>
    /// True for an absolute http or https address with a host and no control characters or
    /// blanks; the parsed address comes back in <paramref name="uri"/>.
    /// </summary>
    public static bool IsOpenable(string? address, out Uri? uri)
    {
        uri = null;
        if (string.IsNullOrWhiteSpace(address) || address.Length > 4096)
            return false;
        foreach (var ch in address)
        {
            if (char.IsControl(ch) || char.IsWhiteSpace(ch))
                return false;
        }
        if (!Uri.TryCreate(address, UriKind.Absolute, out var parsed))
            return false;
        if (parsed.Scheme != Uri.UriSchemeHttp && parsed.Scheme != Uri.UriSchemeHttps)
            return false;
        if (string.IsNullOrEmpty(parsed.Host))
            return false;
        uri = parsed;
        return true;
    }
}
