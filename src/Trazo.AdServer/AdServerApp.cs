using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;
using Trazo.AdServer.Admin;
using Trazo.AdServer.Endpoints;
using Trazo.AdServer.Network;
using Trazo.AdServer.Reports;
using Trazo.AdServer.Site;
using Trazo.AdServer.Storage;
using Trazo.AdServer.Studio;

namespace Trazo.AdServer;

/// <summary>Builds and starts the stand-in ad server and web site, as its own program or inside a host.</summary>
public static class AdServerApp
{
    /// <summary>Starts the server on a loopback address (by default a free port) and returns once it listens.</summary>
    public static Task<AdServerHandle> StartAsync(string dbPath, string url = "http://127.0.0.1:0", CancellationToken ct = default) =>
        StartAsync(new AdServerOptions { DatabasePath = dbPath, Urls = url }, ct);

    public static async Task<AdServerHandle> StartAsync(AdServerOptions options, CancellationToken ct = default)
    {
        var app = Build(options);
        try
        {
            await app.StartAsync(ct);
            return new AdServerHandle(app, BoundAddress(app.Services.GetRequiredService<IServer>()), app.Services.GetRequiredService<AdDatabase>().Path);
        }
        catch
        {
            await app.DisposeAsync();
            throw;
        }
    }

    /// <summary>
    /// Builds the server: opens or creates the database (schema and seed on first start) and wires the
    /// endpoints and pages. <paramref name="args"/> are the program's own arguments; null builds a
    /// host's server (<see cref="HostedBuilder"/>).
    /// </summary>
    public static WebApplication Build(AdServerOptions options, string[]? args = null)
    {
        if (!Directory.Exists(options.SiteRoot))
        {
            throw new DirectoryNotFoundException($"The site folder {options.SiteRoot} does not exist.");
        }

        var networkSeed = NetworkSeed.Load(options.SeedPath, options.SiteRoot);
        var networkSettings = networkSeed.Settings
            .With(NetworkOverrides.Parse(options.Networks ?? ""));
        var publicUrl = options.PublicUrl is { } text ? PublicAddress.Parse(text) : null;
        var urls = options.Urls.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        if (publicUrl is null && urls.FirstOrDefault(PublicAddress.IsWildcard) is { } wildcard)
        {
            // Its own address would be "0.0.0.0", and every campaign address it writes with it.
            throw new InvalidOperationException(
                $"Listening on every interface ({wildcard}) needs --public-url, the address players reach the server at.");
        }

        var limits = RecordLimits.From(options);
        var database = OpenDatabase(options);
        limits = limits with { Keepable = database.Engine.Text };
        // A host's server (the game's own) shows nothing on its terminal; the program shows it (Program.Options).
        var account = StudioAccount.Ensure(database, options.StudioPassword, options.ShowNewPassword ?? (_ => { }));

        var builder = args is null ? HostedBuilder() : ProgramBuilder(args);
        builder.WebHost.UseUrls(urls);
        builder.Logging.ClearProviders();
        (options.ConfigureLogging ?? DefaultLogging)(builder.Logging);
        // No request is logged, and a logger open on this category makes the framework start an activity
        // and a log scope for every request.
        builder.Logging.AddFilter("Microsoft.AspNetCore.Hosting.Diagnostics", LogLevel.None);

        builder.Services.AddSingleton(_ => database);
        builder.Services.AddSingleton(limits);
        builder.Services.AddSingleton(new AdminToken());
        builder.Services.AddSingleton(account);
        builder.Services.AddSingleton<StudioSessions>();
        builder.Services.AddSingleton<SignInLimiter>();
        builder.Services.AddSingleton(new ClientAddresses(options.TrustedProxies));
        builder.Services.AddSingleton<ReportStore>();
        builder.Services.AddSingleton<ConfigurationEditor>();
        builder.Services.AddSingleton(_ => new SiteFileProvider(options.SiteRoot));
        builder.Services.AddSingleton<AppConfigStore>();
        builder.Services.AddSingleton<CampaignStore>();
        builder.Services.AddSingleton(services => new CampaignAnswers(
            services.GetRequiredService<CampaignStore>(),
            () => services.GetRequiredService<PublicAddress>().SiteBase,
            services.GetRequiredService<TimeProvider>(),
            AppConfigStore.DefaultCheckInterval,
            log: services.GetRequiredService<ILogger<CampaignAnswers>>()));
        builder.Services.AddSingleton<HitStore>();
        builder.Services.AddSingleton<AdRequestStore>();
        // Shared by the servers of one PostgreSQL database; in memory on a SQLite file.
        var networkStore = new NetworkSettingsStore(networkSettings, database.Engine.Shared ? database : null);
        networkStore.Refresh();
        builder.Services.AddSingleton(networkStore);
        builder.Services.AddSingleton(new AdDecider(networkSeed.Creatives, options.NetworkRandomSeed));
        builder.Services.AddSingleton(TimeProvider.System);
        builder.Services.AddSingleton(services => new PublicAddress(publicUrl, services.GetRequiredService<IServer>()));
        // A request naming another host is refused before any endpoint sees it.
        builder.Services.AddHostFiltering(o =>
        {
            o.AllowedHosts = PublicAddress.AllowedHosts(publicUrl, urls);
            // HTTP/1.0 lets a client leave the Host out; such a request names no site of ours.
            o.AllowEmptyHosts = false;
        });

        if (database.Engine.Shared)
        {
            // Other servers on the same database: their changes reach this one's kept answers (Storage/ChangeListener.cs).
            builder.Services.AddHostedService<ChangeListener>();
        }

        var app = builder.Build();
        app.UseHostFiltering();
        app.UseMiddleware<DatabaseUnavailable>();
        app.Use((context, next) =>
        {
            QueryValues.KeepPlusSigns(context.Request);
            return next(context);
        });
        // Routes before the files: a request of the game or the studio costs no look-up in the site folder.
        app.UseRouting();
        app.UseMiddleware<StudioAccess>(options.AllowRemoteAdmin);
        app.UseSiteFiles();
        app.MapHealthEndpoints();
        app.MapGameEndpoints();
        app.MapNetworkEndpoints();
        app.MapReportEndpoints();
        var studio = app.MapStudioGroup();
        studio.MapSignInEndpoints();
        studio.MapDataPages();
        studio.MapEditorPages();
        studio.MapHitsEndpoints();
        studio.MapNetworkAdminEndpoints();
        studio.MapAdRequestEndpoints();
        return app;
    }

