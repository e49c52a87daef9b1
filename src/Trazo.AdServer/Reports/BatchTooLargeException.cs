namespace Trazo.AdServer.Reports;

/// <summary>A batch over the caps (body size, reports per batch): answered 413.</summary>
internal sealed class BatchTooLargeException(string message) : Exception(message);
