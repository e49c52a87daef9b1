using System.Diagnostics;
using Npgsql;
using static Trazo.AdServer.Tests.ReportBatches;

namespace Trazo.AdServer.Tests;

#if POSTGRES_TESTS
/// <summary>Several servers on one PostgreSQL database, as behind a proxy: one state, whichever answers.</summary>
public sealed class SharedDatabaseTests : IAsyncLifetime
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "trazo-adserver-tests", Guid.NewGuid().ToString("N"));
    private readonly ServerFixture first = new();
    private AdServerHandle second = null!;
    private HttpClient secondHttp = null!;

    public async Task InitializeAsync()
    {
        Directory.CreateDirectory(folder);
        await first.InitializeAsync();
        second = await AdServerApp.StartAsync(new AdServerOptions { DatabasePath = first.Database, StudioPassword = ServerFixture.StudioPassword });
        secondHttp = new HttpClient { BaseAddress = second.BaseAddress, Timeout = TimeSpan.FromSeconds(30) };
    }

    public async Task DisposeAsync()
    {
        secondHttp.Dispose();
        await second.DisposeAsync();
        await first.DisposeAsync();
    }

    [Fact]
    public async Task A_configuration_saved_through_one_server_is_in_the_other_s_answers()
    {
        var before = await secondHttp.GetStringAsync("get_app_cliente?id=1");
        Assert.Contains("\"tiempo_entre_inter\":60", before);

        first.WriteAsStudioTool("UPDATE apps SET tiempo_entre_inter = 77 WHERE id = 1");

        var other = new ServerFixtureView(secondHttp);
        await other.EventuallyAsync("get_app_cliente?id=1", body => body.Contains("\"tiempo_entre_inter\":77", StringComparison.Ordinal));
        await other.EventuallyAsync("get_campanas_cliente?pais=ES&idioma=es&id=1", body => body.Contains("mosaico", StringComparison.Ordinal));
    }

    [Fact]
    public async Task A_test_network_setting_changed_through_one_server_applies_on_the_other()
    {
        using var change = new StringContent("""{"Admob":{"banner":{"fill":0}}}""", System.Text.Encoding.UTF8, "application/json");
        using var changed = await first.PostAsAdminAsync("admin/networks.json", change);
        Assert.Equal(200, (int)changed.StatusCode);

        var other = new ServerFixtureView(secondHttp);
        secondHttp.DefaultRequestHeaders.Add("X-Admin-Token", second.AdminToken);
        await other.EventuallyAsync("admin/networks.json", body => body.Contains("\"banner\":{\"fill\":0,", StringComparison.Ordinal));
        await other.EventuallyAsync("red/admob/banner?unit=shared", body => body.Contains("\"result\":\"no_fill\"", StringComparison.Ordinal));
    }

    [Fact]
    public async Task A_console_session_signed_in_on_one_server_works_on_the_other_and_signing_out_ends_it_on_both()
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, "console/ads.json");
        request.Headers.Add("Cookie", first.SessionCookie);
        using var answer = await secondHttp.SendAsync(request);
        Assert.Equal(200, (int)answer.StatusCode);

        var token = await first.PageTokenAsync();
        using var signOut = new HttpRequestMessage(HttpMethod.Post, "console/sign-out")
        {
            Content = new FormUrlEncodedContent(new Dictionary<string, string> { ["admin_token"] = token }),
        };
        signOut.Headers.Add("Cookie", first.SessionCookie);
        await secondHttp.SendAsync(signOut);

        using var after = new HttpRequestMessage(HttpMethod.Get, "console/ads.json");
        after.Headers.Add("Cookie", first.SessionCookie);
        Assert.Equal(401, (int)(await first.Http.SendAsync(after)).StatusCode);
    }

    [Fact]
    public async Task A_batch_sent_to_both_servers_at_once_is_counted_once()
    {
        var id = "shared-" + Guid.NewGuid().ToString("N");
        var body = Batch(id, string.Join(",", Ad("admob", "banner", "request", 40), Ad("unity", "banner", "request", 50)), install: id);

        var answers = await Task.WhenAll(Enumerable.Range(0, 6).Select(i => PostAsync(i % 2 == 0 ? first.Http : secondHttp, body)));

        Assert.All(answers, a => Assert.Equal(200, a.Status));
        Assert.Single(answers, a => !a.Body.GetProperty("duplicate").GetBoolean());
        Assert.Equal(2L, Convert.ToInt64(TestDatabase.Scalar(second, "SELECT count(*) FROM reports WHERE batch = @id", ("@id", id))));
    }

    /// <summary>EventuallyAsync of the fixture, on another server's client.</summary>
    private sealed class ServerFixtureView(HttpClient http)
    {
        public async Task EventuallyAsync(string target, Func<string, bool> done)
        {
            using var limit = new CancellationTokenSource(TimeSpan.FromSeconds(15));
            while (true)
            {
                using var response = await http.GetAsync(target, limit.Token);
                var body = await response.Content.ReadAsStringAsync(limit.Token);
                if (response.IsSuccessStatusCode && done(body))
                {
                    return;
                }

                await Task.Delay(TimeSpan.FromMilliseconds(50), limit.Token);
            }
        }
    }
}

