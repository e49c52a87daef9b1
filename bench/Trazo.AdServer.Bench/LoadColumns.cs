/*
 * Turns the results of the load benchmark into two extra columns of BenchmarkDotNet's table.
 * Throughput comes from the summary's own statistics, latency from the samples that the iterations
 * left in LatencyLog, so the benchmarks must have run in this process. The static Value methods
 * hold the figures as numbers for callers that print them elsewhere, and GetValue formats them for
 * the table, with "-" for a missing figure.
 */
using System.Globalization;
using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Reports;
using BenchmarkDotNet.Running;

namespace Trazo.AdServer.Bench;

/// <summary>Requests per second: the benchmark's mean is the time per request of 64 concurrent clients.</summary>
public sealed class RequestsPerSecondColumn : IColumn
{
    public string Id => nameof(RequestsPerSecondColumn);
    public string ColumnName => "Req/s";
    public bool AlwaysShow => true;
    public ColumnCategory Category => ColumnCategory.Custom;
    public int PriorityInCategory => 0;
    public bool IsNumeric => true;
    public UnitType UnitType => UnitType.Dimensionless;
    public string Legend => "Requests answered per second by the server under 64 concurrent clients";

    /// <summary>
    /// The mean is in nanoseconds per request, because the benchmark declares its batch size as
    /// operations per invoke: 100,000 ns gives 1e9 / 100,000 = 10,000 req/s. Null without a report,
    /// statistics or a positive mean.
    /// </summary>
    public static double? Value(Summary summary, BenchmarkCase benchmark) =>
        summary[benchmark]?.ResultStatistics?.Mean is { } nanoseconds and > 0 ? 1e9 / nanoseconds : null;

    public string GetValue(Summary summary, BenchmarkCase benchmarkCase) =>
        Value(summary, benchmarkCase)?.ToString("N0", CultureInfo.InvariantCulture) ?? "-";

    public string GetValue(Summary summary, BenchmarkCase benchmarkCase, SummaryStyle style) => GetValue(summary, benchmarkCase);

    public bool IsDefault(Summary summary, BenchmarkCase benchmarkCase) => false;

    public bool IsAvailable(Summary summary) => true;
}

/// <summary>The 99th-percentile latency of single requests over the measured iterations.</summary>
public sealed class P99Column : IColumn
{
    public string Id => nameof(P99Column);
    public string ColumnName => "P99 latency";
    public bool AlwaysShow => true;
    public ColumnCategory Category => ColumnCategory.Custom;
    public int PriorityInCategory => 1;
    public bool IsNumeric => true;
    public UnitType UnitType => UnitType.Dimensionless;
    public string Legend => "99th percentile of single-request latency, client side, over the measured iterations";

    /// <summary>
    /// "Endpoint" must match the parameter property of AdServerLoad, whose value is also the log's
    /// key. Taking only the last MeasuredIterations arrays leaves out those recorded before them.
    /// </summary>
    public static double? Value(BenchmarkCase benchmark) =>
        LatencyLog.PercentileMs((string)benchmark.Parameters["Endpoint"], 99, AdServerLoad.MeasuredIterations);

    public string GetValue(Summary summary, BenchmarkCase benchmarkCase) =>
        Value(benchmarkCase) is { } ms ? ms.ToString("0.00", CultureInfo.InvariantCulture) + " ms" : "-";

    public string GetValue(Summary summary, BenchmarkCase benchmarkCase, SummaryStyle style) => GetValue(summary, benchmarkCase);

    public bool IsDefault(Summary summary, BenchmarkCase benchmarkCase) => false;

    public bool IsAvailable(Summary summary) => true;
}
