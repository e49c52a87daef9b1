/*
 * Assembles an ASP.NET Core server that answers the game, serves the site's files and runs a local
 * ad network, all over one database. StartAsync calls Build, starts the result and wraps it with
 * its real address in a handle that the caller disposes. Build first checks the folder, settings
 * and database, so bad input stops it before a web application exists. The stores are singletons,
 * which the endpoints fetch from the request's services.
 */
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;
using Trazo.AdServer.Endpoints;
using Trazo.AdServer.Network;
using Trazo.AdServer.Site;
using Trazo.AdServer.Storage;

namespace Trazo.AdServer;

/// <summary>Builds and starts the stand-in ad server and web site, as its own program or inside a host.</summary>
public static class AdServerApp
{
    /// <summary>Starts the server on a loopback address (by default a free port) and returns once it listens.</summary>
    public static Task<AdServerHandle> StartAsync(string dbPath, string url = "http://127.0.0.1:0", CancellationToken ct = default) =>
        StartAsync(new AdServerOptions { DatabasePath = dbPath, Urls = url }, ct);

    /// <summary>
    /// The address is read only after the start, because a requested port 0 becomes a real port
    /// number only then.
    /// </summary>
    public static async Task<AdServerHandle> StartAsync(AdServerOptions options, CancellationToken ct = default)
    {
        var app = Build(options);
        try
        {
            await app.StartAsync(ct);
            return new AdServerHandle(app, BoundAddress(app), Path.GetFullPath(options.DatabasePath));
        }
        catch
        {
            // No handle reaches the caller on a failure, so the application has to be disposed
            // here before the error goes on.
            await app.DisposeAsync();
            throw;
        }
    }

    /// <summary>
    /// Builds the server: opens or creates the database (schema and seed on first start) and wires the
    /// endpoints and pages. <paramref name="args"/> are the program's own arguments, if any.
    /// </summary>
    public static WebApplication Build(AdServerOptions options, string[]? args = null)
    {
        // Checked first, so that a wrong folder does not leave a new database behind.
        if (!Directory.Exists(options.SiteRoot))
        {
            throw new DirectoryNotFoundException($"The site folder {options.SiteRoot} does not exist.");
        }

        // The overrides are laid over the seed's settings. They are parsed before the database is
        // opened, so a string that does not read fails without touching it.
        var networkSeed = NetworkSeed.Load(options.SeedPath, options.SiteRoot);
        var networkSettings = networkSeed.Settings
            .With(NetworkOverrides.Parse(options.Networks ?? ""));
        var database = OpenDatabase(options);

        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions
        {
            Args = args ?? [],
            ContentRootPath = AppContext.BaseDirectory,
            EnvironmentName = Environments.Production,
        });
        // Several addresses can be given, separated by ";"; blanks around them and empty parts are
        // dropped.
        builder.WebHost.UseUrls(options.Urls.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
        builder.Logging.ClearProviders();
        (options.ConfigureLogging ?? DefaultLogging)(builder.Logging);

        builder.Services.AddSingleton(database);
        builder.Services.AddSingleton(_ => new SiteFileProvider(options.SiteRoot));
        builder.Services.AddSingleton<AppConfigStore>();
        builder.Services.AddSingleton<CampaignStore>();
        builder.Services.AddSingleton<HitStore>();
        builder.Services.AddSingleton<AdRequestStore>();
        builder.Services.AddSingleton(new NetworkSettingsStore(networkSettings));
        builder.Services.AddSingleton(new AdDecider(networkSeed.Creatives, options.NetworkRandomSeed));
        builder.Services.AddSingleton(TimeProvider.System);

        var app = builder.Build();
        // Must stay ahead of the files and routes, since what they read from the query depends on
        // this step having run.
        app.Use((context, next) =>
        {
            QueryValues.KeepPlusSigns(context.Request);
            return next(context);
        });
        app.UseSiteFiles();

        // Routes only after the files: the network's route would otherwise also match its creatives' pictures.
        app.UseRouting();
        app.MapGameEndpoints();
        app.MapHitsEndpoints();
        app.MapNetworkEndpoints();
        app.MapNetworkAdminEndpoints();
        app.MapAdRequestEndpoints();
        return app;
    }

    /// <summary>
    /// Leaves the database ready for the stores; the connection used for the set-up is closed on
    /// return.
    /// </summary>
    private static AdDatabase OpenDatabase(AdServerOptions options)
    {
        var database = new AdDatabase(options.DatabasePath);
        // SQLite can create a missing file but not a missing folder, so the folder comes first.
        Directory.CreateDirectory(Path.GetDirectoryName(database.Path)!);
        using var connection = database.Open();
        // The seed file is loaded inside the callback, so it is read only if Schema.Ensure calls
        // for seeding.
        Schema.Ensure(connection, (c, t) => Seeder.Write(c, t, SeedFile.Load(options.SeedPath)));
        return database;
    }

    /// <summary>
    /// The Trace threshold sends every level that is logged to standard error, which leaves
    /// standard output free for the host program.
    /// </summary>
    private static void DefaultLogging(ILoggingBuilder logging)
    {
        logging.SetMinimumLevel(LogLevel.Warning);
        logging.AddSimpleConsole(o => o.SingleLine = true);
        logging.AddConsole(o => o.LogToStandardErrorThreshold = LogLevel.Trace);
    }

    private static Uri BoundAddress(WebApplication app)
    {
        var addresses = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()?.Addresses
            ?? throw new InvalidOperationException("The server reports no address.");
        var address = addresses.FirstOrDefault(a => a.Contains("127.0.0.1", StringComparison.Ordinal)) ?? addresses.First();
        return new Uri(address.TrimEnd('/') + "/");
    }
}