/// <summary>A database that goes away: quick 503s and nothing answered 2xx unwritten; back by itself when it returns.</summary>
public sealed class DatabaseOutageTests : IAsyncLifetime
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "trazo-adserver-tests", Guid.NewGuid().ToString("N"));
    private string database = "";
    private TcpGate gate = null!;
    private AdServerHandle server = null!;
    private HttpClient http = null!;

    public async Task InitializeAsync()
    {
        Directory.CreateDirectory(folder);
        database = TestDatabase.In(folder);
        var direct = new NpgsqlConnectionStringBuilder(database);
        gate = new TcpGate(direct.Host!, direct.Port);
        var through = new NpgsqlConnectionStringBuilder(database) { Host = "127.0.0.1", Port = gate.Port }.ConnectionString;
        server = await AdServerApp.StartAsync(new AdServerOptions { DatabasePath = through, StudioPassword = ServerFixture.StudioPassword });
        http = new HttpClient { BaseAddress = server.BaseAddress, Timeout = TimeSpan.FromSeconds(60) };
    }

    public async Task DisposeAsync()
    {
        http.Dispose();
        await server.DisposeAsync();
        await gate.DisposeAsync();
        TestDatabase.Drop(database);
    }

    [Fact]
    public async Task Writes_answer_503_while_it_is_gone_kept_answers_still_go_out_and_it_recovers_by_itself()
    {
        var written = new List<string>();
        async Task<int> Send(string id)
        {
            var (status, _) = await PostAsync(http, Batch(id, Ad("admob", "banner", "request", 40), install: id));
            if (status == 200)
            {
                written.Add(id);
            }

            return status;
        }

        Assert.Equal(200, await Send("before-" + Guid.NewGuid().ToString("N")));
        gate.Close();

        var clock = Stopwatch.StartNew();
        var during = await Task.WhenAll(Enumerable.Range(0, 4).Select(i => Send($"during-{i}-" + Guid.NewGuid().ToString("N"))));
        var page = await http.GetAsync(SiteLayout.DefaultBannerPage + "?id_dispositivo=during");
        Assert.All(during, status => Assert.Equal(503, status));
        Assert.Equal(503, (int)page.StatusCode);
        Assert.Equal(503, (int)(await http.GetAsync("health")).StatusCode);
        // The limit is seconds, not the client's minute: connection 3 s, statement 5 s.
        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(20), $"took {clock.Elapsed}");
        // The configuration is answered from memory meanwhile.
        Assert.Equal(200, (int)(await http.GetAsync("get_app_cliente?id=1")).StatusCode);

        gate.Open();
        using (var limit = new CancellationTokenSource(TimeSpan.FromSeconds(30)))
        {
            while ((int)(await http.GetAsync("health", limit.Token)).StatusCode != 200)
            {
                await Task.Delay(200, limit.Token);
            }
        }

        Assert.Equal(200, await Send("after-" + Guid.NewGuid().ToString("N")));
        foreach (var id in written)
        {
            Assert.Equal(1L, Convert.ToInt64(TestDatabase.Scalar(server, "SELECT count(*) FROM report_batches WHERE id = @id", ("@id", id))));
        }

        Assert.Equal(written.Count, (int)Convert.ToInt64(TestDatabase.Scalar(server, "SELECT count(*) FROM report_batches")));
    }
}

/// <summary>Two servers behind one trusted proxy on one database share one limit of wrong passwords per client.</summary>
public sealed class SharedSignInLimitTests : IAsyncLifetime
{
    private readonly SignInLimitTests.BehindLoopbackProxy first = new();
    private AdServerHandle second = null!;

    public async Task InitializeAsync()
    {
        await first.InitializeAsync();
        second = await AdServerApp.StartAsync(new AdServerOptions
        {
            DatabasePath = first.Database,
            StudioPassword = ServerFixture.StudioPassword,
            TrustedProxies = [System.Net.IPAddress.Loopback, System.Net.IPAddress.IPv6Loopback],
        });
    }

    public async Task DisposeAsync()
    {
        await second.DisposeAsync();
        await first.DisposeAsync();
    }

    [Fact]
    public async Task Wrong_passwords_through_either_server_count_toward_one_limit_and_a_right_one_clears_it()
    {
        for (var i = 0; i < Studio.SignInLimiter.MaxFailures; i++)
        {
            var through = i % 2 == 0 ? first.BaseAddress : second.BaseAddress;
            Assert.Equal(401, await SignInLimitTests.TryAsync(through, "wrong-password-" + i, "198.51.100.20"));
        }

        Assert.Equal(429, await SignInLimitTests.TryAsync(first.BaseAddress, ServerFixture.StudioPassword, "198.51.100.20"));
        Assert.Equal(429, await SignInLimitTests.TryAsync(second.BaseAddress, ServerFixture.StudioPassword, "198.51.100.20"));

        // Another client is not held, and its right password clears only its own failures.
        Assert.Equal(401, await SignInLimitTests.TryAsync(second.BaseAddress, "wrong", "198.51.100.21"));
        Assert.Equal(303, await SignInLimitTests.TryAsync(first.BaseAddress, ServerFixture.StudioPassword, "198.51.100.21"));
        Assert.Equal(0L, Convert.ToInt64(TestDatabase.Scalar(first.Server, "SELECT count(*) FROM signin_failures WHERE address = '198.51.100.21'")));
        Assert.Equal(429, await SignInLimitTests.TryAsync(second.BaseAddress, ServerFixture.StudioPassword, "198.51.100.20"));
    }
}
#endif
