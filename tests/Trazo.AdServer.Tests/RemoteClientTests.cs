/*
 * Starts servers on all interfaces and connects to them through one of this machine's own IPv4
 * addresses, writing the requests by hand so that the Host header can claim anything. OtherAddress
 * finds that address, both for the tests and for NonLoopbackFactAttribute, which skips them where
 * there is none. Admin requests sent this way are compared with the same pages asked over
 * loopback, and with a server that allows remote admin.
 */
using System.Net;
using System.Net.NetworkInformation;
using System.Net.Sockets;

namespace Trazo.AdServer.Tests;

/// <summary>
/// A server listening on every interface, reached from another machine: here, from a non-loopback address
/// of this one, so the connection's remote address is not loopback whatever Host the client names.
/// </summary>
public sealed class RemoteClientTests : IDisposable
{
    /// <summary>
    /// Names no port, unlike the address really listened on, so an answer built from the connection
    /// would show the difference.
    /// </summary>
    private const string PublicUrl = "http://ads.trazo.test/";
    private readonly string folder = Path.Combine(Path.GetTempPath(), "trazo-adserver-tests", Guid.NewGuid().ToString("N"));

    /// <summary>
    /// xUnit makes a new instance for each test case, so each has a folder of its own.
    /// </summary>
    public RemoteClientTests() => Directory.CreateDirectory(folder);

