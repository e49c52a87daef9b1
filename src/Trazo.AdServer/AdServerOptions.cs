using Microsoft.Extensions.Logging;

namespace Trazo.AdServer;

/// <summary>What one run of the stand-in ad server listens on, stores into and serves.</summary>
public sealed record AdServerOptions
{
    /// <summary>The SQLite file; created, with its schema and seed, when it does not exist yet.</summary>
    public required string DatabasePath { get; init; }

    /// <summary>Listening addresses, separated by ";". Port 0 picks a free port.</summary>
    public string Urls { get; init; } = "http://127.0.0.1:0";

    /// <summary>
    /// The address players reach the site at ("http://host:port/"), put before every absolute address the
    /// server writes. Null: the address it listens on.
    /// </summary>
    public string? PublicUrl { get; init; }

    /// <summary>
    /// Lets clients other than loopback ones reach the <c>admin/</c> pages (judged by the connection's address).
    /// Off by default; their other rules (same origin, the token on writes) hold either way.
    /// </summary>
    public bool AllowRemoteAdmin { get; init; }

    /// <summary>
    /// The proxies (e.g. nginx on loopback) whose X-Forwarded-For or X-Real-IP names the client, for the sign-in
    /// limiter; from any other peer those headers are ignored. None by default: every client is its connection.
    /// </summary>
    public IReadOnlyList<System.Net.IPAddress> TrustedProxies { get; init; } = [];

    /// <summary>The longest value a house-ad hit or an ad request is stored with; longer ones are cut.</summary>
    public int MaxRecordedValueLength { get; init; } = 200;

    /// <summary>The house-ad hits kept; the oldest go first.</summary>
    public int MaxHitRows { get; init; } = 20_000;

    /// <summary>The local ad network's requests kept; the oldest go first.</summary>
    public int MaxAdRequestRows { get; init; } = 20_000;

    /// <summary>The game's reports kept, one row each; the oldest go first. The console's counters keep everything.</summary>
    public int MaxReportRows { get; init; } = 2_000_000;

    /// <summary>
    /// The studio account's password. Null: the one stored in the file, or at the first start a new one,
    /// made at random and shown once through <see cref="ShowNewPassword"/>.
    /// </summary>
    public string? StudioPassword { get; init; }

    /// <summary>
    /// Where a password made at the first start is shown, once (never in the log). The program shows it on the
    /// terminal; by default a host shows it nowhere, and its studio signs in after setting <see cref="StudioPassword"/>.
    /// </summary>
    public Action<string>? ShowNewPassword { get; init; }

    /// <summary>The folder of served pages; by default the one copied next to the assembly.</summary>
    public string SiteRoot { get; init; } = SiteLayout.DefaultSiteRoot;

    /// <summary>The seed read on first start; by default the one copied next to the assembly.</summary>
    public string SeedPath { get; init; } = SiteLayout.DefaultSeedPath;

    /// <summary>
    /// Changes to the local ad network's settings after the seed's, e.g. <c>"Admob.app_open.fill=0;Unity.fill=0.5"</c>
    /// (see <see cref="Network.NetworkOverrides"/>). A string that does not read stops the start.
    /// </summary>
    public string? Networks { get; init; }

    /// <summary>Seeds the local ad network's random numbers (fill and show-fail draws, creative choice), for tests.</summary>
    public int? NetworkRandomSeed { get; init; }

    /// <summary>Replaces the default logging set-up (warnings and errors to standard error).</summary>
    public Action<ILoggingBuilder>? ConfigureLogging { get; init; }
}