    /// <summary>
    /// The program's builder: its command line and environment are ASP.NET Core settings as well (Kestrel,
    /// logging, hosting), and Ctrl+C or SIGTERM stops it.
    /// </summary>
    private static WebApplicationBuilder ProgramBuilder(string[] args) => WebApplication.CreateSlimBuilder(new WebApplicationOptions
    {
        // Nothing of the server is configured by files, so no watcher on the folder.
        Args = ["--hostBuilder:reloadConfigOnChange=false", .. args],
        ContentRootPath = AppContext.BaseDirectory,
        EnvironmentName = Environments.Production,
    });

    /// <summary>
    /// A host's builder (the game's): Kestrel and routing only. The host's process settings and
    /// environment variables are not the server's, and its host decides when it stops, not the
    /// process's signals. Everything else it serves comes from <see cref="Build"/>, as for the program.
    /// </summary>
    private static WebApplicationBuilder HostedBuilder()
    {
        var builder = WebApplication.CreateEmptyBuilder(new WebApplicationOptions
        {
            ContentRootPath = AppContext.BaseDirectory,
            EnvironmentName = Environments.Production,
        });
        builder.WebHost.UseKestrelCore();
        builder.Services.AddRoutingCore();
        builder.Services.AddSingleton<IHostLifetime, HostOwnedLifetime>();
        return builder;
    }

    private static AdDatabase OpenDatabase(AdServerOptions options)
    {
        // A SQLite path or a PostgreSQL connection string (Storage/DatabaseEngine.cs); the schema is brought up to date.
        var database = new AdDatabase(options.DatabasePath);
        database.Engine.PrepareLocation();
        Migrations.Run(database, (c, t) => Seeder.Write(c, t, SeedFile.Load(options.SeedPath)));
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

    internal static Uri BoundAddress(IServer server)
    {
        var addresses = server.Features.Get<IServerAddressesFeature>()?.Addresses
            ?? throw new InvalidOperationException("The server reports no address.");
        var address = addresses.FirstOrDefault(a => a.Contains("127.0.0.1", StringComparison.Ordinal)) ?? addresses.First();
        return new Uri(address.TrimEnd('/') + "/");
    }
}
