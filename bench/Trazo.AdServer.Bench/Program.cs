using System.Globalization;
using BenchmarkDotNet.Running;
using Trazo.AdServer.Bench;

// BenchmarkDotNet's table of req/s and p99 per endpoint:
//   dotnet run -c Release --project bench/Trazo.AdServer.Bench
// get_app_cliente against a minimal ASP.NET Core endpoint with the same body (wrk from Debian):
//   dotnet run -c Release --project bench/Trazo.AdServer.Bench -- ratio [seconds-per-round] [rounds]
// A soak of mixed load, req/s of its last minute against its first (30 minutes by default):
//   dotnet run -c Release --project bench/Trazo.AdServer.Bench -- soak [minutes]
// The statement pool under 64 threads, fresh and after many threads used it:
//   dotnet run -c Release --project bench/Trazo.AdServer.Bench -- pool [seconds-per-case] [past-threads]
var inv = CultureInfo.InvariantCulture;
double Number(int index, double fallback) =>
    args.Length > index && double.TryParse(args[index], inv, out var value) && value > 0 ? value : fallback;

switch (args.FirstOrDefault())
{
    case "ratio":
        return await ThroughputRatio.RunAsync(TimeSpan.FromSeconds(Number(1, 10)), (int)Number(2, 3), threads: 4, connections: 64);
    case "soak":
        return await Soak.RunAsync(TimeSpan.FromMinutes(Number(1, 30)));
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
