using System.Text.Json;

namespace Trazo.Engine.Reports;

/// <summary>How many reports the queue had to drop (full on disk, or a flood faster than its hand-off).</summary>
public sealed record DroppedReport(long Time, long Count) : Report(Time)
{
    public override string Kind => "dropped";

    protected override void WriteFields(Utf8JsonWriter json) => json.WriteNumber("count", Count);
}
