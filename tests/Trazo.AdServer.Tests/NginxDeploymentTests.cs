using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using static Trazo.AdServer.Tests.ReportBatches;

namespace Trazo.AdServer.Tests;

#if POSTGRES_TESTS
/// <summary>
/// The documented deployment: two servers, each a program of its own, on one PostgreSQL database behind Debian's
/// nginx configured from deploy/nginx.conf.
/// </summary>
public sealed class NginxDeploymentTests : IAsyncLifetime
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "trazo-adserver-tests", Guid.NewGuid().ToString("N"));
    private readonly List<Process> processes = [];
    private string database = "";
    private Uri proxy = null!;
    private Uri[] instances = [];
    private HttpClient http = null!;

    public async Task InitializeAsync()
    {
        Directory.CreateDirectory(folder);
        database = TestDatabase.In(folder);
        var proxyPort = FreePort();
        proxy = new Uri($"http://127.0.0.1:{proxyPort}/");
        var ports = new[] { FreePort(), FreePort() };
        instances = ports.Select(p => new Uri($"http://127.0.0.1:{p}/")).ToArray();
        foreach (var port in ports)
        {
            // One after the other, as the try-out starts them: the first migrates and seeds the database.
            Start(Path.Combine(AppContext.BaseDirectory, "Trazo.AdServer"), "--urls", $"http://127.0.0.1:{port}", "--db", database,
                "--public-url", proxy.ToString(), "--studio-password", ServerFixture.StudioPassword, "--trusted-proxies", "127.0.0.1");
            await HealthyAsync(new Uri($"http://127.0.0.1:{port}/"));
        }

        var nginx = File.Exists("/usr/sbin/nginx") ? "/usr/sbin/nginx"
            : throw new InvalidOperationException("nginx is not installed (tools/install-deps nginx installs Debian's nginx-light)");
        var prefix = Path.Combine(folder, "nginx");
        Trazo.Deployment.NginxSite.Write(prefix, $"127.0.0.1:{proxyPort}", 2, ports.Select(p => $"127.0.0.1:{p}"));
        Start(nginx, "-p", prefix, "-c", Path.Combine(prefix, "nginx.conf"), "-g", "daemon off;");
        await HealthyAsync(proxy);
        http = new HttpClient { BaseAddress = proxy, Timeout = TimeSpan.FromSeconds(30) };
    }

    public async Task DisposeAsync()
    {
        http?.Dispose();
        foreach (var process in processes)
        {
            if (!process.HasExited)
            {
                // nginx's workers with their master.
                process.Kill(entireProcessTree: true);
                await process.WaitForExitAsync();
            }

            process.Dispose();
        }

        TestDatabase.Drop(database);
    }

    [Fact]
    public async Task A_configuration_saved_through_one_instance_is_answered_by_the_other_and_through_the_proxy()
    {
        using var first = new HttpClient(new HttpClientHandler { CookieContainer = new CookieContainer() }) { BaseAddress = instances[0] };
        await ServerFixture.SignInAsync(first, ServerFixture.StudioPassword);
        using var saved = await first.PostAsync("console/configuration",
            new FormUrlEncodedContent(await ConfigurationEditorTests.FormAsync(first, ("tiempo_entre_inter", "45"))));
        Assert.True(saved.IsSuccessStatusCode, $"{(int)saved.StatusCode}");

        using var second = new HttpClient { BaseAddress = instances[1] };
        await EventuallyAsync(second, "get_app_cliente?id=1", body => body.Contains("\"tiempo_entre_inter\":45", StringComparison.Ordinal));
        // Through the proxy, whichever instance answers.
        for (var i = 0; i < 10; i++)
        {
            Assert.Contains("\"tiempo_entre_inter\":45", await http.GetStringAsync("get_app_cliente?id=1"));
        }

        Assert.Contains(proxy + "publi/campanas/", await http.GetStringAsync("get_campanas_cliente?pais=ES&idioma=es&id=1"));
    }

    [Fact]
    public async Task An_instance_killed_under_load_leaves_the_other_answering_every_later_request_and_every_accepted_batch_kept()
    {
        var killed = new TaskCompletionSource();
        var accepted = new System.Collections.Concurrent.ConcurrentBag<string>();
        var afterKill = new System.Collections.Concurrent.ConcurrentBag<int>();
        var stop = DateTime.UtcNow.AddSeconds(4);

        async Task Client(int n)
        {
            for (var i = 0; DateTime.UtcNow < stop; i++)
            {
                var after = killed.Task.IsCompleted;
                int status;
                if (i % 2 == 0)
                {
                    using var response = await http.GetAsync("get_app_cliente?id=1");
                    status = (int)response.StatusCode;
                }
                else
                {
                    var id = $"load-{n}-{i}-{Guid.NewGuid():N}";
                    (status, _) = await PostAsync(http, Batch(id, Ad("admob", "banner", "request", 40), install: id));
                    if (status == 200)
                    {
                        accepted.Add(id);
                    }
                }

                if (after)
                {
                    afterKill.Add(status);
                }
            }
        }

        var load = Enumerable.Range(0, 8).Select(Client).ToArray();
        await Task.Delay(1500);
        processes[0].Kill();
        await processes[0].WaitForExitAsync();
        killed.SetResult();
        await Task.WhenAll(load);

        Assert.NotEmpty(afterKill);
        Assert.All(afterKill, status => Assert.Equal(200, status));
        using var connection = new Npgsql.NpgsqlConnection(database);
        connection.Open();
        foreach (var id in accepted)
        {
            Assert.Equal(1L, Storage.DbCommands.Long(Storage.DbCommands.Scalar(connection, "SELECT count(*) FROM report_batches WHERE id = @id", null, ("@id", id))));
        }
    }

    [Fact]
    public async Task Through_the_proxy_each_client_address_has_a_sign_in_limit_of_its_own()
    {
        // Two clients on loopback addresses of their own: nginx names each in X-Forwarded-For, which the instances
        // take from it (--trusted-proxies) and would not from a client.
        using var attacker = From(IPAddress.Parse("127.0.0.2"));
        using var studio = From(IPAddress.Parse("127.0.0.3"));
        // Each instance counts on its own and nginx spreads the tries, so the attacker tries until every instance
        // it reaches refuses it (four refusals in a row), at most five wrong passwords on each.
        var refusedInARow = 0;
        for (var i = 0; i < 30 && refusedInARow < 4; i++)
        {
            using var answer = await ServerFixture.SignInAsync(attacker, "wrong-password-" + i);
            Assert.True((int)answer.StatusCode is 401 or 429, $"{(int)answer.StatusCode}");
            refusedInARow = (int)answer.StatusCode == 429 ? refusedInARow + 1 : 0;
        }

        Assert.Equal(4, refusedInARow);
        for (var i = 0; i < 4; i++)
        {
            using var signedIn = await ServerFixture.SignInAsync(studio, ServerFixture.StudioPassword);
            Assert.Equal(303, (int)signedIn.StatusCode);
        }
    }

    // A browser of the proxy's whose connections leave from the given loopback address.
    private HttpClient From(IPAddress local) =>
        new(new SocketsHttpHandler
        {
            CookieContainer = new CookieContainer(),
            AllowAutoRedirect = false,
            ConnectCallback = async (context, ct) =>
            {
                var socket = new Socket(SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
                try
                {
                    socket.Bind(new IPEndPoint(local, 0));
                    await socket.ConnectAsync(context.DnsEndPoint, ct);
                    return new NetworkStream(socket, ownsSocket: true);
                }
                catch
                {
                    socket.Dispose();
                    throw;
                }
            },
        }) { BaseAddress = proxy, Timeout = TimeSpan.FromSeconds(30) };

    private void Start(string program, params string[] arguments)
    {
        var start = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var argument in arguments)
        {
            start.ArgumentList.Add(argument);
        }

        var process = Process.Start(start)!;
        // Read as it comes: a full pipe would stall it.
        process.OutputDataReceived += (_, _) => { };
        process.ErrorDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        processes.Add(process);
    }

    private static async Task HealthyAsync(Uri server)
    {
        using var client = new HttpClient { BaseAddress = server, Timeout = TimeSpan.FromSeconds(5) };
        using var limit = new CancellationTokenSource(TimeSpan.FromSeconds(60));
        while (true)
        {
            try
            {
                if ((await client.GetAsync("health", limit.Token)).StatusCode == HttpStatusCode.OK)
                {
                    return;
                }
            }
            catch (HttpRequestException)
            {
                // Not listening yet.
            }

            await Task.Delay(100, limit.Token);
        }
    }

    private static async Task EventuallyAsync(HttpClient client, string target, Func<string, bool> done)
    {
        using var limit = new CancellationTokenSource(TimeSpan.FromSeconds(15));
        while (!done(await client.GetStringAsync(target, limit.Token)))
        {
            await Task.Delay(50, limit.Token);
        }
    }

    private static int FreePort()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }
}
#endif
