/*
 * Starts the ad server from the command line and turns the outcome into an exit code. Main answers
 * a help request first, then has Options map the arguments, builds the application from them and
 * runs it until shutdown. Expected start-up failures become one line on standard error and exit
 * code 1.
 */
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.Logging;
using Microsoft.AspNetCore.Builder;

namespace Trazo.AdServer;

/// <summary>The stand-in ad server as its own program: <c>--urls URLS --db FILE --networks S</c>.</summary>
public static class Program
{
    public const string DefaultUrls = "http://127.0.0.1:5080";
    public const string DefaultDatabase = "trazo-adserver.db";

    public static async Task<int> Main(string[] args)
    {
        // Help wins wherever it appears among the arguments, before any option is read or the
        // application is built.
        if (args.Any(a => a is "-h" or "--help"))
        {
            Console.WriteLine($"""
                Trazo stand-in ad server and web site.
                  --urls URLS   listening addresses, ";"-separated (default {DefaultUrls})
                  --db FILE     SQLite file, created and seeded on first start (default {DefaultDatabase})
                  --networks S  ad network settings after the seed's, e.g. "Admob.app_open.fill=0;Unity.fill=0.5"
                """);
            return 0;
        }

        WebApplication app;
        try
        {
            app = AdServerApp.Build(Options(args), args);
        }
        catch (Exception e) when (e is InvalidDataException or IOException or System.Text.Json.JsonException
                                      or Microsoft.Data.Sqlite.SqliteException or InvalidOperationException
                                      or Network.NetworkSettingsException)
        {
            await Console.Error.WriteLineAsync("trazo-adserver: " + e.Message);
            return 1;
        }

        // Disposes the application even when RunAsync throws.
        await using (app)
        {
            await app.RunAsync();
        }

        return 0;
    }

    /// <summary>The program's options: <c>--db FILE</c>, <c>--urls URLS</c> and <c>--networks S</c> (also as <c>--db=FILE</c>).</summary>
    internal static AdServerOptions Options(string[] args)
    {
        // An option that is absent reads as null, hence the defaults below; given twice, the last
        // one wins.
        var settings = new ConfigurationBuilder().AddCommandLine(args).Build();
        return new AdServerOptions
        {
            DatabasePath = settings["db"] ?? DefaultDatabase,
            Urls = settings["urls"] ?? DefaultUrls,
            Networks = settings["networks"],
            ConfigureLogging = logging =>
            {
                logging.SetMinimumLevel(LogLevel.Information);
                // Framework categories under this prefix log from Warning up, while the rest keep
                // the Information minimum.
                logging.AddFilter("Microsoft.AspNetCore", LogLevel.Warning);
                logging.AddSimpleConsole(o => o.SingleLine = true);
            },
        };
    }
}
