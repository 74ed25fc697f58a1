using System.Diagnostics;

namespace Engine.Platform;

/// <summary>
/// Hands web addresses to the desktop's browser and mail links to its mail program. Only absolute http and https
/// addresses and mailto links to one plain address pass; the address is given to the opener as one argument,
/// never through a shell.
/// </summary>
public static class UrlOpener
{
    public const int MaxLength = 4096;

    // One address: no list, no header tricks in the address part (those belong after '?', escaped).
    private static readonly System.Text.RegularExpressions.Regex s_MailAddress =
        new(@"^[A-Za-z0-9._%+\-]+@[A-Za-z0-9\-]+(\.[A-Za-z0-9\-]+)+$", System.Text.RegularExpressions.RegexOptions.CultureInvariant);

    /// <summary>The address in its escaped absolute form, or null when it must not be opened.</summary>
    public static string? Validate(string? url)
    {
        if (string.IsNullOrEmpty(url) || url.Length > MaxLength) return null;
        if (url.Any(c => char.IsControl(c) || char.IsWhiteSpace(c))) return null;
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri)) return null;
        if (uri.Scheme == Uri.UriSchemeMailto)
        {
            var address = url.Substring("mailto:".Length).Split('?', 2)[0];
            return s_MailAddress.IsMatch(address) ? url : null;
        }
        if (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps) return null;
        if (string.IsNullOrEmpty(uri.Host) || !string.IsNullOrEmpty(uri.UserInfo)) return null;
        return uri.AbsoluteUri;
    }

    /// <summary>How this desktop opens an address: xdg-open on Linux and BSD, open on macOS.</summary>
    public static ProcessStartInfo StartInfoFor(string validatedUrl)
    {
        if (RuntimeInformation.IsOSPlatform(OSPlatform.Windows))
            return new ProcessStartInfo(validatedUrl) { UseShellExecute = true };
        var opener = RuntimeInformation.IsOSPlatform(OSPlatform.OSX) ? "open" : "xdg-open";
        var info = new ProcessStartInfo(opener) { UseShellExecute = false, CreateNoWindow = true };
        info.ArgumentList.Add(validatedUrl);
        return info;
    }
}
