using System.Diagnostics;
using Skyward.Platform.Diagnostics;

namespace Skyward.Desktop.Backend;

/// <summary>
/// Opens web addresses the game asks for in the player's browser (<c>xdg-open</c>). Only absolute http and
/// https addresses are opened; the address is passed as one argument, never through a shell, so no text the
/// game or a host sends can become a command. A phone store address ("market://details?id=X") opens the
/// store's web page for that app. Anything else is refused and logged.
/// </summary>
public static class AddressOpener
{
    public const string StorePrefix = "market://details?id=";
    public const string StoreWebPage = "https://play.google.com/store/apps/details?id=";

    /// <summary>
    /// The address a desktop opens for <paramref name="address"/>: a store address with a well-formed app
    /// identifier becomes the store's web page; everything else is left as it is.
    /// </summary>
    public static string ForDesktop(string address)
    {
        if (!address.StartsWith(StorePrefix, StringComparison.Ordinal)) return address;
        var id = address[StorePrefix.Length..];
        return IsAppIdentifier(id) ? StoreWebPage + id : address;
    }

    /// <summary>An app identifier: dot-separated names of letters, digits and underscores, each starting with a letter.</summary>
    public static bool IsAppIdentifier(string id)
    {
        if (id.Length is 0 or > 150) return false;
        var parts = id.Split('.');
        if (parts.Length < 2) return false;
        foreach (var part in parts)
        {
            if (part.Length == 0 || !char.IsAsciiLetter(part[0])) return false;
            foreach (var c in part)
                if (!char.IsAsciiLetterOrDigit(c) && c != '_') return false;
        }
        return true;
    }

    /// <summary>Whether <paramref name="address"/> may be opened: an absolute http(s) address with a host.</summary>
    public static bool IsOpenable(string? address, out Uri? uri)
    {
        uri = null;
        if (string.IsNullOrWhiteSpace(address) || address.Length > 2048 || !Uri.TryCreate(address, UriKind.Absolute, out var u)) return false;
        if (u.Scheme != Uri.UriSchemeHttp && u.Scheme != Uri.UriSchemeHttps || string.IsNullOrEmpty(u.Host)) return false;
        uri = u;
        return true;
    }

    public static void Open(string address, LogBook log)
    {
        address = ForDesktop(address);
        if (!IsOpenable(address, out var uri))
        {
            log.Warning($"Address not opened: only http and https addresses are (\"{(address.Length > 80 ? address[..80] + "…" : address)}\").");
            return;
        }
        try
        {
            var start = new ProcessStartInfo("xdg-open") { UseShellExecute = false };
            start.ArgumentList.Add(uri!.AbsoluteUri);
            using var process = Process.Start(start);
            log.Info($"opened {uri.AbsoluteUri} in the browser");
        }
        catch (Exception ex) when (ex is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            log.Warning($"Address {uri!.AbsoluteUri} not opened: {ex.Message}");
        }
    }
}
