/*
 * Starts and stops whole servers to check what happens at the edges of their life: the reported
 * port, disposal, a request still held at shutdown, a restart on existing data, a failed seed and
 * a missing site folder. Unlike tests that share a fixture, each one starts its own server on a
 * database made for its own temporary folder. Most go through AdServerApp.StartAsync; StartProgram
 * takes the command line route and returns the same kind of handle. The last test only parses
 * arguments and starts nothing.
 */
using System.Net.Sockets;
using Microsoft.Extensions.DependencyInjection;

namespace Trazo.AdServer.Tests;

public sealed class LifecycleTests : IDisposable
{
    /// <summary>
    /// xunit creates an instance per test case, so the random name gives every case, including each
    /// row of a theory, a folder of its own.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "trazo-adserver-tests", Guid.NewGuid().ToString("N"));

    public LifecycleTests() => Directory.CreateDirectory(folder);

    public void Dispose()
    {
        // A file that is still held open makes the delete throw an IOException. That must not fail
        // a test whose checks have passed.
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (IOException)
        {
            // Left to the temp folder's own clean-up.
        }
    }

    /// <summary>
    /// Every read starts a new 30 second clock, so the limit applies to each awaited step and not
    /// to the test as a whole.
    /// </summary>
    private static CancellationToken Limit => new CancellationTokenSource(TimeSpan.FromSeconds(30)).Token;

