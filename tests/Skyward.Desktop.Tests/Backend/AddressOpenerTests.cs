/*
 * Checks which addresses the desktop program agrees to open and how phone store links become web
 * links first. IsOpenable judges an address by its form, and ForDesktop rewrites a market: address
 * that names a well-formed app. The second theory feeds the result of one into the other, the
 * order in which the two have to be used.
 */
using Skyward.Desktop.Backend;

namespace Skyward.Desktop.Tests.Backend;

public class AddressOpenerTests
{
    /// <summary>
    /// The upper-case row shows that letter case in the scheme does not matter. The refused rows
    /// fail in different ways: another scheme, a command-line option, a file path, no scheme, no
    /// host after the scheme, and blank text.
    /// </summary>
    [Theory]
    [InlineData("https://example.org/skyward", true)]
    [InlineData("http://example.org", true)]
    [InlineData("HTTPS://EXAMPLE.ORG/a?b=c", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("market://details?id=skyward", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("mailto:someone@example.org", false)]
    [InlineData("--help", false)]
    [InlineData("/usr/bin/xterm", false)]
    [InlineData("example.org", false)]
    [InlineData("http://", false)]
    [InlineData("", false)]
    [InlineData("   ", false)]
    public void Only_absolute_web_addresses_are_opened(string address, bool opened) =>
        Assert.Equal(opened, AddressOpener.IsOpenable(address, out _));

    [Theory]
    [InlineData("market://details?id=com.skyward.flight", "https://play.google.com/store/apps/details?id=com.skyward.flight")]
    [InlineData("market://details?id=org.example.game_2", "https://play.google.com/store/apps/details?id=org.example.game_2")]
    // not an app identifier: left as it is, so the opener refuses it
    [InlineData("market://details?id=skyward", "market://details?id=skyward")]
    [InlineData("market://details?id=com.x&y=1", "market://details?id=com.x&y=1")]
    [InlineData("market://details?id=com..x", "market://details?id=com..x")]
    [InlineData("market://details?id=com.1x", "market://details?id=com.1x")]
    [InlineData("market://details?id=", "market://details?id=")]
    [InlineData("https://example.org", "https://example.org")]
    public void A_store_address_opens_the_store_web_page_of_a_well_formed_app(string address, string opened)
    {
        Assert.Equal(opened, AddressOpener.ForDesktop(address));
        Assert.Equal(opened.StartsWith("https://", StringComparison.Ordinal), AddressOpener.IsOpenable(AddressOpener.ForDesktop(address), out _));
    }
}
