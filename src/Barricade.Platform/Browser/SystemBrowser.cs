using System.Diagnostics;
using Barricade.Engine.Services;

namespace Barricade.Platform.Browser;

/// <summary>
/// Opens web addresses in the system browser: xdg-open on Linux, open on macOS, the shell's
/// URL handler on Windows. The address is passed as one argument, never through a command shell,
/// and anything but an absolute http or https address is refused.
/// </summary>
public sealed class SystemBrowser : IUrlLauncher
{
    public void Launch(Uri address)
    {
        var info = StartInfoFor(address, OperatingSystem.IsWindows(), OperatingSystem.IsMacOS());
        using var process = Process.Start(info) ?? throw new InvalidOperationException($"the browser opener did not start for {address}");
    }

    /// <summary>How the opener is started for an address on the given system.</summary>
    /// <exception cref="InvalidOperationException">When the address is not an absolute http or https address.</exception>
    public static ProcessStartInfo StartInfoFor(Uri address, bool windows, bool macOS)
    {
        ArgumentNullException.ThrowIfNull(address);
        if (!address.IsAbsoluteUri || !UrlCheck.IsOpenable(address.AbsoluteUri, out var checkedUri))
            throw new InvalidOperationException($"refused to open \"{address.OriginalString}\": only absolute http and https addresses are opened");
        var text = checkedUri!.AbsoluteUri;
        if (windows)
            return new ProcessStartInfo(text) { UseShellExecute = true };
        var info = new ProcessStartInfo(macOS ? "open" : "xdg-open") { UseShellExecute = false };
        info.ArgumentList.Add(text);
        return info;
    }
}
