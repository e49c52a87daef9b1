using System.Collections.Concurrent;
using System.IO.Compression;
using System.Text;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;

namespace Trazo.Tests.Sdks;

/// <summary>
/// A loopback ad network speaking the stand-ins' wire format: <c>/red/{network}/{format}</c> answers
/// what <see cref="Answer"/> says for that network and format (a fill by default), and
/// <c>/red/creatives/NAME.png</c> serves a small picture ("broken.png": bytes that are no picture).
/// </summary>
public sealed class FakeAdNetwork : IAsyncDisposable
{
    /// <summary>
    /// A marker, not a body: the handler compares it and does not send it.
    /// </summary>
    public const string HoldAnswer = "hold";

    private readonly WebApplication _app;

    private FakeAdNetwork(WebApplication app, string baseUrl)
    {
        _app = app;
        BaseUrl = baseUrl;
    }

    public string BaseUrl { get; }

    /// <summary>The JSON body for (network, format); <see cref="HoldAnswer"/> never answers.</summary>
    public Func<string, string, string> Answer { get; set; } = (_, _) => Fill();

    /// <summary>Path and query of every ad request, in arrival order.</summary>
    public ConcurrentQueue<string> Requests { get; } = new();

    /// <summary>
    /// The strings go into the JSON unescaped, so they must hold no quotes or backslashes. Numbers
    /// use the invariant culture, since a decimal comma such as "2,5" would break the JSON.
    /// </summary>
    public static string Fill(string title = "Pocket Garden", string picture = "/red/creatives/garden.png", double closeDelay = 3,
        double countdown = 5, bool showFails = false, string clickUrl = "https://www.example.com/garden") =>
        $$"""{"result":"fill","request_id":7,"creative":{"id":"garden","advertiser":"Leafy Apps","title":"{{title}}","picture":"{{picture}}","cta":"Install","click_url":"{{clickUrl}}"},"close_delay_s":{{closeDelay.ToString(System.Globalization.CultureInfo.InvariantCulture)}},"countdown_s":{{countdown.ToString(System.Globalization.CultureInfo.InvariantCulture)}},"show_fails":{{(showFails ? "true" : "false")}}}""";

    public const string NoFill = """{"result":"no_fill","request_id":8}""";

    public static string Error(string code) => $$"""{"result":"error","request_id":9,"code":"{{code}}","message":"configured {{code}}"}""";

    public static async Task<FakeAdNetwork> StartAsync()
    {
        var builder = WebApplication.CreateSlimBuilder();
        // Port 0 lets the system pick a free port, so several rigs can run side by side.
        builder.WebHost.UseUrls("http://127.0.0.1:0");
        builder.Logging.ClearProviders();
        var app = builder.Build();
        // The handler captures this variable and it is filled in after the start. Clients learn
        // the address from the finished object, so their requests find it set.
        FakeAdNetwork? self = null;
        app.Run(async ctx =>
        {
            var path = ctx.Request.Path.Value ?? "";
            // Pictures are answered before the logging below, which keeps them out of Requests.
            if (path.StartsWith("/red/creatives/", StringComparison.Ordinal))
            {
                ctx.Response.ContentType = "image/png";
                await ctx.Response.Body.WriteAsync(path.EndsWith("broken.png", StringComparison.Ordinal) ? Encoding.ASCII.GetBytes("not a picture") : Png);
                return;
            }
            // "/red/admob/app_open" gives red, admob and app_open; any other shape is a 404 and is
            // not logged.
            var parts = path.Split('/', StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length != 3 || parts[0] != "red")
            {
                ctx.Response.StatusCode = 404;
                return;
            }
            self!.Requests.Enqueue(path + ctx.Request.QueryString);
            var body = self.Answer(parts[1], parts[2]);
            if (body == HoldAnswer)
            {
                // Waits until the client gives up. After 20 seconds the request ends with an empty
                // body, so a client's time limit has to be shorter.
                try
                {
                    await Task.Delay(TimeSpan.FromSeconds(20), ctx.RequestAborted);
                }
                catch (OperationCanceledException)
                {
                }
                return;
            }
            ctx.Response.ContentType = "application/json";
            await ctx.Response.WriteAsync(body);
        });
        await app.StartAsync();
        // After the start, Urls holds the port really in use. Trimming and adding the slash leaves
        // exactly one at the end.
        self = new FakeAdNetwork(app, app.Urls.First().TrimEnd('/') + "/");
        return self;
    }

