namespace Trazo.Engine.Reports;

/// <summary>The bounds and pace of a <see cref="ReportQueue"/>.</summary>
public sealed record ReportQueueSettings
{
    /// <summary>The most the reports may take on disk; past it the oldest batch is dropped.</summary>
    public long MaxBytes { get; init; } = 5 * 1024 * 1024;

    /// <summary>The most reports kept on disk; past it the oldest batch is dropped.</summary>
    public int MaxReports { get; init; } = 20_000;

    /// <summary>Reports per batch.</summary>
    public int BatchSize { get; init; } = 200;

    /// <summary>Reports waiting in memory for the worker; past it the oldest waiting one is dropped (and counted).</summary>
    public int MemoryCapacity { get; init; } = 10_000;

    /// <summary>How long a batch that is not full waits for more reports before it goes.</summary>
    public TimeSpan FlushDelay { get; init; } = TimeSpan.FromSeconds(5);

    /// <summary>The wait after a first failed send; it doubles with each failure up to <see cref="MaxBackoff"/>.</summary>
    public TimeSpan MinBackoff { get; init; } = TimeSpan.FromSeconds(2);

    public TimeSpan MaxBackoff { get; init; } = TimeSpan.FromMinutes(5);

    internal void Check()
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(MaxBytes, 1, nameof(MaxBytes));
        ArgumentOutOfRangeException.ThrowIfLessThan(MaxReports, 1, nameof(MaxReports));
        ArgumentOutOfRangeException.ThrowIfLessThan(BatchSize, 1, nameof(BatchSize));
        ArgumentOutOfRangeException.ThrowIfLessThan(MemoryCapacity, 1, nameof(MemoryCapacity));
        ArgumentOutOfRangeException.ThrowIfLessThan(FlushDelay, TimeSpan.Zero, nameof(FlushDelay));
        ArgumentOutOfRangeException.ThrowIfLessThan(MinBackoff, TimeSpan.Zero, nameof(MinBackoff));
        ArgumentOutOfRangeException.ThrowIfLessThan(MaxBackoff, MinBackoff, nameof(MaxBackoff));
    }
}
