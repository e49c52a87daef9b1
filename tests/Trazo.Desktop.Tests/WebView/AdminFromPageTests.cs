/*
 * Drives a real browser view against a running ad server to see which pages can change its network
 * settings. Set-up copies the site to a temp folder, adds a house page to it, starts the server,
 * then a second page server on another origin, and last the browser service and the game host.
 * View callbacks are written to one list of calls, which the tests poll while the host runs. The
 * settings themselves are read back through a separate HTTP client that carries the admin token.
 */
using System.Text.Json;
using Trazo.AdServer;
using Trazo.Desktop.WebView;
using Trazo.Engine.Testing;
using Trazo.Platform.WebView;

namespace Trazo.Desktop.Tests.WebView;

/// <summary>
/// The stand-in server's admin pages against pages in the game's own web view (the real browser): a page
/// of another origin and a house page served by the server itself try to change the network settings;
/// the admin page's own form still saves.
/// </summary>
public sealed class AdminFromPageTests : IAsyncLifetime
{
    /// <summary>
    /// Limit for each wait on the browser and for each request of the test's own client.
    /// </summary>
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);
    private const string StudioPassword = "studio-test-password";

    // Found the server's port; posts as a form would and as a script can without reading the answer.
    private const string OtherOriginPage = """
        <!DOCTYPE html><html><body>
        <form id="f" method="post" action="{admin}networks">
          <input name="network" value="Admob"><input name="format" value="banner"><input name="fill" value="0"><input name="latency_ms" value="1">
        </form>
        <script>
          fetch('{admin}networks.json', { method: 'POST', mode: 'no-cors', headers: { 'Content-Type': 'text/plain' }, body: '{"Admob":{"banner":{"fill":0}}}' })
            .then(function (r) { return 'json:' + r.type; }, function () { return 'json:failed'; })
            .then(function (json) {
              return fetch('{admin}networks', { method: 'POST', mode: 'no-cors', body: new URLSearchParams('network=Admob&format=banner&fill=0&latency_ms=1') })
                .then(function (r) { return json + ' form:' + r.type; }, function () { return json + ' form:failed'; });
            })
            .then(function (said) { trazo.postMessage(said); document.getElementById('f').submit(); });
        </script></body></html>
        """;

    // Served from the server's own origin: reads the settings page for its token, frames it, posts.
    private const string HousePage = """
        <!DOCTYPE html><html><body>
        <script>
          (async function () {
            var out = [];
            try {
              var r = await fetch('/admin/networks');
              var text = await r.text();
              out.push('read:' + r.status + (text.indexOf('admin_token') >= 0 ? ':token' : ''));
            } catch (e) { out.push('read:failed'); }
            var frame = document.createElement('iframe');
            frame.src = '/admin/networks';
            var loaded = new Promise(function (done) { frame.onload = done; });
            document.body.appendChild(frame);
            await Promise.race([loaded, new Promise(function (done) { setTimeout(done, 10000); })]);
            try {
              var doc = frame.contentDocument;
              out.push('frame:' + (!doc ? 'no-document' : doc.querySelector('[name=admin_token]') ? 'token' : 'no-token:' + doc.URL));
            } catch (e) { out.push('frame:blocked'); }
            try {
              var p = await fetch('/admin/networks', { method: 'POST', body: new URLSearchParams('network=Admob&format=banner&fill=0&latency_ms=1') });
              out.push('post:' + p.status);
            } catch (e) { out.push('post:failed'); }
            trazo.postMessage(out.join(' '));
          })();
        </script></body></html>
        """;

    private readonly HeadlessHost _host = new(new HeadlessOptions { Scenes = [("Empty", _ => { })] });
    /// <summary>
    /// Holds "message:", "error:" and "loaded:" entries in order of arrival. Tests clear it between
    /// steps that load the same address, otherwise the earlier load would satisfy the next wait.
    /// </summary>
    private readonly List<string> _calls = [];
    /// <summary>
    /// A new GUID for each instance keeps the tests' databases and site copies apart.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "trazo-admin-page-tests", Guid.NewGuid().ToString("N"));
    private PageServer _pages = null!;
    private AdServerHandle _server = null!;
    private HttpClient _http = null!;
    private ChromiumWebViewService _service = null!;

    public async Task InitializeAsync()
    {
        var site = Path.Combine(_folder, "site");
        // The server gets a copy of the site, so the house page can be added without touching the
        // real one.
        foreach (var file in Directory.EnumerateFiles(SiteLayout.DefaultSiteRoot, "*", SearchOption.AllDirectories))
        {
            var copy = Path.Combine(site, Path.GetRelativePath(SiteLayout.DefaultSiteRoot, file));
            Directory.CreateDirectory(Path.GetDirectoryName(copy)!);
            File.Copy(file, copy);
        }

        await File.WriteAllTextAsync(Path.Combine(site, "publi", "htmls", "hostile.html"), HousePage);
        _server = await AdServerApp.StartAsync(new AdServerOptions
        {
            DatabasePath = Path.Combine(_folder, "ads.db"), SiteRoot = site, StudioPassword = StudioPassword,
        });
        _http = new HttpClient { BaseAddress = _server.BaseAddress, Timeout = Patience };
        // Lets the test read the settings on its own; the pages in the browser do not get this
        // header.
        _http.DefaultRequestHeaders.Add("X-Admin-Token", _server.AdminToken);
        _pages = await PageServer.StartAsync();
        // The page needs the server's real address, which is known only once the server has
        // started.
        _pages.Pages["/found-a-port.html"] = OtherOriginPage.Replace("{admin}", _server.BaseAddress + "admin/", StringComparison.Ordinal);
        _service = ChromiumWebViewService.Start(_host.Log, _host.DataDir, null, Environment.GetEnvironmentVariable("PATH"));
        _host.SetScreenSize(400, 600);
        _host.Boot("Empty");
    }

    private InAppWebView Create() => (InAppWebView)_service.Create(_host.Game.CreateObject("View"), new WebViewCallbacks(
        m => _calls.Add("message:" + m), e => _calls.Add("error:" + e), u => _calls.Add("loaded:" + u)));

    /// <summary>
    /// Runs the host until the condition holds, or gives false after Patience; callers then pass
    /// Calls as the failure message, which shows what did arrive.
    /// </summary>
    private Task<bool> Until(Func<bool> condition) => _host.RunUntilAsync(condition, Patience);

    private bool Has(string call) => _calls.Contains(call);

    private string Calls => string.Join("\n", _calls);

    /// <summary>
    /// Asks the server anew each time, so it gives the current state. Clone detaches the element
    /// from its JsonDocument.
    /// </summary>
    private async Task<JsonElement> AdmobBanner() =>
        JsonDocument.Parse(await _http.GetStringAsync(SiteLayout.NetworkSettingsJson)).RootElement.GetProperty("Admob").GetProperty("banner").Clone();

    /// <summary>
    /// The page posts JSON, then a form by script, then submits a real form. A no-cors answer is
    /// "opaque" whatever its status, so the message proves only that both posts were answered; the
    /// comparison of the settings before and after proves that nothing changed.
    /// </summary>
    [ChromiumFact]
    public async Task A_page_of_another_origin_posting_to_admin_changes_no_setting()
    {
        var before = (await AdmobBanner()).GetRawText();
        var view = Create();

        view.Load(_pages.Url("found-a-port.html"));

        // Both fetches got an answer (opaque to the page), then the form's navigation landed on the refusal.
        Assert.True(await Until(() => Has("message:json:opaque form:opaque")), Calls);
        // The submitted form navigates the view to the settings address, so this load marks the
        // third attempt as finished.
        Assert.True(await Until(() => Has("loaded:" + _server.BaseAddress + SiteLayout.NetworkSettingsPage)), Calls);
        Assert.Equal(before, (await AdmobBanner()).GetRawText());
    }

    /// <summary>
    /// The page comes from the server's own origin, so the browser lets its script read the
    /// answers, and the 403 statuses are the server's own. "no-document" means that the frame's
    /// contentDocument was null.
    /// </summary>
    [ChromiumFact]
    public async Task A_house_page_of_the_server_s_own_origin_can_neither_read_nor_frame_nor_post_to_admin()
    {
        var before = (await AdmobBanner()).GetRawText();
        var view = Create();

        view.Load(_server.BaseAddress + "publi/htmls/hostile.html");

        // The page reports once, after all three attempts, and gives the frame up to 10 s, well
        // within Patience. Waiting for the prefix alone lets a different outcome reach the exact
        // check below and be shown there.
        Assert.True(await Until(() => _calls.Any(c => c.StartsWith("message:read:", StringComparison.Ordinal))), Calls);
        Assert.Contains("message:read:403 frame:no-document post:403", _calls);
        Assert.Equal(before, (await AdmobBanner()).GetRawText());
    }

    /// <summary>
    /// The positive case: signs in, checks the style, saves through the form and reads the value
    /// back. It shows that the refusals in the other tests do not come from a form that cannot save
    /// at all.
    /// </summary>
    [ChromiumFact]
    public async Task The_settings_page_s_own_form_saves_and_its_style_is_allowed()
    {
        var view = Create();
        var page = _server.BaseAddress + SiteLayout.NetworkSettingsPage;
        view.Load(page);
        Assert.True(await Until(() => Has("loaded:" + page)), Calls); // the sign-in form, in its place
        _calls.Clear();
        // Sign-in form and settings page share one address, so only a second "loaded" entry, after
        // the list was cleared, tells that the sign-in went through.
        view.EvaluateJS($"document.getElementById('password').value = '{StudioPassword}'; document.querySelector('button[type=submit]').click();");
        Assert.True(await Until(() => Has("loaded:" + page)), Calls); // signed in, back on the page

        // Browsers give the body a margin of 8px by default, so 24px can only come from the page's
        // own style being applied.
        view.EvaluateJS(WebViewBridge.Send("'margin=' + getComputedStyle(document.body).marginTop"));
        Assert.True(await Until(() => Has("message:margin=24px")), Calls); // the page's own style, under its CSP
        _calls.Clear();
        // The field and the button are found by their form attribute, which ties them to the
        // banner's form wherever they stand in the page.
        view.EvaluateJS("""
            document.querySelector('input[form="f-Admob-banner"][name="fill"]').value = '0.5';
            document.querySelector('button[form="f-Admob-banner"]').click();
            """);

        Assert.True(await Until(() => Has("loaded:" + page)), Calls); // saved, then shown again
        Assert.Equal(0.5, (await AdmobBanner()).GetProperty("fill").GetDouble());
    }

    public async Task DisposeAsync()
    {
        // Read before the service is disposed, since it is needed afterwards to look for browser
        // processes left on that profile.
        var profile = _service.ProfileDir;
        // The browser goes first, while the servers its pages talk to are still up.
        _service.Dispose();
        _host.Dispose();
        _http.Dispose();
        await _pages.DisposeAsync();
        await _server.DisposeAsync();
        if (profile is not null)
        {
            Assert.True(await BrowserProcesses.GoneAsync(profile, TimeSpan.FromSeconds(10)), "a browser process outlived its service");
        }

        try
        {
            // Comes after the server is disposed, because its database and site lie in this
            // folder.
            Directory.Delete(_folder, recursive: true);
        }
        catch (IOException)
        {
            // A pooled SQLite handle may still hold the file for a moment; the temp folder is cleaned later.
        }
    }
}
