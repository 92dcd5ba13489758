using Skyward.Desktop.Backend;

namespace Skyward.Desktop.Tests.Backend;

public class AddressOpenerTests
{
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
}
