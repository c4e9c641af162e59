/*
 * Checks three effects of OpenUrl together: a refused address returns false, launches nothing and
 * logs one line, while an opened one returns true, launches once and logs nothing.
 */
using Barricade.Engine.Diagnostics;
using Barricade.Engine.Services;

namespace Barricade.Engine.Tests;

public class UrlCheckTests
{
    /// <summary>
    /// A space, a line break or a leading option refuses the whole string, even where it contains a
    /// valid https address.
    /// </summary>
    [Theory]
    [InlineData("https://portal.example/?utm_source=&utm_medium=g_moregames&utm_campaign=", true)]
    [InlineData("http://example.org/path", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("example.org", false)]
    [InlineData("https://example.org/a b", false)]
    [InlineData("https://example.org/\n--help", false)]
    [InlineData("-n https://example.org", false)]
    [InlineData("", false)]
    public void Only_absolute_http_and_https_addresses_are_opened(string address, bool opened)
    {
        var launcher = new RecordingUrlLauncher();
        var log = new GameLog();
        var platform = new PlatformServices("", launcher, log);
        Assert.Equal(opened, platform.OpenUrl(address));
        Assert.Equal(opened ? 1 : 0, launcher.Launched.Count);
        Assert.Equal(opened ? 0 : 1, log.Lines.Count);
    }
}
