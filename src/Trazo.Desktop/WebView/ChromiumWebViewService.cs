using PuppeteerSharp;
using Trazo.Engine.Logging;
using Trazo.Engine.Scenes;
using Trazo.Platform.WebView;

namespace Trazo.Desktop.WebView;

/// <summary>
/// Web views on one headless Chromium for the whole run, started in the background as soon as
/// the service exists, so the first view rarely waits for it. Each view is a page of its own.
/// Nothing here runs browser work on the main thread.
/// </summary>
public sealed class ChromiumWebViewService : IWebViewService, IDisposable
{
    public static readonly TimeSpan CloseTimeout = TimeSpan.FromSeconds(3);

    private readonly ILog _log;
    private readonly string _dataDir;
    private readonly CancellationTokenSource _stop = new();
    private readonly List<ChromiumPage> _pages = [];
    private readonly Lock _gate = new();
    private BrowserProcess? _process;
    private string? _unavailable;

    private ChromiumWebViewService(ILog log, string dataDir, string? executable, string? reason)
    {
        _log = log;
        _dataDir = dataDir;
        if (executable is null)
        {
            _unavailable = reason;
            Browser = Task.FromResult<IBrowser?>(null);
            log.Warning($"Web view unavailable: {reason}");
        }
        else
        {
            Browser = Task.Run(() => LaunchAsync(executable));
        }
    }

    /// <summary>Starts the browser in the background (or notes why there is none).</summary>
    public static ChromiumWebViewService Start(ILog log, string dataDir, string? chromiumOption, string? pathVariable)
    {
        var exe = ChromiumLocator.Find(chromiumOption, pathVariable, out var reason);
        return new ChromiumWebViewService(log, dataDir, exe, reason);
    }

    /// <summary>The connected browser, or null when there is none (see <see cref="UnavailableReason"/>).</summary>
    public Task<IBrowser?> Browser { get; }

    public string? UnavailableReason => Volatile.Read(ref _unavailable);

    /// <summary>The browser's process group (its watcher's id), once started.</summary>
    public int? ProcessGroup => _process?.WatcherId;

    public string? ProfileDir => _process?.ProfileDir;

    public IWebView Create(SceneObject owner, WebViewCallbacks callbacks, WebViewOptions? options = null)
    {
        var reason = Browser.IsCompleted && Browser.Result is null ? UnavailableReason ?? "the browser did not start" : null;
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

    private async Task<IBrowser?> LaunchAsync(string executable)
    {
        try
        {
            var process = await BrowserProcess.StartAsync(executable, _stop.Token).ConfigureAwait(false);
            _process = process;
            var browser = await Puppeteer.ConnectAsync(new ConnectOptions
            {
                BrowserWSEndpoint = process.Endpoint,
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
            var reason = $"the browser did not start: {e.Message}";
            Volatile.Write(ref _unavailable, reason);
            _log.Error($"Web view unavailable: {reason}");
            _process?.Dispose();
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
        try
        {
            var close = Task.Run(async () =>
            {
                if (await Browser.ConfigureAwait(false) is { } b) await b.CloseAsync().ConfigureAwait(false);
            });
            close.Wait(CloseTimeout);
        }
        catch (AggregateException)
        {
            // The process group ends below in any case.
        }
        _process?.Dispose();
        _stop.Dispose();
    }
}
