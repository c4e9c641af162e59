/*
 * Checks which addresses the browser opener accepts and how it passes them on. Refusals are tested
 * at both levels, on SystemBrowser.StartInfoFor and through PlatformServices.OpenUrl. The accepted
 * case only builds the start info and inspects it, without launching it.
 */
using Barricade.Engine.Diagnostics;
using Barricade.Engine.Services;
using Barricade.Platform.Browser;

namespace Barricade.Platform.Tests;

public class BrowserTests
{
    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("ftp://example.org/")]
    [InlineData("mailto:someone@example.org")]
    public void Only_http_and_https_addresses_are_opened(string address)
    {
        Assert.Throws<InvalidOperationException>(() => SystemBrowser.StartInfoFor(new Uri(address), windows: false, macOS: false));
        var log = new GameLog();
        var services = new PlatformServices("", new SystemBrowser(), log);
        // StartInfoFor throws on these schemes, while OpenUrl reports the same refusal as false
        // and records nothing.
        Assert.False(services.OpenUrl(address));
        Assert.Empty(services.OpenedUrls);
    }

    [Theory]
    [InlineData(false, false, "xdg-open")]
    [InlineData(false, true, "open")]
    public void The_address_goes_to_the_opener_as_one_argument_without_a_shell(bool windows, bool mac, string program)
    {
        // The ; & and $(id) would mean something to a shell. Sent as one ArgumentList entry with
        // no shell, they stay plain text.
        var info = SystemBrowser.StartInfoFor(new Uri("https://example.org/a?x=1;rm%20-rf&y=$(id)"), windows, mac);
        Assert.Equal(program, info.FileName);
        Assert.False(info.UseShellExecute);
        var arg = Assert.Single(info.ArgumentList);
        Assert.Equal("https://example.org/a?x=1;rm%20-rf&y=$(id)", arg);
    }
}
