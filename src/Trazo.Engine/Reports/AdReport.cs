using System.Text.Json;

namespace Trazo.Engine.Reports;

/// <summary>
/// An ad SDK's event for one ad: <see cref="Event"/> is one of <see cref="AdEvents"/>; <see cref="Format"/>
/// is "banner", "interstitial", "rewarded" or "appopen"; <see cref="Placement"/> the unit or placement id.
/// </summary>
public sealed record AdReport(long Time, string Network, string Format, string Event, string Placement) : Report(Time)
{
    public int? LatencyMs { get; init; }

    public string? Error { get; init; }

    public override string Kind => "ad";

    protected override void WriteFields(Utf8JsonWriter json)
    {
        json.WriteString("network", Cut(Network, 64));
        json.WriteString("format", Format);
        json.WriteString("event", Event);
        json.WriteString("placement", Cut(Placement, 200));
        if (LatencyMs is { } ms) json.WriteNumber("latency_ms", ms);
        if (Error is not null) json.WriteString("error", Cut(Error));
    }
}

/// <summary>The events an <see cref="AdReport"/> names.</summary>
public static class AdEvents
{
    public const string Request = "request";
    public const string Fill = "fill";
    public const string NoFill = "nofill";
    public const string Impression = "impression";
    public const string Click = "click";
    public const string ShowFailed = "show_failed";
    public const string Reward = "reward";
    public const string Close = "close";
}
