/*
 * Runs the console in headless Chromium against a server of its own and checks what a person would
 * see, comparing it with what the game's endpoint returns. InitializeAsync starts the server, then
 * the browser and one page that the helpers and tests share. Each test signs in once through
 * SignInAsync, and the session then lasts for its later page loads. Changes made in the page are
 * verified through server.Http, outside the browser, while chart and accessibility results are
 * read by scripts evaluated in the page.
 */
using System.Text.Json;
using Deque.AxeCore.Commons;
using PuppeteerSharp;
using static Trazo.AdServer.Tests.ReportBatches;

namespace Trazo.AdServer.Tests;

/// <summary>
/// The console in the real browser: signing in, changing a placement's order and going back, a chart read
/// against the reports sent, every page through axe-core at 1280x800 and on a phone-sized window. With
/// <c>TRAZO_CONSOLE_SCREENSHOTS=1</c> it also writes the pages' pictures to docs/screenshots/.
/// </summary>
public sealed class ConsoleBrowserTests : IAsyncLifetime
{
    /// <summary>
    /// The period has to cover the day of the reports the chart test sends, or its chart would come
    /// out empty.
    /// </summary>
    private const string View = "?app=1&from=2026-03-10&to=2026-03-11";

    /// <summary>
    /// Paths relative to the server's base address, all visited by the accessibility run. The first
    /// one is also where the chart test signs in and reads its chart, so it has to stay first.
    /// </summary>
    private static readonly string[] Pages =
    [
        "console/ads" + View, "console/players" + View, "console/house-ads?from=2000-01-01&to=2099-12-31", "console/configuration?app=1",
        "console/campaigns", "console/history", "admin/networks", "admin/ad-requests", "admin/hits",
    ];

    /// <summary>
    /// Held as a field and not as a class fixture: xunit creates a new instance for each test, so
    /// every test gets a fresh server and database, and the counts and history of one cannot shift
    /// those of the other.
    /// </summary>
    private readonly ServerFixture server = new();
    private IBrowser browser = null!;
    private IPage page = null!;
    private string profile = "";

    public async Task InitializeAsync()
    {
        await server.InitializeAsync();
        // The browser's profile lies inside the server's folder, hence the order: server before
        // browser here, browser before server in DisposeAsync.
        profile = Path.Combine(server.Folder, "browser");
        // Chromium refuses to start as root with its sandbox on, so the switch is added for that
        // user name only.
        browser = await Puppeteer.LaunchAsync(new LaunchOptions
        {
            ExecutablePath = BrowserFactAttribute.Chromium(),
            Headless = true,
            UserDataDir = profile,
            Args = Environment.UserName == "root" ? ["--no-sandbox"] : [],
        });
        page = await browser.NewPageAsync();
        await page.SetViewportAsync(new ViewPortOptions { Width = 1280, Height = 800 });
    }

    public async Task DisposeAsync()
    {
        if (browser is not null)
        {
            await browser.CloseAsync();
            await browser.DisposeAsync();
        }

        await server.DisposeAsync();
    }

    private string Url(string path) => server.BaseAddress + path;

    /// <summary>
    /// Opens a protected page, which answers 401 with the password form in its body, and submits
    /// the password. The browser must end on the address first asked for, so callers can go on
    /// working with that page.
    /// </summary>
    private async Task SignInAsync(string path)
    {
        var response = await page.GoToAsync(Url(path));
        Assert.Equal(401, (int)response.Status);
        await page.TypeAsync("#password", ServerFixture.StudioPassword);
        // The wait is started together with the click. Begun after it, a quick navigation could
        // already be over and the wait would run into its timeout.
        await Task.WhenAll(page.WaitForNavigationAsync(), page.ClickAsync("button[type=submit]"));
        Assert.Equal(Url(path), page.Url);
    }

