namespace Trazo.AdServer.Reports;

/// <summary>A batch that does not read; the message names the field (e.g. <c>reports[3].event</c>).</summary>
internal sealed class ReportFormatException(string field, string problem) : Exception($"{field}: {problem}")
{
    public string Field { get; } = field;
}
