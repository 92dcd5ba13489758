using System.Diagnostics;
using Skyward.Platform.Diagnostics;

namespace Skyward.Desktop.Backend;

/// <summary>
/// Opens web addresses the game asks for in the player's browser (<c>xdg-open</c>). Only absolute http and
/// https addresses are opened; the address is passed as one argument, never through a shell, so no text the
/// game or a host sends can become a command. Anything else is refused and logged.
/// </summary>
public static class AddressOpener
{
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