    private async Task<JsonElement> GameConfigurationAsync() =>
        GameClientReading.Configuration(await server.Http.GetStringAsync("get_app_cliente?id=1&version=1&user=admin"));

    private static List<string?> Order(JsonElement configuration) =>
        configuration.GetProperty("ubicaciones")[0].GetProperty("orden_redes").EnumerateArray().Select(e => e.GetString()).ToList();

    [BrowserFact]
    public async Task The_studio_signs_in_changes_a_placement_s_order_and_goes_back()
    {
        var before = Order(await GameConfigurationAsync());
        await SignInAsync("console/configuration?app=1");

        var field = await page.QuerySelectorAsync("input[name='ubicaciones[0].orden_redes']");
        // Three clicks select the whole text of the field, so the typing replaces the old order
        // instead of adding to it.
        await field.ClickAsync(new PuppeteerSharp.Input.ClickOptions { Count = 3 });
        await field.TypeAsync("Unity, Nuestra, Admob");
        await Task.WhenAll(page.WaitForNavigationAsync(), page.ClickAsync("button[value=save]"));

        Assert.Contains("Saved as version", await page.EvaluateExpressionAsync<string>("document.querySelector('p.saved').textContent"));
        Assert.Equal(["Unity", "Nuestra", "Admob"], Order(await GameConfigurationAsync()));
        Assert.Contains("Unity", await page.EvaluateExpressionAsync<string>("document.getElementById('current-answer').textContent"));

        await page.GoToAsync(Url("console/history"));
        // Takes the first row whose third cell names the server as author, and from it the version
        // number in the first cell. The number is then used to find that row's button by its
        // label.
        var original = await page.EvaluateExpressionAsync<string>(
            "[...document.querySelectorAll('tbody tr')].find(r => r.cells[2].textContent === 'server').cells[0].textContent");
        await Task.WhenAll(page.WaitForNavigationAsync(), page.ClickAsync($"button[aria-label='Go back to version {original}']"));

        Assert.Equal(before, Order(await GameConfigurationAsync()));
        // Going back is itself recorded, and the newest entry is the first row of the table.
        Assert.Contains($"back to version {original}", await page.EvaluateExpressionAsync<string>("document.querySelector('tbody tr').textContent"));
    }