    public async ValueTask DisposeAsync()
    {
        await _app.StopAsync();
        await _app.DisposeAsync();
    }

    /// <summary>A 4 x 2 RGBA picture, red on the top row and blue below.</summary>
    public static readonly byte[] Png = MakePng(4, 2, (x, y) => y == 0 ? ((byte)255, (byte)0, (byte)0) : ((byte)0, (byte)0, (byte)255));

    private static byte[] MakePng(int w, int h, Func<int, int, (byte R, byte G, byte B)> pixel)
    {
        var raw = new MemoryStream();
        for (var y = 0; y < h; y++)
        {
            // Each PNG row starts with a filter byte, 0 for none, so the 4 x 2 picture has 2 x (1
            // + 16) = 34 raw bytes.
            raw.WriteByte(0);
            for (var x = 0; x < w; x++)
            {
                var (r, g, b) = pixel(x, y);
                raw.Write([r, g, b, 255]);
            }
        }
        var packed = new MemoryStream();
        // The stream must be closed before packed is read, as closing writes the last block and
        // the checksum; leaveOpen keeps packed usable.
        using (var z = new ZLibStream(packed, CompressionLevel.Optimal, leaveOpen: true)) z.Write(raw.ToArray());
        var png = new MemoryStream();
        png.Write([137, 80, 78, 71, 13, 10, 26, 10]);
        var header = new byte[13];
        BigEndian(header, 0, w);
        BigEndian(header, 4, h);
        // Bit depth 8 and colour type 6, which is RGBA. The last three header bytes stay 0:
        // standard compression and filtering, no interlacing.
        header[8] = 8;
        header[9] = 6;
        Chunk(png, "IHDR", header);
        Chunk(png, "IDAT", packed.ToArray());
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    /// <summary>
    /// The length counts the data alone, while the checksum covers type and data. IEND therefore
    /// has length 0 but still a checksum over its four letters.
    /// </summary>
    private static void Chunk(Stream s, string type, byte[] data)
    {
        var len = new byte[4];
        BigEndian(len, 0, data.Length);
        s.Write(len);
        var typed = Encoding.ASCII.GetBytes(type).Concat(data).ToArray();
        s.Write(typed);
        var crc = new byte[4];
        BigEndian(crc, 0, (int)Crc32(typed));
        s.Write(crc);
    }

    /// <summary>
    /// The standard CRC-32 worked bit by bit: it starts from all ones, shifts right with the
    /// reversed polynomial and inverts the result.
    /// </summary>
    private static uint Crc32(byte[] data)
    {
        var crc = 0xFFFFFFFFu;
        foreach (var b in data)
        {
            crc ^= b;
            for (var k = 0; k < 8; k++) crc = (crc & 1) != 0 ? (crc >> 1) ^ 0xEDB88320u : crc >> 1;
        }
        return ~crc;
    }

    /// <summary>
    /// Writes the highest byte first, so 4 becomes 0, 0, 0, 4. A checksum cast to a negative int
    /// keeps its bits, because each cast takes only the low 8.
    /// </summary>
    private static void BigEndian(byte[] b, int at, int v)
    {
        b[at] = (byte)(v >> 24);
        b[at + 1] = (byte)(v >> 16);
        b[at + 2] = (byte)(v >> 8);
        b[at + 3] = (byte)v;
    }
}
