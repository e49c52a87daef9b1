namespace Trazo.AdServer.Reports;

/// <summary>One batch as the game sends it, read and checked; values not yet cut to the record limits.</summary>
internal sealed record ReportBatch(string Id, string App, string Install, string Country, long Sent, List<Report> Reports, int Skipped);

/// <summary>One report of a batch: an ad event, an analytics event or a walked waterfall.</summary>
internal abstract record Report(long Time);

internal sealed record AdReport(long Time, string Network, string Format, string Event, string Placement, int? LatencyMs, string? Error)
    : Report(Time);

/// <summary>How many reports the game's full queue dropped before this batch (its oldest first).</summary>
internal sealed record DroppedReport(long Time, long Count) : Report(Time);

internal sealed record AnalyticsReport(long Time, string Sdk, string Name, string? ParamsJson) : Report(Time);

internal sealed record WaterfallStep(string Network, string Answer, int Ms);

internal sealed record WaterfallReport(long Time, string Format, int Placement, List<WaterfallStep> Steps, int? ServedStep, int TotalMs)
    : Report(Time);
