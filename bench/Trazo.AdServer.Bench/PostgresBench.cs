using System.Globalization;
using Npgsql;
using Trazo.AdServer.Storage;
using Trazo.Deployment;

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
    /// Mixed load through nginx on two instances against nginx on one of them, on one PostgreSQL database. Every
    /// instance has <paramref name="coresEach"/> cores of its own (taskset); nginx, wrk and PostgreSQL each have
    /// cores of their own that no instance shares, and enough of them to pass twice what one instance answers,
    /// so the instances are what is measured. Each round prints the cores every group of processes kept busy.
    /// </summary>
    public static async Task<int> ScaleAsync(TimeSpan perRound, int rounds, int coresEach)
    {
        if (Prerequisites() is { } missing || !File.Exists("/usr/sbin/nginx") || !File.Exists("/usr/bin/taskset"))
        {
            Console.Error.WriteLine(Prerequisites() ?? "This benchmark needs nginx (tools/install-deps nginx) and taskset.");
            return 2;
        }

        var layout = CoreLayout.For(coresEach, Environment.ProcessorCount);
        if (layout is null)
        {
            Console.Error.WriteLine($"{coresEach} cores an instance leave too few of the {Environment.ProcessorCount} for nginx, wrk and PostgreSQL.");
            return 2;
        }

        var folder = Path.Combine(Path.GetTempPath(), "trazo-adserver-bench", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        var database = CreateDatabase();
        try
        {
            var postmaster = PinPostgres(database, layout.Postgres);
            await using var one = ServerProcess.StandInOn(database, layout.Instance(0), "--max-hit-rows", "1000000");
            await one.WaitUntilAnsweringAsync(Targets.AppConfig);
            await using var two = ServerProcess.StandInOn(database, layout.Instance(1), "--max-hit-rows", "1000000");
            await two.WaitUntilAnsweringAsync(Targets.AppConfig);
            await using var proxyOfOne = await NginxAsync(folder, "one", layout, [one]);
            await using var proxyOfTwo = await NginxAsync(folder, "two", layout, [one, two]);
            var bench = Environment.ProcessId;
            var nginxMasters = new[] { proxyOfOne.ProcessId, proxyOfTwo.ProcessId };
            var cpu = new ProcessCpu((pid, parent, command) =>
                pid == one.ProcessId ? "instance 1"
                : pid == two.ProcessId ? "instance 2"
                : nginxMasters.Contains(parent) ? "nginx"
                : parent == bench && command == "wrk" ? "wrk"
                : postmaster is { } pm && (pid == pm || parent == pm) ? "postgres"
                : null);
            Console.WriteLine($"Mixed load through nginx: two instances (cores {layout.Instance(0)} and {layout.Instance(1)}) against one (cores {layout.Instance(0)}), "
                + $"nginx with {layout.NginxWorkers} workers on {layout.Nginx}, wrk on {layout.Wrk}, PostgreSQL on {(postmaster is null ? "any (not ours to pin)" : layout.Postgres)}; "
                + $"{perRound.TotalSeconds:0} s a round, {rounds} rounds");
            Console.WriteLine($"  the load: {string.Join(", ", Mix.Select(m => $"{m.Name} ({m.Connections} connections)"))}");
            Console.WriteLine("Load average at start: " + ThroughputRatio.LoadAverage());
            // A round's length of each first, so that both instances have run their code hot before the first round.
            await MixedAsync(proxyOfTwo.BaseAddress, perRound, layout.Wrk);
            await MixedAsync(proxyOfOne.BaseAddress, perRound, layout.Wrk);
            var ratios = new RoundRatios("two instances against one, through nginx");
            for (var round = 0; round < rounds; round++)
            {
                var (first, second) = round % 2 == 0 ? (proxyOfOne, proxyOfTwo) : (proxyOfTwo, proxyOfOne);
                var a = await MeasuredAsync(first, "one");
                var b = await MeasuredAsync(second, "two");
                var (single, pair) = first == proxyOfOne ? (a, b) : (b, a);
                ratios.Add(pair.Total / single.Total);
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"  round {round + 1}: one instance {single.Total,8:N0} req/s   two {pair.Total,8:N0} req/s   ratio {pair.Total / single.Total:0.00}"));
                Console.WriteLine($"    one: {single.Rates}; cores busy: {single.Cores}");
                Console.WriteLine($"    two: {pair.Rates}; cores busy: {pair.Cores}");
            }

            Console.WriteLine($"{ratios}; goal at least 1.7");
            Console.WriteLine("Load average at end: " + ThroughputRatio.LoadAverage());
            return ratios.Median >= 1.7 ? 0 : 1;

            async Task<(double Total, string Rates, string Cores)> MeasuredAsync(ServerProcess proxy, string name)
            {
                // The cores of the round's middle, while every wrk still runs.
                var load = MixedAsync(proxy.BaseAddress, perRound, layout.Wrk);
                var edge = TimeSpan.FromSeconds(Math.Min(1, perRound.TotalSeconds / 5));
                await Task.Delay(edge);
                cpu.Start();
                await Task.Delay(perRound - 2 * edge);
                var cores = cpu.Stop();
                var runs = await load;
                var rates = string.Join(", ", runs.Select((r, i) => string.Create(CultureInfo.InvariantCulture, $"{Mix[i].Name} {r.RequestsPerSecond:N0}")));
                return (runs.Sum(r => r.RequestsPerSecond), rates, ProcessCpu.Text(cores));
            }
        }
        finally
        {
            DropDatabase(database);
            ThroughputRatio.TryDelete(folder);
        }
    }

    /// <summary>Which cores go to what: the instances first, each a block of its own, then nginx, wrk and PostgreSQL.</summary>
    private sealed record CoreLayout(int Each, string Nginx, int NginxWorkers, string Wrk, string Postgres)
    {
        public static CoreLayout? For(int each, int cores)
        {
            // nginx and wrk each get more than one instance's share, as they pass and ask what two answer (with
            // fewer, wrk waited for its cores on this shared machine); PostgreSQL, which writes every hit and batch
            // of both, up to two instances' share.
            var side = each + 1;
            var pg = Math.Min(2 * each, cores - 2 * each - 2 * side);
            if (pg < 1)
            {
                return null;
            }

            var at = 2 * each;
            return new CoreLayout(each, Range(at, side), side, Range(at + side, side), Range(at + 2 * side, pg));
        }

        public string Instance(int n) => Range(n * Each, Each);

        private static string Range(int first, int count) =>
            string.Create(CultureInfo.InvariantCulture, $"{first}-{first + count - 1}");
    }

    // What the game sends, each kind under a wrk of its own at once: the configuration and the campaigns at every
    // start, house-ad pages (each a hit written) and report batches (each a batch of reports and its counters written).
    private static readonly (string Name, string Target, int Connections, string[] Script)[] Mix =
    [
        ("configuration", Targets.AppConfig, 64, []),
        ("campaigns", Targets.Campaigns, 64, []),
        ("house pages", Targets.HousePageHit, 64, []),
        ("report batches", "reports", 64, [Path.Combine(AppContext.BaseDirectory, "report-batches.lua")]),
    ];

    private static Task<WrkRun[]> MixedAsync(Uri proxy, TimeSpan length, string cpus)
    {
        var run = Guid.NewGuid().ToString("N")[..8];
        return Task.WhenAll(Mix.Select(m => Wrk.RunAsync(new Uri(proxy, m.Target), 1, m.Connections, length, default, cpus,
            m.Script is [var script] ? [script, run] : [])));
    }

    private static async Task<ServerProcess> NginxAsync(string folder, string name, CoreLayout layout, ServerProcess[] instances)
    {
        var prefix = Path.Combine(folder, "nginx-" + name);
        var port = ServerProcess.FreePort();
        NginxSite.Write(prefix, $"127.0.0.1:{port}", layout.NginxWorkers, instances.Select(i => i.BaseAddress.Authority));
        var nginx = ServerProcess.Program("nginx " + name, "/usr/sbin/nginx", port, layout.Nginx, "-p", prefix, "-c", Path.Combine(prefix, "nginx.conf"), "-g", "daemon off;");
        await nginx.WaitUntilAnsweringAsync("health");
        return nginx;
    }

    // The throwaway cluster's server and its backends onto cores of their own (new backends are forked with the
    // server's cores); the server's pid, or null when it is not a process of ours to pin (another machine's, another user's).
    private static int? PinPostgres(string database, string cores)
    {
        using var connection = new NpgsqlConnection(new NpgsqlConnectionStringBuilder(database) { Pooling = false }.ConnectionString);
        connection.Open();
        var backend = Convert.ToInt32(DbCommands.Scalar(connection, "SELECT pg_backend_pid()", null), CultureInfo.InvariantCulture);
        var postmaster = ProcessCpu.Parent(backend);
        if (postmaster <= 1)
        {
            return null;
        }

        var pids = Directory.EnumerateDirectories("/proc").Select(Path.GetFileName)
            .Select(n => int.TryParse(n, NumberStyles.None, CultureInfo.InvariantCulture, out var pid) ? pid : 0)
            .Where(pid => pid == postmaster || pid > 0 && ProcessCpu.Parent(pid) == postmaster);
        foreach (var pid in pids)
        {
            var start = new System.Diagnostics.ProcessStartInfo("/usr/bin/taskset", ["-a", "-p", "-c", cores, pid.ToString(CultureInfo.InvariantCulture)])
            {
                RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false,
            };
            using var taskset = System.Diagnostics.Process.Start(start)!;
            taskset.StandardOutput.ReadToEnd();
            taskset.StandardError.ReadToEnd();
            taskset.WaitForExit();
            if (taskset.ExitCode != 0 && pid == postmaster)
            {
                return null;
            }
        }

        return postmaster;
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
