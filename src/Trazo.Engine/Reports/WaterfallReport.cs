using System.Text.Json;

namespace Trazo.Engine.Reports;

/// <summary>One network asked during a walk, its answer ("filled", "nofill", "error" or "timeout") and how long it took.</summary>
public sealed record WaterfallReportStep(string Network, string Answer, int Ms);

/// <summary>
/// One walk of a placement's network order: the steps in order, the 1-based step that served
/// (null when none did) and the time the walk took.
/// </summary>
public sealed record WaterfallReport(long Time, string Format, int Placement, IReadOnlyList<WaterfallReportStep> Steps, int? ServedStep, int TotalMs) : Report(Time)
{
    public override string Kind => "waterfall";

    protected override void WriteFields(Utf8JsonWriter json)
    {
        json.WriteString("format", Format);
        json.WriteNumber("placement", Placement);
        json.WriteStartArray("steps");
        foreach (var step in Steps)
        {
            json.WriteStartObject();
            json.WriteString("network", Cut(step.Network, 64));
            json.WriteString("answer", step.Answer);
            json.WriteNumber("ms", step.Ms);
            json.WriteEndObject();
        }
        json.WriteEndArray();
        if (ServedStep is { } served) json.WriteNumber("served_step", served);
        else json.WriteNull("served_step");
        json.WriteNumber("total_ms", TotalMs);
    }
}
