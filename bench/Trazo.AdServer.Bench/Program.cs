using System.Globalization;
using BenchmarkDotNet.Running;
using Trazo.AdServer.Bench;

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
