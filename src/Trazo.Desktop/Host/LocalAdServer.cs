using Trazo.AdServer;
using Trazo.Engine.Logging;

using Trazo.Desktop.Backend;

namespace Trazo.Desktop.Host;

/// <summary>
/// The stand-in ad server and web site, started inside the game on a free loopback port when the
/// launch names no server of its own, so that a plain run talks to something real.
/// </summary>
internal static class LocalAdServer
{
    public const string DatabaseFile = "adserver.db";

    /// <summary>Null when both addresses were given, or when the server could not start (logged; the game runs on without it).</summary>
    public static AdServerHandle? StartIfNeeded(HostOptions options, string dataDir, ILog log)
    {
        if (options.AdServerUrl is not null && options.SiteUrl is not null)
        {
            if (options.Networks is not null) log.Warning("--networks has no effect: the ad server and the site are not the in-process stand-in");
            if (options.StudioPassword is not null) log.Warning("the studio password has no effect: the ad server and the site are not the in-process stand-in");
            return null;
        }
        try
        {
            var db = Path.Combine(dataDir, DatabaseFile);
            // Started off the main thread: the window and the frame loop stay on this one.
            // Without a studio password the server keeps the one stored in its file and shows none: a
            // password printed here would break the game's quiet terminal.
            var serverOptions = new AdServerOptions
            {
                DatabasePath = db,
                Networks = options.Networks,
                StudioPassword = options.StudioPassword,
                ConfigureLogging = logging => ServerLog.AddTo(logging, log),
            };
            var handle = Task.Run(() => AdServerApp.StartAsync(serverOptions)).GetAwaiter().GetResult();
            log.Info($"Stand-in ad server listening on {handle.BaseAddress}");
            // The port is a free one, new at each run: a studio that set its password is told where to sign in.
            if (options.StudioPassword is not null) Console.Error.WriteLine($"trazo: the studio console: {ConsoleAddress(handle.BaseAddress)}");
            return handle;
        }
        catch (Exception e)
        {
            log.Error($"Stand-in ad server could not start: {e.Message}");
            return null;
        }
    }

    public static Uri ConsoleAddress(Uri baseAddress) => new(baseAddress, "console/ads");

    public static void Stop(AdServerHandle? handle)
    {
        if (handle is null) return;
        Task.Run(() => handle.DisposeAsync().AsTask()).GetAwaiter().GetResult();
    }
}
