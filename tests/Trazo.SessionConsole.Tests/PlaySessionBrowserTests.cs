/*
 * Plays a scripted session, waits until its reports are delivered, then drives headless Chromium
 * through the sign-in to two console pages. The session's sent reports supply the expected values:
 * the waterfall bars are computed from them, and so is the hint count in the level table. Bars are
 * read from the data attributes of the chart's rect elements, not from pixels. The fact attribute
 * at the end decides, as it is constructed, whether a test carrying it is skipped.
 */
using PuppeteerSharp;
using Trazo.Engine.Reports;
using Trazo.Tests.Reports;

namespace Trazo.SessionConsole.Tests;

/// <summary>
/// The studio signs in to the console in the real browser (Debian's chromium) after a scripted play
/// session and reads its charts: their bars are the session's reports. With
/// <c>TRAZO_CONSOLE_SCREENSHOTS=1</c> the pages' pictures go to docs/screenshots/.
/// </summary>
public sealed class PlaySessionBrowserTests
{
    private const string SkipSetting = BrowserSessionFactAttribute.SkipSetting;

    [BrowserSessionFact]
    public async Task The_console_s_charts_show_a_play_session_s_reports()
    {
        await using var session = await PlaySession.StartAsync("Admob.interstitial.fill=0");
        await session.PlayAsync();
        await session.DeliveredAsync();
        var walks = session.Sent.OfType<WaterfallReport>().ToList();
        var levels = session.Sent.OfType<AnalyticsReport>().Where(r => r.Sdk == "analytics").Select(r => r.Name).ToList();

        var profile = Path.Combine(session.DataDir, "browser");
        // Chromium does not start its sandbox as root, so the flag is given only then. The browser
        // is declared after the session and so is disposed before it, while its profile folder and
        // the server are still there.
        await using var browser = await Puppeteer.LaunchAsync(new LaunchOptions
        {
            ExecutablePath = Chromium(),
            Headless = true,
            UserDataDir = profile,
            Args = Environment.UserName == "root" ? ["--no-sandbox"] : [],
        });
        var page = await browser.NewPageAsync();
        await page.SetViewportAsync(new ViewPortOptions { Width = 1280, Height = 800 });
        var ads = session.Server.BaseAddress + "console/ads?app=1";
        // Before the sign-in the page answers 401 but already carries the password form at the
        // address asked for, so the form can be filled in here and must lead back to the same
        // address.
        Assert.Equal(401, (int)(await page.GoToAsync(ads)).Status);
        await page.TypeAsync("#password", PlaySession.StudioPassword);
        // The wait starts before the click; started after it, a quick navigation could be over
        // before anything listened.
        await Task.WhenAll(page.WaitForNavigationAsync(), page.ClickAsync("button[type=submit]"));
        Assert.Equal(ads, page.Url);

        string Step(int? served) => served switch { null => "not served", <= 3 => $"served at step {served}", _ => "served later" };
        // One expected bar for each pair of placement and series, its value the number of walks in
        // the group: two walks of one placement with ServedStep 2 give "served at step 2 = 2",
        // while a step of 4 falls under "served later". Both sides are sorted, as the order of
        // bars is not under test.
        var expected = walks.GroupBy(w => (Name: $"{w.Format} {w.Placement}", Series: Step(w.ServedStep)))
            .Select(g => $"{g.Key.Name} / {g.Key.Series} = {g.Count()}").Order(StringComparer.Ordinal).ToList();
        // Without this, a session that sent no waterfall reports would match an empty chart.
        Assert.NotEmpty(expected);
        Assert.Equal(expected, (await Bars(page, "waterfall-depth")).Order(StringComparer.Ordinal).ToList());
        await Screenshot(page, "console-ads.png");

        await page.GoToAsync(session.Server.BaseAddress + "console/players?app=1");
        Assert.Contains(levels, n => n.StartsWith("Nivel_000_", StringComparison.Ordinal));
        Assert.Equal(
            ["0 / completions = 1", "0 / players reaching the level = 1", "1 / players reaching the level = 1"],
            (await Bars(page, "level-funnel")).Order(StringComparer.Ordinal).ToList());
        // The table beside the chart gives the one hint used on level 0 and the hint events the game sent for it.
        var row = await page.EvaluateExpressionAsync<string[]>(
            "[...[...[...document.querySelectorAll('table')].find(t => t.caption.textContent.startsWith('Per level')).rows]" +
            ".find(r => r.cells[0].textContent === '0').cells].map(c => c.textContent)");
        // The fifth cell is counted from the reports sent, as names starting with
        // "AyudaNivel_000_"; the other five are constants.
        Assert.Equal(["0", "1", "1", "1", levels.Count(n => n.StartsWith("AyudaNivel_000_", StringComparison.Ordinal)).ToString(System.Globalization.CultureInfo.InvariantCulture), "0"], row);
        await Screenshot(page, "console-players.png");
    }

    // Each bar of a chart with a value, as "category / series = value".
    private static Task<string[]> Bars(IPage page, string chart) => page.EvaluateExpressionAsync<string[]>(
        $"[...document.querySelectorAll('#{chart} rect[data-series]')].filter(r => r.dataset.value !== '0')" +
        ".map(r => r.dataset.category + ' / ' + r.dataset.series + ' = ' + r.dataset.value)");

    private static async Task Screenshot(IPage page, string name)
    {
        // Any value but "1" leaves the repository's pictures untouched, so an ordinary run writes
        // nothing there.
        if (Environment.GetEnvironmentVariable("TRAZO_CONSOLE_SCREENSHOTS") != "1") return;
        var root = AppContext.BaseDirectory;
        while (!File.Exists(Path.Combine(root, "Trazo.slnx"))) root = Path.GetDirectoryName(root) ?? throw new InvalidOperationException("no repository root above the tests");
        await page.ScreenshotAsync(Path.Combine(root, "docs", "screenshots", name), new ScreenshotOptions { FullPage = true });
    }

    private static string Chromium()
    {
        // The first folder in PATH order that holds the file wins. An unset PATH counts as empty
        // and ends in the failure below.
        foreach (var folder in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries))
        {
            var candidate = Path.Combine(folder, "chromium");
            if (File.Exists(candidate)) return candidate;
        }
        // Assert.Fail throws, so the return after it is not reached; it only gives the method a
        // value on this path.
        Assert.Fail($"chromium was not found on PATH (apt-get install chromium); {SkipSetting}=1 skips the browser tests");
        return "";
    }
}

/// <summary>A test in the real browser; <c>TRAZO_SKIP_WINDOW_AND_BROWSER_TESTS=1</c> skips it, and its summary says so.</summary>
public sealed class BrowserSessionFactAttribute : FactAttribute
{
    public const string SkipSetting = "TRAZO_SKIP_WINDOW_AND_BROWSER_TESTS";

    public BrowserSessionFactAttribute()
    {
        // Skip left unset lets the test run; a value such as "true" does not skip it.
        if (Environment.GetEnvironmentVariable(SkipSetting) == "1") Skip = $"window and browser tests skipped: {SkipSetting}=1";
    }
}
