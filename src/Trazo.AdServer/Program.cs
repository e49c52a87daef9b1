using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.Logging;
using Microsoft.AspNetCore.Builder;

namespace Trazo.AdServer;

/// <summary>The stand-in ad server as its own program: <c>--urls URLS --db FILE --networks S</c>.</summary>
public static class Program
{
    public const string DefaultUrls = "http://127.0.0.1:5080";
    public const string DefaultDatabase = "trazo-adserver.db";

    private static readonly AdServerOptions Defaults = new() { DatabasePath = DefaultDatabase };

    public static async Task<int> Main(string[] args)
    {
        if (args is [Storage.CopyToPostgres.Command, .. var copyArgs])
        {
            return Storage.CopyToPostgres.Run(copyArgs, Console.Out, Console.Error);
        }

        if (args.Any(a => a is "-h" or "--help"))
        {
            Console.WriteLine($"""
                Trazo stand-in ad server and web site.
                  --urls URLS   listening addresses, ";"-separated (default {DefaultUrls})
                  --db DATABASE a SQLite file, or a PostgreSQL URL (postgres://user:password@host:port/db)
                                or connection string (Host=...;Database=...); created and seeded on
                                first start, migrated on later ones (default {DefaultDatabase})
                  --networks S  ad network settings after the seed's, e.g. "Admob.app_open.fill=0;Unity.fill=0.5"
                  --public-url URL
                                the address players reach the site at, put before the addresses the
                                server writes (default: the listening address); requests
                                naming another host than this, a listening host or loopback get 400;
                                needed when listening on every interface (0.0.0.0)
                  --trusted-proxies ADDRESSES
                                the proxies in front (","-separated, e.g. 127.0.0.1,::1) whose
                                X-Forwarded-For or X-Real-IP names the client the sign-in limit
                                counts; from other peers those headers are ignored (default none)
                  --allow-remote-admin true
                                let clients other than loopback ones reach admin/ (default false)
                  --max-recorded-value-length N
                                longest stored value of a hit or an ad request (default {Defaults.MaxRecordedValueLength})
                  --studio-password P
                                the studio console's password (at least 8 characters; also from the
                                environment variable TRAZO_STUDIO_PASSWORD); without it the stored one,
                                or at the first start a new one, shown once on the terminal
                  --max-report-rows N
                                the game's reports kept, the oldest removed first (default {Defaults.MaxReportRows});
                                the console's counters keep counting them all
                  --max-hit-rows N, --max-ad-request-rows N
                                house-ad hits and ad requests kept, the oldest removed first
                                (default {Defaults.MaxHitRows} each)

                Trazo.AdServer copy-to-postgres --from FILE.db --to DATABASE
                                copies a SQLite file's data into an empty PostgreSQL database and
                                checks the row counts table by table
                """);
            return 0;
        }

        WebApplication app;
        try
        {
            app = AdServerApp.Build(Options(args), args);
        }
        catch (Exception e) when (e is InvalidDataException or IOException or System.Text.Json.JsonException
                                      or System.Data.Common.DbException or InvalidOperationException
                                      or Network.NetworkSettingsException)
        {
            await Console.Error.WriteLineAsync("trazo-adserver: " + e.Message);
            return 1;
        }

        await using (app)
        {
            await app.RunAsync();
        }

        return 0;
    }

    /// <summary>The program's options as its help lists them (also as <c>--db=FILE</c>); a value that does not read stops the start.</summary>
    internal static AdServerOptions Options(string[] args)
    {
        var settings = new ConfigurationBuilder().AddCommandLine(args).Build();
        return new AdServerOptions
        {
            DatabasePath = settings["db"] ?? DefaultDatabase,
            Urls = settings["urls"] ?? DefaultUrls,
            Networks = settings["networks"],
            PublicUrl = settings["public-url"],
            AllowRemoteAdmin = Flag(settings, "allow-remote-admin"),
            TrustedProxies = Studio.ClientAddresses.Parse(settings["trusted-proxies"]),
            MaxRecordedValueLength = Number(settings, "max-recorded-value-length", Defaults.MaxRecordedValueLength),
            MaxHitRows = Number(settings, "max-hit-rows", Defaults.MaxHitRows),
            MaxAdRequestRows = Number(settings, "max-ad-request-rows", Defaults.MaxAdRequestRows),
            MaxReportRows = Number(settings, "max-report-rows", Defaults.MaxReportRows),
            StudioPassword = settings["studio-password"] ?? Environment.GetEnvironmentVariable("TRAZO_STUDIO_PASSWORD"),
            ShowNewPassword = ShowOnTerminal,
            ConfigureLogging = logging =>
            {
                logging.SetMinimumLevel(LogLevel.Information);
                logging.AddFilter("Microsoft.AspNetCore", LogLevel.Warning);
                logging.AddSimpleConsole(o => o.SingleLine = true);
            },
        };
    }

    // Straight to the terminal, once: a password never goes through the log.
    private static void ShowOnTerminal(string password) =>
        Console.Out.WriteLine($"trazo-adserver: the studio console's password (shown this once; --studio-password sets another): {password}");

    private static bool Flag(IConfiguration settings, string name) =>
        settings[name] is not { } text ? false
        : bool.TryParse(text, out var value) ? value
        : throw new InvalidOperationException($"--{name} takes true or false, not \"{text}\".");

    private static int Number(IConfiguration settings, string name, int fallback) =>
        settings[name] is not { } text ? fallback
        : int.TryParse(text, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var value) ? value
        : throw new InvalidOperationException($"--{name} takes a whole number, not \"{text}\".");
}
