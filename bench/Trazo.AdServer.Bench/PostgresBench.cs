using System.Globalization;
using Npgsql;
using Trazo.AdServer.Storage;

namespace Trazo.AdServer.Bench;

/// <summary>
/// The stand-in on PostgreSQL: its configuration answer against the same program on SQLite, and mixed load
/// through nginx on two instances against one, each instance pinned to cores of its own. Both need the
/// PostgreSQL server of <c>TRAZO_TEST_POSTGRES</c> (tools/test-postgres starts a throwaway one), on which they
/// make a database of their own and drop it after.
/// </summary>
public static class PostgresBench
{
    public const string Setting = "TRAZO_TEST_POSTGRES";

    /// <summary>get_app_cliente on PostgreSQL against SQLite, wrk on one at a time, in rounds that alternate the order.</summary>
    public static async Task<int> RatioAsync(TimeSpan perRound, int rounds)
    {
        if (Prerequisites() is { } missing)
        {
            Console.Error.WriteLine(missing);
            return 2;
        }

        var folder = Path.Combine(Path.GetTempPath(), "trazo-adserver-bench", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        var database = CreateDatabase();
        try
        {
            await using var sqlite = ServerProcess.StandInOn(Path.Combine(folder, "ads.db"), null);
            await using var postgres = ServerProcess.StandInOn(database, null);
            await sqlite.WaitUntilAnsweringAsync(Targets.AppConfig);
            await postgres.WaitUntilAnsweringAsync(Targets.AppConfig);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"get_app_cliente: the stand-in on PostgreSQL (pid {postgres.ProcessId}) against it on SQLite (pid {sqlite.ProcessId}); wrk 4 threads, 64 connections, {perRound.TotalSeconds:0} s a round, {rounds} rounds"));
            Console.WriteLine("Load average at start: " + ThroughputRatio.LoadAverage());
            await Wrk.RunAsync(new Uri(sqlite.BaseAddress, Targets.AppConfig), 4, 64, TimeSpan.FromSeconds(3));
            await Wrk.RunAsync(new Uri(postgres.BaseAddress, Targets.AppConfig), 4, 64, TimeSpan.FromSeconds(3));
            var ratios = new RoundRatios("get_app_cliente on PostgreSQL against SQLite");
            for (var round = 0; round < rounds; round++)
            {
                var (first, second) = round % 2 == 0 ? (sqlite, postgres) : (postgres, sqlite);
                var a = await Wrk.RunAsync(new Uri(first.BaseAddress, Targets.AppConfig), 4, 64, perRound);
                var b = await Wrk.RunAsync(new Uri(second.BaseAddress, Targets.AppConfig), 4, 64, perRound);
                var (pg, file) = first == postgres ? (a, b) : (b, a);
                ratios.Add(pg.RequestsPerSecond / file.RequestsPerSecond);
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"  round {round + 1}: SQLite {file.RequestsPerSecond,10:N0} req/s (p99 {file.P99Ms,6:0.00} ms)   PostgreSQL {pg.RequestsPerSecond,10:N0} req/s (p99 {pg.P99Ms,6:0.00} ms)   ratio {pg.RequestsPerSecond / file.RequestsPerSecond:0.00}"));
            }

            Console.WriteLine($"{ratios}; goal at least 0.9");
            Console.WriteLine("Load average at end: " + ThroughputRatio.LoadAverage());
            return ratios.Median >= 0.9 ? 0 : 1;
        }
        finally
        {
            DropDatabase(database);
            ThroughputRatio.TryDelete(folder);
        }
    }

    /// <summary>
    /// Mixed load (configuration, campaigns and house pages, each under its own wrk at once) through nginx on
    /// two instances against nginx on one of them; every instance is pinned to <paramref name="coresEach"/>
    /// cores of its own, so the instances, not the machine, are the limit.
    /// </summary>
    public static async Task<int> ScaleAsync(TimeSpan perRound, int rounds, int coresEach)
    {
        if (Prerequisites() is { } missing || !File.Exists("/usr/sbin/nginx") || !File.Exists("/usr/bin/taskset"))
        {
            Console.Error.WriteLine(Prerequisites() ?? "This benchmark needs nginx (tools/install-deps nginx) and taskset.");
            return 2;
        }

        var folder = Path.Combine(Path.GetTempPath(), "trazo-adserver-bench", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        var database = CreateDatabase();
        try
        {
            string Cores(int instance) => string.Create(CultureInfo.InvariantCulture, $"{instance * coresEach}-{(instance + 1) * coresEach - 1}");
            await using var one = ServerProcess.StandInOn(database, Cores(0), "--max-hit-rows", "1000000");
            await one.WaitUntilAnsweringAsync(Targets.AppConfig);
            await using var two = ServerProcess.StandInOn(database, Cores(1), "--max-hit-rows", "1000000");
            await two.WaitUntilAnsweringAsync(Targets.AppConfig);
            await using var proxyOfOne = await NginxAsync(folder, "one", [one]);
            await using var proxyOfTwo = await NginxAsync(folder, "two", [one, two]);
            Console.WriteLine($"Mixed load through nginx: two instances (cores {Cores(0)} and {Cores(1)}) against one (cores {Cores(0)}), on one PostgreSQL database; {perRound.TotalSeconds:0} s a round, {rounds} rounds");
            Console.WriteLine("Load average at start: " + ThroughputRatio.LoadAverage());
            await MixedAsync(proxyOfOne.BaseAddress, TimeSpan.FromSeconds(3));
            await MixedAsync(proxyOfTwo.BaseAddress, TimeSpan.FromSeconds(3));
            var ratios = new RoundRatios("two instances against one, through nginx");
            for (var round = 0; round < rounds; round++)
            {
                var (first, second) = round % 2 == 0 ? (proxyOfOne, proxyOfTwo) : (proxyOfTwo, proxyOfOne);
                var a = await MixedAsync(first.BaseAddress, perRound);
                var b = await MixedAsync(second.BaseAddress, perRound);
                var (single, pair) = first == proxyOfOne ? (a, b) : (b, a);
                ratios.Add(pair / single);
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"  round {round + 1}: one instance {single,10:N0} req/s   two {pair,10:N0} req/s   ratio {pair / single:0.00}"));
            }

            Console.WriteLine($"{ratios}; goal at least 1.7");
            Console.WriteLine("Load average at end: " + ThroughputRatio.LoadAverage());
            return ratios.Median >= 1.7 ? 0 : 1;
        }
        finally
        {
            DropDatabase(database);
            ThroughputRatio.TryDelete(folder);
        }
    }

    /// <summary>The soak (<see cref="Soak"/>) with the stand-in on a PostgreSQL database of its own.</summary>
    public static async Task<int> SoakAsync(TimeSpan length)
    {
        if (Prerequisites() is { } missing)
        {
            Console.Error.WriteLine(missing);
            return 2;
        }

        var database = CreateDatabase();
        try
        {
            return await Soak.RunAsync(length, database);
        }
        finally
        {
            DropDatabase(database);
        }
    }

    // The three kinds of request at once, as players send them together; the requests per second of all.
    private static async Task<double> MixedAsync(Uri proxy, TimeSpan length)
    {
        var runs = await Task.WhenAll(
            Wrk.RunAsync(new Uri(proxy, Targets.AppConfig), 2, 48, length),
            Wrk.RunAsync(new Uri(proxy, Targets.Campaigns), 2, 48, length),
            Wrk.RunAsync(new Uri(proxy, Targets.HousePage), 1, 16, length));
        return runs.Sum(r => r.RequestsPerSecond);
    }

    private static async Task<ServerProcess> NginxAsync(string folder, string name, ServerProcess[] instances)
    {
        var prefix = Path.Combine(folder, "nginx-" + name);
        Directory.CreateDirectory(prefix);
        var port = ServerProcess.FreePort();
        var servers = string.Join("\n", instances.Select(i => $"        server {i.BaseAddress.Authority} max_fails=1 fail_timeout=5s;"));
        var config = string.Join("\n", File.ReadAllLines(Path.Combine(AppContext.BaseDirectory, "deploy", "nginx.conf")).Select(line =>
            line.TrimStart().StartsWith('#') ? line
                : line.Replace("@PREFIX@", prefix, StringComparison.Ordinal).Replace("@LISTEN@", $"127.0.0.1:{port}", StringComparison.Ordinal)
                    .Replace("@SERVERS@", servers, StringComparison.Ordinal)));
        await File.WriteAllTextAsync(Path.Combine(prefix, "nginx.conf"), config);
        var nginx = ServerProcess.Program("nginx " + name, "/usr/sbin/nginx", port, "-p", prefix, "-c", Path.Combine(prefix, "nginx.conf"), "-g", "daemon off;");
        await nginx.WaitUntilAnsweringAsync("health");
        return nginx;
    }

    private static string? Prerequisites() =>
        !Wrk.Available ? "This benchmark needs wrk (apt-get install -y wrk)."
        : Environment.GetEnvironmentVariable(Setting) is not { Length: > 0 } ? $"This benchmark needs {Setting}, a PostgreSQL connection string (tools/test-postgres sets one)."
        : null;

    private static string CreateDatabase()
    {
        var admin = PostgresEngine.Parse(Environment.GetEnvironmentVariable(Setting)!);
        var name = "trazo_bench_" + Guid.NewGuid().ToString("N")[..12];
        using var connection = new NpgsqlConnection(new NpgsqlConnectionStringBuilder(admin.ConnectionString) { Pooling = false }.ConnectionString);
        connection.Open();
        // Our own name of hex digits: CREATE DATABASE takes no parameters.
        connection.Execute($"CREATE DATABASE {name}");
        return new NpgsqlConnectionStringBuilder(admin.ConnectionString) { Database = name }.ConnectionString;
    }

    private static void DropDatabase(string database)
    {
        var builder = new NpgsqlConnectionStringBuilder(database);
        var name = builder.Database!;
        builder.Database = "postgres";
        builder.Pooling = false;
        using var connection = new NpgsqlConnection(builder.ConnectionString);
        connection.Open();
        connection.Execute($"DROP DATABASE IF EXISTS {name} WITH (FORCE)");
    }
}
