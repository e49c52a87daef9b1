namespace Trazo.Engine.Reports;

/// <summary>
/// Where reports go. <see cref="Add"/> is callable from any thread, the main thread included: it
/// only hands the report over in memory and never waits for a disk or a network.
/// </summary>
public interface IReportSink
{
    void Add(Report report);
}
