using System.Diagnostics;
using Trazo.Engine.Logging;
using Trazo.Engine.Platform;

using Trazo.Desktop.Backend;

namespace Trazo.Desktop.Host;

/// <summary>
/// Opens web addresses with the desktop's handler (xdg-open). Only absolute http and https
/// addresses go out, passed as one argument and never through a shell; every request is logged.
/// </summary>
public sealed class SystemUrlOpener(ILog log, Action<string>? launch = null) : IUrlOpener
{
    private readonly Action<string> _launch = launch ?? XdgOpen;

    public void Open(string url) => TryOpen(url);

    public bool TryOpen(string url)
    {
        if (!IsWebAddress(url))
        {
            log.Warning($"Open address refused (only http and https): {url}");
            return false;
        }
        log.Info($"Open address: {url}");
        try
        {
            _launch(url);
            return true;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            log.Warning($"Open address failed: {e.Message}");
            return false;
        }
    }

    public static bool IsWebAddress(string? url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var uri) &&
        (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps) &&
        !string.IsNullOrEmpty(uri.Host);

    private static void XdgOpen(string url)
    {
        var psi = new ProcessStartInfo("xdg-open") { UseShellExecute = false };
        psi.ArgumentList.Add(url);
        using var p = Process.Start(psi);
    }
}
