using System.Globalization;
using BenchmarkDotNet.Running;
using Trazo.AdServer.Bench;

// BenchmarkDotNet's table of req/s and p99 per endpoint:
//   dotnet run -c Release --project bench/Trazo.AdServer.Bench
// The game's two requests against a minimal ASP.NET Core app serving the same bytes, each server a
// program of its own, under wrk (from Debian) in interleaved rounds:
//   dotnet run -c Release --project bench/Trazo.AdServer.Bench -- ratio [seconds-per-round] [rounds]
// A soak of mixed load on both programs, a minute of each at a time, counting every hit written
// (30 minutes by default):
//   dotnet run -c Release --project bench/Trazo.AdServer.Bench -- soak [minutes]
// The statement pool under 64 threads, fresh and after many threads used it:
//   dotnet run -c Release --project bench/Trazo.AdServer.Bench -- pool [seconds-per-case] [past-threads]
// The console's ads page with 1,000,000 reports against 1,000, and report ingestion against plain inserts:
//   dotnet run -c Release --project bench/Trazo.AdServer.Bench -- console-page [rounds] [pages-per-round] [reports]
//   dotnet run -c Release --project bench/Trazo.AdServer.Bench -- ingest [rounds] [batches-per-round]
// On PostgreSQL (TRAZO_TEST_POSTGRES; tools/test-postgres runs a throwaway server around the command):
// get_app_cliente against SQLite, two instances through nginx against one, and the soak:
//   tools/test-postgres dotnet run -c Release --project bench/Trazo.AdServer.Bench -- pg-ratio [seconds-per-round] [rounds]
//   tools/test-postgres dotnet run -c Release --project bench/Trazo.AdServer.Bench -- nginx-scale [seconds-per-round] [rounds] [cores-each]
//   tools/test-postgres dotnet run -c Release --project bench/Trazo.AdServer.Bench -- pg-soak [minutes]
var inv = CultureInfo.InvariantCulture;
double Number(int index, double fallback) =>
    args.Length > index && double.TryParse(args[index], inv, out var value) && value > 0 ? value : fallback;

switch (args.FirstOrDefault())
{
    case ReferenceApp.Mode: // the benchmarks' reference program, started by them
        return await ReferenceApp.RunAsync(args);
    case "ratio":
        return await ThroughputRatio.RunAsync(TimeSpan.FromSeconds(Number(1, 3)), (int)Number(2, 15), threads: 4, connections: 64);
    case "soak":
        return await Soak.RunAsync(TimeSpan.FromMinutes(Number(1, 30)));
    case "console-page":
        return await ConsoleReports.PageAsync((int)Number(1, 9), (int)Number(2, 20), (int)Number(3, 1_000_000));
    case "ingest":
        return await ConsoleReports.IngestAsync((int)Number(1, 9), (int)Number(2, 20));
    case "pg-ratio":
        return await PostgresBench.RatioAsync(TimeSpan.FromSeconds(Number(1, 3)), (int)Number(2, 15));
    case "nginx-scale":
        return await PostgresBench.ScaleAsync(TimeSpan.FromSeconds(Number(1, 5)), (int)Number(2, 9), (int)Number(3, 2));
    case "pg-soak":
        return await PostgresBench.SoakAsync(TimeSpan.FromMinutes(Number(1, 30)));
    case "pool":
        return PoolContention.Run(TimeSpan.FromSeconds(Number(1, 2)), (int)Number(2, 1000));
}

var summary = BenchmarkRunner.Run<AdServerLoad>(args: args);

// The figures the issue asks for, plainly, after BenchmarkDotNet's own table.
Console.WriteLine();
Console.WriteLine($"Stand-in ad server, {AdServerLoad.Clients} concurrent clients on loopback (targets: >= 5,000 req/s, p99 < 20 ms):");
foreach (var benchmark in summary.BenchmarksCases)
{
    var rate = RequestsPerSecondColumn.Value(summary, benchmark);
    var p99 = P99Column.Value(benchmark);
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
        $"  {benchmark.Parameters["Endpoint"],-22} {rate,10:N0} req/s   p99 {p99,7:0.00} ms"));
}

return 0;
