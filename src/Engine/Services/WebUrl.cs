namespace Undercroft.Engine;

public static class WebUrl
{
    /// <summary>An absolute http or https URL with a host and without whitespace or control characters.</summary>
    public static bool IsWebUrl(string? url) =>
        !string.IsNullOrEmpty(url) && !url.Any(c => char.IsWhiteSpace(c) || char.IsControl(c)) &&
        Uri.TryCreate(url, UriKind.Absolute, out var u) && (u.Scheme == Uri.UriSchemeHttp || u.Scheme == Uri.UriSchemeHttps) &&
        !string.IsNullOrEmpty(u.Host);
}