    public void Dispose()
    {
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
    /// Takes the first IPv4 address that is not loopback on an interface that is up, or null if
    /// there is none.
    /// </summary>
    internal static IPAddress? OtherAddress() =>
        NetworkInterface.GetAllNetworkInterfaces()
            .Where(n => n.OperationalStatus == OperationalStatus.Up)
            .SelectMany(n => n.GetIPProperties().UnicastAddresses)
            .Select(a => a.Address)
            .FirstOrDefault(a => a.AddressFamily == AddressFamily.InterNetwork && !IPAddress.IsLoopback(a));

    /// <summary>
    /// Port 0 lets the system pick a free one; the tests read it from the handle's BaseAddress.
    /// </summary>
    private Task<AdServerHandle> Start(bool allowRemoteAdmin = false) =>
        AdServerApp.StartAsync(new AdServerOptions
        {
            DatabasePath = TestDatabase.In(folder),
            Urls = "http://0.0.0.0:0",
            PublicUrl = PublicUrl,
            AllowRemoteAdmin = allowRemoteAdmin,
        }, new CancellationTokenSource(TimeSpan.FromSeconds(30)).Token);

    /// <summary>
    /// Templates whose {port}, {token} and {length} are filled in just before sending. They are
    /// plain strings replaced by exact name, so the braces of the JSON body stay as they are.
    /// </summary>
    private static readonly string[] Forged =
    [
        "GET /admin/hits.json HTTP/1.1\r\nHost: 127.0.0.1:{port}\r\nConnection: close\r\n\r\n",
        "GET /admin/networks HTTP/1.1\r\nHost: localhost\r\nConnection: close\r\n\r\n",
        "GET /admin/ad-requests.json HTTP/1.1\r\nHost: [::1]:{port}\r\nConnection: close\r\n\r\n",
        "GET /admin/networks.json HTTP/1.1\r\nHost: ads.trazo.test\r\nConnection: close\r\n\r\n",
        // Even with the run's token, a write from afar is refused.
        "POST /admin/networks.json HTTP/1.1\r\nHost: 127.0.0.1\r\nX-Admin-Token: {token}\r\nContent-Type: application/json\r\nContent-Length: {length}\r\nConnection: close\r\n\r\n{\"Admob\":{\"banner\":{\"fill\":0}}}",
    ];

    [NonLoopbackFact]
    public async Task A_forged_loopback_host_from_another_address_reaches_no_admin_page()
    {
        var from = OtherAddress()!;
        await using var server = await Start();
        // Keeps the network settings as they stand now. The same request after the loop must
        // return the same body, which shows that the forged POST changed nothing besides being
        // refused.
        var before = await RawHttp.GetAsync(server.BaseAddress, "/admin/networks.json", "127.0.0.1", $"X-Admin-Token: {server.AdminToken}\r\n");
        Assert.Equal(200, before.Status); // from loopback it is answered

        foreach (var request in Forged)
        {
            var text = request.Replace("{port}", server.BaseAddress.Port.ToString(System.Globalization.CultureInfo.InvariantCulture), StringComparison.Ordinal)
                .Replace("{token}", server.AdminToken, StringComparison.Ordinal);
            // The body is what follows the blank line: total length, less the position of the
            // blank line, less its 4 characters. For the POST that is 31, and as the text is
            // ASCII, characters equal bytes. The GET templates have no {length}, so they pass
            // unchanged.
            text = text.Replace("{length}", (text.Length - text.IndexOf("\r\n\r\n", StringComparison.Ordinal) - 4).ToString(System.Globalization.CultureInfo.InvariantCulture), StringComparison.Ordinal);

            var response = await RawHttp.SendAsync(server.BaseAddress, text, from);

            Assert.True(response.Status == 403, $"{response.Status} for {text}");
        }

        Assert.Equal(before.Body, (await RawHttp.GetAsync(server.BaseAddress, "/admin/networks.json", "127.0.0.1", $"X-Admin-Token: {server.AdminToken}\r\n")).Body);
        // HTTP/1.0 lets the Host out; that is refused before anything else.
        Assert.Equal(400, (await RawHttp.SendAsync(server.BaseAddress, "GET /admin/hits.json HTTP/1.0\r\n\r\n", from)).Status);
    }

    [NonLoopbackFact]
    public async Task From_another_address_the_game_endpoints_answer_with_the_public_address_and_remote_admin_is_a_setting()
    {
        var from = OtherAddress()!;
        // The block ends the first server before the second starts, since both use the same
        // folder.
        await using (var closed = await Start())
        {
            var campaigns = await RawHttp.SendAsync(closed.BaseAddress,
                "GET /get_campanas_cliente?pais=ES&idioma=es&plataforma=Android&id=1&version=1 HTTP/1.1\r\nHost: 127.0.0.1\r\nConnection: close\r\n\r\n", from);
            Assert.Equal(200, campaigns.Status);
            // The leading quote ties the match to the start of a JSON string, so the public
            // address must begin the value.
            Assert.Contains("\"" + PublicUrl + "publi/", campaigns.Body, StringComparison.Ordinal);
            Assert.DoesNotContain("0.0.0.0", campaigns.Body, StringComparison.Ordinal);
        }

        await using var open = await Start(allowRemoteAdmin: true);
        // The setting lifts only the refusal by address: this read still brings the run's token.
        var hits = await RawHttp.SendAsync(open.BaseAddress, $"GET /admin/hits.json HTTP/1.1\r\nHost: ads.trazo.test\r\nX-Admin-Token: {open.AdminToken}\r\nConnection: close\r\n\r\n", from);
        Assert.Equal(200, hits.Status);
        // Sent without a token. A 401 here, where the closed server gives 403, shows that the
        // request got past the address check and was stopped by the sign-in.
        var post = await RawHttp.SendAsync(open.BaseAddress,
            "POST /admin/networks.json HTTP/1.1\r\nHost: ads.trazo.test\r\nContent-Type: application/json\r\nContent-Length: 2\r\nConnection: close\r\n\r\n{}", from);
        Assert.Equal(401, post.Status); // sign-in still holds
    }

    /// <summary>
    /// The last case also listens on loopback: one address open to every interface is enough to
    /// need the public address.
    /// </summary>
    [Theory]
    [InlineData("http://0.0.0.0:0")]
    [InlineData("http://[::]:0")]
    [InlineData("http://*:0")]
    [InlineData("http://127.0.0.1:0;http://0.0.0.0:0")]
    public async Task Listening_on_every_interface_without_a_public_address_stops_the_start(string urls)
    {
        var db = TestDatabase.In(folder);
        var e = await Assert.ThrowsAsync<InvalidOperationException>(() => AdServerApp.StartAsync(
            new AdServerOptions { DatabasePath = db, Urls = urls }));

        Assert.Contains("--public-url", e.Message, StringComparison.Ordinal);
        Assert.True(TestDatabase.IsEmpty(db), "refused before the database was written");
    }
}

/// <summary>A test that connects from a non-loopback address of this machine; skipped where it has none.</summary>
public sealed class NonLoopbackFactAttribute : FactAttribute
{
    /// <summary>
    /// Uses the same search as the tests, so a test that is not skipped can rely on finding an
    /// address. Skip stays null when there is one, and xUnit then runs the test.
    /// </summary>
    public NonLoopbackFactAttribute()
    {
        if (RemoteClientTests.OtherAddress() is null)
        {
            Skip = "this machine has no non-loopback IPv4 address to connect from";
        }
    }
}
