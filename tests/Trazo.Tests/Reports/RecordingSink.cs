using System.Collections.Concurrent;
using System.Text;
using Trazo.Engine.Reports;

namespace Trazo.Tests.Reports;

/// <summary>Keeps every report handed over, from any thread, in order.</summary>
public sealed class RecordingSink : IReportSink
{
    private readonly ConcurrentQueue<Report> _reports = new();

    public IReadOnlyList<Report> Reports => [.. _reports];

    public void Add(Report report) => _reports.Enqueue(report);

    public IReadOnlyList<T> Of<T>() where T : Report => [.. _reports.OfType<T>()];

    /// <summary>Each report as its wire JSON.</summary>
    public IReadOnlyList<string> Lines => [.. _reports.Select(r => Encoding.UTF8.GetString(ReportBatch.Line(r)))];
}
