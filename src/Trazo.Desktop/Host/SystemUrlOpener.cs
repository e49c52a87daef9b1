using System.Diagnostics;
using Trazo.Engine.Logging;
using Trazo.Engine.Platform;

using Trazo.Desktop.Backend;

namespace Trazo.Desktop.Host;

/// <summary>
/// Opens web addresses with the desktop's handler (xdg-open). Only absolute http and https
/// addresses go out, passed as one argument and never through a shell; every request is logged.
/// </summary>
public sealed class SystemUrlOpener : IUrlOpener
{
    private readonly ILog log;
    private readonly Action<string> _launch;
    private readonly string _handler = "xdg-open";

    public SystemUrlOpener(ILog log, Action<string>? launch = null)
    {
        this.log = log;
        _launch = launch ?? Launch;
    }

    /// <summary>Opens addresses with another handler program, for tests.</summary>
    public SystemUrlOpener(ILog log, string handler)
        : this(log)
    {
        _handler = handler;
    }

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

    // The handler and the browser it starts inherit these pipes: what they print goes to the log,
    // not the game's terminal, for as long as they keep them open.
    private void Launch(string url)
    {
        var psi = new ProcessStartInfo(_handler)
        {
            UseShellExecute = false,
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        psi.ArgumentList.Add(url);
        var p = Process.Start(psi) ?? throw new InvalidOperationException($"{_handler} did not start");
        p.StandardInput.Close();
        _ = Task.Run(async () =>
        {
            using (p)
            {
                await Task.WhenAll(Drain(p.StandardOutput), Drain(p.StandardError)).ConfigureAwait(false);
            }
        });
    }

    private async Task Drain(StreamReader output)
    {
        try
        {
            while (await output.ReadLineAsync().ConfigureAwait(false) is { } line)
                log.Debug($"Open address handler: {line}");
        }
        catch (IOException)
        {
        }
    }
}