    [BrowserFact]
    public async Task A_chart_shows_the_numbers_of_the_reports_sent_and_every_page_passes_axe()
    {
        // Of the four interstitial walks two are filled at step 1, one at step 2 after a nofill,
        // and one is never served. The only banner walk is filled at step 3. The bars and the
        // table row asserted below follow from these five; the Ad and Analytics entries must not
        // add to them.
        var reports = string.Join(",",
            Walk("interstitial", 0, 1, "filled"), Walk("interstitial", 0, 1, "filled"), Walk("interstitial", 0, 2, "nofill", "filled"),
            Walk("interstitial", 0, null, "nofill", "timeout"), Walk("banner", 0, 3, "nofill", "error", "filled"),
            Ad("admob", "interstitial", "request", 120), Ad("admob", "interstitial", "fill", 120), Ad("unity", "banner", "request", 300),
            Analytics("Nivel_000_v_1_0"), Analytics("AyudaNivel_001_v_1_0"));
        Assert.Equal(200, (await PostAsync(server.Http, Batch("browser-session-1", reports))).Status);
        Assert.Equal(200, (await PostAsync(server.Http, Batch("browser-session-2", Analytics("Nivel_000_v_1_0"), install: "install-b", country: "MX"))).Status);
        await SignInAsync(Pages[0]);

        // Bars of value 0 are left out, and the rest are read in document order, so the assertion
        // fixes the order of the bars as well as their numbers.
        var bars = await page.EvaluateExpressionAsync<string[]>(
            "[...document.querySelectorAll('#waterfall-depth rect[data-series]')].filter(r => r.dataset.value !== '0')" +
            ".map(r => r.dataset.category + ' / ' + r.dataset.series + ' = ' + r.dataset.value)");
        Assert.Equal(
            ["banner 0 / served at step 3 = 1", "interstitial 0 / served at step 1 = 2", "interstitial 0 / served at step 2 = 1", "interstitial 0 / not served = 1"],
            bars);
        // The table beside the chart says the same.
        var row = await page.EvaluateExpressionAsync<string[]>(
            "[...[...[...document.querySelectorAll('table')].find(t => t.caption.textContent.startsWith('Walks per placement')).rows]" +
            ".find(r => r.cells[0].textContent === 'interstitial 0').cells].map(c => c.textContent)");
        Assert.Equal(["interstitial 0", "2", "1", "0", "0", "1", "4"], row);

        var axe = new BundledAxeScriptProvider().GetScript();
        // Findings are gathered over all pages and both window sizes and asserted once at the end,
        // so a single run reports every problem.
        var problems = new List<string>();
        foreach (var (width, height, name) in new[] { (1280, 800, "wide"), (390, 844, "phone") })
        {
            await page.SetViewportAsync(new ViewPortOptions { Width = width, Height = height });
            foreach (var path in Pages)
            {
                var response = await page.GoToAsync(Url(path));
                Assert.True(response.Ok, $"{path}: {response.Status}");
                // Each navigation brings a new document without the earlier scripts, so axe has to
                // be put in again after every GoToAsync.
                await page.EvaluateExpressionAsync(axe);
                // The expression yields a promise, which Puppeteer waits for. Lesser impacts are
                // dropped, and at most three elements are named for each violation to keep the
                // message readable.
                var found = await page.EvaluateExpressionAsync<string[]>("""
                    axe.run(document, { resultTypes: ['violations'] }).then(r => r.violations
                      .filter(v => v.impact === 'critical' || v.impact === 'serious')
                      .map(v => v.impact + ' ' + v.id + ': ' + v.nodes.slice(0, 3).map(n => n.target.join(' ')).join(', ')))
                    """);
                problems.AddRange(found.Select(f => $"{name} {path}: {f}"));
                // On a phone the page itself never scrolls sideways; wide tables scroll in their own box.
                var overflow = await page.EvaluateExpressionAsync<int>("document.documentElement.scrollWidth - window.innerWidth");
                // One pixel of difference is tolerated: a scrollWidth of 391 in the 390 wide
                // window passes, 392 is reported.
                if (overflow > 1)
                {
                    problems.Add($"{name} {path}: the page is {overflow} px wider than the window");
                }

                await ScreenshotAsync(path, name);
            }
        }

        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    private async Task ScreenshotAsync(string path, string size)
    {
        if (Environment.GetEnvironmentVariable("TRAZO_CONSOLE_SCREENSHOTS") != "1")
        {
            return;
        }

        // The query is cut off and the slashes become dashes: "console/house-ads?from=..." on the
        // phone gives console-house-ads-phone.png, and "admin/hits" in the wide window gives
        // console-admin-hits.png.
        var name = "console-" + path.Split('?')[0].Replace("console/", "", StringComparison.Ordinal).Replace('/', '-') + (size == "phone" ? "-phone" : "") + ".png";
        var folder = Path.Combine(RepoRoot(), "docs", "screenshots");
        // The wide picture takes in the whole page, the phone picture only what fits the window.
        await page.ScreenshotAsync(Path.Combine(folder, name), new ScreenshotOptions { FullPage = size != "phone" });
    }

    /// <summary>
    /// Climbs from the folder of the test binaries until a folder holds Trazo.slnx. Above the
    /// drive's root Parent is null, which ends the loop and leads to the exception.
    /// </summary>
    private static string RepoRoot()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Trazo.slnx")))
        {
            dir = dir.Parent;
        }

        return dir?.FullName ?? throw new DirectoryNotFoundException("the repository's root (Trazo.slnx) was not found");
    }
}
