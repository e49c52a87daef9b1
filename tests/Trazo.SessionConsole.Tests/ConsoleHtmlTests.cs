/*
 * Plays a session against a started server, signs in over HTTP, saves pages of the console and the
 * site to disk and hands them to one run of the Java checker, which must exit with 0 and leave its
 * error stream blank. The sign-in page is saved before the sign-in; the listed pages are fetched
 * after it through the same HttpClient, whose cookie container carries the session. A page that
 * does not answer with success fails the test before the checker runs.
 */
using System.Diagnostics;
using System.Net;
using System.Text.RegularExpressions;
using Trazo.Tests.Reports;

namespace Trazo.SessionConsole.Tests;

/// <summary>
/// Every page of the console and the site, with a play session's data in it, is valid HTML for the
/// Nu HTML Checker (tools/html-check, run with the system's Java).
/// </summary>
public sealed class ConsoleHtmlTests
{
    private static readonly string[] Pages =
    [
        "", "console/ads?app=1", "console/players?app=1", "console/house-ads?app=1", "console/configuration?app=1",
        "console/campaigns?app=1", "console/history?app=1", "admin/networks", "admin/hits", "admin/ad-requests", "privacy.php",
    ];

    [BrowserSessionFact]
    public async Task Every_console_and_site_page_is_valid_HTML()
    {
        // Looked up first, so that a missing jar fails the test before a server is started and a
        // session played.
        var checker = Checker();
        await using var session = await PlaySession.StartAsync();
        await session.PlayAsync();
        await session.DeliveredAsync();

        var folder = Path.Combine(session.DataDir, "html");
        Directory.CreateDirectory(folder);
        var cookies = new CookieContainer();
        using var studio = new HttpClient(new HttpClientHandler { CookieContainer = cookies }) { BaseAddress = session.Server.BaseAddress };
        var files = new List<string> { await Save(studio, "console/sign-in", folder) };
        var form = await studio.GetStringAsync("console/sign-in");
        // Save gives back only a file name, so the form is fetched again for its token, which is
        // posted along with the password.
        var token = Regex.Match(form, "name=\"sign_in_token\" value=\"([^\"]+)\"").Groups[1].Value;
        using (var signedIn = await studio.PostAsync("console/sign-in", new FormUrlEncodedContent(new Dictionary<string, string>
               {
                   ["sign_in_token"] = token, ["password"] = PlaySession.StudioPassword, ["return"] = "/console/ads",
               })))
            Assert.True(signedIn.IsSuccessStatusCode, $"sign-in answered {(int)signedIn.StatusCode}");
        foreach (var page in Pages) files.Add(await Save(studio, page, folder));

        var psi = new ProcessStartInfo("java") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { "-jar", checker, "--errors-only", "--format", "gnu" }.Concat(files)) psi.ArgumentList.Add(a);
        using var java = Process.Start(psi)!;
        // Standard output is read in the background while standard error is awaited; reading one
        // to its end before the other could stall once the checker filled the unread pipe.
        var output = java.StandardOutput.ReadToEndAsync();
        var errors = await java.StandardError.ReadToEndAsync();
        await java.WaitForExitAsync();
        Assert.True(java.ExitCode == 0 && errors.Trim().Length == 0, $"the checker found errors:\n{errors}{await output}");
    }

    private static async Task<string> Save(HttpClient client, string page, string folder)
    {
        using var answer = await client.GetAsync(page);
        Assert.True(answer.IsSuccessStatusCode, $"/{page} answered {(int)answer.StatusCode}");
        // Each run of other characters becomes one hyphen: "console/ads?app=1" is saved as
        // "console-ads-app-1.html".
        var name = Path.Combine(folder, (page.Length == 0 ? "index" : Regex.Replace(page, "[^A-Za-z0-9]+", "-")) + ".html");
        await File.WriteAllTextAsync(name, await answer.Content.ReadAsStringAsync());
        return name;
    }

    private static string Checker()
    {
        // Climbs from the test binaries to the folder holding Trazo.slnx; above the file system's
        // root GetDirectoryName gives null, which ends the climb with the exception.
        var root = AppContext.BaseDirectory;
        while (!File.Exists(Path.Combine(root, "Trazo.slnx"))) root = Path.GetDirectoryName(root) ?? throw new InvalidOperationException("no repository root above the tests");
        var jar = Path.Combine(root, "tools", "html-check", "node_modules", "vnu-jar", "build", "dist", "vnu.jar");
        Assert.True(File.Exists(jar), $"the HTML checker is not installed ({jar}); tools/install-deps html installs it, {BrowserSessionFactAttribute.SkipSetting}=1 skips this test");
        return jar;
    }
}
