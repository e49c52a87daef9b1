using System.Net;
using System.Text;

namespace Trazo.Desktop.Tests.Sdks;

/// <summary>
/// A loopback ad network that fills every <c>/red/...</c> request with the answer <see cref="Fill"/>
/// gives for its format, and serves the ad server's own creatives' pictures
/// (<c>/red/creatives/NAME.png</c>) from the repository; any other picture answers 404.
/// </summary>
public sealed class LoopbackAdNetwork : IDisposable
{
    private readonly HttpListener _listener;
    private readonly Task _loop;

    public LoopbackAdNetwork()
    {
        // Starts at a random port from 20000 to 39999 and moves up by one while the port is taken.
        // From 40100 on the filter no longer catches, so the exception reaches the test instead of
        // the search going on.
        for (var port = 20000 + Random.Shared.Next(20000); ; port++)
        {
            // A listener whose start failed is disposed by it: each port gets a new one.
            var listener = new HttpListener();
            try
            {
                listener.Prefixes.Add($"http://127.0.0.1:{port}/");
                listener.Start();
                _listener = listener;
                BaseUrl = $"http://127.0.0.1:{port}/";
                break;
            }
            catch (HttpListenerException) when (port < 40100)
            {
                listener.Close();
            }
        }
        _loop = Task.Run(Serve);
    }

    public string BaseUrl { get; } = "";

    /// <summary>The ad server's pictures of its invented apps.</summary>
    public static string CreativesFolder => Path.Combine(RepoRoot(), "src", "Trazo.AdServer", "site", "red", "creatives");

    /// <summary>
    /// Receives the third path segment: a request for /red/x/banner calls it with "banner". It runs
    /// on the serving loop for each such request, so it can be replaced between loads.
    /// </summary>
    public Func<string, string> Fill { get; set; } = _ => Answer(closeDelay: 1, countdown: 1);

    /// <summary>
    /// The doubled dollar sign makes double braces the placeholders, so JSON's single braces stay
    /// literal. The picture is a file name without its extension.
    /// </summary>
    public static string Answer(double closeDelay, double countdown, string picture = "kite") =>
        $$"""{"result":"fill","request_id":1,"creative":{"id":"kite","advertiser":"Sky Toys","title":"Kite Rush","picture":"/red/creatives/{{picture}}.png","cta":"Install","click_url":"https://www.example.com/kite"},"close_delay_s":{{closeDelay}},"countdown_s":{{countdown}},"show_fails":false}""";

    public static string RepoRoot()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Trazo.slnx"))) return d.FullName;
        throw new InvalidOperationException("the repository was not found above " + AppContext.BaseDirectory);
    }

    // Only plain names, so a request cannot reach outside the folder.
    private static string? CreativeFile(string name) =>
        name.EndsWith(".png", StringComparison.Ordinal) && name[..^4].All(c => char.IsAsciiLetterLower(c) || char.IsAsciiDigit(c) || c == '-')
            && File.Exists(Path.Combine(CreativesFolder, name))
            ? Path.Combine(CreativesFolder, name)
            : null;

    private async Task Serve()
    {
        while (_listener.IsListening)
        {
            HttpListenerContext ctx;
            try
            {
                ctx = await _listener.GetContextAsync();
            }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException)
            {
                // Closing the listener makes the pending wait throw; that is the normal way out of
                // the loop.
                return;
            }
            var path = ctx.Request.Url!.AbsolutePath;
            var parts = path.Split('/', StringSplitOptions.RemoveEmptyEntries);
            // Exactly three segments are expected, and "creatives" is kept out so that picture
            // requests fall through to the next branch.
            if (parts.Length == 3 && parts[0] == "red" && parts[1] != "creatives")
            {
                var body = Encoding.UTF8.GetBytes(Fill(parts[2]));
                ctx.Response.ContentType = "application/json";
                await ctx.Response.OutputStream.WriteAsync(body);
            }
            else if (parts.Length == 3 && parts[0] == "red" && CreativeFile(parts[2]) is { } file)
            {
                ctx.Response.ContentType = "image/png";
                await ctx.Response.OutputStream.WriteAsync(await File.ReadAllBytesAsync(file));
            }
            else ctx.Response.StatusCode = 404;
            ctx.Response.Close();
        }
    }

    public void Dispose()
    {
        // Close comes first because it wakes the loop; the wait then lets it finish, for 5 seconds
        // at most.
        _listener.Close();
        _loop.Wait(TimeSpan.FromSeconds(5));
    }
}