    [Fact]
    public async Task Started_in_process_it_reports_its_real_port_and_stops_when_disposed()
    {
        var server = await AdServerApp.StartAsync(TestDatabase.In(folder), ct: Limit);
        var address = server.BaseAddress;
        Assert.Equal("127.0.0.1", address.Host);
        Assert.NotEqual(0, address.Port);
        Assert.EndsWith("/", address.ToString());

        using (var http = new HttpClient { BaseAddress = address, Timeout = TimeSpan.FromSeconds(30) })
        {
            Assert.Equal(200, (int)(await http.GetAsync("get_app_cliente?id=1&version=1&user=admin")).StatusCode);
        }

        await server.DisposeAsync();
        await server.DisposeAsync(); // a second dispose is harmless

        // A refused connection shows that the listener is gone. Were the attempt to hang until
        // Limit ran out, the exception would be a cancellation and the assertion would fail.
        using var client = new TcpClient();
        await Assert.ThrowsAnyAsync<SocketException>(async () => await client.ConnectAsync(address.Host, address.Port, Limit));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task As_its_own_program_or_inside_a_host_it_serves_the_game_the_site_and_the_console_to_the_signed_in_only(bool program)
    {
        // The program's build reads its command line as the host's settings too; a host's build takes only Kestrel and routing.
        string[] args = ["--urls", "http://127.0.0.1:0", "--db", TestDatabase.In(folder), "--studio-password", ServerFixture.StudioPassword];
        await using var server = program
            ? await StartProgram(args)
            : await AdServerApp.StartAsync(new AdServerOptions { DatabasePath = TestDatabase.In(folder), StudioPassword = ServerFixture.StudioPassword }, Limit);
        // Redirects are not followed, so a redirect to another page would show as a 3xx instead of
        // passing as that page's 200. The cookie container keeps the session from the sign-in for
        // the request after it.
        using var http = new HttpClient(new HttpClientHandler { AllowAutoRedirect = false, CookieContainer = new System.Net.CookieContainer() }) { BaseAddress = server.BaseAddress, Timeout = TimeSpan.FromSeconds(30) };

        foreach (var page in new[] { "get_app_cliente?id=1&version=1&user=admin", SiteLayout.CampaignsPath + "?id=1", "red/admob/banner?unit=u1",
                     SiteLayout.DefaultBannerPage, SiteLayout.NuestraPolicyPage, SiteLayout.PrivacyPage, "", "health" })
        {
            using var answer = await http.GetAsync(page);
            Assert.True(answer.IsSuccessStatusCode, $"{page}: {(int)answer.StatusCode}");
        }

        // The same client asks for the console before and after signing in, so the session is the
        // only difference between 401 and 200.
        Assert.Equal(401, (int)(await http.GetAsync("console/ads")).StatusCode);
        Assert.Equal(401, (int)(await http.GetAsync(SiteLayout.HitsJson)).StatusCode);
        (await ServerFixture.SignInAsync(http, ServerFixture.StudioPassword)).Dispose();
        Assert.Equal(200, (int)(await http.GetAsync("console/ads")).StatusCode);
    }

    /// <summary>
    /// Starts the server from command line arguments, using Program.Options and AdServerApp.Build,
    /// and wraps it in a handle so that both cases of the theory are used and disposed alike. The
    /// address can be read only after StartAsync: the arguments ask for port 0, and the real port
    /// is known once the server is listening.
    /// </summary>
    private static async Task<AdServerHandle> StartProgram(string[] args)
    {
        var app = AdServerApp.Build(Program.Options(args), args);
        await app.StartAsync(Limit);
        var address = AdServerApp.BoundAddress(app.Services.GetRequiredService<Microsoft.AspNetCore.Hosting.Server.IServer>());
        return new AdServerHandle(app, address, app.Services.GetRequiredService<Storage.AdDatabase>().Path);
    }

    [Fact]
    public async Task Stopping_drops_a_held_ad_request_instead_of_waiting_for_it()
    {
        // With the error set to timeout the Admob network holds a request open instead of
        // answering it, which gives the stop below something it could wait for.
        var server = await AdServerApp.StartAsync(
            new AdServerOptions { DatabasePath = TestDatabase.In(folder), Networks = "Admob.error=timeout;Admob.latency_ms=0" }, Limit);
        // The client's 50 seconds are longer than the 20 allowed for the stop, so the client
        // cannot give up first and hide a server that waited.
        using var http = new HttpClient { BaseAddress = server.BaseAddress, Timeout = TimeSpan.FromSeconds(50) };
        // Not awaited here: the request has to be still pending while the server is stopped. Its
        // outcome is checked in the last line.
        var held = http.GetAsync("red/admob/interstitial?unit=held");
        using (var listed = new HttpClient { BaseAddress = server.BaseAddress })
        {
            // The token in the header opens the admin listing without a sign-in.
            listed.DefaultRequestHeaders.Add("X-Admin-Token", server.AdminToken);
            // The request is recorded as it arrives, before the hold.
            var tries = 0;
            // Stopping before the request has arrived would prove nothing, so the test polls the
            // listing until the unit name appears, and gives up after 500 tries.
            while (!(await listed.GetStringAsync(SiteLayout.AdRequestsJson)).Contains("\"held\"", StringComparison.Ordinal))
            {
                Assert.True(++tries < 500, "the held request was never recorded");
                await Task.Yield();
            }
        }

        // Well under the host's 30 s shutdown limit and the 60 s hold: the stop does not wait for the request.
        await server.DisposeAsync().AsTask().WaitAsync(TimeSpan.FromSeconds(20));

        // A connection dropped by the server surfaces as HttpRequestException. A client timeout
        // would surface as TaskCanceledException and fail the assertion.
        await Assert.ThrowsAsync<HttpRequestException>(() => held);
    }

    [Fact]
    public async Task A_second_start_on_the_same_file_keeps_its_data_and_does_not_seed_again()
    {
        var db = TestDatabase.In(folder);
        string firstCampaigns;
        // The block disposes the first server before the second one opens the same database.
        await using (var first = await AdServerApp.StartAsync(db, ct: Limit))
        using (var http = new HttpClient { BaseAddress = first.BaseAddress, Timeout = TimeSpan.FromSeconds(30) })
        {
            firstCampaigns = await http.GetStringAsync("get_campanas_cliente?pais=ES&idioma=es&categorias[]=puzzle&plataforma=Android&id=1");
            // Leaves a hit with a recognisable device id, which the second server must still list
            // at the end.
            await http.GetAsync(SiteLayout.DefaultBannerPage + "?id_dispositivo=kept");
        }

        await using var second = await AdServerApp.StartAsync(db, ct: Limit);
        using var again = new HttpClient { BaseAddress = second.BaseAddress, Timeout = TimeSpan.FromSeconds(30) };
        // The first server is gone by now, so its port is taken from its saved answer: the first
        // quoted piece that starts with http is a creative address. With each answer's own port
        // cut out, the two texts must be identical.
        var campaigns = await again.GetStringAsync("get_campanas_cliente?pais=ES&idioma=es&categorias[]=puzzle&plataforma=Android&id=1");
        // Same campaigns, not doubled resources; only the port in the creative addresses differs.
        Assert.Equal(
            firstCampaigns.Replace(":" + new Uri(firstCampaigns.Split('"').First(s => s.StartsWith("http"))).Port, ""),
            campaigns.Replace(":" + second.BaseAddress.Port, ""));
        again.DefaultRequestHeaders.Add("X-Admin-Token", second.AdminToken);
        Assert.Contains("\"kept\"", await again.GetStringAsync(SiteLayout.HitsJson));
    }

    [Fact]
    public async Task A_seed_that_fails_to_load_leaves_the_file_unseeded_so_the_next_start_seeds_it()
    {
        var db = TestDatabase.In(folder);
        var broken = Path.Combine(folder, "broken.json");
        // Well-formed JSON, so reading the file succeeds and the failure comes from checking its
        // contents: the campaign has an empty recursos list, as the message asserted below says.
        await File.WriteAllTextAsync(broken, """{ "apps": [ { "id": 1, "nombre": "x", "tiempo_entre_inter": 60 } ], "campaigns": [ { "id": "c", "id_app": 2, "nombre": "", "prioridad": 0, "activa": true, "recursos": [] } ] }""");

        var error = await Assert.ThrowsAsync<InvalidDataException>(() =>
            AdServerApp.StartAsync(new AdServerOptions { DatabasePath = db, SeedPath = broken }, Limit));
        Assert.Contains("campaign c: no resources", error.Message);

        // The same database with no SeedPath given, so this start uses the default seed. It can
        // succeed only if the failed attempt did not leave the database marked as seeded.
        await using var server = await AdServerApp.StartAsync(db, ct: Limit);
        using var http = new HttpClient { BaseAddress = server.BaseAddress, Timeout = TimeSpan.FromSeconds(30) };
        Assert.Equal(200, (int)(await http.GetAsync("get_app_cliente?id=1")).StatusCode);
    }

    [Fact]
    public async Task A_missing_site_folder_is_reported_before_listening()
    {
        // The folder named as SiteRoot is never created. The exception has to come out of
        // StartAsync itself, so the caller gets no handle to a server that could not serve its
        // pages.
        await Assert.ThrowsAsync<DirectoryNotFoundException>(() => AdServerApp.StartAsync(
            new AdServerOptions { DatabasePath = TestDatabase.In(folder), SiteRoot = Path.Combine(folder, "no-site") }, Limit));
    }

    /// <summary>
    /// The rows cover an option and its value as two arguments, the form joined by an equals sign,
    /// and no arguments at all. What is left out falls back to the program's defaults, each option
    /// on its own: the second row sets the database and keeps the default address.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--urls", "http://127.0.0.1:5080", "--db", "x.db" }, "http://127.0.0.1:5080", "x.db")]
    [InlineData(new[] { "--db=/data/ads.db" }, Program.DefaultUrls, "/data/ads.db")]
    [InlineData(new string[0], Program.DefaultUrls, Program.DefaultDatabase)]
    public void The_program_reads_its_address_and_database_from_the_command_line(string[] args, string urls, string db)
    {
        var options = Program.Options(args);

        Assert.Equal(urls, options.Urls);
        Assert.Equal(db, options.DatabasePath);
    }
}
