/*
 * Drives a running ad server from both ends: an HTTP client edits and rolls back a placement
 * through the console's HTML forms, and a freshly booted game mediation reads the result. The test
 * reads the order three times, once before the edit, once after the save and once after the
 * roll-back, and each read builds its own stage so that it is a new configuration pass. Signing in
 * comes before the edit, because the session lives in the cookie container that the studio client
 * keeps for its later requests. The form helpers scrape the served pages and post their fields
 * back, much as a browser would.
 */
using System.Net;
using System.Text.RegularExpressions;
using Trazo.AdServer;
using Trazo.Engine.Http;
using Trazo.Platform;
using Trazo.Tests.Ads.Fakes;

namespace Trazo.Tests.Console;

/// <summary>
/// A studio signed in to the console changes a placement's network order; the game's next
/// configuration pass (its next start) follows it, and follows the roll-back too.
/// </summary>
[Collection("game")]
public sealed class ConsoleEditReachesGameTests
{
    private const string Password = "console-edit-password";

    [Fact]
    public async Task A_placement_order_saved_in_the_console_reaches_the_next_pass_and_its_roll_back_the_one_after()
    {
        var folder = Path.Combine(Path.GetTempPath(), "trazo-console-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        // The database sits in a new folder for each run, so the history starts without versions
        // from earlier runs.
        await using var server = await AdServerApp.StartAsync(new AdServerOptions
        {
            DatabasePath = Path.Combine(folder, "adserver.db"),
            StudioPassword = Password,
        });
        var cookies = new CookieContainer();
        using var studio = new HttpClient(new HttpClientHandler { CookieContainer = cookies }) { BaseAddress = server.BaseAddress };
        try
        {
            // This baseline shows that the later order comes from the edit, and it is also the
            // order the roll-back must restore.
            Assert.Equal(["Admob", "Unity", "Nuestra"], await BannerOrderOfNextPass(server));

            await SignIn(studio);
            var form = await EditorForm(studio);
            // Leaving Admob out as well as swapping the other two shows that a save can drop a
            // network, not just reorder the list.
            form["ubicaciones[0].orden_redes"] = "Nuestra, Unity";
            using (var saved = await studio.PostAsync("console/configuration", new FormUrlEncodedContent(form)))
                Assert.True(saved.IsSuccessStatusCode, await saved.Content.ReadAsStringAsync());

            Assert.Equal(["Nuestra", "Unity"], await BannerOrderOfNextPass(server));

            // Back to the version before the change: the oldest row, as the history lists newest first.
            var history = await studio.GetStringAsync("console/history?app=1");
            // The lazy body may span lines and stops at the first closing form tag, so each match
            // holds one row's form.
            var rows = Regex.Matches(history, "<form[^>]*action=\"/?console/history/roll-back\"(?s:.*?)</form>");
            // With a single version the last row would be the current one, and rolling back to it
            // would prove nothing.
            Assert.True(rows.Count >= 2, $"the history lists {rows.Count} versions after one change");
            var fields = Inputs(rows[^1].Value);
            using (var back = await studio.PostAsync("console/history/roll-back", new FormUrlEncodedContent(fields)))
                Assert.True(back.IsSuccessStatusCode, await back.Content.ReadAsStringAsync());

            Assert.Equal(["Admob", "Unity", "Nuestra"], await BannerOrderOfNextPass(server));
        }
        finally
        {
            // The server is disposed after this block, when the method exits, so its database may
            // still be open; a delete that fails for that reason must not fail the test.
            try
            {
                Directory.Delete(folder, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }

    /// <summary>Starts the game's mediation against the server and returns the first banner placement's order it read.</summary>
    private static async Task<IReadOnlyList<string>> BannerOrderOfNextPass(AdServerHandle server)
    {
        // Declared outside the try and filled in by the factory lambda, so the finally can dispose
        // it after the stage that uses it has gone. It stays null if the stage fails before asking
        // for HTTP.
        SystemHttp? http = null;
        try
        {
            using var e = MediationStage.Create(
                    configure: c => c.idApp = 1,
                    http: mq => http = new SystemHttp(mq, TimeSpan.FromSeconds(10)))
                .WithLaunch(new LaunchOptions { AdServerUrl = server.BaseAddress.ToString() }).Boot();
            Assert.True(await e.Host.RunUntilAsync(() => e.Controller.inicializado, TimeSpan.FromSeconds(20), 0.1f), "the pass never ended");
            return [.. e.Controller.ordenBanners[0]!];
        }
        finally
        {
            http?.Dispose();
        }
    }

    private static async Task SignIn(HttpClient studio)
    {
        // The page is fetched first so that its own input fields go back together with the
        // password.
        var page = await studio.GetStringAsync("console/sign-in");
        var fields = Inputs(page);
        fields["password"] = Password;
        using var answer = await studio.PostAsync("console/sign-in", new FormUrlEncodedContent(fields));
        Assert.True(answer.IsSuccessStatusCode, $"sign-in answered {(int)answer.StatusCode}");
    }

    /// <summary>The editor's form for app 1 as its page fills it (inputs and the selected options).</summary>
    private static async Task<Dictionary<string, string>> EditorForm(HttpClient studio)
    {
        var page = await studio.GetStringAsync("console/configuration?app=1");
        var form = Regex.Match(page, "<form class=\"edit\"(?s:.*?)</form>").Value;
        var fields = Inputs(form);
        // A selected option is posted by its text, which is what a browser sends when the option
        // has no value attribute.
        foreach (Match m in Regex.Matches(form, "<select name=\"([^\"]+)\"(?s:.*?)<option selected>([^<]+)</option>"))
            fields[WebUtility.HtmlDecode(m.Groups[1].Value)] = WebUtility.HtmlDecode(m.Groups[2].Value);
        // Browsers send only ticked boxes, with "on" when no value is given, so unticked boxes are
        // left out of the form.
        foreach (Match m in Regex.Matches(form, "<input type=\"checkbox\"[^>]*name=\"([^\"]+)\" checked"))
            fields[WebUtility.HtmlDecode(m.Groups[1].Value)] = "on";
        fields["action"] = "save";
        return fields;
    }

    /// <summary>
    /// Maps input names to values, both HTML-decoded. Grouping keeps the first of several inputs
    /// with the same name, where a plain dictionary build would throw. The pattern needs the name
    /// before the value, and an input without a value attribute is skipped.
    /// </summary>
    private static Dictionary<string, string> Inputs(string html) =>
        Regex.Matches(html, "<input[^>]*name=\"([^\"]+)\"[^>]*value=\"([^\"]*)\"")
            .GroupBy(m => WebUtility.HtmlDecode(m.Groups[1].Value))
            .ToDictionary(g => g.Key, g => WebUtility.HtmlDecode(g.First().Groups[2].Value));
}
