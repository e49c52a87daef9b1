/*
 * Each server test starts a server of its own on a fresh database in a new temp folder and
 * questions it over a raw socket, which sends the Host header as the case gives it while the
 * connection goes to the server's real address. The nested TestServer owns the running server and
 * its folder, and tears both down when the test ends. The command-line test starts no server: it
 * checks the option parsing and the host list built from it.
 */
using System.Text.Json;

namespace Trazo.AdServer.Tests;

/// <summary>Campaign addresses come from the configured public address; requests naming another host are refused.</summary>
public class PublicAddressTests
{
    private const string Campaigns = "/get_campanas_cliente?pais=ES&idioma=es&categorias[]=puzzle&plataforma=Android&user=admin&id=1&version=1";

    /// <summary>
    /// Rows with null have no configured address, so the server's own is expected back. The other
    /// two keep the configured address, path included, even when the request names loopback. The
    /// test adds the real port to each host.
    /// </summary>
    public static TheoryData<string?, string> Hosts => new()
    {
        { null, "127.0.0.1" },
        { null, "localhost" },
        { "https://ads.trazo.test/site/", "ads.trazo.test" },
        { "https://ads.trazo.test/site/", "127.0.0.1" },
    };

    [Theory]
    [MemberData(nameof(Hosts))]
    public async Task Campaign_addresses_begin_with_the_public_address_whatever_allowed_host_was_asked(string? publicUrl, string host)
    {
        await using var server = await TestServer.StartAsync(publicUrl);
        // The server's own address is known only after the start, as its handle reports it.
        var expectedBase = publicUrl ?? server.Handle.BaseAddress.AbsoluteUri;

        var response = await RawHttp.GetAsync(server.Handle.BaseAddress, Campaigns, $"{host}:{server.Handle.BaseAddress.Port}");

        Assert.Equal(200, response.Status);
        var urls = ResourceUrls(response.Body);
        // Assert.All passes on an empty list, so without this an answer with no resources would
        // prove nothing.
        Assert.NotEmpty(urls);
        Assert.All(urls, u => Assert.StartsWith(expectedBase, u, StringComparison.Ordinal));
        Assert.DoesNotContain(urls, u => u.Contains("localhost", StringComparison.Ordinal));
    }

    /// <summary>
    /// The last two begin with a name that is let in, so a check of the host's beginning alone
    /// would accept them.
    /// </summary>
    [Theory]
    [InlineData("evil.example:1234")]
    [InlineData("evil.example")]
    [InlineData("127.0.0.1.evil.example")]
    [InlineData("ads.trazo.test.evil.example")]
    public async Task A_request_naming_a_foreign_host_is_refused(string host)
    {
        await using var server = await TestServer.StartAsync("https://ads.trazo.test/");

        var response = await RawHttp.GetAsync(server.Handle.BaseAddress, Campaigns, host);

        Assert.Equal(400, response.Status);
        Assert.DoesNotContain("evil.example", response.Body, StringComparison.Ordinal);
    }

    /// <summary>
    /// One case each for a wrong scheme, a missing host and a query string.
    /// </summary>
    [Theory]
    [InlineData("ftp://ads.trazo.test/")]
    [InlineData("/relative/")]
    [InlineData("https://ads.trazo.test/?q=1")]
    public async Task A_public_address_that_is_no_http_address_stops_the_start(string publicUrl)
    {
        await Assert.ThrowsAsync<InvalidOperationException>(() => TestServer.StartAsync(publicUrl));
    }

    [Fact]
    public void The_program_reads_its_public_address_from_the_command_line()
    {
        var options = Program.Options(["--urls", "http://0.0.0.0:5080", "--public-url", "https://ads.trazo.test/"]);

        Assert.Equal("https://ads.trazo.test/", options.PublicUrl);
        // Listening on every interface names no host: only loopback and the public host are let in.
        Assert.Equal(["127.0.0.1", "localhost", "[::1]", "ads.trazo.test"],
            PublicAddress.AllowedHosts(PublicAddress.Parse(options.PublicUrl!), ["http://0.0.0.0:5080"]));
    }

    /// <summary>
    /// Flattens the campaigns' "recursos" arrays into one list of addresses. GetProperty throws
    /// when a name is missing, so a changed answer shape fails the test instead of shortening the
    /// list.
    /// </summary>
    private static List<string> ResourceUrls(string body) =>
        JsonDocument.Parse(body).RootElement.EnumerateArray()
            .SelectMany(c => c.GetProperty("recursos").EnumerateArray())
            .Select(r => r.GetProperty("url").GetString()!)
            .ToList();

    private sealed class TestServer : IAsyncDisposable
    {
        private readonly string folder;

        private TestServer(string folder, AdServerHandle handle)
        {
            this.folder = folder;
            Handle = handle;
        }

        public AdServerHandle Handle { get; }

        public static async Task<TestServer> StartAsync(string? publicUrl)
        {
            var folder = Path.Combine(Path.GetTempPath(), "trazo-adserver-tests", Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(folder);
            using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(30));
            var handle = await AdServerApp.StartAsync(
                new AdServerOptions { DatabasePath = TestDatabase.In(folder), PublicUrl = publicUrl }, timeout.Token);
            return new TestServer(folder, handle);
        }

        public async ValueTask DisposeAsync()
        {
            // The server stops first, since it works on the database in the folder deleted next.
            await Handle.DisposeAsync();
            try
            {
                Directory.Delete(folder, recursive: true);
            }
            catch (IOException)
            {
                // A pooled SQLite handle may still hold the file for a moment; the temp folder is cleaned later.
            }
        }
    }
}
