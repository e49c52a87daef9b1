using PuppeteerSharp;
using Trazo.Engine.Logging;
using Trazo.Engine.Scenes;
using Trazo.Platform.WebView;

namespace Trazo.Desktop.WebView;

/// <summary>
/// Web views on one headless Chromium for the whole run. The browser's process is started in the
/// background as soon as the service exists, so the first view rarely waits for it; the connection
/// to it (and the protocol machinery it keeps in our memory) is made when the first view asks for
/// it, so scenes without a web view do not carry it. Each view is a page of its own. Nothing here
/// runs browser work on the main thread.
/// </summary>
public sealed class ChromiumWebViewService : IWebViewService, IDisposable
{
    public static readonly TimeSpan CloseTimeout = TimeSpan.FromSeconds(3);

    private readonly ILog _log;
    private readonly string _dataDir;
    private readonly CancellationTokenSource _stop = new();
    private readonly List<ChromiumPage> _pages = [];
    private readonly Lock _gate = new();
    private readonly Task<BrowserProcess?> _started;
    private Task<IBrowser?>? _browser;
    private BrowserProcess? _process;
    private string? _unavailable;

    private ChromiumWebViewService(ILog log, string dataDir, string? executable, string? reason)
    {
        _log = log;
        _dataDir = dataDir;
        if (executable is null)
        {
            _unavailable = reason;
            // No browser task is made here: a PuppeteerSharp type named in this start-up code would load
            // that library for a run that never shows a page. The first connection finds nothing started.
            _started = Task.FromResult<BrowserProcess?>(null);
            log.Warning($"Web view unavailable: {reason}");
        }
        else
        {
            _started = Task.Run(() => StartAsync(executable));
        }
    }

    /// <summary>Starts the browser in the background (or notes why there is none).</summary>
    public static ChromiumWebViewService Start(ILog log, string dataDir, string? chromiumOption, string? pathVariable)
    {
        var exe = ChromiumLocator.Find(chromiumOption, pathVariable, out var reason);
        return new ChromiumWebViewService(log, dataDir, exe, reason);
    }

    /// <summary>
    /// The connected browser, or null when there is none (see <see cref="UnavailableReason"/>);
    /// the first read connects.
    /// </summary>
    public Task<IBrowser?> Browser
    {
        get
        {
            lock (_gate) return _browser ??= Task.Run(ConnectAsync);
        }
    }

    public string? UnavailableReason => Volatile.Read(ref _unavailable);

    /// <summary>The browser's process group (its watcher's id), once started.</summary>
    public int? ProcessGroup
    {
        get
        {
            lock (_gate) return _process?.WatcherId;
        }
    }

    public string? ProfileDir
    {
        get
        {
            lock (_gate) return _process?.ProfileDir;
        }
    }

    public IWebView Create(SceneObject owner, WebViewCallbacks callbacks, WebViewOptions? options = null)
    {
        Task<IBrowser?>? connected;
        lock (_gate) connected = _browser;
        var none = _started is { IsCompleted: true, Result: null } || connected is { IsCompleted: true, Result: null };
        var reason = none ? UnavailableReason ?? "the browser did not start" : null;
        return InAppWebView.Attach(owner, callbacks, options, events =>
        {
            if (reason is not null) return null;
            var page = new ChromiumPage(this, events, options ?? WebViewOptions.Default, _dataDir);
            lock (_gate) _pages.Add(page);
            return page;
        }, reason);
    }

    internal void Forget(ChromiumPage page)
    {
        lock (_gate) _pages.Remove(page);
    }

    private async Task<BrowserProcess?> StartAsync(string executable)
    {
        try
        {
            var process = await BrowserProcess.StartAsync(executable, _stop.Token).ConfigureAwait(false);
            lock (_gate) _process = process;
            // Disposed meanwhile: the process goes with the service.
            if (_stop.IsCancellationRequested)
            {
                process.Dispose();
                return null;
            }
            _log.Info($"Web view: browser started (process group {process.WatcherId}), connected on first use");
            return process;
        }
        catch (Exception e)
        {
            var reason = $"the browser did not start: {e.Message}";
            Volatile.Write(ref _unavailable, reason);
            if (!_stop.IsCancellationRequested) _log.Error($"Web view unavailable: {reason}");
            return null;
        }
    }

    private async Task<IBrowser?> ConnectAsync()
    {
        if (await _started.ConfigureAwait(false) is not { } process) return null;
        try
        {
            var browser = await Puppeteer.ConnectAsync(new ConnectOptions
            {
                // The address is a placeholder: the transport is the browser's pipe.
                BrowserWSEndpoint = "pipe:",
                TransportFactory = (_, _, _) => Task.FromResult<PuppeteerSharp.Transport.IConnectionTransport>(new PipeTransport(process.Pipe)),
                DefaultViewport = null,
            }).ConfigureAwait(false);
            browser.Disconnected += (_, _) =>
            {
                if (_stop.IsCancellationRequested) return;
                Volatile.Write(ref _unavailable, "the browser stopped");
                _log.Error("Web view: the browser stopped");
            };
            _log.Info($"Web view: browser ready ({await browser.GetVersionAsync().ConfigureAwait(false)})");
            return browser;
        }
        catch (Exception e)
        {
            var reason = $"the browser could not be reached: {e.Message}";
            Volatile.Write(ref _unavailable, reason);
            _log.Error($"Web view unavailable: {reason}");
            process.Dispose();
            return null;
        }
    }

    /// <summary>Closes every page and the browser, then ends its process group and removes its profile.</summary>
    public void Dispose()
    {
        if (_stop.IsCancellationRequested) return;
        _stop.Cancel();
        ChromiumPage[] pages;
        lock (_gate) pages = [.. _pages];
        foreach (var p in pages) p.Dispose();
        Task<IBrowser?>? connected;
        lock (_gate) connected = _browser;
        try
        {
            var close = Task.Run(async () =>
            {
                if (connected is not null && await connected.ConfigureAwait(false) is { } b) await b.CloseAsync().ConfigureAwait(false);
                else await _started.ConfigureAwait(false);
            });
            close.Wait(CloseTimeout);
        }
        catch (AggregateException)
        {
            // The process group ends below in any case.
        }
        BrowserProcess? process;
        lock (_gate) process = _process;
        process?.Dispose();
        _stop.Dispose();
    }
}
