using System.Text.Json;

namespace Trazo.AdServer.Tests;

/// <summary>
/// A stand-in server on a free loopback port over a fresh SQLite file, seeded with the real seed. Its
/// <see cref="Http"/> client is signed in to the console, as the studio's browser is.
/// </summary>
public class ServerFixture : IAsyncLifetime
{
    public const string StudioPassword = "studio-test-password";

    private readonly string folder = Path.Combine(Path.GetTempPath(), "trazo-adserver-tests", Guid.NewGuid().ToString("N"));

    public AdServerHandle Server { get; private set; } = null!;

    public HttpClient Http { get; private set; } = null!;

    /// <summary>The signed-in session's cookie, as a request header's value (<c>trazo_studio=...</c>).</summary>
    public string SessionCookie { get; private set; } = "";

    public Uri BaseAddress => Server.BaseAddress;

    public string Folder => folder;

    /// <summary>The database the server was started on: a SQLite path or a PostgreSQL connection string.</summary>
    public string Database { get; private set; } = "";

    /// <summary>The seed this fixture starts from; null for the repository's own.</summary>
    protected virtual string? SeedJson => null;

    /// <summary>Lets a fixture change the options it starts the server with.</summary>
    protected virtual AdServerOptions Configure(AdServerOptions options) => options;

    public async Task InitializeAsync()
    {
        Directory.CreateDirectory(folder);
        Database = TestDatabase.In(folder);
        var options = new AdServerOptions { DatabasePath = Database, StudioPassword = StudioPassword };
        if (SeedJson is { } seed)
        {
            var seedPath = Path.Combine(folder, "seed.json");
            await File.WriteAllTextAsync(seedPath, seed);
            options = options with { SeedPath = seedPath };
        }

        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(30));
        Server = await AdServerApp.StartAsync(Configure(options), timeout.Token);
        var cookies = new System.Net.CookieContainer();
        Http = new HttpClient(new HttpClientHandler { CookieContainer = cookies }) { BaseAddress = Server.BaseAddress, Timeout = TimeSpan.FromSeconds(30) };
        await SignInAsync(Http, StudioPassword);
        SessionCookie = cookies.GetCookieHeader(Server.BaseAddress);
    }

    /// <summary>Signs a client with cookies in through the sign-in form; returns the answer to the form's post.</summary>
    public static async Task<HttpResponseMessage> SignInAsync(HttpClient client, string password)
    {
        var form = await client.GetStringAsync("console/sign-in");
        var token = System.Text.RegularExpressions.Regex.Match(form, "name=\"sign_in_token\" value=\"([^\"]+)\"").Groups[1].Value;
        return await client.PostAsync("console/sign-in", new FormUrlEncodedContent(new Dictionary<string, string>
        {
            ["sign_in_token"] = token, ["password"] = password, ["return"] = "/console/ads",
        }));
    }

    public async Task DisposeAsync()
    {
        Http.Dispose();
        await Server.DisposeAsync();
        TestDatabase.Drop(Database);
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (IOException)
        {
            // A pooled SQLite handle may still hold the file for a moment; the temp folder is cleaned later.
        }
    }

    /// <summary>A POST as a studio tool sends it: from loopback, with the run's admin token in its header.</summary>
    public async Task<HttpResponseMessage> PostAsAdminAsync(string target, HttpContent content)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, target) { Content = content };
        request.Headers.Add("X-Admin-Token", Server.AdminToken);
        return await Http.SendAsync(request);
    }

    /// <summary>The CSRF token the signed-in session's pages put in their forms, read off a page as a browser has it.</summary>
    public async Task<string> PageTokenAsync()
    {
        var page = await Http.GetStringAsync("admin/networks");
        return System.Text.RegularExpressions.Regex.Match(page, "name=\"admin_token\" value=\"([^\"]+)\"").Groups[1].Value;
    }

    /// <summary>Writes to the server's database as a studio's own tool would while the server runs.</summary>
    public void WriteAsStudioTool(string sql)
    {
        using var connection = TestDatabase.Open(Server);
        Storage.DbCommands.Execute(connection, sql);
    }

    /// <summary>
    /// The first successful body of <paramref name="target"/> that <paramref name="done"/> accepts, asked every
    /// 50 ms within 15 s: the server looks at its file for changes about once a second.
    /// </summary>
    public async Task<string> EventuallyAsync(string target, Func<string, bool> done)
    {
        using var limit = new CancellationTokenSource(TimeSpan.FromSeconds(15));
        while (true)
        {
            using var response = await Http.GetAsync(target, limit.Token);
            var body = await response.Content.ReadAsStringAsync(limit.Token);
            if (response.IsSuccessStatusCode && done(body))
            {
                return body;
            }

            await Task.Delay(TimeSpan.FromMilliseconds(50), limit.Token);
        }
    }

    public async Task<JsonElement> GetJsonAsync(string target)
    {
        using var response = await Http.GetAsync(target);
        Assert.Equal(200, (int)response.StatusCode);
        Assert.Equal("application/json", response.Content.Headers.ContentType?.MediaType);
        return JsonDocument.Parse(await response.Content.ReadAsStringAsync()).RootElement.Clone();
    }
}
